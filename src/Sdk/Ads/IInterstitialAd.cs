namespace Sdk.Ads;

/// <summary>A full-screen ad shown between screens of the game.</summary>
public interface IInterstitialAd : IFullScreenAd;
