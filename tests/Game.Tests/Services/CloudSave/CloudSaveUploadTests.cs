/*
 * Checks when CloudSaveSync writes progress to the cloud after start-up: at the 30 s checks, on
 * pause and on quit. Most tests call Synced to get past start-up, change the prefs, then step the
 * clock or send an application event and compare what ReadCloud returns. An upload needs a
 * sign-in, a known cloud summary, a snapshot that changed since the last sync, and progress not
 * behind the cloud's. The last group makes the start-up load slow or failing, so the summary is
 * still unknown when an upload comes due.
 */
using Engine;
using static Game.Tests.Services.ServicesRun;

namespace Game.Tests.Services;

/// <summary>The periodic, pause and quit uploads: when they run, when they skip, and what they never overwrite.</summary>
public class CloudSaveUploadTests
{
    const string UploadFailed = "[CloudSave] выгрузка не удалась: ";

    /// <summary>A launch whose start-up sync has ended with local and cloud in step; returns the time it ended.</summary>
    static float Synced(ServicesRun run, params (string, int)[] local)
    {
        // Local values go in before the component exists, so start-up compares them with the
        // cloud. StartupDone also turns true after a failed load or sign-in, which is why tests
        // that set a failure first can use this helper too.
        run.SetLocal(local);
        run.AddCloudSave();
        run.Until(() => CloudSaveSync.StartupDone, 2);
        return run.Now;
    }

    /// <summary>
    /// A missing summary gives -1, which keeps "nothing uploaded" apart from a save with zero
    /// levels.
    /// </summary>
    static int CloudLevels(ServicesRun run) => run.ReadCloud().Meta?.level ?? -1;

