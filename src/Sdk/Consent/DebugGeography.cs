namespace Sdk.Consent;

/// <summary>The region a test pretends the player is in, instead of the one the service finds.</summary>
public enum DebugGeography
{
    /// <summary>No pretence: the service decides.</summary>
    Disabled,

    /// <summary>A region whose law asks for a consent form.</summary>
    Regulated,

    /// <summary>A region that asks for none.</summary>
    NotRegulated,
}
