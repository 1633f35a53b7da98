using System.Globalization;

namespace Brambleport.Automation;

/// <summary>
/// A scripted walk along the road in the real window: from the splash through the decoration screen,
/// its popups and two levels, pressing and dragging with synthetic input, and naming the frames to save
/// as screenshots. It is how CI looks at the window as a player sees it.
/// </summary>
public sealed class WindowTour
{
    /// <summary>Seconds of game time of one tour frame: the walk runs the same on a slow or a fast machine.</summary>
    public const float FrameTime = 1f / 30f;

    /// <summary>
    /// The seed the tour always plays, whatever the command line says: the boards, and so the
    /// screenshots, are the same on every run.
    /// </summary>
    public const int Seed = 3;

    readonly ScriptedInput input;
    readonly IEnumerator<string?> walk;
    readonly TextWriter log;

    public WindowTour(ScriptedInput input, TextWriter log)
    {
        this.input = input;
        this.log = log;
        walk = Walk().GetEnumerator();
    }

    /// <summary>Name of the screenshot to save of this frame, or null.</summary>
    public string? ShotThisFrame { get; private set; }
    public bool Done { get; private set; }
    public string? Failure { get; private set; }

    /// <summary>The player the tour plays: past level 2, no gold, every tutorial seen. Written before the game loads.</summary>
    public static void PreparePlayer()
    {
        VelbrookPrefs.SetInt(ProfileAssistant.keyCurrentLevel, 3);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserHeart, 5);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserGold, 0);
        VelbrookPrefs.SetInt(ProfileAssistant.keyUserStar, 0);
        foreach (var t in Enum.GetValues<TutorialType>()) VelbrookPrefs.SetBool(TutorialPageTab.keyShownPrefix + t, true);
    }

    /// <summary>Runs the walk up to its next frame; called once per frame before the game steps.</summary>
    public void Tick()
    {
        ShotThisFrame = null;
        if (Done) return;
        try
        {
            if (walk.MoveNext()) ShotThisFrame = walk.Current;
            else Done = true;
        }
        catch (TourFailed e)
        {
            Failure = e.Message;
            Done = true;
        }
    }

    sealed class TourFailed(string message) : Exception(message);

    static string Node => UIAssistant.main != null ? UIAssistant.main.GetCurrentNodeName() : "";

    IEnumerable<string?> Walk()
    {
        // the very first frame the window shows
        yield return "splash-first-frame";

        foreach (var f in Until(() => Node == UIAssistant.NODE_DECORATION, 30f, "the decoration screen")) yield return f;
        foreach (var f in Wait(2f)) yield return f;
        yield return "decoration";

        // half the items of the scene built: the bar is half full
        var scene = DecorationProfile.main;
        if (scene != null)
            for (int i = 0; i < scene.properties.Count / 2; i++) scene.properties[i].complete = true;
        DecorationProgress.main?.UpdateView(null);
        foreach (var f in Wait(1.5f)) yield return f;
        yield return "progress-half";

        foreach (var f in Press("SceneListButton")) yield return f;
        foreach (var f in Wait(1f)) yield return f;
        yield return "scene-list";
        foreach (var f in Back()) yield return f;
        foreach (var f in Until(() => Node == UIAssistant.NODE_DECORATION, 3f, "the scene list closed by the back key")) yield return f;
        foreach (var f in Wait(0.6f)) yield return f;

        foreach (var f in Press("Decoration.Settings")) yield return f;
        foreach (var f in Wait(1f)) yield return f;
        yield return "settings";
        // Help, Terms and Privacy each open their link
        foreach (var name in new[] { "Settings.Help", "Settings.Terms", "Settings.Privacy" })
        {
            int before = Application.OpenedUrls.Count;
            foreach (var f in Press(name)) yield return f;
            if (Application.OpenedUrls.Count == before) throw new TourFailed($"{name} opened no link");
        }
        foreach (var f in Back()) yield return f;
        foreach (var f in Until(() => Node == UIAssistant.NODE_DECORATION, 3f, "the settings closed")) yield return f;
        foreach (var f in Wait(0.6f)) yield return f;

        foreach (var f in Press("DailyMission.Open")) yield return f;
        foreach (var f in Wait(1f)) yield return f;
        yield return "daily-missions";
        foreach (var f in Press("DailyMission.Close")) yield return f;
        foreach (var f in Until(() => Node == UIAssistant.NODE_DECORATION, 3f, "the daily missions closed")) yield return f;
        foreach (var f in Wait(0.5f)) yield return f;

        // level 3: the Goals window from its first frame, then its goal panel on the board
        foreach (var f in Press("PlayButton")) yield return f;
        foreach (var f in Until(() => Node == UIAssistant.NODE_GOAL, 3f, "the Goals window")) yield return f;
        yield return "goals-level3-first-frame";
        foreach (var f in Wait(1f)) yield return f;
        yield return "goals-level3";
        foreach (var f in UntilPlaying()) yield return f;
        yield return "goal-panel-level3";

        // one move dragged on the board: the new pieces come in from behind the board's top edge
        var player = new GameObject("TourPlayer").AddComponent<AutoPlayer>();
        player.input = input;
        // a small match, so no collected piece flies to the panel across the strip above the board
        player.strategy = AutoPlayer.Strategy.Weakest;
        foreach (var f in Until(() => Entering() >= 3, 10f, "new pieces entering the board")) yield return f;
        foreach (var f in Wait(2 * FrameTime)) yield return f;
        yield return "new-pieces-entering";
        Component.Destroy(player.gameObject);
        foreach (var f in Settled(0.5f)) yield return f;

        // a booster the player has none of: its store, and Buy with too little gold opens the gold store
        ProfileAssistant.main?.local_profile.SetInventoryData(IBoosterLogic.Booster_Cross, 0);
        ItemCounter.RefreshAll();
        foreach (var f in Wait(0.2f)) yield return f;
        foreach (var f in Press("Booster.cross")) yield return f;
        foreach (var f in Wait(1f)) yield return f;
        yield return "booster-store";
        foreach (var f in Press("StoreBooster.Buy")) yield return f;
        foreach (var f in Wait(1f)) yield return f;
        yield return "booster-store-gold-short";
        foreach (var f in Back()) yield return f;
        foreach (var f in Wait(0.5f)) yield return f;
        foreach (var f in Back()) yield return f;
        foreach (var f in Until(() => Node == UIAssistant.NODE_INGAME, 3f, "the board after the stores")) yield return f;

        // out of moves
        var session = SessionAssistant.main ?? throw new TourFailed("no session on the board");
        session.movesCount = 0;
        foreach (var f in Until(() => Node == UIAssistant.NODE_LEVEL_FAIL, 10f, "the out-of-moves window")) yield return f;
        foreach (var f in Wait(1f)) yield return f;
        yield return "out-of-moves";
        foreach (var f in Press("LevelFail.Back")) yield return f;
        foreach (var f in Until(() => Node == UIAssistant.NODE_LEVEL_RETRY, 3f, "the retry window")) yield return f;
        foreach (var f in Wait(0.6f)) yield return f;
        foreach (var f in Press("LevelRetry.Retry")) yield return f;
        foreach (var f in UntilPlaying()) yield return f;

        // the winning move: the back key pressed as the targets are reached asks nothing
        foreach (var f in Wait(0.5f)) yield return f;
        Array.Clear(session.countOfEachTargetCount);
        foreach (var f in Until(() => session.isWon, 5f, "the win")) yield return f;
        foreach (var f in Back()) yield return f;
        foreach (var f in Wait(0.3f)) yield return f;
        yield return "escape-during-win";
        foreach (var f in Until(() => Node == UIAssistant.NODE_LEVEL_CLEAR, 30f, "the level-complete window")) yield return f;
        foreach (var f in Wait(1f)) yield return f;
        yield return "level-complete";
        foreach (var f in Press("LevelClear.Continue")) yield return f;
        foreach (var f in Until(() => Node == UIAssistant.NODE_DECORATION, 5f, "the decoration screen after the win")) yield return f;
        foreach (var f in Wait(3f)) yield return f;

        // level 80: six goals
        var profile = ProfileAssistant.main ?? throw new TourFailed("no profile");
        profile.local_profile.current_level = 80;
        foreach (var f in Press("PlayButton")) yield return f;
        foreach (var f in Until(() => Node == UIAssistant.NODE_GOAL, 3f, "the Goals window of level 80")) yield return f;
        yield return "goals-level80-first-frame";
        foreach (var f in Wait(1f)) yield return f;
        yield return "goals-level80";
        foreach (var f in UntilPlaying()) yield return f;
        yield return "goal-panel-level80";
    }

    IEnumerable<string?> Wait(float seconds)
    {
        for (float t = 0; t < seconds; t += FrameTime) yield return null;
    }

    IEnumerable<string?> Until(Func<bool> condition, float seconds, string what)
    {
        for (float t = 0; !condition(); t += FrameTime)
        {
            if (t > seconds) throw new TourFailed($"{what} did not come within {seconds.ToString(CultureInfo.InvariantCulture)} s (node {Node})");
            yield return null;
        }
    }

    static bool BoardAtRest() => SessionAssistant.main != null && SessionAssistant.main.CanIWait() && Entering() == 0;

    /// <summary>
    /// Until the board has been at rest for <paramref name="seconds"/> on end: new pieces that make a
    /// match of their own leave it at rest for a frame or two between the falls, and a booster does
    /// not open while pieces move.
    /// </summary>
    IEnumerable<string?> Settled(float seconds)
    {
        for (int falls = 0; ; falls++)
        {
            foreach (var f in Until(BoardAtRest, 10f, "the board settled")) yield return f;
            bool moved = false;
            foreach (var f in Wait(seconds))
            {
                yield return f;
                if (!BoardAtRest()) { moved = true; break; }
            }
            if (!moved) yield break;
            if (falls > 20) throw new TourFailed("the board did not stay at rest");
        }
    }

    IEnumerable<string?> UntilPlaying()
    {
        foreach (var f in Until(() => Node == UIAssistant.NODE_INGAME && SessionAssistant.main != null && SessionAssistant.main.isPlaying
            && SessionAssistant.main.CanIWait(), 10f, "the board in play")) yield return f;
        foreach (var f in Wait(1f)) yield return f;
    }

    /// <summary>Presses the button of that name at its centre, holds it about 100 ms and releases it.</summary>
    IEnumerable<string?> Press(string button)
    {
        Button? target = null;
        for (float t = 0; target == null; t += FrameTime)
        {
            target = Buttons.Pressable(button);
            if (target != null) break;
            if (t > 3f)
            {
                var shown = Component.FindObjectsOfType<Button>().Where(b => b.isActiveAndEnabled).Select(b => b.buttonName);
                throw new TourFailed($"no button {button} on screen (node {Node}); shown: {string.Join(", ", shown)}");
            }
            yield return null;
        }
        if (!target.TryGetScreenRect(out var min, out var extent)) throw new TourFailed($"button {button} is off the canvas");
        var at = min + extent * 0.5f;
        log.WriteLine($"tour: press {button} at {at.X:0},{at.Y:0} on {Node}");
        input.Press(at).Idle(3).Release();
        for (int i = 0; i < 6; i++) yield return null;
    }

    IEnumerable<string?> Back()
    {
        log.WriteLine($"tour: back key on {Node}");
        input.Back();
        for (int i = 0; i < 3; i++) yield return null;
    }

    static int Entering()
    {
        int n = 0;
        foreach (var c in Component.FindObjectsOfType<Chip>()) if (c.IsEnteringBoard) n++;
        return n;
    }

}
