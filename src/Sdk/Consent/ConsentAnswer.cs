namespace Sdk.Consent;

/// <summary>How the player leaves the consent form.</summary>
public enum ConsentAnswer
{
    /// <summary>Agrees: the status becomes <see cref="ConsentStatus.Obtained"/> and ads may be requested.</summary>
    Consent,

    /// <summary>Refuses: the choice is kept (<see cref="ConsentStatus.Obtained"/>) but ads may not be requested.</summary>
    Decline,

    /// <summary>Closes the form without choosing: the status stays <see cref="ConsentStatus.Required"/>.</summary>
    Dismiss,
}
