/*
 * Checks saving and loading of a player's cloud data, which lives in one data.json per player
 * under the cloud folder. Tests sign in through the fixture, save a dictionary of values, and load
 * by a set of keys, reading each item back as text or as a record. Some look at or damage the file
 * directly, which ties them to its place under players and the player's id. Others cover the
 * refusals: no signed-in player, unreadable data and unsuitable keys.
 */
using Engine;
using Sdk.Backend;

namespace Sdk.Tests;

public sealed class CloudSaveTests : IDisposable
{
    readonly SdkFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A record as game code saves one: public fields, read and written by the engine's JSON.</summary>
    sealed class Summary
    {
        /// <summary>
        /// The round-trip test compares the exact JSON text, so the order and names of these fields
        /// matter.
        /// </summary>
        public int level;
        public int stars;
        public long time;
    }

    [Fact]
    public void A_string_and_a_record_round_trip_and_live_in_the_players_folder_in_the_cloud_folder()
    {
        var backend = _f.SignedIn();
        // The value is itself JSON text and must come back as the same string, not as a parsed
        // object.
        const string snapshot = "{\"ints\":[{\"k\":\"a\",\"v\":1}]}";
        // The time is larger than a 32-bit integer can hold (about 2.1 billion), so the test would
        // notice a value cut down to int.
        var summary = new Summary { level = 3, stars = 7, time = 1_700_000_000_123 };
        _f.Run(backend.CloudSave.SaveAsync(new Dictionary<string, object> { ["save_prefs"] = snapshot, ["save_meta"] = summary }));

        var loaded = _f.Run(backend.CloudSave.LoadAsync(new HashSet<string> { "save_prefs", "save_meta", "absent" }));
        // The absent key is left out of the result and causes no error. Sorting keeps the check
        // free of dictionary order.
        Assert.Equal(["save_meta", "save_prefs"], loaded.Keys.Order());
        Assert.Equal(snapshot, loaded["save_prefs"].GetAsString());
        var back = loaded["save_meta"].GetAs<Summary>()!;
        Assert.Equal((3, 7, 1_700_000_000_123L), (back.level, back.stars, back.time));
        Assert.Equal("{\"level\":3,\"stars\":7,\"time\":1700000000123}", loaded["save_meta"].GetAsString());

        string file = Path.Combine(_f.CloudDir, "players", backend.Auth.PlayerId!, "data.json");
        Assert.Contains("save_meta", File.ReadAllText(file));
        // No temporary file may be left beside the data once the save has finished.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp-*"));
    }

    [Fact]
    public void A_save_adds_to_what_the_cloud_holds_and_a_second_device_on_the_same_player_sees_it()
    {
        var backend = _f.SignedIn();
        _f.Run(backend.CloudSave.SaveAsync(new Dictionary<string, object> { ["a"] = "1", ["b"] = "2" }));
        // Sends only b, so a must survive from the first save: the cloud then holds a = 1 and b =
        // 3.
        _f.Run(backend.CloudSave.SaveAsync(new Dictionary<string, object> { ["b"] = "3" }));

        // The same player from another data folder: the stored credentials travel with a copy of it.
        string other = _f.NewFolder();
        // Only the credentials are copied, so the values read by the second backend must come from
        // the shared cloud folder.
        File.Copy(Path.Combine(_f.T.DataDir, "backend-credentials.json"), Path.Combine(other, "backend-credentials.json"));
        var second = _f.SignedIn(other);
        Assert.Equal(backend.Auth.PlayerId, second.Auth.PlayerId);
        var loaded = _f.Run(second.CloudSave.LoadAsync(new HashSet<string> { "a", "b" }));
        Assert.Equal(("1", "3"), (loaded["a"].GetAsString(), loaded["b"].GetAsString()));
    }

    [Fact]
    public void The_values_saved_are_those_at_the_call_not_at_the_answer()
    {
        var backend = _f.SignedIn();
        var summary = new Summary { level = 1 };
        var save = backend.CloudSave.SaveAsync(new Dictionary<string, object> { ["meta"] = summary });
        // Changed after the call but before the clock runs, so loading 1 shows the record was
        // captured inside SaveAsync.
        summary.level = 99;
        _f.Run(save);
        Assert.Equal(1, _f.Run(backend.CloudSave.LoadAsync(new HashSet<string> { "meta" }))["meta"].GetAs<Summary>()!.level);
    }

    [Fact]
    public void Without_a_signed_in_player_the_cloud_save_refuses_work()
    {
        var backend = _f.Backend();
        // Initialising first makes sure the refusal is for the missing player, not for an
        // uninitialised backend.
        _f.Run(backend.InitializeAsync());
        var load = backend.CloudSave.LoadAsync(new HashSet<string> { "save_prefs" });
        Assert.Equal(RequestErrorCodes.NotSignedIn, _f.Fails<RequestFailedException>(load).ErrorCode);
    }

    [Fact]
    public void Damaged_cloud_data_fails_load_and_save_and_is_left_as_it_was()
    {
        var backend = _f.SignedIn();
        string file = Path.Combine(_f.CloudDir, "players", backend.Auth.PlayerId!, "data.json");
        // WriteAllText creates no folders, so this relies on sign-in having already made the
        // player's folder.
        File.WriteAllText(file, "{\"save_prefs\": ");

        var load = _f.Fails<RequestFailedException>(backend.CloudSave.LoadAsync(new HashSet<string> { "save_prefs" }));
        Assert.Equal(RequestErrorCodes.DataDamaged, load.ErrorCode);
        Assert.Contains(file, load.Message);
        // A save merges into what is there, so it must fail too when that cannot be read, rather
        // than replace it.
        var save = _f.Fails<RequestFailedException>(backend.CloudSave.SaveAsync(new Dictionary<string, object> { ["save_prefs"] = "x" }));
        Assert.Equal(RequestErrorCodes.DataDamaged, save.ErrorCode);
        Assert.Equal("{\"save_prefs\": ", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("../escape")]
    public void Keys_that_are_no_plain_names_are_refused(string key)
    {
        var backend = _f.SignedIn();
        // The clock does not run, and a pending task has a null Exception, so the key has to be
        // refused inside the call.
        Assert.IsType<ArgumentException>(backend.CloudSave.SaveAsync(new Dictionary<string, object> { [key] = "v" }).Exception!.InnerException);
        Assert.IsType<ArgumentException>(backend.CloudSave.LoadAsync(new HashSet<string> { key }).Exception!.InnerException);
    }
}
