namespace Brambleport;

/// <summary>
/// The game's only client of the ad mediation SDK: starts it, passes consent, keeps one rewarded video and one
/// interstitial loaded (failed loads retry after 2, 4 ... 64 s), shows a rewarded video for a caller's routine,
/// silences the music while an ad is on screen and forwards ad revenue to attribution.
/// A caller grants its reward only when <see cref="rewardStatus"/> is REWARDED after the routine has ended.
/// </summary>
public partial class AdsAssistantS : Singleton<AdsAssistantS>
{
    public enum RewardStatus { READY = 0, STARTED = 1, REWARDED = 2, CLOSED = 3, FAIL = 4 }

    public enum Placement
    {
        DefaultInterstitial = 0, DefaultRewardedVideo = 1, Startup = 2, Home_Screen = 3, Main_Menu = 4,
        Game_Screen = 5, Achievements = 6, Level_Complete = 7, Level_Start = 8, Turn_Complete = 9, Quests = 10,
        Pause = 11, Item_Store = 13, Game_Over = 14, LeaderBoard = 15, Settings = 16, Quit = 17, Extra_Moves = 18,
        Extra_Booster = 19, Daily_Mission = 20, Extra_Heart = 21,
    }

    public const string REVENUE_CURRENCY = "USD";
    const int MaxRetryExponent = 6;
    /// <summary>Seconds of unscaled time a reward may arrive after its ad was hidden and still count.</summary>
    public const float LateRewardGrace = 1f;
    /// <summary>Seconds of unscaled time a rewarded show may take before its caller is told FAIL.</summary>
    public const float RewardedShowLimit = 120f;

    public bool isBannerLoaded;
    public bool isBannerShown;
    public int interstitial_count;
    public RewardStatus rewardStatus = RewardStatus.READY;
    public bool bRewardedShowNow;
    public bool bInterstitialShowNow;
    public bool bRewardedRequesting;
    public int retryInterAttempt;
    public int retryRewardAttempt;
    public bool bRewared;
    int showSerial;
    bool _isInitialized;
    bool _isRequestALLAds;
    bool availableAppTracking = true;
    IAdMediationSdk? subscribedSdk;
    public Placement current_placement_rewarded = Placement.DefaultRewardedVideo;

    /// <summary>Raised with the new rewarded-video availability.</summary>
    public static event Action<bool> onVideoAvailabilityChanged = delegate { };

    static AdsAssistantS()
    {
        Engine.OnReset(static () => onVideoAvailabilityChanged = delegate { });
    }

    static IAdMediationSdk Sdk => ServiceSdks.Ads;

    public bool IsInitialized => _isInitialized;
    public bool AvailableAppTracking { get => availableAppTracking; set => availableAppTracking = value; }
    public bool IsGDPRRegion => Sdk.IsGdprRegion;

    public string RewardedUnitId => SdkSettings.RewardedUnit;
    public string InterstitialUnitId => SdkSettings.InterstitialUnit;
    public string BannerUnitId => SdkSettings.BannerUnit;

    /// <summary>Read: a rewarded ad is loaded. Write: tells the listeners the new availability.</summary>
    public bool RewardedVideoAvailability
    {
        get => Sdk.IsRewardedAdReady(RewardedUnitId);
        set => onVideoAvailabilityChanged(value);
    }

    // ---- start ------------------------------------------------------------------------------------------

