/*
 * Pins down the rotation conventions: degrees, left-handed axes, +Z forward, and roll applied
 * first, then pitch, then yaw. The early tests fix what Euler and Forward mean, and later ones use
 * Euler to build inputs and expected results for ToEuler, LookRotation, RotateTowards and Slerp. A
 * failure in the convention tests should therefore be looked at first. A quaternion and its
 * negation are the same turn, and near vertical many angle triples are too, so many checks compare
 * rotations rather than components.
 */
using System.Numerics;

namespace Engine.Tests;

public class RotationTests
{
    /// <summary>
    /// Sine and cosine of 30 degrees, 0.5 and about 0.866: the parts of a unit vector pitched by 30
    /// degrees.
    /// </summary>
    static readonly float S30 = MathF.Sin(30f * Mathx.Deg2Rad);
    static readonly float C30 = MathF.Cos(30f * Mathx.Deg2Rad);

    /// <summary>
    /// Rows that combine angles fail if the order changes. For (30, 90, 0), pitch takes +Z to (0,
    /// -0.5, 0.866), then yaw swings the Z part onto +X, giving (0.866, -0.5, 0). For (90, 90, 90),
    /// +X goes to +Y by roll, to +Z by pitch and back to +X by yaw.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AxisConventions => new()
    {
        // euler, vector, rotated vector
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },        // yaw turns +Z toward +X
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new(30, 0, 0), Vector3.UnitZ, new(0, -S30, C30) },    // positive pitch looks down
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(30, 90, 0), Vector3.UnitZ, new(C30, -S30, 0) },   // pitch before yaw
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },       // roll before pitch
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },      // z, then x, then y
    };

    [Theory, MemberData(nameof(AxisConventions))]
    public void Euler_follows_the_axis_conventions(Vector3 euler, Vector3 v, Vector3 expected) =>
        MathAssert.Near(expected, Rotation.Rotate(Rotation.Euler(euler), v));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 90)]
    [InlineData(30, 45)]
    [InlineData(-60, 200)]
    [InlineData(85, -135)]
    public void Forward_is_sin_yaw_minus_sin_pitch_cos_yaw(float pitch, float yaw)
    {
        float p = pitch * Mathx.Deg2Rad, y = yaw * Mathx.Deg2Rad;
        // Pitch shortens the horizontal part by its cosine, and yaw shares that part between X and
        // Z. Pitch 30 and yaw 45 give about (0.612, -0.5, 0.612).
        var expected = new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
        MathAssert.Near(expected, Rotation.Forward(Rotation.Euler(pitch, yaw, 0)));
    }

    /// <summary>
    /// Negative and large angles wrap, so -30 reads as 330 and 370 as 10. Straight down, roll works
    /// against yaw: 30 - 20 gives 10. Straight up they add: 30 + 20 gives 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-30, -45, -60, 330, 315, 300)]
    [InlineData(10, 370, 0, 10, 10, 0)]
    [InlineData(89, 200, 10, 89, 200, 10)]
    [InlineData(120, 0, 0, 60, 180, 180)]      // past vertical reads back as the equivalent under it
    [InlineData(90, 30, 0, 90, 30, 0)]         // straight down: yaw and roll share an axis...
    [InlineData(90, 30, 20, 90, 10, 0)]        // ...so roll reads 0 and yaw takes the turn
    [InlineData(-90, 30, 20, 270, 50, 0)]
    public void ToEuler_reads_back_angles_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        Vector3 euler = Rotation.ToEuler(q);

        foreach (float component in new[] { euler.X, euler.Y, euler.Z })
            Assert.InRange(component, 0f, 359.99999f);
        MathAssert.SameAngle(ex, euler.X);
        MathAssert.SameAngle(ey, euler.Y);
        MathAssert.SameAngle(ez, euler.Z);
        // Rebuilding from the angles checks them as a set, whichever equivalent triple was chosen.
        MathAssert.SameRotation(q, Rotation.Euler(euler));
    }

    [Theory]
    [InlineData(89.99f, 30, 20)]
    [InlineData(89.9999f, 123, -45)]
    [InlineData(-89.995f, 10, 170)]
    [InlineData(45, 725, -400)]
    public void ToEuler_gives_the_same_rotation_next_to_vertical(float x, float y, float z)
    {
        // Close to vertical, yaw and roll turn about nearly the same axis, so small rounding can
        // move a large amount from one to the other. Only the rebuilt rotation is compared, with a
        // wider tolerance.
        Quaternion q = Rotation.Euler(x, y, z);
        MathAssert.SameRotation(q, Rotation.Euler(Rotation.ToEuler(q)), 0.01f);
    }

    /// <summary>
    /// The default quaternion has W = 0, so it is not the identity and has no length to normalize
    /// by.
    /// </summary>
    [Fact]
    public void ToEuler_of_a_zero_quaternion_is_zero() =>
        Assert.Equal(Vector3.Zero, Rotation.ToEuler(default));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 90)]
    [InlineData(30, 45)]
    [InlineData(-80, 200)]
    [InlineData(89, 300)]
    public void LookRotation_of_Forward_round_trips_without_roll(float pitch, float yaw)
    {
        // Roll stays 0 because a direction carries no roll, so LookRotation could not give one
        // back.
        Quaternion q = Rotation.Euler(pitch, yaw, 0);
        MathAssert.SameRotation(q, Rotation.LookRotation(Rotation.Forward(q)));
    }

    /// <summary>
    /// The second row is short but not zero: a length of 1e-6 also counts as having no direction.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1e-6f, 0, 0)]
    public void LookRotation_of_a_zero_direction_is_identity(float x, float y, float z) =>
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(new Vector3(x, y, z)));

    [Fact]
    public void LookRotation_keeps_up_on_the_up_side()
    {
        Quaternion q = Rotation.LookRotation(new Vector3(1, -1, 0), Vector3.UnitY);
        MathAssert.Near(Vector3.Normalize(new Vector3(1, -1, 0)), Rotation.Forward(q));
        MathAssert.Near(-Vector3.UnitZ, Rotation.Right(q));   // left-handed: right of +X is -Z
        // Forward slopes down by 45 degrees, so up should lean with it to a Y of about 0.707. A
        // negative Y would mean the result is upside down.
        Assert.True(Rotation.Up(q).Y > 0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void LookRotation_along_up_still_faces_forward(float sign)
    {
        // With forward parallel to up, their cross product is zero and gives no right axis. The
        // roll is then a free choice, so only forward is checked.
        Vector3 forward = sign * Vector3.UnitY;
        MathAssert.Near(forward, Rotation.Forward(Rotation.LookRotation(forward, Vector3.UnitY)));
    }

    public static TheoryData<Vector3, Vector3> DirectionPairs => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new(1, 2, 3), new(-3, 0.5f, 2) },
        { Vector3.UnitZ, Vector3.UnitZ * 5 },
        { Vector3.UnitZ, -Vector3.UnitZ },        // opposite: any half turn will do
        { Vector3.UnitX, new(-2, 0, 0) },
    };

    /// <summary>
    /// Both sides are normalized because a rotation keeps length, while some pairs differ in
    /// length, such as +Z and +Z * 5.
    /// </summary>
    [Theory, MemberData(nameof(DirectionPairs))]
    public void FromToRotation_takes_from_onto_to(Vector3 from, Vector3 to) =>
        MathAssert.Near(Vector3.Normalize(to), Rotation.Rotate(Rotation.FromToRotation(from, to), Vector3.Normalize(from)));

    /// <summary>
    /// The cosine of half this angle differs from 1 by about 4e-9, which a float cannot hold, so an
    /// arccosine of the dot product would give 0.
    /// </summary>
    [Fact]
    public void Angle_is_precise_for_small_turns() =>
        Assert.Equal(0.01f, Rotation.Angle(Quaternion.Identity, Rotation.Euler(0, 0.01f, 0)), 1e-5f);

    [Theory]
    [InlineData(30, 30)]
    [InlineData(100, 90)]     // never past the target
    [InlineData(90, 90)]
    public void RotateTowards_turns_by_at_most_the_step(float step, float expectedAngle)
    {
        Quaternion target = Rotation.Euler(0, 90, 0);
        Quaternion turned = Rotation.RotateTowards(Quaternion.Identity, target, step);
        Assert.Equal(expectedAngle, Rotation.Angle(Quaternion.Identity, turned), 1e-3f);
        // The turn made and the turn left must add up to 90, which also shows that it went the
        // right way.
        Assert.Equal(90 - expectedAngle, Rotation.Angle(turned, target), 1e-3f);
    }

    [Fact]
    public void Slerp_clamps_t_and_SlerpUnclamped_does_not()
    {
        Quaternion a = Quaternion.Identity, b = Rotation.Euler(0, 60, 0);
        // With 60 degrees between a and b, t = 2 is held at b, while the unclamped version carries
        // on to 120.
        MathAssert.SameRotation(b, Rotation.Slerp(a, b, 2f));
        MathAssert.SameRotation(a, Rotation.Slerp(a, b, -1f));
        MathAssert.SameRotation(Rotation.Euler(0, 120, 0), Rotation.SlerpUnclamped(a, b, 2f));
    }

    [Fact]
    public void Slerp_takes_the_short_way_for_a_negated_quaternion()
    {
        // -b is the same rotation as b but lies on the far side of the quaternion sphere. Halfway
        // must be yaw 30; blending without flipping the sign would give yaw 210.
        Quaternion a = Rotation.Euler(0, 10, 0), b = Rotation.Euler(0, 50, 0);
        MathAssert.SameRotation(Rotation.Euler(0, 30, 0), Rotation.Slerp(a, -b, 0.5f));
    }
}
