/*
 * Checks the camera's conversions between world and screen, and how Camera.Main is chosen. The
 * conversions run over a set of poses, perspective and orthographic, on a screen held at 1280 by
 * 720, so expected pixels can be written as plain numbers. MakeCamera adds a posed camera to the
 * shared TestWorld, and AssertNear compares points by distance.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests;

public sealed class CameraTests : IDisposable
{
    readonly TestWorld _t = new();
    readonly ScreenSize _screen = new(1280, 720);

    public void Dispose()
    {
        // Released in the reverse order of creation, the screen size before the world.
        _screen.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Position, Euler angles in degrees, field of view, orthographic. The pose looking straight
    /// down, with pitch 90, is the one where yaw and roll can't be told apart.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool> Poses => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), 60f, false },
        { new Vector3(3, 10, -8), new Vector3(40, 0, 0), 60f, false },
        { new Vector3(-5, 2, 7), new Vector3(15, 135, 0), 45f, false },
        { new Vector3(1, 1, 1), new Vector3(-20, 270, 10), 90f, false },
        { new Vector3(0, 20, 0), new Vector3(90, 0, 0), 60f, true },
        { new Vector3(4, 5, 6), new Vector3(30, 200, 0), 60f, true },
    };

    Camera MakeCamera(Vector3 position, Vector3 euler, float fov, bool orthographic)
    {
        var camera = _t.Add<Camera>("Camera");
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.fieldOfView = fov;
        camera.orthographic = orthographic;
        camera.orthographicSize = 6;
        return camera;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_ray_through_the_screen_centre_is_the_camera_forward(Vector3 position, Vector3 euler, float fov, bool orthographic)
    {
        var camera = MakeCamera(position, euler, fov, orthographic);

        // The centre of the screen, half of 1280 by 720.
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));

        AssertNear(camera.Transform.Forward, ray.Direction);
        // The ray starts on the near plane, not at the camera's position.
        AssertNear(position + camera.Transform.Forward * camera.nearClipPlane, ray.Origin);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_returns_the_point_and_the_screen_ray_passes_through_it(Vector3 position, Vector3 euler, float fov, bool orthographic)
    {
        var camera = MakeCamera(position, euler, fov, orthographic);
        // A point off the axis in both directions, so that a swapped or mirrored axis shows.
        var world = position + camera.Transform.Forward * 12 + camera.Transform.Right * 2.5f - camera.Transform.Up * 1.5f;

        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The point on the ray's line nearest to the world point. The dot product gives the
        // distance along the ray only when the direction has length 1.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);

        // Screen Z is the depth along the camera's forward, 12, not the distance to the point,
        // which is about 12.35.
        Assert.Equal(12, screen.Z, 3);
        AssertNear(world, back);
        AssertNear(world, closest);
    }

    [Fact]
    public void Points_project_with_the_bottom_left_origin_and_the_frustum_edges_on_the_screen_edges()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, 60f, false);
        // The field of view is vertical: half of 60 degrees at depth 10 gives 10 * tan 30 = 5.77,
        // and the aspect ratio widens that to 10.26.
        float halfHeight = 10 * MathF.Tan(30 * Mathx.Deg2Rad);
        float halfWidth = halfHeight * 1280f / 720f;

        var topRight = camera.WorldToScreenPoint(new Vector3(halfWidth, halfHeight, 10));
        var rightOfCentre = camera.WorldToScreenPoint(new Vector3(1, 0, 10));

        Assert.Equal(1280, topRight.X, 2);
        // The top edge maps to Y = 720, so screen Y grows upwards.
        Assert.Equal(720, topRight.Y, 2);
        Assert.True(rightOfCentre.X > 640, "+X is to the right on screen");
        var behind = camera.WorldToScreenPoint(new Vector3(0, 0, -5));
        Assert.True(behind.Z < 0, "a point behind the camera has a negative depth");
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_else_the_first_camera()
    {
        Assert.Null(Camera.Main);
        var plain = _t.Add<Camera>("Plain");
        Assert.Same(plain, Camera.Main);

        var tagged = _t.Create("Tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        // The tag wins over creation order, since the plain camera was added first.
        Assert.Same(main, Camera.Main);

        main.Enabled = false;
        Assert.Same(plain, Camera.Main);
        main.Enabled = true;
        // A camera drops out when its object is inactive, just as when the component is disabled.
        tagged.SetActive(false);
        Assert.Same(plain, Camera.Main);

        SceneObject.Destroy(plain.SceneObject);
        _t.Step();
        // The step comes after Destroy and before this check. The tagged camera still exists, but
        // its object is inactive, so there is nothing to return.
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// A NaN coordinate fails too, because comparing NaN with the tolerance gives false.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
