using System.Numerics;

namespace Engine.Physics;

/// <summary>Point, sphere and ray tests against one world shape.</summary>
internal static class ShapeQueries
{
    // Below this a direction is parallel to a box face or a capsule axis.
    const float Parallel = 1e-9f;

    /// <summary>True when the point is inside the solid or on its surface.</summary>
    public static bool Contains(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Round)
            return Vector3.DistanceSquared(p, ClosestOnSegment(s.A, s.B, p)) <= s.Radius * s.Radius;
        var local = s.ToLocal(p);
        return MathF.Abs(local.X) <= s.Half.X && MathF.Abs(local.Y) <= s.Half.Y && MathF.Abs(local.Z) <= s.Half.Z;
    }

    /// <summary>The point of the solid nearest to p: p itself when p is inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return s.ToWorld(Vector3.Clamp(s.ToLocal(p), -s.Half, s.Half));
        var axis = ClosestOnSegment(s.A, s.B, p);
        var d = p - axis;
        float length = d.Length();
        return length <= s.Radius ? p : axis + d * (s.Radius / length);
    }

    /// <summary>True when a sphere touches or overlaps the solid.</summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        if (s.Kind == ShapeKind.Box) return Vector3.DistanceSquared(center, ClosestPoint(s, center)) <= radius * radius;
        float reach = s.Radius + radius;
        return Vector3.DistanceSquared(center, ClosestOnSegment(s.A, s.B, center)) <= reach * reach;
    }

    /// <summary>
    /// Where the ray origin + t * direction (direction of unit length) first enters the solid,
    /// for t up to maxDistance, with the outward surface normal there. A ray that starts inside
    /// or on the surface reports nothing: a cast never sees the solid it starts in.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        bool hit = s.Kind == ShapeKind.Box
            ? RayBox(s, origin, direction, out distance, out normal)
            : RayRound(s, origin, direction, out distance, out normal);
        return hit && distance <= maxDistance;
    }

    static bool RayBox(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, s.AxisX), Vector3.Dot(direction, s.AxisY), Vector3.Dot(direction, s.AxisZ));
        if (MathF.Abs(o.X) <= s.Half.X && MathF.Abs(o.Y) <= s.Half.Y && MathF.Abs(o.Z) <= s.Half.Z) return false;

        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], half = s.Half[axis];
            if (MathF.Abs(da) < Parallel)
            {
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
            if (enter > exit) return false;
        }
        if (enterAxis < 0 || enter < 0f) return false;

        var local = Vector3.Zero;
        local[enterAxis] = d[enterAxis] > 0 ? -1f : 1f;
        normal = s.ToWorldDirection(local);
        distance = enter;
        return true;
    }

    static bool RayRound(in WorldShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (s.Radius <= 0f) return false;   // a point or a line has no surface to hit (nor a normal)
        float r2 = s.Radius * s.Radius;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(s.A, s.B, origin)) <= r2) return false;

        // Outside the solid, the first entry into the union of the two end balls and the
        // side of the cylinder between them is the first entry into the capsule.
        float best = float.PositiveInfinity;
        if (RaySphere(s.A, s.Radius, origin, direction, out float t) && t < best) { best = t; normal = origin + direction * t - s.A; }
        if (!s.IsSphere)
        {
            if (RaySphere(s.B, s.Radius, origin, direction, out t) && t < best) { best = t; normal = origin + direction * t - s.B; }
            if (RayCylinderSide(s.A, s.B, s.Radius, origin, direction, out t, out var axisPoint) && t < best)
            {
                best = t;
                normal = origin + direction * t - axisPoint;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        normal = Vector3.Normalize(normal);
        return true;
    }

    // Entry distance into a ball, for an origin outside it.
    static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float t)
    {
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - radius * radius;
        t = 0f;
        if (c > 0f && b > 0f) return false;   // outside and heading away
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    // Entry through the round side of the finite cylinder a-b; axisPoint is the point of the axis abreast of the hit.
    static bool RayCylinderSide(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, out float t, out Vector3 axisPoint)
    {
        t = 0f;
        axisPoint = default;
        var axis = b - a;
        float length = axis.Length();
        var u = axis / length;
        var m = origin - a;
        var mPerp = m - u * Vector3.Dot(m, u);
        var dPerp = direction - u * Vector3.Dot(direction, u);
        float qa = dPerp.LengthSquared();
        if (qa < Parallel) return false;      // along the axis: only the end balls can be met
        float qb = Vector3.Dot(mPerp, dPerp);
        float qc = mPerp.LengthSquared() - radius * radius;
        float disc = qb * qb - qa * qc;
        if (disc < 0f) return false;
        t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0f) return false;
        float along = Vector3.Dot(origin + direction * t - a, u);
        if (along < 0f || along > length) return false;
        axisPoint = a + u * along;
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Distance from the box's surface, negative inside (box shapes only).</summary>
    public static float SignedDistanceToBox(in WorldShape box, Vector3 p)
    {
        var q = Vector3.Abs(box.ToLocal(p)) - box.Half;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }
}
