/*
 * Checks how canvas scale, anchors and parents turn reference pixels into screen rectangles, and
 * in which order elements draw. The scale test calls the formula directly; the others build a
 * small object tree in a fixture of a chosen screen size and read the results without stepping a
 * frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public sealed class UiLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void The_canvas_scale_blends_the_width_and_height_ratios(int width, int height, float match, float scale)
    {
        // The blend is geometric: at 2560x720 the ratios are 2 and 1, and a match of 0.5 gives the
        // square root of 2, about 1.41421, not the mean 1.5.
        Assert.Equal(scale, UiCanvas.Scale(new Vector2(1280, 720), match, width, height), 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 450)]
    public void An_element_pinned_to_the_top_right_keeps_its_margin_and_size_in_reference_pixels(int width, int height)
    {
        using var f = new UiFixture(width, height);
        var canvas = f.T.Create("Canvas").AddComponent<UiCanvas>();
        var o = f.T.Create("Score");
        o.Transform.SetParent(canvas.Transform);
        var text = o.AddComponent<UiText>();
        text.Place(new Vector2(1, 1), new Vector2(-20, -10), new Vector2(200, 50));
        // The three sizes are all 16:9, so width and height give the same ratio and the match
        // value cannot matter. At 800x450 it is 0.625, which puts the right edge at 800 - 12.5 =
        // 787.5.
        float s = width / 1280f;

        var rect = text.ScreenRect;

        Assert.Equal(width - 20 * s, rect.xMax, 3);
        Assert.Equal(height - 10 * s, rect.yMax, 3);
        Assert.Equal(200 * s, rect.width, 3);
        Assert.Equal(50 * s, rect.height, 3);
        // Drawing counts from the top left: the same rectangle sits 10 reference pixels below the top.
        Assert.Equal(10 * s, text.DrawRect.y, 3);
    }

    [Fact]
    public void A_stretched_child_fills_its_parent_less_the_inset()
    {
        using var f = new UiFixture(1920, 1080);
        var panelObject = f.T.Create("Panel");
        var panel = panelObject.AddComponent<UiPanel>();
        panel.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(400, 300));
        var label = f.T.Create("Label");
        label.Transform.SetParent(panelObject.Transform);
        var text = label.AddComponent<UiText>();
        // The inset is in reference pixels too: at scale 1.5 it takes 15 from each side, so the
        // width is 600 - 30 = 570 and the height 450 - 30 = 420.
        text.Stretch(10);

        var parent = panel.ScreenRect;
        var child = text.ScreenRect;

        Assert.Equal(new Rect(150, 150, 600, 450), parent);
        Assert.Equal(new Rect(165, 165, 570, 420), child);
    }

    [Fact]
    public void Elements_draw_back_to_front_children_over_parents_and_higher_canvases_last()
    {
        using var f = new UiFixture();
        var top = f.T.Create("Top");
        // The top object is created first but must draw last, so creation order alone cannot pass
        // this test.
        top.AddComponent<UiCanvas>().sortOrder = 5;
        var topPanel = top.AddComponent<UiPanel>();
        var back = f.T.Create("Back");
        var backPanel = back.AddComponent<UiPanel>();
        var child = f.T.Create("Child");
        child.Transform.SetParent(back.Transform);
        var childText = child.AddComponent<UiText>();
        var later = f.T.Create("Later").AddComponent<UiButton>();

        var order = f.T.World.GetOrAddSystem<UiSystem>().DrawOrder();

        Assert.Equal(new UiElement[] { backPanel, childText, later, topPanel }, order);
    }
}
