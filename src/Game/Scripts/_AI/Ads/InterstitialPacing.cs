using System.Globalization;
using Engine;
using Sdk;

/// <summary>
/// Decides, on a victory or defeat screen, whether an interstitial may be shown now: a result
/// screen must be pending and not claimed by the notification-permission prompt, enough levels
/// must be completed, and enough real time must have passed since the last displayed ad of
/// either kind. The thresholds come from remote configuration with code defaults. Memory only:
/// every launch starts from the reset values. Main thread only.
/// </summary>
public static class InterstitialPacing
{
    public enum Result { None = 0, Victory = 1, Defeat = 2 }

    public const string KeyVictorySeconds = "InterstitialVictorySeconds";
    public const string KeyDefeatSeconds = "InterstitialDefeatSeconds";
    public const string KeyFromLevel = "InterstitialFromLevel";

    const int DefaultVictorySeconds = 60;
    const int DefaultDefeatSeconds = 60;
    const int DefaultFromLevel = 3;

    /// <summary>The result screen recorded and not yet consumed by a decision.</summary>
    static Result _result;

    /// <summary>The notification-permission prompt took the recorded screen.</summary>
    static bool _skipThisResult;

    /// <summary>Real time since start-up of the last displayed ad; 0 at launch, so the first interstitial waits from start-up.</summary>
    static float _lastAdTime;

    [StartupHook]
    static void ResetOnLaunch()
    {
        _result = Result.None;
        _skipThisResult = false;
        _lastAdTime = 0f;
    }

    /// <summary>A victory or defeat screen is up; it replaces any screen not yet decided.</summary>
    public static void ResultScreen(bool victory)
    {
        _result = victory ? Result.Victory : Result.Defeat;
        _skipThisResult = NotificationPermissionAsker.TryAskOnResultScreen();
    }

    /// <summary>An ad of either kind was displayed: the next interstitial waits from now.</summary>
    public static void MarkAdShown() => _lastAdTime = Time.RealtimeSinceStartup;

    /// <summary>
    /// Whether an interstitial may be shown on the recorded result screen, with the reason for
    /// the log. Every call consumes the recorded screen, whatever the answer.
    /// </summary>
    public static bool CanShowInterstitial(out string why)
    {
        var result = _result;
        _result = Result.None;

        if (result == Result.None)
        {
            why = "not a victory / defeat screen";
            return false;
        }
        if (_skipThisResult)
        {
            _skipThisResult = false;
            why = "notification permission asked on this screen";
            return false;
        }

        int from = Get(KeyFromLevel, DefaultFromLevel);
        int levels = GameProgress.CompletedLevels(from);
        if (levels < from)
        {
            why = Format("levels {0} < {1}", levels, from);
            return false;
        }

        int seconds = result == Result.Victory
            ? Get(KeyVictorySeconds, DefaultVictorySeconds)
            : Get(KeyDefeatSeconds, DefaultDefeatSeconds);
        float since = Time.RealtimeSinceStartup - _lastAdTime;
        if (since >= seconds)
        {
            why = Format("{0}: {1:0} s since last ad >= {2} s, levels {3} >= {4}", result, since, seconds, levels, from);
            return true;
        }
        why = Format("{0}: {1:0} s since last ad < {2} s", result, since, seconds);
        return false;
    }

    /// <summary>
    /// One remote integer: whatever the configuration holds right now (readiness is not awaited),
    /// read as a float and rounded half to even. Anything unreadable — no backend, no key, a value
    /// outside the int range — gives <paramref name="fallback"/>, silently.
    /// </summary>
    static int Get(string key, int fallback)
    {
        try
        {
            var config = SdkServices.Backend.RemoteConfig.AppConfig;
            if (config is null || !config.HasKey(key)) return fallback;
            float value = config.GetFloat(key, fallback);
            return checked((int)MathF.Round(value, MidpointRounding.ToEven));
        }
        catch (Exception)
        {
            return fallback;
        }
    }

    static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Puts the launch values back, as the start-up hook does.</summary>
    internal static void ResetForTests() => ResetOnLaunch();

    /// <summary>The real time of the last displayed ad, for tests.</summary>
    internal static float LastAdTime => _lastAdTime;
}
