namespace Sdk.Analytics;

/// <summary>How analytics is activated: the build's API key and its options.</summary>
public sealed class AnalyticsConfig(string apiKey)
{
    /// <summary>The analytics API key: a 36-character key in 8-4-4-4-12 hexadecimal groups.</summary>
    public string ApiKey { get; } = apiKey;

    /// <summary>Count this first activation as an update of an installed app rather than a new install.</summary>
    public bool FirstActivationAsUpdate { get; set; }

    /// <summary>The analytics library logs what it does.</summary>
    public bool Logs { get; set; }
}
