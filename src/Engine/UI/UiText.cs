namespace Engine.UI;

/// <summary>Text in the rectangle, broken into lines at its width when <see cref="wrap"/> is on.</summary>
[SceneComponent]
public sealed class UiText : UiElement
{
    public string text = "";

    /// <summary>Font size in reference pixels.</summary>
    public float fontSize = 24;

    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    public bool wrap = true;

    public override bool BlocksPointer => false;

    protected internal override void Draw(UiDrawList list, Rect rect, float scale, UiSystem ui)
    {
        float size = fontSize * scale;
        string shown = wrap ? string.Join('\n', TextMetrics.Wrap(text, size, rect.width)) : text;
        list.Text(rect, shown, size, color, alignment);
    }
}
