namespace Brambleport.Tests.Services;

public sealed class TrackingTests : IDisposable
{
    public TrackingTests() => ServiceWorld.Reset();

    public void Dispose() => World.Reset();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void StartWaitsForTheAdsThenSetsUpEveryServiceInOrder(bool gdpr, bool appTracking)
    {
        var ads = ServiceSdks.AdsStandIn;
        ads.gdprRegion = gdpr;
        // The ads answer after 20 frames, so the 10 steps below end while tracking is still
        // waiting for them.
        ads.start.Set(StandInReply.Succeed, 20);
        // Set before either Initialize call, so the value is in place whenever the start reads it.
        AdsAssistantS.Instance!.AvailableAppTracking = appTracking;
        AdsAssistantS.Instance.Initialize();
        var tracking = TrackingAssistantS.Instance!;
        tracking.Initialize();

        World.Steps(10);
        Assert.Null(ServiceSdks.AttributionStandIn.appToken); // nothing before the ads are ready
        World.RunUntil(() => tracking.IsInitialized, 5f);

        var attribution = ServiceSdks.AttributionStandIn;
        Assert.Equal(SdkSettings.AttributionAppToken, attribution.appToken);
        Assert.Equal(AttributionEnvironment.Production, attribution.environment);
        Assert.True(attribution.suppressLog);
        if (gdpr)
        {
            // Single demands exactly one sharing record in the GDPR region; outside it the list
            // has to be empty.
            var dma = Assert.Single(attribution.sharing);
            Assert.Equal("google_dma([eea, 1], [ad_personalization, 1], [ad_user_data, 1])", dma.ToString());
        }
        else Assert.Empty(attribution.sharing);

        var ga = ServiceSdks.GameAnalyticsStandIn;
        // Without app tracking, game analytics is still initialized and only its submission is
        // switched off.
        Assert.Equal(appTracking, ga.submissionEnabled);
        Assert.True(ga.initialized);

        var analytics = ServiceSdks.AnalyticsStandIn;
        // Analytics counts as available in all three cases; a refusal of app tracking turns off
        // collection, not the service.
        Assert.True(tracking.AvailableFirebase);
        Assert.Equal(appTracking, analytics.collectionEnabled);
        // the terms are not accepted yet: in the GDPR region every consent is denied; outside it none is set
        if (gdpr)
        {
            // The count is checked first because Assert.All passes on an empty collection.
            Assert.Equal(4, analytics.consent!.Count);
            Assert.All(analytics.consent.Values, v => Assert.Equal(ConsentStatus.Denied, v));
        }
        else Assert.Null(analytics.consent);

        if (appTracking)
        {
            // One instance id has to arrive in several places: the field, its getter, the crash
            // reporter and game analytics.
            Assert.Equal(analytics.instanceIdValue, tracking.user_pseudo_id);
            Assert.Equal(analytics.instanceIdValue, tracking.GetFirebasePseudoID());
            Assert.Equal(analytics.instanceIdValue, ServiceSdks.CrashReporterStandIn.userId);
            Assert.Equal(analytics.instanceIdValue, ga.customId);
            Assert.Equal("Desktop", analytics.userProperties["Platform"]);
        }
        else
        {
            // Without app tracking the id is not even requested, so the getter falls back to
            // UNKNOWN and the crash reporter gets no user.
            Assert.Equal(0, analytics.instanceIdRequests);
            Assert.Equal(TrackingAssistantS.UNKNOWN, tracking.GetFirebasePseudoID());
            Assert.Null(ServiceSdks.CrashReporterStandIn.userId);
        }
    }

    [Fact]
    public void CompletionsOnAWorkerThreadReachTheStartThroughTheirFields()
    {
        var analytics = ServiceSdks.AnalyticsStandIn;
        // The analytics calls now complete on another thread, so their results have to cross over
        // to the start, which runs in the frame loop.
        analytics.completeOnWorker = true;
        AdsAssistantS.Instance!.Initialize();
        var tracking = TrackingAssistantS.Instance!;
        tracking.Initialize();
        // How many frames this takes depends on thread timing, so the test steps until the answer
        // is in rather than for a fixed count.
        Assert.True(ServiceWorld.StepUntilAnswered(() => tracking.IsInitialized));
        Assert.True(tracking.AvailableFirebase);
        Assert.Equal(analytics.instanceIdValue, tracking.user_pseudo_id);
        Assert.Equal(analytics.instanceIdValue, ServiceSdks.CrashReporterStandIn.userId);
    }

