using Engine.Rendering;

namespace Engine.UI;

public enum UiDrawKind { Fill, Outline, Text, Image }

/// <summary>
/// One thing for the host to draw over the frame. Rectangles are in window pixels with the
/// origin at the top left and y growing down, as a window's drawing surface counts.
/// Text commands hold lines already broken to fit.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    Rect Rect,
    Color Color,
    string Text = "",
    float FontSize = 0,
    TextAlignment Alignment = TextAlignment.UpperLeft,
    Texture2D? Texture = null,
    float Thickness = 1);

/// <summary>The 2D overlay of one frame, back to front: scene UI, the immediate-mode GUI, toasts, prompts.</summary>
public sealed class UiDrawList
{
    readonly List<UiDrawCommand> _commands = [];

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public void Fill(Rect rect, Color color) => _commands.Add(new UiDrawCommand(UiDrawKind.Fill, rect, color));

    public void Outline(Rect rect, Color color, float thickness = 1) =>
        _commands.Add(new UiDrawCommand(UiDrawKind.Outline, rect, color, Thickness: thickness));

    /// <summary>Text placed in <paramref name="rect"/> by <paramref name="alignment"/>; '\n' separates lines.</summary>
    public void Text(Rect rect, string text, float fontSize, Color color, TextAlignment alignment = TextAlignment.UpperLeft)
    {
        if (text.Length == 0 || fontSize <= 0) return;
        _commands.Add(new UiDrawCommand(UiDrawKind.Text, rect, color, text, fontSize, alignment));
    }

    public void Image(Rect rect, Texture2D texture, Color tint) =>
        _commands.Add(new UiDrawCommand(UiDrawKind.Image, rect, tint, Texture: texture));

    public void AddRange(UiDrawList other) => _commands.AddRange(other._commands);

    internal void Insert(int index, UiDrawCommand command) => _commands.Insert(index, command);
    internal void Replace(int index, UiDrawCommand command) => _commands[index] = command;
    internal int Count => _commands.Count;

    public void Clear() => _commands.Clear();
}
