using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// A shape's triangles on the CPU in the engine's left-handed world, wound counter-clockwise
/// on screen as the GPU expects (see <see cref="ZMirror"/>), ready to be moved into a batch.
/// </summary>
internal sealed class ShapeGeometry(Vector3[] positions, Vector3[] normals, int[] indices)
{
    public Vector3[] Positions { get; } = positions;
    public Vector3[] Normals { get; } = normals;
    public int[] Indices { get; } = indices;

    /// <summary>Reads a raylib mesh's CPU copy and moves it into the engine's convention with <paramref name="local"/>.</summary>
    public static unsafe ShapeGeometry FromRaylib(RlMesh mesh, Matrix4x4 local)
    {
        var positions = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount).ToArray();
        var normals = new ReadOnlySpan<Vector3>(mesh.Normals, mesh.VertexCount).ToArray();
        int[] indices;
        if (mesh.Indices != null)
        {
            var source = new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3);
            indices = new int[source.Length];
            for (int i = 0; i < source.Length; i++) indices[i] = source[i];
        }
        else
        {
            indices = Enumerable.Range(0, mesh.VertexCount).ToArray();
        }
        Matrix4x4.Invert(local, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = Vector3.Transform(positions[i], local);
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix));
        }
        return Welded(positions, normals, indices);
    }

    /// <summary>
    /// Merges corners that share a position and a normal. raylib's curved shapes come as plain
    /// triangle lists with every corner repeated; indexed, each is shaded once.
    /// </summary>
    static ShapeGeometry Welded(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        var seen = new Dictionary<(int, int, int, int, int, int), int>();
        var outPositions = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var remap = new int[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var key = (Q(positions[i].X), Q(positions[i].Y), Q(positions[i].Z), Q(normals[i].X), Q(normals[i].Y), Q(normals[i].Z));
            if (!seen.TryGetValue(key, out int index))
            {
                index = outPositions.Count;
                seen[key] = index;
                outPositions.Add(positions[i]);
                outNormals.Add(normals[i]);
            }
            remap[i] = index;
        }
        var outIndices = new int[indices.Length];
        for (int i = 0; i < indices.Length; i++) outIndices[i] = remap[indices[i]];
        return new ShapeGeometry(outPositions.ToArray(), outNormals.ToArray(), outIndices);

        static int Q(float v) => (int)MathF.Round(v * 10000f);
    }

    /// <summary>An engine mesh (clockwise front faces), each triangle turned around for the GPU.</summary>
    public static ShapeGeometry FromMesh(Engine.Rendering.Mesh mesh) =>
        new(mesh.Vertices, mesh.Normals, MeshUpload.CounterClockwise(mesh.TriangleData));
}
