using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Opaque primitives gathered into a few large meshes each frame: every shape's vertices are
/// moved into world space on the CPU, with its colour in the vertex colours, and the lot is
/// drawn in a handful of draw calls. A software rasteriser pays dearly per draw call, far
/// less per vertex. Chunks hold up to 65 535 vertices, raylib's index limit.
/// </summary>
internal sealed class SolidBatch : IDisposable
{
    const int ChunkVertices = ushort.MaxValue;
    const int ChunkIndices = ChunkVertices * 3;

    sealed class Chunk
    {
        public RlMesh Gpu;
        public readonly Vector3[] Positions = new Vector3[ChunkVertices];
        public readonly Vector3[] Normals = new Vector3[ChunkVertices];
        public readonly RlColor[] Colors = new RlColor[ChunkVertices];
        public readonly ushort[] Indices = new ushort[ChunkIndices];
        public int VertexCount, IndexCount;
    }

    readonly List<Chunk> _chunks = [];
    int _current;

    /// <summary>Vertices gathered this frame.</summary>
    public int VertexCount { get; private set; }

    public void Begin()
    {
        foreach (var c in _chunks) c.VertexCount = c.IndexCount = 0;
        _pending.Clear();
        _current = 0;
        VertexCount = 0;
    }

    /// <summary>
    /// Queues a shape; <paramref name="depth"/> (its distance from the eye) orders the batch front
    /// to back, so hidden pixels fail the depth test before they are shaded.
    /// </summary>
    public void Add(ShapeGeometry shape, Matrix4x4 model, Color color, float depth)
    {
        if (shape.Positions.Length > ChunkVertices || shape.Indices.Length > ChunkIndices) return;
        _pending.Add(new Pending(shape, model, Desktop.Colors.ToRaylib(color), depth));
    }

    readonly record struct Pending(ShapeGeometry Shape, Matrix4x4 Model, RlColor Color, float Depth)
    {
        public Chunk Chunk { get; init; } = null!;
        public int Vertex { get; init; }
        public int Index { get; init; }
    }

    readonly List<Pending> _pending = [];

    /// <summary>Sorts the queue front to back and gives each shape its range in a chunk.</summary>
    void Reserve()
    {
        _pending.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            int vertices = p.Shape.Positions.Length, indices = p.Shape.Indices.Length;
            var chunk = ChunkWithRoom(vertices, indices);
            _pending[i] = p with { Chunk = chunk, Vertex = chunk.VertexCount, Index = chunk.IndexCount };
            chunk.VertexCount += vertices;
            chunk.IndexCount += indices;
            VertexCount += vertices;
        }
    }

    static void Fill(Pending p)
    {
        var shape = p.Shape;
        var chunk = p.Chunk;
        Matrix4x4.Invert(p.Model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var positions = shape.Positions;
        var normals = shape.Normals;
        for (int i = 0; i < positions.Length; i++)
        {
            chunk.Positions[p.Vertex + i] = Vector3.Transform(positions[i], p.Model);
            chunk.Normals[p.Vertex + i] = Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix));
            chunk.Colors[p.Vertex + i] = p.Color;
        }
        var indices = shape.Indices;
        // A mirrored model (negative scale) would turn the faces inside out: swap two corners back.
        bool flip = p.Model.GetDeterminant() < 0;
        int at = p.Index, start = p.Vertex;
        for (int i = 0; i < indices.Length; i += 3)
        {
            chunk.Indices[at + i] = (ushort)(start + indices[i]);
            chunk.Indices[at + i + 1] = (ushort)(start + indices[flip ? i + 2 : i + 1]);
            chunk.Indices[at + i + 2] = (ushort)(start + indices[flip ? i + 1 : i + 2]);
        }
    }

    Chunk ChunkWithRoom(int vertices, int indices)
    {
        while (true)
        {
            if (_current == _chunks.Count) _chunks.Add(NewChunk());
            var c = _chunks[_current];
            if (c.VertexCount + vertices <= ChunkVertices && c.IndexCount + indices <= ChunkIndices) return c;
            _current++;
        }
    }

    static unsafe Chunk NewChunk()
    {
        var chunk = new Chunk();
        var mesh = new RlMesh(ChunkVertices, ChunkIndices / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        Raylib.UploadMesh(ref mesh, true);
        chunk.Gpu = mesh;
        return chunk;
    }

    /// <summary>Uploads what was gathered and draws it with the material (lit, white, so vertex colours show).</summary>
    public unsafe int Draw(Material material)
    {
        int draws = 0;
        Reserve();
        // Each shape writes its own reserved range, so shapes can be filled side by side.
        if (_pending.Count > 64) Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(0, _pending.Count, 64), range =>
        {
            for (int i = range.Item1; i < range.Item2; i++) Fill(_pending[i]);
        });
        else foreach (var p in _pending) Fill(p);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
        foreach (var c in _chunks)
        {
            if (c.IndexCount == 0) continue;
            fixed (Vector3* p = c.Positions) Raylib.UpdateMeshBuffer(c.Gpu, RlMesh.VboIdIndexVertices, p, c.VertexCount * sizeof(Vector3), 0);
            fixed (Vector3* n = c.Normals) Raylib.UpdateMeshBuffer(c.Gpu, RlMesh.VboIdIndexNormals, n, c.VertexCount * sizeof(Vector3), 0);
            fixed (RlColor* col = c.Colors) Raylib.UpdateMeshBuffer(c.Gpu, RlMesh.VboIdIndexColors, col, c.VertexCount * sizeof(RlColor), 0);
            fixed (ushort* i = c.Indices) Raylib.UpdateMeshBuffer(c.Gpu, RlMesh.VboIdIndexIndices, i, c.IndexCount * sizeof(ushort), 0);
            var mesh = c.Gpu;
            mesh.TriangleCount = c.IndexCount / 3;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            draws++;
        }
        return draws;
    }

    public void Dispose()
    {
        foreach (var c in _chunks) Raylib.UnloadMesh(c.Gpu);
        _chunks.Clear();
    }
}
