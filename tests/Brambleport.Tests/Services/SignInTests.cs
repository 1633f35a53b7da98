namespace Brambleport.Tests.Services;

public sealed class SignInTests : IDisposable
{
    readonly SplashWorld w = new();
    /// <summary>
    /// Filled by Restore, so a test that uses it has to call Restore first.
    /// </summary>
    AppleAuthStandIn apple = null!;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A null kind or user leaves its key unwritten, which stands for a device that has stored
    /// none.
    /// </summary>
    AuthAssistantS Restore(string? authType, string? appleUser = null, bool appleSupported = false, Action<AppleAuthStandIn>? plan = null)
    {
        if (authType != null) VelbrookPrefs.SetString(AuthAssistantS.KEY_PLAYERPREFS_AUTHTYPE, authType);
        if (appleUser != null) VelbrookPrefs.SetString(AuthAssistantS.KEY_PLAYERPREFS_APPLEUSERID, appleUser);
        AppleSignIn.IsSupported = appleSupported;
        apple = new AppleAuthStandIn("apple.user");
        // The plan is applied and the factory installed before Initialize, because the restore may
        // ask Apple straight away.
        plan?.Invoke(apple);
        AppleSignIn.Factory = () => apple;
        var auth = AuthAssistantS.Instance!;
        auth.Initialize();
        World.RunUntil(() => auth.IsInitialized, 3f);
        return auth;
    }

    /// <summary>
    /// The fallback text lets a missing key be told from a stored kind.
    /// </summary>
    static string Stored => VelbrookPrefs.GetString(AuthAssistantS.KEY_PLAYERPREFS_AUTHTYPE, "<absent>");

    /// <summary>
    /// .NET enum parsing accepts integer text, so "7" could turn into a value that matches no
    /// member; it has to end as DEVICEID, like an unknown name.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("7")]
    [InlineData("NOPE")]
    [InlineData("DEVICEID")]
    public void Device_id_when_the_stored_kind_is_absent_or_unknown(string? stored)
    {
        var auth = Restore(stored);
        Assert.Equal(AUTHTYPE.DEVICEID, auth.GetCurrentAuthType());
    }

    [Fact]
    public void Device_id_restore_is_ready_once_the_social_sdk_is_up()
    {
        // The social SDK answers after 4 frames, so after 3 steps the restore must still be
        // waiting. Restore is not used here because it would run past that moment.
        w.social.init.Set(StandInReply.Succeed, 4);
        var auth = AuthAssistantS.Instance!;
        auth.Initialize();
        World.Steps(3);
        Assert.False(auth.IsInitialized);
        World.RunUntil(() => auth.IsInitialized, 1f);
        Assert.Equal(1, w.social.activations);
    }

    /// <summary>
    /// The stored kind is matched whatever its case. GetCurrentAuthType and IsLoggedInApple are
    /// separate: a failed quick login leaves the kind at APPLE but gives no token for this run.
    /// </summary>
    [Theory]
    [InlineData(StandInReply.Succeed, true)]
    [InlineData(StandInReply.Fail, false)] // no fresh credential: the kind stays, this run plays offline
    public void Lower_case_apple_with_an_authorized_user_keeps_apple_and_asks_for_a_fresh_token(StandInReply quick, bool token)
    {
        var auth = Restore("apple", "apple.user", appleSupported: true, a => a.quickLogin.Set(quick));
        Assert.Equal(AUTHTYPE.APPLE, auth.GetCurrentAuthType());
        Assert.Equal(token, auth.IsLoggedInApple);
        Assert.Equal("apple.user", VelbrookPrefs.GetString(AuthAssistantS.KEY_PLAYERPREFS_APPLEUSERID, ""));
    }

