/*
 * Pins the parts that cloud sync is built from: the key list, snapshots and their JSON, the level
 * and star summary, the hash, and the rule that picks a side in a conflict. Data flows in that
 * order: Keys selects the prefs that TakeSnapshot reads, JsonOf turns the snapshot into text for
 * Hash, and MetaOf sums it up for CloudWins. Most tests open a ServicesRun with a key list of
 * their own and call the static methods directly. The last test checks the shipped key list
 * instead.
 */
using Engine;
using static Game.Tests.Services.ServicesRun;

namespace Game.Tests.Services;

/// <summary>The key list, the snapshot and its text, the summary, the hash and the conflict rule.</summary>
public class CloudSaveRecordsTests
{
    const string NoKeysWarning = "[CloudSave] нет списка ключей (Resources/CloudSaveKeys.txt)";

    /// <summary>
    /// Both \r and \n split and empty pieces are dropped, so "\r\n" yields no blank key between two
    /// names. Spaces and tabs stay, because a key must equal the name of its pref exactly.
    /// </summary>
    [Theory]
    [InlineData("a\nb", new[] { "a", "b" })]
    [InlineData("a\r\nb\r\n", new[] { "a", "b" })]
    [InlineData("\n\na\r\rb\n\n", new[] { "a", "b" })]
    [InlineData(" a \nb\t", new[] { " a ", "b\t" })]
    [InlineData("Ключ_1\nключ 2", new[] { "Ключ_1", "ключ 2" })]
    public void Key_list_splits_at_line_breaks_and_trims_nothing(string text, string[] expected)
    {
        using var run = new ServicesRun(text);
        Assert.Equal(expected, CloudSaveSync.Keys());
        Assert.False(run.T.Log.Contains(NoKeysWarning));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\r\n\n\r")]
    public void A_missing_or_empty_key_list_warns_once_and_gives_empty_snapshots(string? text)
    {
        using var run = new ServicesRun(text);
        // Progress exists, yet the snapshot stays empty, since only listed keys are ever taken
        // into it.
        run.SetLocal(Progress(3, 2));

        Assert.Empty(CloudSaveSync.Keys());
        var snapshot = CloudSaveSync.TakeSnapshot();
        Assert.Equal("{\"ints\":[]}", CloudSaveSync.JsonOf(snapshot));
        var meta = CloudSaveSync.MetaOf(snapshot);
        Assert.Equal((0, 0), (meta.level, meta.stars));
        // Both Keys and TakeSnapshot need the list, but the warning may appear only once for the
        // two.
        Assert.Single(run.T.Log.Messages, m => m == NoKeysWarning);
    }

    [Fact]
    public void Key_list_is_read_once_per_process()
    {
        using var run = new ServicesRun("a\nb");
        Assert.Equal(["a", "b"], CloudSaveSync.Keys());
        // The list is cached by the first call, so rewriting the file must have no effect within
        // the same run.
        File.WriteAllText(KeysFile(run.AssetsDir), "c");
        Assert.Equal(["a", "b"], CloudSaveSync.Keys());
    }

    [Fact]
    public void Snapshot_holds_the_listed_keys_that_exist_in_list_order_as_compact_text()
    {
        // Here b is kept although its value is 0, because the key exists. "missing" and "a " with
        // its trailing space match no pref, and "unlisted" is not in the list. The order b, a
        // follows the list and not the order of setting.
        using var run = new ServicesRun("b\nmissing\na\na ");
        run.SetLocal(("a", 1), ("b", 0), ("unlisted", 5));

        string text = CloudSaveSync.JsonOf(CloudSaveSync.TakeSnapshot());

        Assert.Equal("{\"ints\":[{\"k\":\"b\",\"v\":0},{\"k\":\"a\",\"v\":1}]}", text);
    }

    [Fact]
    public void Snapshot_text_reads_back_and_keeps_non_ascii_keys()
    {
        using var run = new ServicesRun();
        string text = SnapshotText(("уровень", 3), ("a", -1));
        Assert.Equal("{\"ints\":[{\"k\":\"уровень\",\"v\":3},{\"k\":\"a\",\"v\":-1}]}", text);
        Assert.Equal(text, CloudSaveSync.JsonOf(CloudSaveSync.ParseSnapshot(text)!));
    }

    /// <summary>
    /// These texts mean that there is no snapshot, which gives null. Malformed text throws instead,
    /// and ApplyPending relies on the difference: it stays quiet for null and logs an error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{\"ints\":null}")]
    public void Text_without_a_snapshot_parses_to_none(string text)
    {
        using var run = new ServicesRun();
        Assert.Null(CloudSaveSync.ParseSnapshot(text));
    }

    /// <summary>
    /// An entry without a key, a root that is an array and a cut-off text must all fail rather than
    /// give a partial snapshot.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":[{\"v\":1}]}")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":[")]
    public void Malformed_snapshot_text_is_an_error(string text)
    {
        using var run = new ServicesRun();
        Assert.ThrowsAny<Exception>(() => CloudSaveSync.ParseSnapshot(text));
    }

    /// <summary>
    /// A level counts once if its value is above zero, so values 1 and 7 make 2 levels, not 8.
    /// Stars add up, 3 and 1 to 4, and negative values are skipped rather than subtracted. The
    /// prefix match is case-sensitive and needs the whole prefix, so the near misses count for
    /// nothing.
    /// </summary>
    public static TheoryData<(string, int)[], int, int> MetaCases => new()
    {
        { [], 0, 0 },
        { [(Level(1, 1), 1), (Level(2, 15), 7)], 2, 0 },
        { [(Level(1, 1), 0), (Level(1, 2), -3)], 0, 0 },
        { [(Stars(1, 1), 3), (Stars(1, 2), 1)], 0, 4 },
        { [(Stars(1, 1), 0), (Stars(1, 2), -2)], 0, 0 },
        { [("Coins", 500), ("MainLevelKey_Part1", 1), ("mainLevelKeyVarriable_Part1Level1Key", 1)], 0, 0 },
        { [(Level(1, 1), 1), (Stars(1, 1), 3), (Level(1, 2), 1), (Stars(1, 2), 2)], 2, 5 },
    };

    [Theory, MemberData(nameof(MetaCases))]
    public void Summary_counts_completed_levels_and_sums_stars_by_key_prefix((string, int)[] entries, int levels, int stars)
    {
        using var run = new ServicesRun();
        var meta = CloudSaveSync.MetaOf(CloudSaveSync.ParseSnapshot(SnapshotText(entries)));
        // MetaOf leaves the time at 0; stamping the current time is the job of LocalMeta.
        Assert.Equal((levels, stars, 0L), (meta.level, meta.stars, meta.time));
    }

    [Fact]
    public void Summary_of_no_snapshot_is_zero_and_local_summary_is_stamped_now()
    {
        using var run = new ServicesRun();
        var none = CloudSaveSync.MetaOf(null);
        Assert.Equal((0, 0, 0L), (none.level, none.stars, none.time));

        // The clock is read before and after the call, so the stamp can be checked without fixing
        // the time.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var local = CloudSaveSync.LocalMeta(new CloudSaveSync.Snapshot());
        Assert.InRange(local.time, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>
    /// The expected values are fixed because the hash is saved in the prefs and compared in later
    /// runs: another algorithm or encoding would make unchanged progress look changed. The Cyrillic
    /// row pins UTF-8. The 16 bytes of an MD5 always give 24 base64 characters.
    /// </summary>
    [Theory]
    [InlineData("", "1B2M2Y8AsgTpgAmY7PhCfg==")]
    [InlineData("{\"ints\":[]}", "iMLDIwR8pzlP1DXasCPhXQ==")]
    [InlineData("{\"ints\":[{\"k\":\"a\",\"v\":1},{\"k\":\"b\",\"v\":0}]}", "UuSyucA+pGYMCwT1Oo8VTw==")]
    [InlineData("уровень", "KV6jm4bm48zxicH4sccKHA==")]
    public void Hash_is_base64_of_the_md5_of_the_utf8_text(string text, string expected)
    {
        Assert.Equal(expected, CloudSaveSync.Hash(text));
    }

    [Fact]
    public void Write_sets_every_entry_listed_or_not_and_saves()
    {
        using var run = new ServicesRun("a");
        CloudSaveSync.Write(CloudSaveSync.ParseSnapshot(SnapshotText(("a", 2), ("gone from the list", 4))));
        var onDisk = new PrefsStore(run.T.DataDir);
        Assert.Equal((2, 4), (onDisk.GetInt("a"), onDisk.GetInt("gone from the list")));

        // Writing null must be a no-op, which the unchanged version shows.
        int version = Prefs.Version;
        CloudSaveSync.Write(null);
        Assert.Equal(version, Prefs.Version);
    }

    // local level, stars, time; cloud level, stars, time; local unchanged since the last sync
    [Theory]
    [InlineData(2, 0, 100, 3, 0, 50, false, true)]     // more cloud levels
    [InlineData(3, 0, 100, 2, 9, 500, false, false)]   // fewer cloud levels, more stars, later
    [InlineData(2, 1, 100, 3, 0, 50, false, true)]     // levels decide before stars
    [InlineData(2, 5, 100, 2, 6, 50, false, true)]     // same levels, more cloud stars
    [InlineData(2, 6, 100, 2, 5, 500, true, false)]    // same levels, fewer cloud stars
    [InlineData(2, 5, 100, 2, 5, 50, true, true)]      // tie, local unchanged: cloud even when older
    [InlineData(2, 5, 100, 2, 5, 50, false, false)]    // tie, local changed, cloud older
    [InlineData(2, 5, 100, 2, 5, 100, false, false)]   // tie, local changed, same time
    [InlineData(2, 5, 100, 2, 5, 101, false, true)]    // tie, local changed, cloud later
    public void Conflict_rule(int lLevel, int lStars, long lTime, int cLevel, int cStars, long cTime, bool unchanged, bool cloudWins)
    {
        using var run = new ServicesRun();
        const string localHash = "local-hash-of-24-chars==";
        // Local progress counts as unchanged when the hash saved at the last sync equals its
        // present hash. This matters only on a tie: at 2 levels and 5 stars each, a cloud copy of
        // time 50 beats a local one of time 100 if unchanged, but loses if changed.
        Prefs.SetString("CloudSave.SyncedHash", unchanged ? localHash : "another-hash-24-chars===");
        var local = new CloudSaveSync.Meta { level = lLevel, stars = lStars, time = lTime };
        var cloud = new CloudSaveSync.Meta { level = cLevel, stars = cStars, time = cTime };

        Assert.Equal(cloudWins, CloudSaveSync.CloudWins(local, cloud, localHash));
    }

    [Fact]
    public void Conflict_rule_without_a_synced_hash_compares_times()
    {
        using var run = new ServicesRun();
        var local = new CloudSaveSync.Meta { level = 1, time = 100 };
        // Without a saved hash, local progress counts as changed, so on a tie only a strictly
        // later cloud copy wins: 99 loses to 100, and 101 beats it.
        Assert.False(CloudSaveSync.CloudWins(local, new CloudSaveSync.Meta { level = 1, time = 99 }, CloudSaveSync.Hash("x")));
        Assert.True(CloudSaveSync.CloudWins(local, new CloudSaveSync.Meta { level = 1, time = 101 }, CloudSaveSync.Hash("x")));
    }

    [Fact]
    public void Shipped_key_list_names_every_level_and_star_key_of_parts_1_to_10()
    {
        string shipped = Path.Combine(RepositoryAssets(), "Resources", "CloudSaveKeys.txt");
        // Splits as the key list tests expect of Keys, so the checks below see the names the game
        // would use.
        string[] keys = File.ReadAllText(shipped).Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(keys.Length, keys.Distinct(StringComparer.Ordinal).Count());
        // Since Keys trims nothing, a name with a stray space would match no pref and its progress
        // would silently stay out of the snapshot.
        Assert.All(keys, k => Assert.Equal(k.Trim(), k));
        for (int part = 1; part <= 10; part++)
            for (int level = 1; level <= 15; level++)
            {
                Assert.Contains(Level(part, level), keys);
                Assert.Contains(Stars(part, level), keys);
            }
        // The loops prove that all 10 × 15 = 150 level keys are present; the equal count proves
        // that the list holds no other level key.
        Assert.Equal(150, keys.Count(k => k.StartsWith("MainLevelKeyVarriable_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the nearest parent with assets/Resources,
    /// so the tests have to run from inside the repository.
    /// </summary>
    static string RepositoryAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets", "Resources"))) return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("no assets folder above the tests");
    }
}
