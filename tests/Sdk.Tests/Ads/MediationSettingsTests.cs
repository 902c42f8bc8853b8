/*
 * Checks how MediationSettings.FromJson turns the mediation section into settings, and how it
 * reports a bad member through SettingsException.
 */
using System.Text.Json;
using Sdk.Ads;
using Sdk.Settings;

namespace Sdk.Tests.Ads;

public class MediationSettingsTests
{
    [Fact]
    public void The_mediation_section_reads_every_member()
    {
        // The numbers are all different, so two members read into each other's place would show
        // up.
        var settings = MediationSettings.FromJson(JsonDocument.Parse("""
            { "initLatencyMs": 1, "failInit": true, "loadLatencyMs": 2, "fillRate": 0.25, "seed": 9,
              "failDisplay": true, "adDurationMs": 3, "rewardOrder": "afterClose", "rewardDelayMs": 4,
              "rewardName": "Gems", "rewardAmount": 6 }
            """).RootElement);

        // Relies on MediationSettings comparing by value; a new member belongs in both the JSON
        // and this object to be covered.
        Assert.Equal(new MediationSettings
        {
            InitLatencyMs = 1, FailInit = true, LoadLatencyMs = 2, FillRate = 0.25, Seed = 9, FailDisplay = true,
            AdDurationMs = 3, RewardOrder = RewardOrder.AfterClose, RewardDelayMs = 4, RewardName = "Gems", RewardAmount = 6,
        }, settings);
    }

    /// <summary>
    /// One case each for a number where a name is expected, text where a number is expected, and a
    /// number out of range.
    /// </summary>
    [Theory]
    [InlineData("""{ "rewardOrder": 1 }""", "$.mediation.rewardOrder", "\"BeforeClose\", \"AfterClose\", \"Never\"")]
    [InlineData("""{ "fillRate": "half" }""", "$.mediation.fillRate", "expected a number")]
    [InlineData("""{ "fillRate": 2 }""", "$.mediation.fillRate", "must be from 0 to 1")]
    public void A_wrong_mediation_section_names_the_member_and_the_problem(string json, string path, string problem)
    {
        // Only the section itself is parsed, yet the reported path starts at "$.mediation", as it
        // would in the whole settings file.
        var error = Assert.Throws<SettingsException>(() => MediationSettings.FromJson(JsonDocument.Parse(json).RootElement));

        Assert.Equal(path, error.JsonPath);
        Assert.Contains(problem, error.Problem);
    }
}