    [Fact]
    public void AdsThatNeverReportReadyHoldTheStartForever()
    {
        ServiceSdks.AdsStandIn.start.Set(StandInReply.Never);
        AdsAssistantS.Instance!.Initialize();
        TrackingAssistantS.Instance!.Initialize();
        // Three seconds is far longer than the 20 frames the ads take in the first test, and the
        // start has still not moved on.
        World.RunFor(3f);
        Assert.False(TrackingAssistantS.Instance.IsInitialized);
        // A null app token shows that the wait holds back the attribution set-up too, not just the
        // final IsInitialized flag.
        Assert.Null(ServiceSdks.AttributionStandIn.appToken);
    }

    [Fact]
    public void UnusableAnalyticsDropsItsEventsButAttributionAndGameAnalyticsGoOn()
    {
        ServiceSdks.AnalyticsStandIn.status = DependencyStatus.UnavailableMissing;
        var tracking = ServiceWorld.StartTracking();
        Assert.False(tracking.AvailableFirebase);
        // With the dependency missing the start finishes without asking for an instance id.
        Assert.Equal(0, ServiceSdks.AnalyticsStandIn.instanceIdRequests);

        tracking.EventLoggingLaunchApp();
        // The launch event is dropped for analytics alone; attribution gets its plain name, and
        // game analytics gets it as a design event.
        Assert.Empty(ServiceSdks.AnalyticsStandIn.events);
        Assert.Equal("APPLICATION_START", Assert.Single(ServiceSdks.AttributionStandIn.events).ToString());
        Assert.Equal(new[] { "design:APPLICATION_START" }, ServiceSdks.GameAnalyticsStandIn.events);
    }

    /// <summary>
    /// Two ways to end without an id. With Fail the dependency check itself fails and analytics is
    /// unavailable; with Succeed analytics is available but the request for the id fails.
    /// </summary>
    [Theory]
    [InlineData(StandInReply.Fail)]
    [InlineData(StandInReply.Succeed)]
    public void FailedDependencyCheckOrInstanceIdLeavesTheIdUnknown(StandInReply checkReply)
    {
        ServiceSdks.AnalyticsStandIn.dependencyCheck.Set(checkReply);
        ServiceSdks.AnalyticsStandIn.instanceId.Set(StandInReply.Fail);
        var tracking = ServiceWorld.StartTracking();
        Assert.Equal(checkReply == StandInReply.Succeed, tracking.AvailableFirebase);
        // The raw field stays empty while the getter turns that into "Unknown", so the two are not
        // interchangeable.
        Assert.Equal("", tracking.user_pseudo_id);
        Assert.Equal("Unknown", tracking.GetFirebasePseudoID());
        // The placeholder text is not passed on: the crash reporter and game analytics are left
        // with no id at all.
        Assert.Null(ServiceSdks.CrashReporterStandIn.userId);
        Assert.Null(ServiceSdks.GameAnalyticsStandIn.customId);
    }

    [Fact]
    public void LevelStartCompleteAndFailCarryTheFiveDigitLevelString()
    {
        var tracking = ServiceWorld.StartTracking();
        var session = World.Make<SessionAssistant>("Session");
        // The progress events take the level from LevelProfile.main and the moves from the
        // session, so both must be set before the events are sent.
        SessionAssistant.main = session;
        LevelProfile.main = new LevelProfile { level = 7 };
        session.movesCount = 4;

        tracking.EventLoggingGameStart();
        tracking.EventLoggingGameClear();
        tracking.EventLoggingGameOver();
        LevelProfile.main = new LevelProfile { level = 123456 };
        tracking.EventLoggingGameStart();
        tracking.EventLoggingLevelUp(7);

        // Levels are padded to at least five digits: 7 becomes 00007, while 123456 keeps its six.
        // The level-up event pads to three, giving 007. The last number is the session's 4 moves
        // for Complete and 0 for Start and Fail.
        Assert.Equal(new[]
        {
            "progression:Start:LEVEL_00007:0",
            "progression:Complete:LEVEL_00007:4",
            "progression:Fail:LEVEL_00007:0",
            "progression:Start:LEVEL_123456:0",
            "design:LEVELUP:007",
        }, ServiceSdks.GameAnalyticsStandIn.events);
        // level progress goes to game analytics only; the level-up custom event carries its level
        Assert.Equal(new[] { "LEVELUP([LEVEL, 7])" }, ServiceWorld.AnalyticsNames());
        Assert.Empty(ServiceSdks.AttributionStandIn.events);
    }

