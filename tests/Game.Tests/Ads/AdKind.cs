/*
 * Holds the log texts of the interstitial and rewarded ads and forwards Show and Load to the
 * matching manager method, so one test body can serve both kinds. A test picks a kind with Of,
 * acts through it and compares the log with its texts.
 */
namespace Game.Tests.Ads;

/// <summary>The texts and calls of one ad kind, so a test can run for both.</summary>
internal sealed record AdKind(
    string Name, string Loaded, string LoadFailed, string Displayed, string DisplayFailed, string Closed,
    string Showing, string NotLoaded, string Loading, string ReadyAlready, string Reload)
{
    /// <summary>
    /// The arguments are all strings matched by position, so the compiler cannot catch two that are
    /// swapped.
    /// </summary>
    public static readonly AdKind Interstitial = new(
        "interstitial",
        "Received InterstitialOnAdLoadedEvent", "Received InterstitialOnAdLoadFailedEvent",
        "Received InterstitialOnAdDisplayedEvent", "Received InterstitialOnAdDisplayFailedEvent", "Received InterstitialOnAdClosedEvent",
        "[LevelPlaySample] Showing Interstitial Ad", "Interstitial ad is not loaded to show", "Interstitial ads is loading",
        "[LevelPlaySample] Interstitial Ads is ready already", "[LevelPlaySample] Interstitial reload scheduled in ");

    /// <summary>
    /// The wording is not regular, for example "OnLoadedEvent" without "Ad" and "Reward ads is
    /// loading", so these texts cannot be derived from the interstitial ones and must match the log
    /// letter for letter.
    /// </summary>
    public static readonly AdKind Rewarded = new(
        "rewarded",
        "Received RewardedVideoOnLoadedEvent", "Received RewardedVideoOnAdLoadFailedEvent",
        "Received RewardedVideoOnAdDisplayedEvent", "Received RewardedVideoOnAdDisplayedFailedEvent", "Received RewardedVideoOnAdClosedEvent",
        "[LevelPlaySample] Showing Rewarded Ad", "Rewarded ad is not loaded to show", "Reward ads is loading",
        "[LevelPlaySample] Rewarded Ads is ready already", "[LevelPlaySample] Rewarded reload scheduled in ");

    public static AdKind Of(bool rewarded) => rewarded ? Rewarded : Interstitial;

    /// <summary>
    /// Record equality compares all the texts, so a copy of Rewarded with one text changed would
    /// count as interstitial.
    /// </summary>
    public bool IsRewarded => this == Rewarded;

    public void Show(MediationAdsManager manager)
    {
        if (IsRewarded) manager.ShowRewardedVideoAd();
        else manager.ShowInterstitialAd();
    }

    public void Load(MediationAdsManager manager)
    {
        if (IsRewarded) manager.LoadRewardedVideoAd();
        else manager.LoadInterstitialAd();
    }

    /// <summary>The reload lines of this kind, as logged.</summary>
    public IEnumerable<string> Reloads(IEnumerable<string> lines) => lines.Where(m => m.StartsWith(Reload, StringComparison.Ordinal));
}
