using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the 2D physics step, in the x/y plane: the 2D twin of
/// <see cref="Rigidbody"/>. A dynamic body falls with gravity times <see cref="gravityScale"/>
/// and is pushed out of what it runs into; a kinematic body moves only when told to.
/// </summary>
[SceneComponent]
public sealed class Rigidbody2D : Component
{
    const float MinimumMass = 1e-7f;

    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public float gravityScale = 1f;
    public bool isKinematic;
    public bool freezeRotation;

    /// <summary>Units per second in the x/y plane.</summary>
    public Vector2 velocity;

    /// <summary>Degrees per second, counter-clockwise (+x turning toward +y).</summary>
    public float angularVelocity;

    internal bool InWorld;
    internal Vector2 PendingAcceleration;
    internal Vector2 ContactVelocity;
    internal Vector2 LastStepPosition;
    internal readonly List<Collider2D> Colliders = [];
    PhysicsWorld2D? _physics;

    /// <summary>x and y of the object's position; setting it keeps z and moves the body at once (a teleport).</summary>
    public Vector2 position
    {
        get => Flat(Transform.Position);
        set
        {
            Place(value);
            LastStepPosition = value;
        }
    }

    /// <summary>The turn about z in degrees, counter-clockwise; setting it turns the object at once.</summary>
    public float rotation
    {
        get
        {
            var right = Transform.Right;
            return MathF.Atan2(right.Y, right.X) * Mathx.Rad2Deg;
        }
        set => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathx.Deg2Rad);
    }

    /// <summary>Moves the body now (so the next read of <see cref="position"/> gives it); the step then pushes it out of what it overlaps.</summary>
    public void MovePosition(Vector2 target) => Place(target);

    public void MoveRotation(float degrees) => rotation = degrees;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
            throw new ArgumentException($"AddForce on \"{Name}\": force {force} is not finite", nameof(force));
        if (isKinematic) return;
        if (mode == ForceMode2D.Impulse) velocity += force * InverseMass;
        else PendingAcceleration += force * InverseMass;
    }

    internal float InverseMass => isKinematic ? 0f : 1f / MathF.Max(mass, MinimumMass);

    internal bool IsDynamic => !isKinematic;

    void Place(Vector2 xy)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(xy, p.Z);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    protected internal override void OnEnable()
    {
        LastStepPosition = position;
        (_physics ??= World.GetOrAddSystem<PhysicsWorld2D>()).AddBody(this);
    }

    protected internal override void OnDisable() => _physics?.RemoveBody(this);
}
