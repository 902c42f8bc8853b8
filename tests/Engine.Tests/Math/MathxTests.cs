/*
 * Tests the scalar and vector helpers of Mathx, mostly through tables of inputs and expected
 * results. The rows sit on the awkward cases: the wrap at 360, half turns, negative input, equal
 * bounds and steps longer than the remaining distance. The SmoothDamp tests instead run a
 * simulation, passing position and velocity from one frame to the next and checking a rule after
 * each step.
 */
using System.Numerics;

namespace Engine.Tests;

public class MathxTests
{
    /// <summary>
    /// Results lie above -180 and up to 180 inclusive, so a half turn reads +180 whichever way it
    /// is given. For 170 to -170 the difference of -340 gains a full turn and becomes 20.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 90)]
    [InlineData(90, 0, -90)]
    [InlineData(350, 10, 20)]      // across 0 the short way
    [InlineData(10, 350, -20)]
    [InlineData(0, 270, -90)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(-720, 30, 30)]
    [InlineData(170, -170, 20)]
    [InlineData(45, 45, 0)]
    public void DeltaAngle_is_the_shortest_signed_turn(float a, float b, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(a, b), 1e-4f);

    /// <summary>
    /// The two results have different ranges: 0 up to but not including 360, and above -180 up to
    /// and including 180. So 359 stays 359 in the first and becomes -1 in the second, while -180
    /// becomes 180 in both.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-90, 270, -90)]
    [InlineData(720, 0, 0)]
    [InlineData(180, 180, 180)]
    [InlineData(-180, 180, 180)]
    [InlineData(540, 180, 180)]
    [InlineData(359, 359, -1)]
    [InlineData(-1e-7f, 0, -1e-7f)]    // rounds to 360 in float; must still read 0
    public void WrapAngle_keeps_the_documented_ranges(float degrees, float expected360, float expected180)
    {
        Assert.Equal(expected360, Mathx.WrapAngle360(degrees), 1e-4f);
        // A separate check that the result stays below 360, apart from the tolerance used in the
        // comparison above.
        Assert.InRange(Mathx.WrapAngle360(degrees), 0f, 359.9999f);
        Assert.Equal(expected180, Mathx.WrapAngle180(degrees), 1e-4f);
    }

    /// <summary>
    /// From 350 to 10 is a turn of 20: a step of 5 gives 355, while a step of 30 is longer than the
    /// turn and lands on 10. The last row crosses 0 downwards.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 5, 355)]
    [InlineData(350, 10, 30, 10)]
    [InlineData(10, 350, 5, 5)]
    public void MoveTowardsAngle_turns_the_short_way_and_stops_on_target(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowardsAngle(current, target, step), 1e-4f);

    /// <summary>
    /// The step is a positive distance in either direction, so 10 towards 0 by 3 gives 7. The
    /// comparison is exact, without tolerance.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(0, 10, 30, 10)]
    [InlineData(10, 0, 3, 7)]
    [InlineData(5, 5, 1, 5)]
    public void MoveTowards_never_passes_the_target(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowards(current, target, step));

    /// <summary>
    /// The result stays from 0 up to but not including the length: -1 becomes 4, not -1 as the %
    /// operator would give, and 10 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 5, 2.5f)]
    [InlineData(-1, 5, 4)]
    [InlineData(10, 5, 0)]
    public void Repeat_wraps_negative_values_forward(float t, float length, float expected) =>
        Assert.Equal(expected, Mathx.Repeat(t, length), 1e-5f);

    [Fact]
    public void Sign_of_zero_is_one()
    {
        // Differs from MathF.Sign, which returns 0 for zero.
        Assert.Equal(1f, Mathx.Sign(0f));
        Assert.Equal(-1f, Mathx.Sign(-0.001f));
    }

    /// <summary>
    /// The allowed gap grows with the values: about 0.0001 passes near 1000, while the smaller
    /// 0.00001 fails next to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(0f, 1e-5f, false)]
    [InlineData(0f, 0f, true)]
    public void Approximately_is_relative_to_magnitude(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathx.Approximately(a, b));

    [Fact]
    public void Lerp_clamps_and_InverseLerp_survives_equal_bounds()
    {
        Assert.Equal(10f, Mathx.Lerp(0, 10, 2));
        Assert.Equal(20f, Mathx.LerpUnclamped(0, 10, 2));
        // Equal bounds would mean a division by zero; the result is 0 instead of infinity or NaN.
        Assert.Equal(0f, Mathx.InverseLerp(3, 3, 5));
        // 3 lies one unit into a span of four, hence 0.25.
        Assert.Equal(0.25f, Mathx.InverseLerp(2, 6, 3));
    }

    [Theory]
    [InlineData(0, 10, 0, 1f / 60)]
    [InlineData(0, 10, 0, 0.1f)]
    [InlineData(0, 10, 0, 0.5f)]      // long frames: the approximation alone would overshoot
    [InlineData(0, 10, 0, 2f)]
    [InlineData(10, -4, 0, 1f / 30)]
    [InlineData(0, 10, 80, 1f / 60)]  // already rushing toward the target
    [InlineData(0, 10, -30, 1f / 60)] // moving away at first
    public void SmoothDamp_converges_without_passing_the_target(float start, float target, float startVelocity, float deltaTime)
    {
        float current = start, velocity = startVelocity;
        // Is 1 when the target lies above the start and -1 when below, so one check serves both
        // directions. Going from 10 to -4, a current of -5 gives (-4 + 5) * -1 = -1 and fails.
        float side = MathF.Sign(target - start);
        for (float time = 0; time < 5f; time += deltaTime)
        {
            // An infinite speed limit takes the cap out of play. Velocity is passed by reference
            // because it carries the motion over to the next call.
            current = Mathx.SmoothDamp(current, target, ref velocity, 0.3f, float.PositiveInfinity, deltaTime);
            Assert.True((target - current) * side >= 0, $"passed the target: {current} at {time}s");
        }
        // Not overshooting is not enough, as standing still would also pass; after at least 5
        // seconds the value must have arrived.
        Assert.Equal(target, current, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_respects_the_speed_limit()
    {
        float current = 0, velocity = 0, dt = 1f / 60;
        // 120 frames are 2 seconds, about 10 units at the limit of 5, so the target at 100 stays
        // far off and the limit matters throughout.
        for (int i = 0; i < 120; i++)
        {
            float next = Mathx.SmoothDamp(current, 100, ref velocity, 0.5f, 5f, dt);
            // One frame may cover 5 / 60, about 0.083 units, with 1 percent allowed for rounding.
            Assert.True(next - current <= 5f * dt * 1.01f, $"step {next - current} at frame {i}");
            current = next;
        }
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void SmoothDamp_of_vectors_converges_without_passing_the_target(float deltaTime)
    {
        // The starting velocity points partly away from the target (its dot product with it is
        // -80), so the motion must first turn round.
        Vector3 current = new(0, 0, 0), target = new(3, -4, 12), velocity = new(0, 20, 0);
        for (float time = 0; time < 5f; time += deltaTime)
        {
            current = Mathx.SmoothDamp(current, target, ref velocity, 0.3f, float.PositiveInfinity, deltaTime);
            // The path starts at the origin, so the target vector is also the direction of travel.
            // A negative dot product means the point has gone beyond the target along it; the
            // small margin absorbs rounding.
            Assert.True(Vector3.Dot(target - current, target) >= -1e-4f, $"passed the target: {current} at {time}s");
        }
        MathAssert.Near(target, current, 1e-3f);
    }
}
