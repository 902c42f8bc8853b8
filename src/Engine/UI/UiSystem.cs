using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns the pointer into hover, press and click for the world's UI, once a frame after Update
/// (with animation and navigation), and lays the UI out into the frame's overlay. A click is a
/// press and a release of the left mouse button over the same element. The topmost element
/// under the pointer that blocks it takes the pointer; while a prompt is shown only the
/// prompt's buttons do, and an open drop-down list takes every press.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    UiElement? _pressed;
    int _pressedOption = -1;
    PromptRequest? _pressedPrompt;
    int _pressedPromptButton = -1;
    int _hoveredPromptButton = -1;

    /// <summary>The element that takes the pointer this frame, or null.</summary>
    public UiElement? Hovered { get; private set; }

    public override void FrameStep(float deltaTime)
    {
        Toasts.Tick(World.Time.UnscaledDeltaTime);
        var input = World.Input;
        var mouse = input.MousePosition;
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0);

        if (Prompts.Active is { } prompt)
        {
            SetHovered(null);
            ReleaseElement();
            HandlePrompt(prompt, mouse, down, up);
            return;
        }
        _pressedPrompt = null;
        _hoveredPromptButton = -1;

        var elements = DrawOrder();
        var open = elements.OfType<UiDropdown>().FirstOrDefault(d => d.IsExpanded);
        if (open is not null)
        {
            HandleOpenList(open, mouse, down, up);
            return;
        }

        UiElement? target = null;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (e.BlocksPointer && e.ScreenRect.Contains(mouse)) { target = e; break; }
        }
        SetHovered(target);

        if (down) Press(target);
        if (up)
        {
            var pressed = _pressed;
            ReleaseElement();
            if (pressed is not null && pressed == target && Live.Exists(pressed)) Activate(pressed);
        }
    }

    void Press(UiElement? target)
    {
        ReleaseElement();
        if (target is UiButton { interactable: true } button)
        {
            _pressed = button;
            button.IsPressed = true;
        }
        else if (target is UiDropdown { interactable: true } dropdown)
        {
            _pressed = dropdown;
        }
    }

    void ReleaseElement()
    {
        if (_pressed is UiButton b) b.IsPressed = false;
        _pressed = null;
    }

    static void Activate(UiElement element)
    {
        if (element is UiButton button) button.Click();
        else if (element is UiDropdown dropdown) dropdown.Show();
    }

    void HandleOpenList(UiDropdown open, Vector2 mouse, bool down, bool up)
    {
        SetHovered(open);
        int option = -1;
        for (int i = 0; i < open.options.Count; i++)
            if (open.OptionRect(i).Contains(mouse)) { option = i; break; }
        open.HoveredOption = option;

        if (down)
        {
            _pressed = open;
            _pressedOption = option;
            // A press outside the control and its list closes the list and reaches nothing else.
            if (option < 0 && !open.ScreenRect.Contains(mouse)) { open.Hide(); _pressed = null; }
        }
        if (up && _pressed == open)
        {
            _pressed = null;
            if (option >= 0 && option == _pressedOption)
            {
                open.Hide();
                open.Value = option;
            }
            else if (option < 0 && open.ScreenRect.Contains(mouse))
            {
                open.Hide();
            }
        }
    }

    void HandlePrompt(PromptRequest prompt, Vector2 mouse, bool down, bool up)
    {
        var layout = PromptLayout.For(prompt, Screen.Width, Screen.Height);
        int under = layout.ButtonAt(UiSpace.ToDraw(mouse));
        _hoveredPromptButton = under;
        if (down)
        {
            _pressedPrompt = prompt;
            _pressedPromptButton = under;
        }
        if (up)
        {
            bool same = _pressedPrompt == prompt && _pressedPromptButton >= 0 && _pressedPromptButton == under;
            _pressedPrompt = null;
            _pressedPromptButton = -1;
            if (same && Prompts.Active == prompt) Prompts.Answer(under);
        }
    }

    void SetHovered(UiElement? target)
    {
        if (Hovered == target) return;
        if (Hovered is UiButton oldButton) oldButton.IsHovered = false;
        if (Hovered is UiDropdown oldDropdown) oldDropdown.IsHovered = false;
        Hovered = target;
        if (target is UiButton { interactable: true } button) button.IsHovered = true;
        if (target is UiDropdown dropdown) dropdown.IsHovered = true;
    }

    /// <summary>
    /// Active elements back to front: canvases by sort order, then objects depth first in
    /// creation order, so a child lies over its parent.
    /// </summary>
    public List<UiElement> DrawOrder()
    {
        var list = new List<(int Sort, UiElement Element)>();
        foreach (var o in World.Objects)
            if (o.Transform.Parent is null && o.ActiveInHierarchy) Collect(o, 0, list);
        return list.OrderBy(static x => x.Sort).Select(static x => x.Element).ToList();

        static void Collect(SceneObject o, int sort, List<(int, UiElement)> into)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.Components)
            {
                if (c is UiCanvas canvas && canvas.IsActiveAndEnabled) sort = canvas.sortOrder;
            }
            foreach (var c in o.Components)
                if (c is UiElement e && e.IsActiveAndEnabled) into.Add((sort, e));
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, sort, into);
        }
    }

    /// <summary>Adds the scene's UI to the overlay, open drop-down lists last.</summary>
    public void DrawElements(UiDrawList list)
    {
        var elements = DrawOrder();
        foreach (var e in elements)
        {
            try { e.Draw(list, e.DrawRect, e.Scale, this); }
            catch (Exception ex) { Log.Exception(ex, $"drawing {e}"); }
        }
        foreach (var d in elements.OfType<UiDropdown>())
            if (d.IsExpanded) d.DrawList(list, d.Scale);
    }

    /// <summary>Adds the toasts, stacked up from the bottom centre, fading in their last moments.</summary>
    public static void DrawToasts(UiDrawList list)
    {
        var toasts = Toasts.Active;
        if (toasts.Count == 0) return;
        float s = UiCanvas.DefaultScale, size = 20 * s, pad = 12 * s;
        float y = Screen.Height - 40 * s;
        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            var t = toasts[i];
            float alpha = Math.Clamp(t.Left / 0.3f, 0f, 1f);
            var text = TextMetrics.Measure(t.Text, size);
            var rect = new Rect((Screen.Width - text.X) / 2 - pad, y - text.Y - 2 * pad, text.X + 2 * pad, text.Y + 2 * pad);
            list.Fill(rect, new Color(0.08f, 0.08f, 0.1f, 0.85f * alpha));
            list.Text(rect, t.Text, size, new Color(1, 1, 1, alpha), TextAlignment.MiddleCenter);
            y = rect.y - 8 * s;
        }
    }

    /// <summary>Adds the prompt on screen, if any, over everything else.</summary>
    public void DrawPrompt(UiDrawList list)
    {
        if (Prompts.Active is not { } prompt) return;
        var layout = PromptLayout.For(prompt, Screen.Width, Screen.Height);
        int pressed = _pressedPrompt == prompt ? _pressedPromptButton : -1;
        layout.Draw(list, prompt, _hoveredPromptButton, pressed);
    }
}
