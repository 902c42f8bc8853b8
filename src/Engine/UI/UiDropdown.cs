namespace Engine.UI;

/// <summary>
/// A drop-down list: shows the chosen option; a click opens the list of options below it (above
/// when there is no room below), and a click on an option chooses it. A change of
/// <see cref="Value"/> runs the by-name calls of <see cref="onValueChanged"/> with the new index
/// (unless a call gives its own argument), then raises <see cref="ValueChanged"/>.
/// </summary>
[SceneComponent]
public sealed class UiDropdown : UiElement
{
    public List<string> options = [];

    /// <summary>The chosen index as scene data gives it; read and set it through <see cref="Value"/>.</summary>
    [Serialized] int value;

    public float fontSize = 22;
    public Color labelColor = new(0.1f, 0.1f, 0.1f);
    public Color color = new(0.9f, 0.9f, 0.9f);
    public Color hoverColor = new(1f, 1f, 1f);
    public Color listColor = new(0.96f, 0.96f, 0.96f);
    public Color selectedColor = new(0.72f, 0.82f, 0.96f);
    public bool interactable = true;

    /// <summary>The by-name calls a change makes; the new index is their argument.</summary>
    public UiEvent onValueChanged = new();

    public event Action<int>? ValueChanged;

    public bool IsExpanded { get; private set; }
    public bool IsHovered { get; internal set; }

    /// <summary>The option under the pointer while the list is open, or -1.</summary>
    public int HoveredOption { get; internal set; } = -1;

    /// <summary>Index of the chosen option, kept inside the options; setting a new one notifies.</summary>
    public int Value
    {
        get => Clamp(value);
        set
        {
            int next = Clamp(value);
            bool changed = next != Clamp(this.value);
            this.value = next;
            if (changed) Notify();
        }
    }

    public string CaptionText => options.Count == 0 ? "" : options[Value];

    public void SetValueWithoutNotify(int index) => value = Clamp(index);

    /// <summary>Brings the shown caption up to date with <see cref="Value"/> and the options (it is drawn from them each frame).</summary>
    public void RefreshShownValue() => value = Clamp(value);

    public void Show()
    {
        if (interactable && options.Count > 0) IsExpanded = true;
    }

    public void Hide()
    {
        IsExpanded = false;
        HoveredOption = -1;
    }

    /// <summary>Screen rectangle of option <paramref name="index"/> of the open list.</summary>
    public Rect OptionRect(int index)
    {
        var rect = ScreenRect;
        bool roomBelow = rect.y - options.Count * rect.height >= 0;
        float y = roomBelow
            ? rect.y - (index + 1) * rect.height
            : rect.yMax + (options.Count - 1 - index) * rect.height;
        return new Rect(rect.x, y, rect.width, rect.height);
    }

    int Clamp(int index) => options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);

    void Notify()
    {
        int chosen = Value;
        onValueChanged.Invoke($"drop-down \"{Name}\"", chosen);
        try { ValueChanged?.Invoke(chosen); }
        catch (Exception ex) { Log.Exception(ex, $"ValueChanged of drop-down \"{Name}\""); }
    }

    protected internal override void OnDisable() => Hide();

    protected internal override void Draw(UiDrawList list, Rect rect, float scale, UiSystem ui)
    {
        float size = fontSize * scale;
        float pad = 10 * scale;
        list.Fill(rect, IsHovered && interactable ? hoverColor : color);
        list.Outline(rect, new Color(0, 0, 0, 0.35f), MathF.Max(1, scale));
        var caption = new Rect(rect.x + pad, rect.y, rect.width - 3 * pad, rect.height);
        list.Text(caption, CaptionText, size, labelColor, TextAlignment.MiddleLeft);
        var arrow = new Rect(rect.xMax - 2.5f * pad, rect.y, 2 * pad, rect.height);
        list.Text(arrow, IsExpanded ? "▲" : "▼", size * 0.7f, labelColor, TextAlignment.MiddleCenter);
    }

    /// <summary>The open list, drawn after every other element so it lies on top.</summary>
    internal void DrawList(UiDrawList list, float scale)
    {
        float size = fontSize * scale;
        float pad = 10 * scale;
        for (int i = 0; i < options.Count; i++)
        {
            var rect = UiSpace.ToDraw(OptionRect(i));
            list.Fill(rect, i == HoveredOption ? selectedColor : i == Value ? color : listColor);
            list.Text(new Rect(rect.x + pad, rect.y, rect.width - 2 * pad, rect.height), options[i], size, labelColor, TextAlignment.MiddleLeft);
        }
        if (options.Count > 0)
        {
            var first = UiSpace.ToDraw(OptionRect(0));
            var last = UiSpace.ToDraw(OptionRect(options.Count - 1));
            float top = MathF.Min(first.y, last.y), bottom = MathF.Max(first.yMax, last.yMax);
            list.Outline(new Rect(first.x, top, first.width, bottom - top), new Color(0, 0, 0, 0.4f), MathF.Max(1, scale));
        }
    }
}
