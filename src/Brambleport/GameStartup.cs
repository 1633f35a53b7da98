namespace Brambleport;

/// <summary>How the program starts the game.</summary>
public sealed class GameStartOptions
{
    public int Seed { get; init; }
    /// <summary>The data folder; null keeps a fresh temporary one.</summary>
    public string? DataDir { get; init; }
    /// <summary>The pointer and back key; unused with <see cref="Autoplay"/>.</summary>
    public IInputSource? Input { get; init; }
    /// <summary>Straight into the game at this level, past the splash and without spending a heart.</summary>
    public int? Level { get; init; }
    /// <summary>The scripted player plays the level (<see cref="Level"/>, else the first) with a scripted pointer.</summary>
    public bool Autoplay { get; init; }
}

/// <summary>
/// Hands the engine what it takes from the game: the built-in files, the sorting and object layers, the
/// picture of the stand-in ad, and the service stand-ins with the game's settings.
/// Registrations outlive world resets, so one call per process is enough; repeating it is harmless.
/// </summary>
public static class GameStartup
{
    /// <summary>The highest shipped level number; a start at a level past it is refused.</summary>
    public static int LastShippedLevel()
    {
        Resources.Use(typeof(GameStartup).Assembly);
        return LevelFiles.LastBuiltInLevel();
    }

    public static void Install()
    {
        Resources.Use(typeof(GameStartup).Assembly);
        SortingLayers.Define("UI", "Default", "Slots", "Chips", "SlotFront", "Foreground", "UI", "Tutorial");
        LayerMask.Define(8, "Slot");
        LayerMask.Define(9, "Tutorial");
        AdVideo.Dress = AdVideoOverlay.Dress;
        PlayerPrefs.Opened = SaveKeys.Check;
        Backend.DefaultFactory = static () => new FolderBackend(ServiceSettings.ResolveCloudFolder(), ServiceSettings.BackendTitleId);
        SocialSdk.DefaultFactory = static () => new SocialSdkStandIn(ServiceSettings.SocialStandInUser);
        AppleSignIn.DefaultFactory = static () => new AppleAuthStandIn(ServiceSettings.AppleStandInUser);
    }

    /// <summary>
    /// Starts the game in a fresh world: the splash, which loads the game; the game at a level of its own
    /// with <see cref="GameStartOptions.Level"/>; the play scene with the scripted player with
    /// <see cref="GameStartOptions.Autoplay"/>. The first frame loads the scene.
    /// </summary>
    public static void Start(GameStartOptions options)
    {
        Install();
        var autoplay = options.Autoplay ? new ScriptedInput() : null;
        Engine.Reset(new EngineOptions { Seed = options.Seed, DataDir = options.DataDir, Input = autoplay ?? options.Input });
        if (autoplay != null)
        {
            PlayScene.requestedLevel = options.Level ?? 1;
            PlayScene.autoplay = autoplay;
            PlayScene.Register();
            SceneManager.LoadScene(PlayScene.Name);
            return;
        }
        GameScene.Register();
        if (options.Level is int level)
        {
            StartPoint.requestedLevel = level;
            // the splash starts the services; without it the rewarded videos need the ads started here
            AdsAssistantS.Instance?.Initialize();
            SceneManager.LoadScene(GameScene.Name);
            return;
        }
        SplashScene.Register();
        SceneManager.LoadScene(SplashScene.Name);
    }

    /// <summary>Moves the scripted player has made in an autoplay run.</summary>
    public static int AutoplayMoves => Component.FindObjectOfType<AutoPlayer>()?.movesMade ?? 0;
}