    public void Initialize()
    {
        if (_isInitialized) return;
        // a second start before the SDK answers must not subscribe every handler twice
        if (subscribedSdk != null) return;
        var sdk = subscribedSdk = Sdk;
        sdk.BannerLoaded += OnBannerAdLoadedEvent;
        sdk.BannerLoadFailed += OnBannerAdLoadFailedEvent;
        sdk.BannerClicked += OnBannerAdClickedEvent;
        sdk.BannerRevenuePaid += OnAdRevenuePaidEvent;
        sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayed += OnInterstitialDisplayedEvent;
        sdk.InterstitialClicked += OnInterstitialClickedEvent;
        sdk.InterstitialHidden += OnInterstitialDismissedEvent;
        sdk.InterstitialDisplayFailed += OnInterstitialFailedToDisplayEvent;
        sdk.InterstitialRevenuePaid += OnAdRevenuePaidEvent;
        sdk.RewardedLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedLoadFailed += OnRewardedAdFailedEvent;
        sdk.RewardedDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedDisplayed += OnRewardedAdDisplayedEvent;
        sdk.RewardedClicked += OnRewardedAdClickedEvent;
        sdk.RewardedRevenuePaid += OnAdRevenuePaidEvent;
        sdk.RewardedHidden += OnRewardedAdDismissedEvent;
        sdk.RewardedReceivedReward += OnRewardedAdReceivedRewardEvent;
        sdk.SdkInitialized += Initialized;

        sdk.SetVerboseLogging(false);
        sdk.InitializeSdk();
        ServiceSdks.GameAnalytics.SubscribeMediationImpressions();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var sdk = subscribedSdk;
        if (sdk == null) return;
        subscribedSdk = null;
        sdk.BannerLoaded -= OnBannerAdLoadedEvent;
        sdk.BannerLoadFailed -= OnBannerAdLoadFailedEvent;
        sdk.BannerClicked -= OnBannerAdClickedEvent;
        sdk.BannerRevenuePaid -= OnAdRevenuePaidEvent;
        sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayed -= OnInterstitialDisplayedEvent;
        sdk.InterstitialClicked -= OnInterstitialClickedEvent;
        sdk.InterstitialHidden -= OnInterstitialDismissedEvent;
        sdk.InterstitialDisplayFailed -= OnInterstitialFailedToDisplayEvent;
        sdk.InterstitialRevenuePaid -= OnAdRevenuePaidEvent;
        sdk.RewardedLoaded -= OnRewardedAdLoadedEvent;
        sdk.RewardedLoadFailed -= OnRewardedAdFailedEvent;
        sdk.RewardedDisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedDisplayed -= OnRewardedAdDisplayedEvent;
        sdk.RewardedClicked -= OnRewardedAdClickedEvent;
        sdk.RewardedRevenuePaid -= OnAdRevenuePaidEvent;
        sdk.RewardedHidden -= OnRewardedAdDismissedEvent;
        sdk.RewardedReceivedReward -= OnRewardedAdReceivedRewardEvent;
        sdk.SdkInitialized -= Initialized;
    }

    /// <summary>The SDK reported ready.</summary>
    public void Initialized()
    {
        Sdk.SetDataProcessingOptions(new[] { SdkSettings.AdDataProcessingOption }, 0, 0);
        _isInitialized = true;
        RequestALLAds();
    }

    public void SetHasUserConsent(bool consent)
    {
        Sdk.SetHasUserConsent(consent);
        RequestALLAds();
    }

    public void RequestALLAds() => StartCoroutine(RequestFirstAds());

    IEnumerator RequestFirstAds()
    {
        while (!_isInitialized) yield return null;
        if (_isRequestALLAds) yield break;
        _isRequestALLAds = true;
        RequestRewardedAd(false);
        RequestInterstitial(false);
    }

    // ---- rewarded ---------------------------------------------------------------------------------------

    /// <summary>Loads a rewarded video; with <paramref name="bDirect"/> it shows as soon as it has loaded.</summary>
    public void RequestRewardedAd(bool bDirect)
    {
        if (!Utils.IsNetwrokAvailable()) return;
        bRewardedShowNow = bDirect;
        if (bRewardedRequesting) return; // the load in flight serves this request too
        bRewared = false;
        RewardedVideoAvailability = false;
        bRewardedRequesting = true;
        Sdk.LoadRewardedAd(RewardedUnitId);
    }

    /// <summary>Starts the rewarded routine; the caller's routine waits on the handle, then reads <see cref="rewardStatus"/>.</summary>
    public Coroutine ShowRewardVideo(Placement placement) => StartCoroutine(RewardedRoutine(placement));

