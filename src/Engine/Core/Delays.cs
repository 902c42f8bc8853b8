namespace Engine;

/// <summary>
/// Awaitable delays on the world's clock, so time-outs and polls in async service code follow
/// the loop (and a test's manual clock) instead of the operating system's timers. A delay
/// completes on the main thread, at step 1 of the first frame whose real time reached it.
/// </summary>
public static class Delays
{
    /// <summary>Completes once <paramref name="milliseconds"/> of real time have passed.</summary>
    public static Task Realtime(int milliseconds) => World.Current.DelayRealtime(milliseconds / 1000.0);

    /// <summary>Completes once <paramref name="seconds"/> of scaled game time have passed.</summary>
    public static Task GameTime(float seconds) => World.Current.DelayGameTime(seconds);
}

public sealed partial class World
{
    readonly List<(double Due, bool Real, TaskCompletionSource Done)> _delays = [];

    internal Task DelayRealtime(double seconds) => AddDelay(Time.RealtimeSinceStartup + Math.Max(0, seconds), true);

    internal Task DelayGameTime(double seconds) => AddDelay(Time.FrameTime + Math.Max(0, seconds), false);

    Task AddDelay(double due, bool real)
    {
        // Completed on the main thread at step 1: continuations (including those of WhenAny/WhenAll)
        // run there and then, never on a pool thread, so races on the manual clock are deterministic.
        var done = new TaskCompletionSource();
        lock (_delays) _delays.Add((due, real, done));
        return done.Task;
    }

    /// <summary>
    /// After the quit hook: lets work already under way (a last upload, a save) finish, without
    /// running another frame, until nothing is pending or <paramref name="maxSeconds"/> of real time passed.
    /// </summary>
    public void FinishPendingWork(double maxSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            int pending;
            lock (_delays) pending = _delays.Count;
            if (pending == 0 && MainThread.Pending == 0) return;
            if (Clock is ManualClock manual) manual.Advance(0.01);
            else Thread.Sleep(5);
            CompleteDueDelays();
            MainThread.Drain();
        }
    }

    /// <summary>Completes the delays that are due; their continuations run through the main-thread context.</summary>
    void CompleteDueDelays()
    {
        if (_delays.Count == 0) return;
        double real = Time.RealtimeSinceStartup, game = Time.FrameTime;
        List<TaskCompletionSource>? due = null;
        lock (_delays)
        {
            for (int i = _delays.Count - 1; i >= 0; i--)
            {
                var d = _delays[i];
                if (d.Due <= (d.Real ? real : game))
                {
                    (due ??= []).Add(d.Done);
                    _delays.RemoveAt(i);
                }
            }
        }
        if (due is null) return;
        var previous = SynchronizationContext.Current;
        if (previous != MainThread) SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            for (int i = due.Count - 1; i >= 0; i--) due[i].TrySetResult();
        }
        finally
        {
            if (previous != MainThread) SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
