using Brambleport.Automation;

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

    ScriptedInput input = new();

    /// <summary>A run of the program on the data folder; <paramref name="stored"/> writes the save first.</summary>
    void Run(Action? stored = null)
    {
        World.Reset(dataDir: Data);
        foreach (var t in Enum.GetValues<TutorialType>()) VelbrookPrefs.SetBool(TutorialPageTab.keyShownPrefix + t, true);
        stored?.Invoke();
        VelbrookPrefs.Save();
        input = new ScriptedInput();
        GameStartup.Start(new GameStartOptions { Seed = 1, DataDir = Data, Input = input });
    }

    /// <summary>Presses the button of that name at its centre with the pointer, as a player's tap in the window.</summary>
    void Press(string button)
    {
        Button? b = null;
        for (int i = 0; i < 180 && (b = Buttons.Pressable(button)) == null; i++) World.Step();
        Assert.True(b != null, $"no button {button} on {Node}");
        Assert.True(b!.TryGetScreenRect(out var min, out var extent));
        input.Press(min + extent * 0.5f).Idle(3).Release();
        World.Steps(6);
    }

    static void RunUntilNode(string node, float seconds = 20f)
    {
        World.RunUntil(() => Node == node, seconds);
        Assert.Equal(node, Node);
    }

    /// <summary>A player past the first level whose progress already reached the cloud: the second run's settings offer a sign-in.</summary>
    void SecondRunInSettings()
    {
        Run(() => VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, 5));
        RunUntilNode(UIAssistant.NODE_DECORATION);
        World.RunFor(1f);
        // the window closes as the desktop program closes it: the focus loss saves
        Engine.RaiseApplicationFocus(false);
        Engine.RaiseApplicationPause(true);
        Engine.RaiseApplicationQuit();
        Run();
        RunUntilNode(UIAssistant.NODE_DECORATION);
        World.RunFor(1f);
        Press("Decoration.Settings");
        RunUntilNode(UIAssistant.NODE_SETTINGS);
        World.RunFor(1f);
    }

    [Fact]
    public void Connect_account_signs_in_with_the_stand_in_and_starts_over_on_that_account()
    {
        SecondRunInSettings();
        Press("Settings.FacebookLogin");
        World.RunUntil(() => SceneManager.activeSceneName == SplashScene.Name, 5f);
        Assert.Equal(SplashScene.Name, SceneManager.activeSceneName);
        RunUntilNode(UIAssistant.NODE_DECORATION);
        Assert.Equal(AUTHTYPE.FACEBOOK, AuthAssistantS.Instance!.currentAuthType);
        Assert.True(SocialSdk.Current.IsLoggedIn);
        World.RunFor(1f);
        Press("Decoration.Settings");
        RunUntilNode(UIAssistant.NODE_SETTINGS);
        World.RunFor(1f);
        Assert.NotNull(Buttons.Pressable("Settings.FacebookLogout"));
        Engine.ThrowIfErrors();
    }

    static string Node => UIAssistant.main != null ? UIAssistant.main.GetCurrentNodeName() : "";

    static bool SplashShown => GameObject.Find("Canvas/Title") is { } title && title.GetComponent<Label>()?.text == "Brambleport";

    static bool FirstScreenUp()
    {
        var node = UIAssistant.main?.flowController?.activeNode;
        return node != null && node.name != UIAssistant.NODE_START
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
