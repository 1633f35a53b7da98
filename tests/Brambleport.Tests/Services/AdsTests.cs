/*
 * Runs the ads assistant's rewarded, interstitial and banner flows against simulated SDKs under
 * simulated time. AdsTests sets the replies, durations and viewer behaviour of one SDK, while
 * RewardedStatusTests installs another whose shows are scripted event by event. In both,
 * RewardCaller plays the game: it waits for the show routine, then reads the status and counts a
 * grant. The services are static, so the constructors reset them and Dispose resets the world. A
 * test calls Initialize and waits for IsInitialized before it asks for an ad.
 */
namespace Brambleport.Tests.Services;

/// <summary>A caller that follows the rewarded-ad contract: wait for the routine, grant only on REWARDED.</summary>
sealed class RewardCaller : Component
{
    public bool done;
    public int granted;
    /// <summary>
    /// A copy taken when the routine ends, so it keeps the result even if the assistant's own
    /// status changes later.
    /// </summary>
    public AdsAssistantS.RewardStatus outcome;

    public void Ask(AdsAssistantS.Placement placement) => StartCoroutine(Run(placement));

    IEnumerator Run(AdsAssistantS.Placement placement)
    {
        // Runs within the Ask call itself, up to the first wait, so a test that polls done cannot
        // see a value left from an earlier ask.
        done = false;
        var ads = AdsAssistantS.Instance!;
        yield return ads.ShowRewardVideo(placement);
        outcome = ads.rewardStatus;
        if (outcome == AdsAssistantS.RewardStatus.REWARDED) granted++;
        // Set last: whoever waits for done can rely on outcome and granted being final.
        done = true;
    }
}

public sealed class AdsTests : IDisposable
{
    readonly AdMediationStandIn sdk;
    readonly AdsAssistantS ads;
    /// <summary>
    /// Collects each reported change in order, so tests can check the sequence and not just the
    /// final state.
    /// </summary>
    readonly List<bool> availability = new();

    public AdsTests()
    {
        // The reset comes first so that the SDK and the assistant fetched below belong to the
        // fresh services.
        ServiceWorld.Reset();
        FoundationScene.AddAudio();
        sdk = ServiceSdks.AdsStandIn;
        sdk.videoSeconds = 1f;
        ads = AdsAssistantS.Instance!;
        AdsAssistantS.onVideoAvailabilityChanged += availability.Add;
    }

    public void Dispose()
    {
        // Reachability is static and the offline case switches it off; left that way it would
        // carry over into later tests.
        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        World.Reset();
    }

    /// <summary>
    /// Initialisation ends before the first rewarded video has loaded, so both conditions are
    /// awaited; a test that wants an immediate show needs the second.
    /// </summary>
    void StartAndLoad()
    {
        ads.Initialize();
        World.RunUntil(() => ads.IsInitialized && ads.RewardedVideoAvailability, 5f);
    }

    RewardCaller Ask(AdsAssistantS.Placement placement = AdsAssistantS.Placement.Extra_Moves)
    {
        var caller = World.Make<RewardCaller>("Caller");
        caller.Ask(placement);
        return caller;
    }

    [Fact]
    public void StartPassesTheDataOptionAndLoadsOneOfEachAdOnce()
    {
        ads.Initialize();
        // The repeated start, and the request for ads below, must add neither a second SDK start
        // nor further loads: the counts stay at one.
        ads.Initialize();
        World.RunUntil(() => ads.IsInitialized, 5f);
        ads.SetHasUserConsent(true);
        ads.RequestALLAds();
        World.Steps(10);
        Assert.False(sdk.verboseLogging);
        Assert.Equal(1, sdk.startCalls);
        Assert.Equal(new[] { "LDU" }, sdk.dataProcessingOptions);
        Assert.Equal((0, 0), (sdk.dataProcessingCountry, sdk.dataProcessingState));
        Assert.True(sdk.hasUserConsent);
        Assert.Equal((1, 1), (sdk.rewardedLoads, sdk.interstitialLoads));
        Assert.True(ServiceSdks.GameAnalyticsStandIn.impressionsSubscribed);
        // The first report says that no video is there; the second comes when the load succeeds.
        Assert.Equal(new[] { false, true }, availability);
    }

