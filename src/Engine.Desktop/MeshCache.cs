using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Built meshes on the GPU, uploaded when first drawn and again whenever their version moves;
/// meshes that are destroyed or no longer drawn are released.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int LastFrame;
        public bool Empty;
    }

    readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU mesh for this frame, or null when the mesh has no triangles.</summary>
    public GpuMesh? Get(Mesh mesh, int frame)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = -1 };
            _entries[mesh] = entry;
        }
        entry.LastFrame = frame;
        if (entry.Version != mesh.Version)
        {
            if (entry.Version >= 0 && !entry.Empty) Raylib.UnloadMesh(entry.Gpu);
            entry.Version = mesh.Version;
            entry.Empty = mesh.TriangleCount == 0;
            if (!entry.Empty) entry.Gpu = MeshUpload.Upload(mesh);
        }
        return entry.Empty ? null : new GpuMesh(entry.Gpu, System.Numerics.Matrix4x4.Identity, TwoSided: true);
    }

    /// <summary>Releases meshes that were destroyed or not drawn for a while.</summary>
    public void Trim(int frame, int unusedFrames = 120)
    {
        foreach (var (mesh, entry) in _entries.ToArray())
        {
            if (!mesh.IsDestroyed && frame - entry.LastFrame < unusedFrames) continue;
            if (!entry.Empty && entry.Version >= 0) Raylib.UnloadMesh(entry.Gpu);
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            if (!entry.Empty && entry.Version >= 0) Raylib.UnloadMesh(entry.Gpu);
        _entries.Clear();
    }
}
