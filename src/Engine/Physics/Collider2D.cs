using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A solid of the 2D physics world, in the x/y plane: the object's position gives its place,
/// the turn of the object's right axis in that plane its angle, the object's x and y scale its
/// size. Like a 3D collider it takes its layer from its object, belongs to the nearest enabled
/// <see cref="Rigidbody2D"/> on its object or above, and joins the world while enabled.
/// </summary>
public abstract class Collider2D : Component, IContactCollider
{
    static long s_nextSerial;

    /// <summary>A trigger reports what enters it through the 2D trigger hooks and never pushes anything.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local x/y plane.</summary>
    public Vector2 offset;

    internal readonly long Serial = Interlocked.Increment(ref s_nextSerial);
    internal WorldShape2D Shape;
    internal bool HasShape;
    internal int Proxy = -1;
    internal int ListIndex = -1;
    internal Rigidbody2D? Body;
    Transform? _transform;
    int _syncedVersion = -1;
    int _syncedBodyStamp = -1;
    Vector2 _builtOffset;
    bool _reportedProblem;
    PhysicsWorld2D? _physics;

    private protected Collider2D() { }

    long IContactCollider.Serial => Serial;

    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            Physics2DWorld.Refresh(this);
            return Body;
        }
    }

    /// <summary>True when the point lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Physics2DWorld.Refresh(this);
        return HasShape && Shape2DQueries.Contains(Shape, point);
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector2 ClosestPoint(Vector2 position)
    {
        Physics2DWorld.Refresh(this);
        return HasShape ? Shape2DQueries.ClosestPoint(Shape, position) : Flat(Transform.Position);
    }

    PhysicsWorld2D Physics2DWorld => _physics ??= World.GetOrAddSystem<PhysicsWorld2D>();

    protected internal override void OnEnable() => Physics2DWorld.Add(this);

    protected internal override void OnDisable() => _physics?.Remove(this);

    // ---- keeping the world shape current -----------------------------------------------------

    internal Transform SyncedTransform => _transform!;
    internal int SyncedVersion => _syncedVersion;

    internal bool IsStale(int bodyStamp) =>
        _transform is null || _transform.Version != _syncedVersion || bodyStamp != _syncedBodyStamp
        || offset != _builtOffset || FieldsChanged();

    internal void Rebuild(int bodyStamp)
    {
        var transform = _transform ??= Transform;
        _syncedVersion = transform.Version;
        _syncedBodyStamp = bodyStamp;
        _builtOffset = offset;
        Body = FindBody(transform);

        string? problem = float.IsFinite(offset.X) && float.IsFinite(offset.Y) ? null : $"offset {offset} is not finite";
        Shape = default;
        if (problem is null)
        {
            var center = Flat(transform.TransformPoint(new Vector3(offset, 0f)));
            var right = Flat(transform.Right);
            var axisX = right.LengthSquared() > 1e-12f ? Vector2.Normalize(right) : Vector2.UnitX;
            var scale = transform.LossyScale;
            problem = Build(center, axisX, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), out Shape);
        }
        HasShape = problem is null;
        if (problem is null) _reportedProblem = false;
        else if (!_reportedProblem)
        {
            _reportedProblem = true;
            Log.Error($"{GetType().Name} on \"{Name}\": {problem}; the collider is left out of physics until it is fixed");
        }
    }

    static Rigidbody2D? FindBody(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is Rigidbody2D { InWorld: true } body) return body;
        return null;
    }

    private protected abstract bool FieldsChanged();

    /// <summary>Makes the shape at the world centre, turned to axisX, scaled by scale; returns the problem when the fields make none.</summary>
    private protected abstract string? Build(Vector2 center, Vector2 axisX, Vector2 scale, out WorldShape2D shape);

    private protected static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
