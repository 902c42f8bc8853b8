using System.Numerics;

namespace Engine.Physics;

/// <summary>A box, turned with its object; <see cref="size"/> is scaled by the object's scale.</summary>
[SceneComponent]
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 size = Vector3.One;

    Vector3 _builtCenter, _builtSize;

    private protected override bool FieldsChanged() => center != _builtCenter || size != _builtSize;

    private protected override string? Build(Transform transform, out WorldShape shape)
    {
        _builtCenter = center;
        _builtSize = size;
        shape = default;
        if (!IsFinite(center)) return $"center {center} is not finite";
        if (!IsFinite(size)) return $"size {size} is not finite";
        var half = size * transform.LossyScale * 0.5f;
        shape = WorldShape.Box(transform.TransformPoint(center), transform.Rotation, half);
        return null;
    }
}
