/*
 * Follows the ads manager from its first frame to an initialised mediation, along the direct road
 * and the one where the consent form is put off until an ad is wanted. On the deferred road the
 * machine first receives L/InitializeSuccess without any initialisation; a show or consent request
 * then opens the form, and the real initialisation sends its own event. The tests compare log
 * order, frame times and machine events. The last ones cover a failed initialisation, a missing
 * machine and disabling.
 */
using Sdk.Ads;
using Sdk.Consent;

namespace Game.Tests.Ads;

/// <summary>The ads manager's start: consent information, deferral of the form, initialisation and what disabling stops.</summary>
public class MediationAdsManagerStartTests
{
    const string Deferred = "[UMP] Consent form deferred until the first ad";
    const string InitCall = "[LevelPlaySample] LevelPlay SDK initialization";
    const string InitSuccess = "[LevelPlaySample] Received SdkInitializationCompletedEvent with Config: ";

    /// <summary>
    /// Keeps the consent and mediation lines, so that other log output cannot disturb a comparison
    /// of the complete list.
    /// </summary>
    static bool IsRoadLine(string m) =>
        m.StartsWith("[UMP] ", StringComparison.Ordinal) || m.StartsWith("Consent result ", StringComparison.Ordinal)
        || m.StartsWith("[LevelPlaySample] ", StringComparison.Ordinal);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenAdsMayBeRequestedTheMediationIsInitialisedWithTheConsentAndTheFlags(bool debugBuild)
    {
        using var w = new AdsWorld(debugBuild: debugBuild);
        var (manager, machine) = w.AddManager();
        w.UntilLogged(InitSuccess);

        // The whole sequence in order, duplicates included. A debug build adds one line, the
        // integration check, before the initialisation. The app key is the one in
        // AdsWorld.TestAds.
        string[] expected =
        [
            "[UMP] Update success. ConsentStatus = NotRequired",
            "[UMP] CanRequestAds = True",
            "[UMP] CanRequestAds = True",
            "Consent result True",
            .. debugBuild ? new[] { "[LevelPlaySample] LevelPlay.ValidateIntegration" } : [],
            "[LevelPlaySample] Vantor version " + w.Mediation.EngineVersion,
            "[LevelPlaySample] Register initialization callbacks",
            InitCall,
            InitSuccess + "appKey: 1f7c3a9e5, userId: none, consent: true",
        ];
        // UntilLogged stops in the frame of the success, before the first loads, so the success is
        // the last of these lines.
        Assert.Equal(expected, w.Lines.Where(IsRoadLine));
        Assert.Equal(true, w.Mediation.Consent);
        Assert.Equal(debugBuild, w.Mediation.AdaptersDebug);
        Assert.Equal(
            [new("do_not_sell", "false"), new("is_child_directed", "false"), new("is_deviceid_optout", "false")],
            w.Mediation.MetaData);
        Assert.True(manager.InitStarted);

        // Nothing more to ask: an explicit consent request changes nothing.
        manager.ShowConsentNow();
        w.Advance(0.5f);
        Assert.DoesNotContain("[UMP] ConsentData start", w.Lines);
        Assert.Equal(["L/InitializeSuccess"], AdsWorld.Events(machine));
    }

    [Fact]
    public void TheFirstLoadsComeOneSecondOfGameTimeAfterTheSuccessInterstitialFirst()
    {
        using var w = new AdsWorld(debugBuild: true);   // the stand-in then logs each load
        w.AddManager();
        // The rewarded ad loads second, so once it has loaded both loading lines are in the log.
        w.UntilLogged("RewardedVideoOnLoadedEvent");

        float success = w.TimeOf(InitSuccess);
        // The margin of 0.05 s is one frame of the default step.
        Assert.InRange(w.TimeOf("[sdk:mediation] interstitial k3v9q2m7x1c8d4fz: loading") - success, 0.95f, 1.05f);
        int interstitial = w.Lines.ToList().FindIndex(m => m.Contains("interstitial k3v9q2m7x1c8d4fz: loading"));
        int rewarded = w.Lines.ToList().FindIndex(m => m.Contains("rewarded r6t2w8n5b1j7h3pa: loading"));
        // FindIndex gives -1 for a missing line. The first comparison rules that out for the
        // interstitial, and the second then rules it out for the rewarded ad.
        Assert.True(interstitial >= 0 && interstitial < rewarded);
    }

