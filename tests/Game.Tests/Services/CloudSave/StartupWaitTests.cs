/*
 * Runs a small start-up machine in a simulated services world and checks when its wait state lets
 * go. Machine builds the states, with the remote-configuration action and the maxWait field put in
 * as each test asks; reaching Menu means the wait has sent its Go event. A test sets up the cloud
 * first and adds the machine last, then drives time and reads the state and the log. Without a
 * cloud save component the cloud side counts as ready.
 */
using Statecraft;
using Statecraft.Actions;

namespace Game.Tests.Services;

/// <summary>The start-up wait: released by both services' readiness or by its real-time limit, with the warning that names what was missing.</summary>
public class StartupWaitTests
{
    /// <summary>Remote configuration first (when asked), then the wait in a state of its own.</summary>
    static string Machine(bool remote, string maxWait) => $$"""
        { "states": [
            { "name": "Remote", "actions": [ {{(remote ? """{ "type": "RemoteConfigInitialize" }""" : "")}} ], "transitions": { "FINISHED": "Wait" } },
            { "name": "Wait", "actions": [ { "type": "QZ_WaitStartupSync", "fields": { "finishEvent": { "event": "Go" }{{maxWait}} } } ],
              "transitions": { "Go": "Menu" } },
            { "name": "Menu" } ] }
        """;

    /// <summary>
    /// Matches only the start of the warning, so a test that expects none fails whatever seconds or
    /// flags it names.
    /// </summary>
    static bool Warned(ServicesRun run) => run.T.Log.Messages.Any(m => m.StartsWith("[Startup] waited ", StringComparison.Ordinal));

    [Fact]
    public void Both_ready_on_entry_finishes_inside_the_enter_hook_without_a_warning()
    {
        using var run = new ServicesRun();
        var machine = run.AddMachine(Machine(remote: true, ""));

        run.Until(() => machine.CurrentStateName == "Menu", 1);

        var events = machine.Inspect().RecentEvents;
        var entered = events.Single(e => e.ToState == "Wait");
        var left = events.Single(e => e.FromState == "Wait" && e.ToState == "Menu");
        // Equal frames prove that the wait ended as it was entered; a check made first in a later
        // update would put a frame between them.
        Assert.Equal(entered.Frame, left.Frame);
        Assert.False(Warned(run));
    }

    [Fact]
    public void Waits_for_the_cloud_start_up_sync_and_remote_configuration()
    {
        using var run = new ServicesRun();
        run.Settings.Backend.CloudLoad.LatencyMs = 3000;
        run.SetLocal(ServicesRun.Progress(1));
        run.AddCloudSave();
        var machine = run.AddMachine(Machine(remote: true, ""));

        run.Until(() => RemoteConfigInitialize.IsReady, 1);
        // Remote configuration is ready within 1 s but the cloud needs 3 s, so these frames show
        // that one ready side isn't enough.
        run.T.Step(5);
        Assert.Equal("Wait", machine.CurrentStateName);

        run.Until(() => machine.CurrentStateName == "Menu", 4);
        Assert.True(CloudSaveSync.StartupDone);
        Assert.False(Warned(run));
    }

    // cloud-save component stuck, remote configuration run, maxWait field, warning
    [Theory]
    [InlineData(true, false, ", \"maxWait\": 3", "[Startup] waited 3 s: cloud=False remote=False — going on")]
    [InlineData(true, true, ", \"maxWait\": 2.6", "[Startup] waited 3 s: cloud=False remote=True — going on")]
    [InlineData(false, false, "", "[Startup] waited 25 s: cloud=True remote=False — going on")]
    [InlineData(false, false, ", \"maxWait\": { \"none\": true }", "[Startup] waited 25 s: cloud=True remote=False — going on")]
    [InlineData(false, true, ", \"maxWait\": 0", "[Startup] waited 0 s: cloud=True remote=True — going on")]
    public void The_limit_releases_the_wait_with_a_warning_naming_the_missing_side(bool cloudStuck, bool remote, string maxWait, string warning)
    {
        using var run = new ServicesRun();
        if (cloudStuck)
        {
            // Signed in, but the cloud never answers: the cloud save waits for its own 6 s deadline.
            run.Settings.Backend.CloudLoad.NeverAnswers = true;
            run.SetLocal(ServicesRun.Progress(1));
            run.AddCloudSave();
        }
        var machine = run.AddMachine(Machine(remote, maxWait));

        // 26 s outlasts the longest limit, the 25 s that apply when maxWait is left out or none.
        // With the cloud stuck, the limits of 3 and 2.6 s run out before its 6 s deadline, hence
        // cloud=False; 2.6 is shown rounded as 3. A limit of 0 warns even with both sides ready.
        run.Until(() => machine.CurrentStateName == "Menu", 26);

        Assert.Equal([warning], run.T.Log.Messages.Where(m => m.StartsWith("[Startup] ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_limit_counts_real_seconds_from_entering_the_state()
    {
        using var run = new ServicesRun();
        var machine = run.AddMachine(Machine(remote: false, ", \"maxWait\": 4"));
        run.T.Step();
        float entered = run.Now;
        // Game time stands still from here, so only a wait that counts real time can reach its 4 s
        // limit.
        Engine.Time.TimeScale = 0;

        run.RunTo(entered + 3.95f);
        Assert.Equal("Wait", machine.CurrentStateName);
        run.RunTo(entered + 4.05f);
        Assert.Equal("Menu", machine.CurrentStateName);
    }
}
