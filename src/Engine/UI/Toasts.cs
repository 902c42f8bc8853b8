namespace Engine.UI;

/// <summary>A short message shown at the bottom of the screen for a while.</summary>
public sealed record Toast(string Text, float Seconds)
{
    public float Left { get; internal set; } = Seconds;
}

/// <summary>
/// Short non-modal messages ("Saved", "Signed in"). They count down in real (unscaled)
/// frame time, so a paused game still clears them. Any thread may show one.
/// </summary>
public static class Toasts
{
    static readonly object Gate = new();
    static readonly List<Toast> Shown = [];

    public static void Show(string text, float seconds = 2.5f)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (Gate) Shown.Add(new Toast(text, MathF.Max(0.1f, seconds)));
    }

    /// <summary>The toasts on screen, oldest first.</summary>
    public static IReadOnlyList<Toast> Active
    {
        get { lock (Gate) return Shown.ToArray(); }
    }

    public static void Clear()
    {
        lock (Gate) Shown.Clear();
    }

    internal static void Tick(float unscaledDeltaTime)
    {
        lock (Gate)
        {
            foreach (var t in Shown) t.Left -= unscaledDeltaTime;
            Shown.RemoveAll(static t => t.Left <= 0);
        }
    }
}
