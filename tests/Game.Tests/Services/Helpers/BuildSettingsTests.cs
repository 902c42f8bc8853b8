/*
 * Checks how build settings are read from JSON: a good text gives its two values, while a bad text
 * or a missing file raises BuildSettingsException, which names the file and the JSON path of the
 * trouble. Parse works on text alone and Load on a path.
 */
namespace Game.Tests.Services.Helpers;

public class BuildSettingsTests
{
    const string Good = """{ "analytics": { "apiKey": "5d0c8a47-3e21-4b9f-a6d2-7f81c0e9b534" }, "connection": { "probeHost": "example.com" } }""";

    [Fact]
    public void AGoodFileGivesItsValues()
    {
        var settings = BuildSettings.Parse(Good);
        Assert.Equal(("5d0c8a47-3e21-4b9f-a6d2-7f81c0e9b534", "example.com"), (settings.Analytics.ApiKey, settings.Connection.ProbeHost));
        // An empty key is accepted, unlike a missing one or one in the wrong form.
        Assert.Equal("", BuildSettings.Parse(Good.Replace("5d0c8a47-3e21-4b9f-a6d2-7f81c0e9b534", "")).Analytics.ApiKey);
    }

    /// <summary>
    /// Each row breaks one rule. A missing member is reported at the path it would have had, an
    /// unknown one at its own path, and text cut off after a name at that name's value.
    /// </summary>
    [Theory]
    [InlineData("{ \"analytics\": { \"apiKey\": \"\" } }", "$.connection", "missing")]
    [InlineData("{ \"connection\": { \"probeHost\": \"example.com\" } }", "$.analytics", "missing")]
    [InlineData("{ \"analytics\": { }, \"connection\": { \"probeHost\": \"example.com\" } }", "$.analytics.apiKey", "missing")]
    [InlineData("{ \"analytics\": { \"apiKey\": \"5D0C8A47-3E21-4B9F-A6D2-7F81C0E9B534\" }, \"connection\": { \"probeHost\": \"example.com\" } }", "$.analytics.apiKey", "lowercase")]
    [InlineData("{ \"analytics\": { \"apiKey\": \"not-a-key\" }, \"connection\": { \"probeHost\": \"example.com\" } }", "$.analytics.apiKey", "36 characters")]
    [InlineData("{ \"analytics\": { \"apiKey\": \"\" }, \"connection\": { \"probeHost\": \"http://example.com\" } }", "$.connection.probeHost", "host name")]
    [InlineData("{ \"analytics\": { \"apiKey\": \"\", \"apiKye\": \"\" }, \"connection\": { \"probeHost\": \"example.com\" } }", "$.analytics.apiKye", "apiKye")]
    [InlineData("{ \"analytics\": ", "$.analytics", "line 1")]
    [InlineData("null", "$", "found null")]
    public void ABadFileIsRefusedNamingTheFileAndThePlace(string json, string jsonPath, string problem)
    {
        var ex = Assert.Throws<BuildSettingsException>(() => BuildSettings.Parse(json, "Settings/build.json"));
        // The file name is just what was passed to Parse; no such file is read here.
        Assert.Equal(("Settings/build.json", jsonPath), (ex.File, ex.JsonPath));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void AMissingFileIsRefusedNamingIt()
    {
        // A new GUID in the folder name keeps a leftover file from being found.
        string path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "build.json");
        var ex = Assert.Throws<BuildSettingsException>(() => BuildSettings.Load(path));
        Assert.Equal(path + " at $: the file does not exist", ex.Message);
    }
}