    /// <summary>
    /// Both the kind and the user id must change in the store; a user id left behind would still
    /// name the withdrawn account.
    /// </summary>
    [Theory]
    [InlineData(CredentialState.Revoked)]
    [InlineData(CredentialState.NotFound)]
    [InlineData(CredentialState.Transferred)]
    public void A_withdrawn_apple_credential_falls_back_to_the_device(CredentialState state)
    {
        var auth = Restore("APPLE", "apple.user", appleSupported: true, a => a.state = state);
        Assert.Equal(AUTHTYPE.DEVICEID, auth.GetCurrentAuthType());
        Assert.Equal("DEVICEID", Stored);
        Assert.False(VelbrookPrefs.HasKey(AuthAssistantS.KEY_PLAYERPREFS_APPLEUSERID));
    }

    /// <summary>
    /// With no stored user, the quick login decides the kind: a failure drops it to DEVICEID,
    /// whereas a player with an authorized user keeps APPLE.
    /// </summary>
    [Theory]
    [InlineData(StandInReply.Fail, "DEVICEID")]
    [InlineData(StandInReply.Succeed, "APPLE")]
    public void Apple_without_a_stored_user_tries_the_quick_login(StandInReply quick, string kind)
    {
        var auth = Restore("APPLE", appleSupported: true, plan: a => a.quickLogin.Set(quick));
        Assert.Equal(kind, Stored);
        Assert.Equal(quick == StandInReply.Succeed, VelbrookPrefs.HasKey(AuthAssistantS.KEY_PLAYERPREFS_APPLEUSERID));
        // the quick login's token lets the backend's Apple login work in this run too
        Assert.Equal(quick == StandInReply.Succeed, auth.IsLoggedInApple);
    }

    /// <summary>
    /// The kind is stored but no session file exists, so the restore has to ask for a login; a
    /// refusal falls back to the device.
    /// </summary>
    [Theory]
    [InlineData(StandInReply.Succeed, AUTHTYPE.FACEBOOK)]
    [InlineData(StandInReply.Fail, AUTHTYPE.DEVICEID)]
    public void A_stored_social_kind_without_a_login_asks_for_one(StandInReply answer, AUTHTYPE kind)
    {
        w.social.loginPlan.Set(answer);
        var auth = Restore("FACEBOOK");
        Assert.Equal(kind, auth.GetCurrentAuthType());
        Assert.Equal(new[] { "public_profile" }, w.social.askedPermissions);
    }

    [Fact]
    public void Social_logout_before_the_sdk_is_up_changes_nothing()
    {
        w.SignedInSocially();
        w.social.init.Set(StandInReply.Never);
        var auth = AuthAssistantS.Instance!;
        auth.SaveCurrentAuthType(AUTHTYPE.FACEBOOK);
        auth.LogoutWithFacebook();
        Assert.Equal("FACEBOOK", Stored);
        // The session file must survive along with the kind, or the store would promise a login
        // that the SDK no longer remembers.
        Assert.True(Storage.Exists(SocialSdkStandIn.SessionFile));
    }

    [Fact]
    public void Interactive_apple_sign_in_asks_no_scopes_and_keeps_the_identity_token()
    {
        var auth = Restore(null, appleSupported: true);
        bool done = false;
        auth.LoginWithApple(() => done = true);
        World.RunUntil(() => done, 2f);

        Assert.Equal(LoginOptions.None, apple.lastOptions);
        Assert.Equal("APPLE", Stored);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(AppleAuthStandIn.TokenOf("apple.user")), auth.IdentityTokenApple);

