/*
 * Checks when a victory or defeat screen may be followed by an interstitial, and the reason given
 * with each answer. The tests set up the three inputs, completed levels in Prefs, the real clock
 * and the remote values, then record a screen with ResultScreen and ask CanShowInterstitial. That
 * order matters, since asking uses up the recorded screen. The recorded screen and the time of the
 * last ad are process-wide, so each test creates its AdsWorld first, which resets them.
 */
using Engine;
using Sdk;
using Sdk.Notifications;
using Sdk.Settings;

namespace Game.Tests.Ads;

public class InterstitialPacingTests
{
    /// <summary>
    /// Marks levels from the first part onwards; both numbers count from 1. Index 0 is part 1,
    /// level 1, and index LevelsPerPart is part 2, level 1.
    /// </summary>
    static void CompleteLevels(int count)
    {
        for (int i = 0; i < count; i++) Prefs.SetInt(GameProgress.LevelKey(1 + i / GameProgress.LevelsPerPart, 1 + i % GameProgress.LevelsPerPart), 1);
    }

    /// <summary>Moves the real clock to exactly <paramref name="seconds"/> since start in one frame.</summary>
    static void ClockTo(AdsWorld w, float seconds)
    {
        // The first frame runs before the gap is measured, so any time it adds is already in Now
        // when the next line subtracts it.
        if (w.T.World.Time.FrameCount == 0) w.Step();
        // One frame covers the whole gap: from 10 s to 65 s it is 55 s long. The target must not
        // lie before Now.
        w.Step(1, seconds - w.Now);
        // The match has to be exact, because some rows sit right on a threshold, such as 60 s
        // against 60 s.
        Assert.Equal(seconds, w.Now);
    }

    /// <summary>
    /// The rows also fix the wording. Levels are judged before time, so 2 levels at 30 s report
    /// only the levels. The level count is capped at the minimum: 7 completed levels read "levels 3
    /// &gt;= 3". Elapsed time is printed in whole seconds, 30.6 as 31.
    /// </summary>
    [Theory]
    // levels, remote values, last ad at, screen at, victory -> allowed, reason
    [InlineData(2, "{}", 0f, 100f, true, false, "levels 2 < 3")]
    [InlineData(3, "{}", 0f, 30f, true, false, "Victory: 30 s since last ad < 60 s")]
    [InlineData(3, "{}", 0f, 60f, true, true, "Victory: 60 s since last ad >= 60 s, levels 3 >= 3")]
    [InlineData(7, "{}", 0f, 75f, false, true, "Defeat: 75 s since last ad >= 60 s, levels 3 >= 3")]
    [InlineData(3, "{}", 10f, 65f, true, false, "Victory: 55 s since last ad < 60 s")]
    [InlineData(3, "{}", 0f, 30.4f, true, false, "Victory: 30 s since last ad < 60 s")]
    [InlineData(3, "{}", 0f, 30.6f, true, false, "Victory: 31 s since last ad < 60 s")]
    // The defeat screen has its own key.
    [InlineData(3, """{ "InterstitialVictorySeconds": 45, "InterstitialDefeatSeconds": 90 }""", 0f, 50f, true, true, "Victory: 50 s since last ad >= 45 s, levels 3 >= 3")]
    [InlineData(3, """{ "InterstitialVictorySeconds": 45, "InterstitialDefeatSeconds": 90 }""", 0f, 50f, false, false, "Defeat: 50 s since last ad < 90 s")]
    // Fractional remote values round half to even.
    [InlineData(3, """{ "InterstitialFromLevel": 3.5 }""", 0f, 100f, true, false, "levels 3 < 4")]
    [InlineData(2, """{ "InterstitialFromLevel": 2.5 }""", 0f, 100f, true, true, "Victory: 100 s since last ad >= 60 s, levels 2 >= 2")]
    [InlineData(0, """{ "InterstitialFromLevel": -2.5 }""", 0f, 100f, true, true, "Victory: 100 s since last ad >= 60 s, levels 0 >= -2")]
    [InlineData(3, """{ "InterstitialVictorySeconds": 44.5 }""", 0f, 44f, true, true, "Victory: 44 s since last ad >= 44 s, levels 3 >= 3")]
    [InlineData(3, """{ "InterstitialVictorySeconds": "45.5" }""", 0f, 45f, true, false, "Victory: 45 s since last ad < 46 s")]
    [InlineData(0, """{ "InterstitialFromLevel": 0, "InterstitialVictorySeconds": 0 }""", 0f, 0f, true, true, "Victory: 0 s since last ad >= 0 s, levels 0 >= 0")]
    // Unreadable values and a configuration that throws fall back to the defaults.
    [InlineData(2, """{ "InterstitialFromLevel": "two", "InterstitialVictorySeconds": 1e12 }""", 0f, 30f, true, false, "levels 2 < 3")]
    [InlineData(3, """{ "InterstitialVictorySeconds": 1e12 }""", 0f, 30f, true, false, "Victory: 30 s since last ad < 60 s")]
    [InlineData(2, "throw", 0f, 100f, true, false, "levels 2 < 3")]
    [InlineData(3, "throw", 0f, 60f, false, true, "Defeat: 60 s since last ad >= 60 s, levels 3 >= 3")]
    public void TheDecisionFollowsLevelsTimeAndRemoteValues(int levels, string remote, float lastAdAt, float screenAt, bool victory, bool allowed, string why)
    {
        using var w = new AdsWorld(remote: remote);
        CompleteLevels(levels);
        // Zero stands for no ad shown yet; the time is then counted from the start, so a screen at
        // 60 s reads 60 s since the last ad.
        if (lastAdAt > 0)
        {
            ClockTo(w, lastAdAt);
            InterstitialPacing.MarkAdShown();
        }
        ClockTo(w, screenAt);

        InterstitialPacing.ResultScreen(victory);

        // Tuple elements are evaluated from left to right, so the call has filled reason before
        // the second element reads it.
        Assert.Equal((allowed, why), (InterstitialPacing.CanShowInterstitial(out string reason), reason));
    }

