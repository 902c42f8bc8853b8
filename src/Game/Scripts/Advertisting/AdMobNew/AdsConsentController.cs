using System.Collections;
using Engine;
using Sdk.Consent;

/// <summary>
/// The ads manager's way to the consent service: a consent-information update alone, or the full
/// consent step (update, then the form when one is required), each ending in one completion with
/// the error text (null for success). The service may answer on a thread of its own: the answer
/// is logged and the consent state read on that thread, and only the completion is handed back
/// to the main thread, through the context captured at start-up.
/// </summary>
public static class AdsConsentController
{
    /// <summary>The main thread's context, captured before any scene loads; written once, then only read.</summary>
    static SynchronizationContext? _vantorContext;

    [StartupHook]
    static void CaptureVantorThread() => _vantorContext = SynchronizationContext.Current;

    /// <summary>Whether ads may be requested now, as the consent service answers; logged.</summary>
    public static bool CanRequestAds
    {
        get
        {
            bool can = ConsentInformation.CanRequestAds;
            Log.Info($"[UMP] CanRequestAds = {can}");
            return can;
        }
    }

    /// <summary>No tracking authorisation is asked on this platform.</summary>
    public static bool TrackingRequestNeeded => false;

    /// <summary>Updates the consent information; <paramref name="onComplete"/> runs on the main thread.</summary>
    public static void UpdateInfo(Action<string?>? onComplete)
    {
        ConsentInformation.RequestConsentInfoUpdate(RequestParameters(), error =>
        {
            if (error is not null)
            {
                Log.Error("[UMP] Update error: " + error.Message);
                OnVantorThread(onComplete, error.Message);
                return;
            }
            Log.Info($"[UMP] Update success. ConsentStatus = {ConsentInformation.ConsentStatus}");
            OnVantorThread(onComplete, null);
        });
    }

    /// <summary>
    /// Updates the consent information and, when ads may not be requested yet, loads and shows
    /// the consent form if the service requires one. <paramref name="onComplete"/> runs on the
    /// main thread, with null also when the form was closed without consent: callers decide by
    /// <see cref="CanRequestAds"/>, not by the error.
    /// </summary>
    public static void ConsentData(Action<string?>? onComplete)
    {
        Log.Info("[UMP] ConsentData start");
        ConsentInformation.RequestConsentInfoUpdate(RequestParameters(), error =>
        {
            if (error is not null)
            {
                Log.Error("[UMP] Update error: " + error.Message);
                OnVantorThread(onComplete, error.Message);
                return;
            }
            Log.Info($"[UMP] Update success. ConsentStatus = {ConsentInformation.ConsentStatus}");
            if (CanRequestAds)
            {
                Log.Info("[UMP] Consent already allows ads. Skipping form.");
                OnVantorThread(onComplete, null);
                return;
            }
            Log.Info("[UMP] Loading consent form");
            ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError is not null)
                {
                    Log.Error("[UMP] Show form error: " + formError.Message);
                    OnVantorThread(onComplete, formError.Message);
                    return;
                }
                Log.Info($"[UMP] Form closed. ConsentStatus = {ConsentInformation.ConsentStatus}");
                Log.Info($"[UMP] CanRequestAds after form = {ConsentInformation.CanRequestAds}");
                OnVantorThread(onComplete, null);
            });
        });
    }

    /// <summary>The tracking-authorisation step: nothing to ask on this platform, so it ends at once.</summary>
    public static IEnumerator RequestTrackingIfNeeded()
    {
        yield break;
    }

    /// <summary>Makes the consent service forget the stored consent.</summary>
    public static void ResetConsent()
    {
        Log.Info("[UMP] ResetConsent called");
        ConsentInformation.Reset();
    }

    /// <summary>
    /// Runs <paramref name="callback"/> on the main thread: posted when called from another
    /// thread, at once when already there — or when no context was captured, as then there is
    /// nowhere to post to.
    /// </summary>
    static void OnVantorThread(Action<string?>? callback, string? error)
    {
        if (callback is null) return;
        var main = _vantorContext;
        if (main is not null && SynchronizationContext.Current != main)
        {
            main.Post(_ => callback(error), null);
            return;
        }
        callback(error);
    }

    static ConsentRequestParameters RequestParameters() => new() { UnderAgeOfConsent = false };

    /// <summary>Stands in for the start-up hook: the context completions go to (null: none captured).</summary>
    internal static void CaptureForTests(SynchronizationContext? context) => _vantorContext = context;
}
