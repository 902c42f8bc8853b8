namespace Engine.Rendering;

/// <summary>
/// How the renderer draws a character (an object with an animator and no mesh renderer):
/// the body colour and the standing height, feet at the object's position.
/// </summary>
[SceneComponent]
public sealed class CharacterVisual : Component
{
    public Color bodyColor = new(0.25f, 0.45f, 0.8f);

    /// <summary>Standing height in world units.</summary>
    public float height = 1.8f;
}
