using Engine;

namespace Sdk;

/// <summary>
/// Timed work of the stand-ins that nobody awaits (a callback after a delay, a flush timer). It
/// runs as a task, never as an async void method: those register with the caller's
/// synchronisation context, and one that never ends would hold up whoever tracks them (a test runner).
/// </summary>
internal static class Background
{
    /// <summary>Lets the work run on; if it fails, the failure is logged under <paramref name="what"/>.</summary>
    public static void Forget(this Task work, string what) =>
        work.ContinueWith(static (t, state) => Log.Exception(t.Exception!.GetBaseException(), (string)state!),
            what, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