    IEnumerator RewardedRoutine(Placement placement)
    {
        rewardStatus = RewardStatus.READY;
        current_placement_rewarded = placement;
        if (!Utils.IsNetwrokAvailable())
        {
            rewardStatus = RewardStatus.FAIL;
            yield break;
        }
        double giveUpAt = Time.unscaledTimeAsDouble + RewardedShowLimit;
        if (Sdk.IsRewardedAdReady(RewardedUnitId))
        {
            ShowRewardedNow();
            while (rewardStatus == RewardStatus.STARTED && Time.unscaledTimeAsDouble < giveUpAt) yield return null;
        }
        else
        {
            RequestRewardedAd(true);
            while (rewardStatus is RewardStatus.READY or RewardStatus.STARTED && Time.unscaledTimeAsDouble < giveUpAt) yield return null;
        }
        if (rewardStatus is RewardStatus.READY or RewardStatus.STARTED) GiveUpRewarded();
    }

    /// <summary>
    /// A load or a show that never answered: the caller is told FAIL, a late load shows nothing unasked, and a
    /// load that went silent no longer blocks the next one; late events of that show change nothing.
    /// </summary>
    void GiveUpRewarded()
    {
        if (rewardStatus == RewardStatus.READY) bRewardedRequesting = false;
        bRewardedShowNow = false;
        showSerial++;
        rewardStatus = RewardStatus.FAIL;
    }

    void ShowRewardedNow()
    {
        bRewared = false;
        showSerial++;
        // set before the call: an SDK that answers inside it must find the show started, not have its answer overwritten
        rewardStatus = RewardStatus.STARTED;
        Sdk.ShowRewardedAd(RewardedUnitId);
    }

    public void OnRewardedAdLoadedEvent(string unit, AdInfo info)
    {
        bRewardedRequesting = false;
        RewardedVideoAvailability = true;
        if (bRewardedShowNow)
        {
            bRewardedShowNow = false;
            ShowRewardedNow();
        }
        retryRewardAttempt = 0;
    }

    public void OnRewardedAdFailedEvent(string unit, AdErrorInfo error)
    {
        rewardStatus = RewardStatus.FAIL;
        bRewardedRequesting = false;
        // the caller who wanted this ad at once has been told FAIL; a later retry must not pop an ad up unasked
        bRewardedShowNow = false;
        retryRewardAttempt++;
        Invoke(nameof(RetryRewardedLoad), RetryDelay(retryRewardAttempt));
    }

    /// <summary>Seconds before the next load after <paramref name="attempts"/> failures in a row: 2, 4 ... 64.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Min(MaxRetryExponent, attempts));

    void RetryRewardedLoad()
    {
        // one load at a time: a request made meanwhile is already loading
        if (bRewardedRequesting) return;
        bRewardedRequesting = true;
        Sdk.LoadRewardedAd(RewardedUnitId);
    }

    public void OnRewardedAdFailedToDisplayEvent(string unit, AdErrorInfo error, AdInfo info)
    {
        rewardStatus = RewardStatus.FAIL;
        bRewardedRequesting = false;
        RequestRewardedAd(false);
    }

    public void OnRewardedAdDisplayedEvent(string unit, AdInfo info) => AudioAssistant.main?.Stop();

    public void OnRewardedAdClickedEvent(string unit, AdInfo info) { }

    public void OnRewardedAdReceivedRewardEvent(string unit, AdReward reward, AdInfo info)
    {
        // only the show a caller still waits on earns: a reward after the outcome was decided changes nothing
        if (rewardStatus != RewardStatus.STARTED) return;
        rewardStatus = RewardStatus.REWARDED;
        bRewared = true;
    }

    public void OnRewardedAdDismissedEvent(string unit, AdInfo info)
    {
        bRewardedRequesting = false;
        // some networks report the reward shortly after the hide: wait a moment before calling the ad closed
        if (!bRewared) StartCoroutine(CloseUnlessRewarded(showSerial));
        RequestRewardedAd(false);
        AudioAssistant.main?.PlayMusic();
    }

