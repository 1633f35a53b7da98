/*
 * Exercises the ranking board, the settings and data-sync views and the fortune wheel through
 * scripted worlds, mostly on the full game scene. A test stores a profile, starts the world,
 * clicks named buttons and runs frames until a flow node or condition is reached, then reads the
 * views, the profile and the stored preferences. The ranking tests share a leaderboard through a
 * folder that several backend clients open. The wheel tests fix the draw through piece weights, so
 * the payout is known beforehand. Worlds and services are global, so each test class resets the
 * world when disposed.
 */
using Brambleport.Tests.Services;
using FortuneWheel;

namespace Brambleport.Tests.Meta;

/// <summary>The ranking board and player name on the game scene, with a leaderboard in a backend folder.</summary>
public sealed class RankingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and no
    /// leaderboard entry carries over to another.
    /// </summary>
    readonly string cloud = Path.Combine(Path.GetTempPath(), "bp-rank-" + Guid.NewGuid().ToString("N"));
    ShellWorld w = null!;

    public void Dispose()
    {
        World.Reset();
        // A case that never wrote to the backend may have no folder; the exception for a missing
        // directory is an IOException, so it is swallowed here too.
        try { Directory.Delete(cloud, true); } catch (IOException) { }
    }

    /// <summary>Another player of the same backend with a name and a star total.</summary>
    void Seed(string user, string? name, int stars)
    {
        // A separate client on the same folder and the same "T1", so what it writes is what the
        // player's own client reads. Its requests stay out of the request list of Backend.Client.
        var other = new FolderBackend(cloud, "T1");
        other.LoginWithFacebook(SocialSdkStandIn.TokenOf(user), true, new ProfileOptions(), _ =>
        {
            // With a null name the entry gets stars but no display name, which is how the board's
            // fallback name is reached.
            if (name != null) other.UpdateDisplayName(name, _ => { }, _ => { });
            other.UpdateStatistic(PlayFabAssistantS.LEADERBOARD_TOTAL_RANK, stars, () => { }, _ => { });
        }, _ => { });
        // Login, name and statistic are answered through callbacks; these frames give them time to
        // finish before the caller goes on.
        World.Steps(20);
    }

    /// <summary>
    /// Starts the game scene at level 7 with the given stars, on the shared backend folder. A null
    /// name leaves the player unnamed, which the tests of the name popup need.
    /// </summary>
    void Start(int stars, string? myName)
    {
        w = ShellWorld.Start(() =>
        {
            Backend.Client = new FolderBackend(cloud, "T1");
            VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, 7);
            VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, stars);
        });
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Run(1f);
        if (myName != null)
        {
            var backend = PlayFabAssistantS.Instance!;
            bool done = false;
            // The rename is sent from inside the login's callback because it needs a signed-in
            // player; done is set by the rename's callback, so the wait below covers both calls.
            backend.LoginWith(AUTHTYPE.DEVICEID, _ => backend.UpdateUserName(myName, _ => done = true));
            World.RunUntil(() => done, 5f);
        }
    }

    RankingBoard Board => w.parts.views["Popup/Ranking"].GetComponent<RankingBoard>()!;
    Transform Rows => Board.globalScroll!.content!.transform;
    static string Text(Transform row, string path) => row.Find(path)!.GetComponent<Label>()!.text;

    [Fact]
    public void The_board_lists_the_leaderboard_with_medals_and_the_players_own_row()
    {
        // With 12 stars the player comes fourth, behind the seeded 40, 30 and 20.
        Start(stars: 12, myName: "Captain");
        Seed("ann", "Ann", 40);
        Seed("bob", "Bob", 30);
        Seed("cyd", null, 20);

        w.Click("Decoration.Ranking");
        w.Click("Decoration.Ranking"); // a second tap while the scores go up sends nothing more
        w.RunUntilNode(UIAssistant.SIGNAL_NAME_RANKING);
        // Waits for the rows and for the loading view to go, so the checks below do not read a
        // half-finished refresh.
        World.RunUntil(() => Rows.childCount == 4 && w.UI.loadingViewCount == 0, 5f);
        Assert.Equal(1, ((FolderBackend)Backend.Client).requests.Count(r => r == "UpdateStatistic:" + PlayFabAssistantS.LEADERBOARD_TOTAL_RANK));

        // Child order is rank order. Index 2 is skipped here because that player has no display
        // name and is checked on the next line.
        Assert.Equal(new[] { "Ann", "Bob", "Captain" }, new[] { Text(Rows.GetChild(0), "Name"), Text(Rows.GetChild(1), "Name"), Text(Rows.GetChild(3), "Name") });
        Assert.StartsWith("PLAYER_", Text(Rows.GetChild(2), "Name")); // no display name: the id's last four
        var first = Rows.GetChild(0).GetComponent<RankingBoardInfo>()!;
        Assert.Equal("Medal0", first.rankImage!.sprite);
        Assert.False(first.rankText!.gameObject.activeSelf);
        var fourth = Rows.GetChild(3).GetComponent<RankingBoardInfo>()!;
        // The fourth place is the first without a medal: it shows the common badge with the number
        // on it, where the first place shows Medal0 and hides the number.
        Assert.Equal("RankBadge", fourth.rankImage!.sprite);
        Assert.Equal("4", fourth.rankText!.text);
        Assert.True(fourth.rankText.gameObject.activeSelf);
        Assert.Equal(fourth.myUserNameColor, fourth.userName!.color);
        Assert.Equal("12", Text(Rows.GetChild(3), "Stars"));
        Assert.Equal("7", Text(Rows.GetChild(3), "Level")); // the level board statistic went up with the stars

        var mine = Board.myGlobalRankView!;
        Assert.Equal("Captain", mine.userName!.text);
        Assert.Equal("4", mine.rankText!.text);

        // a shorter list reuses the first rows and drops the rest
        Board.globalRankList = Board.globalRankList.GetRange(0, 2);
        Board.RebuildRows();
        Assert.Equal(2, Rows.childCount);
    }

    [Fact]
    public void A_player_outside_the_first_hundred_gets_the_own_row_from_the_own_entry_query()
    {
        // One star is below all the seeded totals, which run from 10 to 109, so the player ranks
        // 101st and falls outside the hundred rows.
        Start(stars: 1, myName: "Tail");
        for (int i = 0; i < 100; i++)
        {
            var other = new FolderBackend(cloud, "T1");
            // Declared inside the loop body, so each callback sends its own total even if it runs
            // after i has moved on.
            int stars = 10 + i;
            other.LoginWithFacebook(SocialSdkStandIn.TokenOf("p" + i), true, new ProfileOptions(), _ =>
                other.UpdateStatistic(PlayFabAssistantS.LEADERBOARD_TOTAL_RANK, stars, () => { }, _ => { }), _ => { });
        }
        World.Steps(20);

        w.Click("Decoration.Ranking");
        w.RunUntilNode(UIAssistant.SIGNAL_NAME_RANKING);
        World.RunUntil(() => Rows.childCount == 100 && w.UI.loadingViewCount == 0, 5f);
        // None of the hundred rows holds this player, so name, rank and stars in the own row must
        // come from the separate entry.
        Assert.Equal("Tail", Board.myGlobalRankInfo!.DisplayName);
        Assert.Equal("101", Board.myGlobalRankView!.rankText!.text);
        Assert.Equal("1", Board.myGlobalRankView.starText!.text);
        // only the rows inside the list's window are drawn, until scrolled to
        Assert.True(Rows.GetChild(0).gameObject.activeSelf);
        Assert.False(Rows.GetChild(50).gameObject.activeSelf);
        Board.globalScroll!.verticalNormalizedPosition = 0.5f;
        Assert.False(Rows.GetChild(0).gameObject.activeSelf);
        Assert.True(Rows.GetChild(50).gameObject.activeSelf);
    }

    [Fact]
    public void Offline_the_board_keeps_its_rows_and_says_so()
    {
        Start(stars: 5, myName: "Solo");
        w.Click("Decoration.Ranking");
        w.RunUntilNode(UIAssistant.SIGNAL_NAME_RANKING);
        World.RunUntil(() => Rows.childCount == 1 && w.UI.loadingViewCount == 0, 5f);

        PlayFabAssistantS.Instance!.ResetPrefs(true); // logged out
        // Called directly, so the refresh runs while logged out. It must leave the one row and the
        // own entry as they were, raise the network message and leave no loading view behind.
        Board.OnRefresh();
        Assert.Equal(1, Rows.childCount);
        Assert.Equal("Solo", Board.myGlobalRankView!.userName!.text);
        Assert.Equal(LocalizationAssistant.main[RankingBoard.TEXT_CHECK_NETWORK], w.UI.alarmView!.txtMessage!.text);
        Assert.False(Board.canRefresh); // stays off until the next showing
        Assert.Equal(0, w.UI.loadingViewCount);
    }

    [Fact]
    public void A_player_without_a_name_is_asked_for_one_first()
    {
        Start(stars: 3, myName: null);
        w.Click("Decoration.Ranking");
        w.RunUntilNode(UIAssistant.SIGNAL_NAME_INPUTMYID);
        var field = w.parts.views["Popup/InputMyID"].GetComponentInChildren<InputField>()!;
        // The same upper bound as in the name check below, where 15 letters pass and 16 do not.
        Assert.Equal(15, field.characterLimit);
    }

    /// <summary>
    /// A name passes with 3 to 15 characters, and surrounding spaces do not count: "  ab  " has six
    /// characters but only two that matter, so it is refused like "ab".
    /// </summary>
    [Theory]
    [InlineData("ab", false)]
    [InlineData("abcdefghijklmnop", false)] // 16: the field cuts it to 15, the check still sees 16 when set directly
    [InlineData("   ", false)]
    [InlineData("  ab  ", false)] // spaces around do not make a short name long enough
    [InlineData("abc", true)]
    [InlineData("abcdefghijklmno", true)]
    public void A_name_is_sent_only_when_it_passes_the_check(string name, bool accepted)
    {
        Start(stars: 3, myName: null);
        w.Click("Decoration.Ranking");
        w.RunUntilNode(UIAssistant.SIGNAL_NAME_INPUTMYID);
        var popup = w.parts.views["Popup/InputMyID"].GetComponent<InputMyID>()!;
        popup.inputField!.characterLimit = 0; // what a field without its limit would pass on
        popup.inputField.text = name;
        w.Run(0.6f);
        w.Click("InputMyID.OK");
        World.Steps(10);

        // An accepted name moves the flow on to the ranking and is kept by the backend assistant.
        // A refused one leaves the popup open, the stored name empty and the reason in the toast.
        if (accepted)
        {
            w.RunUntilNode(UIAssistant.SIGNAL_NAME_RANKING);
            Assert.Equal(name, PlayFabAssistantS.Instance!.UserName);
        }
        else
        {
            Assert.Equal(UIAssistant.SIGNAL_NAME_INPUTMYID, w.Node);
            Assert.Equal("", PlayFabAssistantS.Instance!.UserName);
            Assert.Equal(LocalizationAssistant.main[InputMyID.TEXT_INVALID_ID], w.UI.alarmView!.txtMessage!.text);
        }
    }

    /// <summary>
    /// Position counts from zero, so 0 reads "1" and 3 reads "4"; the number is set even where a
    /// medal hides it. Without a display name the last four characters of the id are used,
    /// "ABCDC3D4" giving "PLAYER_C3D4", and a shorter id such as "C3" is used whole.
    /// </summary>
    [Theory]
    [InlineData(0, null, "ABCDC3D4", "PLAYER_C3D4", "1", false)]
    [InlineData(3, "Zed", "", "Zed", "4", true)]
    [InlineData(5, null, "C3", "PLAYER_C3", "6", true)]
    public void A_row_shows_rank_and_name(int position, string? name, string profileId, string shown, string rank, bool rankShown)
    {
        World.Reset();
        { MetaMiscScene.RegisterTemplates(); }
        var go = Templates.Instantiate(RankingBoard.TEMPLATE_ROW)!;
        var row = go.GetComponent<RankingBoardInfo>()!;
        row.UpdateView(new PlayerLeaderboardEntry { Position = position, DisplayName = name, StatValue = 9, Profile = new PlayerProfileModel { PlayerId = profileId } }, false);
        Assert.Equal(shown, row.userName!.text);
        Assert.Equal(rank, row.rankText!.text);
        Assert.Equal(rankShown, row.rankText.gameObject.activeSelf);
        // Rows are reused, so a null entry has to overwrite the earlier player's name and stars
        // with dashes.
        row.UpdateView(null, true);
        Assert.Equal("-", row.userName.text);
        Assert.Equal("-", row.starText!.text);
    }
}

