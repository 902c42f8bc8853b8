/*
 * Checks how ServiceSettings are read from JSON and validated. Parse and Load turn text into
 * settings and throw a SettingsException that names the file and the JSON path, while
 * LoadOrDefaults turns the same failures into a warning and default values. Settings built in code
 * have no parsing step, so their checks run when SdkServices.CreateDesktop receives them. Some
 * tests read the shipped file, so editing that file can break them.
 */
using Engine;
using Sdk.Notifications;
using Sdk.PlayGames;
using Sdk.Settings;

namespace Sdk.Tests;

public sealed class ServiceSettingsTests : IDisposable
{
    readonly SdkFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_shipped_file_loads_and_sets_a_quick_successful_boot_road()
    {
        var s = ServiceSettings.Load();
        Assert.Null(s.Backend.SignInAnonymously.Fail);
        Assert.False(s.Backend.CloudLoad.NeverAnswers);
        Assert.Equal(SignInStatus.Success, s.PlayGames.SilentSignIn.Status);
        // Adds up the waits of one boot in sequence, from initialising through both sign-ins and
        // the access code to the cloud load, and keeps the total under one second. Raising a
        // single latency in the shipped file can therefore fail this test.
        Assert.True(s.Backend.Initialize.LatencyMs + s.PlayGames.SilentSignIn.DelayMs + s.PlayGames.ServerAccess.DelayMs
            + s.Backend.SignInWithPlayGames.LatencyMs + s.Backend.CloudLoad.LatencyMs < 1000);
        Assert.True(Guid.TryParseExact(s.Analytics.ApiKey, "D", out _));
        Assert.Equal(3, s.RemoteConfig.Values["InterstitialFromLevel"].GetInt32());
    }

    /// <summary>
    /// Sections unknown to these settings are kept as raw JSON for their own services to read,
    /// whereas an unknown member inside a known section is an error, as the next test shows with
    /// "latencyMS".
    /// </summary>
    [Fact]
    public void Members_set_what_they_name_and_sections_of_other_services_are_kept_aside()
    {
        var s = ServiceSettings.Parse("""
            {
              // comments and trailing commas are fine in a hand-edited file
              "headless": true,
              "backend": { "cloudLoad": { "latencyMs": 7000, "neverAnswers": true,
                                          "fail": { "kind": "authentication", "code": 12, "message": "no", "times": 2 } } },
              "playGames": { "silentSignIn": { "callback": "Worker", "status": "canceled" } },
              "notifications": { "permission": "Denied" },
              "consent": { "anything": [1, 2, 3] },
              "mediation": { "appKey": "k" },
            }
            """);
        Assert.True(s.Headless);
        var load = s.Backend.CloudLoad;
        Assert.Equal((7000, true, FailureKind.Authentication, 12, "no", 2),
            (load.LatencyMs, load.NeverAnswers, load.Fail!.Kind, load.Fail.Code, load.Fail.Message, load.Fail.Times));
        // cloudSave is absent from the text above, so it keeps its default of 50 ms; setting
        // cloudLoad does not affect its neighbour.
        Assert.Equal(50, s.Backend.CloudSave.LatencyMs);
        // Enum names are matched without regard to case: "canceled" gives Canceled.
        Assert.Equal((CallbackThread.Worker, SignInStatus.Canceled), (s.PlayGames.SilentSignIn.Callback, s.PlayGames.SilentSignIn.Status));
        Assert.Equal(PermissionStatus.Denied, s.Notifications.Permission);
        Assert.Equal(["consent", "mediation"], s.OtherSections.Keys.Order());
        Assert.Equal("k", s.OtherSections["mediation"].GetProperty("appKey").GetString());
    }

