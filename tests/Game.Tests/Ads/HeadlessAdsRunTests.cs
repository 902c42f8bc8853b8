/*
 * Plays whole runs of the ads code through state machines written as JSON, and judges them by the
 * log. Run builds the scene in an AdsWorld and hands the world to a HeadlessHost for a fixed
 * number of seconds; the level machine then drives the ads manager with no further call from the
 * test. InOrder afterwards checks the sequence of logged lines. One test follows an ad from
 * loading to closing, the other a mediation that fills no request.
 */
using Engine;
using Sdk.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// The ads road as the game runs it headless: the ads manager with its machine, a level machine
/// whose victory screen asks for the interstitial and shows it, and the stand-ins answering from
/// settings, with remote values that make the thresholds short.
/// </summary>
public class HeadlessAdsRunTests
{
    /// <summary>The ads manager's machine: each of its four events leads to a state that logs it.</summary>
    const string AdsMachine = """
        { "name": "Ads", "states": [
            { "name": "Idle" },
            { "name": "InitializeSuccess", "actions": [ { "type": "LogMessage", "fields": { "text": "[Bench] L/InitializeSuccess" } } ] },
            { "name": "InitializeFailed", "actions": [ { "type": "LogMessage", "fields": { "text": "[Bench] L/InitializeFailed" } } ] },
            { "name": "ShowFinished", "actions": [ { "type": "LogMessage", "fields": { "text": "[Bench] L/ShowFinished" } } ] },
            { "name": "ShowFailed", "actions": [ { "type": "LogMessage", "fields": { "text": "[Bench] L/ShowFailed" } } ] } ],
          "globalTransitions": { "L/InitializeSuccess": "InitializeSuccess", "L/InitializeFailed": "InitializeFailed",
                                 "L/ShowFinished": "ShowFinished", "L/ShowFailed": "ShowFailed" } }
        """;

    /// <summary>A level won after 3 s: the result screen, the decision, and the interstitial on yes.</summary>
    const string LevelMachine = """
        { "name": "Level", "states": [
            { "name": "Play", "actions": [ { "type": "Wait", "fields": { "time": 3, "finishEvent": { "event": "Won" } } } ],
              "transitions": { "Won": "Victory" } },
            { "name": "Victory", "actions": [
                { "type": "QZ_ResultScreen", "fields": { "victory": true } },
                { "type": "QZ_InterstitialAllowed", "fields": { "yesEvent": { "event": "Yes" }, "noEvent": { "event": "No" } } } ],
              "transitions": { "Yes": "ShowAd", "No": "NoAd" } },
            { "name": "ShowAd", "actions": [ { "type": "CallMethod", "fields": { "target": { "object": "Ads" }, "method": "ShowInterstitialAd" } } ] },
            { "name": "NoAd", "actions": [ { "type": "LogMessage", "fields": { "text": "[Bench] no interstitial" } } ] } ] }
        """;

    /// <summary>
    /// Zeros let the first victory pass: the level is won after 3 s with no level completed, which
    /// the defaults (3 levels, 60 s) would refuse.
    /// </summary>
    const string ShortThresholds = """{ "InterstitialFromLevel": 0, "InterstitialVictorySeconds": 0 }""";

    /// <summary>
    /// The host steps the world here, not AdsWorld.Step, so no frame times are recorded and TimeOf
    /// or EventTimes would find no entry for these frames.
    /// </summary>
    static void Run(AdsWorld w, double seconds)
    {
        // The object name must stay "Ads", because the level machine's CallMethod looks up its
        // target by it; FsmName below has to match the machine's name in the JSON.
        var ads = w.T.Create("Ads");
        ads.AddComponent<Statecraft.Machine>().Load(Statecraft.MachineData.Parse(AdsMachine, "Machines/Ads.json"));
        ads.AddComponent<MediationAdsManager>().FsmName = "Ads";
        w.AddMachine(LevelMachine);
        new HeadlessHost(w.T.World).Run(new RunLimits { Seconds = seconds });
    }

    /// <summary>Each fragment is found in a line after the line of the one before.</summary>
    static void InOrder(IReadOnlyList<string> lines, params string[] fragments)
    {
        int at = -1;
        foreach (string fragment in fragments)
        {
            int next = -1;
            for (int i = at + 1; i < lines.Count && next < 0; i++)
                if (lines[i].Contains(fragment, StringComparison.Ordinal)) next = i;
            Assert.True(next >= 0, $"\"{fragment}\" not logged after line {at}:\n" + string.Join("\n", lines));
            at = next;
        }
    }

    [Fact]
    public void AWonLevelShowsTheInterstitialAndLoadsTheNext()
    {
        // Consent and initialisation take 0.1 s each, the first load starts 1 s later and takes
        // 0.2 s, so the ad is ready at about 1.4 s, ahead of the victory at 3 s. It closes near
        // 3.5 s, which leaves time within the 8 s for the next load.
        using var w = new AdsWorld(remote: ShortThresholds, mediation: new MediationSettings { InitLatencyMs = 100, LoadLatencyMs = 200, AdDurationMs = 500 });
        Run(w, 8);

        InOrder(w.Lines,
            "[UMP] Update success. ConsentStatus = NotRequired",
            "Consent result True",
            "[LevelPlaySample] LevelPlay SDK initialization",
            "[LevelPlaySample] Received SdkInitializationCompletedEvent",
            "[Bench] L/InitializeSuccess",
            "[LevelPlaySample] Received InterstitialOnAdLoadedEvent",
            "[Ads] interstitial allowed: Victory: 3 s since last ad >= 0 s, levels 0 >= 0",
            "[LevelPlaySample] Showing Interstitial Ad",
            "[LevelPlaySample] Received InterstitialOnAdDisplayedEvent",
            "[LevelPlaySample] Received InterstitialOnAdClosedEvent",
            "[Bench] L/ShowFinished",
            "[LevelPlaySample] Received InterstitialOnAdLoadedEvent");
        Assert.DoesNotContain(w.T.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(1f, Engine.Audio.AudioListener.volume);
    }

    [Fact]
    public void WithEveryLoadFailingTheReloadsBackOffAndTheVictoryScreenGetsNoAd()
    {
        // The first load fails at about 1.4 s. Adding each delay and 0.2 s of latency puts the
        // next failures near 3.6, 7.8, 16 and 32.2 s; the fifth reload would run after 64 s, so 40
        // s hold exactly five schedules. The victory at 3 s falls while the first reload is
        // pending.
        using var w = new AdsWorld(remote: ShortThresholds, mediation: new MediationSettings { InitLatencyMs = 100, LoadLatencyMs = 200, FillRate = 0 });
        Run(w, 40);

        Assert.Equal(
            new[] { "2.0", "4.0", "8.0", "16.0", "32.0" }.Select(d => $"[LevelPlaySample] Interstitial reload scheduled in {d}s. Reason: Load failed"),
            AdKind.Interstitial.Reloads(w.Lines));
        Assert.Equal(5, AdKind.Rewarded.Reloads(w.Lines).Count());
        // The pacing decision does not look at whether an ad is loaded, so it still says yes; the
        // refusal comes from the manager's show call.
        InOrder(w.Lines,
            "[Ads] interstitial allowed: Victory: 3 s since last ad >= 0 s, levels 0 >= 0",
            "Interstitial ad is not loaded to show",
            "[Bench] L/ShowFailed");
    }
}