/// <summary>The settings popup's switches and sign-in block, and the data-sync choice.</summary>
public sealed class SettingsTests : IDisposable
{
    public void Dispose() => World.Reset();

    [Fact]
    public void The_sound_switches_flip_and_store_their_setting_each_time()
    {
        var w = ShellWorld.Start(ShellWorld.Player(level: 5));
        w.OpenSettings();
        w.Run(1f);
        var view = w.parts.views["Popup/Settings"].GetComponent<SettingsView>()!;
        var audio = AudioAssistant.main;
        Assert.True(audio.isMusicOn && view.onMusic!.activeSelf && !view.offMusic!.activeSelf);

        w.Click("Settings.Music");
        Assert.False(audio.isMusicOn);
        // The setting is stored as the text "False" or "True". The empty default makes the check
        // fail if nothing was written under the key.
        Assert.Equal("False", VelbrookPrefs.GetString(AudioAssistant.keyMusicOn, ""));
        Assert.True(view.offMusic.activeSelf && !view.onMusic.activeSelf);
        w.Click("Settings.Music");
        Assert.True(audio.isMusicOn);
        Assert.Equal("True", VelbrookPrefs.GetString(AudioAssistant.keyMusicOn, ""));

        w.Click("Settings.SFX");
        Assert.False(audio.isSfxOn);
        Assert.Equal("False", VelbrookPrefs.GetString(AudioAssistant.keySfxOn, ""));
        Assert.True(view.offSFX!.activeSelf);
        Assert.Equal("True", VelbrookPrefs.GetString(AudioAssistant.keyMusicOn, "")); // the other switch is left alone
        // A name that matches no switch must change nothing, so the effects stay off as the last
        // tap left them.
        view.OnClick("nothing");
        Assert.False(audio.isSfxOn);

        // over the decoration screen the quit button asks to quit the game
        w.Click("Settings.Quit");
        w.RunUntilNode(UIAssistant.NODE_EXIT, 3f);
    }

