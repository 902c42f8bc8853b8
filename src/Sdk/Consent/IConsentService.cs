namespace Sdk.Consent;

/// <summary>
/// The consent service as the game calls it. Answers come later, once per request, on the thread
/// the service chooses (often not the main thread). The reads may be made from any thread.
/// </summary>
public interface IConsentService
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>Ads may be requested: consent is not required, or the player agreed.</summary>
    bool CanRequestAds { get; }

    /// <summary>The last update found that a consent form is there to load.</summary>
    bool IsConsentFormAvailable { get; }

    /// <summary>Asks what the player's region requires. <paramref name="onComplete"/> gets null, or the error of a failed update.</summary>
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onComplete);

    /// <summary>Loads the consent form: <paramref name="onLoaded"/> gets the form, or null and the error.</summary>
    void LoadForm(Action<IConsentForm?, FormError?> onLoaded);

    /// <summary>
    /// Loads and shows the form when the status is <see cref="ConsentStatus.Required"/>; otherwise
    /// shows nothing. <paramref name="onDismissed"/> gets null once done, or the error of the load or show.
    /// </summary>
    void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed);

    /// <summary>Forgets the kept consent: the status is <see cref="ConsentStatus.Unknown"/> until the next update.</summary>
    void Reset();
}
