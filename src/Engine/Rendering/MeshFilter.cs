namespace Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws; code that builds meshes hands them over here.</summary>
[SceneComponent]
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}
