using System.Numerics;
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>Copies an engine mesh into a raylib mesh on the GPU, its clockwise front faces turned counter-clockwise.</summary>
internal static class MeshUpload
{
    /// <summary>Uploads positions, normals (worked out per face when the mesh has none) and colours.</summary>
    public static unsafe RlMesh Upload(Mesh source)
    {
        var vertices = source.VertexData;
        var triangles = CounterClockwise(source.TriangleData);
        var normals = source.NormalData;
        var colors = source.ColorData;
        // Indices are 16-bit in raylib: a bigger mesh goes up as a plain triangle list.
        bool indexed = vertices.Length <= ushort.MaxValue;
        int count = indexed ? vertices.Length : triangles.Length;

        var mesh = new RlMesh(count, triangles.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        if (colors.Length > 0) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();

        var faceNormals = normals.Length == 0 ? FaceNormals(vertices, source.TriangleData) : null;
        var outVertices = mesh.VerticesAs<Vector3>();
        var outNormals = mesh.NormalsAs<Vector3>();
        var outColors = colors.Length > 0 ? mesh.ColorsAs<Raylib_cs.Color>() : default;

        if (indexed)
        {
            vertices.CopyTo(outVertices);
            if (normals.Length > 0) normals.CopyTo(outNormals);
            else faceNormals!.CopyTo(outNormals);
            for (int i = 0; i < colors.Length; i++) outColors[i] = Colors.ToRaylib(colors[i]);
            var indices = mesh.IndicesAs<ushort>();
            for (int i = 0; i < triangles.Length; i++) indices[i] = (ushort)triangles[i];
        }
        else
        {
            for (int i = 0; i < triangles.Length; i++)
            {
                int v = triangles[i];
                outVertices[i] = vertices[v];
                outNormals[i] = normals.Length > 0 ? normals[v] : faceNormals![v];
                if (colors.Length > 0) outColors[i] = Colors.ToRaylib(colors[v]);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The triangles with the last two corners of each swapped.</summary>
    public static int[] CounterClockwise(ReadOnlySpan<int> triangles)
    {
        var turned = triangles.ToArray();
        for (int i = 0; i + 2 < turned.Length; i += 3) (turned[i + 1], turned[i + 2]) = (turned[i + 2], turned[i + 1]);
        return turned;
    }

    /// <summary>Smooth normals from the faces, as <see cref="Mesh.RecalculateNormals"/> makes them, without changing the mesh.</summary>
    static Vector3[] FaceNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