    /// <summary>
    /// Taps a screen point through the input instead of clicking a button by name, so the window on
    /// top decides who receives it. If the settings below took the tap, no quit would be requested.
    /// </summary>
    [Fact]
    public void The_quit_window_opens_over_the_settings_and_takes_the_taps()
    {
        var w = ShellWorld.Start(ShellWorld.Player(level: 5));
        w.OpenSettings();
        w.Run(1f);
        w.Click("Settings.Quit");
        w.RunUntilNode(UIAssistant.NODE_EXIT, 3f);
        w.Run(1f);
        // the quit window's confirm button, where the settings lie under it
        w.input.Tap(new Vector2(350, 790));
        World.Steps(3);
        Assert.True(Application.quitRequested);
    }

    /// <summary>
    /// Without cloud data the whole sign-in block is hidden, whatever the sign-in kind. With it, a
    /// device-id player is offered the Facebook login and a Facebook player the logout.
    /// </summary>
    [Theory]
    [InlineData(false, AUTHTYPE.DEVICEID, false, false)]
    [InlineData(true, AUTHTYPE.DEVICEID, true, false)]
    [InlineData(true, AUTHTYPE.FACEBOOK, false, true)]
    public void The_sign_in_block_follows_cloud_data_and_sign_in_kind(bool cloudData, AUTHTYPE kind, bool loginShown, bool logoutShown)
    {
        var w = ShellWorld.Start(ShellWorld.Player(level: 5));
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Run(1f);
        // The entry is put straight into the dictionary this call returns, and before the settings
        // open, because the view picks its buttons on showing.
        var server = PlayFabAssistantS.Instance!.GetUserDataDic(true);
        if (cloudData) server[ProfileAssistant.keyCurrentLevel] = "4";
        AuthAssistantS.Instance!.currentAuthType = kind;
        w.Click("Decoration.Settings");
        w.RunUntilNode(UIAssistant.NODE_SETTINGS);
        var view = w.parts.views["Popup/Settings"].GetComponent<SettingsView>()!;
        Assert.Equal(cloudData, view.objAuth!.activeSelf);
        Assert.Equal(loginShown, view.bntFacebookLogin!.activeSelf);
        Assert.Equal(logoutShown, view.bntFacebookLogout!.activeSelf);
        Assert.False(view.bntAppleLogin!.activeSelf); // not an iPhone
    }

