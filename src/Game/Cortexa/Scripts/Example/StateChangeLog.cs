using Engine;
using Engine.Rendering;
using Kestrel;

/// <summary>
/// Writes a demo host's state changes to the log, "Host: From -> To", and shows the current
/// state on its label.
/// </summary>
static class StateChangeLog
{
    /// <summary>Logs the state <paramref name="fsm"/> starts in and every change it completes from now on.</summary>
    public static void Follow<T>(StateMachine<T> fsm, string host, TextMesh? label) where T : struct, Enum
    {
        Log.Info($"{host}: starts in {fsm.State}");
        Show(label, host, fsm.State);
        fsm.Changed += state =>
        {
            Log.Info($"{host}: {fsm.LastState} -> {state}");
            Show(label, host, state);
        };
    }

    static void Show<T>(TextMesh? label, string host, T state) where T : struct, Enum
    {
        if (Live.OrNull(label) is { } shown) shown.text = $"{host}: {state}";
    }
}
