using System.Text.Json;
using Sdk.Consent;
using Sdk.Settings;

namespace Sdk.Ads;

/// <summary>
/// How the ad-mediation stand-in behaves: the "mediation" section of the services settings. The
/// defaults initialise, fill every load and show short ads that reward before they close.
/// </summary>
public sealed record MediationSettings
{
    /// <summary>Real-time milliseconds from <c>Init</c> to its success or failure event.</summary>
    public int InitLatencyMs { get; set; } = 200;

    /// <summary>Initialisation fails with <see cref="AdErrorCodes.InitFailed"/>.</summary>
    public bool FailInit { get; set; }

    /// <summary>Real-time milliseconds from <c>Load</c> to its loaded or load-failed event.</summary>
    public int LoadLatencyMs { get; set; } = 300;

    /// <summary>Share of loads that get an ad, 0 to 1; the others fail with <see cref="AdErrorCodes.NoFill"/>.</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>Seed of the draw that decides each fill, so a run with a partial fill rate repeats exactly.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Every show of a loaded ad fails with <see cref="AdErrorCodes.DisplayFailed"/>; the ad is used up.</summary>
    public bool FailDisplay { get; set; }

    /// <summary>Real-time milliseconds an ad counts down on screen before it can be closed (headless: before it closes).</summary>
    public int AdDurationMs { get; set; } = 1000;

    public RewardOrder RewardOrder { get; set; } = RewardOrder.BeforeClose;

    /// <summary>Real-time milliseconds from the close to the reward, with <see cref="RewardOrder.AfterClose"/>.</summary>
    public int RewardDelayMs { get; set; } = 300;

    public string RewardName { get; set; } = "Reward";
    public int RewardAmount { get; set; } = 1;

    /// <summary>Reads the "mediation" section of a services settings file and checks it.</summary>
    /// <exception cref="SettingsException">A member is misspelt, of the wrong kind or out of range.</exception>
    public static MediationSettings FromJson(JsonElement section, string file = ServiceSettings.DefaultFile)
    {
        var settings = SettingsSection.Read<MediationSettings>(section, "mediation", file);
        var problems = new SettingsProblems();
        settings.Validate(problems, "$.mediation");
        problems.ThrowIfAny(file);
        return settings;
    }

    internal void Validate(SettingsProblems problems, string path)
    {
        problems.NonNegative(path + ".initLatencyMs", InitLatencyMs);
        problems.NonNegative(path + ".loadLatencyMs", LoadLatencyMs);
        if (!(FillRate is >= 0 and <= 1)) problems.Add(path + ".fillRate", $"must be from 0 to 1, found {FillRate}");
        problems.NonNegative(path + ".adDurationMs", AdDurationMs);
        if (!Enum.IsDefined(RewardOrder))
            problems.Add(path + ".rewardOrder", $"must be \"BeforeClose\", \"AfterClose\" or \"Never\", found \"{RewardOrder}\"");
        problems.NonNegative(path + ".rewardDelayMs", RewardDelayMs);
        if (string.IsNullOrEmpty(RewardName)) problems.Add(path + ".rewardName", "must be a non-empty name");
        problems.NonNegative(path + ".rewardAmount", RewardAmount);
    }
}
