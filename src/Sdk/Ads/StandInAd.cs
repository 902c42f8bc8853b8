/*
 * Takes one full-screen ad through load, show, countdown and close, with all outcomes delayed
 * through Later. Load and Show check the state first: a refusal goes to LoadFailed or
 * DisplayFailed, and an accepted Show claims Service.Showing before Display opens the overlay.
 * Display reports the showing and starts the countdown, after which the ad closes itself or lets
 * the player close it. Close frees the overlay and the shared slot before it raises OnAdClosed.
 * Subclasses add their reward through the CountdownEnded, AfterClose and Destroyed hooks.
 */
using Engine;
using Sdk.Consent;

namespace Sdk.Ads;

/// <summary>
/// An ad object of the stand-in: idle, loading, ready, on screen, and back to idle once closed
/// (a shown or failed ad is used up). Outcomes come through the world's clock, so they arrive on
/// the main thread at the earliest in the next frame; a destroyed ad reports nothing more.
/// </summary>
internal abstract class StandInAd : IFullScreenAd
{
    enum State { Idle, Loading, Ready, Showing, Destroyed }

    const string DefaultPlacement = "DefaultPlacement";

    readonly string _heading;
    readonly string _counting;
    State _state;
    int _generation;   // bumped by Destroy: outcomes of an older generation are dropped
    /// <summary>
    /// Counts successful loads only; the first fill gets FillNumber 1, and a no fill leaves the
    /// count alone.
    /// </summary>
    int _fills;
    /// <summary>
    /// Null until Display runs and again after TakeDown, so an ad destroyed between Show and
    /// Display has the state Showing but no overlay.
    /// </summary>
    AdOverlay? _overlay;

    protected StandInAd(MediationStandIn service, string format, string adUnitId, string heading, string counting)
    {
        Service = service;
        AdUnitId = adUnitId;
        _heading = heading;
        _counting = counting;
        // Gives a Show that fails before any fill an info with at least the unit and format.
        Info = new AdInfo { AdUnitId = adUnitId, AdFormat = format };
    }

    protected MediationStandIn Service { get; }

    /// <summary>The info of the current ad (the last one filled).</summary>
    protected AdInfo Info { get; private set; }

    public string AdUnitId { get; }

    public event Action<AdInfo>? OnAdLoaded;
    public event Action<AdError>? OnAdLoadFailed;
    public event Action<AdInfo>? OnAdDisplayed;
    public event Action<AdInfo, AdError>? OnAdDisplayFailed;
    public event Action<AdInfo>? OnAdClicked;
    public event Action<AdInfo>? OnAdClosed;
    public event Action<AdInfo>? OnAdInfoChanged;

    public bool IsAdReady() => _state == State.Ready;

    public void Load()
    {
        if (Dropped(nameof(Load))) return;
        if (!Service.IsInitialized) { LoadFailed(AdErrorCodes.NotInitialized, "Load before the mediation was initialised"); return; }
        switch (_state)
        {
            case State.Loading: LoadFailed(AdErrorCodes.LoadInProgress, "A load of this ad is still running"); return;
            case State.Showing: LoadFailed(AdErrorCodes.AdShowing, "The ad is on screen"); return;
            // No new fill is drawn and the ad stays ready during the wait; the inner check drops
            // the report if the ad is not ready when the latency ends.
            case State.Ready:
                // Already loaded: the same ad is reported again.
                Later(Service.Settings.LoadLatencyMs, () => { if (_state == State.Ready) Raise(nameof(OnAdLoaded), () => OnAdLoaded?.Invoke(Info)); });
                return;
        }
        // Set before the wait, so a second Load meanwhile gets LoadInProgress instead of starting
        // another draw.
        _state = State.Loading;
        Service.Debug($"{Info.AdFormat} {AdUnitId}: loading");
        Later(Service.Settings.LoadLatencyMs, () =>
        {
            if (Service.NextFill())
            {
                _fills++;
                // Built anew rather than copied with "with", so the placement and revenue of an
                // earlier showing do not carry over.
                Info = new AdInfo { AdUnitId = AdUnitId, AdFormat = Info.AdFormat, AdNetwork = MediationStandIn.NetworkName, FillNumber = _fills };
                // Ready comes before the event, so a handler of OnAdLoaded can call Show at once.
                _state = State.Ready;
                Service.Debug($"{Info.AdFormat} {AdUnitId}: filled ({_fills})");
                Raise(nameof(OnAdLoaded), () => OnAdLoaded?.Invoke(Info));
            }
            else
            {
                // Idle comes before the event, so a handler can call Load again straight away.
                _state = State.Idle;
                Service.Debug($"{Info.AdFormat} {AdUnitId}: no fill");
                var error = new AdError(AdErrorCodes.NoFill, "No ad to show (simulated no fill)");
                Raise(nameof(OnAdLoadFailed), () => OnAdLoadFailed?.Invoke(error));
            }
        });
    }