    public static TheoryData<string, string> SignInsThatDoNotHappen => new()
    {
        { "social, cancelled", SettingsView.TEXT_SIGNIN_CANCELLED },
        { "social, the platform not up", SettingsView.TEXT_SIGNIN_FAILED },
        { "apple, refused", SettingsView.TEXT_SIGNIN_FAILED },
        { "apple, not on this platform", SettingsView.TEXT_SIGNIN_FAILED },
    };

    [Theory, MemberData(nameof(SignInsThatDoNotHappen))]
    public void A_sign_in_that_does_not_happen_changes_nothing_and_says_so(string row, string message)
    {
        var social = new SocialSdkStandIn("alice");
        // Fail makes the login answer with a cancel, while Never below leaves the platform's start
        // unanswered, so the login is tried on a platform that is not up.
        if (row == "social, cancelled") social.loginPlan.Set(StandInReply.Fail);
        if (row == "social, the platform not up") social.init.Set(StandInReply.Never);
        var apple = new AppleAuthStandIn("apple.user");
        apple.signIn.Set(StandInReply.Fail);
        var w = ShellWorld.Start(() =>
        {
            ShellWorld.Player(level: 5)();
            SocialSdk.Current = social;
            AppleSignIn.IsSupported = row == "apple, refused";
            AppleSignIn.Factory = () => apple;
        });
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        AuthAssistantS.Instance!.Initialize();
        w.Run(1f);
        // Cloud data makes the sign-in block appear; without it there would be no Facebook button
        // to click.
        PlayFabAssistantS.Instance!.GetUserDataDic(true)[ProfileAssistant.keyCurrentLevel] = "4";
        w.OpenSettings();
        w.Run(1f);
        var view = w.parts.views["Popup/Settings"].GetComponent<SettingsView>()!;

        // The Apple button is hidden off the iPhone, so the Apple rows call the view's method
        // directly instead of clicking.
        if (row.StartsWith("social", StringComparison.Ordinal)) w.Click("Settings.FacebookLogin");
        else view.LoginWithApple();
        w.Run(0.5f);

        var toast = Component.FindObjectsOfType<AlarmView>(true).Single();
        Assert.True(toast.gameObject.activeInHierarchy, row);
        Assert.Equal(LocalizationAssistant.main[message], toast.txtMessage!.text);
        // If the lookup gave back the raw key, both sides of the comparison above would be equal
        // and still wrong for the player; this catches that.
        Assert.DoesNotContain("TEXT_", toast.txtMessage.text);
        // no reload: the same game scene, the settings still open, the kind unchanged
        Assert.Equal(GameScene.Name, SceneManager.activeSceneName);
        Assert.Equal(UIAssistant.NODE_SETTINGS, w.Node);
        Assert.Equal(AUTHTYPE.DEVICEID, AuthAssistantS.Instance.currentAuthType);
        Assert.True(view.bntFacebookLogin!.activeSelf);
    }

