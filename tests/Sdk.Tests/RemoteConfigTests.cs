/*
 * Checks the remote configuration of the desktop backend: typed reading of values, delivery of a
 * fetch, and which values hold when a fetch fails or stays silent. The constructor puts one set of
 * JSON values into the settings, which a successful fetch then delivers. Fetching needs a
 * signed-in player, so tests get their backend from the fixture's SignedIn. Backends made without
 * a folder argument share the test's data folder, and that is how one run's values reach the next
 * as a cache.
 */
using System.Text.Json;
using Sdk.Backend;
using Sdk.Settings;

namespace Sdk.Tests;

public sealed class RemoteConfigTests : IDisposable
{
    readonly SdkFixture _f = new();

    public RemoteConfigTests()
    {
        // The values sit at the edges of the conversions: a whole number written with a fraction,
        // a true fraction, a number beyond the int range and a number held as text.
        var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>("""
            { "flag": true, "count": 7, "whole": 3.0, "half": 2.5, "big": 5000000000, "text": "hello",
              "countText": "12", "object": { "a": [1, 2] } }
            """)!;
        _f.Settings.RemoteConfig.Values = values;
    }

    public void Dispose() => _f.Dispose();

    RuntimeConfig Fetched()
    {
        var backend = _f.SignedIn();
        _f.Run(backend.RemoteConfig.FetchConfigsAsync(new object(), new object()));
        return backend.RemoteConfig.AppConfig;
    }

    [Fact]
    public void Typed_getters_read_values_of_their_kind_and_give_the_default_otherwise()
    {
        var c = Fetched();
        Assert.Equal(ConfigOrigin.Remote, c.Origin);

        Assert.True(c.GetBool("flag"));
        Assert.True(c.GetBool("missing", true));
        Assert.False(c.GetBool("text"));

        Assert.Equal(7, c.GetInt("count"));
        Assert.Equal(3, c.GetInt("whole"));
        Assert.Equal(12, c.GetInt("countText"));
        // 2.5 is not rounded, and 5000000000 is above the int maximum of 2147483647, so both give
        // the caller's default; GetLong can hold the second. By contrast 3.0 counts as whole, and
        // the text "12" is parsed.
        Assert.Equal(-1, c.GetInt("half", -1));
        Assert.Equal(-1, c.GetInt("big", -1));
        Assert.Equal(-1, c.GetInt("missing", -1));
        Assert.Equal(5_000_000_000L, c.GetLong("big"));

        Assert.Equal(2.5f, c.GetFloat("half"));
        Assert.Equal(7f, c.GetFloat("count"));
        Assert.Equal(0.5f, c.GetFloat("flag", 0.5f));

        Assert.Equal("hello", c.GetString("text"));
        Assert.Equal("7", c.GetString("count"));
        Assert.Equal("dflt", c.GetString("missing", "dflt"));
        // The object comes back as its source text, spacing included, not written out anew.
        Assert.Equal("""{ "a": [1, 2] }""", c.GetJson("object"));
        Assert.Equal("{}", c.GetJson("missing"));

        Assert.True(c.HasKey("flag"));
        Assert.False(c.HasKey("missing"));
    }

    [Fact]
    public void A_fetch_answers_through_the_event_after_its_latency_and_the_next_run_starts_on_the_cached_values()
    {
        _f.Settings.RemoteConfig.Fetch.LatencyMs = 2000;
        var backend = _f.SignedIn();
        Assert.Equal(ConfigOrigin.Default, backend.RemoteConfig.AppConfig.Origin);
        var answers = new List<ConfigResponse>();
        backend.RemoteConfig.FetchCompleted += answers.Add;

        backend.RemoteConfig.FetchConfigs(new object(), new object());
        // The latency is 2000 ms, so at 1.9 s there is neither an event nor a new value, and by
        // 2.1 s there are both.
        _f.T.Advance(1.9f);
        Assert.Empty(answers);
        Assert.False(backend.RemoteConfig.AppConfig.HasKey("count"));
        _f.T.Advance(0.2f);
        Assert.Equal("Remote Success", Assert.Single(answers).ToString());
        Assert.Equal(7, backend.RemoteConfig.AppConfig.GetInt("count"));

        // This backend is neither signed in nor fetching, so its 7 can only come from what the
        // first one stored in the shared data folder.
        var nextRun = _f.Backend();
        Assert.Equal(ConfigOrigin.Cached, nextRun.RemoteConfig.AppConfig.Origin);
        Assert.Equal(7, nextRun.RemoteConfig.AppConfig.GetInt("count"));
    }

    [Fact]
    public void A_failed_fetch_keeps_the_values_in_force_and_says_where_they_come_from()
    {
        var first = Fetched();
        _f.Settings.RemoteConfig.Fetch.Status = ConfigRequestStatus.Failed;
        // Emptied so that the 7 found below cannot have come from the failing fetch; it has to be
        // the value cached by the first backend.
        _f.Settings.RemoteConfig.Values = [];
        var backend = _f.SignedIn();
        var answer = _f.Run(backend.RemoteConfig.FetchConfigsAsync(new object(), new object()));
        Assert.Equal((ConfigOrigin.Cached, ConfigRequestStatus.Failed), (answer.RequestOrigin, answer.Status));
        Assert.Equal(first.GetInt("count"), backend.RemoteConfig.AppConfig.GetInt("count"));

        // A new data folder holds no cache, so the same failure falls back to the defaults.
        var fresh = _f.SignedIn(_f.NewFolder());
        answer = _f.Run(fresh.RemoteConfig.FetchConfigsAsync(new object(), new object()));
        Assert.Equal(ConfigOrigin.Default, answer.RequestOrigin);
    }

    [Fact]
    public void A_silent_fetch_never_answers_and_a_fetch_without_a_player_is_refused()
    {
        _f.Settings.RemoteConfig.Fetch.NeverAnswers = true;
        var backend = _f.SignedIn();
        bool answered = false;
        backend.RemoteConfig.FetchCompleted += _ => answered = true;
        backend.RemoteConfig.FetchConfigs(new object(), new object());
        _f.T.Advance(60f, dt: 0.5f);
        Assert.False(answered);

        backend.Auth.SignOut();
        // The refusal is thrown by the call itself and does not arrive through FetchCompleted.
        var refused = Assert.Throws<RequestFailedException>(() => backend.RemoteConfig.FetchConfigs(new object(), new object()));
        Assert.Equal(RequestErrorCodes.NotSignedIn, refused.ErrorCode);
    }
}
