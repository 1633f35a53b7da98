namespace Brambleport.Tests.Services;

/// <summary>The game started as the desktop program starts it: <see cref="GameStartup.Start"/> and the real stand-ins.</summary>
public sealed class GameStartupTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "bp-startup-" + Guid.NewGuid().ToString("N"));
    string Data => Path.Combine(root, "data");

    public void Dispose()
    {
        World.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>A run of the program on the data folder; <paramref name="stored"/> writes the save first.</summary>
    void Run(Action? stored = null)
    {
        World.Reset(dataDir: Data);
        foreach (var t in Enum.GetValues<TutorialType>()) VelbrookPrefs.SetBool(TutorialPageTab.keyShownPrefix + t, true);
        stored?.Invoke();
        VelbrookPrefs.Save();
        GameStartup.Start(new GameStartOptions { Seed = 1, DataDir = Data, Input = new ScriptedInput() });
    }

    static string Node => UIAssistant.main != null ? UIAssistant.main.GetCurrentNodeName() : "";

    static bool SplashShown => GameObject.Find("Canvas/Title") is { } title && title.GetComponent<Label>()?.text == "Brambleport";

    static bool FirstScreenUp()
    {
        var node = UIAssistant.main?.flowController?.activeNode;
        return node != null && node.name != GameScene.NODE_START
            && node.views.All(v => UIView.GetViews(v.category, v.name).All(view => view.IsVisible));
    }

    [Theory]
    [InlineData(1, UIAssistant.NODE_GOAL)]          // a new player: the first level's goals at once
    [InlineData(5, UIAssistant.NODE_DECORATION)]
    public void The_splash_stays_until_the_first_screen_is_fully_up(int level, string first)
    {
        Run(() => VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, level));
        World.RunUntil(() => SceneManager.activeSceneName == GameScene.Name, 20f);
        // every frame from the load on shows the splash or the whole first screen, never a half-built one
        for (int frame = 0; frame < 60 || SplashShown; frame++)
        {
            Assert.True(SplashShown || FirstScreenUp(), $"frame {frame} after the load: neither the splash nor the first screen (node {Node})");
            Assert.True(frame < 180, "the splash never went");
            World.Step();
        }
        Assert.Equal(first, Node);
    }
}