    /// <summary>
    /// Covers a player with no accepted version and one already at version 1, both inside the GDPR
    /// region, and a first acceptance outside it. All three must end at version 1 with the ads
    /// consent given.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Accepting_the_terms_keeps_the_answer_and_passes_the_consent_on(int version, bool gdpr)
    {
        var w = ShellWorld.Start(ShellWorld.Player(level: 5));
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Profile.agree_terms_version = version;
        // The region has to be set before tracking starts, because inside it the analytics
        // consents already stand at denied before the player answers.
        ServiceSdks.AdsStandIn.gdprRegion = gdpr;
        var analytics = ServiceSdks.AnalyticsStandIn;
        ServiceWorld.StartTracking();
        if (gdpr) Assert.All(analytics.consent!.Values, v => Assert.Equal(ConsentStatus.Denied, v)); // the stored profile has no answer
        var terms = w.parts.views["Popup/Terms"].gameObject.GetComponent<Terms>()!;
        terms.AgreeTerms();
        Assert.Equal(1, w.Profile.agree_terms_version);
        Assert.Equal(1, VelbrookPrefs.GetInt(ProfileAssistant.keyTermsGDPR, 0)); // kept without waiting for a save
        Assert.True(ServiceSdks.AdsStandIn.hasUserConsent);
        if (!gdpr)
        {
            // the analytics consents are a question of the GDPR region only
            Assert.Null(analytics.consent);
            return;
        }
        // Assert.All passes on an empty collection, so the count makes sure there are four
        // consents to check.
        Assert.Equal(4, analytics.consent!.Count);
        Assert.All(analytics.consent.Values, v => Assert.Equal(ConsentStatus.Granted, v));
    }

