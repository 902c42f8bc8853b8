/*
 * Checks that ad settings are read from JSON, reach AdConfig, and are refused with the file and
 * JSON path when something is wrong. Parse is given text directly, while Load is tried on the
 * shipped file and on a path that does not exist. AdConfig holds its settings statically, so the
 * test that sets them must also clear them.
 */
namespace Game.Tests.Ads;

public class AdBuildSettingsTests
{
    /// <summary>
    /// The smallest valid file: a key of 9 lowercase hexadecimal digits and two different ids of 16
    /// lowercase letters and digits. Most bad cases below change one part of it.
    /// </summary>
    const string Good = """{ "ads": { "appKey": "1f7c3a9e5", "interstitialAdUnitId": "k3v9q2m7x1c8d4fz", "rewardedVideoAdUnitId": "r6t2w8n5b1j7h3pa" } }""";

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the file under assets, so
    /// the depth of the build output does not matter. The nearest match wins; past the root, Parent
    /// is null and the search ends in the exception.
    /// </summary>
    static string ShippedFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "assets", AdBuildSettings.DefaultFile);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("assets/" + AdBuildSettings.DefaultFile + " not found above the test folder");
    }

    [Fact]
    public void TheShippedFileHoldsValuesTheMediationAccepts()
    {
        var settings = AdBuildSettings.Load(ShippedFile());
        Assert.Matches("^[0-9a-f]{9}$", settings.AppKey);
        Assert.Matches("^[0-9a-z]{16}$", settings.InterstitialAdUnitId);
        Assert.Matches("^[0-9a-z]{16}$", settings.RewardedVideoAdUnitId);
        // Both ids pass the same pattern, so a value pasted into both fields would show up only
        // here.
        Assert.NotEqual(settings.InterstitialAdUnitId, settings.RewardedVideoAdUnitId);
    }

    [Fact]
    public void AdConfigGivesTheValuesInUse()
    {
        // The added section shows that Parse accepts others beside the ads. Replace looks for the
        // exact spacing of the constant; if that changes, it does nothing and the test no longer
        // covers this.
        AdConfig.Use(AdBuildSettings.Parse(Good.Replace("{ \"ads\"", "{ \"analytics\": { \"apiKey\": \"\" }, \"ads\"")));
        try
        {
            Assert.Equal(("1f7c3a9e5", "k3v9q2m7x1c8d4fz", "r6t2w8n5b1j7h3pa"),
                (AdConfig.AppKey, AdConfig.InterstitalAdUnitId, AdConfig.RewardedVideoAdUnitId));
        }
        finally
        {
            // Clears the static settings even when the assertion fails, so they do not leak into
            // other tests.
            AdConfig.Use(null);
        }
    }

    /// <summary>
    /// The cases go from a missing or wrongly typed section to missing, malformed, unknown and
    /// wrongly typed fields, then cut-off JSON. The path names the deepest place known: the
    /// misspelt field is reported under its own name, although the right one is missing too, and
    /// the cut-off text gets just the root.
    /// </summary>
    [Theory]
    [InlineData("""{ "analytics": { } }""", "$.ads", "the section is missing")]
    [InlineData("""{ "ads": [] }""", "$.ads", "must be an object")]
    [InlineData("[]", "$", "must be an object")]
    [InlineData("""{ "ads": { "appKey": "1f7c3a9e5", "interstitialAdUnitId": "k3v9q2m7x1c8d4fz" } }""", "$.ads.rewardedVideoAdUnitId", "missing")]
    [InlineData("""{ "ads": { "appKey": "1F7C3A9E5", "interstitialAdUnitId": "k3v9q2m7x1c8d4fz", "rewardedVideoAdUnitId": "r6t2w8n5b1j7h3pa" } }""", "$.ads.appKey", "9 lowercase hexadecimal")]
    [InlineData("""{ "ads": { "appKey": "1f7c3a9e", "interstitialAdUnitId": "k3v9q2m7x1c8d4fz", "rewardedVideoAdUnitId": "r6t2w8n5b1j7h3pa" } }""", "$.ads.appKey", "\"1f7c3a9e\"")]
    [InlineData("""{ "ads": { "appKey": "1f7c3a9eg", "interstitialAdUnitId": "k3v9q2m7x1c8d4fz", "rewardedVideoAdUnitId": "r6t2w8n5b1j7h3pa" } }""", "$.ads.appKey", "hexadecimal")]
    [InlineData("""{ "ads": { "appKey": "1f7c3a9e5", "interstitialAdUnitId": "K3v9q2m7x1c8d4fz", "rewardedVideoAdUnitId": "r6t2w8n5b1j7h3pa" } }""", "$.ads.interstitialAdUnitId", "16 lowercase letters and digits")]
    [InlineData("""{ "ads": { "appKey": "1f7c3a9e5", "interstitialAdUnitId": "k3v9q2m7x1c8d4fz", "rewardedVideoAdUnitId": "r6t2w8n5b1j7h3p-" } }""", "$.ads.rewardedVideoAdUnitId", "16 lowercase letters and digits")]
    [InlineData("""{ "ads": { "appKye": "1f7c3a9e5" } }""", "$.ads.appKye", "could not be mapped")]
    [InlineData("""{ "ads": { "appKey": 5 } }""", "$.ads.appKey", "could not be converted")]
    [InlineData("""{ "ads": { "appKey": """, "$", "line 1")]
    public void ABadFileIsRefusedNamingTheFileAndThePlace(string json, string jsonPath, string problem)
    {
        // The file name is passed for the message alone; the text is already in hand and no such
        // file is opened.
        var ex = Assert.Throws<BuildSettingsException>(() => AdBuildSettings.Parse(json, "Settings/ads.json"));
        Assert.Equal(("Settings/ads.json", jsonPath), (ex.File, ex.JsonPath));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void AMissingFileIsRefusedNamingIt()
    {
        // The random folder name means the folder is missing as well as the file, and Load must
        // report that in the same way.
        string path = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "ads.json");
        var ex = Assert.Throws<BuildSettingsException>(() => AdBuildSettings.Load(path));
        Assert.Equal(path + " at $: the file does not exist", ex.Message);
    }
}
