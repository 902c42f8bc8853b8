using Engine;
using Sdk.Backend;
using Sdk.Settings;

namespace Sdk;

/// <summary>
/// The timing and outcome of one kind of stand-in call, as its settings say: answer after the
/// latency on the engine's real-time clock, fail the configured number of times, or never answer.
/// Settings are read at each call, so a test may change them between calls.
/// </summary>
internal sealed class SimulatedCall(Func<CallSettings> settings)
{
    int _failures;

    /// <summary>
    /// Completes when the call answers; throws the configured failure; never completes when silent.
    /// Callers await it with <see cref="MainThreadTime.OnMainThread"/>, so they go on on the main thread.
    /// </summary>
    public async Task Answer()
    {
        CallSettings s = settings();
        if (s.NeverAnswers)
        {
            await Silence();
            return;
        }
        await MainThreadTime.Realtime(s.LatencyMs);
        if (s.Fail is { } fail && (fail.Times == 0 || _failures < fail.Times))
        {
            _failures++;
            throw fail.Kind == FailureKind.Authentication
                ? new AuthenticationException(fail.Code, fail.Message)
                : new RequestFailedException(fail.Code, fail.Message);
        }
    }

    /// <summary>A task that never completes; each caller gets its own so nothing keeps it alive.</summary>
    public static Task Silence() => new TaskCompletionSource().Task;
}