    [Fact]
    public void Changed_progress_goes_up_at_the_next_30_s_check_and_not_before()
    {
        using var run = new ServicesRun();
        float synced = Synced(run, Progress(1));
        run.SetLocal((Level(1, 2), 1));

        run.RunTo(synced + 29.9f);
        Assert.Equal(1, CloudLevels(run));

        run.RunTo(synced + 30.5f);
        Assert.Equal(2, CloudLevels(run));
        Assert.Equal(CloudSaveSync.Hash(CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot())), Prefs.GetString("CloudSave.SyncedHash"));
    }

    /// <summary>
    /// The second case has 6 stars against 0 but one level fewer, so stars cannot make up for
    /// levels. The third has equal levels and 4 stars against 6.
    /// </summary>
    public static TheoryData<string, (string, int)[], (string, int)[]> Skips => new()
    {
        // why, cloud progress (from another device), local progress after the start-up sync
        { "nothing changed", Progress(2, 2), Progress(2, 2) },
        { "fewer levels than the cloud", Progress(3), Progress(2, 3) },
        { "same levels, fewer stars", Progress(2, 3), Progress(2, 2) },
    };

    [Theory, MemberData(nameof(Skips))]
    public void Periodic_and_pause_uploads_skip(string why, (string, int)[] cloud, (string, int)[] local)
    {
        using var run = new ServicesRun();
        long cloudTime = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();
        string cloudText = run.SeedCloud(cloudTime, cloud);
        float synced = Synced(run, cloud);
        run.SetLocal(local);
        // SetLocal only adds or replaces keys. In the second case level 3 would stay behind from
        // the cloud's set, and local progress would not be lower at all.
        foreach (string key in Prefs.Keys.Where(k => k.StartsWith("MainLevel", StringComparison.Ordinal) && !local.Any(e => e.Item1 == k)))
            Prefs.DeleteKey(key);

        // 61 s covers two periodic checks before the pause. The summary's time is compared as
        // well, because rewriting the same text would otherwise go unnoticed.
        run.RunTo(synced + 61);
        run.T.World.SendApplicationPause(true);
        run.RunTo(run.Now + 1);

        Assert.True(cloudText == run.ReadCloud().Json, why);
        Assert.Equal(cloudTime, run.ReadCloud().Meta!.time);
    }

    [Fact]
    public void Equal_progress_with_other_changes_is_uploaded()
    {
        using var run = new ServicesRun();
        float synced = Synced(run, Progress(2, 2));
        // Levels and stars stay equal to the cloud's, but coins change the snapshot and so its
        // hash; a tie in progress must not block the upload.
        run.SetLocal(("Coins", 77));

        run.RunTo(synced + 30.5f);

        Assert.Contains("\"Coins\"", run.ReadCloud().Json);
    }

    [Fact]
    public void An_empty_snapshot_is_never_uploaded()
    {
        // The key list names only Coins and the one pref set is outside it, so the snapshot has no
        // entries. Uploading it could replace a real save with nothing.
        using var run = new ServicesRun("Coins");
        run.SetLocal(("not listed", 1));
        Synced(run);
        run.T.World.SendApplicationPause(true);
        run.RunTo(run.Now + 31);

        Assert.Null(run.ReadCloud().Json);
    }

    [Fact]
    public void The_interval_counts_from_each_check_and_a_failed_save_is_tried_again()
    {
        using var run = new ServicesRun();
        float synced = Synced(run, Progress(1));
        // One failure hits the check at 30 s. The change must stay pending, with no early retry:
        // the cloud still has one level at 59.9 s and gets the second at the next check.
        run.Settings.Backend.CloudSave.Fail = new() { Times = 1, Message = "no network" };
        run.SetLocal((Level(1, 2), 1));

        run.RunTo(synced + 30.5f);
        Assert.Single(run.T.Log.Messages, m => m == UploadFailed + "no network");
        Assert.Equal(1, CloudLevels(run));

        run.RunTo(synced + 59.9f);
        Assert.Equal(1, CloudLevels(run));
        run.RunTo(synced + 60.5f);
        Assert.Equal(2, CloudLevels(run));
    }

    [Fact]
    public void Pause_uploads_once_while_a_second_pause_and_resume_do_nothing()
    {
        using var run = new ServicesRun();
        Synced(run, Progress(1));
        run.Settings.Backend.CloudSave.LatencyMs = 2000;
        run.SetLocal((Level(1, 2), 1));

        run.T.World.SendApplicationPause(true);
        // This step lets the first upload start with two levels. With the save taking 2 s, level 3
        // and the second pause both fall inside it, so the cloud must end with two levels.
        run.T.Step();
        run.SetLocal((Level(1, 3), 1));
        run.T.World.SendApplicationPause(true);   // dropped: the first upload still runs
        run.T.World.SendApplicationPause(false);
        run.RunTo(run.Now + 2.5f);

        Assert.Equal(2, CloudLevels(run));
        run.T.World.SendApplicationPause(false);
        // 2.5 s is longer than the 2 s save, so an upload begun by the resume would have finished
        // and shown three levels. The test also stays well short of the 30 s check.
        run.RunTo(run.Now + 2.5f);
        Assert.Equal(2, CloudLevels(run));
    }

    [Fact]
    public void Quit_uploads_changed_progress()
    {
        using var run = new ServicesRun();
        Synced(run, Progress(1));
        run.SetLocal((Level(1, 2), 1));

        run.T.World.SendApplicationQuit();
        // Frames go on after the quit event so that the asynchronous save can finish before the
        // cloud is read.
        run.RunTo(run.Now + 1);

        Assert.Equal(2, CloudLevels(run));
    }

    [Fact]
    public void Without_a_sign_in_nothing_is_ever_uploaded()
    {
        using var run = new ServicesRun();
        // Initialisation keeps failing on this device only; ReadCloud goes through the other
        // device, so -1 means an empty cloud and not a failed read.
        run.Settings.Backend.Initialize.Fail = new() { Message = "backend down" };
        Synced(run, Progress(2));
        run.SetLocal((Level(1, 3), 1));

        run.T.World.SendApplicationPause(true);
        run.T.World.SendApplicationQuit();
        run.RunTo(run.Now + 61);

        Assert.Equal(-1, CloudLevels(run));
    }

    // ---- while the cloud's summary is unknown ---------------------------------------------------

    [Fact]
    public void A_pause_during_the_start_up_load_does_not_upload()
    {
        using var run = new ServicesRun();
        string cloudText = run.SeedCloud(1, Progress(4));
        run.SetLocal(Progress(2));
        run.Settings.Backend.CloudLoad.LatencyMs = 3000;
        run.AddCloudSave();
        // The sign-in line marks the moment when an upload would already be possible but the 3 s
        // load has not answered. Writing now would replace four levels with two, since nobody
        // knows yet what the cloud holds.
        run.Until(() => run.T.Log.Contains("[CloudSave] вошли: "), 2);

        run.T.World.SendApplicationPause(true);
        run.T.World.SendApplicationQuit();
        run.RunTo(run.Now + 1);
        Assert.Equal(cloudText, run.ReadCloud().Json);

        run.Until(() => CloudSaveSync.StartupDone, 5);
        Assert.Contains("[CloudSave] взят облачный сейв: уровней 4 (локально 2)", run.T.Log.Messages);
    }

    [Fact]
    public void After_a_failed_start_up_load_pause_skips_and_the_30_s_check_loads_the_summary_first()
    {
        using var run = new ServicesRun();
        string cloudText = run.SeedCloud(1, Progress(4));
        // Times = 1 fails the start-up load alone, so the load at the 30 s check succeeds and
        // brings the summary of four levels.
        run.Settings.Backend.CloudLoad.Fail = new() { Times = 1, Message = "load failed" };
        float synced = Synced(run, Progress(2));
        Assert.Contains("[CloudSave] синхронизация при старте не удалась: load failed", run.T.Log.Messages);
        run.SetLocal((Level(1, 3), 1));

        run.T.World.SendApplicationPause(true);
        run.RunTo(synced + 31);

        // The reloaded summary shows more cloud progress: the cloud keeps it.
        Assert.Equal(cloudText, run.ReadCloud().Json);
        Assert.DoesNotContain(run.T.Log.Messages, m => m.StartsWith(UploadFailed, StringComparison.Ordinal));
        // The late summary only guards the cloud: its four levels are not taken into the running
        // game, which keeps its own three.
        Assert.Equal(3, CloudSaveSync.MetaOf(CloudSaveSync.TakeSnapshot()).level);
    }

    [Fact]
    public void After_a_failed_start_up_load_a_cloud_without_summary_gets_local_progress_at_the_30_s_check()
    {
        using var run = new ServicesRun();
        run.Settings.Backend.CloudLoad.Fail = new() { Times = 1, Message = "load failed" };
        float synced = Synced(run, Progress(2));

        // The cloud is in fact empty, but the failed load left that unknown, so the pause must not
        // upload. The check at 30 s finds no summary and then sends the two levels.
        run.T.World.SendApplicationPause(true);
        run.RunTo(synced + 29);
        Assert.Equal(-1, CloudLevels(run));

        run.RunTo(synced + 31);
        Assert.Equal(2, CloudLevels(run));
    }

    [Fact]
    public void After_a_failed_start_up_load_the_30_s_check_learns_the_summary_even_with_nothing_to_upload()
    {
        using var run = new ServicesRun();
        run.Settings.Backend.CloudLoad.Fail = new() { Times = 1, Message = "load failed" };
        run.SetLocal(Progress(2));
        // Storing the hash of the current snapshot makes it look already synced, so the 30 s check
        // has nothing to send. It must load the summary all the same, or the pause below would
        // still be held back.
        Prefs.SetString("CloudSave.SyncedHash", CloudSaveSync.Hash(CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot())));
        float synced = Synced(run);

        run.RunTo(synced + 31);
        Assert.Equal(-1, CloudLevels(run));

        // The summary is known by now (the cloud holds none), so a pause may upload.
        run.SetLocal((Level(1, 3), 1));
        run.T.World.SendApplicationPause(true);
        run.RunTo(run.Now + 1);
        Assert.Equal(3, CloudLevels(run));
    }

    [Fact]
    public void A_summary_reload_that_fails_uploads_nothing_and_is_tried_at_the_next_check()
    {
        using var run = new ServicesRun();
        // Two failures use up the start-up load and the one at 30 s. The load at 60 s is the first
        // to succeed, and the upload follows in that same check.
        run.Settings.Backend.CloudLoad.Fail = new() { Times = 2, Message = "load failed" };
        float synced = Synced(run, Progress(2));

        run.RunTo(synced + 31);
        Assert.Contains(UploadFailed + "load failed", run.T.Log.Messages);
        Assert.Equal(-1, CloudLevels(run));

        run.RunTo(synced + 61);
        Assert.Equal(2, CloudLevels(run));
    }
}
