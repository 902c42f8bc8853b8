/*
 * Adds the reward to the base class's ad cycle: each hook compares the RewardOrder setting with
 * its own moment, and Never matches neither.
 */
namespace Sdk.Ads;

/// <summary>A rewarded ad: its reward comes before the close, after it, or never, as the settings say.</summary>
internal sealed class StandInRewardedAd(MediationStandIn service, string adUnitId)
    : StandInAd(service, "rewarded", adUnitId, "Rewarded ad", "Reward in"), IRewardedAd
{
    public event Action<AdInfo, AdReward>? OnAdRewarded;

    protected override void CountdownEnded()
    {
        if (Service.Settings.RewardOrder == RewardOrder.BeforeClose) Reward();
    }

    protected override void AfterClose()
    {
        // Going through Later means that destroying the ad during the delay cancels the reward.
        if (Service.Settings.RewardOrder == RewardOrder.AfterClose) Later(Service.Settings.RewardDelayMs, Reward);
    }

    /// <summary>
    /// The base class clears only the events it declares, so this one is cleared here.
    /// </summary>
    protected override void Destroyed() => OnAdRewarded = null;

    void Reward()
    {
        var settings = Service.Settings;
        var reward = new AdReward(settings.RewardName, settings.RewardAmount);
        var info = Info;
        Raise(nameof(OnAdRewarded), () => OnAdRewarded?.Invoke(info, reward));
    }
}