    [Fact]
    public void The_data_sync_choice_keeps_the_copy_chosen_last()
    {
        using var s = new SplashWorld();
        s.SignedInSocially();
        // The first device plays ahead and passes its splash, which leaves level 20 on the account
        // as the server copy.
        SplashWorld.SaveDeviceProfile(level: 20, gold: 900, star: 19);
        s.StartSplash();
        SplashWorld.RunToGame();

        // A second device signs in to the same account with a different local save, level 3
        // against level 20, so the splash has to ask which copy to keep.
        s.Open("deviceB");
        s.SignedInSocially();
        SplashWorld.SaveDeviceProfile(level: 3, gold: 50, star: 1);
        var splash = s.StartSplash();
        World.RunUntil(() => splash.uiViewDataSync!.IsVisible, 5f);
        var view = splash.uiViewDataSync!.GetComponent<DataSyncView>()!;
        // A click on a copy only marks it and OnSelectClick commits. The server is marked first
        // and the device last, so the device's level 3 and 50 gold must win on the device and on
        // the server.
        view.OnClickData(true);
        Assert.Equal(DataSyncView.SELECT_TYPE.SERVER, view.selectedType);
        view.OnClickData(false);
        view.OnSelectClick();
        view.OnSelectClick(); // a second confirm does nothing
        SplashWorld.RunToGame();

        Assert.Equal(3, VelbrookPrefs.GetInt(ProfileAssistant.keyCurrentLevel, 0));
        Assert.Equal(50, VelbrookPrefs.GetInt(ProfileAssistant.keyUserGold, 0));
        Assert.Equal(1, s.Requests("UpdateUserData")); // device B uploads its own copy once
        Assert.Equal("3", PlayFabAssistantS.Instance!.GetUserDataDic(true)[ProfileAssistant.keyCurrentLevel]);
    }
}

/// <summary>Counts fixed steps of the world.</summary>
sealed class FixedCounter : Component
{
    /// <summary>
    /// The spin test sets this to zero once the component has had its first frame, then uses it as
    /// a count of fixed steps independent of the wheel.
    /// </summary>
    public int steps;
    protected override void FixedUpdate() => steps++;
}

/// <summary>The fortune wheel on the game scene.</summary>
public sealed class WheelTests : IDisposable
{
    public void Dispose() => World.Reset();

    /// <summary>
    /// Opens the wheel from the decoration screen with 1000 gold and makes the result certain. The
    /// free spin starts by itself, so callers only wait for it and never press a spin button for
    /// it.
    /// </summary>
    static ShellWorld OpenWheel(out GameController wheel, int onlyPiece = 3)
    {
        var w = ShellWorld.Start(ShellWorld.Player(level: 5, gold: 1000));
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Run(1f);
        w.Click("Decoration.SpinWheel");
        w.RunUntilNode(UIAssistant.NODE_SPINWHEEL);
        wheel = GameController.ins!;
        Assert.NotNull(wheel);
        // A weight of 1 on one piece and 0 on the others leaves the draw a single outcome.
        for (int i = 0; i < wheel.PiecesOfWheel.Length; i++) wheel.PiecesOfWheel[i].rewardChance = i == onlyPiece ? 1 : 0;
        return w;
    }

    [Fact]
    public void The_free_spin_turns_once_per_fixed_step_and_pays_its_piece_once()
    {
        var w = OpenWheel(out var wheel, onlyPiece: 2); // Coin_3: 100 gold
        var piece = wheel.PiecesOfWheel[2];
        Assert.Equal(GameController.RewardEnum.Coin_3, piece.rewardCategory);
        Assert.Equal("x100", piece.rewardAmountText);
        World.RunUntil(() => wheel.IsStarted, 3f);
        var counter = World.Make<FixedCounter>("Counter");
        World.Step(); // the counter starts counting from its first frame
        counter.steps = 0;
        float before = wheel.SpinTime;
        // Thirty frames of 0.05 seconds are 1.5 seconds, and a frame may hold several fixed steps.
        // SpinTime must grow by the fixed step for each of them, not once per frame.
        for (int i = 0; i < 30; i++) World.Step(0.05f);
        Assert.Equal(before + counter.steps * Time.fixedDeltaTime, wheel.SpinTime, 3);
        Assert.True(counter.steps > 30);

        // a second request while it turns changes nothing
        wheel.TurnWheel();
        wheel.OnShow();
        World.RunUntil(() => !wheel.IsBusy, 10f);
        Assert.Equal(2, wheel.RewardIndex);
        // Piece 2 stops at -180 degrees, and its 100 gold takes the 1000 to 1100, once.
        Assert.Equal(-180f, wheel.WheelAngle, 1);
        Assert.Equal(1100, w.Profile.user_gold);
        Assert.Equal("1100", w.parts.top.gold_number!.text);
        Assert.True(wheel.bntBack!.activeSelf && wheel.objRetryObj!.activeSelf);
        w.Run(3f);
        Assert.Equal(1100, w.Profile.user_gold); // no second spin from the repeated show of a running wheel
        Assert.Equal("x100", wheel.rewardTextHeader!.text); // the header followed the pointer onto the won piece
    }

