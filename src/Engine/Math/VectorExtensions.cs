using System.Numerics;

namespace Engine;

/// <summary>Gameplay-friendly members on the engine's vectors.</summary>
public static class VectorExtensions
{
    /// <summary>The unit vector in the same direction, or zero when the vector is too short to have one.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        float length = v.Length();
        return length > Vec.ZeroLength ? v / length : Vector3.Zero;
    }

    /// <inheritdoc cref="Normalized(Vector3)"/>
    public static Vector2 Normalized(this Vector2 v)
    {
        float length = v.Length();
        return length > Vec.ZeroLength ? v / length : Vector2.Zero;
    }

    public static float Magnitude(this Vector3 v) => v.Length();
    public static float Magnitude(this Vector2 v) => v.Length();
    public static float SqrMagnitude(this Vector3 v) => v.LengthSquared();
    public static float SqrMagnitude(this Vector2 v) => v.LengthSquared();

    /// <summary>The same vector, shortened to maxLength if it is longer.</summary>
    public static Vector3 ClampMagnitude(this Vector3 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        return sqr > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sqr)) : v;
    }

    /// <inheritdoc cref="ClampMagnitude(Vector3, float)"/>
    public static Vector2 ClampMagnitude(this Vector2 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        return sqr > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(sqr)) : v;
    }

    /// <summary>The part of v along onto; zero when onto is zero.</summary>
    public static Vector3 Project(this Vector3 v, Vector3 onto)
    {
        float sqr = onto.LengthSquared();
        return sqr < Vec.ZeroLength * Vec.ZeroLength ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / sqr);
    }

    /// <summary>v with its part along the plane's normal removed.</summary>
    public static Vector3 ProjectOnPlane(this Vector3 v, Vector3 normal) => v - v.Project(normal);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    /// <summary>v on the ground plane (y = 0).</summary>
    public static Vector3 Flat(this Vector3 v) => new(v.X, 0f, v.Z);
}
