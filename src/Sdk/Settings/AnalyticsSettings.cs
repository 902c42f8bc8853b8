namespace Sdk.Settings;

/// <summary>Analytics: the build's API key and how the stand-in buffers events.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>The analytics API key of the build (36 characters); empty switches analytics off.</summary>
    public string ApiKey { get; set; } = "";

    /// <summary>Buffered events are written once this many wait.</summary>
    public int BufferSize { get; set; } = 20;

    /// <summary>Real-time milliseconds after which buffered events are written anyway.</summary>
    public int FlushIntervalMs { get; set; } = 2000;

    internal void Validate(SettingsProblems problems, string path)
    {
        if (ApiKey is null) problems.Add(path + ".apiKey", "must be a string (empty switches analytics off)");
        if (BufferSize < 1) problems.Add(path + ".bufferSize", $"must be 1 or more, found {BufferSize}");
        problems.NonNegative(path + ".flushIntervalMs", FlushIntervalMs);
    }
}
