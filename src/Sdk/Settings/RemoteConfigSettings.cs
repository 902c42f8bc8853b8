using System.Text.Json;
using Sdk.Backend;

namespace Sdk.Settings;

/// <summary>The remote configuration the backend stand-in serves, and how its fetch answers.</summary>
public sealed class RemoteConfigSettings
{
    public FetchSettings Fetch { get; set; } = new();

    /// <summary>Key to value (a JSON boolean, number, string or object) that a successful fetch delivers.</summary>
    public Dictionary<string, JsonElement> Values { get; set; } = [];

    internal void Validate(SettingsProblems problems, string path)
    {
        if (problems.Present(path + ".fetch", Fetch)) Fetch.Validate(problems, path + ".fetch");
        if (!problems.Present(path + ".values", Values)) return;
        foreach (var (key, value) in Values)
        {
            if (value.ValueKind is JsonValueKind.Null or JsonValueKind.Undefined or JsonValueKind.Array)
                problems.Add($"{path}.values['{key}']", $"must be a boolean, number, string or object, found {value.ValueKind.ToString().ToLowerInvariant()}");
        }
    }
}

/// <summary>How a remote-configuration fetch answers.</summary>
public sealed class FetchSettings
{
    public int LatencyMs { get; set; } = 80;

    /// <summary>The fetch never reports back.</summary>
    public bool NeverAnswers { get; set; }

    /// <summary>The status the answer reports: <see cref="ConfigRequestStatus.Success"/> delivers the values, <see cref="ConfigRequestStatus.Failed"/> keeps what was there.</summary>
    public ConfigRequestStatus Status { get; set; } = ConfigRequestStatus.Success;

    internal void Validate(SettingsProblems problems, string path)
    {
        problems.NonNegative(path + ".latencyMs", LatencyMs);
        if (Status is not (ConfigRequestStatus.Success or ConfigRequestStatus.Failed))
            problems.Add(path + ".status", $"must be \"Success\" or \"Failed\", found \"{Status}\"");
    }
}
