namespace Brambleport.Tests.Services;

/// <summary>
/// A world with the first scene registered, a stand-in "Game" scene and the offline services pointed at a
/// cloud folder of the test; several data folders (devices) can be opened one after the other on one cloud.
/// </summary>
public sealed class SplashWorld : IDisposable
{
    public const string GameRoot = "GameRoot";
    public readonly string root = Path.Combine(Path.GetTempPath(), "bp-services-" + Guid.NewGuid().ToString("N"));
    public string Cloud => Path.Combine(root, "cloud");
    public FolderBackend backend = null!;
    public SocialSdkStandIn social = null!;

    public SplashWorld() => Open("deviceA");

    /// <summary>A fresh world on the data folder <paramref name="device"/>; the version check finds no network.</summary>
    public void Open(string device)
    {
        World.Reset(dataDir: Path.Combine(root, device));
        Application.internetReachability = NetworkReachability.NotReachable;
        backend = new FolderBackend(Cloud, "T1");
        Backend.Client = backend;
        social = new SocialSdkStandIn("alice");
        SocialSdk.Current = social;
        SceneManager.Register(SplashScreenAssistant.GameScene, () => new GameObject(GameRoot));
        SplashScene.Register();
    }

    public SplashScreenAssistant StartSplash()
    {
        SceneManager.LoadScene(SplashScene.Name);
        return Engine.FindObjectOfType<SplashScreenAssistant>(false)!;
    }

    public static bool InGame => SceneManager.activeSceneName == SplashScreenAssistant.GameScene;

    /// <summary>Runs frames until the game scene is up (fails after <paramref name="seconds"/> of game time).</summary>
    public static void RunToGame(float seconds = 10f) => World.RunUntil(() => InGame, seconds);

    /// <summary>The device's profile keys as a player with decoration progress leaves them.</summary>
    public static void SaveDeviceProfile(int level, int gold, int star, string deco = "[{\"category\":\"door\",\"id\":\"front_door\",\"xp\":\"1\",\"star\":\"1\",\"huddle\":\"0\",\"complete\":\"1\"}]")
    {
        VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, level);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserGold, gold);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, star);
        VelbrookPrefs.SetString(ProfileAssistant.keyDecoData, deco);
        VelbrookPrefs.SetString(ProfileAssistant.keyInventory, "{\"cross\":2}");
        VelbrookPrefs.Save();
    }

    /// <summary>The device remembers a social login of the stand-in's user and the social sign-in kind.</summary>
    public void SignedInSocially()
    {
        Storage.WriteText(SocialSdkStandIn.SessionFile, social.user);
        social = new SocialSdkStandIn(social.user);
        SocialSdk.Current = social;
        VelbrookPrefs.SetString(AuthAssistantS.KEY_PLAYERPREFS_AUTHTYPE, "FACEBOOK");
    }

    public int Requests(string name) => backend.requests.Count(r => r == name);

    /// <summary>The cloud copy of a player as the backend folder holds it, with its data version; null without one.</summary>
    public (int version, Dictionary<string, string> copy)? CloudCopy(string playerId)
    {
        var path = Path.Combine(Cloud, "T1", "players", playerId + ".json");
        var rec = Json.Deserialize<FolderBackend.PlayerRecord>(File.ReadAllText(path))!;
        if (!rec.Data.TryGetValue(PlayFabAssistantS.PLAYFAB_USER_DATA_KEY, out var entry)) return null;
        var copy = new Dictionary<string, string>();
        PlayFabAssistantS.ReadUserDataJson(entry, copy);
        return (rec.DataVersion, copy);
    }

    /// <summary>The level in a player's cloud copy, 0 without one.</summary>
    public int CloudLevel(string playerId) =>
        CloudCopy(playerId) is { } c && int.TryParse(c.copy[ProfileAssistant.keyCurrentLevel], out var l) ? l : 0;

    public static int Level => VelbrookPrefs.GetInt(ProfileAssistant.keyCurrentLevel, 0);
    public static int Gold => VelbrookPrefs.GetInt(ProfileAssistant.keyUserGold, 0);
    public static int StoredVersion => VelbrookPrefs.GetInt(PlayFabAssistantS.PLAYFAB_USER_DATA_VERSION_KEY, 0);

    /// <summary>Runs until the data-sync view is up, or until the game scene loads without it; true when it asked.</summary>
    public static bool RunToChoiceOrGame(SplashScreenAssistant splash, float seconds = 10f)
    {
        World.RunUntil(() => InGame || splash.uiViewDataSync!.IsVisible, seconds);
        return !InGame;
    }

    /// <summary>Taps a side of the data-sync view, then its confirm button.</summary>
    public static void Choose(SplashScreenAssistant splash, bool server)
    {
        var view = splash.uiViewDataSync!.GetComponent<DataSyncView>()!;
        Assert.False(view.selectButton!.activeSelf); // nothing to confirm before a choice
        (server ? view.serverItem : view.deviceItem)!.GetComponent<Button>()!.Click();
        Assert.True(view.selectButton.activeSelf);
        view.selectButton.GetComponent<Button>()!.Click();
    }

    public void Dispose()
    {
        World.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
