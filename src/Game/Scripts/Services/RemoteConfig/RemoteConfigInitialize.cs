using System.Globalization;
using Engine;
using Sdk;
using Sdk.Backend;

namespace Statecraft.Actions;

/// <summary>
/// Signs in, fetches the remote configuration and reports that waiting is over: when the fetch
/// answers, when it fails, or once the state has run 8 s. Readiness says nothing about success;
/// the readers fall back to cached or default values.
/// </summary>
[MachineAction, ActionCategory("Vantor Services"), ActionTooltip("Fetches the remote configuration; sends the event when it is ready, failed or timed out.")]
public sealed class RemoteConfigInitialize : StateAction
{
    const float TimeoutSec = 8f;

    /// <summary>Sent once per entry when the configuration is ready, failed or timed out.</summary>
    public EventField readyEvent = new();

    /// <summary>Waiting is over for the latest entry; cleared on every entry.</summary>
    public static bool IsReady { get; private set; }

    bool _done;
    IRemoteConfig? _config;

    /// <summary>The fetch carries no user data.</summary>
    sealed class userAttributes;

    /// <summary>The fetch carries no app data.</summary>
    sealed class appAttributes;

    protected override void OnEnter()
    {
        _done = false;
        IsReady = false;
        _ = Initialize();
    }

    protected override void OnUpdate()
    {
        if (_done || StateTime <= TimeoutSec) return;
        Log.Warning($"[RemoteConfig] no answer in {TimeoutSec.ToString(CultureInfo.InvariantCulture)} s — going on with cached / default values");
        Ready();
    }

    async Task Initialize()
    {
        try
        {
            var backend = SdkServices.Backend;
            await backend.InitializeAsync();
            await CloudSaveSync.SignInAnonymously(backend.Auth);
            var config = backend.RemoteConfig;
            // One subscription per action, however often its state is entered.
            config.FetchCompleted -= OnFetchCompleted;
            config.FetchCompleted += OnFetchCompleted;
            _config = config;
            config.FetchConfigs(new userAttributes(), new appAttributes());
        }
        catch (Exception ex)
        {
            Log.Warning("[RemoteConfig] init/fetch failed: " + ex.Message);
            Ready();
        }
    }

    void OnFetchCompleted(ConfigResponse response)
    {
        if (_config is not null) _config.FetchCompleted -= OnFetchCompleted;
        Log.Info($"[RemoteConfig] fetch: {response.RequestOrigin} {response.Status}");
        Ready();
    }

    void Ready()
    {
        IsReady = true;
        if (_done) return;
        _done = true;
        SendEvent(readyEvent);
        Finish();
    }

    /// <summary>Forgets the readiness of an earlier run, so a test can start afresh.</summary>
    internal static void ResetForTests() => IsReady = false;
}
