using System.Text.Json;
using Engine;
using Sdk.Backend;
using Statecraft;
using Statecraft.Actions;

namespace Game.Tests.Services;

/// <summary>The remote-configuration action's readiness (answer, failure, 8 s fallback) and the three readers.</summary>
public class RemoteConfigTests
{
    const string NoAnswer = "[RemoteConfig] no answer in 8 s — going on with cached / default values";

    /// <summary>
    /// Done can be reached only through the Ready event, so arriving there proves that the event
    /// was sent.
    /// </summary>
    const string InitMachine = """
        { "states": [
            { "name": "Init", "actions": [ { "type": "RemoteConfigInitialize", "fields": { "readyEvent": { "event": "Ready" } } } ],
              "transitions": { "Ready": "Done" } },
            { "name": "Done" } ] }
        """;

    /// <summary>
    /// Counts the events with exactly this name in the machine's own record, which shows a repeated
    /// event even when the state no longer reacts to it.
    /// </summary>
    static int Sent(Machine machine, string name) => machine.Inspect().RecentEvents.Count(e => e.Event == name);

    [Fact]
    public void An_answer_makes_it_ready_and_sends_the_event_once()
    {
        using var run = new ServicesRun();
        var machine = run.AddMachine(InitMachine);

        run.Until(() => machine.CurrentStateName == "Done", 1);

        Assert.True(RemoteConfigInitialize.IsReady);
        Assert.Contains("[RemoteConfig] fetch: Remote Success", run.T.Log.Messages);
        // Runs past the 8 s limit, so a fallback still pending after the answer would show up as a
        // second event or as the give-up line.
        run.RunTo(run.Now + 10);
        Assert.Equal(1, Sent(machine, "Ready"));
        Assert.DoesNotContain(NoAnswer, run.T.Log.Messages);
    }

    [Theory]
    [InlineData("init", "[RemoteConfig] init/fetch failed: backend down")]
    [InlineData("fetch", "[RemoteConfig] fetch: Default Failed")]
    public void A_failure_is_logged_and_still_ends_the_wait(string failing, string line)
    {
        using var run = new ServicesRun();
        // The two failures take different routes: init fails with an error whose message is
        // logged, while fetch does answer, but with the status Failed.
        if (failing == "init") run.Settings.Backend.Initialize.Fail = new() { Message = "backend down" };
        else run.Settings.RemoteConfig.Fetch.Status = ConfigRequestStatus.Failed;
        var machine = run.AddMachine(InitMachine);

        // One second is far below the 8 s fallback, so the failure itself must have ended the
        // wait.
        run.Until(() => machine.CurrentStateName == "Done", 1);

        Assert.True(RemoteConfigInitialize.IsReady);
        Assert.Contains(line, run.T.Log.Messages);
    }

    [Fact]
    public void Without_an_answer_it_gives_up_once_the_state_has_run_over_8_s()
    {
        using var run = new ServicesRun();
        run.Settings.RemoteConfig.Fetch.NeverAnswers = true;
        var machine = run.AddMachine(InitMachine);
        // The first step enters Init, so the clock is read after it and the 8 s are measured from
        // there.
        run.T.Step();
        float entered = run.Now;

        // Steps of 0.5 s are exact in binary floating point, so the state time adds up to exactly
        // 8 and can be compared without a tolerance.
        run.RunTo(entered + 8, 0.5f);
        Assert.Equal(8f, machine.StateTime);
        // The limit is strict: at exactly 8 s the action still waits, and the next step, to 8.5 s,
        // ends it.
        Assert.Equal("Init", machine.CurrentStateName);
        Assert.False(RemoteConfigInitialize.IsReady);

        run.T.Step(1, 0.5f);
        Assert.Equal("Done", machine.CurrentStateName);
        Assert.True(RemoteConfigInitialize.IsReady);
        Assert.Single(run.T.Log.Messages, m => m == NoAnswer);
    }

    [Fact]
    public void A_late_answer_is_logged_and_keeps_it_ready_without_a_second_event()
    {
        using var run = new ServicesRun();
        // The answer takes 9 s, so the fallback at 8 s comes first and the answer arrives about a
        // second later, when the machine is already in Done.
        run.Settings.RemoteConfig.Fetch.LatencyMs = 9000;
        var machine = run.AddMachine(InitMachine);

        run.Until(() => machine.CurrentStateName == "Done", 9);
        Assert.Contains(NoAnswer, run.T.Log.Messages);
        run.Until(() => run.T.Log.Contains("[RemoteConfig] fetch: Remote Success"), 2);

        Assert.True(RemoteConfigInitialize.IsReady);
        // The late answer must not send Ready again; one event is all the fallback and the answer
        // produce together.
        Assert.Equal(1, Sent(machine, "Ready"));
    }

    [Fact]
    public void With_no_event_it_still_becomes_ready_and_finishes()
    {
        using var run = new ServicesRun();
        // Without readyEvent the machine can leave Init only by FINISHED, which comes when the
        // action itself finishes.
        var machine = run.AddMachine("""
            { "states": [
                { "name": "Init", "actions": [ { "type": "RemoteConfigInitialize" } ], "transitions": { "FINISHED": "Done" } },
                { "name": "Done" } ] }
            """);

        run.Until(() => machine.CurrentStateName == "Done", 1);

        Assert.True(RemoteConfigInitialize.IsReady);
    }

