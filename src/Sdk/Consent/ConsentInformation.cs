namespace Sdk.Consent;

/// <summary>
/// The game's entry to the consent service. <see cref="Service"/> is the stand-in with default
/// settings until the application (or a test) sets another one.
/// </summary>
public static class ConsentInformation
{
    static IConsentService? _service;

    public static IConsentService Service
    {
        get
        {
            var service = Volatile.Read(ref _service);
            if (service is not null) return service;
            Interlocked.CompareExchange(ref _service, new ConsentStandIn(new ConsentSettings()), null);
            return _service;
        }
        set => Volatile.Write(ref _service, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static ConsentStatus ConsentStatus => Service.ConsentStatus;

    /// <inheritdoc cref="IConsentService.CanRequestAds"/>
    public static bool CanRequestAds => Service.CanRequestAds;

    /// <inheritdoc cref="IConsentService.IsConsentFormAvailable"/>
    public static bool IsConsentFormAvailable => Service.IsConsentFormAvailable;

    /// <inheritdoc cref="IConsentService.RequestConsentInfoUpdate"/>
    public static void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onComplete) =>
        Service.RequestConsentInfoUpdate(parameters, onComplete);

    /// <inheritdoc cref="IConsentService.Reset"/>
    public static void Reset() => Service.Reset();
}
