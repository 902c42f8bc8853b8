using System.Numerics;

namespace Engine.Physics;

/// <summary>A ball; its radius grows with the largest axis of the object's scale.</summary>
[SceneComponent]
public sealed class SphereCollider : Collider
{
    /// <summary>Centre of the ball in the object's local space.</summary>
    public Vector3 center;

    public float radius = 0.5f;

    Vector3 _builtCenter;
    float _builtRadius;

    private protected override bool FieldsChanged() => center != _builtCenter || radius != _builtRadius;

    private protected override string? Build(Transform transform, out WorldShape shape)
    {
        _builtCenter = center;
        _builtRadius = radius;
        shape = default;
        if (!IsFinite(center)) return $"center {center} is not finite";
        if (!float.IsFinite(radius)) return $"radius {radius} is not finite";
        var scale = transform.LossyScale;
        float worldRadius = MathF.Abs(radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        var c = transform.TransformPoint(center);
        shape = WorldShape.Round(c, c, worldRadius);
        return null;
    }
}