    [Theory]
    [InlineData(1, "heart", 1)]  // Energy_5: one heart
    [InlineData(3, "cross", 1)]  // SafeBox_X: one cross booster
    [InlineData(6, "spoon", 1)]  // TreasureBox_Y: one spoon booster
    public void Heart_and_box_pieces_pay_once(int piece, string what, int amount)
    {
        var w = OpenWheel(out var wheel, onlyPiece: piece);
        // Hearts are not inventory items, so the count is only read for the box pieces.
        int hearts = w.Profile.user_heart, items = what == "heart" ? 0 : w.Profile.GetInventoryData(what);
        World.RunUntil(() => wheel.bntBack!.activeSelf, 12f);
        // The close button marks the end of the spin; two more seconds leave room for a second
        // payment to show itself.
        w.Run(2f);
        Assert.Equal(piece, wheel.RewardIndex);
        if (what == "heart") Assert.Equal(hearts + amount, w.Profile.user_heart);
        else Assert.Equal(items + amount, w.Profile.GetInventoryData(what));
        Assert.Equal(1000, w.Profile.user_gold);
    }

    [Fact]
    public void The_free_spin_comes_once_a_day()
    {
        var w = OpenWheel(out var wheel, onlyPiece: 0); // Coin_1: 50 gold
        World.RunUntil(() => wheel.bntBack!.activeSelf, 12f);
        Assert.Equal(1050, w.Profile.user_gold);

        w.Click("SpinWheel.Close");
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Run(1f);
        w.Click("Decoration.SpinWheel");
        w.RunUntilNode(UIAssistant.NODE_SPINWHEEL);
        // Longer than nothing happening by chance: on the same day the wheel must stay idle, with
        // close and retry offered at once and the gold still at 1050.
        w.Run(8f);
        Assert.False(wheel.IsBusy);
        Assert.True(wheel.bntBack!.activeSelf && wheel.objRetryObj!.activeSelf);
        Assert.Equal(1050, w.Profile.user_gold);

        w.Click("SpinWheel.Close");
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        // Moves the game's clock, not the frames, by a day; the free spin is then due again and is
        // worth another 50 gold, from 1050 to 1100.
        w.clock.Advance(TimeSpan.FromDays(1));
        w.Run(1f);
        w.Click("Decoration.SpinWheel");
        World.RunUntil(() => wheel.bntBack!.activeSelf && !wheel.IsBusy && w.Profile.user_gold == 1100, 12f);
    }

    [Fact]
    public void A_stop_on_piece_six_is_read_from_angle_zero()
    {
        // The stops lie 45 degrees apart: piece i stops at -(90 + 45 * i), so piece 3 is at -225
        // and piece 6 at -360, which is the same as 0. An angle between stops, such as -100, gives
        // -1.
        Assert.Equal(6, GameController.PieceAt(0));
        Assert.Equal(6, GameController.PieceAt(-360));
        Assert.Equal(3, GameController.PieceAt(-225));
        Assert.Equal(-1, GameController.PieceAt(-100));
    }

    [Fact]
    public void A_stop_on_no_piece_pays_nothing_and_still_offers_the_close_button()
    {
        var w = OpenWheel(out var wheel, onlyPiece: 2);
        // The draw still picks piece 2, but the wheel now stops at -100, where no piece lies, so
        // the reward index becomes -1 and the gold stays at 1000.
        wheel.SectorAngles[2] = -100f; // scene data that disagrees with the pieces
        World.RunUntil(() => wheel.bntBack!.activeSelf, 12f);
        Assert.True(wheel.bntBack!.activeSelf);
        Assert.False(wheel.IsBusy);
        Assert.Equal(-1, wheel.RewardIndex);
        Assert.True(wheel.objRetryObj!.activeSelf);
        Assert.Equal(1000, w.Profile.user_gold);
        w.Click("SpinWheel.Close");
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
    }

