namespace Engine.Rendering;

/// <summary>A text label in the world, at the object's position, always turned to face the camera.</summary>
[SceneComponent]
public sealed class TextMesh : Component
{
    public string text = "";
    public Color color = Color.White;

    /// <summary>Height of a line of text in world units.</summary>
    public float size = 0.5f;
}
