using Engine;
using Sdk;
using Sdk.Analytics;

/// <summary>Activates the analytics service once per launch, before the first scene loads.</summary>
public static class AppMetricaActivator
{
    /// <summary>The build's analytics API key (build settings, "analytics.apiKey"); empty switches analytics off.</summary>
    public static string ApiKey => BuildSettings.Current.Analytics.ApiKey;

    // Preferences the state machines write; only their presence matters here.
    const string CoinsKey = "MainGameplayKey_LastCoinsKey";
    const string FirstLaunchKey = "MainSystemKeyVarriable_FirstLaunchKey";

    [StartupHook]
    static void Activate()
    {
        if (string.IsNullOrEmpty(ApiKey))
        {
            Log.Warning("[Analytics] AppMetrica API key is empty (AppMetricaActivator.ApiKey) — analytics is off.");
            return;
        }
        var config = new AnalyticsConfig(ApiKey)
        {
            FirstActivationAsUpdate = !IsFirstLaunch(),
            Logs = PlatformInfo.IsDebugBuild,
        };
        SdkServices.Analytics.Activate(config);
    }

    /// <summary>
    /// True on a fresh install. An install that already has coins is an update of one that ran
    /// before first-launch tracking existed; otherwise the first-launch key tells.
    /// </summary>
    public static bool IsFirstLaunch()
    {
        try
        {
            if (Prefs.HasKey(CoinsKey)) return false;
            return !Prefs.HasKey(FirstLaunchKey);
        }
        catch (Exception)
        {
            return true;
        }
    }
}
