using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Where a ray met a collider. Only a successful cast fills one in; a default value (from a
/// cast that missed) has no collider.
/// </summary>
public struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider collider { get; private set; }

    /// <summary>The point on the collider's surface, in world space.</summary>
    public Vector3 point { get; private set; }

    /// <summary>The outward surface normal at the point.</summary>
    public Vector3 normal { get; private set; }

    /// <summary>From the ray's origin to the point.</summary>
    public float distance { get; private set; }

    /// <summary>The transform of the collider's own object (not of the body it belongs to).</summary>
    public Transform Transform => collider.Transform;

    /// <summary>The collider's own object.</summary>
    public SceneObject SceneObject => collider.SceneObject;

    /// <summary>The body the collider moves with, if any.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    public override readonly string ToString() =>
        collider is null ? "RaycastHit(none)" : $"RaycastHit({collider.Name} at {point}, normal {normal}, distance {distance})";
}
