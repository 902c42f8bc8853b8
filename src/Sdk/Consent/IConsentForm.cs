namespace Sdk.Consent;

/// <summary>A loaded consent form. It can be shown once.</summary>
public interface IConsentForm
{
    /// <summary>
    /// Shows the form as a modal prompt. <paramref name="onDismissed"/> gets null once the player
    /// (or, headless, the settings) answered or closed it, or the error that kept it from showing.
    /// </summary>
    void Show(Action<FormError?> onDismissed);
}
