namespace Sdk.Backend;

/// <summary>Where the values of a remote-configuration answer came from.</summary>
public enum ConfigOrigin
{
    /// <summary>No fetched values: the getters' defaults apply.</summary>
    Default = 0,

    /// <summary>The values of an earlier successful fetch, kept on this device.</summary>
    Cached = 1,

    /// <summary>Values fetched just now.</summary>
    Remote = 2,
}

public enum ConfigRequestStatus
{
    None = 0,
    Failed = 1,
    Success = 2,
    Pending = 3,
}

/// <summary>The answer to a remote-configuration fetch.</summary>
public sealed class ConfigResponse(ConfigOrigin requestOrigin, ConfigRequestStatus status)
{
    public ConfigOrigin RequestOrigin { get; } = requestOrigin;
    public ConfigRequestStatus Status { get; } = status;

    public override string ToString() => $"{RequestOrigin} {Status}";
}
