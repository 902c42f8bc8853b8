/*
 * Runs one button on a 1280x720 test screen through scripted mouse input and checks its state, its
 * by-name calls and its Clicked event. The constructor builds the world, button and receiver, and
 * xUnit makes a new instance per test, so counts start at zero. Tests script input by absolute
 * frame number first, then step the world over those frames.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public sealed class UiButtonTests : IDisposable
{
    readonly UiFixture _f = new();
    readonly UiReceiver _receiver;
    readonly UiButton _button;
    int _clicked;

    /// <summary>
    /// The button is 200x60 around the screen centre, so it covers x 540 to 740 and y 330 to 390;
    /// the second point lies well outside.
    /// </summary>
    static readonly Vector2 OnButton = new(640, 360);
    static readonly Vector2 OffButton = new(100, 100);

    public UiButtonTests()
    {
        _receiver = _f.T.Add<UiReceiver>("Game");
        _button = _f.T.Add<UiButton>("Play");
        _button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        _button.onClick.Add(_receiver.SceneObject, "Restart").Add(_receiver.SceneObject, "SetVolume", "0.5");
        _button.Clicked += () => _clicked++;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_press_and_release_over_the_button_makes_its_calls_by_name_and_raises_Clicked_once()
    {
        // Frame 1 moves, frame 2 presses and frame 3 releases, so the single steps below stop
        // between press and release.
        _f.MoveAt(1, OnButton).ClickAt(2, OnButton);

        _f.T.Step(1);
        Assert.True(_button.IsHovered);
        _f.T.Step(1);
        Assert.True(_button.IsPressed);
        Assert.Equal(0, _clicked);
        _f.T.Step(3);

        Assert.Equal(["Restart", "SetVolume 0.5"], _receiver.Calls);
        Assert.Equal(1, _clicked);
        Assert.False(_button.IsPressed);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_press_and_a_release_in_different_places_is_no_click(bool pressOnButton, bool releaseOnButton)
    {
        _f.ClickAt(1, pressOnButton ? OnButton : OffButton, releaseOnButton ? OnButton : OffButton);

        _f.T.Step(4);

        Assert.Empty(_receiver.Calls);
        Assert.Equal(0, _clicked);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_under_a_panel_gets_no_click()
    {
        _button.interactable = false;
        _f.ClickAt(1, OnButton);
        _f.T.Step(3);
        Assert.Equal(0, _clicked);

        _button.interactable = true;
        var cover = _f.T.Add<UiPanel>("Cover");
        cover.Stretch();
        // Three frames have already run, so this click must be scripted for frame 4 and the next
        // for frame 7.
        _f.ClickAt(4, OnButton);
        _f.T.Step(3);
        Assert.Equal(0, _clicked);
        Assert.False(_button.IsHovered);

        cover.Enabled = false;
        // This click counts, which shows that the cover alone blocked the one before.
        _f.ClickAt(7, OnButton);
        _f.T.Step(3);
        Assert.Equal(1, _clicked);
    }

    [Fact]
    public void A_call_to_a_method_nobody_has_is_reported_with_the_button_and_object()
    {
        // The misspelt call is third in the list, so the two valid calls before it still run.
        _button.onClick.Add(_receiver.SceneObject, "Resart");

        _button.Click();

        Assert.True(_f.T.Log.Contains("button \"Play\": no component on \"Game\" has a method \"Resart\""));
        Assert.Equal(["Restart", "SetVolume 0.5"], _receiver.Calls);
    }

    [Fact]
    public void The_overlay_shows_the_button_in_its_state_colour_with_its_label()
    {
        _f.MoveAt(1, OnButton);
        _f.T.Step(2);

        var commands = _f.LastOverlay!.Commands;

        var fill = commands.First(c => c.Kind == UiDrawKind.Fill);
        Assert.Equal(_button.hoverColor, fill.Color);
        // 640 - 100 = 540 and 360 - 30 = 330; a centred button has the same y from the top or the
        // bottom.
        Assert.Equal(new Rect(540, 330, 200, 60), fill.Rect);
        Assert.Contains(commands, c => c.Kind == UiDrawKind.Text && c.Text == "Button" && c.Alignment == TextAlignment.MiddleCenter);
    }
}