    [Fact]
    public void TheVideosProgressBarGrowsFromTheLeftEdgeOfItsTrack()
    {
        StartAndLoad();
        Ask();
        World.RunFor(1f);
        var shown = GameObject.Find("AdVideoOverlay")!;
        var track = shown.transform.Find("BarTrack")!.GetComponent<Image>()!;
        var bar = shown.transform.Find("Bar")!.GetComponent<Image>()!;
        // The bar has to be partly filled here, because at full width its left edge would match
        // the track whichever side it grew from.
        Assert.InRange(bar.fillAmount, 0.05f, 0.95f);
        // The offset must make up for the shrinking size: at half of a 400 wide track, size 200
        // and offset -100 give a left edge of -200, the same as the full track.
        static float Left(Image i) => i.transform.position.X + i.spriteRenderer.offset.X - i.spriteRenderer.size.X * 0.5f;
        Assert.Equal(Left(track), Left(bar), 1f);
    }

    [Fact]
    public void ReadyVideoShowsOverTheScreenPausesMusicAndGrantsOnlyAfterTheReward()
    {
        StartAndLoad();
        var audio = AudioAssistant.main;
        audio.PlayMusic(AudioAssistant.MUSIC_Main);
        // Drops the reports of the first load, leaving only the loss on showing and the return
        // after reloading.
        availability.Clear();

        var caller = Ask();
        // No step has run since the ask: with a video ready, the show begins within the call.
        Assert.Equal(AdsAssistantS.RewardStatus.STARTED, ads.rewardStatus);
        World.Steps(5);
        Assert.NotNull(sdk.Overlay);
        var shown = GameObject.Find("AdVideoOverlay");
        Assert.NotNull(shown);
        // the game's picture is on it, above every screen
        Assert.NotNull(shown!.GetComponent<AdVideoOverlay>());
        Assert.Equal("Tutorial", shown.GetComponent<Canvas>()!.sortingLayerName);
        Assert.False(audio.music.isPlaying);
        Assert.False(caller.done);

        World.RunUntil(() => caller.done, 5f);
        Assert.Equal(AdsAssistantS.RewardStatus.REWARDED, caller.outcome);
        Assert.Equal(1, caller.granted);
        Assert.True(audio.music.isPlaying);
        Assert.Null(GameObject.Find("AdVideoOverlay"));
        Assert.Equal(AdsAssistantS.Placement.Extra_Moves, ads.current_placement_rewarded);
        // the next video is requested at once and becomes available when it loads
        Assert.Equal(2, sdk.rewardedLoads);
        World.RunUntil(() => ads.RewardedVideoAvailability, 5f);
        Assert.Equal(new[] { false, true }, availability);
    }

    [Theory]
    [InlineData(AdViewer.CloseEarly)]
    [InlineData(AdViewer.WatchToEnd)]
    public void ClosingTheVideoEarlyGrantsNothing(AdViewer viewer)
    {
        StartAndLoad();
        sdk.viewer = viewer;
        var caller = Ask();
        // Three steps open the overlay but stay well inside the one-second video, so the close in
        // the WatchToEnd case comes before the reward is earned.
        World.Steps(3);
        if (viewer == AdViewer.WatchToEnd) sdk.CloseOverlay(); // the player's close button
        World.RunUntil(() => caller.done, 5f);
        Assert.Equal(AdsAssistantS.RewardStatus.CLOSED, caller.outcome);
        Assert.Equal(0, caller.granted);
    }

    [Fact]
    public void WithoutAVideoTheLoadIsAwaitedAndTheAdShowsWhenItArrives()
    {
        sdk.rewardedLoad.Set(StandInReply.Never);
        ads.Initialize();
        World.RunUntil(() => ads.IsInitialized, 5f);
        sdk.rewardedLoad.Set(StandInReply.Succeed, 30);
        // A request made during a load joins that load. With the flag still set, the ask would
        // hang on the silent first load and not start the one that succeeds.
        ads.bRewardedRequesting = false; // the first load never answered

        var caller = Ask();
        World.Steps(20);
        // READY here means the routine is waiting for a video, not that one has loaded: the reply
        // is delayed by 30 and only 20 steps have run.
        Assert.Equal(AdsAssistantS.RewardStatus.READY, ads.rewardStatus);
        Assert.Null(sdk.Overlay);
        World.RunUntil(() => caller.done, 5f);
        Assert.Equal(AdsAssistantS.RewardStatus.REWARDED, caller.outcome);
        Assert.Equal(1, sdk.rewardedShows);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("load fails")]
    [InlineData("display fails")]
    public void FailurePathsEndTheRoutineWithFailAndNoReward(string path)
    {
        // The display reply is set after loading, so this path has a video and fails only when
        // showing it. The other two paths never get one.
        if (path == "display fails") { StartAndLoad(); sdk.display.Set(StandInReply.Fail); }
        else
        {
            sdk.rewardedLoad.Set(StandInReply.Fail);
            ads.Initialize();
            World.RunUntil(() => ads.IsInitialized, 5f);
            // Gives the first load time to fail, so the ask starts with no load pending.
            World.Steps(5);
        }
        // The connection is cut only after initialisation, so the failure belongs to the ask and
        // not to the start.
        if (path == "offline") Application.internetReachability = NetworkReachability.NotReachable;

        var caller = Ask();
        World.RunUntil(() => caller.done, 5f);
        Assert.Equal(AdsAssistantS.RewardStatus.FAIL, caller.outcome);
        Assert.Equal(0, caller.granted);
        Assert.Null(sdk.Overlay);
    }

