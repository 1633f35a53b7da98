namespace Brambleport.Tests.Services;

/// <summary>Devices (data folders) that share one cloud folder and meet through the start-up's reconciliation.</summary>
public sealed class ReconciliationTests : IDisposable
{
    readonly SplashWorld w = new();

    public void Dispose() => w.Dispose();

    static int Level => SplashWorld.Level;
    static int Gold => SplashWorld.Gold;

    /// <summary>Device A signs in socially and puts its progress in the cloud.</summary>
    void FirstDeviceUploads(int level, int gold)
    {
        w.SignedInSocially();
        SplashWorld.SaveDeviceProfile(level, gold, star: level - 1);
        w.StartSplash();
        SplashWorld.RunToGame();
        Assert.Equal(1, PlayFabAssistantS.Instance!.UserDataVersion);
    }

    /// <summary>Device B, same social account, other progress: the start-up asks which copy to keep.</summary>
    SplashScreenAssistant SecondDeviceAsks(int level, int gold)
    {
        w.Open("deviceB");
        w.SignedInSocially();
        SplashWorld.SaveDeviceProfile(level, gold, star: 1);
        var splash = w.StartSplash();
        World.RunUntil(() => splash.uiViewDataSync!.IsVisible, 5f);
        World.RunFor(1f);
        Assert.Equal(SplashScreenAssistant.Step.Reconciliation, splash.step);
        Assert.False(SplashWorld.InGame);
        return splash;
    }

    static void Choose(SplashScreenAssistant splash, bool server) => SplashWorld.Choose(splash, server);

    [Fact]
    public void A_second_device_that_keeps_the_cloud_copy_takes_the_first_devices_progress()
    {
        FirstDeviceUploads(level: 20, gold: 900);
        var splash = SecondDeviceAsks(level: 3, gold: 50);
        var view = splash.uiViewDataSync!.GetComponent<DataSyncView>()!;
        Assert.Equal("20", view.serverItem!.transform.Find("Content/Level/Count")!.GetComponent<Label>()!.text);
        Assert.Equal("3", view.deviceItem!.transform.Find("Content/Level/Count")!.GetComponent<Label>()!.text);

        Choose(splash, server: true);
        SplashWorld.RunToGame();

        Assert.Equal(20, Level);
        Assert.Equal(900, Gold);
        Assert.Equal(1, VelbrookPrefs.GetInt(PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY, 0));
        Assert.Equal(0, w.Requests("UpdateUserData"));
        Assert.False(splash.IsAlive()); // the splash went with its scene
    }

    [Fact]
    public void A_second_device_that_keeps_its_own_copy_replaces_the_cloud_copy()
    {
        FirstDeviceUploads(level: 20, gold: 900);
        var splash = SecondDeviceAsks(level: 3, gold: 50);
        Choose(splash, server: false);
        SplashWorld.RunToGame();

        Assert.Equal(3, Level);
        Assert.Equal(2, VelbrookPrefs.GetInt(PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY, 0));

        // device A starts again: its last seen version (1) is behind, so it is asked in turn
        w.Open("deviceA");
        var again = w.StartSplash();
        World.RunUntil(() => again.uiViewDataSync!.IsVisible, 5f);
        Assert.Equal("3", PlayFabAssistantS.Instance!.GetUserDataDic(true)[ProfileAssistant.keyCurrentLevel]);
        Assert.Equal(20, Level); // nothing changes before the player chooses
    }

    [Fact]
    public void Same_data_version_uploads_without_asking()
    {
        FirstDeviceUploads(level: 20, gold: 900);
        w.Open("deviceA");
        SplashWorld.SaveDeviceProfile(level: 21, gold: 950, star: 20);
        var splash = w.StartSplash();
        SplashWorld.RunToGame();

        Assert.False(splash.uiViewDataSync.IsAlive() && splash.uiViewDataSync!.IsVisible);
        Assert.Equal(2, VelbrookPrefs.GetInt(PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY, 0));
        Assert.Equal("21", PlayFabAssistantS.Instance!.GetUserDataDic(true)[ProfileAssistant.keyCurrentLevel]);
    }

    /// <summary>Opens the settings and signs out of the social platform; runs until the first scene is up again.</summary>
    static void SignOutSocially()
    {
        new GameObject("Settings").AddComponent<SettingsView>().LogoutWithFacebook();
        World.RunUntil(() => SceneManager.activeSceneName == SplashScene.Name, 5f);
    }

