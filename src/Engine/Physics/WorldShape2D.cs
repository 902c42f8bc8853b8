using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A 2D collider's solid in the world's x/y plane: a circle or an oriented box. Its tree box
/// spans z from -1 to 1, so the 3D tree serves the plane: a 2D ray runs at z = 0 with no z
/// motion and always lies inside that slab.
/// </summary>
internal struct WorldShape2D
{
    public bool IsBox;
    public Vector2 Center;
    public Aabb Bounds;

    // Box: unit axes of its frame and half its size along each.
    public Vector2 AxisX, AxisY;
    public Vector2 Half;

    // Circle.
    public float Radius;

    public static WorldShape2D Circle(Vector2 center, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape2D
        {
            Center = center,
            Radius = radius,
            Bounds = Slab(center - new Vector2(radius), center + new Vector2(radius)),
        };
    }

    public static WorldShape2D Box(Vector2 center, Vector2 axisX, Vector2 half)
    {
        var s = new WorldShape2D
        {
            IsBox = true,
            Center = center,
            AxisX = axisX,
            AxisY = new Vector2(-axisX.Y, axisX.X),
            Half = Vector2.Abs(half),
        };
        var extent = Vector2.Abs(s.AxisX) * s.Half.X + Vector2.Abs(s.AxisY) * s.Half.Y;
        s.Bounds = Slab(center - extent, center + extent);
        return s;
    }

    static Aabb Slab(Vector2 min, Vector2 max) => new(new Vector3(min, -1f), new Vector3(max, 1f));

    public readonly Vector2 ToLocal(Vector2 world)
    {
        var d = world - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }

    public readonly Vector2 ToWorld(Vector2 local) => Center + AxisX * local.X + AxisY * local.Y;

    public readonly Vector2 ToWorldDirection(Vector2 local) => AxisX * local.X + AxisY * local.Y;
}
