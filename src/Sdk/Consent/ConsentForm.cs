namespace Sdk.Consent;

/// <summary>The consent form calls of <see cref="ConsentInformation.Service"/>.</summary>
public static class ConsentForm
{
    /// <inheritdoc cref="IConsentService.LoadForm"/>
    public static void Load(Action<IConsentForm?, FormError?> onLoaded) => ConsentInformation.Service.LoadForm(onLoaded);

    /// <inheritdoc cref="IConsentService.LoadAndShowConsentFormIfRequired"/>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed) =>
        ConsentInformation.Service.LoadAndShowConsentFormIfRequired(onDismissed);
}
