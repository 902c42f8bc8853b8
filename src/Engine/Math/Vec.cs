using System.Numerics;

namespace Engine;

/// <summary>Helpers that take two vectors: angles, distances and steering toward a target.</summary>
public static class Vec
{
    /// <summary>Vectors this short or shorter count as zero: they have no direction.</summary>
    public const float ZeroLength = 1e-5f;

    /// <summary>Unsigned angle between two directions in degrees, 0 to 180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.Length() <= ZeroLength || to.Length() <= ZeroLength) return 0f;
        // atan2 of sine and cosine stays accurate for nearly parallel vectors, where acos does not.
        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// Angle from one direction to another, signed by the way it turns about axis: positive
    /// when it turns the way a positive yaw does (from +Z to +X about +Y is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Mathx.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    public static float Angle(Vector2 from, Vector2 to)
    {
        if (from.Length() <= ZeroLength || to.Length() <= ZeroLength) return 0f;
        float cross = from.X * to.Y - from.Y * to.X;
        return MathF.Atan2(MathF.Abs(cross), Vector2.Dot(from, to)) * Mathx.Rad2Deg;
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    /// <summary>Steps current toward target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance == 0f || distance <= maxDistanceDelta) return target;
        return current + delta / distance * maxDistanceDelta;
    }

    /// <inheritdoc cref="MoveTowards(Vector3, Vector3, float)"/>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float distance = delta.Length();
        if (distance == 0f || distance <= maxDistanceDelta) return target;
        return current + delta / distance * maxDistanceDelta;
    }

    /// <summary>
    /// Turns current toward target by at most maxRadiansDelta and moves its length toward
    /// target's length by at most maxMagnitudeDelta. With either vector zero it just moves.
    /// </summary>
    public static Vector3 RotateTowards(
        Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float currentLength = current.Length();
        float targetLength = target.Length();
        if (currentLength <= ZeroLength || targetLength <= ZeroLength)
            return MoveTowards(current, target, maxMagnitudeDelta);

        float length = Mathx.MoveTowards(currentLength, targetLength, maxMagnitudeDelta);
        Vector3 from = current / currentLength;
        Vector3 to = target / targetLength;
        float angle = Angle(from, to) * Mathx.Deg2Rad;
        if (angle <= maxRadiansDelta) return to * length;
        return TurnToward(from, to, maxRadiansDelta) * length;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// Interpolates direction along the arc and length along the line; t is clamped to [0, 1].
    /// Falls back to <see cref="Lerp"/> when either vector is zero.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        // The ends exactly, which the trigonometry below only comes close to.
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        float lengthA = a.Length();
        float lengthB = b.Length();
        if (lengthA <= ZeroLength || lengthB <= ZeroLength) return Vector3.Lerp(a, b, t);

        Vector3 from = a / lengthA;
        Vector3 to = b / lengthB;
        float angle = Angle(from, to) * Mathx.Deg2Rad;
        return TurnToward(from, to, angle * t) * Mathx.LerpUnclamped(lengthA, lengthB, t);
    }

    // Turns unit vector from by radians in the plane it shares with unit vector to.
    static Vector3 TurnToward(Vector3 from, Vector3 to, float radians)
    {
        Vector3 side = to - from * Vector3.Dot(from, to);
        if (side.Length() <= ZeroLength)
        {
            // Opposite directions share every plane; any perpendicular will do, chosen stably.
            side = Vector3.Cross(from, MathF.Abs(from.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }
        side = Vector3.Normalize(side);
        return from * MathF.Cos(radians) + side * MathF.Sin(radians);
    }
}
