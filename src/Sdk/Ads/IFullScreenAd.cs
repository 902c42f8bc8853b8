namespace Sdk.Ads;

/// <summary>
/// An ad object for one ad unit: load it, ask whether it is ready, show it. Every outcome comes
/// as an event, on the main thread, never inside the call that caused it. A load ends in
/// <see cref="OnAdLoaded"/> or <see cref="OnAdLoadFailed"/>; a show in <see cref="OnAdDisplayed"/>
/// and later <see cref="OnAdClosed"/>, or in <see cref="OnAdDisplayFailed"/>. Main thread only.
/// </summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    event Action<AdInfo>? OnAdLoaded;
    event Action<AdError>? OnAdLoadFailed;
    event Action<AdInfo>? OnAdDisplayed;
    event Action<AdInfo, AdError>? OnAdDisplayFailed;
    event Action<AdInfo>? OnAdClicked;
    event Action<AdInfo>? OnAdClosed;

    /// <summary>The ad's info changed after it was reported (the revenue became known at the impression).</summary>
    event Action<AdInfo>? OnAdInfoChanged;

    void Load();

    /// <summary>A loaded ad waits to be shown.</summary>
    bool IsAdReady();

    /// <summary>Shows the loaded ad over the window; <paramref name="placementName"/> null is the default placement.</summary>
    void Show(string? placementName = null);

    /// <summary>Drops the ad object: pending outcomes are never reported, an ad on screen goes away without a close event.</summary>
    void Destroy();
}
