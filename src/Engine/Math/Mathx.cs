using System.Numerics;

namespace Engine;

/// <summary>
/// Scalar helpers for gameplay code: clamping, interpolation, angles in degrees and smoothing.
/// </summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The smallest positive float: a value greater than this is not zero at all.</summary>
    public const float Epsilon = float.Epsilon;

    public static float Clamp(float value, float min, float max) =>
        value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) =>
        value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Interpolates from a to b; t is clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) =>
        a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Steps current toward target by at most maxDelta, never past it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + Sign(target - current) * maxDelta;
    }

    /// <summary>Wraps t into [0, length], like a modulo that is never negative.</summary>
    public static float Repeat(float t, float length) =>
        Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Shortest signed turn from a to b in degrees, in [-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float delta = WrapAngle360(b - a);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>The same angle in [0, 360).</summary>
    public static float WrapAngle360(float degrees)
    {
        float wrapped = Repeat(degrees, 360f);
        // A tiny negative angle rounds up to exactly 360 in float.
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>The same angle in (-180, 180].</summary>
    public static float WrapAngle180(float degrees)
    {
        float wrapped = WrapAngle360(degrees);
        return wrapped > 180f ? wrapped - 360f : wrapped;
    }

    /// <summary>Like <see cref="MoveTowards"/>, but turns the short way round and lands on target exactly.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Equal within float rounding, relative to the larger magnitude.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>
    /// Moves current toward target like a critically damped spring that takes about smoothTime
    /// to get there, at no more than maxSpeed. Keeps its state in velocity between calls and
    /// never passes the target.
    /// </summary>
    public static float SmoothDamp(
        float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = SpringDecay(omega * deltaTime);

        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        float goal = current - change;

        float impulse = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * impulse) * decay;
        float output = goal + (change + impulse) * decay;

        // The approximation can step past the target on a long frame; stop there instead.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(
        Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float decay = SpringDecay(omega * deltaTime);

        Vector3 change = (current - target).ClampMagnitude(maxSpeed * smoothTime);
        Vector3 goal = current - change;

        Vector3 impulse = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * impulse) * decay;
        Vector3 output = goal + (change + impulse) * decay;

        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }
        return output;
    }

    // exp(-x) to third order: cheap, and accurate enough for the step sizes of a frame.
    static float SpringDecay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
}
