/*
 * Checks the vector helpers for angles, stepping, interpolation and projection, with most weight
 * on inputs that have no clear direction. Very short vectors count as zero, and opposite vectors
 * must still give a usable turn. Angles are returned in degrees, but Vec.RotateTowards takes its
 * step in radians. Exact equality is used where a result should be the target or input itself, and
 * a tolerance where it is computed.
 */
using System.Numerics;

namespace Engine.Tests;

public class VectorTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5e-5f, false)]
    [InlineData(2e-5f, true)]
    [InlineData(3f, true)]
    public void Normalized_is_zero_at_or_below_the_zero_threshold(float length, bool hasDirection)
    {
        // (1, 2, 2) / 3 and (3, 4) / 5 have length 1, so the scaled vectors have the length under
        // test. The rows place the threshold between 0.5e-5 and 2e-5.
        Vector3 v3 = new Vector3(1, 2, 2) / 3 * length;
        Vector2 v2 = new Vector2(3, 4) / 5 * length;
        if (hasDirection)
        {
            MathAssert.Near(new Vector3(1, 2, 2) / 3, v3.Normalized());
            MathAssert.Near(new Vector2(3, 4) / 5, v2.Normalized());
        }
        else
        {
            Assert.Equal(Vector3.Zero, v3.Normalized());
            Assert.Equal(Vector2.Zero, v2.Normalized());
        }
    }

    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 90f },
        { Vector3.UnitZ, -Vector3.UnitZ, 180f },
        { new(1, 1, 0), new(2, 0, 0), 45f },
        { new(1, 0, 0), new(1, 1e-3f, 0), 0.0572958f },   // acos in float would say 0
        { Vector3.Zero, Vector3.UnitX, 0f },
        { new(1e-6f, 0, 0), Vector3.UnitY, 0f },
    };

    /// <summary>
    /// The last row is shorter than the zero threshold, so it gives 0 and not the 90 degrees its
    /// direction suggests.
    /// </summary>
    [Theory, MemberData(nameof(Angles))]
    public void Angle_is_unsigned_degrees_and_0_for_zero_vectors(Vector3 from, Vector3 to, float expected) =>
        Assert.Equal(expected, Vec.Angle(from, to), 1e-4f);

    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, 90)]        // unsigned either way round
    [InlineData(1, 0, -1, 0, 180)]
    [InlineData(1, 0, 1, 1e-3f, 0.0572958f)]
    [InlineData(0, 0, 1, 0, 0)]
    public void Angle_of_2d_vectors_matches(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, Vec.Angle(new Vector2(fx, fy), new Vector2(tx, ty)), 1e-4f);

    /// <summary>
    /// The axis decides the sign: the first two rows swap from and to, and 90 becomes -90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]     // +Z to +X about +Y: the way positive yaw turns
    [InlineData(1, 0, 0, 0, 0, 1, -90)]
    [InlineData(0, 0, 1, -1, 0, 1, -45)]
    public void SignedAngle_follows_yaw(float fx, float fy, float fz, float tx, float ty, float tz, float expected) =>
        Assert.Equal(expected, Vec.SignedAngle(new(fx, fy, fz), new(tx, ty, tz), Vector3.UnitY), 1e-4f);

    [Fact]
    public void MoveTowards_never_passes_the_target()
    {
        MathAssert.Near(new Vector3(0, 0, 2), Vec.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 2));
        // The step of 100 is longer than the distance, so the result is the target itself, without
        // rounding.
        Assert.Equal(new Vector3(1, 2, 3), Vec.MoveTowards(Vector3.Zero, new Vector3(1, 2, 3), 100));
        MathAssert.Near(new Vector2(3, 4) / 5, Vec.MoveTowards(Vector2.Zero, new Vector2(6, 8), 1));
    }

    [Fact]
    public void RotateTowards_turns_and_resizes_by_at_most_the_steps()
    {
        float quarter = MathF.PI / 4;
        // Direction and length are limited separately: 45 of the 90 degrees are turned, and the
        // length grows from 1 to 2 on its way to 3.
        Vector3 turned = Vec.RotateTowards(Vector3.UnitZ, 3 * Vector3.UnitX, quarter, 1f);
        MathAssert.Near(new Vector3(MathF.Sin(quarter), 0, MathF.Cos(quarter)) * 2, turned);

        MathAssert.Near(3 * Vector3.UnitX, Vec.RotateTowards(Vector3.UnitZ, 3 * Vector3.UnitX, MathF.PI, 5f));
    }

    [Fact]
    public void RotateTowards_and_Slerp_cope_with_opposite_directions()
    {
        // Opposite vectors have a zero cross product and so no single plane to turn in. The test
        // accepts any plane and checks just the angle and the length.
        Vector3 turned = Vec.RotateTowards(Vector3.UnitZ, -Vector3.UnitZ, MathF.PI / 2, 0f);
        Assert.Equal(90f, Vec.Angle(Vector3.UnitZ, turned), 1e-3f);
        Assert.Equal(1f, turned.Length(), 1e-5f);

        Vector3 halfway = Vec.Slerp(Vector3.UnitX, -Vector3.UnitX, 0.5f);
        Assert.Equal(90f, Vec.Angle(Vector3.UnitX, halfway), 1e-3f);
    }

    [Fact]
    public void Slerp_follows_the_arc_and_lerps_the_length()
    {
        // Halfway along the arc is 45 degrees, and halfway between lengths 2 and 4 is 3.
        Vector3 halfway = Vec.Slerp(2 * Vector3.UnitZ, 4 * Vector3.UnitX, 0.5f);
        MathAssert.Near(Vector3.Normalize(new Vector3(1, 0, 1)) * 3, halfway);
        // A t of 7 is held at 1.
        Assert.Equal(4 * Vector3.UnitX, Vec.Slerp(2 * Vector3.UnitZ, 4 * Vector3.UnitX, 7f));
    }

    [Fact]
    public void Projections_split_a_vector_and_survive_a_zero_axis()
    {
        var v = new Vector3(3, 4, 5);
        // The axis need be neither unit length nor on the same side: the dot product is -8,
        // divided by the squared length 4 is -2, and -2 * (0, -2, 0) is (0, 4, 0).
        MathAssert.Near(new Vector3(0, 4, 0), v.Project(new Vector3(0, -2, 0)));
        MathAssert.Near(new Vector3(3, 0, 5), v.ProjectOnPlane(Vector3.UnitY));
        // Dividing by a zero squared length would give NaN. Instead nothing lies along the axis
        // and the whole vector stays on the plane.
        Assert.Equal(Vector3.Zero, v.Project(Vector3.Zero));
        Assert.Equal(v, v.ProjectOnPlane(Vector3.Zero));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        // Length 5 is cut to 1 with its direction kept, while length 0.5 must come back unchanged.
        MathAssert.Near(new Vector3(0, 0.6f, 0.8f), new Vector3(0, 3, 4).ClampMagnitude(1));
        Assert.Equal(new Vector3(0, 0.3f, 0.4f), new Vector3(0, 0.3f, 0.4f).ClampMagnitude(1));
    }
}
