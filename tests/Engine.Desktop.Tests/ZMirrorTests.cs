/*
 * Checks the matrices, triangle order and capsule mesh that the renderer hands to the GPU, using
 * arithmetic alone. The camera tests multiply ZMirror.View by ZMirror.Projection, push world
 * points through Ndc and compare the result with the camera's own answer or with the sign of a
 * projected triangle's area. SignedArea is the shared test of winding: positive means
 * counter-clockwise with Y up. The capsule test needs no camera and works on the mesh's own
 * vertices.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Desktop.Tests;

/// <summary>
/// The hand-over from the engine's left-handed world to the GPU, checked without a window:
/// where points land and which way triangles wind once projected.
/// </summary>
public sealed class ZMirrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own world
    /// and Dispose ends it.
    /// </summary>
    readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic)
    {
        var camera = _t.Add<Camera>("Camera");
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        camera.orthographic = orthographic;
        // There is no window to take a shape from, so the aspect ratio is set by hand.
        camera.Aspect = 16f / 9f;
        return camera;
    }

    /// <summary>
    /// The poses go from no rotation, through a downward tilt and a turn past 180 degrees, to an
    /// orthographic camera with roll, so a sign error that cancels out in one pose can show in
    /// another.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, false },
        { new Vector3(0, 5, -10), new Vector3(20, 0, 0), false },
        { new Vector3(3, 2, 8), new Vector3(10, 210, 0), false },
        { new Vector3(-4, 12, 1), new Vector3(70, 45, 5), true },
    };

    /// <summary>
    /// Vectors are rows here, so the view matrix must stand on the left of the product to be
    /// applied first. The division by W gives the perspective; the point must not lie in the
    /// camera's own plane, where W is 0 for a perspective view.
    /// </summary>
    static Vector3 Ndc(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_gpu_matrices_put_points_where_the_camera_says_they_are(Vector3 position, Vector3 euler, bool orthographic)
    {
        var camera = MakeCamera(position, euler, orthographic);
        var viewProjection = ZMirror.View(camera) * ZMirror.Projection(camera);
        // The last two points lie off the axis, one to the right and one below, so a flipped X or
        // Y would be caught; a point straight ahead lands in the centre either way.
        var points = new[] { camera.Transform.Forward * 10, camera.Transform.Forward * 5 + camera.Transform.Right * 2, camera.Transform.Forward * 30 - camera.Transform.Up * 4 };

        foreach (var offset in points)
        {
            var world = position + offset;
            var ndc = Ndc(world, viewProjection);
            var viewport = camera.WorldToViewportPoint(world);
            // Clip space runs from -1 to 1 and the viewport from 0 to 1, hence the half scale and
            // half shift: -1 gives 0, 0 gives 0.5 and 1 gives 1.
            Assert.Equal(viewport.X, ndc.X * 0.5f + 0.5f, 3);
            Assert.Equal(viewport.Y, ndc.Y * 0.5f + 0.5f, 3);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void An_engine_front_face_reaches_the_gpu_counter_clockwise(Vector3 position, Vector3 euler, bool orthographic)
    {
        var camera = MakeCamera(position, euler, orthographic);
        var viewProjection = ZMirror.View(camera) * ZMirror.Projection(camera);
        // A triangle in front of the camera, wound so that its normal faces the camera: an engine front face.
        var centre = position + camera.Transform.Forward * 8;
        // Seen from the camera these run top, bottom right, bottom left, which is clockwise.
        var corners = new[] { centre + camera.Transform.Up, centre + camera.Transform.Right - camera.Transform.Up, centre - camera.Transform.Right - camera.Transform.Up };
        var mesh = new Mesh { Vertices = corners, Triangles = [0, 1, 2] };
        mesh.RecalculateNormals();
        Assert.True(Vector3.Dot(mesh.Normals[0], -camera.Transform.Forward) > 0.99f, "the triangle is a front face by the engine's rule");

        var gpu = MeshUpload.CounterClockwise(mesh.TriangleData);

        // The indices are looked up in the reordered list but the corners stay as they were, so
        // the sign depends on the new order together with the matrices.
        Assert.True(SignedArea(gpu.Select(i => Ndc(corners[i], viewProjection)).ToArray()) > 0, "counter-clockwise on screen, the GPU's front");
    }

    [Fact]
    public void A_right_handed_mesh_mirrored_in_its_local_space_keeps_facing_out()
    {
        var camera = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, false);
        var viewProjection = ZMirror.View(camera) * ZMirror.Projection(camera);
        // The +Z face of a right-handed cube, counter-clockwise seen from +Z; mirrored it faces -Z, toward this camera.
        var face = new[] { new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f) }
            .Select(v => Vector3.Transform(v, ZMirror.Mirror)).ToArray();

        Assert.True(SignedArea(face.Select(v => Ndc(v, viewProjection)).ToArray()) > 0);
    }

    [Fact]
    public void The_capsule_is_built_with_outward_front_faces_and_normals()
    {
        var capsule = CapsuleMesh.Build();
        var v = capsule.Vertices;
        var t = capsule.Triangles;

        int faces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The engine's rule for a clockwise front face: this cross product points out of it.
            var normal = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (normal.LengthSquared() < 1e-10f) continue;   // the slivers at the poles
            // The capsule is convex and centred on the origin, so an outward normal makes a
            // positive dot product with the triangle's centre.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3;
            Assert.True(Vector3.Dot(normal, centroid) > 0, $"triangle {i / 3} faces inward");
            faces++;
        }
        // Over nine tenths of the triangles must have been checked, so skipping slivers cannot
        // leave the loop with little to prove.
        Assert.True(faces > t.Length / 3 * 0.9);
        Assert.All(v.Zip(capsule.Normals), p => Assert.True(Vector3.Dot(p.First, p.Second) > 0, "normals point away from the centre"));
        Assert.Equal(2f, v.Max(p => p.Y) - v.Min(p => p.Y), 3);
    }

    /// <summary>
    /// Gives twice the area, ignoring Z. For (0, 1), (1, -1), (-1, -1) it is 1 * -2 - (-1 * -2) =
    /// -4, clockwise; swapping the last two points gives +4.
    /// </summary>
    static float SignedArea(Vector3[] p) => (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);
}