    [Fact]
    public void Signing_out_puts_the_progress_made_while_signed_in_into_that_accounts_cloud_copy()
    {
        // the device account has cloud progress of its own
        SplashWorld.SaveDeviceProfile(level: 5, gold: 100, star: 4);
        w.StartSplash();
        SplashWorld.RunToGame();
        string deviceAccount = PlayFabAssistantS.Instance!.PlayFabId;

        // sign in socially from the settings: the start-up runs again and puts the progress in that account
        new GameObject("Settings").AddComponent<SettingsView>().LoginWithFacebook();
        World.RunUntil(() => SceneManager.activeSceneName == SplashScene.Name, 5f);
        SplashWorld.RunToGame();
        Assert.Equal(AUTHTYPE.FACEBOOK, AuthAssistantS.Instance!.GetCurrentAuthType());
        string socialAccount = PlayFabAssistantS.Instance!.PlayFabId;
        Assert.NotEqual(deviceAccount, socialAccount);
        Assert.Equal(5, w.CloudLevel(socialAccount));

        // the social account's progress grows on the device, then the player signs out
        SplashWorld.SaveDeviceProfile(level: 9, gold: 700, star: 8);
        SignOutSocially();
        SplashWorld.RunToGame();

        Assert.Equal(9, w.CloudLevel(socialAccount)); // handed to its account before the switch
        Assert.Equal(AUTHTYPE.DEVICEID, AuthAssistantS.Instance.GetCurrentAuthType());
        Assert.False(AuthAssistantS.Instance.IsLoggingout);
        Assert.Equal(5, SplashWorld.Level); // the device account's cloud copy, not asked for
        Assert.Equal(100, SplashWorld.Gold);

        // signing in again offers that progress back
        new GameObject("Settings").AddComponent<SettingsView>().LoginWithFacebook();
        World.RunUntil(() => SceneManager.activeSceneName == SplashScene.Name, 5f);
        var splash = Engine.FindObjectOfType<SplashScreenAssistant>(false)!;
        Assert.True(SplashWorld.RunToChoiceOrGame(splash));
        SplashWorld.Choose(splash, server: true);
        SplashWorld.RunToGame();
        Assert.Equal(9, SplashWorld.Level);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void A_failed_fetch_after_a_sign_out_never_uploads_the_other_accounts_progress()
    {
        w.SignedInSocially();
        SplashWorld.SaveDeviceProfile(level: 9, gold: 700, star: 8);
        w.StartSplash();
        SplashWorld.RunToGame();
        string socialAccount = PlayFabAssistantS.Instance!.PlayFabId;

        SignOutSocially();
        w.backend.getData.Set(StandInReply.Fail); // the device account's fetch fails
        SplashWorld.RunToGame();

        // the social account's own uploads only: at its start and before the sign-out
        Assert.Equal(2, w.Requests("UpdateUserData"));
        Assert.Equal(9, w.CloudLevel(socialAccount));
        Assert.Equal(9, SplashWorld.Level);
        Assert.False(AuthAssistantS.Instance!.IsLoggingout); // cleared however the reconciliation ended
    }

    [Fact]
    public void A_sign_out_never_replaces_another_devices_newer_copy_nor_drops_its_own_progress()
    {
        FirstDeviceUploads(level: 20, gold: 900);
        string account = PlayFabAssistantS.Instance!.PlayFabId;
        var b = SecondDeviceAsks(level: 3, gold: 50);
        SplashWorld.Choose(b, server: true);
        SplashWorld.RunToGame();
        SplashWorld.SaveDeviceProfile(level: 22, gold: 990, star: 21); // B plays on

        // meanwhile A plays on too and starts again: its upload is the newest copy
        w.Open("deviceA");
        SplashWorld.SaveDeviceProfile(level: 21, gold: 950, star: 20);
        w.StartSplash();
        SplashWorld.RunToGame();
        Assert.Equal(21, w.CloudLevel(account));

        // B starts, is asked and leaves the choice open: it plays on its own copy and the conflict stands
        w.Open("deviceB");
        w.SignedInSocially();
        var asked = w.StartSplash();
        Assert.True(SplashWorld.RunToChoiceOrGame(asked));
        asked.HideDataSyncPopup();
        SplashWorld.RunToGame();
        Assert.True(PlayFabAssistantS.Instance!.NeedSelectUserData);

        SignOutSocially();
        SplashWorld.RunToGame();
        Assert.Equal(21, w.CloudLevel(account)); // A's copy stays
        Assert.Equal(22, SplashWorld.Level); // and B's progress is not replaced unasked
        Assert.Equal(22, w.CloudLevel(PlayFabAssistantS.Instance!.PlayFabId)); // the device account had none: it takes it
    }

    public enum Row { LoginFails, FetchFails, FetchNeverAnswers, ChooseServer, ChooseDevice, HideWithoutChoice, SameVersion, SignedOut }

    /// <summary>
    /// Every row of the reconciliation table, played with two data folders on one backend folder: device A has
    /// level 20 in the cloud; device B (same account, level 3) starts and meets it as the row says; then A starts
    /// again. <paramref name="aAsked"/> is null when A is not asked, else the side A keeps.
    /// </summary>
    [Theory]
    [InlineData(Row.LoginFails, 3, 1, 20, null, 20)]
    [InlineData(Row.FetchFails, 3, 1, 20, null, 20)]
    [InlineData(Row.FetchNeverAnswers, 3, 1, 20, null, 20)]
    [InlineData(Row.ChooseServer, 20, 1, 20, null, 20)]
    [InlineData(Row.ChooseDevice, 3, 2, 3, false, 20)]
    [InlineData(Row.HideWithoutChoice, 3, 1, 20, null, 20)]
    [InlineData(Row.SameVersion, 25, 2, 25, true, 25)]
    [InlineData(Row.SignedOut, 22, 2, 22, true, 22)]
    public void No_row_of_the_reconciliation_loses_progress_either_device_saved(Row row, int bLevel, int cloudVersion, int cloudLevel, bool? aAsked, int aLevel)
    {
        FirstDeviceUploads(level: 20, gold: 900);
        string account = PlayFabAssistantS.Instance!.PlayFabId;

        w.Open("deviceB");
        w.SignedInSocially();
        SplashWorld.SaveDeviceProfile(level: 3, gold: 50, star: 1);
        if (row is Row.SameVersion or Row.SignedOut)
        {
            // B took the cloud copy on an earlier start and played on from there
            var first = w.StartSplash();
            Assert.True(SplashWorld.RunToChoiceOrGame(first));
            SplashWorld.Choose(first, server: true);
            SplashWorld.RunToGame();
            SplashWorld.SaveDeviceProfile(level: bLevel, gold: 990, star: bLevel - 1);
            if (row == Row.SameVersion)
            {
                w.Open("deviceB");
                w.SignedInSocially();
            }
        }
        switch (row)
        {
            case Row.LoginFails: w.backend.login.Set(StandInReply.Fail); break;
            case Row.FetchFails: w.backend.getData.Set(StandInReply.Fail); break;
            case Row.FetchNeverAnswers: w.backend.getData.Set(StandInReply.Never); break;
        }

        if (row == Row.SignedOut)
        {
            // B signs out after playing on: the progress goes to the account first; the device account has
            // no cloud copy, so the device keeps its keys
            SignOutSocially();
            SplashWorld.RunToGame();
        }
        else
        {
            var splash = w.StartSplash();
            bool asked = SplashWorld.RunToChoiceOrGame(splash, SplashScreenAssistant.backendAnswerLimit + 5f);
            Assert.Equal(row is Row.ChooseServer or Row.ChooseDevice or Row.HideWithoutChoice, asked);
            switch (row)
            {
                case Row.ChooseServer: SplashWorld.Choose(splash, server: true); break;
                case Row.ChooseDevice: SplashWorld.Choose(splash, server: false); break;
                case Row.HideWithoutChoice: splash.uiViewDataSync!.transform.Find("Panel/CloseButton")!.GetComponent<Button>()!.Click(); break;
            }
            SplashWorld.RunToGame(SplashScreenAssistant.backendAnswerLimit + 5f);
        }
        Assert.Equal(bLevel, SplashWorld.Level);
        Assert.False(AuthAssistantS.Instance!.IsLoggingout);
        var cloud = w.CloudCopy(account)!.Value;
        Assert.Equal(cloudVersion, cloud.version);
        Assert.Equal(cloudLevel.ToString(), cloud.copy[ProfileAssistant.keyCurrentLevel]);
        bool kept = row is Row.LoginFails or Row.FetchFails or Row.FetchNeverAnswers or Row.HideWithoutChoice;
        if (kept) Assert.Equal(0, SplashWorld.StoredVersion); // B has not taken the cloud's version for its own

        // A starts again
        w.Open("deviceA");
        var again = w.StartSplash();
        Assert.Equal(aAsked != null, SplashWorld.RunToChoiceOrGame(again));
        if (aAsked is bool server)
        {
            Assert.Equal(20, SplashWorld.Level); // nothing changes before the player chooses
            SplashWorld.Choose(again, server);
        }
        SplashWorld.RunToGame();
        Assert.Equal(aLevel, SplashWorld.Level);
        Assert.Equal(aLevel, w.CloudLevel(account));

        if (kept)
        {
            // B's own copy waited on the device: its next start reconciles again and offers it
            w.Open("deviceB");
            w.SignedInSocially();
            var later = w.StartSplash();
            Assert.True(SplashWorld.RunToChoiceOrGame(later));
            Assert.Equal(3, SplashWorld.Level);
            Assert.Equal("3", later.uiViewDataSync!.GetComponent<DataSyncView>()!.deviceItem!.transform.Find("Content/Level/Count")!.GetComponent<Label>()!.text);
        }
        Engine.ThrowIfErrors();
    }
}
