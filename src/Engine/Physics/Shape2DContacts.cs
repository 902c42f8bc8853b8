/*
 * Works out how two circles or oriented boxes in the x/y plane meet: a unit normal, a signed depth
 * and a contact point. Measure drops distant pairs by their bounds, picks the routine for the pair
 * of shapes, then checks the depth against the caller's reach. Depth is negative across a gap, so
 * a positive reach also accepts near misses. No state is kept between calls.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>How two 2D solids meet; the normal points from the second toward the first.</summary>
internal struct ContactGeometry2D
{
    public Vector2 Normal;
    public float Depth;
    public Vector2 Point;
}

/// <summary>Overlap depth, normal and contact point for circles and boxes.</summary>
internal static class Shape2DContacts
{
    /// <summary>False when a and b are further apart than <paramref name="reach"/>.</summary>
    public static bool Measure(in WorldShape2D a, in WorldShape2D b, float reach, out ContactGeometry2D contact)
    {
        contact = default;
        if (!a.Bounds.Expanded(reach).Overlaps(b.Bounds)) return false;
        if (!a.IsBox && !b.IsBox) CircleCircle(a, b, out contact);
        else if (!a.IsBox) CircleBox(a, b, out contact);
        else if (!b.IsBox)
        {
            // CircleBox takes the circle first, so its normal here points from a toward b and must
            // be flipped.
            CircleBox(b, a, out contact);
            contact.Normal = -contact.Normal;
        }
        else BoxBox(a, b, out contact);
        // With reach 0.01, a gap of 0.005 gives depth -0.005 and passes. A pair rejected here
        // still leaves its measurements in contact.
        return contact.Depth >= -reach;
    }

    static void CircleCircle(in WorldShape2D a, in WorldShape2D b, out ContactGeometry2D contact)
    {
        var d = a.Center - b.Center;
        float distance = d.Length();
        // Coincident centres give no direction and dividing would yield NaN, so up is used.
        var n = distance > 1e-6f ? d / distance : Vector2.UnitY;
        contact.Normal = n;
        contact.Depth = a.Radius + b.Radius - distance;
        contact.Point = ((a.Center - n * a.Radius) + (b.Center + n * b.Radius)) * 0.5f;
    }

    static void CircleBox(in WorldShape2D circle, in WorldShape2D box, out ContactGeometry2D contact)
    {
        var local = box.ToLocal(circle.Center);
        var clamped = Vector2.Clamp(local, -box.Half, box.Half);
        // Clamping changes the point only when the centre lies outside the box.
        if (clamped != local)
        {
            var surface = box.ToWorld(clamped);
            var d = circle.Center - surface;
            float distance = d.Length();
            contact.Normal = distance > 1e-6f ? d / distance : Vector2.UnitY;
            contact.Depth = circle.Radius - distance;
            contact.Point = surface;
            return;
        }
        // The centre is inside the box: leave through the nearest side.
        float roomX = box.Half.X - MathF.Abs(local.X), roomY = box.Half.Y - MathF.Abs(local.Y);
        // With Half (2, 1) and local (1.5, 0), roomX is 0.5 and roomY is 1, so the circle leaves
        // along +x with depth radius + 0.5. A tie goes to y.
        var side = roomX < roomY ? new Vector2(local.X >= 0f ? 1f : -1f, 0f) : new Vector2(0f, local.Y >= 0f ? 1f : -1f);
        float least = MathF.Min(roomX, roomY);
        var n = box.ToWorldDirection(side);
        contact.Normal = n;
        contact.Depth = circle.Radius + least;
        contact.Point = circle.Center + n * least;
    }

    static void BoxBox(in WorldShape2D a, in WorldShape2D b, out ContactGeometry2D contact)
    {
        Span<Vector2> axes = [a.AxisX, a.AxisY, b.AxisX, b.AxisY];
        var between = a.Center - b.Center;
        float best = float.PositiveInfinity;
        var bestAxis = Vector2.UnitY;
        foreach (var axis in axes)
        {
            // Separating-axis test: a negative overlap is a gap on that axis, and the smallest
            // overlap supplies normal and depth. Boxes of Half (1, 1) with centres 1.5 apart along
            // x overlap by 0.5 on x and 2 on y, so x wins.
            float overlap = Reach(a, axis) + Reach(b, axis) - MathF.Abs(Vector2.Dot(between, axis));
            if (overlap < best)
            {
                best = overlap;
                bestAxis = Vector2.Dot(between, axis) >= 0f ? axis : -axis;
            }
        }
        contact.Normal = bestAxis;
        contact.Depth = best;

        // Whichever box's leading side or corner sits closest to the other gives the point.
        var featureA = Feature(a, -bestAxis);
        var featureB = Feature(b, bestAxis);
        var onB = Shape2DQueries.ClosestPoint(b, featureA);
        var onA = Shape2DQueries.ClosestPoint(a, featureB);
        contact.Point = Vector2.DistanceSquared(onB, featureA) <= Vector2.DistanceSquared(onA, featureB) ? onB : onA;
    }

    static float Reach(in WorldShape2D box, Vector2 axis) =>
        box.Half.X * MathF.Abs(Vector2.Dot(box.AxisX, axis)) + box.Half.Y * MathF.Abs(Vector2.Dot(box.AxisY, axis));

    /// <summary>
    /// Centre of the side, or the corner, furthest along direction. An axis nearly perpendicular to
    /// it contributes 0, which gives a side's middle instead of an arbitrary corner.
    /// </summary>
    static Vector2 Feature(in WorldShape2D box, Vector2 direction)
    {
        float x = Vector2.Dot(box.AxisX, direction), y = Vector2.Dot(box.AxisY, direction);
        var local = new Vector2(
            MathF.Abs(x) > 1e-3f ? MathF.Sign(x) * box.Half.X : 0f,
            MathF.Abs(y) > 1e-3f ? MathF.Sign(y) * box.Half.Y : 0f);
        return box.ToWorld(local);
    }
}
