/*
 * Runs small state machines, written as JSON, through the result screen, interstitial decision and
 * consent actions, and checks the state reached and the lines logged. For a decision, a test first
 * sets finished levels and elapsed time, then adds the machine and steps once. The result screen
 * action records a victory or defeat, which the decision action after it uses up. The consent
 * tests differ in whether a live ads manager exists.
 */
using Engine;
using Statecraft;

namespace Game.Tests.Ads;

/// <summary>The three ad actions in machines: result screen, interstitial decision, consent request.</summary>
public class AdActionTests
{
    /// <summary>A result state that records the screen and asks for the decision, then states named after the answers.</summary>
    static string ResultMachine(string victory, string actions = "") => $$"""
        { "variables": [ { "name": "won", "kind": "bool", "value": {{victory}} } ],
          "states": [
            { "name": "Result", "actions": [
                {{actions}}
                { "type": "QZ_ResultScreen", "fields": { "victory": { "var": "won" } } },
                { "type": "QZ_InterstitialAllowed", "fields": { "yesEvent": { "event": "Yes" }, "noEvent": { "event": "No" } } } ],
              "transitions": { "Yes": "Yes", "No": "No" } },
            { "name": "Yes" }, { "name": "No" } ] }
        """;

    /// <summary>
    /// Brings the world to the point of decision: marks the given number of levels of the first
    /// group in Prefs, then lets 100 s pass in a single frame. Call it before adding the machine,
    /// since the decision is taken in the machine's first step.
    /// </summary>
    static void At100SecondsWithLevels(AdsWorld w, int levels)
    {
        for (int i = 1; i <= levels; i++) Prefs.SetInt(GameProgress.LevelKey(1, i), 1);
        w.Step();
        w.Step(1, 100f);
    }

    [Theory]
    [InlineData("true", 3, "Yes", "[Ads] interstitial allowed: Victory: 100 s since last ad >= 60 s, levels 3 >= 3")]
    [InlineData("true", 2, "No", "[Ads] interstitial skipped: levels 2 < 3")]
    [InlineData("false", 3, "No", "[Ads] interstitial skipped: Defeat: 100 s since last ad < 150 s")]
    public void AResultScreenIsDecidedLoggedAndBranchedOn(string victory, int levels, string state, string line)
    {
        // The remote value raises the defeat wait to 150 s while victory keeps 60 s, so the same
        // 100 s passes for one and fails for the other.
        using var w = new AdsWorld(remote: """{ "InterstitialDefeatSeconds": 150 }""");
        At100SecondsWithLevels(w, levels);
        var machine = w.AddMachine(ResultMachine(victory));
        w.Step();

        Assert.Equal(state, machine.CurrentStateName);
        // Exactly one decision line may appear, so a decision that is taken or logged twice fails
        // here.
        Assert.Single(w.Lines, m => m.StartsWith("[Ads] ", StringComparison.Ordinal));
        Assert.Contains(line, w.Lines);
    }

    [Fact]
    public void ADecisionWithoutAResultScreenSaysNo()
    {
        using var w = new AdsWorld();
        // Time and levels are the same as in the allowed case, so the missing result screen is the
        // one reason left to refuse.
        At100SecondsWithLevels(w, 3);
        var machine = w.AddMachine("""
            { "states": [
                { "name": "Result", "actions": [ { "type": "QZ_InterstitialAllowed", "fields": { "yesEvent": { "event": "Yes" }, "noEvent": { "event": "No" } } } ],
                  "transitions": { "Yes": "Yes", "No": "No" } },
                { "name": "Yes" }, { "name": "No" } ] }
            """);
        w.Step();

        Assert.Equal("No", machine.CurrentStateName);
        Assert.Contains("[Ads] interstitial skipped: not a victory / defeat screen", w.Lines);
    }

    [Fact]
    public void TheSecondDecisionOnOneScreenSaysNoAndEmptyEventsStillDecideAndFinish()
    {
        using var w = new AdsWorld();
        At100SecondsWithLevels(w, 3);
        // The first decision has no events to raise, so the machine stays in Result and the second
        // one picks the branch. The first uses up the recorded screen, which is why the second
        // says no.
        var machine = w.AddMachine("""
            { "states": [
                { "name": "Result", "actions": [
                    { "type": "QZ_ResultScreen", "fields": { "victory": true } },
                    { "type": "QZ_InterstitialAllowed" },
                    { "type": "QZ_InterstitialAllowed", "fields": { "yesEvent": { "event": "Yes" }, "noEvent": { "event": "No" } } } ],
                  "transitions": { "Yes": "Yes", "No": "No" } },
                { "name": "Yes" }, { "name": "No" } ] }
            """);
        w.Step();

        Assert.Equal("No", machine.CurrentStateName);
        Assert.Equal(
            ["[Ads] interstitial allowed: Victory: 100 s since last ad >= 60 s, levels 3 >= 3", "[Ads] interstitial skipped: not a victory / defeat screen"],
            w.Lines.Where(m => m.StartsWith("[Ads] ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The action names no event of its own; Ask is left through FINISHED, so reaching Done proves
    /// that the action finished.
    /// </summary>
    const string ConsentMachine = """
        { "states": [
            { "name": "Ask", "actions": [ { "type": "QZ_AdsShowConsent" } ], "transitions": { "FINISHED": "Done" } },
            { "name": "Done" } ] }
        """;

    /// <summary>
    /// None never adds a manager; Destroyed adds one and then destroys its object, which checks
    /// that a stale reference is not used. The enum is public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Manager { None, Destroyed }

    [Theory]
    [InlineData(Manager.None)]
    [InlineData(Manager.Destroyed)]
    public void TheConsentActionWithoutALiveManagerOnlyFinishes(Manager manager)
    {
        using var w = new AdsWorld(consent: AdsWorld.ConsentNeeded());
        if (manager == Manager.Destroyed)
        {
            var (ads, _) = w.AddManager();
            // Waiting for the deferral means a form is pending when the manager goes, so the
            // action would have something to show if it used the old manager.
            w.UntilLogged("[UMP] Consent form deferred until the first ad");
            SceneObject.Destroy(ads.SceneObject);
            w.Step();
        }
        var machine = w.AddMachine(ConsentMachine);
        w.Step();
        // The extra two seconds give a wrongly started consent step time to log before its absence
        // is checked.
        w.Advance(2f);

        Assert.Equal("Done", machine.CurrentStateName);
        Assert.DoesNotContain("[UMP] ConsentData start", w.Lines);
    }

    [Fact]
    public void TheConsentActionShowsADeferredFormAndTheAdsInitialise()
    {
        using var w = new AdsWorld(consent: AdsWorld.ConsentNeeded());
        // Here the second item is taken, the machine whose events are read at the end; the test
        // above takes the first, the manager.
        var (_, ads) = w.AddManager();
        w.UntilLogged("[UMP] Consent form deferred until the first ad");

        var machine = w.AddMachine(ConsentMachine);
        w.Step();
        Assert.Equal("Done", machine.CurrentStateName);   // finished at once
        w.UntilLogged("Received SdkInitializationCompletedEvent");
        w.Step();

        Assert.Contains("[UMP] Form closed. ConsentStatus = Obtained", w.Lines);
        // The whole list is compared, so a missing or a third event fails; this flow expects two,
        // where the scene test expects one.
        Assert.Equal(["L/InitializeSuccess", "L/InitializeSuccess"], AdsWorld.Events(ads));
    }
}
