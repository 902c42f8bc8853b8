/*
 * Supplies the interstitial format and overlay texts; adds no reward.
 */
namespace Sdk.Ads;

internal sealed class StandInInterstitialAd(MediationStandIn service, string adUnitId)
    : StandInAd(service, "interstitial", adUnitId, "Advertisement", "The ad ends in"), IInterstitialAd;
