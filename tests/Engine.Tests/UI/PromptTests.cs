/*
 * Tests the static Prompts queue, its drawing and its hold on the pointer, along with Toasts. Ask
 * builds requests whose answers land in _answers, so a test can see which button index was
 * reported. Clicks are scheduled by frame number and take effect during the following Step calls.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public sealed class PromptTests : IDisposable
{
    readonly UiFixture _f = new();
    readonly List<int> _answers = [];

    public void Dispose() => _f.Dispose();

    PromptRequest Ask(string title, params string[] buttons) =>
        new() { Title = title, Message = "Разрешить уведомления?", Buttons = buttons, OnAnswer = _answers.Add };

    [Fact]
    public void While_a_prompt_is_shown_other_buttons_get_no_click_and_answering_calls_back()
    {
        var button = _f.T.Add<UiButton>("Behind");
        // The button fills the screen, so the point (20, 20) would hit it if no prompt were up.
        button.Stretch();
        int clicked = 0;
        button.Clicked += () => clicked++;
        Prompts.Show(Ask("Notifications", "Allow", "Later"));

        _f.ClickAt(1, new Vector2(20, 20));
        _f.T.Step(3);
        Assert.Equal(0, clicked);
        Assert.False(button.IsHovered);

        Prompts.Answer(1);
        Assert.Equal([1], _answers);
        Assert.Null(Prompts.Active);

        // Three frames have run, so the click falls in the next one. The same point now reaches
        // the button.
        _f.ClickAt(4, new Vector2(20, 20));
        _f.T.Step(3);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Clicking_a_prompt_button_answers_with_its_index_and_the_next_prompt_comes_up()
    {
        var first = Ask("First", "Yes", "No");
        var second = Ask("Second", "OK");
        PromptRequest? shown = null;
        // Kept in a variable so that the same delegate can be removed from the static event
        // afterwards.
        Action<PromptRequest> onShown = p => shown = p;
        Prompts.Shown += onShown;
        try
        {
            Prompts.Show(first);
            Prompts.Show(second);
            Assert.Same(first, Prompts.Active);
            // The count includes the active prompt as well as the waiting one.
            Assert.Equal(2, Prompts.Count);

            var layout = PromptLayout.For(first, 1280, 720);
            var no = layout.Buttons[1].Center;
            // Layout y runs opposite to click y, hence the flip against the height of 720.
            var noOnScreen = new Vector2(no.X, 720 - no.Y);
            _f.ClickAt(1, noOnScreen);
            _f.T.Step(3);

            Assert.Equal([1], _answers);
            Assert.Same(second, Prompts.Active);
            Assert.Same(second, shown);
        }
        finally { Prompts.Shown -= onShown; }
    }

    [Fact]
    public void The_prompt_is_drawn_over_the_scene_ui_with_its_texts()
    {
        _f.T.Add<UiPanel>("Hud");
        Prompts.Show(Ask("Вход", "Войти", "Отмена"));

        _f.T.Step();

        var commands = _f.LastOverlay!.Commands;
        int backdrop = commands.ToList().FindIndex(c => c.Kind == UiDrawKind.Fill && c.Color == PromptLayout.Backdrop);
        // FindIndex gives -1 when nothing matches, so this one check rejects both a missing
        // backdrop and one drawn first.
        Assert.True(backdrop > 0, "the scene's panel comes first, the prompt after it");
        var texts = commands.Skip(backdrop).Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.Equal(["Вход", "Разрешить уведомления?", "Войти", "Отмена"], texts);
    }

    [Fact]
    public void Bad_requests_and_bad_answers_are_refused()
    {
        Assert.Throws<ArgumentException>(() => Prompts.Show(Ask("Empty")));
        // The refused request was not queued, so there is nothing to answer.
        Assert.Throws<InvalidOperationException>(() => Prompts.Answer(0));

        Prompts.Show(Ask("Two", "A", "B"));
        // Two buttons allow indexes 0 and 1, so 2 is the first invalid one; the prompt stays up
        // after the error.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Prompts.Answer(2));
        Assert.Contains("\"Two\" has 2 buttons", error.Message);
        Assert.NotNull(Prompts.Active);
    }

    [Fact]
    public void Toasts_count_down_in_unscaled_time()
    {
        // Scaled time stands still at 0, so the toast can only expire by unscaled time: 13 steps
        // of 0.1 make 1.3 seconds, past its 1 second.
        _f.T.World.Time.TimeScale = 0;
        Toasts.Show("Сохранено", 1f);
        _f.T.Step(1);
        Assert.Single(Toasts.Active);

        _f.T.Step(13, 0.1f);

        Assert.Empty(Toasts.Active);
    }
}