    [Fact]
    public void Entering_again_clears_readiness_until_the_new_fetch_answers()
    {
        using var run = new ServicesRun();
        // The two states form a loop: Ready leads to Pause, and a second later Again leads back to
        // Init, which runs the same action anew.
        var machine = run.AddMachine("""
            { "states": [
                { "name": "Init", "actions": [ { "type": "RemoteConfigInitialize", "fields": { "readyEvent": { "event": "Ready" } } } ],
                  "transitions": { "Ready": "Pause" } },
                { "name": "Pause", "actions": [ { "type": "Wait", "fields": { "time": 1, "realTime": true, "finishEvent": { "event": "Again" } } } ],
                  "transitions": { "Again": "Init" } } ] }
            """);
        run.Until(() => machine.CurrentStateName == "Pause", 1);
        // Set during the pause, so only the second fetch is slow. Its 3 s leave time to see
        // IsReady false while Init is running.
        run.Settings.RemoteConfig.Fetch.LatencyMs = 3000;

        run.Until(() => machine.CurrentStateName == "Init", 2);
        Assert.False(RemoteConfigInitialize.IsReady);
        // The 4 s limit covers the 3 s delay but stays under the 8 s fallback, so the new answer
        // must have ended the wait.
        run.Until(() => machine.CurrentStateName == "Pause", 4);
        Assert.True(RemoteConfigInitialize.IsReady);
        Assert.Equal(2, run.T.Log.Messages.Count(m => m.StartsWith("[RemoteConfig] fetch: ", StringComparison.Ordinal)));
    }

    // reader, variable kind, key, default (JSON literal), stored value as the overlay shows it, logged text
    [Theory]
    [InlineData("GetRemoteConfigBool", "bool", "Flag", "false", "true", "True")]
    [InlineData("GetRemoteConfigBool", "bool", "Missing", "false", "false", "False")]
    [InlineData("GetRemoteConfigBool", "bool", "Missing", "true", "true", "True")]
    [InlineData("GetRemoteConfigInt", "int", "InterstitialFromLevel", "3", "7", "7")]
    [InlineData("GetRemoteConfigInt", "int", "Missing", "-2", "-2", "-2")]
    [InlineData("GetRemoteConfigString", "string", "Greeting", "\"\"", "\"Привет\"", "Привет")]
    [InlineData("GetRemoteConfigString", "string", "Missing", "\"fallback\"", "\"fallback\"", "fallback")]
    public void Readers_store_the_value_or_their_default_and_log_it(string reader, string kind, string key, string defaultJson, string stored, string logged)
    {
        using var run = new ServicesRun();
        // The key Missing is left out on purpose: rows that use it must end with their default, as
        // in Int, Missing, -2, which stores and logs -2.
        run.Settings.RemoteConfig.Values = new()
        {
            ["Flag"] = JsonDocument.Parse("true").RootElement,
            ["InterstitialFromLevel"] = JsonDocument.Parse("7").RootElement,
            ["Greeting"] = JsonDocument.Parse("\"Привет\"").RootElement,
        };
        // With two dollar signs only double braces insert a value, and single ones stay JSON. The
        // default goes in unquoted, so string rows bring their own quotes.
        var machine = run.AddMachine($$"""
            { "variables": [ { "name": "result", "kind": "{{kind}}" } ],
              "states": [
                { "name": "Fetch", "actions": [ { "type": "RemoteConfigInitialize", "fields": { "readyEvent": { "event": "Ready" } } } ],
                  "transitions": { "Ready": "Read" } },
                { "name": "Read",
                  "actions": [ { "type": "{{reader}}", "fields": { "keyName": "{{key}}", "storeResult": { "var": "result" }, "defaultValue": {{defaultJson}} } } ],
                  "transitions": { "FINISHED": "Done" } },
                { "name": "Done" } ] }
            """);

        run.Until(() => machine.CurrentStateName == "Done", 1);

        // The two texts differ in form: the variable shows a string in quotes and a bool in lower
        // case, while the log has the bare string and True or False.
        Assert.Equal(stored, machine.Variables.Find("result")!.ValueText);
        Assert.Contains("Remote Config Result = " + logged, run.T.Log.Messages);
    }

    [Fact]
    public void A_reader_before_any_fetch_gets_its_default()
    {
        using var run = new ServicesRun();
        run.Settings.RemoteConfig.Values = new() { ["Flag"] = JsonDocument.Parse("true").RootElement };
        // The variable starts as true and the backend holds true for Flag, so false can come only
        // from the reader writing its own default, which is false when the field is left out.
        var machine = run.AddMachine("""
            { "variables": [ { "name": "result", "kind": "bool", "value": true } ],
              "states": [ { "name": "Read", "actions": [ { "type": "GetRemoteConfigBool",
                  "fields": { "keyName": "Flag", "storeResult": { "var": "result" } } } ] } ] }
            """);

        run.T.Step();

        Assert.Equal("false", machine.Variables.Find("result")!.ValueText);
        Assert.Contains("Remote Config Result = False", run.T.Log.Messages);
    }
}
