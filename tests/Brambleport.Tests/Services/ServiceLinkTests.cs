namespace Brambleport.Tests.Services;

public sealed class ServiceLinkTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the platform from before
    /// the reset, and Dispose can put it back.
    /// </summary>
    readonly string platformBefore = Application.platform;

    /// <summary>
    /// A clock set by the test lets reminder times be compared exactly with GameClock.Now plus
    /// whole days, even after several frames.
    /// </summary>
    public ServiceLinkTests() => ServiceWorld.Reset(new ManualClock(new DateTime(2026, 5, 4, 10, 0, 0, DateTimeKind.Utc)));

    public void Dispose()
    {
        Application.platform = platformBefore;
        World.Reset();
    }

    /// <summary>
    /// Whatever the component reads while starting must be set before this call, because the frame
    /// stepped here runs its start-up.
    /// </summary>
    static ServiceAssistant AddServices()
    {
        var s = World.Make<ServiceAssistant>("ServiceAssistant");
        World.Step();
        return s;
    }

    /// <summary>
    /// On Android the target store picks the link, and an unspecified store counts as Google Play.
    /// On the desktop the store makes no difference and the link is empty.
    /// </summary>
    [Theory]
    [InlineData(PlatformNames.Android, AppStore.AmazonAppStore, "amzn://apps/android?p=com.brambleport.game")]
    [InlineData(PlatformNames.Android, AppStore.GooglePlay, "market://details?id=com.brambleport.game")]
    [InlineData(PlatformNames.Android, AppStore.NotSpecified, "market://details?id=com.brambleport.game")]
    [InlineData(PlatformNames.IPhonePlayer, AppStore.AppleAppStore, "itms-apps://itunes.apple.com/app/id1234567890")]
    [InlineData(PlatformNames.WebGLPlayer, AppStore.NotSpecified, "https://apps.social.invalid/thistlecove")]
    [InlineData(PlatformNames.Desktop, AppStore.GooglePlay, "")]
    public void StoreLinkFollowsPlatformAndTargetStore(string platform, AppStore store, string expected)
    {
        Application.platform = platform;
        Application.identifier = "com.brambleport.game";
        StoreAssistant.CurrentStore = store;
        ProjectParameters.main.ios_AppID = "1234567890";
        // The link is static and is asked for here before a ServiceAssistant has been added to
        // this world.
        Assert.Equal(expected, ServiceAssistant.GetAppLink());

        var services = AddServices();
        services.DownloadUpdate();
        // An empty link must open nothing, so the expected list is then empty rather than a list
        // holding one empty string.
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, Application.OpenedUrls);
    }

    [Fact]
    public void AppleBuildWithoutAnAppIdHasNoStoreLinkAndTheUpdateButtonDoesNothing()
    {
        Application.platform = PlatformNames.IPhonePlayer;
        // With the store left alone, the missing id is enough to make the link empty, so no
        // half-built address is opened.
        ProjectParameters.main.ios_AppID = "";
        Assert.Equal("", ServiceAssistant.GetAppLink());
        AddServices().DownloadUpdate();
        Assert.Empty(Application.OpenedUrls);
    }

    [Theory]
    [InlineData(PlatformNames.IPhonePlayer, AppStore.AppleAppStore, "https://brambleport.link.invalid/ios")]
    [InlineData(PlatformNames.Android, AppStore.AmazonAppStore, "https://brambleport.link.invalid/amazon")]
    [InlineData(PlatformNames.Android, AppStore.GooglePlay, "https://brambleport.link.invalid/android")]
    [InlineData(PlatformNames.Desktop, AppStore.GooglePlay, "https://www.brambleport.invalid")]
    public void ShareLinkIsWorkedOutAtTheEndOfTheFrame(string platform, AppStore store, string expected)
    {
        Application.platform = platform;
        StoreAssistant.CurrentStore = store;
        var services = AddServices();
        int called = 0;
        services.StartCoroutine(services.OnSharing(false, () => called++));
        // A coroutine runs up to its first wait inside StartCoroutine. Zero here shows that the
        // callback lies behind that wait, and the one step below reaches it. Counting calls,
        // rather than setting a flag, would also reveal a second call.
        Assert.Equal(0, called);
        World.Step();
        Assert.Equal(1, called);
        Assert.Equal(expected, services.lastShareLink);
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, "https://www.brambleport.invalid/policy/privacy_kr.html", "https://www.brambleport.invalid/policy/terms_kr.html")]
    [InlineData(SystemLanguage.English, "https://www.brambleport.invalid/policy/privacy.html", "https://www.brambleport.invalid/policy/terms.html")]
    public void PrivacyAndTermsPagesFollowTheLanguage(SystemLanguage language, string privacy, string terms)
    {
        Application.systemLanguage = language;
        var services = AddServices();
        services.OpenPrivacyURL();
        services.OpenTermsURL();
        Assert.Equal(new[] { privacy, terms }, Application.OpenedUrls);
    }

    [Fact]
    public void OnlyTheFirstRateItAfterStartShowsTheReviewSheetButEveryOneMovesTheReminder()
    {
        var profile = FoundationScene.AddProfile();
        var flow = World.Make<FlowController>("Flow");
        // The popup opens over the Decoration screen, so finding Decoration active again after
        // RateIt shows that the popup was closed.
        flow.graph = new FlowGraph().AddScreen("Decoration").AddPopup("RatePopup");
        flow.SetActiveNodeByName("Decoration");
        var services = AddServices();
        // The review is requested in the background at start-up. Calling RateIt before it is
        // prepared would show no sheet, as in the failed-request test.
        World.RunUntil(() => services.HasPreparedReview, 2f);

        flow.SetActiveNodeByName("RatePopup");
        services.RateIt();
        World.Steps(10);
        Assert.Equal(1, ServiceSdks.ReviewStandIn.sheetsShown);
        Assert.Equal(GameClock.Now.AddDays(7), profile.local_profile.rateit_time);
        Assert.Equal("Decoration", flow.activeNode?.name);

        // The count stays at 1 although RateIt runs again: the prepared review was used up by the
        // first call.
        services.RateIt();
        World.Steps(10);
        Assert.Equal(1, ServiceSdks.ReviewStandIn.sheetsShown);
        // Each answer replaces the reminder instead of extending it, so the time moves nearer
        // here: 7 days after RateIt, 2 after RateLater, 1 after RateNoThanks.
        services.RateLater();
        Assert.Equal(GameClock.Now.AddDays(2), profile.local_profile.rateit_time);
        services.RateNoThanks();
        Assert.Equal(GameClock.Now.AddDays(1), profile.local_profile.rateit_time);
    }

    [Fact]
    public void AFailedReviewRequestShowsNoSheetButStillMovesTheReminder()
    {
        // Planned before AddServices, because the request goes out as the component starts.
        ServiceSdks.ReviewStandIn.request.Set(StandInReply.Fail);
        var profile = FoundationScene.AddProfile();
        var services = AddServices();
        World.Steps(10);
        Assert.False(services.HasPreparedReview);
        services.RateIt();
        World.Steps(10);
        Assert.Equal(0, ServiceSdks.ReviewStandIn.sheetsShown);
        Assert.Equal(GameClock.Now.AddDays(7), profile.local_profile.rateit_time);
    }

    [Fact]
    public void SupportDeskIsInstalledForThePlatformAndItsFaqCarriesTheMetadata()
    {
        // Platform and store come first, since the desk is installed during the frame inside
        // AddServices and takes its platform id from there.
        Application.platform = PlatformNames.Android;
        StoreAssistant.CurrentStore = AppStore.AmazonAppStore;
        var desk = ServiceSdks.SupportDeskStandIn;
        var services = AddServices();
        Assert.Equal((SdkSettings.SupportPlatformIdAndroid, SdkSettings.SupportDomain), (desk.platformId, desk.domain));
        services.HelpShiftSupport();
        var config = Assert.Single(desk.faqShown);
        var metadata = Assert.IsType<Dictionary<string, string>>(config["customMetadata"]);
        // The store appears under a short name, not the enum's. With nobody signed in, the two ids
        // fall back differently: "Unknown" for PseudoID and an empty text for UID.
        Assert.Equal("Amazon", metadata["Store"]);
        Assert.Equal("Unknown", metadata["PseudoID"]);
        Assert.Equal("", metadata["UID"]);
    }

    /// <summary>
    /// A signed-in player gets the view with no request. Otherwise one request is made, and the
    /// view follows if it succeeds; a failure ends with 1 request and 0 views.
    /// </summary>
    [Theory]
    [InlineData(true, StandInReply.Succeed, 0, 1)]
    [InlineData(false, StandInReply.Succeed, 1, 1)]
    [InlineData(false, StandInReply.Fail, 1, 0)]
    public void AchievementsSignInFirstWhenNeeded(bool signedIn, StandInReply signIn, int requests, int views)
    {
        var ach = ServiceSdks.AchievementsStandIn;
        ach.IsAuthenticated = signedIn;
        ach.signIn.Set(signIn);
        AddServices().ShowAchivements();
        // The sign-in answers some frames later, so the counts are read after a short run.
        World.Steps(10);
        Assert.Equal((requests, views), (ach.signInRequests, ach.viewsShown));
    }

    [Fact]
    public void CatalogueLooksUpItemsAndListsTheirTextKeys()
    {
        var store = World.Make<StoreAssistant>("Store");
        store.items.Add(new StoreAssistant.ItemInfo("a", "Item A"));
        store.items.Add(new StoreAssistant.ItemInfo("b", "Item B"));
        Assert.Same(store, StoreAssistant.main);
        Assert.Equal("Item B", store.GetItemByID("b")?.name);
        Assert.Null(store.GetItemByID("c"));
        // Two keys come from each item, a description and a name, so two items give four; the
        // comparison checks their order too.
        Assert.Equal(new[] { "item_a_description", "item_a_name", "item_b_description", "item_b_name" }, store.RequriedLocalizationKeys());
        // An item with no limit set, an empty id and a null id give the same -1, so a caller gets
        // a number rather than an exception.
        Assert.Equal(-1, store.GetEventCountLimitlife("a"));
        Assert.Equal(-1, store.GetEventCountLimitlife(""));
        Assert.Equal(-1, store.GetEventCountLimitlife(null));
    }
}

/// <summary>
/// Registers the game scene's services together, instead of adding one by hand, and finds them
/// through their static main fields.
/// </summary>
public sealed class OnlineServicesSceneTests : IDisposable
{
    public OnlineServicesSceneTests() => ServiceWorld.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void GameSceneServicesRegisterThemselvesAndApplyTheStoredBatterySwitch()
    {
        // Stored before the services are registered, because FrameAssistant picks the switch up
        // while starting.
        PlayerPrefs.SetString(FrameAssistant.keyBattery, "True");
        OnlineServicesScene.RegisterGameServices();
        World.Step();
        Assert.NotNull(ServiceAssistant.main);
        Assert.NotNull(StoreAssistant.main);
        Assert.NotNull(RemoteConfigAssistant.main);
        Assert.NotNull(CrossAdsAssistant.main);
        Assert.True(FrameAssistant.main!.IsPowerSaving);
        // Power saving halves the frame rate by integer division; a base of 60 would give 30.
        Assert.Equal(OnlineServicesScene.BaseFPS / 2, Application.targetFrameRate);
        Assert.Equal(1, ServiceSdks.SupportDeskStandIn.installs);
    }
}
