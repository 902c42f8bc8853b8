/*
 * Runs the same three rules over five backend calls: a failure arrives after the latency, a
 * limited failure wears off, and a silent call stays pending. Calls supplies the names, SettingsOf
 * finds the settings for a name, and Start brings a backend to the point where that call is
 * possible and starts it. Settings are changed before the backend is built, and only for the named
 * call, so that the steps leading up to it succeed.
 */
using Sdk.Backend;
using Sdk.Settings;

namespace Sdk.Tests;

/// <summary>Settings make each backend call slow, failing or silent; the same rules hold for every call.</summary>
public sealed class CallFaultTests : IDisposable
{
    readonly SdkFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A new name needs an arm in SettingsOf, which throws on unknown names, and in Start and the
    /// limited-failure test, where an unknown name falls through to cloudSave.
    /// </summary>
    public static TheoryData<string> Calls => new() { "initialize", "signInAnonymously", "getPlayerInfo", "cloudLoad", "cloudSave" };

    static CallSettings SettingsOf(ServiceSettings s, string call) => call switch
    {
        "initialize" => s.Backend.Initialize,
        "signInAnonymously" => s.Backend.SignInAnonymously,
        "getPlayerInfo" => s.Backend.GetPlayerInfo,
        "cloudLoad" => s.Backend.CloudLoad,
        "cloudSave" => s.Backend.CloudSave,
        _ => throw new ArgumentOutOfRangeException(nameof(call)),
    };

    /// <summary>Gets the backend ready for the call, then starts it.</summary>
    Task Start(string call)
    {
        var backend = _f.Backend();
        // Returns before any setup, since initialising is itself the call under test. Later calls
        // first need an initialised backend, and the last three a signed-in player as well.
        if (call == "initialize") return backend.InitializeAsync();
        _f.Run(backend.InitializeAsync());
        if (call == "signInAnonymously") return backend.Auth.SignInAnonymouslyAsync();
        _f.Run(backend.Auth.SignInAnonymouslyAsync());
        return call switch
        {
            "getPlayerInfo" => backend.Auth.GetPlayerInfoAsync(),
            "cloudLoad" => backend.CloudSave.LoadAsync(new HashSet<string> { "k" }),
            _ => backend.CloudSave.SaveAsync(new Dictionary<string, object> { ["k"] = "v" }),
        };
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_failure_comes_after_the_latency_with_its_kind_and_code(string call)
    {
        var s = SettingsOf(_f.Settings, call);
        s.LatencyMs = 1000;
        s.Fail = new CallFailure { Kind = FailureKind.Authentication, Code = 4242, Message = "refused (test)" };
        _f.T.Step();

        var task = Start(call);
        // Start has already spent the time its setup needs, so these 0.9 s count from the call
        // itself. The failure is due at 1.0 s, within the 0.2 s allowed below.
        _f.T.Advance(0.9f);
        Assert.False(task.IsCompleted);
        var error = _f.Fails<AuthenticationException>(task, maxSeconds: 0.2f);
        Assert.Equal((4242, "refused (test)"), (error.ErrorCode, error.Message));
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_limited_failure_hits_only_the_first_calls(string call)
    {
        SettingsOf(_f.Settings, call).Fail = new CallFailure { Code = RequestErrorCodes.Timeout, Times = 1 };
        // SignedIn would make these two calls itself and use up the single failure, so they are
        // tried on a backend prepared only as far as needed.
        if (call is "initialize" or "signInAnonymously")
        {
            var fresh = _f.Backend();
            if (call == "signInAnonymously") _f.Run(fresh.InitializeAsync());
            // Holds the method, not a task, so that each use of it starts a new call: the first
            // fails and the second succeeds.
            Func<Task> first = call == "initialize" ? fresh.InitializeAsync : fresh.Auth.SignInAnonymouslyAsync;
            Assert.Equal(RequestErrorCodes.Timeout, _f.Fails<RequestFailedException>(first()).ErrorCode);
            _f.Run(first());
            return;
        }
        // The backend's own setup of these calls goes through unharmed; the call itself fails once.
        var backend = _f.SignedIn();
        Func<Task> again = call switch
        {
            "getPlayerInfo" => () => backend.Auth.GetPlayerInfoAsync(),
            "cloudLoad" => () => backend.CloudSave.LoadAsync(new HashSet<string> { "k" }),
            _ => () => backend.CloudSave.SaveAsync(new Dictionary<string, object> { ["k"] = "v" }),
        };
        Assert.Equal(RequestErrorCodes.Timeout, _f.Fails<RequestFailedException>(again()).ErrorCode);
        _f.Run(again());
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_silent_call_never_completes(string call)
    {
        SettingsOf(_f.Settings, call).NeverAnswers = true;
        var task = Start(call);
        // Two minutes on the test clock, far longer than the other tests here wait for an answer.
        _f.T.Advance(120f, dt: 0.5f);
        Assert.False(task.IsCompleted);
    }
}
