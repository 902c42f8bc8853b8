using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A solid of the 3D physics world. It takes its layer from its object and its pose and scale
/// from the object's transform; it belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// object or above it, and without one it stands still (a static collider). Colliders join the
/// physics of their world when enabled and leave it when disabled or destroyed.
/// </summary>
public abstract class Collider : Component, IContactCollider
{
    static long s_nextSerial;

    /// <summary>A trigger reports what enters it through the trigger hooks and never pushes anything.</summary>
    public bool isTrigger;

    internal readonly long Serial = Interlocked.Increment(ref s_nextSerial);
    internal WorldShape Shape;
    internal bool HasShape;          // false while the fields describe no usable solid
    internal int Proxy = -1;         // leaf in the world's tree
    internal int ListIndex = -1;     // place in the world's list; -1 while not in the world
    internal Rigidbody? Body;        // the body it moves with, as of the last refresh
    Transform? _transform;
    int _syncedVersion = -1;
    int _syncedBodyStamp = -1;
    bool _reportedProblem;
    PhysicsWorld? _physics;

    private protected Collider() { }

    long IContactCollider.Serial => Serial;

    /// <summary>The body this collider moves with: the nearest enabled one on its object or a parent.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            Physics3D.Refresh(this);
            return Body;
        }
    }

    /// <summary>The world-space box that holds the collider.</summary>
    public Bounds bounds
    {
        get
        {
            Physics3D.Refresh(this);
            return HasShape ? Bounds.FromMinMax(Shape.Bounds.Min, Shape.Bounds.Max) : new Bounds(Transform.Position, Vector3.Zero);
        }
    }

    /// <summary>
    /// Casts a ray against this collider alone, whatever its layer or trigger flag. Misses when
    /// the collider is disabled or the ray starts inside it.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsActiveAndEnabled || ray.Direction == Vector3.Zero || !(maxDistance >= 0f)) return false;
        Physics3D.Refresh(this);
        if (!HasShape || !ShapeQueries.Raycast(Shape, ray.Origin, ray.Direction, maxDistance, out float distance, out var normal))
            return false;
        hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Physics3D.Refresh(this);
        return HasShape ? ShapeQueries.ClosestPoint(Shape, position) : Transform.Position;
    }

    PhysicsWorld Physics3D => _physics ??= World.GetOrAddSystem<PhysicsWorld>();

    protected internal override void OnEnable() => Physics3D.Add(this);

    protected internal override void OnDisable() => _physics?.Remove(this);

    // ---- keeping the world shape current -----------------------------------------------------

    internal Transform SyncedTransform => _transform!;
    internal int SyncedVersion => _syncedVersion;

    /// <summary>True when the transform, the attached body or a shape field changed since the last refresh.</summary>
    internal bool IsStale(int bodyStamp) =>
        _transform is null || _transform.Version != _syncedVersion || bodyStamp != _syncedBodyStamp || FieldsChanged();

    /// <summary>Works out the world shape and the attached body again.</summary>
    internal void Rebuild(int bodyStamp)
    {
        var transform = _transform ??= Transform;
        _syncedVersion = transform.Version;
        _syncedBodyStamp = bodyStamp;
        Body = FindBody(transform);
        string? problem = Build(transform, out Shape);
        HasShape = problem is null;
        if (problem is null) _reportedProblem = false;
        else if (!_reportedProblem)
        {
            _reportedProblem = true;
            Log.Error($"{GetType().Name} on \"{Name}\": {problem}; the collider is left out of physics until it is fixed");
        }
    }

    static Rigidbody? FindBody(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is Rigidbody { InWorld: true } body) return body;
        return null;
    }

    /// <summary>True when a shape field differs from what the last <see cref="Build"/> used.</summary>
    private protected abstract bool FieldsChanged();

    /// <summary>Computes the world shape from the transform and the fields, remembering the fields; returns the problem when they make no solid.</summary>
    private protected abstract string? Build(Transform transform, out WorldShape shape);

    private protected static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
