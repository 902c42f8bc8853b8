/*
 * Gives the math tests comparisons with a tolerance, for vectors by distance and for rotations and
 * angles by degrees apart. A mismatch ends in Assert.Fail with both values in the message.
 */
using System.Numerics;

namespace Engine.Tests;

static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Same rotation, whatever the sign of the quaternion.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-3f)
    {
        float angle = Rotation.Angle(expected, actual);
        // Written as a negated "within tolerance" so that a NaN angle, for which any comparison is
        // false, fails the test.
        if (!(angle <= toleranceDegrees))
            Assert.Fail($"Expected {expected}, got {actual}: {angle} degrees apart.");
    }

    /// <summary>Same angle in degrees, allowing for wrap-around at 360.</summary>
    public static void SameAngle(float expected, float actual, float toleranceDegrees = 1e-3f)
    {
        // Compares the shortest turn and not the plain difference: 359.9995 and 0 are 0.0005
        // degrees apart and pass. The negation makes NaN fail here too.
        if (!(MathF.Abs(Mathx.DeltaAngle(expected, actual)) <= toleranceDegrees))
            Assert.Fail($"Expected {expected} degrees, got {actual}.");
    }
}