    [Fact]
    public void WithoutABackendTheDefaultsApply()
    {
        using var w = new AdsWorld();
        SdkServices.Reset();   // reading the backend now throws
        CompleteLevels(2);
        ClockTo(w, 100f);
        InterstitialPacing.ResultScreen(victory: true);
        Assert.False(InterstitialPacing.CanShowInterstitial(out string why));
        Assert.Equal("levels 2 < 3", why);
    }

    [Theory]
    [InlineData(0)]   // refused for the levels
    [InlineData(3)]   // allowed
    public void EveryDecisionConsumesTheRecordedScreen(int levels)
    {
        // At 100 s the time limit is met, so the level count alone decides between the two cases.
        using var w = new AdsWorld();
        CompleteLevels(levels);
        ClockTo(w, 100f);

        // Without a recorded screen the answer is no, however much time has passed.
        Assert.False(InterstitialPacing.CanShowInterstitial(out string before));
        Assert.Equal("not a victory / defeat screen", before);

        InterstitialPacing.ResultScreen(victory: true);
        Assert.Equal(levels >= 3, InterstitialPacing.CanShowInterstitial(out _));
        // The second question about the same screen is refused whether the first answer was yes or
        // no.
        Assert.False(InterstitialPacing.CanShowInterstitial(out string after));
        Assert.Equal("not a victory / defeat screen", after);
    }

    [Fact]
    public void ALaterScreenReplacesAnUndecidedOne()
    {
        // At 50 s a victory would pass its 10 s and a defeat fails its 90 s, so the answer shows
        // which of the two screens is held.
        using var w = new AdsWorld(remote: """{ "InterstitialVictorySeconds": 10, "InterstitialDefeatSeconds": 90 }""");
        CompleteLevels(3);
        ClockTo(w, 50f);
        InterstitialPacing.ResultScreen(victory: true);
        InterstitialPacing.ResultScreen(victory: false);
        Assert.False(InterstitialPacing.CanShowInterstitial(out string why));
        Assert.Equal("Defeat: 50 s since last ad < 90 s", why);
    }

    [Fact]
    public void TheScreenThePermissionPromptClaimsGetsNoInterstitialAndTheNextIsDecidedNormally()
    {
        using var w = new AdsWorld();
        var settings = new ServiceSettings { Headless = true };
        settings.Notifications.Permission = PermissionStatus.NotRequested;
        SdkServices.Notifications = new DesktopNotifications(settings, w.T.DataDir);
        CompleteLevels(5);
        // Added before the clock moves, so that the asker is in the world for the frames ClockTo
        // runs.
        w.T.Add<NotificationPermissionAsker>("Asker");
        ClockTo(w, 100f);

        InterstitialPacing.ResultScreen(victory: true);
        Assert.False(InterstitialPacing.CanShowInterstitial(out string claimed));
        Assert.Equal("notification permission asked on this screen", claimed);

        // Clock and levels are the same as for the refused screen; the yes shows that the prompt
        // claims one screen only and that its refusal used that screen up.
        InterstitialPacing.ResultScreen(victory: true);
        Assert.True(InterstitialPacing.CanShowInterstitial(out string next));
        Assert.Equal("Victory: 100 s since last ad >= 60 s, levels 3 >= 3", next);
    }
}
