namespace Brambleport.Platform;

/// <summary>What the mediation SDK tells of one ad: unit, placement, network and the revenue of an impression.</summary>
public sealed class AdInfo
{
    public string adUnitIdentifier = "";
    public string placement = "";
    public string networkName = "";
    public double revenue;
}

public sealed class AdErrorInfo
{
    public int code;
    public string message = "";
}

public sealed class AdReward
{
    public string label = "";
    public int amount;
}

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>
/// The ad mediation SDK: start, consent, one rewarded and one interstitial unit, a banner and revenue reports.
/// Its events arrive on the main thread, never inside the call that caused them.
/// </summary>
public interface IAdMediationSdk
{
    event Action? SdkInitialized;

    event Action<string, AdInfo>? RewardedLoaded;
    event Action<string, AdErrorInfo>? RewardedLoadFailed;
    event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;
    event Action<string, AdInfo>? RewardedDisplayed;
    event Action<string, AdInfo>? RewardedClicked;
    event Action<string, AdInfo>? RewardedRevenuePaid;
    event Action<string, AdInfo>? RewardedHidden;
    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    event Action<string, AdInfo>? InterstitialLoaded;
    event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    event Action<string, AdInfo>? InterstitialDisplayed;
    event Action<string, AdInfo>? InterstitialClicked;
    event Action<string, AdInfo>? InterstitialHidden;
    event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    event Action<string, AdInfo>? BannerLoaded;
    event Action<string, AdErrorInfo>? BannerLoadFailed;
    event Action<string, AdInfo>? BannerClicked;
    event Action<string, AdInfo>? BannerRevenuePaid;

    void SetVerboseLogging(bool on);
    void InitializeSdk();
    bool IsGdprRegion { get; }
    void SetHasUserConsent(bool consent);
    /// <summary>The ad network's data-processing option (such as "LDU") with its country and state.</summary>
    void SetDataProcessingOptions(string[] options, int country, int state);

    void LoadRewardedAd(string unit);
    bool IsRewardedAdReady(string unit);
    void ShowRewardedAd(string unit);

    void LoadInterstitial(string unit);
    bool IsInterstitialReady(string unit);
    void ShowInterstitial(string unit);

    void CreateBanner(string unit, BannerPosition position);
    void ShowBanner(string unit);
    void HideBanner(string unit);
}

/// <summary>How the simulated viewer treats a shown ad.</summary>
public enum AdViewer
{
    /// <summary>Watches to the end: a rewarded ad grants its reward, then the ad hides.</summary>
    WatchToEnd,
    /// <summary>Closes the ad halfway, without a reward.</summary>
    CloseEarly,
    /// <summary>Leaves the ad on screen; it never hides.</summary>
    StayOpen,
}

/// <summary>
/// Offline ad mediation: loads answer after their plan's frames, and a shown ad plays a short simulated video over
/// the screen (a UI overlay) for <see cref="videoSeconds"/> of real time before its reward and hide events.
/// The player can close it early with its close button.
/// </summary>
public sealed class AdMediationStandIn : IAdMediationSdk
{
    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdErrorInfo>? RewardedLoadFailed;
    public event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    public event Action<string, AdInfo>? RewardedClicked;
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? InterstitialLoaded;
    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    public event Action<string, AdInfo>? InterstitialDisplayed;
    public event Action<string, AdInfo>? InterstitialClicked;
    public event Action<string, AdInfo>? InterstitialHidden;
    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    public event Action<string, AdInfo>? BannerLoaded;
    public event Action<string, AdErrorInfo>? BannerLoadFailed;
    public event Action<string, AdInfo>? BannerClicked;
    public event Action<string, AdInfo>? BannerRevenuePaid;

    public readonly StandInPlan start = new();
    public readonly StandInPlan rewardedLoad = new();
    public readonly StandInPlan interstitialLoad = new();
    public readonly StandInPlan bannerLoad = new();
    /// <summary>Succeed plays the ad; Fail reports a display failure after the plan's frames.</summary>
    public readonly StandInPlan display = new();
    public AdViewer viewer = AdViewer.WatchToEnd;
    public float videoSeconds = 3f;
    public float interstitialSeconds = 2f;
    public double impressionRevenue = 0.012;
    public string networkName = "StandInNetwork";
    public bool gdprRegion;

    // what the game asked, for tests
    public bool verboseLogging = true;
    public bool? hasUserConsent;
    public string[]? dataProcessingOptions;
    public int dataProcessingCountry = -1, dataProcessingState = -1;
    public int startCalls, rewardedLoads, interstitialLoads, rewardedShows, interstitialShows;
    public bool bannerCreated, bannerVisible;
    public BannerPosition bannerPosition;

