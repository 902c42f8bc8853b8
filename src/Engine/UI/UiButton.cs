namespace Engine.UI;

/// <summary>
/// A push button with a label. A click (press and release over it) runs the by-name calls of
/// <see cref="onClick"/>, then raises <see cref="Clicked"/>. The colour follows the pointer:
/// normal, hovered, pressed, or disabled when not <see cref="interactable"/>.
/// </summary>
[SceneComponent]
public sealed class UiButton : UiElement
{
    public string label = "Button";

    /// <summary>Label size in reference pixels.</summary>
    public float fontSize = 24;

    public Color labelColor = new(0.1f, 0.1f, 0.1f);
    public Color color = new(0.88f, 0.88f, 0.88f);
    public Color hoverColor = new(1f, 1f, 1f);
    public Color pressedColor = new(0.68f, 0.68f, 0.7f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    public bool interactable = true;

    /// <summary>The by-name calls a click makes.</summary>
    public UiEvent onClick = new();

    /// <summary>Raised after the by-name calls on every click (the state machines listen here).</summary>
    public event Action? Clicked;

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public Color CurrentColor =>
        !interactable ? disabledColor : IsPressed ? pressedColor : IsHovered ? hoverColor : color;

    /// <summary>Clicks the button as the pointer would: nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        onClick.Invoke($"button \"{Name}\"");
        try { Clicked?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"Clicked of button \"{Name}\""); }
    }

    protected internal override void Draw(UiDrawList list, Rect rect, float scale, UiSystem ui)
    {
        list.Fill(rect, CurrentColor);
        list.Outline(rect, new Color(0, 0, 0, 0.35f), MathF.Max(1, scale));
        list.Text(rect, label, fontSize * scale, labelColor, TextAlignment.MiddleCenter);
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
