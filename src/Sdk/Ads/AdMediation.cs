namespace Sdk.Ads;

/// <summary>
/// The game's entry to the ad mediation. <see cref="Service"/> is the stand-in with default
/// settings until the application (or a test) sets another one; set it before subscribing, as
/// handlers stay with the service they were added to.
/// </summary>
public static class AdMediation
{
    static IAdMediation? _service;

    public static IAdMediation Service
    {
        get => _service ??= new MediationStandIn(new MediationSettings());
        set => _service = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <inheritdoc cref="IAdMediation.OnInitSuccess"/>
    public static event Action<MediationConfig>? OnInitSuccess
    {
        add => Service.OnInitSuccess += value;
        remove => Service.OnInitSuccess -= value;
    }

    /// <inheritdoc cref="IAdMediation.OnInitFailed"/>
    public static event Action<AdError>? OnInitFailed
    {
        add => Service.OnInitFailed += value;
        remove => Service.OnInitFailed -= value;
    }

    /// <inheritdoc cref="IAdMediation.OnImpressionDataReady"/>
    public static event Action<ImpressionData>? OnImpressionDataReady
    {
        add => Service.OnImpressionDataReady += value;
        remove => Service.OnImpressionDataReady -= value;
    }

    public static bool IsInitialized => Service.IsInitialized;

    /// <inheritdoc cref="IAdMediation.EngineVersion"/>
    public static string EngineVersion => Service.EngineVersion;

    /// <inheritdoc cref="IAdMediation.SetConsent"/>
    public static void SetConsent(bool consent) => Service.SetConsent(consent);

    /// <inheritdoc cref="IAdMediation.SetMetaData"/>
    public static void SetMetaData(string key, string value) => Service.SetMetaData(key, value);

    /// <inheritdoc cref="IAdMediation.ValidateIntegration"/>
    public static void ValidateIntegration() => Service.ValidateIntegration();

    /// <inheritdoc cref="IAdMediation.SetAdaptersDebug"/>
    public static void SetAdaptersDebug(bool enabled) => Service.SetAdaptersDebug(enabled);

    /// <inheritdoc cref="IAdMediation.Init"/>
    public static void Init(string appKey, string? userId = null) => Service.Init(appKey, userId);

    /// <inheritdoc cref="IAdMediation.LaunchTestSuite"/>
    public static void LaunchTestSuite() => Service.LaunchTestSuite();

    public static IInterstitialAd CreateInterstitialAd(string adUnitId) => Service.CreateInterstitialAd(adUnitId);

    public static IRewardedAd CreateRewardedAd(string adUnitId) => Service.CreateRewardedAd(adUnitId);
}
