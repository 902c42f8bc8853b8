using Engine;

namespace Sdk.Consent;

/// <summary>
/// Runs work on the world's main thread once some real time has passed on the world's clock,
/// so stand-in latencies follow the loop and a test's manual clock, never the system's timers.
/// Shared by the consent and the ad-mediation stand-ins.
/// </summary>
internal static class MainThreadDelay
{
    /// <summary>
    /// Runs <paramref name="work"/> at step 1 of the first frame whose real time has moved
    /// <paramref name="milliseconds"/> past now; never inside this call, even for 0.
    /// Call on the main thread. What the work throws is logged under <paramref name="what"/>.
    /// </summary>
    public static void After(int milliseconds, string what, Action work)
    {
        var world = World.Current;
        // The awaiting method captures the context that is current when it starts: make sure it
        // is the world's, so the continuation is posted to the main thread and not the pool.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(world.MainThread);
        try { _ = Run(Math.Max(0, milliseconds), what, work); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    static async Task Run(int milliseconds, string what, Action work)
    {
        await Delays.Realtime(milliseconds);
        try { work(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }
}