    public void Show(string? placementName = null)
    {
        if (Dropped(nameof(Show))) return;
        // A copy: a refused Show reports the placement it asked for without changing Info. Only
        // null becomes the default; an empty name is kept.
        var info = Info with { PlacementName = placementName ?? DefaultPlacement };
        // The order decides the code. With ads A and B both loaded and A on screen, a second
        // A.Show gives NotReady, while B.Show gives AnotherAdShowing and B stays ready for later.
        if (!Service.IsInitialized) DisplayFailed(info, AdErrorCodes.NotInitialized, "Show before the mediation was initialised");
        else if (_state != State.Ready) DisplayFailed(info, AdErrorCodes.NotReady, "No ad is loaded");
        else if (Service.Showing is not null) DisplayFailed(info, AdErrorCodes.AnotherAdShowing, "Another ad is on screen");
        else if (Service.Settings.FailDisplay)
        {
            // The simulated failure uses up the fill, so another Show needs a new Load first.
            _state = State.Idle;
            DisplayFailed(info, AdErrorCodes.DisplayFailed, "The ad could not be shown (simulated)");
        }
        else
        {
            // State and slot are claimed now, although the overlay opens later, so that no other
            // Show can get in between.
            _state = State.Showing;
            Service.Showing = this;
            Info = info;
            Later(0, Display);
        }
    }

    public void Destroy()
    {
        if (_state == State.Destroyed) return;
        _generation++;
        // Must run while the state still says Showing; it frees the slot for other ads, and no
        // OnAdClosed is raised.
        if (_state == State.Showing) TakeDown();
        _state = State.Destroyed;
        OnAdLoaded = null;
        OnAdLoadFailed = null;
        OnAdDisplayed = null;
        OnAdDisplayFailed = null;
        OnAdClicked = null;
        OnAdClosed = null;
        OnAdInfoChanged = null;
        Destroyed();
    }

    /// <summary>The countdown has ended; a rewarded ad may report its reward here.</summary>
    protected virtual void CountdownEnded() { }

    /// <summary>The close has been reported; a rewarded ad may report its reward later.</summary>
    protected virtual void AfterClose() { }

    /// <summary>The ad object was destroyed: drop the handlers of the subclass.</summary>
    protected virtual void Destroyed() { }

    /// <summary>Runs <paramref name="work"/> after a real-time delay unless the ad is destroyed first.</summary>
    protected void Later(int milliseconds, Action work)
    {
        // Work scheduled at generation 0 is skipped once Destroy has made it 1, because the
        // captured 0 no longer matches.
        int generation = _generation;
        MainThreadDelay.After(milliseconds, $"{Info.AdFormat} ad {AdUnitId}", () =>
        {
            if (generation == _generation) work();
        });
    }

    protected static void Raise(string name, Action raise) => MediationStandIn.Raise(name, raise);

    void Display()
    {
        var settings = Service.Settings;
        _overlay = AdOverlay.Open(_heading, _counting, "You can close the ad", settings.AdDurationMs / 1000f, CloseByPlayer, ClickByPlayer);
        var shown = Info;
        Raise(nameof(OnAdDisplayed), () => OnAdDisplayed?.Invoke(shown));

        double revenue = MediationStandIn.RevenueOf(shown.AdFormat);
        Service.RaiseImpression(new ImpressionData
        {
            AdUnitId = AdUnitId, AdFormat = shown.AdFormat, AdNetwork = shown.AdNetwork,
            PlacementName = shown.PlacementName ?? DefaultPlacement, Revenue = revenue,
        });
        // The revenue joins Info only after OnAdDisplayed and the impression, which is why
        // OnAdInfoChanged follows; later events of this showing carry it.
        Info = shown with { Revenue = revenue };
        Raise(nameof(OnAdInfoChanged), () => OnAdInfoChanged?.Invoke(Info));

        Later(settings.AdDurationMs, () =>
        {
            // If a handler above destroyed the ad, this Later captured the already raised
            // generation and still runs; the state check is what stops it.
            if (_state != State.Showing) return;
            // Runs before any close, so a reward set to BeforeClose reaches the game ahead of
            // OnAdClosed.
            CountdownEnded();
            if (Service.ClosesAdsItself) Close();
            else _overlay?.AllowClose();
        });
    }

    void CloseByPlayer()
    {
        if (_state == State.Showing) Close();
    }

    void ClickByPlayer()
    {
        if (_state != State.Showing) return;
        Service.Debug($"{Info.AdFormat} {AdUnitId}: clicked (the advertiser's page is not opened)");
        Raise(nameof(OnAdClicked), () => OnAdClicked?.Invoke(Info));
    }

    void Close()
    {
        // Slot and state are both released before the event, so a handler of OnAdClosed can load
        // this ad again or show another.
        TakeDown();
        _state = State.Idle;
        Raise(nameof(OnAdClosed), () => OnAdClosed?.Invoke(Info));
        AfterClose();
    }

    void TakeDown()
    {
        _overlay?.Close();
        _overlay = null;
        // Only the ad that holds the slot may empty it; another ad's claim stays.
        if (Service.Showing == this) Service.Showing = null;
    }

    void LoadFailed(int code, string message)
    {
        // Leaves the state as it is: a Load refused during loading reports this error, and the
        // running load still delivers its own outcome.
        var error = new AdError(code, message);
        Later(0, () => Raise(nameof(OnAdLoadFailed), () => OnAdLoadFailed?.Invoke(error)));
    }

    void DisplayFailed(AdInfo info, int code, string message)
    {
        var error = new AdError(code, message);
        Later(0, () => Raise(nameof(OnAdDisplayFailed), () => OnAdDisplayFailed?.Invoke(info, error)));
    }

    bool Dropped(string call)
    {
        if (_state != State.Destroyed) return false;
        Log.Warning($"[sdk:mediation] {call} on the destroyed {Info.AdFormat} ad {AdUnitId} is ignored");
        return true;
    }
}
