/*
 * Plays the ad SDK for tests that depend on the order and timing of rewarded-ad events. A load
 * remembers its unit and answers later through StandInQueue, and a success makes the ad ready. A
 * show uses that ad up and runs the script in show, which raises events through Displayed, Reward,
 * Hide and DisplayFails, either at once or later by way of After. The interstitial and banner
 * members do nothing.
 */
namespace Brambleport.Tests.Services;

/// <summary>
/// An ad mediation SDK whose rewarded show runs a script: events raised inside the show call, or posted a number
/// of frames later. Loads answer after three frames as <see cref="load"/> says.
/// </summary>
sealed class ScriptedAdSdk : IAdMediationSdk
{
    public event Action? SdkInitialized;
    public event Action<string, AdInfo>? RewardedLoaded;
    public event Action<string, AdErrorInfo>? RewardedLoadFailed;
    public event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;
    public event Action<string, AdInfo>? RewardedDisplayed;
    /// <summary>
    /// Empty accessors drop the handler: the interface is satisfied, and no event field is left
    /// that nothing raises.
    /// </summary>
    public event Action<string, AdInfo>? RewardedClicked { add { } remove { } }
    public event Action<string, AdInfo>? RewardedRevenuePaid { add { } remove { } }
    public event Action<string, AdInfo>? RewardedHidden;
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    public event Action<string, AdInfo>? InterstitialLoaded { add { } remove { } }
    public event Action<string, AdErrorInfo>? InterstitialLoadFailed { add { } remove { } }
    public event Action<string, AdInfo>? InterstitialDisplayed { add { } remove { } }
    public event Action<string, AdInfo>? InterstitialClicked { add { } remove { } }
    public event Action<string, AdInfo>? InterstitialHidden { add { } remove { } }
    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed { add { } remove { } }
    public event Action<string, AdInfo>? InterstitialRevenuePaid { add { } remove { } }
    public event Action<string, AdInfo>? BannerLoaded { add { } remove { } }
    public event Action<string, AdErrorInfo>? BannerLoadFailed { add { } remove { } }
    public event Action<string, AdInfo>? BannerClicked { add { } remove { } }
    public event Action<string, AdInfo>? BannerRevenuePaid { add { } remove { } }

    /// <summary>
    /// Read when a load is requested, so a change affects later loads and not one already waiting
    /// for its answer.
    /// </summary>
    public StandInReply load = StandInReply.Succeed;
    /// <summary>What a rewarded show does, called inside <see cref="ShowRewardedAd"/>.</summary>
    public Action<ScriptedAdSdk> show = _ => { };
    public int shows, loads;
    bool ready;
    /// <summary>
    /// The unit of the latest load. The scripted events carry this one, not the unit passed to the
    /// show call, so it is empty until something has been loaded.
    /// </summary>
    string unit = "";

    public void SetVerboseLogging(bool on) { }
    /// <summary>
    /// The event is looked up when the queued action runs, so a handler added just after this call
    /// still hears it.
    /// </summary>
    public void InitializeSdk() => StandInQueue.Post(1, () => SdkInitialized?.Invoke());
    public bool IsGdprRegion => false;
    public void SetHasUserConsent(bool consent) { }
    public void SetDataProcessingOptions(string[] options, int country, int state) { }

    public void LoadRewardedAd(string u)
    {
        unit = u;
        loads++;
        // The ready flag is set before RewardedLoaded is raised, so a handler that asks
        // IsRewardedAdReady gets true. A failed load leaves the flag as it was.
        StandInQueue.Answer(new StandInPlan().Set(load),
            () => { ready = true; RewardedLoaded?.Invoke(u, new AdInfo()); },
            () => RewardedLoadFailed?.Invoke(u, new AdErrorInfo { message = "no fill" }));
    }

    public bool IsRewardedAdReady(string u) => ready;

    public void ShowRewardedAd(string u)
    {
        shows++;
        // Cleared before the script runs, so a handler called from inside the show sees no ad
        // ready and has to load again.
        ready = false;
        show(this);
    }

    public void Displayed() => RewardedDisplayed?.Invoke(unit, new AdInfo());
    public void Reward() => RewardedReceivedReward?.Invoke(unit, new AdReward { amount = 1 }, new AdInfo());
    public void Hide() => RewardedHidden?.Invoke(unit, new AdInfo());
    public void DisplayFails() => RewardedDisplayFailed?.Invoke(unit, new AdErrorInfo { message = "display failed" }, new AdInfo());

    /// <summary>Runs <paramref name="act"/> after <paramref name="seconds"/> of frames at 60 per second.</summary>
    public static void After(float seconds, Action act) => StandInQueue.Post(Math.Max(1, (int)MathF.Round(seconds * 60f)), act);

    public void LoadInterstitial(string u) { }
    public bool IsInterstitialReady(string u) => false;
    public void ShowInterstitial(string u) { }
    public void CreateBanner(string u, BannerPosition position) { }
    public void ShowBanner(string u) { }
    public void HideBanner(string u) { }
}
