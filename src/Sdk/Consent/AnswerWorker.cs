using Engine;

namespace Sdk.Consent;

/// <summary>
/// Hands consent answers to pool threads, as the real service answers from threads of its own,
/// and counts the answers still running so a test can wait for them without sleeping.
/// </summary>
internal sealed class AnswerWorker
{
    readonly object _gate = new();
    int _running;

    public void Run(Action answer)
    {
        lock (_gate) _running++;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            // An exception escaping a pool thread would end the process: log it as the main loop does.
            try { answer(); }
            catch (Exception ex) { Log.Exception(ex, "consent answer on a worker thread"); }
            finally
            {
                lock (_gate)
                {
                    _running--;
                    Monitor.PulseAll(_gate);
                }
            }
        }, null);
    }

    /// <summary>Blocks until no answer is running; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_running > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _running == 0;
            }
            return true;
        }
    }
}
