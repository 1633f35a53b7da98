namespace Brambleport.Tests.Services;

public sealed class StartupTests : IDisposable
{
    readonly SplashWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>A social SDK that is up from the start (a second run of the sequence), logged in without a token.</summary>
    sealed class ReadySocial : ISocialSdk
    {
        /// <summary>
        /// Up and logged in without a token, this SDK gives the sign-in step nothing to wait for.
        /// The methods below do not call their callbacks, so a start-up that waited for one would
        /// hang here.
        /// </summary>
        public bool IsInitialized => true;
        public bool IsLoggedIn => true;
        public string? AccessToken => null;
        public void Init(Action onInitComplete, Action<bool> onHideUnity) { }
        public void ActivateApp() { }
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback) { }
        public void LogOut() { }
    }

    [Fact]
    public void Every_step_whose_condition_holds_passes_in_the_same_frame()
    {
        // Put in place before the splash starts, together with the stored login type that makes
        // the sign-in take the social path.
        SocialSdk.Current = new ReadySocial();
        VelbrookPrefs.SetString(AuthAssistantS.KEY_PLAYERPREFS_AUTHTYPE, "FACEBOOK");
        var splash = w.StartSplash();
        var tracking = TrackingAssistantS.Instance!;
        // Stops in the frame where the version check ends, so that tracking is the one condition
        // still open and the rest can be seen to pass together.
        World.RunUntil(() => VersionAssistant.main!.IsVersionCheckDone, 1f);
        Assert.False(tracking.IsInitialized); // tracking comes last here
        Assert.Equal(SplashScreenAssistant.Step.Tracking, splash.step);

        while (!tracking.IsInitialized) World.Step();

        // tracking, version check, sign-in and backend were all ready in that frame: the social login answers
        // false at once (no token), so the reconciliation ends and the game scene starts loading in that frame
        var names = ServiceWorld.AnalyticsNames();
        // No frame runs between the end of the loop and these asserts. If each step cost a frame
        // of its own, the step would still be short of LoadingGame here.
        Assert.Contains(names, n => n.Contains("APPLICATION_START", StringComparison.Ordinal));
        Assert.Contains(names, n => n.Contains("LOAD_GAMESCENE", StringComparison.Ordinal));
        Assert.Equal(SplashScreenAssistant.Step.LoadingGame, splash.step);
        Assert.True(SplashScreenAssistant.CheckPlayFabData);
        // An empty list shows that the reconciliation ended without a backend call, not even a
        // device login.
        Assert.Empty(w.backend.requests);
        SplashWorld.RunToGame();
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void Services_come_up_in_order_and_a_silent_sign_in_holds_the_splash()
    {
        // The social SDK never finishes its Init, so sign-in stays open and the splash is still
        // standing after 3 seconds, when the services made so far can be listed.
        w.social.init.Set(StandInReply.Never);
        var splash = w.StartSplash();
        World.RunFor(3f);

        Assert.Equal(SplashScreenAssistant.Step.SignIn, splash.step);
        Assert.False(SplashWorld.InGame);
        // The order of AllObjects is read as the order of creation, so this check depends on the
        // engine listing objects that way.
        var order = Engine.AllObjects().Where(o => o.name.StartsWith("(singleton) ", StringComparison.Ordinal))
            .Select(o => o.name).ToArray();
        // each object is named after its service type alone, without the namespace
        Assert.Equal(new[] { "(singleton) AdsAssistantS", "(singleton) PlayFabAssistantS", "(singleton) TrackingAssistantS",
            "(singleton) ServerAssistantS", "(singleton) AuthAssistantS" }, order);
    }

    [Fact]
    public void A_failed_login_goes_on_offline_with_the_device_copy()
    {
        SplashWorld.SaveDeviceProfile(level: 7, gold: 300, star: 4);
        w.backend.login.Set(StandInReply.Fail);
        w.StartSplash();
        SplashWorld.RunToGame();

        // The failed login is the last request: no GetUserData follows it, and the level 7 saved
        // above is still what the prefs hold.
        Assert.Equal(new[] { "Login:device" }, w.backend.requests);
        Assert.Equal(7, VelbrookPrefs.GetInt(ProfileAssistant.keyCurrentLevel, 0));
        Assert.False(PlayFabAssistantS.Instance!.IsLogined);
        // HasKey is asked instead of reading the number, because a stored 0 and a missing key
        // would read the same with a default of 0.
        Assert.False(VelbrookPrefs.HasKey(PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY));
    }

    [Fact]
    public void First_start_without_decoration_data_uploads_nothing()
    {
        w.StartSplash();
        SplashWorld.RunToGame();

        // No device profile is saved first, unlike in the upload test below, so the requests end
        // after the fetch and the data version stays 0.
        Assert.Equal(new[] { "Login:device", "GetUserData" }, w.backend.requests);
        Assert.Equal(0, PlayFabAssistantS.Instance!.UserDataVersion);
    }

    [Theory]
    [InlineData(StandInReply.Succeed, 1)]
    [InlineData(StandInReply.Fail, 0)] // a failed upload still ends the start-up
    [InlineData(StandInReply.Never, 0)] // so does one that never answers
    public void Without_a_conflict_the_device_copy_is_uploaded(StandInReply upload, int storedVersion)
    {
        SplashWorld.SaveDeviceProfile(level: 12, gold: 450, star: 9);
        w.backend.updateData.Set(upload);
        w.StartSplash();
        // In the Never case the game is reached only once the start-up stops waiting, so the run
        // is allowed the answer limit plus 5 seconds.
        SplashWorld.RunToGame(SplashScreenAssistant.backendAnswerLimit + 5f);

        Assert.Equal(1, w.Requests("UpdateUserData"));
        // The default 0 also covers a missing key, so the Fail and Never rows show that no version
        // 1 was stored, not that a 0 was written.
        Assert.Equal(storedVersion, VelbrookPrefs.GetInt(PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY, 0));
        if (storedVersion == 1)
            Assert.Equal("12", PlayFabAssistantS.Instance!.GetUserDataDic(true)[ProfileAssistant.keyCurrentLevel]);
    }

    [Fact]
    public void A_fetch_answering_after_the_start_up_gave_up_changes_nothing()
    {
        // another device's copy waits in the cloud
        SplashWorld.SaveDeviceProfile(level: 20, gold: 900, star: 19);
        // This first run belongs to the other device, whose profile is at level 20.
        w.StartSplash();
        SplashWorld.RunToGame();
        // Read before Open switches to the second data folder, then written there, so that the
        // second run signs in to the first account.
        string deviceId = w.backend.Device.DeviceId;
        w.Open("deviceB");
        SplashWorld.SaveDeviceProfile(level: 3, gold: 50, star: 2);
        Storage.WriteText("backend_device_id", deviceId); // the same account from another data folder

        // The delay is counted in frames at 60 a second, so a limit of 10 seconds would give 720.
        // The answer is due 2 seconds after the limit, the game must be reached within 1 second
        // after it, and the 3 seconds run afterwards take in the late answer.
        int late = (int)((SplashScreenAssistant.backendAnswerLimit + 2f) * 60f);
        w.backend.getData.Set(StandInReply.Succeed, late);
        var splash = w.StartSplash();
        SplashWorld.RunToGame(SplashScreenAssistant.backendAnswerLimit + 1f);
        World.RunFor(3f); // the answer arrives now

        var fab = PlayFabAssistantS.Instance!;
        // Had the late copy been taken, level 20 would stand against the local level 3. No choice
        // is asked for, the fetched data stays empty, and nothing is uploaded over the cloud copy.
        Assert.False(fab.NeedSelectUserData);
        Assert.Empty(fab.GetUserDataDic(true));
        Assert.Equal(0, fab.UserDataVersion);
        Assert.Equal(3, SplashWorld.Level);
        Assert.Equal(0, w.Requests("UpdateUserData"));
    }

    [Fact]
    public void Update_popup_holds_the_start_up_until_it_is_hidden()
    {
        var splash = w.StartSplash();
        World.Step();
        splash.ShowUpdatePopup();
        World.RunFor(1f);
        Assert.Equal(SplashScreenAssistant.Step.UpdatePopup, splash.step);
        Assert.True(splash.uiViewDownload!.IsVisible);

        splash.GotoUpdate(); // no store page on this platform: nothing opens
        Assert.Empty(Application.OpenedUrls);
        // The platform name is static, so the finally block below puts Desktop back even when an
        // assert fails.
        Application.platform = "Android";
        try
        {
            var link = ServiceAssistant.GetAppLink();
            // Checked first, so that the comparison with the opened address cannot pass on an
            // empty link.
            Assert.NotEqual("", link);
            splash.GotoUpdate();
            World.RunFor(0.5f);
            Assert.Equal(new[] { link }, Application.OpenedUrls.ToArray());
        }
        finally { Application.platform = "Desktop"; }
        // Going to the store does not release the start-up; the step moves on only after
        // HideUpdatePopup.
        Assert.Equal(SplashScreenAssistant.Step.UpdatePopup, splash.step);

        splash.HideUpdatePopup();
        SplashWorld.RunToGame();
    }

    [Fact]
    public void Loading_dots_start_once_the_label_has_text_and_cycle_two_three_four_one()
    {
        var splash = w.StartSplash();
        w.social.init.Set(StandInReply.Never); // stay on the splash
        splash.txtLoading!.text = "";
        World.Steps(5);
        // An empty label is not taken as the base text, so strLoading is still null after 5
        // frames.
        Assert.Null(splash.strLoading);

        splash.txtLoading.text = "Wait";
        World.Step();
        Assert.Equal("Wait", splash.strLoading);
        var seen = new List<string> { splash.txtLoading.text };
        // Each 0.3 seconds moves the dots on by one state. Four waits after the first reading give
        // 2, 3, 4, 1 and 2 dots, always around the plain "Wait" kept in strLoading, so dots do not
        // pile up on dotted text.
        for (int i = 0; i < 4; i++) { World.RunFor(0.3f); seen.Add(splash.txtLoading.text); }
        Assert.Equal(new[] { ".. Wait ..", "... Wait ...", ".... Wait ....", ". Wait .", ".. Wait .." }, seen);
    }
}
