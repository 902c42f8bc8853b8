using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle in the x/y plane, turned with its object; <see cref="size"/> is scaled by the object's x and y scale.</summary>
[SceneComponent]
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;

    Vector2 _builtSize;

    private protected override bool FieldsChanged() => size != _builtSize;

    private protected override string? Build(Vector2 center, Vector2 axisX, Vector2 scale, out WorldShape2D shape)
    {
        _builtSize = size;
        shape = default;
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y)) return $"size {size} is not finite";
        shape = WorldShape2D.Box(center, axisX, size * scale * 0.5f);
        return null;
    }
}
