using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// A mesh on the GPU and the local transform that puts it into the engine's shape convention:
/// <see cref="Local"/> is applied before the object's matrix. Built meshes are drawn
/// <see cref="TwoSided"/>, as code often makes flat ones (a view cone) seen from either side.
/// </summary>
internal readonly record struct GpuMesh(RlMesh Mesh, Matrix4x4 Local, bool TwoSided = false);