    bool rewardedReady, interstitialReady;

    /// <summary>The simulated video on screen now, if any.</summary>
    public AdVideo? Overlay { get; private set; }

    public void SetVerboseLogging(bool on) => verboseLogging = on;

    public void InitializeSdk()
    {
        startCalls++;
        StandInQueue.Answer(start, () => SdkInitialized?.Invoke(), static () => { });
    }

    public bool IsGdprRegion => gdprRegion;
    public void SetHasUserConsent(bool consent) => hasUserConsent = consent;

    public void SetDataProcessingOptions(string[] options, int country, int state)
    {
        dataProcessingOptions = options;
        dataProcessingCountry = country;
        dataProcessingState = state;
    }

    AdInfo Info(string unit) => new() { adUnitIdentifier = unit, networkName = networkName, revenue = impressionRevenue };

    static AdErrorInfo Error(string message) => new() { code = -1, message = message };

    public void LoadRewardedAd(string unit)
    {
        rewardedLoads++;
        StandInQueue.Answer(rewardedLoad,
            () => { rewardedReady = true; RewardedLoaded?.Invoke(unit, Info(unit)); },
            () => RewardedLoadFailed?.Invoke(unit, Error("no fill")));
    }

    public bool IsRewardedAdReady(string unit) => rewardedReady;

    public void ShowRewardedAd(string unit)
    {
        rewardedShows++;
        if (!rewardedReady)
        {
            StandInQueue.Post(1, () => RewardedDisplayFailed?.Invoke(unit, Error("no ad loaded"), Info(unit)));
            return;
        }
        rewardedReady = false;
        var info = Info(unit);
        StandInQueue.Answer(display,
            () => Play(unit, info, rewarded: true),
            () => RewardedDisplayFailed?.Invoke(unit, Error("display failed"), info));
    }

    public void LoadInterstitial(string unit)
    {
        interstitialLoads++;
        StandInQueue.Answer(interstitialLoad,
            () => { interstitialReady = true; InterstitialLoaded?.Invoke(unit, Info(unit)); },
            () => InterstitialLoadFailed?.Invoke(unit, Error("no fill")));
    }

    public bool IsInterstitialReady(string unit) => interstitialReady;

    public void ShowInterstitial(string unit)
    {
        interstitialShows++;
        var info = Info(unit);
        if (!interstitialReady)
        {
            StandInQueue.Post(1, () => InterstitialDisplayFailed?.Invoke(unit, Error("no ad loaded"), info));
            return;
        }
        interstitialReady = false;
        StandInQueue.Answer(display,
            () => Play(unit, info, rewarded: false),
            () => InterstitialDisplayFailed?.Invoke(unit, Error("display failed"), info));
    }

    public void CreateBanner(string unit, BannerPosition position)
    {
        bannerCreated = true;
        bannerPosition = position;
        StandInQueue.Answer(bannerLoad,
            () => { BannerLoaded?.Invoke(unit, Info(unit)); BannerRevenuePaid?.Invoke(unit, Info(unit)); },
            () => BannerLoadFailed?.Invoke(unit, Error("no fill")));
    }

    public void ShowBanner(string unit) => bannerVisible = true;
    public void HideBanner(string unit) => bannerVisible = false;

    void Play(string unit, AdInfo info, bool rewarded)
    {
        if (rewarded) { RewardedDisplayed?.Invoke(unit, info); RewardedRevenuePaid?.Invoke(unit, info); }
        else { InterstitialDisplayed?.Invoke(unit, info); InterstitialRevenuePaid?.Invoke(unit, info); }

        float seconds = rewarded ? videoSeconds : interstitialSeconds;
        Overlay = AdVideo.Create(seconds, rewarded, viewer, (watched) =>
        {
            Overlay = null;
            if (rewarded)
            {
                if (watched) RewardedReceivedReward?.Invoke(unit, new AdReward { label = "reward", amount = 1 }, info);
                RewardedHidden?.Invoke(unit, info);
            }
            else InterstitialHidden?.Invoke(unit, info);
        });
    }

    /// <summary>A tap on the ad on screen, or on the banner when no ad is on screen.</summary>
    public void Click(string unit)
    {
        var info = Info(unit);
        if (Overlay == null) { if (bannerVisible) BannerClicked?.Invoke(unit, info); }
        else if (Overlay.IsRewarded) RewardedClicked?.Invoke(unit, info);
        else InterstitialClicked?.Invoke(unit, info);
    }

    /// <summary>Closes the ad on screen as the player's close button does (no reward).</summary>
    public void CloseOverlay() => Overlay?.Close();
}
