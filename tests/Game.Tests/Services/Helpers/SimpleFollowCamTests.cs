/*
 * Checks where SimpleFollowCam puts its object after the target moves, with and without smoothing
 * and with a perspective, orthographic or missing camera. The offset to the target is taken when
 * the component is enabled, so the order of enabling and assigning matters. Follow assigns the
 * target first and keeps an offset; the tests that build their own scene assign it afterwards and
 * have none.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;

namespace Game.Tests.Services.Helpers;

public class SimpleFollowCamTests
{
    static readonly Vector3 CameraStart = new(0, 5, -10);
    static readonly Vector3 TargetStart = new(1, 0, 2);
    static readonly Vector3 TargetMoved = new(4, 0, 6);

    /// <summary>A camera following a target that moves once; the camera's position after two seconds.</summary>
    static Vector3 Follow(float smoothing, bool withCamera, bool orthographic, bool turnPerspective = false)
    {
        using var t = new TestWorld();
        var target = t.Create("Target");
        target.Transform.Position = TargetStart;
        var obj = t.Create("Camera");
        obj.Transform.Position = CameraStart;
        obj.Transform.LookAt(TargetStart);
        if (withCamera) obj.AddComponent<Camera>().orthographic = orthographic;
        // Inactive while the component is added and filled in, so that on being enabled below it
        // finds the target and measures the offset from both start positions.
        obj.SetActive(false);
        var follow = obj.AddComponent<SimpleFollowCam>();
        follow.targetTransform = target.Transform;
        follow.smoothingTime = smoothing;
        obj.SetActive(true);
        // Changed only after enabling, because the pull-back depends on the projection the
        // component saw at that moment.
        if (turnPerspective) obj.GetComponent<Camera>()!.orthographic = false;

        t.Step();
        target.Transform.Position = TargetMoved;
        // Two seconds let the smoothed rows settle to within the 0.001 that the tests allow.
        t.Advance(2f);
        return obj.Transform.Position;
    }

    [Theory]
    [InlineData(0.1f, true, false)]     // perspective: the pull-back factor stays 0
    [InlineData(0.1f, false, false)]    // no camera at all
    [InlineData(0.1f, true, true)]      // orthographic: never pulled back
    [InlineData(0f, true, false)]       // no smoothing
    [InlineData(0.001f, true, false)]
    public void TheCameraKeepsItsOffsetFromTheTarget(float smoothing, bool withCamera, bool orthographic)
    {
        // The offset is (0, 5, -10) - (1, 0, 2) = (-1, 5, -12), so the camera should end at (3, 5,
        // -6).
        var expected = TargetMoved + (CameraStart - TargetStart);
        Assert.True(Vector3.Distance(expected, Follow(smoothing, withCamera, orthographic)) < 1e-3f);
    }

    [Fact]
    public void WithoutSmoothingTheCameraSnapsInOneFrame()
    {
        using var t = new TestWorld();
        var target = t.Create("Target");
        var follow = t.Create("Camera").AddComponent<SimpleFollowCam>();
        t.Step();
        follow.smoothingTime = 0f;
        follow.targetTransform = target.Transform;   // assigned after enabling: the offset stays zero
        target.Transform.Position = TargetMoved;
        t.Step();
        Assert.Equal(TargetMoved, follow.Transform.Position);
    }

    [Fact]
    public void SmoothingLagsBehindAMovingTarget()
    {
        using var t = new TestWorld();
        var target = t.Create("Target");
        var follow = t.Create("Camera").AddComponent<SimpleFollowCam>();
        follow.targetTransform = target.Transform;
        t.Step();
        target.Transform.Position = TargetMoved;
        t.Step();
        float afterOneFrame = Vector3.Distance(TargetMoved, follow.Transform.Position);
        // The camera starts at the origin, about 7.21 from the moved target. The upper bound asks
        // for some movement in this frame, the lower one for not having arrived yet.
        Assert.InRange(afterOneFrame, 0.5f, TargetMoved.Length() - 0.01f);
    }

    [Fact]
    public void ACameraOrthographicWhenEnabledThenPerspectivePullsBackHalfTheOffset()
    {
        var pulled = Follow(0f, withCamera: true, orthographic: true, turnPerspective: true);
        var forward = Vector3.Normalize(TargetStart - CameraStart);
        // The pull-back is 5 units against the line of sight, which takes (3, 5, -6) to about
        // (2.62, 6.92, -10.60).
        var expected = TargetMoved + (CameraStart - TargetStart) - forward * (0.5f * 10f);
        Assert.True(Vector3.Distance(expected, pulled) < 1e-3f, $"{pulled} is not {expected}");
    }
}
