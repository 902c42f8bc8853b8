/*
 * Tests the immediate-mode Gui by running components whose OnGUI issues controls, then reading the
 * draw commands of the last overlay. A test steps once so that the layout exists, finds a button
 * through ButtonRect, schedules a click there and steps on.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public sealed class GuiTests : IDisposable
{
    readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    sealed class Menu : Component
    {
        public readonly List<int> ClickedFrames = [];

        protected internal override void OnGUI()
        {
            Gui.BeginVertical(box: true);
            Gui.Label("Меню");
            Gui.BeginHorizontal();
            // Button reports the click through its return value during OnGUI, so the frame number
            // is recorded on the spot.
            if (Gui.Button("Play")) ClickedFrames.Add(Time.FrameCount);
            Gui.Button("Quit");
            Gui.EndHorizontal();
            Gui.EndVertical();
        }
    }

    [Fact]
    public void A_gui_button_is_true_only_in_the_frame_the_press_over_it_is_released()
    {
        var menu = _f.T.Add<Menu>();
        _f.T.Step();
        var play = ButtonRect("Play");
        // Overlay rects and click positions measure y from opposite edges of the 720-high screen,
        // so a centre at y 40 is clicked at 680.
        var onPlay = new Vector2(play.Center.X, 720 - play.Center.Y);

        _f.ClickAt(3, onPlay);
        _f.T.Step(5);

        // The click is scheduled for frame 3 and counts once, in frame 4, when the press is
        // released.
        Assert.Equal([4], menu.ClickedFrames);
    }

    [Fact]
    public void Groups_lay_controls_out_down_and_across_with_a_box_behind()
    {
        _f.T.Add<Menu>();
        _f.T.Step();
        var commands = _f.LastOverlay!.Commands;

        var label = commands.Single(c => c.Kind == UiDrawKind.Text && c.Text == "Меню").Rect;
        var play = ButtonRect("Play");
        var quit = ButtonRect("Quit");
        // Commands are listed in drawing order, so the first one lies behind the rest.
        var box = commands[0];

        Assert.Equal(UiDrawKind.Fill, box.Kind);
        Assert.True(play.y >= label.yMax, "the row comes below the label");
        Assert.Equal(play.y, quit.y);
        Assert.True(quit.x >= play.xMax, "Quit comes right of Play");
        Assert.True(box.Rect.x <= label.x && box.Rect.xMax >= quit.xMax && box.Rect.yMax >= quit.yMax, "the box holds the group");
    }

    [Fact]
    public void A_prompt_keeps_the_pointer_from_gui_buttons()
    {
        var menu = _f.T.Add<Menu>();
        _f.T.Step();
        var play = ButtonRect("Play");
        Prompts.Show(new PromptRequest { Title = "Wait", Buttons = ["OK"] });

        _f.ClickAt(3, new Vector2(play.Center.X, 720 - play.Center.Y));
        _f.T.Step(5);

        Assert.Empty(menu.ClickedFrames);
    }

    [Fact]
    public void Gui_calls_outside_OnGUI_fail_and_an_unclosed_group_is_reported()
    {
        Assert.Throws<InvalidOperationException>(() => Gui.Button("x"));

        _f.T.Add<Unclosed>("Sloppy");
        _f.T.Step();

        Assert.True(_f.T.Log.Contains("left 1 layout group(s) open"));
    }

    sealed class Unclosed : Component
    {
        protected internal override void OnGUI() => Gui.BeginHorizontal();
    }

    /// <summary>
    /// Needs an earlier Step, since it reads the last overlay. Single also fails the test if the
    /// label is drawn twice or not at all.
    /// </summary>
    Rect ButtonRect(string label) =>
        _f.LastOverlay!.Commands.Single(c => c.Kind == UiDrawKind.Text && c.Text == label).Rect;
}
