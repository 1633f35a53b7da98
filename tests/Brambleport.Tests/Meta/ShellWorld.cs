using Brambleport.Automation;

namespace Brambleport.Tests.Meta;

/// <summary>The whole game scene, headless, with scripted input and a manual clock.</summary>
public sealed class ShellWorld
{
    public GameScene.Parts parts = null!;
    public readonly ScriptedInput input = new();
    public readonly ManualClock clock = new(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc));

    public UIAssistant UI => parts.ui;
    public string Node => UI.GetCurrentNodeName();
    public UserProfile Profile => ProfileAssistant.main.local_profile;

    /// <summary>
    /// A fresh game; <paramref name="stored"/> writes the device save before the profile reads it. Unless
    /// <paramref name="tutorials"/> is set, the player has seen every tutorial, so levels open on the board.
    /// </summary>
    public static ShellWorld Start(Action? stored = null, int frames = 3, bool tutorials = false)
    {
        var w = new ShellWorld();
        World.Reset(input: w.input, clock: w.clock);
        if (!tutorials)
            foreach (var t in Enum.GetValues<TutorialType>()) VelbrookPrefs.SetBool(TutorialPageTab.keyShownPrefix + t, true);
        stored?.Invoke();
        w.parts = World.LoadGameScene();
        World.Steps(frames);
        return w;
    }

    /// <summary>Device save of a player at a level with the given hearts and gold.</summary>
    public static Action Player(int level, int hearts = 5, int gold = 1000) => () =>
    {
        VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, level);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserHeart, hearts);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserGold, gold);
    };

    /// <summary>The button of that name, shown or not, as the scripted window run finds it.</summary>
    public Button Button(string name) => Buttons.Named(name) ?? throw new Xunit.Sdk.XunitException("no button " + name);

    public void Click(string button)
    {
        var b = Button(button);
        Assert.True(b.IsInteractable(), button + " is not interactable");
        b.Click();
    }

    public void Run(float seconds) => World.RunFor(seconds);

    public void RunUntilNode(string node, float maxSeconds = 10f) => World.RunUntil(() => Node == node, maxSeconds);

    /// <summary>Presses Play on the decoration screen and waits until the session of the level plays.</summary>
    public SessionAssistant PlayUntilTheBoardPlays()
    {
        Run(0.5f);
        Click("PlayButton");
        RunUntilNode(UIAssistant.NODE_INGAME);
        var session = SessionAssistant.main!;
        World.RunUntil(() => session.isPlaying, 5f);
        return session;
    }

    /// <summary>Opens the settings popup from the decoration screen.</summary>
    public void OpenSettings()
    {
        RunUntilNode(UIAssistant.NODE_DECORATION);
        Run(1f);
        Click("Decoration.Settings");
        RunUntilNode(UIAssistant.NODE_SETTINGS);
    }
}
