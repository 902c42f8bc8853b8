namespace Sdk.Consent;

/// <summary>Where the player's consent stands, as the consent service last learned it.</summary>
public enum ConsentStatus
{
    /// <summary>No consent information yet: nothing was requested since start or since a reset.</summary>
    Unknown,

    /// <summary>The player's region asks for no consent form: ads may be requested.</summary>
    NotRequired,

    /// <summary>A consent form must be answered before ads may be requested.</summary>
    Required,

    /// <summary>The player answered the form; the answer is kept until a reset.</summary>
    Obtained,
}
