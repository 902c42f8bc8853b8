using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// Immediate-mode GUI for OnGUI hooks: each call draws a control now and, for buttons, says
/// whether it was clicked this frame. Rectangles are window pixels with the origin at the top
/// left (y grows down). The layout calls (no rectangle) place controls one after another in
/// the current group: vertical at the top left of the screen by default, or the groups begun
/// with <see cref="BeginHorizontal"/> and <see cref="BeginVertical"/>.
/// </summary>
public static class Gui
{
    [ThreadStatic] static GuiFrame? _frame;

    /// <summary>Font size of controls in pixels.</summary>
    public static float FontSize { get; set; } = 18;

    /// <summary>Gap between laid-out controls, in pixels.</summary>
    public static float Spacing { get; set; } = 4;

    public static Color TextColor { get; set; } = Color.White;
    public static Color BoxColor { get; set; } = new(0.1f, 0.1f, 0.12f, 0.75f);
    public static Color ButtonColor { get; set; } = new(0.3f, 0.32f, 0.38f, 0.95f);
    public static Color ButtonHoverColor { get; set; } = new(0.4f, 0.43f, 0.5f, 0.95f);
    public static Color ButtonPressedColor { get; set; } = new(0.2f, 0.22f, 0.26f, 0.95f);

    static readonly Vector2 LabelPadding = new(4, 2);
    static readonly Vector2 ButtonPadding = new(10, 6);
    static readonly Vector2 BoxPadding = new(8, 6);

    static GuiFrame Frame => _frame ?? throw new InvalidOperationException("Gui calls work only inside an OnGUI hook");

    internal static GuiFrame? Current
    {
        get => _frame;
        set => _frame = value;
    }

    // ---- controls at a rectangle -------------------------------------------------------------

    public static void Label(Rect rect, string text) =>
        Frame.Draw.Text(rect, text, FontSize, TextColor, TextAlignment.UpperLeft);

    public static void Box(Rect rect, string text = "")
    {
        var f = Frame;
        f.Draw.Fill(rect, BoxColor);
        f.Draw.Text(Inset(rect, BoxPadding), text, FontSize, TextColor, TextAlignment.UpperCenter);
    }

    /// <summary>Draws a button; true in the frame it is clicked (pressed and released over it).</summary>
    public static bool Button(Rect rect, string text)
    {
        var f = Frame;
        int id = f.NextControlId();
        var state = f.Pointer(id, rect, out bool clicked);
        var color = state switch
        {
            GuiPointerState.Pressed => ButtonPressedColor,
            GuiPointerState.Hovered => ButtonHoverColor,
            _ => ButtonColor,
        };
        f.Draw.Fill(rect, color);
        f.Draw.Text(rect, text, FontSize, TextColor, TextAlignment.MiddleCenter);
        return clicked;
    }

    // ---- laid-out controls -------------------------------------------------------------------

    public static void Label(string text) => Label(Frame.Place(ContentSize(text, LabelPadding)), text);

    public static void Box(string text) => Box(Frame.Place(ContentSize(text, BoxPadding)), text);

    public static bool Button(string text) => Button(Frame.Place(ContentSize(text, ButtonPadding)), text);

    /// <summary>
    /// Reserves a rectangle of <paramref name="size"/> in the current group and returns it, for
    /// controls the caller draws itself (a graph node's connection point, say).
    /// </summary>
    public static Rect GetRect(Vector2 size) => Frame.Place(size);

    /// <summary>Leaves a gap of <paramref name="pixels"/> in the current group.</summary>
    public static void Space(float pixels)
    {
        var f = Frame;
        f.Place(f.Group.Horizontal ? new Vector2(pixels, 0) : new Vector2(0, pixels));
    }

    /// <summary>Starts a group that lines controls up to the right; a box is drawn behind it when asked.</summary>
    public static void BeginHorizontal(bool box = false) => Frame.Begin(horizontal: true, box);

    public static void EndHorizontal() => Frame.End(horizontal: true);

    /// <summary>Starts a group that stacks controls downward; a box is drawn behind it when asked.</summary>
    public static void BeginVertical(bool box = false) => Frame.Begin(horizontal: false, box);

    public static void EndVertical() => Frame.End(horizontal: false);

    /// <summary>Starts laying out controls from the top left of <paramref name="area"/>, stacked down.</summary>
    public static void BeginArea(Rect area) => Frame.BeginArea(new Vector2(area.x, area.y));

    public static void EndArea() => Frame.End(horizontal: false);

    static Vector2 ContentSize(string text, Vector2 padding) => TextMetrics.Measure(text, FontSize) + 2 * padding;

    static Rect Inset(Rect r, Vector2 by) => new(r.x + by.X, r.y + by.Y, r.width - 2 * by.X, r.height - 2 * by.Y);
}
