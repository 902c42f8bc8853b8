/*
 * Checks CloudSaveSync.ApplyPending, which reads a snapshot parked in a file and writes it to the
 * prefs if it is ahead of local progress. The tests set local values, write the file at
 * PendingPath, call the method and then compare snapshots, saved prefs and the log. The file must
 * be gone afterwards whether its content was applied, rejected or unreadable. A ServicesRun has to
 * be created first, because it supplies the data folder, the key list and the log.
 */
using Engine;
using static Game.Tests.Services.ServicesRun;

namespace Game.Tests.Services;

/// <summary>The start-up hook that applies, at the next launch, a cloud copy the previous run parked.</summary>
public class ApplyPendingTests
{
    const string Applied = "[CloudSave] применён облачный сейв из прошлого запуска: уровней ";
    const string Failed = "[CloudSave] не удалось применить отложенный сейв: ";

    /// <summary>
    /// Levels are compared first and stars only when the levels are equal. A tie leaves local
    /// progress alone, and a key such as Coins cannot break it.
    /// </summary>
    public static TheoryData<(string, int)[], (string, int)[], bool> Cases => new()
    {
        // local, parked, applied
        { Progress(2, 3), Progress(2, 3), false },                                   // same progress
        { Progress(2, 3), Progress(3, 1), true },                                    // one level more, fewer stars
        { Progress(2, 3), Progress(2, 4), true },                                    // same levels, more stars
        { Progress(3), Progress(2, 3), false },                                      // local ahead in levels
        { Progress(2, 3), [.. Progress(2, 3), ("Coins", 900)], false },              // ahead only in other keys
        { [], Progress(1), true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Parked_copy_is_applied_only_when_strictly_ahead_and_the_file_is_consumed(
        (string, int)[] local, (string, int)[] parked, bool applied)
    {
        using var run = new ServicesRun();
        run.SetLocal(local);
        string before = CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot());
        File.WriteAllText(CloudSaveSync.PendingPath, SnapshotText(parked));

        CloudSaveSync.ApplyPending();

        Assert.False(File.Exists(CloudSaveSync.PendingPath));
        string after = CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot());
        // A fresh store over the data folder shows what was really saved, not just what Prefs
        // holds in memory.
        var onDisk = new PrefsStore(run.T.DataDir);
        if (applied)
        {
            Assert.All(parked, e => Assert.Equal(e.Item2, onDisk.GetInt(e.Item1)));
            // The stored hash must match the progress as it stands after the write, so that the
            // conflict rule later sees local progress as unchanged since the sync.
            Assert.Equal(CloudSaveSync.Hash(after), onDisk.GetString("CloudSave.SyncedHash"));
            int levels = parked.Count(e => e.Item1.StartsWith("MainLevelKeyVarriable_", StringComparison.Ordinal));
            // This looks for a whole message, so the level count has to be exact and end the line.
            Assert.Contains(Applied + levels, run.T.Log.Messages);
        }
        else
        {
            // A rejected copy leaves no trace apart from the deleted file: no changed value, no
            // synced hash and no log line.
            Assert.Equal(before, after);
            Assert.False(Prefs.HasKey("CloudSave.SyncedHash"));
            Assert.Empty(run.T.Log.Messages);
        }
    }

    [Fact]
    public void A_parked_key_that_is_no_longer_listed_is_still_written()
    {
        // Only one level key is listed and local progress is empty, so the parked copy wins by one
        // level to none. OldKey must then be written from the snapshot itself, not by way of the
        // list.
        using var run = new ServicesRun(Level(1, 1));
        File.WriteAllText(CloudSaveSync.PendingPath, SnapshotText((Level(1, 1), 1), ("OldKey", 7)));

        CloudSaveSync.ApplyPending();

        Assert.Equal(7, new PrefsStore(run.T.DataDir).GetInt("OldKey"));
    }

    [Fact]
    public void Without_a_pending_file_nothing_happens()
    {
        using var run = new ServicesRun();
        run.SetLocal(Progress(1));
        // An unchanged version afterwards shows that no pref was written.
        int version = Prefs.Version;

        CloudSaveSync.ApplyPending();

        Assert.Equal(version, Prefs.Version);
        Assert.Empty(run.T.Log.Messages);
    }

    /// <summary>
    /// The first two texts parse to no snapshot and are dropped quietly. The others, cut-off JSON,
    /// plain text and an entry without a key, are parse errors and must be logged. Deleting the
    /// file in both cases keeps a bad copy from coming back at the next launch.
    /// </summary>
    [Theory]
    [InlineData("null", false)]
    [InlineData("", false)]
    [InlineData("{\"ints\":[{\"k\":\"a\",\"v\":", true)]
    [InlineData("not json at all", true)]
    [InlineData("{\"ints\":[{\"v\":3}]}", true)]
    public void A_pending_file_without_a_usable_snapshot_is_deleted_and_local_progress_kept(string text, bool warns)
    {
        using var run = new ServicesRun();
        run.SetLocal(Progress(2, 3));
        string before = CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot());
        File.WriteAllText(CloudSaveSync.PendingPath, text);

        CloudSaveSync.ApplyPending();

        Assert.False(File.Exists(CloudSaveSync.PendingPath));
        Assert.Equal(before, CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot()));
        Assert.Equal(warns, run.T.Log.Messages.Any(m => m.StartsWith(Failed, StringComparison.Ordinal)));
        if (!warns) Assert.Empty(run.T.Log.Messages);
    }

    /// <summary>
    /// The other tests call ApplyPending directly and would still pass if the engine no longer
    /// found it as a hook.
    /// </summary>
    [Fact]
    public void Runs_as_a_start_up_hook()
    {
        var hooks = Startup.Find([typeof(CloudSaveSync).Assembly]);
        Assert.Contains(hooks, m => m.DeclaringType == typeof(CloudSaveSync) && m.Name == "ApplyPending");
    }
}
