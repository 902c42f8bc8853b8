using System.Numerics;

namespace Engine.Physics;

/// <summary>One point where two 2D colliders touch, as seen by one of them.</summary>
public readonly struct ContactPoint2D
{
    internal ContactPoint2D(Vector2 point, Vector2 normal, float separation, Collider2D thisCollider, Collider2D otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector2 point { get; }

    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector2 normal { get; }

    /// <summary>Gap between the outlines: negative while they overlap.</summary>
    public float separation { get; }

    public Collider2D thisCollider { get; }
    public Collider2D otherCollider { get; }
}