    /// <summary>
    /// Each case pairs a faulty text with the path to report and a fragment of the problem. Member
    /// names are case-sensitive, null does not stand for a default section, and enums must be given
    /// by name, not number. RequestPending is a state and not an answer a player can give, so it is
    /// refused as a headless answer. Text that breaks off is reported at the innermost object still
    /// open, with its line and position.
    /// </summary>
    [Theory]
    [InlineData("""{ "backend": { "cloudLoad": { "latencyMs": -5 } } }""", "$.backend.cloudLoad.latencyMs", "must be 0 or more")]
    [InlineData("""{ "backend": { "cloudLoad": { "latencyMs": "slow" } } }""", "$.backend.cloudLoad.latencyMs", "expected a whole number")]
    [InlineData("""{ "backend": { "cloudLoad": { "latencyMS": 5 } } }""", "$.backend.cloudLoad.latencyMS", "unknown member 'latencyMS'")]
    [InlineData("""{ "backend": { "cloudSave": null } }""", "$.backend.cloudSave", "must be an object")]
    [InlineData("""{ "playGames": { "silentSignIn": { "callback": "sideways" } } }""", "$.playGames.silentSignIn.callback", "expected one of \"Main\", \"Worker\", \"Never\", found \"sideways\"")]
    [InlineData("""{ "playGames": { "manualSignIn": { "status": 0 } } }""", "$.playGames.manualSignIn.status", "found number")]
    [InlineData("""{ "playGames": { "accountId": "" } }""", "$.playGames.accountId", "non-empty")]
    [InlineData("""{ "remoteConfig": { "values": { "k": null } } }""", "$.remoteConfig.values['k']", "found null")]
    [InlineData("""{ "notifications": { "headlessAnswer": "RequestPending" } }""", "$.notifications.headlessAnswer", "must be")]
    [InlineData("""{ "review": { "headlessStars": 6 } }""", "$.review.headlessStars", "0 to 5")]
    [InlineData("""{ "backend": { "initialize": { "latencyMs": 1 }  """, "$.backend", "(line 1, position")]
    [InlineData("""[]""", "$", "")]
    public void A_wrong_value_is_an_error_naming_the_file_and_the_json_path(string json, string path, string problem)
    {
        // Parse reads no file here; the name is only passed on to appear in the error.
        var error = Assert.Throws<SettingsException>(() => ServiceSettings.Parse(json, "test-services.json"));
        Assert.Equal(("test-services.json", path), (error.File, error.JsonPath));
        Assert.Contains(problem, error.Problem);
        Assert.StartsWith($"test-services.json: {path}: ", error.Message);
    }

    [Fact]
    public void A_broken_or_missing_file_gives_the_defaults_with_one_warning()
    {
        string path = Path.Combine(_f.T.DataDir, "services.json");
        File.WriteAllText(path, """{ "backend": { "cloudLoad": { "latencyMs": -1 } } }""");

        var s = ServiceSettings.LoadOrDefaults(path);
        // The fallback is compared with a newly built ServiceSettings, so the test survives a
        // change of the default latency. The value of -1 from the file must not get through.
        Assert.Equal(new ServiceSettings().Backend.CloudLoad.LatencyMs, s.Backend.CloudLoad.LatencyMs);
        var warning = Assert.Single(_f.T.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Message);
        Assert.Contains("$.backend.cloudLoad.latencyMs", warning.Message);

        // Cleared so that Single counts only the warning for the missing file and not the one
        // above.
        _f.T.Log.Clear();
        ServiceSettings.LoadOrDefaults(Path.Combine(_f.T.DataDir, "absent.json"));
        Assert.Contains("does not exist", Assert.Single(_f.T.Log.Entries, e => e.Level == LogLevel.Warning).Message);
    }

    [Fact]
    public void Settings_built_in_code_go_through_the_same_checks()
    {
        var s = new ServiceSettings();
        s.Backend.CloudSave.LatencyMs = -1;
        s.Review.HeadlessStars = 9;
        // Assigning a bad value does not throw; validation happens here and gathers all problems
        // in one error. JsonPath holds the first of the two, and the message lists the second as
        // well.
        var error = Assert.Throws<SettingsException>(() => SdkServices.CreateDesktop(s));
        Assert.Equal("$.backend.cloudSave.latencyMs", error.JsonPath);
        Assert.Contains("$.review.headlessStars", error.Message);
    }
}
