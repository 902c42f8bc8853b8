using Engine;

/// <summary>
/// The ad-mediation settings of this build: the app key and the ad unit ids of the two ad kinds,
/// as registered with the mediation service. They come from the build settings file
/// (<see cref="AdBuildSettings.DefaultFile"/>), read on first use.
/// </summary>
public static class AdConfig
{
    static AdBuildSettings? _settings;

    /// <summary>The mediation app key: 9 lowercase hexadecimal digits.</summary>
    /// <exception cref="BuildSettingsException">The settings file is missing, malformed or holds a wrong value.</exception>
    public static string AppKey => GetAppKey();

    /// <summary>The interstitial ad unit id: 16 lowercase letters and digits.</summary>
    /// <exception cref="BuildSettingsException">The settings file is missing, malformed or holds a wrong value.</exception>
    public static string InterstitalAdUnitId => GetInterstitialAdUnitId();

    /// <summary>The rewarded ad unit id: 16 lowercase letters and digits.</summary>
    /// <exception cref="BuildSettingsException">The settings file is missing, malformed or holds a wrong value.</exception>
    public static string RewardedVideoAdUnitId => GetRewardedVideoAdUnitId();

    /// <summary>Replaces the values read from the file (null reads the file again on next use).</summary>
    public static void Use(AdBuildSettings? settings) => _settings = settings;

    static string GetAppKey() => Settings.AppKey;

    static string GetInterstitialAdUnitId() => Settings.InterstitialAdUnitId;

    static string GetRewardedVideoAdUnitId() => Settings.RewardedVideoAdUnitId;

    static AdBuildSettings Settings => _settings ??= AdBuildSettings.Load(Assets.PathOf(AdBuildSettings.DefaultFile));
}
