using System.Numerics;

namespace Engine;

/// <summary>
/// One horizontal or vertical group of the immediate-mode layout. Items are placed as they
/// come, in one pass: a vertical group stacks them down, a horizontal group lines them up
/// to the right; the group's size is known when it ends.
/// </summary>
internal sealed class GuiLayoutGroup(bool horizontal, Vector2 origin, int boxCommand)
{
    public bool Horizontal { get; } = horizontal;

    /// <summary>An area begun at a fixed point: ending it places nothing in an outer group.</summary>
    public bool IsArea { get; init; }
    public Vector2 Origin { get; } = origin;

    /// <summary>Index of the box drawn behind the group, patched with its size at the end; -1 for none.</summary>
    public int BoxCommand { get; } = boxCommand;

    float _along;
    float _across;
    bool _any;

    public Vector2 Size => Horizontal ? new Vector2(_along, _across) : new Vector2(_across, _along);

    /// <summary>Where the next item goes.</summary>
    public Vector2 Next(float spacing)
    {
        float offset = _any ? _along + spacing : 0;
        return Horizontal ? Origin + new Vector2(offset, 0) : Origin + new Vector2(0, offset);
    }

    public void Advance(Vector2 size, float spacing)
    {
        if (_any) _along += spacing;
        _along += Horizontal ? size.X : size.Y;
        _across = MathF.Max(_across, Horizontal ? size.Y : size.X);
        _any = true;
    }
}
