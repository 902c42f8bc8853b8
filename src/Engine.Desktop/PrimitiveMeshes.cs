using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU meshes of the primitive shapes, made once. raylib's generators make right-handed,
/// counter-clockwise meshes: their local transform mirrors Z first (see <see cref="ZMirror"/>),
/// then fits them to the engine's sizes.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    readonly Dictionary<PrimitiveType, GpuMesh> _meshes = [];
    readonly Dictionary<PrimitiveType, ShapeGeometry> _geometry = [];
    readonly Dictionary<PrimitiveType, ShapeGeometry> _coarse = [];
    readonly List<Raylib_cs.Mesh> _owned = [];

    public PrimitiveMeshes()
    {
        var mirror = ZMirror.Mirror;
        Add(PrimitiveType.Cube, Raylib.GenMeshCube(1, 1, 1), mirror);
        Add(PrimitiveType.Sphere, Raylib.GenMeshSphere(0.5f, 12, 16), mirror);
        // Generated standing on y = 0; the engine's cylinder is centred and two units tall.
        Add(PrimitiveType.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 16), mirror * Matrix4x4.CreateTranslation(0, -1, 0));
        Add(PrimitiveType.Plane, Raylib.GenMeshPlane(10, 10, 1, 1), mirror);
        // A plane faces +Y; the quad faces -Z, toward a camera that looks along +Z.
        Add(PrimitiveType.Quad, Raylib.GenMeshPlane(1, 1, 1, 1), mirror * Matrix4x4.CreateRotationX(-MathF.PI / 2));
        var capsule = CapsuleMesh.Build(slices: 16, capRings: 5);
        Add(PrimitiveType.Capsule, MeshUpload.Upload(capsule), Matrix4x4.Identity, ShapeGeometry.FromMesh(capsule));

        // Coarse versions of the curved shapes for when they cover few pixels.
        foreach (var type in _geometry.Keys) _coarse[type] = _geometry[type];
        _coarse[PrimitiveType.Sphere] = Coarse(Raylib.GenMeshSphere(0.5f, 6, 8), mirror);
        _coarse[PrimitiveType.Cylinder] = Coarse(Raylib.GenMeshCylinder(0.5f, 2f, 8), mirror * Matrix4x4.CreateTranslation(0, -1, 0));
        _coarse[PrimitiveType.Capsule] = ShapeGeometry.FromMesh(CapsuleMesh.Build(slices: 8, capRings: 2));
    }

    static ShapeGeometry Coarse(Raylib_cs.Mesh mesh, Matrix4x4 local)
    {
        var geometry = ShapeGeometry.FromRaylib(mesh, local);
        Raylib.UnloadMesh(mesh);
        return geometry;
    }

    /// <summary>The shape with fewer triangles, for shapes far away or small on screen.</summary>
    public ShapeGeometry CoarseGeometry(PrimitiveType type) => _coarse[type];

    public GpuMesh this[PrimitiveType type] => _meshes[type];

    /// <summary>The shape's triangles in the engine's convention, for batching.</summary>
    public ShapeGeometry Geometry(PrimitiveType type) => _geometry[type];

    void Add(PrimitiveType type, Raylib_cs.Mesh mesh, Matrix4x4 local, ShapeGeometry? geometry = null)
    {
        _owned.Add(mesh);
        _meshes[type] = new GpuMesh(mesh, local);
        _geometry[type] = geometry ?? ShapeGeometry.FromRaylib(mesh, local);
    }

    public void Dispose()
    {
        foreach (var mesh in _owned) Raylib.UnloadMesh(mesh);
        _owned.Clear();
        _meshes.Clear();
    }
}