    IEnumerator CloseUnlessRewarded(int show)
    {
        yield return new WaitForSecondsRealtime(LateRewardGrace);
        if (show == showSerial && rewardStatus == RewardStatus.STARTED) rewardStatus = RewardStatus.CLOSED;
    }

    // ---- interstitial -----------------------------------------------------------------------------------

    public void RequestInterstitial(bool showNow)
    {
        if (!Utils.IsNetwrokAvailable()) return;
        bInterstitialShowNow = showNow;
        Sdk.LoadInterstitial(InterstitialUnitId);
    }

    /// <summary>Every <c>ab_count_interstitial</c>-th call from level <c>ab_block_interstitial_level</c> on shows a loaded interstitial.</summary>
    public void ShowInterstitial(Placement placement, bool showNow)
    {
        var settings = ProjectParameters.main;
        int blockLevel = settings != null ? settings.ab_block_interstitial_level : 2;
        int every = settings != null ? settings.ab_count_interstitial : 2;
        int level = ProfileAssistant.main != null ? ProfileAssistant.main.local_profile.current_level : 0;
        if (level < blockLevel) return;
        if (!showNow)
        {
            interstitial_count++;
            if (interstitial_count < every) return;
        }
        interstitial_count = 0;
        if (!Utils.IsNetwrokAvailable()) return;
        if (Sdk.IsInterstitialReady(InterstitialUnitId)) Sdk.ShowInterstitial(InterstitialUnitId);
        else RequestInterstitial(false);
    }

    public void OnInterstitialLoadedEvent(string unit, AdInfo info)
    {
        if (bInterstitialShowNow)
        {
            Sdk.ShowInterstitial(InterstitialUnitId);
            bInterstitialShowNow = false;
        }
        retryInterAttempt = 0;
    }

    public void OnInterstitialLoadFailedEvent(string unit, AdErrorInfo error)
    {
        retryInterAttempt++;
        Invoke(nameof(RetryInterstitialLoad), RetryDelay(retryInterAttempt));
    }

    void RetryInterstitialLoad() => Sdk.LoadInterstitial(InterstitialUnitId);

    public void OnInterstitialFailedToDisplayEvent(string unit, AdErrorInfo error, AdInfo info) => RequestInterstitial(false);

    public void OnInterstitialDisplayedEvent(string unit, AdInfo info) => AudioAssistant.main?.Stop();

    public void OnInterstitialClickedEvent(string unit, AdInfo info) { }

    public void OnInterstitialDismissedEvent(string unit, AdInfo info)
    {
        RequestInterstitial(false);
        AudioAssistant.main?.PlayMusic();
    }

    // ---- banner -----------------------------------------------------------------------------------------

    public void ShowBanner()
    {
        if (!isBannerLoaded)
        {
            Sdk.CreateBanner(BannerUnitId, BannerPosition.TopCenter);
            return;
        }
        if (isBannerShown) return;
        Sdk.ShowBanner(BannerUnitId);
        isBannerShown = true;
    }

    public void HideBanner()
    {
        isBannerShown = false;
        Sdk.HideBanner(BannerUnitId);
    }

    public void OnBannerAdLoadedEvent(string unit, AdInfo info)
    {
        isBannerLoaded = true;
        ShowBanner();
    }

    public void OnBannerAdLoadFailedEvent(string unit, AdErrorInfo error) => isBannerLoaded = false;

    public void OnBannerAdClickedEvent(string unit, AdInfo info) { }

    // ---- revenue ----------------------------------------------------------------------------------------

    public void OnAdRevenuePaidEvent(string unit, AdInfo info)
    {
        ServiceSdks.Attribution.TrackAdRevenue(new AdRevenueRecord
        {
            source = SdkSettings.MediationRevenueSource,
            revenue = info.revenue,
            currency = REVENUE_CURRENCY,
            adUnit = info.adUnitIdentifier,
            placement = info.placement,
            network = info.networkName,
        });
    }
}