    [Theory]
    [InlineData("load never answers", AdsAssistantS.RewardStatus.READY)]
    [InlineData("video never hides", AdsAssistantS.RewardStatus.STARTED)]
    public void AnAnswerThatNeverComesEndsAsFailAfterTwoMinutes(string path, AdsAssistantS.RewardStatus waitingIn)
    {
        // The two paths get stuck at different points, one before the show and one during it, and
        // a single limit must end both.
        if (path == "video never hides") { StartAndLoad(); sdk.viewer = AdViewer.StayOpen; }
        else
        {
            sdk.rewardedLoad.Set(StandInReply.Never);
            ads.Initialize();
            World.RunUntil(() => ads.IsInitialized, 5f);
        }
        var caller = Ask();
        World.RunFor(10f);
        Assert.False(caller.done); // a slow answer is waited for
        Assert.Equal(waitingIn, ads.rewardStatus);
        // Ten seconds have already gone by, so waiting a full limit from here leaves ten to spare.
        World.RunUntil(() => caller.done, AdsAssistantS.RewardedShowLimit);
        Assert.Equal(AdsAssistantS.RewardStatus.FAIL, caller.outcome);
        Assert.Equal(0, caller.granted);
    }

    [Fact]
    public void FailedLoadsRetryAfterGrowingDelaysAndASuccessResetsThem()
    {
        sdk.rewardedLoad.Set(StandInReply.Fail, 1);
        // Keeps interstitial retries out of the run, so the rewarded ones are the only retries
        // going on.
        sdk.interstitialLoad.Set(StandInReply.Never);
        ads.Initialize();
        World.RunUntil(() => ads.IsInitialized, 5f);

        var gaps = new List<int>();
        float last = Time.time;
        int loads = sdk.rewardedLoads;
        // The seven gaps add up to 190 simulated seconds; the step bound ends the loop if the
        // retries stop coming.
        for (int step = 0; step < 60 * 300 && gaps.Count < 7; step++)
        {
            World.Step();
            if (sdk.rewardedLoads == loads) continue;
            loads = sdk.rewardedLoads;
            // A gap runs from one load request to the next, so it includes the short failing
            // reply; rounding to whole seconds removes it.
            gaps.Add((int)MathF.Round(Time.time - last));
            last = Time.time;
        }
        // The delay doubles with each failure and stays at 64 once it gets there.
        Assert.Equal(new[] { 2, 4, 8, 16, 32, 64, 64 }, gaps);

        sdk.rewardedLoad.Set(StandInReply.Succeed, 1);
        // The next retry may still be up to 64 seconds away, hence the longer wait.
        World.RunUntil(() => ads.RewardedVideoAvailability, 70f);
        Assert.Equal(0, ads.retryRewardAttempt);
    }

    [Fact]
    public void RequestsDuringALoadShareItAndTheLastShowNowMarkWins()
    {
        sdk.rewardedLoad.Set(StandInReply.Succeed, 10);
        ads.Initialize();
        World.RunUntil(() => ads.IsInitialized, 5f);
        Assert.Equal(1, sdk.rewardedLoads);
        // Both requests arrive while the first load is pending, so they change only what happens
        // when it completes.
        ads.RequestRewardedAd(true);
        ads.RequestRewardedAd(false);
        World.RunUntil(() => ads.RewardedVideoAvailability, 5f);
        Assert.Equal(1, sdk.rewardedLoads);
        Assert.Equal(0, sdk.rewardedShows); // the later request asked for no show
    }

