using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A cylinder with a half ball on each end, standing along one local axis. <see cref="height"/>
/// is the full length, ends included; a height below twice the radius gives a ball.
/// </summary>
[SceneComponent]
public sealed class CapsuleCollider : Collider
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>The local axis the capsule stands along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 1;

    Vector3 _builtCenter;
    float _builtRadius, _builtHeight;
    int _builtDirection;

    private protected override bool FieldsChanged() =>
        center != _builtCenter || radius != _builtRadius || height != _builtHeight || direction != _builtDirection;

    private protected override string? Build(Transform transform, out WorldShape shape)
    {
        _builtCenter = center;
        _builtRadius = radius;
        _builtHeight = height;
        _builtDirection = direction;
        shape = default;
        if (!IsFinite(center)) return $"center {center} is not finite";
        if (!float.IsFinite(radius)) return $"radius {radius} is not finite";
        if (!float.IsFinite(height)) return $"height {height} is not finite";
        if (direction is < 0 or > 2) return $"direction {direction} is not an axis (0 = X, 1 = Y, 2 = Z)";

        var scale = Vector3.Abs(transform.LossyScale);
        var (axis, along, across) = direction switch
        {
            0 => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            1 => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
            _ => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
        };
        float worldRadius = MathF.Abs(radius) * across;
        float halfSegment = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - worldRadius);
        var c = transform.TransformPoint(center);
        var worldAxis = Vector3.Transform(axis, transform.Rotation) * halfSegment;
        shape = WorldShape.Round(c - worldAxis, c + worldAxis, worldRadius);
        return null;
    }
}
