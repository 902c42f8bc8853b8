using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Sdk.Ads;

// The ad half of the manager: it keeps one interstitial and one rewarded ad loaded, reloads
// after failures with an exponential back-off (one pending reload per kind, in game time), shows
// them on request, mutes the game while one is on screen, and reports each request with one of
// "L/ShowFinished" and "L/ShowFailed". A rewarded ad is finished only once both its reward and
// its close have come, in either order; a close without a reward fails after 1 s of real time.
public sealed partial class MediationAdsManager
{
    // ---- loading -----------------------------------------------------------------------------

    public void LoadInterstitialAd()
    {
        if (!isAdsEnabled || interstitialAd is null || _isLoadingInterstitial) return;
        if (interstitialAd.IsAdReady())
        {
            Log.Info("[LevelPlaySample] Interstitial Ads is ready already");
            return;
        }
        _retryInterstitialScheduled = false;
        CancelInvoke(nameof(DoInterstitialReload));
        _isLoadingInterstitial = true;
        interstitialAd.Load();
    }

    public void LoadRewardedVideoAd()
    {
        if (!isAdsEnabled || rewardedVideoAd is null || _isLoadingRewarded) return;
        if (rewardedVideoAd.IsAdReady())
        {
            Log.Info("[LevelPlaySample] Rewarded Ads is ready already");
            return;
        }
        _retryRewardedScheduled = false;
        CancelInvoke(nameof(DoRewardedReload));
        _isLoadingRewarded = true;
        rewardedVideoAd.Load();
    }

    void DoInterstitialReload()
    {
        _retryInterstitialScheduled = false;
        LoadInterstitialAd();
    }

    void DoRewardedReload()
    {
        _retryRewardedScheduled = false;
        LoadRewardedVideoAd();
    }

    // ---- showing -----------------------------------------------------------------------------

    /// <summary>Shows the interstitial; "L/ShowFinished" follows its close, "L/ShowFailed" any failure.</summary>
    public void ShowInterstitialAd()
    {
        if (_consentDeferred)
        {
            StartRoutine(ConsentThenShow(rewarded: false));
            return;
        }
        if (isAdsEnabled && interstitialAd is not null)
        {
            if (interstitialAd.IsAdReady())
            {
                Log.Info("[LevelPlaySample] Showing Interstitial Ad");
                interstitialAd.Show(null);
                return;
            }
            if (!_isLoadingInterstitial)
            {
                Log.Info("Interstitial ad is not loaded to show");
                Send(ShowFailed);
                ScheduleInterstitialReload("Is Not Ready");
                return;
            }
            Log.Info("Interstitial ads is loading");
        }
        Send(ShowFailed);
    }

    /// <summary>
    /// Shows the rewarded ad; "L/ShowFinished" once both its reward and its close came, else
    /// "L/ShowFailed". Every request that reaches a live ad object starts a new reward flow.
    /// </summary>
    public void ShowRewardedVideoAd()
    {
        if (_consentDeferred)
        {
            StartRoutine(ConsentThenShow(rewarded: true));
            return;
        }
        if (isAdsEnabled && rewardedVideoAd is not null)
        {
            ResetRewardFlow();
            if (rewardedVideoAd.IsAdReady())
            {
                Log.Info("[LevelPlaySample] Showing Rewarded Ad");
                rewardedVideoAd.Show(null);
                return;
            }
            if (!_isLoadingRewarded)
            {
                Log.Info("Rewarded ad is not loaded to show");
                Send(ShowFailed);
                ScheduleRewardedReload("Is Not Ready");
                return;
            }
            Log.Info("Reward ads is loading");
        }
        Send(ShowFailed);
    }

    /// <summary>The first show after a deferred consent: consent, initialisation, then up to 10 s of real time for the ad.</summary>
    IEnumerator ConsentThenShow(bool rewarded)
    {
        // Cleared at once, so a second request meanwhile does not start a second consent.
        _consentDeferred = false;
        bool done = false;
        AdsConsentController.ConsentData(_ => done = true);
        while (!done) yield return null;
        yield return AdsConsentController.RequestTrackingIfNeeded();

        FinishConsentAndInit();
        float until = World.Time.RealtimeSinceStartup + FirstAdWaitSeconds;
        while (World.Time.RealtimeSinceStartup < until && !IsReady(rewarded)) yield return null;

        if (rewarded) ShowRewardedVideoAd();
        else ShowInterstitialAd();
    }

