/*
 * Exercises PrefsStore against real files in a scratch folder: typed values, change tracking,
 * saving by way of a temporary file, and recovery from damaged files. Open builds a store that
 * loads prefs.json at once, so calling it again is how a test looks at what was really saved. The
 * log sink is attached before any store exists, so messages from loading are captured too. The
 * clock is fixed, which makes the names of set-aside files predictable.
 */
namespace Engine.Tests;

public sealed class PrefsStoreTests : IDisposable
{
    static readonly DateTime LoadTime = new(2024, 1, 2, 3, 4, 5);
    /// <summary>
    /// The suffix is LoadTime written as year, month, day, hour, minute and second, so the two
    /// constants must change together.
    /// </summary>
    const string AsideName = "prefs.json.damaged-20240102030405";

    readonly ScratchFolder _folder = new();
    readonly MemoryLogSink _log = new();

    public PrefsStoreTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _folder.Dispose();
    }

    PrefsStore Open() => new(_folder.Path, () => LoadTime);

    string PrefsPath => _folder.File(PrefsStore.FileName);

    [Fact]
    public void Every_kind_survives_save_and_a_new_store()
    {
        // These are the awkward floats: the extremes, values without a short decimal form, a
        // negative zero whose sign is easily lost, and NaN and the infinities, which JSON numbers
        // cannot express.
        float[] floats = [0.1f, 1f / 3f, float.MaxValue, float.Epsilon, -0f, 16777216f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        string[] texts = ["Игрок", "", "quote \" backslash \\ tab \t line\nbreak", "emoji 😀", "<html> & 'x'"];

        var store = Open();
        store.SetInt("int.min", int.MinValue);
        store.SetInt("int.max", int.MaxValue);
        store.SetInt("Уровень_1_1", 3);
        for (int i = 0; i < floats.Length; i++) store.SetFloat("float." + i, floats[i]);
        for (int i = 0; i < texts.Length; i++) store.SetString("text." + i, texts[i]);
        Assert.True(store.Save());

        var reloaded = Open();
        Assert.Equal(store.Keys, reloaded.Keys);
        Assert.Equal(int.MinValue, reloaded.GetInt("int.min"));
        Assert.Equal(int.MaxValue, reloaded.GetInt("int.max"));
        Assert.Equal(3, reloaded.GetInt("Уровень_1_1"));
        // Compared by bits, since -0f equals 0f and a lost sign would otherwise pass.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat("float." + i)));
        for (int i = 0; i < texts.Length; i++)
            Assert.Equal(texts[i], reloaded.GetString("text." + i));

        // Non-ASCII text is stored as written, so the file stays readable by a person.
        string file = File.ReadAllText(PrefsPath);
        Assert.Contains("\"Игрок\"", file);
        Assert.Contains("\"Уровень_1_1\": 3", file);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_key_read_as_another_kind_gives_the_default_also_after_reload()
    {
        var store = Open();
        store.SetInt("coins", 5);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "7");
        store.Save();

        // The same checks run on the live store and on a reopened one, so the kind of each value
        // must be kept in the file as well as in memory.
        foreach (var s in new[] { store, Open() })
        {
            Assert.Equal(-1f, s.GetFloat("coins", -1f));
            Assert.Equal("none", s.GetString("coins", "none"));
            Assert.Equal(-1, s.GetInt("volume", -1));
            // The string "7" is not parsed into a number; a mismatch of kind counts as a missing
            // key.
            Assert.Equal(-1, s.GetInt("name", -1));
            Assert.Equal(5, s.GetInt("coins", -1));
            Assert.Equal(0, s.GetInt("missing"));
            Assert.Equal("", s.GetString("missing"));
        }

        // Setting another kind replaces the value: one key, one value.
        store.SetString("coins", "many");
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("many", store.GetString("coins"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_save_and_reload()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.Save();

        store.DeleteKey("b");
        store.Save();
        Assert.Equal(["a", "c"], Open().Keys);

        store.DeleteAll();
        store.Save();
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void Version_and_unsaved_flag_follow_real_changes_only()
    {
        var store = Open();
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("a", 1);
        // Version is captured before Save and compared after it, so the later check also shows
        // that saving does not raise the version.
        int afterFirst = store.Version;
        Assert.True(store.HasUnsavedChanges);

        store.Save();
        Assert.False(store.HasUnsavedChanges);

        store.SetInt("a", 1);      // same value, same kind
        store.DeleteKey("missing");
        Assert.Equal(afterFirst, store.Version);
        Assert.False(store.HasUnsavedChanges);

        // 1 and 1f are equal as numbers, but the kind is part of the value, so the version goes up
        // by exactly one.
        store.SetFloat("a", 1f);   // same number, other kind: a change
        Assert.Equal(afterFirst + 1, store.Version);
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_whole()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.SetString("name", "old");
        store.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);

        store.SetInt("level", 2);
        store.SetString("name", "new");
        string? writtenBeforeRename = null;
        // The hook runs when the temporary file is complete but has not yet replaced the target.
        // Save lets this exception type through, so the store stops as if the process had died
        // there.
        store.BeforeReplace = (temp, target) =>
        {
            Assert.Equal(PrefsPath, target);
            writtenBeforeRename = File.ReadAllText(temp);
            throw new InvalidOperationException("simulated crash");
        };

        Assert.Throws<InvalidOperationException>(() => store.Save());

        // The new content was complete on disk, but the old file was never touched.
        Assert.Contains("\"new\"", writtenBeforeRename);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        var reloaded = Open();
        Assert.Equal(1, reloaded.GetInt("level"));
        Assert.Equal("old", reloaded.GetString("name"));

        // The leftover temporary file does not get in the way of the next save.
        reloaded.SetInt("level", 3);
        Assert.True(reloaded.Save());
        Assert.Equal(3, Open().GetInt("level"));
    }

    [Fact]
    public void A_save_the_disk_refuses_returns_false_logs_and_keeps_the_old_file()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);

        store.SetInt("level", 2);
        // Unlike the simulated crash, an IOException is handled inside Save, which reports it
        // through its result and the log.
        store.BeforeReplace = (_, _) => throw new IOException("No space left on device");

        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        // Only prefs.json remains, so the temporary file is removed after a handled failure.
        Assert.Equal([PrefsStore.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        // The flag stays set, so the caller can still tell that the change has not reached the
        // disk.
        Assert.True(store.HasUnsavedChanges);
        Assert.True(_log.Contains(PrefsPath) && _log.Contains("No space left on device"));
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Entries).Level);
    }

    /// <summary>
    /// Each row pairs file content with a fragment the logged error must contain. 2147483648 is one
    /// more than int.MaxValue, and 1e40 is beyond the float range of about 3.4e38. Keys are unique
    /// across sections, so "a" under both ints and strings counts as damage, not as two values.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "", "malformed JSON" },
        { "{ \"ints\": { \"a\": 1 ", "malformed JSON" },
        { "{ \"ints\": { \"a\": 1, } }", "malformed JSON" },
        { "[1, 2]", "$: expected an object, found an array" },
        { "null", "$: expected an object, found null" },
        { "{ \"ints\": [] }", "$.ints: expected an object" },
        { "{ \"ints\": { \"a\": 1.5 } }", "$.ints['a']: expected a whole number" },
        { "{ \"ints\": { \"a\": 2147483648 } }", "$.ints['a']: expected a whole number" },
        { "{ \"ints\": { \"a\": \"1\" } }", "$.ints['a']" },
        { "{ \"floats\": { \"f\": true } }", "$.floats['f']" },
        { "{ \"floats\": { \"f\": 1e40 } }", "$.floats['f']" },
        { "{ \"floats\": { \"f\": \"nan\" } }", "$.floats['f']" },
        { "{ \"strings\": { \"s\": 3 } }", "$.strings['s']: expected a string, found the number 3" },
        { "{ \"bools\": {} }", "unknown member 'bools'" },
        { "{ \"ints\": { \"a\": 1 }, \"strings\": { \"a\": \"x\" } }", "the key 'a' is stored twice" },
        { "{ \"ints\": { \"a\": 1 }, \"ints\": { \"b\": 2 } }", "member 'ints' appears twice" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_logged_and_never_overwritten(string content, string problem)
    {
        // The file must exist before Open, because damage is found while the store loads.
        _folder.Write(PrefsStore.FileName, content);

        var store = Open();

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(PrefsPath));
        string aside = _folder.File(AsideName);
        Assert.Equal(content, File.ReadAllText(aside));

        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(PrefsPath, error.Message);
        Assert.Contains(aside, error.Message);
        Assert.Contains(problem, error.Message);

        // After setting the file aside, the store carries on empty, and its next save creates a
        // new prefs.json without touching the copy.
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        // This takes the name the fixed clock will produce, so the store has to pick another: the
        // same name with "-2" added.
        string firstAside = _folder.Write(AsideName, "older damaged copy");
        _folder.Write(PrefsStore.FileName, "{ broken");

        // The store itself is not needed; constructing it loads the file and moves it aside.
        Open();

        Assert.Equal("older damaged copy", File.ReadAllText(firstAside));
        Assert.Equal("{ broken", File.ReadAllText(_folder.File(AsideName + "-2")));
    }

    [Fact]
    public void Hand_written_files_may_omit_sections_and_start_with_a_byte_order_mark()
    {
        // The ints and strings sections are absent, and negative infinity is given as the string
        // "-Infinity", the form used where JSON has no number.
        File.WriteAllText(PrefsPath, "{ \"floats\": { \"v\": 0.25, \"n\": \"-Infinity\" } }", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = Open();

        Assert.Equal(0.25f, store.GetFloat("v"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("n"));
        Assert.Empty(_log.Entries);
    }
}
