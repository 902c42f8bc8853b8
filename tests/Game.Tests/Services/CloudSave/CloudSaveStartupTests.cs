/*
 * Follows CloudSaveSync from its first frame to StartupDone and checks which side wins: the local
 * prefs or the copy in the cloud. Tests prepare both sides through ServicesRun, with SetLocal for
 * this device and SeedCloud or SeedCloudRaw for another device on the same account, then add the
 * component and step the clock. What counts afterwards is the local snapshot, the cloud's text and
 * summary, the stored CloudSave.SyncedHash and the log. Seeding and ReadCloud use a second backend
 * with settings of its own, so delays and failures set on the run do not touch them.
 */
using Engine;
using static Game.Tests.Services.ServicesRun;

namespace Game.Tests.Services;

/// <summary>The start-up synchronisation: sign-in, load, and take, park or upload; its deadline; the single instance.</summary>
public class CloudSaveStartupTests
{
    const string TooLate = "[CloudSave] не успели к загрузке — игра идёт на локальном сейве";
    const string SyncFailed = "[CloudSave] синхронизация при старте не удалась: ";

    [Fact]
    public void First_launch_signs_in_with_play_games_and_uploads_local_progress()
    {
        using var run = new ServicesRun();
        // Two levels with 3 stars each give the summary (2, 6) checked below. Coins travel in the
        // snapshot but count for neither number.
        run.SetLocal([.. Progress(2, 3), ("Coins", 40)]);
        run.AddCloudSave();

        run.Until(() => CloudSaveSync.StartupDone, 2);

        string player = run.Backend.Auth.PlayerId!;
        Assert.Contains($"[CloudSave] вошли: игрок {player}, Google Play Games", run.T.Log.Messages);
        var (json, meta) = run.ReadCloud();
        string local = CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot());
        Assert.Equal(local, json);
        Assert.Equal((2, 6), (meta!.level, meta.stars));
        Assert.Equal(CloudSaveSync.Hash(local), Prefs.GetString("CloudSave.SyncedHash"));
    }

    [Fact]
    public void A_reinstall_takes_the_cloud_save_and_does_not_upload_it_back()
    {
        using var run = new ServicesRun();
        run.SetLocal(Progress(3, 2));
        run.AddCloudSave();
        run.Until(() => CloudSaveSync.StartupDone, 2);
        long uploadedAt = run.ReadCloud().Meta!.time;

        // A reinstall starts on an empty data folder, so no stored credentials lead back to the
        // player; the Play Games account does.
        run.NextLaunch(reinstall: true);
        run.AddCloudSave();
        run.Until(() => CloudSaveSync.StartupDone, 2);

        Assert.Contains("[CloudSave] взят облачный сейв: уровней 3 (локально 0)", run.T.Log.Messages);
        Assert.Equal(3, CloudSaveSync.MetaOf(CloudSaveSync.TakeSnapshot()).level);
        // Reading through a new PrefsStore shows that the levels taken from the cloud and their
        // hash were saved to disk, not just set in memory.
        var onDisk = new PrefsStore(run.T.DataDir);
        Assert.Equal(1, onDisk.GetInt(Level(1, 3)));
        Assert.Equal(CloudSaveSync.Hash(CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot())), onDisk.GetString("CloudSave.SyncedHash"));

        // 31 s passes the first 30 s upload check. An unchanged time in the summary shows that
        // nothing was written, which equal text alone could not show.
        run.RunTo(run.Now + 31);
        Assert.Equal(uploadedAt, run.ReadCloud().Meta!.time);
    }

    [Theory]
    [InlineData(1, 6f)]
    [InlineData(0, 20f)]
    public void Deadline_is_6_s_with_a_completed_level_and_20_s_without(int levels, float deadline)
    {
        using var run = new ServicesRun();
        // Stars for level 2 are set in both cases while level 2 is never completed, so the 20 s
        // case proves that stars alone do not count as progress.
        run.SetLocal([.. Progress(levels), (Stars(1, 2), 3)]);
        // With initialisation never answering, only the deadline can end the start-up; the checks
        // sit 0.05 s on either side of it.
        run.Settings.Backend.Initialize.NeverAnswers = true;
        run.AddCloudSave();
        run.T.Step();
        float start = run.Now;

        run.RunTo(start + deadline - 0.05f);
        Assert.False(CloudSaveSync.StartupDone);
        Assert.False(run.T.Log.Contains(TooLate));

        run.RunTo(start + deadline + 0.05f);
        Assert.True(CloudSaveSync.StartupDone);
        Assert.Single(run.T.Log.Messages, m => m == TooLate);
    }

    [Fact]
    public void A_cloud_copy_that_wins_after_the_deadline_is_parked_for_the_next_launch()
    {
        using var run = new ServicesRun();
        string cloudText = run.SeedCloud(1000, Progress(4, 3));
        run.SetLocal(Progress(1));
        string localBefore = CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot());
        // One completed level gives the 6 s deadline, so a load of 8 s is sure to answer too late
        // to be applied in this session.
        run.Settings.Backend.CloudLoad.LatencyMs = 8000;
        run.AddCloudSave();
        run.T.Step();

        run.RunTo(run.Now + 6.05f);
        Assert.True(CloudSaveSync.StartupDone);
        run.Until(() => File.Exists(CloudSaveSync.PendingPath), 5);

        Assert.Equal(cloudText, File.ReadAllText(CloudSaveSync.PendingPath));
        Assert.Contains("[CloudSave] облачный сейв (уровней 4) применится при следующем запуске", run.T.Log.Messages);
        Assert.Equal(localBefore, CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot()));

        // Later changes stay local: they are behind the parked summary.
        run.SetLocal((Level(1, 2), 1));
        // Two completed levels are fewer than the parked four. Waiting 61 s covers two periodic
        // checks, and the pause adds another occasion to upload; none of them may replace the
        // cloud's text.
        run.RunTo(run.Now + 61);
        run.T.World.SendApplicationPause(true);
        run.RunTo(run.Now + 1);
        Assert.Equal(cloudText, run.ReadCloud().Json);

        run.NextLaunch();
        // The pending file came along with the data folder. Calling ApplyPending without adding
        // the component shows that the parked save needs no sign-in or load.
        CloudSaveSync.ApplyPending();
        Assert.Contains("[CloudSave] применён облачный сейв из прошлого запуска: уровней 4", run.T.Log.Messages);
        Assert.Equal(4, CloudSaveSync.MetaOf(CloudSaveSync.TakeSnapshot()).level);
    }

    [Fact]
    public void Local_progress_ahead_of_the_cloud_is_uploaded_at_start()
    {
        using var run = new ServicesRun();
        // The cloud is ahead in stars (6 against 0) and dated a day into the future, yet three
        // local levels beat its two, so levels decide before stars and time.
        run.SeedCloud(DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds(), Progress(2, 3));
        run.SetLocal(Progress(3));
        run.AddCloudSave();

        run.Until(() => CloudSaveSync.StartupDone, 2);

        Assert.Equal(CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot()), run.ReadCloud().Json);
        Assert.DoesNotContain(run.T.Log.Messages, m => m.Contains("взят облачный сейв", StringComparison.Ordinal));
    }

    [Fact]
    public void Cloud_text_without_meta_is_overwritten_by_local_progress()
    {
        using var run = new ServicesRun();
        // The text holds five levels but has no summary. The comparison must rest on the summary,
        // so one local level is enough to overwrite it.
        run.SeedCloudRaw(SnapshotText(Progress(5)), null);
        run.SetLocal(Progress(1));
        run.AddCloudSave();

        run.Until(() => CloudSaveSync.StartupDone, 2);

        Assert.Equal(1, run.ReadCloud().Meta!.level);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("   ")]
    [InlineData("{\"ints\":null}")]
    [InlineData("{\"ints\":[{\"k\":")]
    public void A_winning_cloud_text_that_holds_no_snapshot_applies_nothing(string text)
    {
        using var run = new ServicesRun();
        // Nine levels in the summary make the cloud win, so the unusable text really is reached. A
        // failed parse must then leave the prefs, the stored hash and the cloud as they were.
        run.SeedCloudRaw(text, new CloudSaveSync.Meta { level = 9, stars = 9, time = 1 });
        run.SetLocal(Progress(1));
        Prefs.SetString("CloudSave.SyncedHash", "earlier-sync-hash-24chr=");
        string before = CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot());
        run.AddCloudSave();

        run.Until(() => CloudSaveSync.StartupDone, 2);

        Assert.Single(run.T.Log.Messages, m => m.StartsWith(SyncFailed, StringComparison.Ordinal));
        Assert.Equal(before, CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot()));
        Assert.Equal("earlier-sync-hash-24chr=", Prefs.GetString("CloudSave.SyncedHash"));
        Assert.Equal(text, run.ReadCloud().Json);
    }

    [Fact]
    public void A_second_component_destroys_its_object_and_the_first_survives_scene_loads()
    {
        using var run = new ServicesRun();
        var services = run.T.Create("Services");
        var holder = run.T.Create("CloudSave");
        // The component sits on a child object, and the check below expects its parent to be kept
        // across scene loads.
        holder.Transform.SetParent(services.Transform);
        var first = holder.AddComponent<CloudSaveSync>();

        var second = run.AddCloudSave("CloudSave (copy)");
        run.T.Step();

        Assert.Same(first, CloudSaveSync.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.True(services.KeptAcrossLoads);

        // Destroying the first component's object must clear Instance, or later code would reach a
        // dead component.
        SceneObject.Destroy(holder);
        run.T.Step();
        Assert.Null(CloudSaveSync.Instance);
    }
}
