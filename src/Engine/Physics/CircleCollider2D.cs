using System.Numerics;

namespace Engine.Physics;

/// <summary>A circle in the x/y plane; its radius grows with the larger of the object's x and y scale.</summary>
[SceneComponent]
public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    float _builtRadius;

    private protected override bool FieldsChanged() => radius != _builtRadius;

    private protected override string? Build(Vector2 center, Vector2 axisX, Vector2 scale, out WorldShape2D shape)
    {
        _builtRadius = radius;
        shape = default;
        if (!float.IsFinite(radius)) return $"radius {radius} is not finite";
        shape = WorldShape2D.Circle(center, MathF.Abs(radius) * MathF.Max(scale.X, scale.Y));
        return null;
    }
}
