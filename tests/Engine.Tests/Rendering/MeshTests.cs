/*
 * Checks the Mesh rules on winding, versions and matching array sizes. Normals follow from the
 * order of a triangle's corners, so two tests fix which order faces up or towards the camera. The
 * others check that each change raises the version, and that assigning arrays which don't fit
 * together throws.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests;

public sealed class MeshTests
{
    [Fact]
    public void A_fan_swept_by_increasing_yaw_faces_up_after_recalculating_normals()
    {
        // The shape of a view cone: the origin, then points at yaw 0, 30, 60 and 90 degrees.
        var points = new List<Vector3> { Vector3.Zero };
        // Yaw 0 points along +Z and yaw 90 along +X, so the rim runs clockwise seen from above.
        for (int yaw = 0; yaw <= 90; yaw += 30)
            points.Add(new Vector3(MathF.Sin(yaw * Mathx.Deg2Rad), 0, MathF.Cos(yaw * Mathx.Deg2Rad)) * 5);
        // Four rim points make three triangles around vertex 0. For the first, the cross product
        // of its edges (0, 0, 5) and (2.5, 0, 4.33) has Y = 12.5, so it points up.
        var mesh = new Mesh("View Mesh") { Vertices = points.ToArray(), Triangles = [0, 1, 2, 0, 2, 3, 0, 3, 4] };

        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f, n.ToString()));
    }

    [Fact]
    public void A_clockwise_triangle_seen_from_the_camera_faces_the_camera()
    {
        // The default camera looks along +Z, so its front faces point to -Z.
        var mesh = new Mesh { Vertices = [new(0, 1, 0), new(1, -1, 0), new(-1, -1, 0)], Triangles = [0, 1, 2] };

        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Every_change_bumps_the_version_so_the_renderer_uploads_again()
    {
        var mesh = new Mesh();
        int v0 = mesh.Version;
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        int v1 = mesh.Version;
        mesh.Triangles = [0, 1, 2];
        int v2 = mesh.Version;
        mesh.RecalculateNormals();
        int v3 = mesh.Version;
        mesh.Clear();

        // The comparisons are strict, so a change that leaves the version alone fails, Clear
        // included.
        Assert.True(v0 < v1 && v1 < v2 && v2 < v3 && v3 < mesh.Version);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.TriangleCount);
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2. The message gives the position in the
    /// array first, then the bad value.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "not a multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "triangle index 2 is 3")]
    [InlineData(new[] { 0, -1, 2 }, "triangle index 1 is -1")]
    public void Bad_triangles_are_refused_naming_the_mesh_and_the_problem(int[] triangles, string problem)
    {
        var mesh = new Mesh("Cone") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };

        var error = Assert.Throws<ArgumentException>(() => mesh.Triangles = triangles);

        Assert.Contains("\"Cone\"", error.Message);
        Assert.Contains(problem, error.Message);
        // The refused array isn't stored.
        Assert.Equal(0, mesh.TriangleCount);
    }

    [Fact]
    public void Shrinking_vertices_under_the_triangles_is_refused_and_per_vertex_data_of_another_count_is_dropped()
    {
        var mesh = new Mesh("M") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], Triangles = [0, 1, 3] };
        mesh.RecalculateNormals();

        // Triangle index 3 needs at least four vertices, so two are refused.
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero, Vector3.UnitX]);

        // Growing to five keeps the triangles valid, but the four normals no longer match and are
        // dropped. Colours are stricter: one for five vertices throws.
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One];
        Assert.Empty(mesh.Normals);
        Assert.Throws<ArgumentException>(() => mesh.Colors = [Color.Red]);
    }
}