    /// <summary>
    /// How a show request ends after it has opened the deferred form: the ad comes in time,
    /// initialisation fails, or the load outlasts the wait.
    /// </summary>
    public enum DeferredEnd { Shown, InitFails, AdTooSlow }

    /// <summary>
    /// In each row the first L/InitializeSuccess comes from the deferral, the second event from the
    /// real initialisation, and the third answers the show request.
    /// </summary>
    [Theory]
    [InlineData(DeferredEnd.Shown, false, new[] { "L/InitializeSuccess", "L/InitializeSuccess", "L/ShowFinished" })]
    [InlineData(DeferredEnd.Shown, true, new[] { "L/InitializeSuccess", "L/InitializeSuccess", "L/ShowFinished" })]
    [InlineData(DeferredEnd.InitFails, false, new[] { "L/InitializeSuccess", "L/InitializeFailed", "L/ShowFailed" })]
    [InlineData(DeferredEnd.AdTooSlow, false, new[] { "L/InitializeSuccess", "L/InitializeSuccess", "L/ShowFailed" })]
    [InlineData(DeferredEnd.AdTooSlow, true, new[] { "L/InitializeSuccess", "L/InitializeSuccess", "L/ShowFailed" })]
    // The wait is real time: a paused game still gives up after 10 s.
    [InlineData(DeferredEnd.InitFails, true, new[] { "L/InitializeSuccess", "L/InitializeFailed", "L/ShowFailed" }, true)]
    public void ADeferredConsentRunsAtTheFirstShowRequestAndWaitsUpTo10SForTheAd(DeferredEnd end, bool rewarded, string[] events, bool paused = false)
    {
        var mediation = end switch
        {
            DeferredEnd.InitFails => new MediationSettings { FailInit = true },
            DeferredEnd.AdTooSlow => new MediationSettings { LoadLatencyMs = 12_000 },
            _ => new MediationSettings(),
        };
        using var w = new AdsWorld(consent: AdsWorld.ConsentNeeded(), mediation: mediation);
        var (manager, machine) = w.AddManager();
        w.UntilLogged(Deferred);
        w.Advance(1f);

        // Deferred: the machine hears of a success, nothing is initialised yet.
        var lines = w.Lines.ToList();
        Assert.Equal("[UMP] CanRequestAds = False", lines[lines.IndexOf(Deferred) - 1]);
        Assert.DoesNotContain(InitCall, lines);
        Assert.Equal(["L/InitializeSuccess"], AdsWorld.Events(machine));

        // Paused only after the deferral, so that just the form, the initialisation and the wait
        // run with game time stopped.
        if (paused) w.T.World.Time.TimeScale = 0f;
        if (rewarded) manager.ShowRewardedVideoAd();
        else manager.ShowInterstitialAd();
        // Long enough for the form, the full 10 s wait and, where the ad comes, its display up to
        // closing.
        w.Advance(15f);

        Assert.Equal(events, AdsWorld.Events(machine));
        Assert.Equal(1, w.Count("[UMP] ConsentData start"));
        Assert.Contains("[UMP] Form closed. ConsentStatus = Obtained", w.Lines);
        Assert.Contains("Consent result True", w.Lines);
        // The wait is measured from the consent result, so the time spent on the form does not
        // count towards the 10 s.
        float initStart = w.TimeOf("Consent result True");
        string loaded = rewarded ? "Received RewardedVideoOnLoadedEvent" : "Received InterstitialOnAdLoadedEvent";
        string showing = rewarded ? "[LevelPlaySample] Showing Rewarded Ad" : "[LevelPlaySample] Showing Interstitial Ad";
        switch (end)
        {
            case DeferredEnd.Shown:
                Assert.Equal(w.TimeOf(loaded), w.TimeOf(showing));   // in the first frame the ad is ready
                break;
            case DeferredEnd.InitFails:
                // Index 2 is L/ShowFailed. A failed initialisation does not cut the wait short:
                // the request is still answered only after 10 s. The extra 0.1 s allows for two
                // frames.
                Assert.InRange(w.EventTimes(machine)[2] - initStart, 10f, 10.1f);
                break;
            case DeferredEnd.AdTooSlow:
                // When the wait runs out, the request goes through the normal show check, which
                // finds the load running and says so.
                Assert.Contains(rewarded ? "Reward ads is loading" : "Interstitial ads is loading", w.Lines);
                Assert.InRange(w.EventTimes(machine)[2] - initStart, 10f, 10.1f);
                break;
        }
    }

