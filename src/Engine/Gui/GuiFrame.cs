using System.Numerics;
using Engine.UI;

namespace Engine;

internal enum GuiPointerState { Normal, Hovered, Pressed }

/// <summary>What one frame of OnGUI calls draws, and the pointer it reads.</summary>
internal sealed class GuiFrame(UiDrawList draw, Vector2 mouse, bool down, bool held, bool up, bool blocked, GuiSystem state)
{
    readonly Stack<GuiLayoutGroup> _groups = new();
    int _nextId;

    public UiDrawList Draw { get; } = draw;

    public GuiLayoutGroup Group
    {
        get
        {
            if (_groups.Count == 0) _groups.Push(new GuiLayoutGroup(false, Vector2.Zero, -1));
            return _groups.Peek();
        }
    }

    public int NextControlId() => ++_nextId;

    /// <summary>The pointer's effect on a control; <paramref name="clicked"/> when it was released over the control it went down on.</summary>
    public GuiPointerState Pointer(int id, Rect rect, out bool clicked)
    {
        clicked = false;
        if (blocked) return GuiPointerState.Normal;
        bool over = rect.Contains(mouse);
        if (down && over) state.HotControl = id;
        if (up && state.HotControl == id)
        {
            clicked = over;
            return over ? GuiPointerState.Hovered : GuiPointerState.Normal;
        }
        if (state.HotControl == id && held) return GuiPointerState.Pressed;
        return over ? GuiPointerState.Hovered : GuiPointerState.Normal;
    }

    /// <summary>Places an item of a size in the current group and returns its rectangle.</summary>
    public Rect Place(Vector2 size)
    {
        var group = Group;
        var at = group.Next(Gui.Spacing);
        group.Advance(size, Gui.Spacing);
        return new Rect(at.X, at.Y, size.X, size.Y);
    }

    public void Begin(bool horizontal, bool box)
    {
        var at = Group.Next(Gui.Spacing);
        int boxCommand = -1;
        if (box)
        {
            boxCommand = Draw.Count;
            Draw.Fill(new Rect(at.X, at.Y, 0, 0), Gui.BoxColor);
        }
        _groups.Push(new GuiLayoutGroup(horizontal, at + (box ? BoxInset : Vector2.Zero), boxCommand));
    }

    public void BeginArea(Vector2 origin) => _groups.Push(new GuiLayoutGroup(false, origin, -1) { IsArea = true });

    public void End(bool horizontal)
    {
        if (_groups.Count <= 1 && !(_groups.Count == 1 && _groups.Peek().IsArea))
            throw new InvalidOperationException($"End{(horizontal ? "Horizontal" : "Vertical")} without a matching Begin");
        var group = _groups.Pop();
        var size = group.Size;
        if (group.BoxCommand >= 0)
        {
            size += 2 * BoxInset;
            var origin = group.Origin - BoxInset;
            Draw.Replace(group.BoxCommand, new UiDrawCommand(UiDrawKind.Fill, new Rect(origin.X, origin.Y, size.X, size.Y), Gui.BoxColor));
        }
        if (!group.IsArea) Place(size);
    }

    /// <summary>Groups left open by a hook are closed, so one hook's mistake does not shift the next.</summary>
    public int CloseOpenGroups()
    {
        int open = 0;
        while (_groups.Count > 1 || (_groups.Count == 1 && _groups.Peek().IsArea))
        {
            _groups.Pop();
            open++;
        }
        _groups.Clear();
        return open;
    }

    static readonly Vector2 BoxInset = new(6, 6);
}
