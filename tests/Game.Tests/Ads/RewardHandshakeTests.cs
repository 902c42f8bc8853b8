/*
 * Runs the ad manager inside a simulated AdsWorld and checks what it reports, when, and what it
 * does to the sound. The tests share one path: build the world, add a manager with its event
 * machine, advance until the log shows the ad loaded, show it, and advance past the close.
 * Outcomes are read from the machine's event list, and their times are measured from the logged
 * close. AudioListener.volume and InterstitialPacing.LastAdTime are static, so the code under test
 * and the assertions meet there without passing anything along.
 */
using Engine;
using Engine.Audio;
using Sdk.Ads;

namespace Game.Tests.Ads;

/// <summary>The rewarded ad's handshake of reward and close, the muting while an ad is on screen, and the pacing stamp.</summary>
public class RewardHandshakeTests
{
    const string Closed = "Received RewardedVideoOnAdClosedEvent";
    const string Rewarded = "Received RewardedVideoOnAdRewardedEvent";

    [Theory]
    // reward order, reward delay after the close (ms) -> the one event, and when it comes after the close (s)
    [InlineData(RewardOrder.BeforeClose, 0, "L/ShowFinished", 0f)]
    [InlineData(RewardOrder.AfterClose, 300, "L/ShowFinished", 0.3f)]
    [InlineData(RewardOrder.AfterClose, 900, "L/ShowFinished", 0.9f)]
    [InlineData(RewardOrder.Never, 0, "L/ShowFailed", 1f)]
    [InlineData(RewardOrder.AfterClose, 1500, "L/ShowFailed", 1f)]   // the reward comes too late and counts for nothing
    // The grace is real time: a game paused under the ad still ends it on time.
    [InlineData(RewardOrder.Never, 0, "L/ShowFailed", 1f, true)]
    public void ARewardedShowFinishesOnlyWithBothRewardAndClose(RewardOrder order, int rewardDelayMs, string expected, float afterClose, bool paused = false)
    {
        using var w = new AdsWorld(mediation: new MediationSettings { RewardOrder = order, RewardDelayMs = rewardDelayMs });
        var (manager, machine) = w.AddManager();
        w.UntilLogged("Received RewardedVideoOnLoadedEvent");
        // Time is frozen only after the ad has loaded and before it is shown, so the whole show,
        // close and grace run at time scale 0.
        if (paused) w.T.World.Time.TimeScale = 0f;

        manager.ShowRewardedVideoAd();
        w.UntilLogged(Closed);
        // Three seconds outlast both the 1 s grace and the reward that comes 1.5 s after the
        // close, so a wrongly added second event would show up in the list below.
        w.Advance(3f);

        // Comparing the whole list also rules out a second outcome; index 0 is the initialisation,
        // which is why the next line reads the time at index 1.
        Assert.Equal(["L/InitializeSuccess", expected], AdsWorld.Events(machine));
        // The range allows 1 ms of float rounding below and about 50 ms above: a reward at 0.9 s
        // must give its event between 0.899 and 0.951 s after the close.
        Assert.InRange(w.EventTimes(machine)[1] - w.TimeOf(Closed), afterClose - 0.001f, afterClose + 0.051f);
        // The 1500 ms case expects the reward line as well: the reward does arrive, but the show
        // has already failed by then.
        Assert.Equal(order != RewardOrder.Never, w.T.Log.Contains(Rewarded));
    }

    [Fact]
    public void ANewRewardedRequestWithinTheGraceStartsANewFlowAndTheOldOneEndsSilently()
    {
        using var w = new AdsWorld(mediation: new MediationSettings { RewardOrder = RewardOrder.Never });
        var (manager, machine) = w.AddManager();
        w.UntilLogged("Received RewardedVideoOnLoadedEvent");
        manager.ShowRewardedVideoAd();
        w.UntilLogged(Closed);
        float firstClose = w.Now;

        w.Advance(0.5f);
        manager.ShowRewardedVideoAd();   // the next ad loaded 0.3 s after the close
        // Waits on a count, because the first close has already put this text in the log.
        w.Until(() => w.Count(Closed) == 2);
        float secondClose = w.Now;
        w.Advance(2f);

        // The closes lie more than the 1 s grace apart, so the first show had time to fail by
        // itself. The single ShowFailed, timed from the second close, proves that it did not.
        Assert.True(secondClose > firstClose + 1f);
        Assert.Equal(["L/InitializeSuccess", "L/ShowFailed"], AdsWorld.Events(machine));
        Assert.InRange(w.EventTimes(machine)[1] - secondClose, 0.999f, 1.051f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGameIsMutedWhileAnAdIsOnScreenAndTheDisplayStampsThePacing(bool rewarded)
    {
        var kind = AdKind.Of(rewarded);
        using var w = new AdsWorld();
        var (manager, _) = w.AddManager();
        w.UntilLogged(kind.Loaded);
        // 0.4 is neither the muted 0 nor the restored 1, so both later readings must come from the
        // manager.
        AudioListener.volume = 0.4f;

        kind.Show(manager);
        w.UntilLogged(kind.Displayed);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(w.TimeOf(kind.Displayed), InterstitialPacing.LastAdTime);

        w.UntilLogged(kind.Closed);
        Assert.Equal(1f, AudioListener.volume);   // exactly 1, not the volume before the ad
    }

    public enum Ending { Disabled, Destroyed, ObjectDestroyed }

    [Theory]
    [InlineData(false, Ending.Disabled)]
    [InlineData(false, Ending.Destroyed)]
    [InlineData(true, Ending.Disabled)]
    [InlineData(true, Ending.ObjectDestroyed)]
    public void AManagerThatStopsListeningWhileAnAdIsOnScreenGivesTheSoundBack(bool rewarded, Ending ending)
    {
        var kind = AdKind.Of(rewarded);
        // A 5 s ad is still on screen when the manager stops, and the 6 s advance below runs past
        // its end.
        using var w = new AdsWorld(mediation: new MediationSettings { AdDurationMs = 5000 });
        var (manager, _) = w.AddManager();
        w.UntilLogged(kind.Loaded);
        kind.Show(manager);
        w.UntilLogged(kind.Displayed);
        Assert.Equal(0f, AudioListener.volume);

        switch (ending)
        {
            case Ending.Disabled: manager.Enabled = false; break;
            case Ending.Destroyed: Component.Destroy(manager); break;
            case Ending.ObjectDestroyed: SceneObject.Destroy(manager.SceneObject); break;
        }
        w.Step();
        Assert.Equal(1f, AudioListener.volume);

        // The close still happens in the mediation, but nobody hears it.
        w.Advance(6f);
        Assert.DoesNotContain(w.Lines, m => m.Contains(kind.Closed, StringComparison.Ordinal));
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void StoppingWithNoAdOnScreenLeavesTheVolumeAlone()
    {
        using var w = new AdsWorld();
        var (manager, _) = w.AddManager();
        w.UntilLogged(AdKind.Interstitial.Loaded);
        manager.ShowInterstitialAd();
        w.UntilLogged(AdKind.Interstitial.Closed);

        // Set only after the close, since closing puts the volume at 1. A manager that restored
        // the sound regardless of an ad would turn 0.3 into 1.
        AudioListener.volume = 0.3f;
        manager.Enabled = false;
        w.Step();
        Assert.Equal(0.3f, AudioListener.volume);
    }
}