    [Fact]
    public void ProfileSaveSendsOneResourceEventPerChangedCurrencyThenTheTotals()
    {
        var tracking = ServiceWorld.StartTracking();
        var profile = FoundationScene.AddProfile();
        // Lets the profile's own start run first; the lists are then cleared so that only events
        // from the save below are compared.
        World.Step();
        ServiceSdks.AnalyticsStandIn.events.Clear();
        ServiceSdks.AttributionStandIn.events.Clear();
        ServiceSdks.GameAnalyticsStandIn.events.Clear();
        var p = profile.local_profile;
        // The expected totals are worked out before the changes. The heart count is left alone, so
        // it has no event of its own and appears only in the totals.
        int gold = p.user_gold + 100, heart = p.user_heart, star = p.user_star - 1;
        profile.IncreaseGold(100, false);
        profile.IncreaseStar(-1, false);

        profile.SendTrackingCurrencyData();

        // The sign of the change picks the event: +100 coins gives ITEM_EARNED and -1 star gives
        // ITEM_USED, which keeps the minus in its amount. Each carries the balance after the
        // change.
        var expected = new[]
        {
            $"ITEM_EARNED([CURRENCY, COIN], [AMOUNT, 100], [AMOUNT_TOTAL, {gold}], [RESOURCE_ITEMTYPE, SAVE], [RESOURCE_ITEMID, SAVETIME])",
            $"ITEM_USED([CURRENCY, STAR], [AMOUNT, -1], [AMOUNT_TOTAL, {star}], [RESOURCE_ITEMTYPE, SAVE], [RESOURCE_ITEMID, SAVETIME])",
            $"TOTAL_CURRENCY([CURRENCY_GOLD, {gold}], [CURRENCY_STAR, {star}], [CURRENCY_HEART, {heart}])",
        };
        Assert.Equal(expected, ServiceWorld.AnalyticsNames());
        Assert.Equal(expected, ServiceSdks.AttributionStandIn.events.Select(e => e.ToString()));
        // Game analytics shows the direction as Source or Sink with a positive amount, so -1 star
        // becomes Sink with 1. The totals event is not sent there.
        Assert.Equal(new[] { "resource:Source:COIN:100:SAVE:SAVETIME", "resource:Sink:STAR:1:SAVE:SAVETIME" }, ServiceSdks.GameAnalyticsStandIn.events);
    }

    [Fact]
    public void ButtonEventsNameTheGivenOrCurrentNodeAndUnknownWithoutOne()
    {
        var tracking = ServiceWorld.StartTracking();
        // There is no flow controller yet and no name is given, so the event falls back to
        // Unknown.
        tracking.EventLoggingButton(USER_ACTION.ADMOVE, null);
        tracking.EventLoggingButton(USER_ACTION.GOTOGAMEFIELD, "Decoration");
        var flow = World.Make<FlowController>("Flow");
        flow.graph = new FlowGraph().AddScreen("Goal");
        flow.SetActiveNodeByName("Goal");
        // With the name left out, the active node of the flow is used, here Goal.
        tracking.EventLoggingButton(USER_ACTION.ADHEART);
        tracking.EventLoggingStartSpinWheel(true);

        Assert.Equal(new[]
        {
            "USER_ACTION([UI, Unknown], [ACTION, ADMOVE])",
            "USER_ACTION([UI, Decoration], [ACTION, GOTOGAMEFIELD])",
            "USER_ACTION([UI, Goal], [ACTION, ADHEART])",
            "START_SPINWHEEL([REWARD_VIDEO, True])",
        }, ServiceWorld.AnalyticsNames());
        // Game analytics gets the values alone, joined by colons, without the parameter names that
        // the custom events carry.
        Assert.Equal(new[]
        {
            "design:USER_ACTION:Unknown:ADMOVE", "design:USER_ACTION:Decoration:GOTOGAMEFIELD",
            "design:USER_ACTION:Goal:ADHEART", "design:START_SPINWHEEL:True",
        }, ServiceSdks.GameAnalyticsStandIn.events);
        Assert.Empty(ServiceSdks.AttributionStandIn.events);
    }

    [Fact]
    public void FirstBuiltItemGoesToGameAnalyticsBeforeTheCustomEvent()
    {
        var tracking = ServiceWorld.StartTracking();
        tracking.EventLoggingFirstDecoComplete("front_door", 3);
        tracking.EventLoggingCompleteDecoration("Facade", "door", "front_door");
        // The first-item event ends with its star number 3. The second one leaves out the
        // category, so "door" shows only in the custom event below.
        Assert.Equal(new[] { "progression:Complete:DECO_FIRST_COMPLETE:front_door:3", "progression:Complete:DECOCOMPLETE:Facade:front_door" },
            ServiceSdks.GameAnalyticsStandIn.events);
        Assert.Equal(new[]
        {
            "DECO_FIRST_COMPLETE([COMPLETE_FIRST_ID, front_door], [COMPLETE_FIRST_STAR, 3])",
            "DECOCOMPLETE([SCENE, Facade], [CATEGORY, door], [ID, front_door])",
        }, ServiceWorld.AnalyticsNames());
        // Of the two events only the first-item one reaches attribution.
        Assert.Equal("DECO_FIRST_COMPLETE", Assert.Single(ServiceSdks.AttributionStandIn.events).name);
    }

