using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The main thread's synchronisation context: work posted from any thread, and async
/// continuations of game code, run on the main thread at the start of the next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    int _mainThreadId;

    public MainThreadContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int Pending => _queue.Count;

    /// <summary>Makes this the current thread's context and that thread the main thread.</summary>
    public void Install()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Step 1 of the frame. Runs what was posted before the drain began; work posted while
    /// draining waits for the next frame, so a callback that posts itself cannot stall the loop.
    /// </summary>
    public void Drain()
    {
        var previous = Current;
        if (previous != this) SetSynchronizationContext(this);
        try
        {
            for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var item); n--)
            {
                try { item.Callback(item.State); }
                catch (Exception ex) { Log.Exception(ex, "main-thread callback"); }
            }
        }
        finally
        {
            if (previous != this) SetSynchronizationContext(previous);
        }
    }
}
