using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a 2D cast found. A cast that missed returns a value without a collider, which reads as
/// false: <c>if (Physics2D.Linecast(a, b)) ...</c>.
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The collider that was hit; null when the cast missed.</summary>
    public Collider2D? collider { get; }

    public Vector2 point { get; }

    /// <summary>The outward surface normal at the point.</summary>
    public Vector2 normal { get; }

    /// <summary>From the cast's origin to the point.</summary>
    public float distance { get; }

    /// <summary>The transform of the collider's own object.</summary>
    public Transform? Transform => collider?.Transform;

    /// <summary>The collider's own object.</summary>
    public SceneObject? SceneObject => collider?.SceneObject;

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;

    public override string ToString() =>
        collider is null ? "RaycastHit2D(none)" : $"RaycastHit2D({collider.Name} at {point}, normal {normal}, distance {distance})";
}
