/*
 * Checks that DebugPanels keeps one panel per title and turns an exception into that panel's text.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests;

public class DebugPanelsTests
{
    [Fact]
    public void A_title_registered_again_replaces_the_panel_and_a_failing_panel_shows_its_error()
    {
        using var t = new TestWorld();
        DebugPanels.Register("test: a", _ => ["one"]);
        DebugPanels.Register("test: a", _ => ["two"]);
        DebugPanels.Register("test: broken", _ => throw new InvalidOperationException("no data"));
        // Panels are registered without a world, so the prefix picks out this test's own. Single
        // then fails if a title appears twice.
        var panels = DebugPanels.Collect(t.World).Where(p => p.Title.StartsWith("test: ")).ToList();
        Assert.Equal(["two"], panels.Single(p => p.Title == "test: a").Lines);
        Assert.Equal(["InvalidOperationException: no data"], panels.Single(p => p.Title == "test: broken").Lines);
    }
}
