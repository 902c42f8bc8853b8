using System.Collections;
using Engine;
using Engine.Audio;
using Sdk.Ads;
using Statecraft;

/// <summary>
/// Brings ads to the game through the ad mediation. It sits on a scene object beside the state
/// machine it reports to (<see cref="FsmName"/>) and sends it "L/InitializeSuccess",
/// "L/InitializeFailed", "L/ShowFinished" and "L/ShowFailed". At start it updates the consent
/// information: when ads may be requested it initialises the mediation at once; otherwise the
/// consent form waits for the first ad request or an explicit <see cref="ShowConsentNow"/>.
/// This half covers start, consent and initialisation; the ads themselves are in
/// MediationAdsManager.Ads.cs. Main thread only.
/// </summary>
[SceneComponent]
public sealed partial class MediationAdsManager : Component
{
    const string InitializeSuccess = "L/InitializeSuccess";
    const string InitializeFailed = "L/InitializeFailed";
    const string ShowFinished = "L/ShowFinished";
    const string ShowFailed = "L/ShowFailed";

    /// <summary>The machine named <see cref="FsmName"/> on this object, found at start; none silences every event.</summary>
    Machine? fsm;

    /// <summary>Name of the state machine on this object that receives the events.</summary>
    public string? FsmName;

    IInterstitialAd? interstitialAd;
    IRewardedAd? rewardedVideoAd;

    /// <summary>The consent-and-initialisation step has run: once per component. Run-time state, not set by scenes.</summary>
    [NonSerialized] public bool InitStarted;

    /// <summary>The mediation reported a successful initialisation.</summary>
    bool isAdsEnabled;

    [Serialized] float retryBaseDelaySeconds = 2f;
    [Serialized] float retryMaxDelaySeconds = 60f;

    int _retryInterstitialAttempt;
    int _retryRewardedAttempt;
    bool _retryInterstitialScheduled;
    bool _retryRewardedScheduled;
    bool _isLoadingInterstitial;
    bool _isLoadingRewarded;

    /// <summary>The initialisation handlers are subscribed.</summary>
    bool _subscribed;

    bool _giveRewardPrepareFromAdRewardedEvent;
    bool _giveRewardPrepareFromAdClosedEvent;

    /// <summary>Ads may not be requested yet: the consent form waits for the first ad or an explicit request.</summary>
    bool _consentDeferred;

    /// <summary>Real seconds a first show after a deferred consent waits for its ad.</summary>
    const float FirstAdWaitSeconds = 10f;

    int _rewardFlowId;

    /// <summary>The manager created last. Nothing clears it: test that it still exists before use.</summary>
    public static MediationAdsManager? Instance { get; private set; }

    /// <summary>An explicit consent request was made; never cleared.</summary>
    bool _consentRequested;

