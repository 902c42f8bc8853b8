using Engine.Rendering;

namespace Engine.UI;

/// <summary>A texture stretched over the rectangle and tinted, or a plain colour when there is none.</summary>
[SceneComponent]
public sealed class UiImage : UiElement
{
    public Color color = Color.White;
    public Texture2D? texture;

    protected internal override void Draw(UiDrawList list, Rect rect, float scale, UiSystem ui)
    {
        if (Live.Exists(texture)) list.Image(rect, texture!, color);
        else list.Fill(rect, color);
    }
}