    bool IsReady(bool rewarded)
    {
        IFullScreenAd? ad = rewarded ? rewardedVideoAd : interstitialAd;
        return ad is not null && ad.IsAdReady();
    }

    // ---- back-off reloads --------------------------------------------------------------------

    void ScheduleInterstitialReload(string reason)
    {
        if (!isAdsEnabled || interstitialAd is null || _retryInterstitialScheduled) return;
        float delay = CalculateBackoffDelaySeconds(_retryInterstitialAttempt);
        _retryInterstitialScheduled = true;
        _retryInterstitialAttempt++;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[LevelPlaySample] Interstitial reload scheduled in {0:0.0}s. Reason: {1}", delay, reason));
        Invoke(nameof(DoInterstitialReload), delay);
    }

    void ScheduleRewardedReload(string reason)
    {
        if (!isAdsEnabled || rewardedVideoAd is null || _retryRewardedScheduled) return;
        float delay = CalculateBackoffDelaySeconds(_retryRewardedAttempt);
        _retryRewardedScheduled = true;
        _retryRewardedAttempt++;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[LevelPlaySample] Rewarded reload scheduled in {0:0.0}s. Reason: {1}", delay, reason));
        Invoke(nameof(DoRewardedReload), delay);
    }

    /// <summary>The base delay doubled per attempt, capped; the exponent stops at 30 so the power stays finite.</summary>
    float CalculateBackoffDelaySeconds(int attemptIndex)
    {
        int exponent = Math.Clamp(attemptIndex, 0, 30);
        return MathF.Min(retryBaseDelaySeconds * MathF.Pow(2f, exponent), retryMaxDelaySeconds);
    }

    // ---- reward handshake --------------------------------------------------------------------

    void ResetRewardFlow()
    {
        _giveRewardPrepareFromAdRewardedEvent = false;
        _giveRewardPrepareFromAdClosedEvent = false;
        _rewardFlowId++;
    }

    void TryToGiveReward()
    {
        if (!_giveRewardPrepareFromAdRewardedEvent || !_giveRewardPrepareFromAdClosedEvent) return;
        Send(ShowFinished);
        ResetRewardFlow();
    }

    /// <summary>A close without a reward: the reward gets 1 s of real time to come, else the show failed.</summary>
    IEnumerator FailRewardIfNotRewarded()
    {
        int flow = _rewardFlowId;
        yield return new WaitRealtime(1f);
        if (_rewardFlowId != flow) yield break;
        Send(ShowFailed);
        ResetRewardFlow();
    }

    // ---- interstitial callbacks --------------------------------------------------------------

    void InterstitialOnAdLoadedEvent(AdInfo adInfo)
    {
        Log.Info($"[LevelPlaySample] Received InterstitialOnAdLoadedEvent With AdInfo: {adInfo}");
        CancelInvoke(nameof(DoInterstitialReload));
        _isLoadingInterstitial = false;
        _retryInterstitialAttempt = 0;
        _retryInterstitialScheduled = false;
    }

    void InterstitialOnAdLoadFailedEvent(AdError error)
    {
        Log.Info($"[LevelPlaySample] Received InterstitialOnAdLoadFailedEvent With Error: {error}");
        _isLoadingInterstitial = false;
        ScheduleInterstitialReload("Load failed");
    }

    void InterstitialOnAdDisplayedEvent(AdInfo adInfo)
    {
        InterstitialPacing.MarkAdShown();
        Mute();
        Log.Info($"[LevelPlaySample] Received InterstitialOnAdDisplayedEvent With AdInfo: {adInfo}");
    }

