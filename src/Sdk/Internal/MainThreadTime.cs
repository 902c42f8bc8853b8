using System.Runtime.CompilerServices;
using Engine;

namespace Sdk;

/// <summary>
/// Waits that always resume on the world's main thread, whichever thread or synchronisation
/// context awaited them (a test runner installs its own), so stand-in state is only touched there
/// and a manual clock decides exactly when each step happens.
/// </summary>
internal static class MainThreadTime
{
    /// <summary>Resumes at step 1 of the first frame whose real time passed <paramref name="milliseconds"/> from now; never inside the call, even for 0.</summary>
    public static MainThreadAwaitable Realtime(int milliseconds) => Delays.Realtime(Math.Max(0, milliseconds)).OnMainThread();

    /// <summary>Awaits <paramref name="task"/> and goes on on the main thread.</summary>
    public static MainThreadAwaitable OnMainThread(this Task task) => new(task, World.Current.MainThread);
}

internal readonly struct MainThreadAwaitable(Task task, MainThreadContext mainThread) : ICriticalNotifyCompletion
{
    public MainThreadAwaitable GetAwaiter() => this;

    public bool IsCompleted => task.IsCompleted && mainThread.IsMainThread;

    public void GetResult() => task.GetAwaiter().GetResult();

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        // The task's awaiter posts its continuation to the context current here: make that the main thread's.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try { task.GetAwaiter().UnsafeOnCompleted(continuation); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }
}
