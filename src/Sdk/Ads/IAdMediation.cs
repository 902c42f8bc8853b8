namespace Sdk.Ads;

/// <summary>
/// The ad-mediation service as the game calls it: consent and regulation settings, then one
/// initialisation, then ad objects per ad unit. Every event comes on the main thread, never
/// inside the call that caused it. Main thread only.
/// </summary>
public interface IAdMediation
{
    /// <summary>Raised once the initialisation has succeeded.</summary>
    event Action<MediationConfig>? OnInitSuccess;

    /// <summary>Raised when the initialisation has failed; <see cref="Init"/> may then be called again.</summary>
    event Action<AdError>? OnInitFailed;

    /// <summary>Raised for every displayed ad, after its displayed event.</summary>
    event Action<ImpressionData>? OnImpressionDataReady;

    bool IsInitialized { get; }

    /// <summary>The version of the game engine the mediation runs in, as it reports it.</summary>
    string EngineVersion { get; }

    /// <summary>Whether the player agreed to personalised ads; set before <see cref="Init"/>.</summary>
    void SetConsent(bool consent);

    /// <summary>A regulation flag ("do_not_sell", "is_child_directed", "is_deviceid_optout") set to "true" or "false"; set before <see cref="Init"/>.</summary>
    void SetMetaData(string key, string value);

    /// <summary>Logs whether the integration is complete.</summary>
    void ValidateIntegration();

    /// <summary>Makes the ad networks log what they do.</summary>
    void SetAdaptersDebug(bool enabled);

    /// <summary>Starts the initialisation; <see cref="OnInitSuccess"/> or <see cref="OnInitFailed"/> follows.</summary>
    void Init(string appKey, string? userId = null);

    /// <summary>Opens the mediation's test suite (in a window; headless it is only logged).</summary>
    void LaunchTestSuite();

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);
}