    /// <summary>An ad is on screen: its close would set the volume back, unless this component stops listening first.</summary>
    bool _adOnScreen;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        fsm = Machine.Find(SceneObject, FsmName);
        InitializedGoogleConsent();
    }

    /// <summary>Starts the consent-information update; its answer decides between initialising and deferring.</summary>
    public void InitializedGoogleConsent() => AdsConsentController.UpdateInfo(OnConsentInfo);

    /// <summary>
    /// An explicit consent request. While the form is deferred it shows now (when the consent
    /// service requires it) and the initialisation follows; a request made before the consent
    /// information has come is remembered and served when it comes.
    /// </summary>
    public void ShowConsentNow()
    {
        _consentRequested = true;
        if (!_consentDeferred) return;
        _consentDeferred = false;
        StartRoutine(ConsentOnly());
    }

    /// <summary>Initialises the mediation with this build's app key and no user id.</summary>
    public void StartInit()
    {
        if (PlatformInfo.IsDebugBuild)
        {
            Log.Info("[LevelPlaySample] LevelPlay.ValidateIntegration");
            AdMediation.ValidateIntegration();
            AdMediation.SetAdaptersDebug(true);
        }
        Log.Info("[LevelPlaySample] Vantor version " + AdMediation.EngineVersion);

        Log.Info("[LevelPlaySample] Register initialization callbacks");
        if (!_subscribed)
        {
            AdMediation.OnInitSuccess += SdkInitializationCompletedEvent;
            AdMediation.OnInitFailed += SdkInitializationFailedEvent;
            _subscribed = true;
        }

        Log.Info("[LevelPlaySample] LevelPlay SDK initialization");
        AdMediation.Init(AdConfig.AppKey, null);
    }

    /// <summary>
    /// Stops listening to the mediation: pending reloads are cancelled and every handler removed,
    /// for good. An ad still on screen will never report its close, so its muting ends here.
    /// Runs on destroy as well (an enabled component is disabled on its way out).
    /// </summary>
    protected override void OnDisable()
    {
        CancelInvoke(nameof(DoRewardedReload));
        CancelInvoke(nameof(DoInterstitialReload));
        UnsubscribeAll();
        if (_adOnScreen)
        {
            _adOnScreen = false;
            AudioListener.volume = 1f;
        }
    }

    /// <summary>The consent information has come (main thread); its error only reached the log.</summary>
    void OnConsentInfo(string? error)
    {
        if (AdsConsentController.CanRequestAds)
        {
            FinishConsentAndInit();
            return;
        }
        _consentDeferred = true;
        Log.Info("[UMP] Consent form deferred until the first ad");
        Send(InitializeSuccess);
        if (_consentRequested) ShowConsentNow();
    }

    IEnumerator ConsentOnly()
    {
        bool done = false;
        AdsConsentController.ConsentData(_ => done = true);
        while (!done) yield return null;
        yield return AdsConsentController.RequestTrackingIfNeeded();
        FinishConsentAndInit();
    }

    /// <summary>Passes the consent and the regulation flags to the mediation and initialises it; once per component.</summary>
    void FinishConsentAndInit()
    {
        if (InitStarted) return;
        InitStarted = true;

        bool consent = AdsConsentController.CanRequestAds;
        Log.Info("Consent result " + consent);
        AdMediation.SetConsent(consent);
        AdMediation.SetMetaData("do_not_sell", "false");
        AdMediation.SetMetaData("is_child_directed", "false");
        AdMediation.SetMetaData("is_deviceid_optout", "false");
        StartInit();
    }

    void SdkInitializationCompletedEvent(MediationConfig config)
    {
        Log.Info($"[LevelPlaySample] Received SdkInitializationCompletedEvent with Config: {config}");
        Send(InitializeSuccess);
        isAdsEnabled = true;
        EnableAds();
    }

    /// <summary>Final for this component: no retry, and every show request ends in "L/ShowFailed".</summary>
    void SdkInitializationFailedEvent(AdError error)
    {
        Log.Info($"[LevelPlaySample] Received SdkInitializationFailedEvent with Error: {error}");
        Send(InitializeFailed);
    }

    void EnableAds()
    {
        AdMediation.OnImpressionDataReady += ImpressionDataReadyEvent;

        rewardedVideoAd = AdMediation.CreateRewardedAd(AdConfig.RewardedVideoAdUnitId);
        rewardedVideoAd.OnAdLoaded += RewardedVideoOnLoadedEvent;
        rewardedVideoAd.OnAdLoadFailed += RewardedVideoOnAdLoadFailedEvent;
        rewardedVideoAd.OnAdDisplayed += RewardedVideoOnAdDisplayedEvent;
        rewardedVideoAd.OnAdDisplayFailed += RewardedVideoOnAdDisplayedFailedEvent;
        rewardedVideoAd.OnAdRewarded += RewardedVideoOnAdRewardedEvent;
        rewardedVideoAd.OnAdClicked += RewardedVideoOnAdClickedEvent;
        rewardedVideoAd.OnAdClosed += RewardedVideoOnAdClosedEvent;
        rewardedVideoAd.OnAdInfoChanged += RewardedVideoOnAdInfoChangedEvent;

        interstitialAd = AdMediation.CreateInterstitialAd(AdConfig.InterstitalAdUnitId);
        interstitialAd.OnAdLoaded += InterstitialOnAdLoadedEvent;
        interstitialAd.OnAdLoadFailed += InterstitialOnAdLoadFailedEvent;
        interstitialAd.OnAdDisplayed += InterstitialOnAdDisplayedEvent;
        interstitialAd.OnAdDisplayFailed += InterstitialOnAdDisplayFailedEvent;
        interstitialAd.OnAdClicked += InterstitialOnAdClickedEvent;
        interstitialAd.OnAdClosed += InterstitialOnAdClosedEvent;
        interstitialAd.OnAdInfoChanged += InterstitialOnAdInfoChangedEvent;

        Invoke(nameof(LoadInterstitialAd), 1f);
        Invoke(nameof(LoadRewardedVideoAd), 1f);
    }

    void ImpressionDataReadyEvent(ImpressionData impressionData)
    {
        Log.Info($"[LevelPlaySample] Received ImpressionDataReadyEvent ToString(): {impressionData}");
        Log.Info("[LevelPlaySample] Received ImpressionDataReadyEvent allData: " + impressionData.AllData);
    }

    /// <summary>Reached only by a message by name: nothing in the game sends it.</summary>
    void LaunchTestSuite()
    {
        Log.Info("[LevelPlaySample] LaunchTestSuite");
        AdMediation.LaunchTestSuite();
    }

    void UnsubscribeAll()
    {
        if (_subscribed)
        {
            AdMediation.OnInitSuccess -= SdkInitializationCompletedEvent;
            AdMediation.OnInitFailed -= SdkInitializationFailedEvent;
            _subscribed = false;
        }
        AdMediation.OnImpressionDataReady -= ImpressionDataReadyEvent;

        if (rewardedVideoAd is not null)
        {
            rewardedVideoAd.OnAdLoaded -= RewardedVideoOnLoadedEvent;
            rewardedVideoAd.OnAdLoadFailed -= RewardedVideoOnAdLoadFailedEvent;
            rewardedVideoAd.OnAdDisplayed -= RewardedVideoOnAdDisplayedEvent;
            rewardedVideoAd.OnAdDisplayFailed -= RewardedVideoOnAdDisplayedFailedEvent;
            rewardedVideoAd.OnAdRewarded -= RewardedVideoOnAdRewardedEvent;
            rewardedVideoAd.OnAdClicked -= RewardedVideoOnAdClickedEvent;
            rewardedVideoAd.OnAdClosed -= RewardedVideoOnAdClosedEvent;
            rewardedVideoAd.OnAdInfoChanged -= RewardedVideoOnAdInfoChangedEvent;
        }
        if (interstitialAd is not null)
        {
            interstitialAd.OnAdLoaded -= InterstitialOnAdLoadedEvent;
            interstitialAd.OnAdLoadFailed -= InterstitialOnAdLoadFailedEvent;
            interstitialAd.OnAdDisplayed -= InterstitialOnAdDisplayedEvent;
            interstitialAd.OnAdDisplayFailed -= InterstitialOnAdDisplayFailedEvent;
            interstitialAd.OnAdClicked -= InterstitialOnAdClickedEvent;
            interstitialAd.OnAdClosed -= InterstitialOnAdClosedEvent;
            interstitialAd.OnAdInfoChanged -= InterstitialOnAdInfoChangedEvent;
        }
    }

    /// <summary>Sends an event to the machine, when one was found at start.</summary>
    void Send(string eventName) => fsm?.SendEvent(eventName);

    /// <summary>Forgets the manager of an earlier test world.</summary>
    internal static void ResetForTests() => Instance = null;
}
