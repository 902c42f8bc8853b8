namespace Engine;

/// <summary>
/// Input for headless runs and tests: actions set for given frames, applied when the loop polls.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly List<(int Frame, Action<InputState> Apply)> _script = [];
    int _frame;

    /// <summary>Applies <paramref name="apply"/> when the loop polls frame number <paramref name="frame"/> (1 is the first).</summary>
    public ScriptedInput At(int frame, Action<InputState> apply)
    {
        _script.Add((frame, apply));
        return this;
    }

    /// <summary>Holds a button from one frame and releases it at another.</summary>
    public ScriptedInput Press(string button, int fromFrame, int toFrame) =>
        At(fromFrame, i => i.SetButton(button, true)).At(toFrame, i => i.SetButton(button, false));

    public void Poll(InputState input, float deltaTime)
    {
        _frame++;
        foreach (var (frame, apply) in _script)
            if (frame == _frame) apply(input);
    }
}
