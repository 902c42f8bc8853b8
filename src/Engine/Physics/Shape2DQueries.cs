/*
 * Answers point, circle and ray questions about one circle or oriented box. Boxes are tested in
 * their own frame, axis by axis against Half, and results are turned back to world space; circles
 * work from distances to the centre. Touching counts as contained or overlapping, and a ray that
 * starts on the surface counts as starting inside.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Point, circle and ray tests against one 2D shape.</summary>
internal static class Shape2DQueries
{
    const float Parallel = 1e-9f;

    public static bool Contains(in WorldShape2D s, Vector2 p)
    {
        if (!s.IsBox) return Vector2.DistanceSquared(p, s.Center) <= s.Radius * s.Radius;
        var local = s.ToLocal(p);
        return MathF.Abs(local.X) <= s.Half.X && MathF.Abs(local.Y) <= s.Half.Y;
    }

    public static Vector2 ClosestPoint(in WorldShape2D s, Vector2 p)
    {
        if (s.IsBox) return s.ToWorld(Vector2.Clamp(s.ToLocal(p), -s.Half, s.Half));
        var d = p - s.Center;
        float length = d.Length();
        // The division is reached only when length exceeds Radius, so a point at the centre never
        // divides by zero.
        return length <= s.Radius ? p : s.Center + d * (s.Radius / length);
    }

    public static bool OverlapsCircle(in WorldShape2D s, Vector2 center, float radius)
    {
        if (s.IsBox) return Vector2.DistanceSquared(center, ClosestPoint(s, center)) <= radius * radius;
        float reach = s.Radius + radius;
        return Vector2.DistanceSquared(center, s.Center) <= reach * reach;
    }

    /// <summary>First entry of the ray (unit direction) into the shape within maxDistance; nothing when it starts inside.</summary>
    public static bool Raycast(in WorldShape2D s, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        bool hit = s.IsBox
            ? RayBox(s, origin, direction, out distance, out normal)
            : RayCircle(s, origin, direction, out distance, out normal);
        // A hit beyond maxDistance returns false but leaves distance and normal filled in, so
        // callers must check the result first.
        return hit && distance <= maxDistance;
    }

    static bool RayCircle(in WorldShape2D s, Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        if (s.Radius <= 0f) return false;   // a point has no surface to hit (nor a normal)
        var m = origin - s.Center;
        float c = m.LengthSquared() - s.Radius * s.Radius;
        if (c <= 0f) return false;
        float b = Vector2.Dot(m, direction);
        // The origin is outside here, so a positive b means the circle lies behind the ray.
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // Nearer root of t² + 2bt + c = 0, which relies on a unit direction. From (-3, 0) along +x
        // at a unit circle on the origin: b = -3, c = 8, disc = 1, distance 2.
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        normal = Vector2.Normalize(origin + direction * distance - s.Center);
        return true;
    }

    static bool RayBox(in WorldShape2D s, Vector2 origin, Vector2 direction, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        var o = s.ToLocal(origin);
        if (MathF.Abs(o.X) <= s.Half.X && MathF.Abs(o.Y) <= s.Half.Y) return false;
        var d = new Vector2(Vector2.Dot(direction, s.AxisX), Vector2.Dot(direction, s.AxisY));

        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 2; axis++)
        {
            float oa = o[axis], da = d[axis], half = s.Half[axis];
            if (MathF.Abs(da) < Parallel)
            {
                // A ray parallel to these two sides never crosses them, so it must already lie
                // between them.
                if (oa < -half || oa > half) return false;
                continue;
            }
            float t1 = (-half - oa) / da, t2 = (half - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
            }
            if (t2 < exit) exit = t2;
            // The ray is inside the box only between the latest entry and the earliest exit; once
            // these cross, it misses.
            if (enter > exit) return false;
        }
        if (enterAxis < 0 || enter < 0f) return false;
        var local = Vector2.Zero;
        // The side entered faces against the ray: moving toward +x hits the -x side.
        local[enterAxis] = d[enterAxis] > 0 ? -1f : 1f;
        normal = s.ToWorldDirection(local);
        distance = enter;
        return true;
    }
}
