namespace Sdk.Consent;

/// <summary>Test overrides of a consent-information request.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography Geography { get; init; } = DebugGeography.Disabled;

    /// <summary>
    /// Devices on which the overrides apply. Every desktop counts as a test device, so the
    /// stand-in accepts the list and applies the overrides whatever it holds.
    /// </summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