    /// <summary>
    /// Counted from an install on 1 January 2024, 8 January is 7 days on and sends both milestones,
    /// 2 January sends only the first, and the install day sends none. A date with dashes or an
    /// empty one sends nothing and does not throw.
    /// </summary>
    [Theory]
    [InlineData("240101", 2024, 1, 8, "RETENTION_DAY1 RETENTION_DAY7")]
    [InlineData("240101", 2024, 1, 2, "RETENTION_DAY1")]
    [InlineData("240101", 2024, 1, 1, "")]
    [InlineData("24-01-01", 2024, 1, 8, "")]
    [InlineData("", 2024, 1, 8, "")]
    public void RetentionIsSentOncePerMilestoneFromTheInstallDay(string installDate, int y, int m, int d, string expected)
    {
        var clock = new ManualClock(new DateTime(y, m, d, 9, 0, 0, DateTimeKind.Utc));
        // Resets again, now with the manual clock, because the constructor's reset ran without it.
        // This has to come before tracking starts.
        ServiceWorld.Reset(clock);
        var tracking = ServiceWorld.StartTracking();
        var profile = FoundationScene.AddProfile();
        World.Step(); // the profile's start sends retention for the install day it made itself
        ServiceSdks.AnalyticsStandIn.events.Clear();
        // Written after the profile's start has run, since that start sets an install day of its
        // own; the flags are cleared so both milestones are open again.
        profile.local_profile.install_date = installDate;
        profile.local_profile.logged_retention_day1 = false;
        profile.local_profile.logged_retention_day7 = false;

        // The first call sets the logged flags and the second must then send nothing. A repeated
        // event would double the names in the joined text.
        tracking.EventLoggingRetention();
        tracking.EventLoggingRetention();

        Assert.Equal(expected, string.Join(" ", ServiceWorld.AnalyticsNames()));
        Assert.Equal(expected.Contains("DAY1"), profile.local_profile.logged_retention_day1);
        Assert.Equal(expected.Contains("DAY7"), profile.local_profile.logged_retention_day7);
    }

    /// <summary>
    /// 5 and 30 are multiples of five within the range, and 30 itself still counts. 12, 31 and 32
    /// are not multiples, and 0 is one but sends nothing.
    /// </summary>
    [Theory]
    [InlineData(5, "LEVEL_5")]
    [InlineData(30, "LEVEL_30")]
    [InlineData(31, "")]
    [InlineData(32, "")]
    [InlineData(12, "")]
    [InlineData(0, "")]
    public void LevelMilestonesOnlyForEveryFifthLevelUpTo30(int level, string expected)
    {
        var tracking = ServiceWorld.StartTracking();
        tracking.EventLoggingLevelN(level);
        // Joining an empty list gives "", so the same assert covers the levels that send nothing.
        Assert.Equal(expected, string.Join(" ", ServiceWorld.AnalyticsNames()));
        Assert.Equal(expected, string.Join(" ", ServiceSdks.AttributionStandIn.events.Select(e => e.name)));
    }

    /// <summary>
    /// The target store decides the name on Android, where an unspecified store counts as Google.
    /// The WebGL row ignores its store and gives the platform's own name.
    /// </summary>
    [Theory]
    [InlineData(PlatformNames.IPhonePlayer, AppStore.AppleAppStore, "Apple")]
    [InlineData(PlatformNames.Android, AppStore.AmazonAppStore, "Amazon")]
    [InlineData(PlatformNames.Android, AppStore.GooglePlay, "Google")]
    [InlineData(PlatformNames.Android, AppStore.NotSpecified, "Google")]
    [InlineData(PlatformNames.WebGLPlayer, AppStore.GooglePlay, "WebGLPlayer")]
    public void StoreNameFollowsPlatformAndTargetStore(string platform, AppStore store, string expected)
    {
        // The platform is static, so it is kept here and put back in the finally block even if the
        // assert fails.
        var before = Application.platform;
        try
        {
            Application.platform = platform;
            StoreAssistant.CurrentStore = store;
            Assert.Equal(expected, TrackingAssistantS.GetStore());
        }
        finally { Application.platform = before; }
    }

    [Fact]
    public void AmazonBuildStartsAttributionWithTheAmazonToken()
    {
        // Set before tracking starts, because the attribution token is chosen during the start.
        StoreAssistant.CurrentStore = AppStore.AmazonAppStore;
        ServiceWorld.StartTracking();
        Assert.Equal(SdkSettings.AttributionAppTokenAmazon, ServiceSdks.AttributionStandIn.appToken);
        // If the two tokens were equal, the assert above would hold whichever one had been chosen.
        Assert.NotEqual(SdkSettings.AttributionAppToken, SdkSettings.AttributionAppTokenAmazon);
    }
}
