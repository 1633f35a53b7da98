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

    /// <summary>Runs frames until the game scene is up (fails after 10 s of game time).</summary>
    public static void RunToGame() => World.RunUntil(() => InGame, 10f);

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

    public void Dispose()
    {
        World.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
