namespace Engine.Rendering;

/// <summary>
/// Text panels for the debug overlay that layers above the engine fill in (state machines,
/// behaviour graphs), so the overlay can show them without depending on those layers.
/// </summary>
public static class DebugPanels
{
    static readonly List<(string Title, Func<World, IEnumerable<string>> Lines)> Panels = [];

    /// <summary>Adds a panel; a title already present is replaced.</summary>
    public static void Register(string title, Func<World, IEnumerable<string>> lines)
    {
        lock (Panels)
        {
            Panels.RemoveAll(p => p.Title == title);
            Panels.Add((title, lines));
        }
    }

    /// <summary>Each panel's title and lines for this frame; a panel that throws shows the error instead.</summary>
    public static IReadOnlyList<(string Title, IReadOnlyList<string> Lines)> Collect(World world)
    {
        (string, Func<World, IEnumerable<string>>)[] panels;
        lock (Panels) panels = Panels.ToArray();
        var result = new List<(string, IReadOnlyList<string>)>(panels.Length);
        foreach (var (title, lines) in panels)
        {
            try { result.Add((title, lines(world).ToList())); }
            catch (Exception ex) { result.Add((title, [ex.GetType().Name + ": " + ex.Message])); }
        }
        return result;
    }
}
