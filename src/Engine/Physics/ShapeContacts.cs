using System.Numerics;

namespace Engine.Physics;

/// <summary>How two solids meet: the way to push the first one out, how far, and where they touch.</summary>
internal struct ContactGeometry
{
    /// <summary>Unit direction from the second solid toward the first: moving the first along it separates them.</summary>
    public Vector3 Normal;

    /// <summary>How deep they overlap; negative when they are apart by that much.</summary>
    public float Depth;

    /// <summary>A point where they touch, on or between the two surfaces.</summary>
    public Vector3 Point;
}

/// <summary>Overlap depth, normal and contact point for every pair of shape kinds.</summary>
internal static class ShapeContacts
{
    /// <summary>
    /// Measures how a and b meet. False when they are further apart than <paramref name="reach"/>,
    /// so callers can accept shapes that nearly touch (resting contact) or only real overlaps.
    /// </summary>
    public static bool Measure(in WorldShape a, in WorldShape b, float reach, out ContactGeometry contact)
    {
        contact = default;
        if (!a.Bounds.Expanded(reach).Overlaps(b.Bounds)) return false;
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round) RoundRound(a, b, out contact);
        else if (a.Kind == ShapeKind.Round) RoundBox(a, b, out contact);
        else if (b.Kind == ShapeKind.Round)
        {
            RoundBox(b, a, out contact);
            contact.Normal = -contact.Normal;
        }
        else BoxBox(a, b, out contact);
        return contact.Depth >= -reach;
    }

    static void RoundRound(in WorldShape a, in WorldShape b, out ContactGeometry contact)
    {
        ClosestBetweenSegments(a.A, a.B, b.A, b.B, out var onA, out var onB);
        var d = onA - onB;
        float distance = d.Length();
        var normal = distance > 1e-6f ? d / distance : FallbackNormal(a.Center - b.Center);
        contact.Normal = normal;
        contact.Depth = a.Radius + b.Radius - distance;
        // Halfway between the two surfaces along the line of centres.
        contact.Point = ((onA - normal * a.Radius) + (onB + normal * b.Radius)) * 0.5f;
    }

    static void RoundBox(in WorldShape round, in WorldShape box, out ContactGeometry contact)
    {
        var center = round.IsSphere ? round.A : DeepestOnSegment(round.A, round.B, box);
        var local = box.ToLocal(center);
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        bool inside = clamped == local;
        if (!inside)
        {
            var surface = box.ToWorld(clamped);
            var d = center - surface;
            float distance = d.Length();
            contact.Normal = distance > 1e-6f ? d / distance : FallbackNormal(center - box.Center);
            contact.Depth = round.Radius - distance;
            contact.Point = surface;
            return;
        }

        // The centre is inside the box: leave through the nearest face.
        int axis = 0;
        float least = box.Half.X - MathF.Abs(local.X);
        for (int i = 1; i < 3; i++)
        {
            float room = box.Half[i] - MathF.Abs(local[i]);
            if (room < least) { least = room; axis = i; }
        }
        var faceLocal = Vector3.Zero;
        faceLocal[axis] = local[axis] >= 0f ? 1f : -1f;
        var n = box.ToWorldDirection(faceLocal);
        contact.Normal = n;
        contact.Depth = round.Radius + least;
        contact.Point = center + n * least;
    }

    // The point of the segment deepest in (or nearest to) the box. Distance to a convex solid is
    // convex along a line, so a golden-section search finds it.
    static Vector3 DeepestOnSegment(Vector3 a, Vector3 b, in WorldShape box)
    {
        const float Golden = 0.618034f;
        float lo = 0f, hi = 1f;
        float m1 = hi - Golden * (hi - lo), m2 = lo + Golden * (hi - lo);
        float f1 = ShapeQueries.SignedDistanceToBox(box, Vector3.Lerp(a, b, m1));
        float f2 = ShapeQueries.SignedDistanceToBox(box, Vector3.Lerp(a, b, m2));
        for (int i = 0; i < 24; i++)
        {
            if (f1 <= f2)
            {
                hi = m2; m2 = m1; f2 = f1;
                m1 = hi - Golden * (hi - lo);
                f1 = ShapeQueries.SignedDistanceToBox(box, Vector3.Lerp(a, b, m1));
            }
            else
            {
                lo = m1; m1 = m2; f1 = f2;
                m2 = lo + Golden * (hi - lo);
                f2 = ShapeQueries.SignedDistanceToBox(box, Vector3.Lerp(a, b, m2));
            }
        }
        return Vector3.Lerp(a, b, (lo + hi) * 0.5f);
    }

    // Separating-axis test over the 15 candidate axes; the axis of least overlap is the normal.
    static void BoxBox(in WorldShape a, in WorldShape b, out ContactGeometry contact)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int count = 6;
        Span<Vector3> aAxes = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> bAxes = [b.AxisX, b.AxisY, b.AxisZ];
        foreach (var u in aAxes)
            foreach (var v in bAxes)
            {
                var cross = Vector3.Cross(u, v);
                float length = cross.Length();
                if (length > 1e-4f) axes[count++] = cross / length;
            }

        var between = a.Center - b.Center;
        float best = float.PositiveInfinity;
        var bestAxis = Vector3.UnitY;
        for (int i = 0; i < count; i++)
        {
            var axis = axes[i];
            float overlap = Reach(a, axis) + Reach(b, axis) - MathF.Abs(Vector3.Dot(between, axis));
            // Edge axes win only when clearly better: face normals make steadier resting contacts.
            float score = i < 6 ? overlap : overlap + 1e-3f;
            if (score < best)
            {
                best = score;
                bestAxis = Vector3.Dot(between, axis) >= 0f ? axis : -axis;
            }
        }

        contact.Normal = bestAxis;
        contact.Depth = Reach(a, bestAxis) + Reach(b, bestAxis) - MathF.Abs(Vector3.Dot(between, bestAxis));

        // The contact lies where one box's leading feature (face, edge or corner) meets the other:
        // take whichever feature centre sits closest to the other box.
        var featureA = Feature(a, -bestAxis);
        var featureB = Feature(b, bestAxis);
        var onB = ShapeQueries.ClosestPoint(b, featureA);
        var onA = ShapeQueries.ClosestPoint(a, featureB);
        contact.Point = Vector3.DistanceSquared(onB, featureA) <= Vector3.DistanceSquared(onA, featureB) ? onB : onA;
    }

    // Half the box's extent along a unit axis.
    static float Reach(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    // Centre of the face, edge or corner of the box furthest along direction.
    static Vector3 Feature(in WorldShape box, Vector3 direction)
    {
        var local = Vector3.Zero;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;
            float along = Vector3.Dot(axis, direction);
            if (MathF.Abs(along) > 1e-3f) local[i] = MathF.Sign(along) * box.Half[i];
        }
        return box.ToWorld(local);
    }

    static Vector3 FallbackNormal(Vector3 between) =>
        between.LengthSquared() > 1e-12f ? Vector3.Normalize(between) : Vector3.UnitY;

    /// <summary>The closest points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        const float Tiny = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) { s = 0f; t = 0f; }
        else if (a <= Tiny) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // Parallel segments: any s works; the middle of the first gives a central contact.
                s = denominator > Tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0.5f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
