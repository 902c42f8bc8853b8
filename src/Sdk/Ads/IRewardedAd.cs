namespace Sdk.Ads;

/// <summary>
/// A full-screen ad that rewards the player for watching it. The reward may come before or after
/// the close, or not at all: wait for both before granting anything.
/// </summary>
public interface IRewardedAd : IFullScreenAd
{
    event Action<AdInfo, AdReward>? OnAdRewarded;
}
