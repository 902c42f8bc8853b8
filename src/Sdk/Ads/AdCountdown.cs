/*
 * Begin fixes an end time, and each later redraw derives the remaining seconds from it, until time
 * runs out or Finish forces the done text early.
 */
using Engine;
using Engine.UI;

namespace Sdk.Ads;

/// <summary>Writes the seconds an ad has left, each frame, from the world's real clock.</summary>
internal sealed class AdCountdown : Component
{
    UiText? _text;
    string _counting = "", _done = "";
    double _endsAt;
    bool _finished;

    public void Begin(UiText text, string counting, string done, float seconds)
    {
        _text = text;
        _counting = counting;
        _done = done;
        _endsAt = World.Time.RealtimeSinceStartup + seconds;
        Show();
    }

    public void Finish()
    {
        _finished = true;
        Show();
    }

    protected override void Update() => Show();

    void Show()
    {
        // Update can do nothing until Begin has supplied the label.
        if (_text is null) return;
        double left = _endsAt - World.Time.RealtimeSinceStartup;
        // Rounding up makes 0.2 seconds left read 1; at zero or below the done text replaces the
        // count, so 0 is not shown.
        _text.text = _finished || left <= 0 ? _done : $"{_counting} {Math.Ceiling(left):0}";
    }
}