    void InterstitialOnAdDisplayFailedEvent(AdInfo adInfo, AdError error)
    {
        Log.Info($"[LevelPlaySample] Received InterstitialOnAdDisplayFailedEvent With AdInfo: {adInfo} and Error: {error}");
        Send(ShowFailed);
        _isLoadingInterstitial = false;
        ScheduleInterstitialReload("Display failed");
    }

    void InterstitialOnAdClickedEvent(AdInfo adInfo) =>
        Log.Info($"[LevelPlaySample] Received InterstitialOnAdClickedEvent With AdInfo: {adInfo}");

    void InterstitialOnAdClosedEvent(AdInfo adInfo)
    {
        Unmute();
        Log.Info($"[LevelPlaySample] Received InterstitialOnAdClosedEvent With AdInfo: {adInfo}");
        Send(ShowFinished);
        LoadInterstitialAd();
    }

    void InterstitialOnAdInfoChangedEvent(AdInfo adInfo) =>
        Log.Info($"[LevelPlaySample] Received InterstitialOnAdInfoChangedEvent With AdInfo: {adInfo}");

    // ---- rewarded callbacks ------------------------------------------------------------------

    void RewardedVideoOnLoadedEvent(AdInfo adInfo)
    {
        Log.Info($"[LevelPlaySample] Received RewardedVideoOnLoadedEvent With AdInfo: {adInfo}");
        CancelInvoke(nameof(DoRewardedReload));
        _isLoadingRewarded = false;
        _retryRewardedAttempt = 0;
        _retryRewardedScheduled = false;
    }

    void RewardedVideoOnAdLoadFailedEvent(AdError error)
    {
        Log.Info($"[LevelPlaySample] Received RewardedVideoOnAdLoadFailedEvent With Error: {error}");
        _isLoadingRewarded = false;
        ScheduleRewardedReload("Load failed");
    }

    void RewardedVideoOnAdDisplayedEvent(AdInfo adInfo)
    {
        InterstitialPacing.MarkAdShown();
        Mute();
        Log.Info($"[LevelPlaySample] Received RewardedVideoOnAdDisplayedEvent With AdInfo: {adInfo}");
    }

    void RewardedVideoOnAdDisplayedFailedEvent(AdInfo adInfo, AdError error)
    {
        Log.Info($"[LevelPlaySample] Received RewardedVideoOnAdDisplayedFailedEvent With AdInfo: {adInfo} and Error: {error}");
        Send(ShowFailed);
        _isLoadingRewarded = false;
        ScheduleRewardedReload("Display failed");
    }

    void RewardedVideoOnAdRewardedEvent(AdInfo adInfo, AdReward reward)
    {
        Log.Info($"[LevelPlaySample] Received RewardedVideoOnAdRewardedEvent With AdInfo: {adInfo} and Reward: {reward}");
        _giveRewardPrepareFromAdRewardedEvent = true;
        TryToGiveReward();
    }

    void RewardedVideoOnAdClickedEvent(AdInfo adInfo) =>
        Log.Info($"[LevelPlaySample] Received RewardedVideoOnAdClickedEvent With AdInfo: {adInfo}");

    void RewardedVideoOnAdClosedEvent(AdInfo adInfo)
    {
        Log.Info($"[LevelPlaySample] Received RewardedVideoOnAdClosedEvent With AdInfo: {adInfo}");
        bool rewardCame = _giveRewardPrepareFromAdRewardedEvent;
        _giveRewardPrepareFromAdClosedEvent = true;
        Unmute();
        TryToGiveReward();
        LoadRewardedVideoAd();
        if (!rewardCame) StartRoutine(FailRewardIfNotRewarded());
    }

    void RewardedVideoOnAdInfoChangedEvent(AdInfo adInfo) =>
        Log.Info($"[LevelPlaySample] Received RewardedVideoOnAdInfoChangedEvent With AdInfo {adInfo}");

    // ---- sound -------------------------------------------------------------------------------

    void Mute()
    {
        _adOnScreen = true;
        AudioListener.volume = 0f;
    }

    /// <summary>Exactly 1, not the volume before the ad: that is the game's rule for a closed ad.</summary>
    void Unmute()
    {
        _adOnScreen = false;
        AudioListener.volume = 1f;
    }
}
