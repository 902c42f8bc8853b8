using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// Walks its object round a closed loop of points at a steady pace, facing the way it goes, and
/// shows the walk on its animator. No navigation: the points are laid out clear of obstacles.
/// </summary>
[SceneComponent]
public sealed class LoopWalker : Component
{
    /// <summary>The corners of the loop, in world space; the walk heads for the first one and goes round.</summary>
    public Vector3[] points = [];

    /// <summary>Metres per second.</summary>
    public float speed = 1.5f;

    int _next;

    protected override void Start() => GetComponent<Animator>()?.SetBool("Walk", points.Length > 0 && speed > 0f);

    protected override void Update()
    {
        if (points.Length == 0) return;
        float step = speed * World.Time.DeltaTime;
        // A short step can pass a corner: the rest of it goes on toward the next one.
        for (int corners = 0; step > 0f && corners < points.Length; corners++)
        {
            Vector3 to = points[_next] - Transform.Position;
            float distance = to.Length();
            if (distance > step)
            {
                Transform.Position += to / distance * step;
                Face(to);
                return;
            }
            Transform.Position = points[_next];
            step -= distance;
            _next = (_next + 1) % points.Length;
        }
    }

    void Face(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(direction));
    }
}