        // Logging out undoes the sign-in in three places: the token in memory, the stored kind and
        // the stored user id.
        auth.LogoutWithApple();
        Assert.False(auth.IsLoggedInApple);
        Assert.Equal("DEVICEID", Stored);
        Assert.False(VelbrookPrefs.HasKey(AuthAssistantS.KEY_PLAYERPREFS_APPLEUSERID));
    }

    [Fact]
    public void Apple_sign_in_where_the_platform_has_none_answers_as_a_failure()
    {
        var auth = Restore(null, appleSupported: false);
        bool done = false;
        auth.LoginWithApple(() => done = true);
        // No frame is stepped, so the callback must have run inside LoginWithApple. It carries no
        // result, and the failure shows in the stored kind.
        Assert.True(done);
        Assert.Equal("DEVICEID", Stored);
    }

    [Fact]
    public void A_revoked_credential_while_running_forgets_the_apple_user()
    {
        var auth = Restore("APPLE", "apple.user", appleSupported: true);
        // The notice takes effect within two frames and removes the user id. The kind stays in
        // memory, so a later restore finds Apple without a user and goes by the quick login.
        apple.Revoke();
        World.Steps(2);
        Assert.False(VelbrookPrefs.HasKey(AuthAssistantS.KEY_PLAYERPREFS_APPLEUSERID));
        Assert.Equal(AUTHTYPE.APPLE, auth.GetCurrentAuthType()); // until the next restore
    }

    [Fact]
    public void Backend_logins_without_their_sign_in_answer_false_at_once()
    {
        var fab = PlayFabAssistantS.Instance!;
        fab.Initialize();
        Restore(null);
        // Null marks an answer that has not come. No frame is stepped after the two logins, so
        // false must arrive during the calls, and the empty request list shows that the backend
        // was not contacted.
        bool? social = null, appleLogin = null;
        fab.LoginWith(AUTHTYPE.FACEBOOK, ok => social = ok);
        fab.LoginWith(AUTHTYPE.APPLE, ok => appleLogin = ok);
        Assert.False(social);
        Assert.False(appleLogin);
        Assert.Empty(w.backend.requests);
    }

    [Theory]
    [InlineData(AUTHTYPE.APPLE)]
    [InlineData(AUTHTYPE.FACEBOOK)]
    public void A_stored_platform_sign_in_reaches_the_backend_on_every_later_start(AUTHTYPE kind)
    {
        // Opening resets the world, so Apple support and its factory are set again after it. The
        // same device name keeps the stored sign-in from one start to the next.
        void Open()
        {
            w.Open("deviceA");
            AppleSignIn.IsSupported = true;
            AppleSignIn.Factory = () => new AppleAuthStandIn("apple.user");
        }
        Open();
        SplashWorld.SaveDeviceProfile(level: 6, gold: 200, star: 5);
        w.StartSplash();
        SplashWorld.RunToGame();

        // the player signs in from the settings; the start-up runs again with that account
        var settings = new GameObject("Settings").AddComponent<SettingsView>();
        if (kind == AUTHTYPE.APPLE) settings.LoginWithApple();
        else settings.LoginWithFacebook();
        // The old game scene is still active just after the tap, so RunToGame alone would return
        // at once; waiting for the splash scene first makes it wait for the new start.
        World.RunUntil(() => SceneManager.activeSceneName == SplashScene.Name, 5f);
        SplashWorld.RunToGame();
        var fab = PlayFabAssistantS.Instance!;
        Assert.True(fab.IsLogined);
        string account = fab.PlayFabId;
        string login = kind == AUTHTYPE.APPLE ? "Login:apple" : "Login:facebook";

        // The second pass shows that a restored start leaves the stored sign-in fit for the next
        // one.
        for (int start = 0; start < 2; start++)
        {
            Open();
            w.StartSplash();
            SplashWorld.RunToGame();
            Assert.Equal(kind, AuthAssistantS.Instance!.GetCurrentAuthType());
            // Open made a new backend, so the list covers this start alone. Comparing it whole
            // also rules out an extra device login before or after the platform's.
            Assert.Equal(new[] { login, "GetUserData", "UpdateUserData" }, w.backend.requests);
            Assert.True(PlayFabAssistantS.Instance!.IsLogined); // online, on the same account
            Assert.Equal(account, PlayFabAssistantS.Instance.PlayFabId);
        }
    }
}
