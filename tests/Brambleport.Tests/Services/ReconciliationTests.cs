namespace Brambleport.Tests.Services;

/// <summary>Devices (data folders) that share one cloud folder and meet through the start-up's reconciliation.</summary>
public sealed class ReconciliationTests : IDisposable
{
    readonly SplashWorld w = new();

    public void Dispose() => w.Dispose();

    static int Level => VelbrookPrefs.GetInt(ProfileAssistant.keyCurrentLevel, 0);
    static int Gold => VelbrookPrefs.GetInt(ProfileAssistant.keyUserGold, 0);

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

    static void Choose(SplashScreenAssistant splash, bool server)
    {
        var view = splash.uiViewDataSync!.GetComponent<DataSyncView>()!;
        Assert.False(view.selectButton!.activeSelf); // nothing to confirm before a choice
        (server ? view.serverItem : view.deviceItem)!.GetComponent<Button>()!.Click();
        Assert.True(view.selectButton.activeSelf);
        view.selectButton.GetComponent<Button>()!.Click();
    }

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

    [Fact]
    public void After_a_sign_out_the_server_copy_is_taken_without_asking()
    {
        // the device account has cloud progress of its own
        SplashWorld.SaveDeviceProfile(level: 5, gold: 100, star: 4);
        w.StartSplash();
        SplashWorld.RunToGame();

        // sign in socially from the settings: the start-up runs again and puts the progress in that account
        var settings = new GameObject("Settings").AddComponent<SettingsView>();
        settings.LoginWithFacebook();
        World.RunUntil(() => SceneManager.activeSceneName == SplashScene.Name, 5f);
        SplashWorld.RunToGame();
        Assert.Equal(AUTHTYPE.FACEBOOK, AuthAssistantS.Instance!.GetCurrentAuthType());
        Assert.Equal(2, w.Requests("UpdateUserData"));

        // the social account's progress grows, then the player signs out
        SplashWorld.SaveDeviceProfile(level: 9, gold: 700, star: 8);
        settings = new GameObject("Settings").AddComponent<SettingsView>();
        settings.LogoutWithFacebook();
        Assert.True(AuthAssistantS.Instance.IsLoggingout);
        World.RunUntil(() => SceneManager.activeSceneName == SplashScene.Name, 5f);
        SplashWorld.RunToGame();

        Assert.Equal(AUTHTYPE.DEVICEID, AuthAssistantS.Instance.GetCurrentAuthType());
        Assert.False(AuthAssistantS.Instance.IsLoggingout);
        Assert.Equal(5, Level); // the device account's cloud copy, not asked for
        Assert.Equal(100, Gold);
        Assert.Equal(2, w.Requests("UpdateUserData"));
    }

    [Fact]
    public void A_failed_fetch_after_a_sign_out_never_uploads_the_other_accounts_progress()
    {
        w.SignedInSocially();
        SplashWorld.SaveDeviceProfile(level: 9, gold: 700, star: 8);
        w.StartSplash();
        SplashWorld.RunToGame();

        new GameObject("Settings").AddComponent<SettingsView>().LogoutWithFacebook();
        w.backend.getData.Set(StandInReply.Fail);
        World.RunUntil(() => SceneManager.activeSceneName == SplashScene.Name, 5f);
        SplashWorld.RunToGame();

        Assert.Equal(1, w.Requests("UpdateUserData")); // only the social account's own upload
        Assert.Equal(9, Level);
    }
}