    [Fact]
    public void AConsentRequestBeforeTheAnswerShowsTheFormAsSoonAsTheAnswerDefersIt()
    {
        using var w = new AdsWorld(consent: AdsWorld.ConsentNeeded());
        var (manager, machine) = w.AddManager();
        // One frame starts the manager, while the consent answer takes 100 ms, so the request
        // below comes before there is anything to show.
        w.Step();
        manager.ShowConsentNow();
        Assert.DoesNotContain("[UMP] ConsentData start", w.Lines);

        w.UntilLogged(InitSuccess);

        var lines = w.Lines.ToList();
        // The early request is remembered: the form starts on the very next line after the
        // deferral, and in the same frame.
        Assert.Equal(lines.IndexOf(Deferred) + 1, lines.IndexOf("[UMP] ConsentData start"));
        Assert.Equal(w.TimeOf(Deferred), w.TimeOf("[UMP] ConsentData start"));
        // One more frame lets the machine receive the event of the initialisation that was just
        // logged.
        w.Step();
        Assert.Equal(["L/InitializeSuccess", "L/InitializeSuccess"], AdsWorld.Events(machine));
        Assert.Equal(1, w.Count(InitCall));
    }

    [Fact]
    public void AFailedInitialisationIsFinal()
    {
        using var w = new AdsWorld(mediation: new MediationSettings { FailInit = true });
        var (manager, machine) = w.AddManager();
        w.UntilLogged("[LevelPlaySample] Received SdkInitializationFailedEvent with Error: code: 100");
        // After the failure a consent request does not start a second initialisation, and both
        // show requests are refused within the 5 s below. The 10 s wait does not apply, as no
        // consent was deferred here.
        manager.ShowConsentNow();
        manager.ShowInterstitialAd();
        manager.ShowRewardedVideoAd();
        w.Advance(5f);

        Assert.Equal(["L/InitializeFailed", "L/ShowFailed", "L/ShowFailed"], AdsWorld.Events(machine));
        Assert.Equal(1, w.Count(InitCall));
        Assert.DoesNotContain(w.Lines, m => m.Contains("reload scheduled", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutItsMachineTheManagerStillInitialisesLoadsAndShows()
    {
        using var w = new AdsWorld();
        // The machine "Ads" stays on the object under its own name, so it would reveal events sent
        // to the wrong machine.
        var (manager, machine) = w.AddManager(fsmName: "NoSuchMachine");
        w.UntilLogged("Received InterstitialOnAdLoadedEvent");
        manager.ShowInterstitialAd();
        w.UntilLogged("Received InterstitialOnAdClosedEvent");

        Assert.Empty(AdsWorld.Events(machine));
    }

    [Fact]
    public void DisablingCancelsThePendingReloadsAndStopsTheCallbacksForGood()
    {
        using var w = new AdsWorld(mediation: new MediationSettings { FillRate = 0 });
        var (manager, _) = w.AddManager();
        // The rewarded ad loads second, so both kinds have failed once and have a reload pending
        // when the manager is disabled.
        w.UntilLogged("[LevelPlaySample] Rewarded reload scheduled in 2.0s. Reason: Load failed");
        int failures = w.Count("LoadFailedEvent");

        manager.Enabled = false;
        // Well past the 2 s delay, so a reload that survived would have logged another failure.
        w.Advance(10f);
        Assert.Equal(failures, w.Count("LoadFailedEvent"));   // no reload ran

        manager.Enabled = true;
        manager.LoadInterstitialAd();   // the ad still fails to load, but nobody listens now
        w.Advance(10f);
        Assert.Equal(failures, w.Count("LoadFailedEvent"));
        // One schedule for each ad kind, both from before the manager was disabled; enabling it
        // again adds none.
        Assert.Equal(2, w.Count("reload scheduled"));
    }
}
