namespace Engine.UI;

/// <summary>A filled rectangle: a backdrop for other elements.</summary>
[SceneComponent]
public sealed class UiPanel : UiElement
{
    public Color color = new(0.1f, 0.1f, 0.12f, 0.8f);

    protected internal override void Draw(UiDrawList list, Rect rect, float scale, UiSystem ui) => list.Fill(rect, color);
}