    [Fact]
    public void A_piece_the_game_cannot_pay_is_not_on_the_wheel()
    {
        // Each piece the scene defines must be payable as shipped; the rest of the test then
        // spoils two of them by hand.
        Assert.All(MetaMiscScene.Pieces, p => Assert.True(GameController.CanGrant(new GameController.PieceFeatures
        { rewardCategory = p.kind, rewardAmount = p.amount }), p.kind.ToString()));

        var w = ShellWorld.Start(ShellWorld.Player(level: 5, gold: 1000));
        w.RunUntilNode(UIAssistant.NODE_DECORATION);
        w.Run(1f);
        // the wheel is built when first shown: two of its pieces have nothing to pay
        var wheel = Component.FindObjectOfType<GameController>(true)!;
        wheel.PiecesOfWheel[3].rewardCategory = GameController.RewardEnum.None;
        wheel.PiecesOfWheel[5].rewardAmount = 0;
        // The two unpayable pieces hold 2000 of the 2001 weight. If they were only hidden but
        // still drawn, piece 0 would almost never win.
        for (int i = 0; i < 8; i++) wheel.PiecesOfWheel[i].rewardChance = i switch { 3 => 1000, 5 => 1000, 0 => 1, _ => 0 };
        w.Click("Decoration.SpinWheel");
        w.RunUntilNode(UIAssistant.NODE_SPINWHEEL);

        var views = Enumerable.Range(0, wheel.wheelParent!.transform.childCount).Select(i => wheel.wheelParent.transform.GetChild(i).name).ToList();
        // Names count from one and indexes from zero, so the spoiled indexes 3 and 5 are missing
        // here as "Piece 4" and "Piece 6".
        Assert.Equal(new[] { "Piece 1", "Piece 2", "Piece 3", "Piece 5", "Piece 7", "Piece 8" }, views.Where(n => n.StartsWith("Piece ")));
        World.RunUntil(() => wheel.bntBack!.activeSelf, 12f);
        Assert.Equal(0, wheel.RewardIndex); // the heaviest weights were on the unpayable pieces
        Assert.Equal(1050, w.Profile.user_gold);

        // With this off the weights no longer decide, so even pieces of weight 0 come up. Four
        // hundred draws are enough to meet all six payable ones, and 3 and 5 must still stay out.
        wheel.controlResultReward = false;
        var drawn = Enumerable.Range(0, 400).Select(_ => wheel.DrawResult()).ToHashSet();
        Assert.Equal(new[] { 0, 1, 2, 4, 6, 7 }, drawn.Order());
    }

    [Theory]
    [InlineData(AdViewer.CloseEarly, false)]
    [InlineData(AdViewer.WatchToEnd, true)]
    public void The_video_spin_pays_only_when_the_video_was_watched(AdViewer viewer, bool pays)
    {
        var w = OpenWheel(out var wheel, onlyPiece: 4); // Coin_5: 200 gold
        var ads = AdsAssistantS.Instance!;
        ServiceSdks.AdsStandIn.videoSeconds = 1f;
        ads.Initialize();
        // The video button needs a loaded ad, so the test waits for the service before it uses it.
        World.RunUntil(() => ads.IsInitialized && ads.RewardedVideoAvailability, 5f);
        // The free spin comes first and pays 200, which makes 1200 the starting point for the
        // video spin.
        World.RunUntil(() => wheel.bntBack!.activeSelf, 12f);
        Assert.Equal(1200, w.Profile.user_gold);

        ServiceSdks.AdsStandIn.viewer = viewer;
        w.Click("SpinWheel.Video");
        wheel.CallRewardedAd(); // a double tap starts one video
        World.RunUntil(() => !wheel.IsBusy && w.UI.loadingViewCount == 0, 15f);
        w.Run(1f);
        if (pays)
        {
            World.RunUntil(() => w.Node == UIAssistant.NODE_DECORATION, 12f); // closes by itself after a video spin
            // One watched video pays one more 200; a total of 1600 would mean the double tap had
            // counted twice.
            Assert.Equal(1400, w.Profile.user_gold);
            Assert.Equal(0, wheel.AdRewardCount);
        }
        else
        {
            // A video closed early gives no spin: the wheel stays open, the gold is unchanged and
            // the close button is back.
            Assert.Equal(UIAssistant.NODE_SPINWHEEL, w.Node);
            Assert.Equal(1200, w.Profile.user_gold);
            Assert.True(wheel.bntBack!.activeSelf);
        }
    }
}
