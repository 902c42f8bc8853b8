/*
 * Checks how the analytics activation derives its config from saved prefs, the build kind and the
 * build settings. Most tests open a Run, which puts a recording service in SdkServices, then set
 * prefs and settings, invoke the start-up hook by reflection and read what the recorder kept. The
 * build settings and the debug flag are static overrides that outlive a world, so Run.Dispose has
 * to take them back. The last test needs no world: it reads the shipped settings file directly.
 */
using System.Runtime.CompilerServices;
using Engine;
using Sdk;

namespace Game.Tests.Services.Analytics;

public class AppMetricaActivatorTests
{
    const string Key = "5d0c8a47-3e21-4b9f-a6d2-7f81c0e9b534";

    /// <summary>A world with an analytics service that records its activation.</summary>
    sealed class Run : IDisposable
    {
        public readonly ActionWorld W = new();
        public readonly RecordingAnalytics Analytics = new();

        /// <summary>
        /// The field initialisers run first, so the recorder is installed after the ActionWorld
        /// constructor has reset SdkServices.
        /// </summary>
        public Run() => SdkServices.Analytics = Analytics;

        public void Dispose()
        {
            BuildSettings.Use(null);
            PlatformInfo.OverrideDebugBuild(null);
            W.Dispose();
        }
    }

    /// <summary>A file of the repository, found from this source file (the assets folder a test sees may be a temporary one).</summary>
    static string ShippedFile(string relative, [CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../..", relative));

    /// <summary>
    /// The key is pasted into the JSON unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    static void UseKey(string key) => BuildSettings.Use(BuildSettings.Parse(
        $$"""{ "analytics": { "apiKey": "{{key}}" }, "connection": { "probeHost": "example.com" } }"""));

    /// <summary>Runs the activation as the engine does before the first scene: it is one of the game's start-up hooks.</summary>
    static void RunStartupHook()
    {
        // Single throws unless the activator declares exactly one hook, so a lost or doubled
        // registration fails here too.
        var hook = Startup.Find([typeof(AppMetricaActivator).Assembly]).Single(m => m.DeclaringType == typeof(AppMetricaActivator));
        hook.Invoke(null, null);
    }

    /// <summary>
    /// Either key alone is enough to count as an update; only an install with neither is a first
    /// launch. The debug flag varies between rows because it must arrive in the config as Logs.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, false)]                                                       // fresh install
    [InlineData(new[] { "MainGameplayKey_LastCoinsKey" }, true, true)]                               // has coins: an update
    [InlineData(new[] { "MainSystemKeyVarriable_FirstLaunchKey" }, true, false)]
    [InlineData(new[] { "MainGameplayKey_LastCoinsKey", "MainSystemKeyVarriable_FirstLaunchKey" }, true, true)]
    public void ActivationCountsAnInstallThatRanBeforeAsAnUpdate(string[] keys, bool asUpdate, bool debugBuild)
    {
        using var r = new Run();
        foreach (string key in keys) Prefs.SetInt(key, 1);
        PlatformInfo.OverrideDebugBuild(debugBuild);
        UseKey(Key);

        RunStartupHook();

        // Asked after the hook has run, so the activation itself must not make a fresh install
        // look launched before.
        Assert.Equal(!asUpdate, AppMetricaActivator.IsFirstLaunch());
        Assert.Equal((Key, asUpdate, debugBuild), (r.Analytics.Config!.ApiKey, r.Analytics.Config.FirstActivationAsUpdate, r.Analytics.Config.Logs));
    }

    [Fact]
    public void AnEmptyKeySwitchesAnalyticsOff()
    {
        using var r = new Run();
        UseKey("");
        RunStartupHook();
        Assert.False(r.Analytics.IsActivated);
        Assert.True(r.W.T.Log.Contains("[Analytics] AppMetrica API key is empty (AppMetricaActivator.ApiKey) — analytics is off."));
    }

    [Fact]
    public void TheShippedBuildSettingsHoldAKey()
    {
        var settings = BuildSettings.Load(ShippedFile("assets/Settings/build.json"));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", settings.Analytics.ApiKey);
    }
}
