using System.Numerics;

namespace Engine.Rendering;

/// <summary>A line drawn for debugging, and the game time until which it stays.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, float Until, int Frame);

/// <summary>
/// The debug lines of one world, kept for their duration; the debug overlay draws them.
/// A line with no duration is shown in the frame it was drawn in.
/// </summary>
public sealed class DebugLines : EngineSystem
{
    readonly List<DebugLine> _lines = [];

    /// <summary>Lines still to be shown this frame.</summary>
    public IReadOnlyList<DebugLine> Current
    {
        get
        {
            Prune();
            return _lines;
        }
    }

    public void Add(Vector3 start, Vector3 end, Color color, float duration)
    {
        Prune();
        var time = World.Time;
        _lines.Add(new DebugLine(start, end, color, time.FrameTime + Math.Max(0f, duration), time.FrameCount));
    }

    public void Clear() => _lines.Clear();

    void Prune()
    {
        var time = World.Time;
        float now = time.FrameTime;
        int frame = time.FrameCount;
        _lines.RemoveAll(l => l.Frame != frame && l.Until <= now);
    }
}
