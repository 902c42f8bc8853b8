/*
 * Runs whole boots on the test clock with one service call failing, once with the cloud ahead and
 * once with local progress ahead. Each test seeds both sides, lets Break set the fault, adds the
 * cloud save and the start-up machine, and waits for the Menu state. It then triggers later
 * uploads and compares the saved prefs and the cloud copy with what was seeded. The fault has to
 * be set before the components are added, so that it covers the boot from its start.
 */
using Engine;
using Sdk.Settings;
using static Game.Tests.Services.ServicesRun;

namespace Game.Tests.Services;

/// <summary>
/// Boots with the start-up machine while a service fails as its settings say. Whatever fails,
/// the game reaches the menu, local progress is kept, and cloud progress is never overwritten
/// with less; later pause, quit and periodic uploads keep to the same rule.
/// </summary>
public class CloudSaveFaultTests
{
    /// <summary>
    /// The names must match those in Faults. An unknown name throws, so a misspelt fault cannot
    /// pass as a healthy run.
    /// </summary>
    static void Break(ServiceSettings s, string fault)
    {
        var down = new CallFailure { Message = "simulated outage" };
        switch (fault)
        {
            case "backend unreachable": s.Backend.Initialize.Fail = down; break;
            // Both Play Games sign-ins are cancelled as well, so neither can take the place of the
            // refused anonymous one.
            case "anonymous sign-in refused": s.Backend.SignInAnonymously.Fail = down; s.PlayGames.SilentSignIn.Status = Sdk.PlayGames.SignInStatus.Canceled; s.PlayGames.ManualSignIn.Status = Sdk.PlayGames.SignInStatus.Canceled; break;
            case "cloud load fails": s.Backend.CloudLoad.Fail = down; break;
            case "cloud load never answers": s.Backend.CloudLoad.NeverAnswers = true; break;
            case "cloud save fails": s.Backend.CloudSave.Fail = down; break;
            case "cloud save never answers": s.Backend.CloudSave.NeverAnswers = true; break;
            case "remote config never answers": s.RemoteConfig.Fetch.NeverAnswers = true; break;
            default: throw new ArgumentException(fault);
        }
    }

    public static TheoryData<string> Faults =>
    [
        "backend unreachable", "anonymous sign-in refused", "cloud load fails", "cloud load never answers",
        "cloud save fails", "cloud save never answers", "remote config never answers",
    ];

    [Theory, MemberData(nameof(Faults))]
    public void Cloud_ahead_of_local_keeps_its_progress_and_local_keeps_its_own(string fault)
    {
        using var run = new ServicesRun();
        // The cloud is ahead in levels, 4 to 2, and its time is a day in the future, so no part of
        // the conflict rule favours local progress. The text is kept for an exact comparison at
        // the end.
        string cloudText = run.SeedCloud(DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds(), Progress(4, 3));
        var local = Progress(2, 1);
        run.SetLocal(local);
        Break(run.Settings, fault);
        run.AddCloudSave();
        var boot = run.AddMachine();

        run.Until(() => boot.CurrentStateName == "Menu", 25.5f);

        // The cloud copy either replaced local progress (it is ahead) or local stayed as it was.
        int localLevels = CloudSaveSync.MetaOf(CloudSaveSync.TakeSnapshot()).level;
        // Which of the two it is depends on whether the fault stops the download; any other count
        // would mean a partly applied copy.
        Assert.True(localLevels is 2 or 4, $"local progress has {localLevels} levels");
        if (localLevels == 2) Assert.All(local, e => Assert.Equal(e.Item2, new PrefsStore(run.T.DataDir).GetInt(e.Item1)));

        // Local values are written again, then the pause, 65 s of running and the quit each give
        // an upload its chance. None of them may replace the fuller cloud copy.
        run.SetLocal((Level(1, 1), 1), (Stars(1, 1), 3));
        run.T.World.SendApplicationPause(true);
        run.RunTo(run.Now + 65, 0.05f);
        run.T.World.SendApplicationQuit();
        run.RunTo(run.Now + 2);
        Assert.Equal(cloudText, run.ReadCloud().Json);
    }

    [Theory, MemberData(nameof(Faults))]
    public void Local_ahead_of_cloud_is_never_lost(string fault)
    {
        using var run = new ServicesRun();
        // A time of 1 ms after the epoch makes the cloud copy older as well as shorter, 1 level to
        // 3, so local progress wins on every count.
        run.SeedCloud(1, Progress(1));
        var local = Progress(3, 2);
        run.SetLocal(local);
        Break(run.Settings, fault);
        run.AddCloudSave();
        var boot = run.AddMachine();

        run.Until(() => boot.CurrentStateName == "Menu", 25.5f);
        run.T.World.SendApplicationPause(true);
        run.RunTo(run.Now + 65, 0.05f);

        var onDisk = new PrefsStore(run.T.DataDir);
        Assert.All(local, e => Assert.Equal(e.Item2, onDisk.GetInt(e.Item1)));
        // One level means the fault kept the upload from arriving, three that it got through. Both
        // are acceptable, but nothing in between is.
        int cloudLevels = run.ReadCloud().Meta!.level;
        Assert.True(cloudLevels is 1 or 3, $"the cloud has {cloudLevels} levels");
    }

    [Fact]
    public void On_default_settings_the_boot_reaches_the_menu_within_2_s()
    {
        using var run = new ServicesRun();
        run.SetLocal(Progress(2));
        run.AddCloudSave();
        var boot = run.AddMachine();

        // The limit of 2 s, against 25.5 s in the fault tests, leaves no room for waiting on a
        // service that does not answer.
        run.Until(() => boot.CurrentStateName == "Menu", 2);

        Assert.Contains(run.T.Log.Messages, m => m.StartsWith("[CloudSave] вошли: игрок ", StringComparison.Ordinal));
        Assert.Contains("[RemoteConfig] fetch: Remote Success", run.T.Log.Messages);
        Assert.DoesNotContain(run.T.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