    [Fact]
    public void AFailedShowNowLoadDoesNotPopAnAdUpOnALaterRetry()
    {
        sdk.rewardedLoad.Set(StandInReply.Never);
        ads.Initialize();
        World.RunUntil(() => ads.IsInitialized, 5f);
        // Cleared so that the ask starts its own load, which is then the one that fails.
        ads.bRewardedRequesting = false;
        sdk.rewardedLoad.Set(StandInReply.Fail, 2);
        var caller = Ask();
        World.RunUntil(() => caller.done, 5f);
        Assert.Equal(AdsAssistantS.RewardStatus.FAIL, caller.outcome);

        // The automatic retry now succeeds. The earlier ask has already ended in FAIL, so its wish
        // to show at once must not survive into this load.
        sdk.rewardedLoad.Set(StandInReply.Succeed, 2);
        World.RunUntil(() => ads.RewardedVideoAvailability, 5f);
        // Extra steps after the load give a wrongly kept show request the chance to appear before
        // the checks.
        World.Steps(5);
        Assert.Equal(0, sdk.rewardedShows);
        Assert.Null(sdk.Overlay);
    }

    [Fact]
    public void ARewardReportedJustAfterTheHideStillCounts()
    {
        StartAndLoad();
        // With the viewer staying open the SDK sends no hide or reward of its own, so the two
        // events raised by hand are the only ones.
        sdk.viewer = AdViewer.StayOpen;
        var caller = Ask();
        World.Steps(3);
        ads.OnRewardedAdDismissedEvent(ads.RewardedUnitId, new AdInfo());
        // Arrives with no step since the hide, while the routine still leaves room for a late
        // reward.
        ads.OnRewardedAdReceivedRewardEvent(ads.RewardedUnitId, new AdReward(), new AdInfo());
        World.RunUntil(() => caller.done, 1f);
        Assert.Equal(AdsAssistantS.RewardStatus.REWARDED, caller.outcome);
        Assert.Equal(1, caller.granted);
    }

    [Fact]
    public void EveryImpressionsRevenueGoesToAttributionInDollars()
    {
        StartAndLoad();
        var caller = Ask();
        World.RunUntil(() => caller.done, 5f);
        // One full show must yield exactly one revenue record; Single fails on none as well as on
        // two.
        var record = Assert.Single(ServiceSdks.AttributionStandIn.revenue);
        Assert.Equal(SdkSettings.MediationRevenueSource, record.source);
        Assert.Equal("USD", record.currency);
        Assert.Equal(sdk.impressionRevenue, record.revenue);
        Assert.Equal(ads.RewardedUnitId, record.adUnit);
        Assert.Equal(sdk.networkName, record.network);
    }

    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(1, true, 0)]
    [InlineData(2, false, 1)]
    [InlineData(2, true, 3)]
    [InlineData(5, false, 1)]
    public void InterstitialsAreCappedByLevelAndCount(int level, bool showNow, int expectedShows)
    {
        var profile = FoundationScene.AddProfile();
        World.Step();
        profile.local_profile.current_level = level;
        sdk.interstitialSeconds = 0.1f;
        ads.Initialize();
        World.RunUntil(() => ads.IsInitialized, 5f);
        // Three attempts tell the rules apart: level 1 blocks them all even with showNow, while
        // from level 2 a plain request gets one show out of three. With showNow, level 2 gets all
        // three.
        for (int i = 0; i < 3; i++)
        {
            // Waits for a loaded ad in each round, so a missing show comes from the cap and not
            // from an empty slot.
            World.RunUntil(() => sdk.IsInterstitialReady(ads.InterstitialUnitId), 5f);
            ads.ShowInterstitial(AdsAssistantS.Placement.Level_Complete, showNow);
            // Half a second outlasts the 0.1 s ad, so it has closed before the next attempt.
            World.RunFor(0.5f);
        }
        Assert.Equal(expectedShows, sdk.interstitialShows);
    }

    [Fact]
    public void BannerLoadsAtTheTopCentreThenShowsAndHides()
    {
        ads.Initialize();
        World.RunUntil(() => ads.IsInitialized, 5f);
        ads.ShowBanner();
        // The banner is loaded on request and counts as shown only later, whereas hiding below
        // takes effect without a step.
        World.RunUntil(() => ads.isBannerShown, 5f);
        Assert.Equal(BannerPosition.TopCenter, sdk.bannerPosition);
        Assert.True(sdk.bannerVisible);
        ads.HideBanner();
        Assert.False(ads.isBannerShown);
        Assert.False(sdk.bannerVisible);
    }
}

/// <summary>The rewarded status a waiting caller ends with, over shows scripted event by event.</summary>
public sealed class RewardedStatusTests : IDisposable
{
    readonly ScriptedAdSdk sdk = new();

