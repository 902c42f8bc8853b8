using Engine;
using Sdk.Consent;
using Sdk.Settings;

namespace Sdk.Ads;

/// <summary>
/// The desktop ad mediation: one initialisation after the set latency (or its failure), ad
/// objects that fill at the set rate from a seeded draw, and ads that cover the window for the
/// set duration. It keeps what the game set (consent, metadata) for tests to read. Main thread only.
/// </summary>
public sealed class MediationStandIn : IAdMediation
{
    internal const string NetworkName = "StandInNetwork";

    static readonly HashSet<string> RegulationKeys = ["do_not_sell", "is_child_directed", "is_deviceid_optout"];

    readonly MediationSettings _settings;
    readonly bool _headless;
    readonly RandomSource _fills;
    readonly List<KeyValuePair<string, string>> _metaData = [];
    readonly List<string> _adUnits = [];
    bool _initializing;
    string? _appKey;

    /// <param name="settings">The "mediation" section of the services settings.</param>
    /// <param name="headless">Nobody is at the window even when there is one (the services settings' headless flag): ads close by themselves.</param>
    /// <exception cref="SettingsException">A setting is out of range.</exception>
    public MediationStandIn(MediationSettings settings, bool headless = false)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings with { };
        _headless = headless;
        var problems = new SettingsProblems();
        _settings.Validate(problems, "$.mediation");
        problems.ThrowIfAny("mediation settings");
        _fills = new RandomSource(_settings.Seed);
    }

    public event Action<MediationConfig>? OnInitSuccess;
    public event Action<AdError>? OnInitFailed;
    public event Action<ImpressionData>? OnImpressionDataReady;

    public bool IsInitialized { get; private set; }

    public string EngineVersion => typeof(World).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The consent flag last set; null when never set.</summary>
    public bool? Consent { get; private set; }

    /// <summary>Every metadata value set, in the order of the calls.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> MetaData => _metaData;

    public bool AdaptersDebug { get; private set; }

    internal MediationSettings Settings => _settings;

    /// <summary>No player can press an ad's close button: it closes by itself when its countdown ends.</summary>
    internal bool ClosesAdsItself => SdkHost.AnswersFromSettings(_headless);

    /// <summary>The ad on screen, if any: one at a time.</summary>
    internal StandInAd? Showing { get; set; }

    public void SetConsent(bool consent)
    {
        Consent = consent;
        Debug($"consent set to {(consent ? "true" : "false")}");
    }

    public void SetMetaData(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        if (RegulationKeys.Contains(key) && value is not ("true" or "false"))
            Log.Warning($"[sdk:mediation] metadata \"{key}\" takes \"true\" or \"false\", not \"{value}\": the networks ignore it");
        _metaData.Add(new(key, value));
        Debug($"metadata {key} = {value}");
    }

    public void ValidateIntegration()
    {
        Log.Info("[sdk:mediation] integration: " + Summary());
        foreach (var key in RegulationKeys)
            if (!_metaData.Exists(m => m.Key == key)) Log.Info($"[sdk:mediation] integration: metadata \"{key}\" is not set (the networks assume \"false\")");
    }

    public void SetAdaptersDebug(bool enabled) => AdaptersDebug = enabled;

    public void Init(string appKey, string? userId = null)
    {
        ArgumentNullException.ThrowIfNull(appKey);
        if (IsInitialized || _initializing)
        {
            Log.Warning("[sdk:mediation] Init called again: the first initialisation stands");
            return;
        }
        _initializing = true;
        Debug($"initialising with app key {appKey}");
        MainThreadDelay.After(_settings.InitLatencyMs, "mediation initialisation", () =>
        {
            _initializing = false;
            AdError? error =
                !IsWellFormedAppKey(appKey) ? new AdError(AdErrorCodes.InvalidAppKey, $"The app key \"{appKey}\" is not made of letters and digits")
                : _settings.FailInit ? new AdError(AdErrorCodes.InitFailed, "The mediation service could not be reached (simulated)")
                : null;
            if (error is not null)
            {
                Raise(nameof(OnInitFailed), () => OnInitFailed?.Invoke(error));
                return;
            }
            IsInitialized = true;
            _appKey = appKey;
            var config = new MediationConfig(appKey, userId, Consent);
            Raise(nameof(OnInitSuccess), () => OnInitSuccess?.Invoke(config));
        });
    }

    public void LaunchTestSuite()
    {
        string summary = Summary();
        Log.Info("[sdk:mediation] test suite: " + summary);
        SdkHost.Ask(new PromptRequest { Source = "mediation", Title = "Mediation test suite", Text = summary, Choices = ["Close"] },
            _headless, _ => { });
    }

    public IInterstitialAd CreateInterstitialAd(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        _adUnits.Add("interstitial " + adUnitId);
        return new StandInInterstitialAd(this, adUnitId);
    }

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        _adUnits.Add("rewarded " + adUnitId);
        return new StandInRewardedAd(this, adUnitId);
    }

    /// <summary>Draws whether the next load gets an ad.</summary>
    internal bool NextFill() => _settings.FillRate switch
    {
        >= 1 => true,
        <= 0 => false,
        var rate => _fills.Value < rate,
    };

    internal void RaiseImpression(ImpressionData data) =>
        Raise(nameof(OnImpressionDataReady), () => OnImpressionDataReady?.Invoke(data));

    /// <summary>What one impression of a format earns, in US dollars: fixed, so logs repeat.</summary>
    internal static double RevenueOf(string adFormat) => adFormat == "rewarded" ? 0.012 : 0.004;

    /// <summary>Raises one event; what a handler throws is logged and the next event still goes out.</summary>
    internal static void Raise(string name, Action raise)
    {
        try { raise(); }
        catch (Exception ex) { Log.Exception(ex, $"[sdk:mediation] {name} handler"); }
    }

    internal void Debug(string message)
    {
        if (AdaptersDebug) Log.Info("[sdk:mediation] " + message);
    }

    static bool IsWellFormedAppKey(string appKey) => appKey.Length > 0 && appKey.All(char.IsAsciiLetterOrDigit);

    string Summary()
    {
        string metaData = _metaData.Count == 0 ? "none" : string.Join(", ", _metaData.Select(m => $"{m.Key}={m.Value}"));
        string consent = Consent is { } c ? (c ? "true" : "false") : "not set";
        string units = _adUnits.Count == 0 ? "none" : string.Join(", ", _adUnits);
        return $"app key {_appKey ?? "not set"}, initialised {(IsInitialized ? "yes" : "no")}, consent {consent}, metadata {metaData}, ad units {units}";
    }
}
