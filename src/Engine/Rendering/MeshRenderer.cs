namespace Engine.Rendering;

/// <summary>
/// Draws a shape with a flat material colour, lit by the scene's lights. The shape is the
/// <see cref="MeshFilter"/>'s mesh on the same object when there is one, else <see cref="mesh"/>,
/// else <see cref="primitive"/>. Switch it off with <see cref="Component.Enabled"/>.
/// </summary>
[SceneComponent]
public sealed class MeshRenderer : Component
{
    public PrimitiveType primitive = PrimitiveType.Cube;

    /// <summary>A built mesh to draw instead of the primitive.</summary>
    public Mesh? mesh;

    /// <summary>The material colour; alpha below 1 draws it see-through.</summary>
    public Color color = new(0.8f, 0.8f, 0.8f);

    /// <summary>The mesh that will be drawn, or null when the primitive is.</summary>
    public Mesh? ResolveMesh()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is not null && Live.Exists(filter.mesh)) return filter.mesh;
        return Live.OrNull(mesh);
    }
}
