using System.Globalization;
using Engine.Audio;
using Sdk.Ads;

namespace Game.Tests.Ads;

/// <summary>Loading, showing and the back-off reloads of the ads manager, for both ad kinds.</summary>
public class MediationAdsManagerShowTests
{
    const string InitSuccess = "Received SdkInitializationCompletedEvent";

    /// <summary>
    /// The points at which a show request is made. BeforeFirstLoad is the second between the
    /// successful initialisation and the first load; Loading lies inside the load that follows.
    /// </summary>
    public enum Moment { BeforeInit, InitFailed, BeforeFirstLoad, Loading, Ready }

    [Theory]
    [InlineData(Moment.BeforeInit, false)]
    [InlineData(Moment.BeforeInit, true)]
    [InlineData(Moment.InitFailed, false)]
    [InlineData(Moment.InitFailed, true)]
    [InlineData(Moment.BeforeFirstLoad, false)]
    [InlineData(Moment.BeforeFirstLoad, true)]
    [InlineData(Moment.Loading, false)]
    [InlineData(Moment.Loading, true)]
    [InlineData(Moment.Ready, false)]
    [InlineData(Moment.Ready, true)]
    public void AShowRequestIsDecidedByInitialisationReadinessAndLoading(Moment moment, bool rewarded)
    {
        var kind = AdKind.Of(rewarded);
        // With 2 s of latency the first load runs from about 1 s to 3 s after the success, so the
        // 1.5 s used for Loading falls inside it.
        using var w = new AdsWorld(mediation: new MediationSettings { FailInit = moment == Moment.InitFailed, LoadLatencyMs = 2000 });
        var (manager, machine) = w.AddManager();
        switch (moment)
        {
            // A single frame is shorter than the 100 ms the consent update takes, so
            // initialisation has not begun.
            case Moment.BeforeInit: w.Step(); break;
            case Moment.InitFailed: w.UntilLogged("SdkInitializationFailedEvent"); break;
            case Moment.BeforeFirstLoad: w.UntilLogged(InitSuccess); break;
            case Moment.Loading: w.UntilLogged(InitSuccess); w.Advance(1.5f); break;
            case Moment.Ready: w.UntilLogged(kind.Loaded); break;
        }
        // Lines logged on the way to the chosen moment are left out of the checks below.
        int linesBefore = w.Lines.Count;

        kind.Show(manager);
        w.Advance(3f);

        var after = w.Lines.Skip(linesBefore).ToList();
        // The initialisation events differ between the moments, so only the show events are
        // compared.
        var events = AdsWorld.Events(machine).Where(e => e.StartsWith("L/Show", StringComparison.Ordinal)).ToArray();
        string[] showLines = [kind.Showing, kind.NotLoaded, kind.Loading];
        var shown = after.Where(m => showLines.Contains(m)).ToArray();
        switch (moment)
        {
            // Without an initialised mediation the machine gets its failure, but no show line is
            // logged and no reload is scheduled.
            case Moment.BeforeInit:
            case Moment.InitFailed:
                Assert.Equal(["L/ShowFailed"], events);
                Assert.Empty(shown);
                Assert.Empty(kind.Reloads(after));
                break;
            // Nothing is loaded and no load runs, so the request itself schedules a reload, with
            // the first delay of 2 s.
            case Moment.BeforeFirstLoad:
                Assert.Equal(["L/ShowFailed"], events);
                Assert.Equal([kind.NotLoaded], shown);
                Assert.Equal([kind.Reload + "2.0s. Reason: Is Not Ready"], kind.Reloads(after));
                break;
            // The running load will bring an ad, so no reload is scheduled.
            case Moment.Loading:
                Assert.Equal(["L/ShowFailed"], events);
                Assert.Equal([kind.Loading], shown);
                Assert.Empty(kind.Reloads(after));
                break;
            case Moment.Ready:
                Assert.Equal(["L/ShowFinished"], events);
                Assert.Equal([kind.Showing], shown);
                Assert.Contains(after, m => m.Contains(kind.Closed, StringComparison.Ordinal));
                break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoadIsNotRepeatedWhileOneRunsNorForAReadyAd(bool rewarded)
    {
        var kind = AdKind.Of(rewarded);
        using var w = new AdsWorld(mediation: new MediationSettings { LoadLatencyMs = 2000 });
        var (manager, _) = w.AddManager();
        w.UntilLogged(InitSuccess);
        w.Advance(1.5f);

        kind.Load(manager);   // a load runs
        w.UntilLogged(kind.Loaded);
        kind.Load(manager);   // the ad is ready
        // Longer than the 2 s latency, so a repeated load would have logged a second loaded line
        // by now.
        w.Advance(3f);

        Assert.Equal(1, w.Count(kind.Loaded));
        Assert.Equal(0, w.Count(kind.LoadFailed));
        // The one line comes from the second call; the call made during the load does not log it.
        Assert.Equal(1, w.Count(kind.ReadyAlready));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALoadRequestedWhileAReloadIsPendingCancelsThatReload(bool rewarded)
    {
        var kind = AdKind.Of(rewarded);
        using var w = new AdsWorld(mediation: new MediationSettings { FillRate = 0 });
        var (manager, _) = w.AddManager();
        w.UntilLogged(kind.Reload + "2.0s");

        w.Advance(0.5f);
        // This load fails as well and raises the delay to 4 s. Counted from the first schedule,
        // its reload is due at 4.5 s plus the load latency, while the test stops at 4 s.
        kind.Load(manager);
        w.Advance(3.5f);   // the cancelled reload was due 1.5 s ago; the new one (4 s) is not

        // One failure is from the first load and one from the requested load; a third would mean
        // the cancelled reload had still run.
        Assert.Equal(2, w.Count(kind.LoadFailed));
        Assert.Equal([kind.Reload + "2.0s. Reason: Load failed", kind.Reload + "4.0s. Reason: Load failed"], kind.Reloads(w.Lines));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AShowFindingNoAdWhileAReloadIsPendingFailsWithoutAnotherReload(bool rewarded)
    {
        var kind = AdKind.Of(rewarded);
        using var w = new AdsWorld(mediation: new MediationSettings { FillRate = 0 });
        var (manager, machine) = w.AddManager();
        w.UntilLogged(kind.Reload + "2.0s");

        // Had this request scheduled a reload of its own, a line with the reason "Is Not Ready"
        // would appear, and a raised exponent would make the next delay 8 s.
        kind.Show(manager);
        w.Step();
        Assert.Equal(["L/InitializeSuccess", "L/ShowFailed"], AdsWorld.Events(machine));
        Assert.Contains(kind.NotLoaded, w.Lines);

        w.UntilLogged(kind.Reload + "4.0s");   // the exponent was not raised by the show
        Assert.Equal([kind.Reload + "2.0s. Reason: Load failed", kind.Reload + "4.0s. Reason: Load failed"], kind.Reloads(w.Lines));
    }

    [Fact]
    public void FailedLoadsBackOffTo60SecondsOfGameTimeWithInvariantFormatting()
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");   // writes 2,0 unless told otherwise
        try
        {
            using var w = new AdsWorld(mediation: new MediationSettings { FillRate = 0, LoadLatencyMs = 300 });
            w.AddManager();
            // The seven delays before the eighth schedule add up to 182 s, and the load latencies
            // add little, so 250 s suffice. The rewarded ad loads second, so the interstitial has
            // its eight lines by then too.
            w.Until(() => AdKind.Rewarded.Reloads(w.Lines).Count() == 8, maxSeconds: 250, dt: 0.1f);

            foreach (var kind in new[] { AdKind.Interstitial, AdKind.Rewarded })
            {
                Assert.Equal(
                    new[] { "2.0", "4.0", "8.0", "16.0", "32.0", "60.0", "60.0", "60.0" }.Select(d => $"{kind.Reload}{d}s. Reason: Load failed"),
                    kind.Reloads(w.Lines));

                // Each reload loads once its delay has passed; the load then fails after its latency.
                var entries = w.T.Log.Entries;
                // Schedule i is paired with failure i + 1, because failure 0 belongs to the first
                // load, which no reload started.
                var scheduled = entries.Where(e => e.Message.StartsWith(kind.Reload, StringComparison.Ordinal)).Select(e => e.Frame).ToList();
                var failed = entries.Where(e => e.Message.Contains(kind.LoadFailed, StringComparison.Ordinal)).Select(e => e.Frame).ToList();
                // Seven delays for eight schedules: the test stops before the last reload runs.
                // Doubling would give 64 after 32, but the delay is capped at 60.
                float[] delays = [2, 4, 8, 16, 32, 60, 60];
                for (int i = 0; i < delays.Length; i++)
                {
                    float took = w.TimeOfFrame(failed[i + 1]) - w.TimeOfFrame(scheduled[i]);
                    // The 0.3 s is the load latency. Delay and latency can each end up to one 0.1
                    // s frame late, hence the 0.21; for the first reload the range is 2.29 to 2.51
                    // s.
                    Assert.InRange(took, delays[i] + 0.3f - 0.01f, delays[i] + 0.3f + 0.21f);
                }
            }
        }
        finally
        {
            // Restored even when an assertion fails, so that German number formatting does not
            // leak into later code.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReloadWaitsInGameTimeSoAPausedGameHoldsIt(bool rewarded)
    {
        var kind = AdKind.Of(rewarded);
        using var w = new AdsWorld(mediation: new MediationSettings { FillRate = 0 });
        w.AddManager();
        w.UntilLogged(kind.Reload + "2.0s");

        w.T.World.Time.TimeScale = 0f;
        // The manual clock runs on while game time stands still; 5 s would be more than enough for
        // a 2 s delay counted in real time.
        w.Advance(5f);
        Assert.Equal(1, w.Count(kind.LoadFailed));

        w.T.World.Time.TimeScale = 1f;
        // The 2 s delay and the failing load after it must fit into these 3 s of clock time.
        w.UntilLogged(kind.Reload + "4.0s", maxSeconds: 3);
        Assert.Equal(2, w.Count(kind.LoadFailed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedDisplayFailsAtOnceReloadsAndALoadedAdResetsTheBackOff(bool rewarded)
    {
        var kind = AdKind.Of(rewarded);
        using var w = new AdsWorld(mediation: new MediationSettings { FailDisplay = true });
        var (manager, machine) = w.AddManager();
        w.UntilLogged(kind.Loaded);
        // A volume other than the default 1 tells restoring the earlier value apart from resetting
        // it.
        AudioListener.volume = 0.5f;

        for (int show = 1; show <= 2; show++)
        {
            // The second round waits here for the ad brought by the reload that the first failure
            // scheduled.
            w.Until(() => w.Count(kind.Loaded) == show);
            kind.Show(manager);
            w.Until(() => w.Count(kind.DisplayFailed) == show);
        }

        Assert.Equal(["L/InitializeSuccess", "L/ShowFailed", "L/ShowFailed"], AdsWorld.Events(machine));
        // Each failure waits 2 s again: the load in between reset the back-off.
        Assert.Equal([kind.Reload + "2.0s. Reason: Display failed", kind.Reload + "2.0s. Reason: Display failed"], kind.Reloads(w.Lines));
        Assert.Equal(0.5f, AudioListener.volume);
        // Index 1 is the first L/ShowFailed, after the initialisation event; it reaches the
        // machine in the very frame that logs the display failure.
        Assert.Equal(w.TimeOf(kind.DisplayFailed), w.EventTimes(machine)[1]);
    }
}