    public RewardedStatusTests()
    {
        ServiceWorld.Reset();
        FoundationScene.AddAudio();
        // Installed after the reset and before any test initialises the assistant, so its loads
        // and shows reach the scripted SDK.
        ServiceSdks.Ads = sdk;
    }

    public void Dispose() => World.Reset();

    /// <summary>
    /// The last value says whether the caller has to wait out the full limit. The rewards at 0.3 s
    /// and 2 s lie on either side of the time allowed after a hide: the first still counts, the
    /// second finds the show already CLOSED.
    /// </summary>
    public static TheoryData<string, AdsAssistantS.RewardStatus, bool> Shows => new()
    {
        { "answer inside the show call", AdsAssistantS.RewardStatus.REWARDED, false },
        { "display failure inside the show call", AdsAssistantS.RewardStatus.FAIL, false },
        { "reward 0.3 s after the hide", AdsAssistantS.RewardStatus.REWARDED, false },
        { "reward 2 s after the hide", AdsAssistantS.RewardStatus.CLOSED, false },
        { "hide without a reward", AdsAssistantS.RewardStatus.CLOSED, false },
        { "show never answers", AdsAssistantS.RewardStatus.FAIL, true },
        { "load failure", AdsAssistantS.RewardStatus.FAIL, false },
        { "load never answers", AdsAssistantS.RewardStatus.FAIL, true },
    };

    [Theory]
    [MemberData(nameof(Shows))]
    public void The_caller_ends_with_the_shows_outcome_and_late_events_change_nothing(string script, AdsAssistantS.RewardStatus expected, bool takesTheLimit)
    {
        // Only the two load scripts change this reply; the rest need a loaded video to reach the
        // show.
        sdk.load = script switch
        {
            "load failure" => StandInReply.Fail,
            "load never answers" => StandInReply.Never,
            _ => StandInReply.Succeed,
        };
        // The first two scripts raise their events before the show call returns, the others
        // through timers. The fallback raises none, which leaves the caller to the time limit.
        sdk.show = script switch
        {
            "answer inside the show call" => s => { s.Displayed(); s.Reward(); s.Hide(); }
            ,
            "display failure inside the show call" => s => s.DisplayFails(),
            "reward 0.3 s after the hide" => s => ScriptedAdSdk.After(0.5f, () => { s.Hide(); ScriptedAdSdk.After(0.3f, s.Reward); }),
            "reward 2 s after the hide" => s => ScriptedAdSdk.After(0.5f, () => { s.Hide(); ScriptedAdSdk.After(2f, s.Reward); }),
            "hide without a reward" => s => ScriptedAdSdk.After(0.5f, s.Hide),
            _ => _ => { }
            ,
        };
        var ads = AdsAssistantS.Instance!;
        ads.Initialize();
        World.RunUntil(() => ads.IsInitialized, 2f);
        World.Steps(5); // the first load has answered (or not)

        var caller = World.Make<RewardCaller>("Caller");
        caller.Ask(AdsAssistantS.Placement.Extra_Heart);
        // Unscaled time keeps the measurement independent of the game's time scale.
        float asked = Time.unscaledTime;
        // Runs five seconds past the limit, so a routine that ends late is caught by the range
        // check below.
        World.RunUntil(() => caller.done, AdsAssistantS.RewardedShowLimit + 5f);
        float took = Time.unscaledTime - asked;

        Assert.Equal(expected, caller.outcome);
        Assert.Equal(expected == AdsAssistantS.RewardStatus.REWARDED ? 1 : 0, caller.granted);
        if (takesTheLimit) Assert.InRange(took, AdsAssistantS.RewardedShowLimit - 0.1f, AdsAssistantS.RewardedShowLimit + 0.5f);
        else Assert.True(took < 5f, $"took {took} s");

        if (script == "load never answers")
        {
            // the silent load no longer blocks the next request
            int loads = sdk.loads;
            ads.RequestRewardedAd(false);
            Assert.Equal(loads + 1, sdk.loads);
        }

        // whatever arrives afterwards belongs to a decided show
        sdk.Reward();
        sdk.Hide();
        // Three seconds outlast the late reward of the 2 s script, so that one is also delivered
        // after its show was decided.
        World.RunFor(3f);
        Assert.Equal(expected, ads.rewardStatus);
        Assert.Equal(expected == AdsAssistantS.RewardStatus.REWARDED ? 1 : 0, caller.granted);
    }
}
