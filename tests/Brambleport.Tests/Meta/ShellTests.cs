/*
 * Drives the whole game scene headless and checks which screen is current, what was spent and what
 * reached the device save. Almost all tests begin with ShellWorld.Start, which resets the world,
 * writes an optional save and loads the scene; the rest of a test then clicks named buttons,
 * presses the back key, sends signals or sets the node directly. Effects arrive as the world is
 * stepped, so most actions are followed by Step, Run or RunUntil before the assert. Services are
 * reached through statics such as SessionAssistant.main and LevelProfile.main, so the reset has to
 * come before anything else.
 */
namespace Brambleport.Tests.Meta;

public class ShellTests
{
    /// <summary>
    /// No save is written here, so the profile has its defaults: level 1 and 5 hearts. The goals
    /// window is already current after Start's three frames and gives way to the board without a
    /// click, which is why no heart is taken; the same window reached through the Play button costs
    /// one.
    /// </summary>
    [Fact]
    public void AFreshProfileStartsLevelOneAtOnceWithoutSpendingAHeart()
    {
        var w = ShellWorld.Start();
        Assert.Equal(UIAssistant.NODE_GOAL, w.Node);
        Assert.Equal(1, LevelProfile.main?.level);
        Assert.Equal(5, w.Profile.user_heart);
        w.Run(1.7f);
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.True(w.UI.IsInGame);
        Assert.False(w.parts.top.gameObject.activeSelf); // the board's own panel replaces the bar
        Engine.ThrowIfErrors();
    }

    /// <summary>
    /// Takes the route by scene name instead of World.LoadGameScene, so it builds no ShellWorld and
    /// has no scripted input. The searches pass true to count inactive objects too, so a hidden
    /// duplicate of a service would also fail Assert.Single.
    /// </summary>
    [Fact]
    public void TheSceneLoadedByNameMakesEveryServiceOnce()
    {
        World.Reset();
        // Registration precedes the load, which knows the scene only by its name.
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        World.Steps(3);
        Assert.Single(Component.FindObjectsOfType<Camera>(true));
        Assert.Single(Component.FindObjectsOfType<ProjectParameters>(true));
        Assert.Single(Component.FindObjectsOfType<AudioAssistant>(true));
        Assert.Single(Component.FindObjectsOfType<SessionAssistant>(true));
        Assert.Single(Component.FindObjectsOfType<ControlAssistant>(true));
        Assert.Empty(Component.FindObjectsOfType<PlayLoop>(true));
        Assert.Equal(UIAssistant.NODE_GOAL, UIAssistant.main.GetCurrentNodeName());
        Engine.ThrowIfErrors();
    }

    /// <summary>
    /// Player(3) stores level 3 with its default 5 hearts, the number the bar must show. The stored
    /// level makes the difference from a fresh profile, which skips this screen.
    /// </summary>
    [Fact]
    public void APlayerPastTheFirstLevelOpensTheDecorationScreen()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.False(w.UI.IsInGame);
        Assert.True(w.parts.top.gameObject.activeSelf);
        Assert.Equal("5", w.parts.top.heart_number!.text);
        Engine.ThrowIfErrors();
    }

    /// <summary>
    /// With 5 hearts the click leads to the goals window and leaves 4; with 0 it leads to the heart
    /// popup and the count stays 0 rather than going negative.
    /// </summary>
    [Theory]
    [InlineData(5, UIAssistant.NODE_GOAL, 4)]
    [InlineData(0, UIAssistant.SIGNAL_NAME_HEARTPOPUP, 0)]
    public void ThePlayButtonSpendsOneHeartOrOpensTheHeartPopup(int hearts, string node, int heartsAfter)
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, hearts));
        w.Run(0.5f);
        w.Click("PlayButton");
        World.Steps(2);
        Assert.Equal(node, w.Node);
        Assert.Equal(heartsAfter, w.Profile.user_heart);
        // The bar keeps its own heart value, so it is compared separately from the profile.
        Assert.Equal(heartsAfter, w.parts.top.heart);
        if (hearts > 0) Assert.Equal(3, LevelProfile.main?.level);
        Engine.ThrowIfErrors();
    }

    /// <summary>
    /// The numbers run through the whole test. Hearts go from 5 to 4 on Play and to 3 on the retry;
    /// gold goes from 1000 to 100 with the first purchase at 900, which leaves too little for the
    /// second at 1800. Changing the starting save or a price shifts the later asserts.
    /// </summary>
    [Fact]
    public void TheRoadOfOneLevelLeadsThroughTheWindowsAndBackToTheDecorationScreen()
    {
        var w = ShellWorld.Start(ShellWorld.Player(2, 5, 1000));
        var session = w.PlayUntilTheBoardPlays();

        // out of moves: the session opens the window; gold buys five moves and play goes on
        session.movesCount = 0;
        w.RunUntilNode(UIAssistant.NODE_LEVEL_FAIL);
        // Click asserts that its button is interactable, so the window gets time to open before it
        // is pressed.
        w.Run(0.6f);
        Assert.Equal("900", w.parts.views["Popup/LevelFail"].GetComponent<LevelFail>()!.coinButtonText!.text);
        w.Click("LevelFail.Coin");
        World.Step();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.Equal(100, w.Profile.user_gold);
        Assert.Equal(5, session.movesCount);

        // out of moves again: the price doubles, gold is short so the store opens, then the player declines
        w.Run(1.5f);
        // Zeroing the count stands for playing the moves out; the session notices it as the world
        // runs, so the next line waits for the window.
        session.movesCount = 0;
        w.RunUntilNode(UIAssistant.NODE_LEVEL_FAIL);
        w.Run(0.6f);
        Assert.Equal(1800, w.parts.views["Popup/LevelFail"].GetComponent<LevelFail>()!.coinPrice);
        w.Click("LevelFail.Coin");
        World.Step();
        Assert.Equal(UIAssistant.SIGNAL_NAME_STORE, w.Node);
        // An unforced step is enough to close the store, but the fail window below refuses one, so
        // that window is left through its own Back button.
        w.UI.GoBack(false);
        World.Step();
        Assert.Equal(UIAssistant.NODE_LEVEL_FAIL, w.Node);
        w.Click("LevelFail.Back");
        World.Step();
        Assert.Equal(UIAssistant.NODE_LEVEL_RETRY, w.Node);

        // retry costs a heart and starts the level again on the board
        w.Run(0.6f);
        w.Click("LevelRetry.Retry");
        World.Step();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.Equal(3, w.Profile.user_heart);

        // leaving through the quit confirmation saves and ends the play
        w.input.Back();
        World.Steps(2);
        Assert.Equal(UIAssistant.NODE_LEVEL_QUIT, w.Node);
        w.Run(0.5f);
        w.Click(UIAssistant.NODE_LEVEL_QUIT + ".Confirm");
        World.Steps(2);
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.False(w.UI.IsInGame);
        Assert.False(session.isPlaying);
        // Reads the device save and not the profile in memory, which shows that leaving wrote the
        // hearts: 5 less one for Play and one for the retry.
        Assert.Equal("3", VelbrookPrefs.GetString(ProfileAssistant.keyUserHeart, ""));
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void AWonLevelGoesToTheDecorationScreenFromItsWindow()
    {
        var w = ShellWorld.Start();
        w.RunUntilNode(UIAssistant.NODE_INGAME);
        // The board screen becomes current before the session necessarily plays, so the win is not
        // forced until isPlaying is set.
        World.RunUntil(() => SessionAssistant.main!.isPlaying, 5f);
        // Ends the level directly, without reaching the targets on the board, since only the
        // window that follows matters here.
        SessionAssistant.main!.CompleteWin(false);
        World.Step();
        Assert.Equal(UIAssistant.NODE_LEVEL_CLEAR, w.Node);
        w.Run(0.5f);
        // two presses of the back key within 0.1 s make one step
        w.input.Back().Idle(2).Back();
        World.Steps(4);
        // Neither press has moved the screen after these four frames. The single step comes within
        // the next 0.2 s and ends on the decoration screen.
        Assert.Equal(UIAssistant.NODE_LEVEL_CLEAR, w.Node);
        w.Run(0.2f);
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.False(w.UI.IsInGame);
        Engine.ThrowIfErrors();
    }

    /// <summary>
    /// Each case puts a node over the board and takes one step back. Unforced, the fail and clear
    /// windows stay while the heart popup closes to the board; forced, the fail window closes as
    /// well. The goals window and the board itself stay even when forced.
    /// </summary>
    [Theory]
    [InlineData(UIAssistant.NODE_LEVEL_FAIL, false, UIAssistant.NODE_LEVEL_FAIL)]
    [InlineData(UIAssistant.NODE_LEVEL_FAIL, true, UIAssistant.NODE_INGAME)]
    [InlineData(UIAssistant.NODE_LEVEL_CLEAR, false, UIAssistant.NODE_LEVEL_CLEAR)]
    [InlineData(UIAssistant.SIGNAL_NAME_HEARTPOPUP, false, UIAssistant.NODE_INGAME)]
    [InlineData(UIAssistant.NODE_GOAL, true, UIAssistant.NODE_GOAL)]
    [InlineData(UIAssistant.NODE_INGAME, true, UIAssistant.NODE_INGAME)]
    public void TheBackStepRefusesTheScreensAndUnforcedTheLevelWindows(string node, bool forced, string after)
    {
        var w = ShellWorld.Start();
        w.RunUntilNode(UIAssistant.NODE_INGAME);
        w.UI.SetActiveNodeByName(node);
        World.Step();
        w.UI.GoBack(forced);
        World.Step();
        Assert.Equal(after, w.Node);
    }

    [Fact]
    public void TheBackKeyOnTheDecorationScreenSavesAndAsksToQuit()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, 5, 1000));
        w.Run(0.3f);
        // Changed in memory only and different from the stored 1000, so finding 4321 in the save
        // later proves that the back key wrote it.
        w.Profile.user_gold = 4321;
        w.UI.ShowTransparentView();
        w.input.Back();
        World.Steps(2);
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node); // the input blocker holds the key off
        w.UI.HideTransparentView();
        w.input.Back();
        World.Steps(2);
        Assert.Equal(UIAssistant.NODE_EXIT, w.Node);
        Assert.Equal("4321", VelbrookPrefs.GetString(ProfileAssistant.keyUserGold, ""));
        // canExit is down while the exit popup is open and must be up again once the popup has
        // closed.
        Assert.False(w.UI.canExit);
        // a second press closes the popup; the dim layer's hide lets the screen rules apply again
        w.Run(0.4f);
        w.input.Back();
        World.Steps(2);
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.True(w.UI.canExit);

        // confirming the same popup over the decoration screen leaves the game
        Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_EXIT);
        w.Run(0.4f);
        // Checked before the click as well, so that the request can only come from the confirm
        // button; the second check follows without a step, so the button must ask at once.
        Assert.False(Application.quitRequested);
        w.Click(UIAssistant.NODE_EXIT + ".Confirm");
        Assert.True(Application.quitRequested);
    }

    /// <summary>
    /// First, showing the decoration view while the board is not up must leave the save alone: gold
    /// is set to 77 in memory and the stored text must still equal what was read before. Then the
    /// board view is shown, hidden and shown again to see that only the first show turns the
    /// decoration root off.
    /// </summary>
    [Fact]
    public void ShowingTheBoardTwiceHidesTheDecorationOnceAndTheDecorationWithoutTheBoardSavesNothing()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        w.Run(0.2f);
        var before = VelbrookPrefs.GetString(ProfileAssistant.keyUserGold, "none");
        w.Profile.user_gold = 77;
        UIView.ShowView(UIAssistant.CATEGORY_DECORATION, UIAssistant.NAME_DECORATION, true);
        Assert.Equal(before, VelbrookPrefs.GetString(ProfileAssistant.keyUserGold, "none"));

        var deco = DecorationAssistant.main;
        UIView.ShowView(UIAssistant.CATEGORY_INGAME, UIAssistant.NAME_INGAME, true);
        Assert.True(w.UI.IsInGame);
        Assert.False(deco.rootTransform.gameObject.activeSelf);
        // Turning the root on by hand makes a repeated hide visible: if the second show ran the
        // switch to the board again, the root would be off at the last assert.
        deco.ActiveRoot(true);
        UIView.HideView(UIAssistant.CATEGORY_INGAME, UIAssistant.NAME_INGAME, true);
        UIView.ShowView(UIAssistant.CATEGORY_INGAME, UIAssistant.NAME_INGAME, true);
        Assert.True(deco.rootTransform.gameObject.activeSelf); // already on the board: nothing hidden again
    }

    /// <summary>
    /// Each show adds one request and each unforced hide takes one away, with the spinner up while
    /// any remain. Two shows and one hide leave 1, the next hide gives 0, and a further one stays
    /// at 0, so a surplus hide can't swallow a later show. A hide with true drops all three
    /// requests at once.
    /// </summary>
    [Fact]
    public void TheLoadingOverlayCountsItsRequests()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        var spinner = w.UI.loadingView!;
        w.UI.ShowLoadingView();
        w.UI.ShowLoadingView();
        w.UI.HideLoadingView(false);
        Assert.True(spinner.IsActive);
        Assert.Equal(1, w.UI.loadingViewCount);
        w.UI.HideLoadingView(false);
        Assert.False(spinner.IsActive);
        w.UI.HideLoadingView(false);
        Assert.Equal(0, w.UI.loadingViewCount);

        for (int i = 0; i < 3; i++) w.UI.ShowLoadingView();
        w.UI.HideLoadingView(true);
        Assert.Equal(0, w.UI.loadingViewCount);
        Assert.False(spinner.IsActive);

        // the spinner holds the back key off
        w.UI.ShowLoadingView();
        w.input.Back();
        World.Steps(2);
        // On this screen the back key would otherwise open the exit popup, so an unchanged node
        // shows that the key was held off.
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
    }

    /// <summary>
    /// The second toast arrives two frames into the first. Its asserts run without a step in
    /// between, so ShowAlarmView itself must reset the alpha and set the text and colour.
    /// </summary>
    [Fact]
    public void ASecondToastRestartsFromClearWithTheNewText()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        var toast = w.UI.alarmView!;
        w.UI.ShowAlarmView("first", AlarmView.MessageType.Normal, false);
        World.Steps(2);
        w.UI.ShowAlarmView("second", AlarmView.MessageType.Warning, false);
        Assert.Equal(0f, toast.canvasgroup.alpha);
        Assert.Equal("second", toast.txtMessage!.text);
        Assert.Equal(toast.warningColor, toast.txtMessage.color);
        // Long enough for the second toast to run its course and switch its object off.
        w.Run(1.3f);
        Assert.False(toast.gameObject.activeSelf);
    }

    [Fact]
    public void ATapOnTheDimLayerClosesAPopupButNotALevelWindow()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        var dim = w.parts.views["Popup/Background"].GetComponent<BackgroundView>()!;
        // Counts over both halves of the test: the tap over the store raises the event once, and
        // the tap over the clear window must not raise it, so the total stays 1.
        int dismissed = 0;
        BackgroundView.DismissEvent += () => dismissed++;
        Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_STORE);
        w.Run(0.5f);
        dim.OnClick();
        World.Step();
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);

        w.UI.SetActiveNodeByName(UIAssistant.NODE_LEVEL_CLEAR);
        w.Run(0.5f);
        dim.OnClick();
        World.Step();
        Assert.Equal(UIAssistant.NODE_LEVEL_CLEAR, w.Node);
        Assert.Equal(1, dismissed);
    }
}

public class LevelEntryTests
{
    /// <summary>
    /// The same button acts by the screen under the popup. Over the decoration screen it starts a
    /// level, taking a heart from 5 to 4; over the board it only closes the popup and the hearts
    /// stay at 5.
    /// </summary>
    [Theory]
    [InlineData(UIAssistant.NODE_DECORATION, UIAssistant.NODE_GOAL, 4)]
    [InlineData(UIAssistant.NODE_INGAME, UIAssistant.NODE_INGAME, 5)]
    public void TheNeedStarPopupPlaysFromTheDecorationScreenAndStepsBackToTheBoard(string under, string after, int hearts)
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, 5));
        w.UI.SetActiveNodeByName(under);
        World.Step();
        Signals.Send(UIAssistant.SIGNAL_CATEGORY_SHOW, UIAssistant.SIGNAL_NAME_STARPOPUP);
        w.Run(0.4f);
        w.Click("StarPopup.Play");
        World.Step();
        Assert.Equal(after, w.Node);
        Assert.Equal(hearts, w.Profile.user_heart);
    }

    /// <summary>
    /// Starts with 0 hearts and 2000 gold. The purchase fills the hearts to 5 and returns to the
    /// retry window, where a second click is still needed; that one takes a heart and leaves 4.
    /// </summary>
    [Fact]
    public void ARetryWithoutHeartsOpensTheHeartPopupAndBoughtHeartsLeadBackToTheRetry()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3, 0, 2000));
        w.UI.SetActiveNodeByName(UIAssistant.NODE_LEVEL_RETRY);
        w.Run(0.5f);
        var retry = w.parts.views["Popup/LevelRetry"].GetComponent<LevelRetry>()!;
        Assert.Equal("Level 3", retry.txtViewTitle!.text);
        w.Click("LevelRetry.Retry");
        World.Step();
        Assert.Equal(UIAssistant.SIGNAL_NAME_HEARTPOPUP, w.Node);
        Assert.True(retry.canClick); // still armed for the retry after buying
        w.Run(0.4f);
        w.Click("HeartPopup.Gold");
        World.Step();
        Assert.Equal(UIAssistant.NODE_LEVEL_RETRY, w.Node);
        Assert.Equal(5, w.Profile.user_heart);
        w.Run(0.3f);
        w.Click("LevelRetry.Retry");
        World.Step();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.Equal(4, w.Profile.user_heart);
        Engine.ThrowIfErrors();
    }
}

public class RoadTests
{
    [Fact]
    public void AFirstLevelPlayedWithDragsEndsOnTheDecorationScreenWithItsStarSaved()
    {
        var w = ShellWorld.Start();
        w.RunUntilNode(UIAssistant.NODE_INGAME);
        // the drags go through the board input, past the board screen's own buttons
        var player = new GameObject("Player").AddComponent<AutoPlayer>();
        player.input = w.input;
        // Waits for either ending, so a lost level fails at the next assert instead of running out
        // the 240 s.
        World.RunUntil(() => w.Node == UIAssistant.NODE_LEVEL_CLEAR || w.Node == UIAssistant.NODE_LEVEL_FAIL, 240f);
        Assert.Equal(UIAssistant.NODE_LEVEL_CLEAR, w.Node);
        Assert.True(player.movesMade > 0);
        // The level has already advanced from 1 to 2 while the clear window is open; the save is
        // read only after Continue.
        Assert.Equal(2, w.Profile.current_level);
        // The player shares the world's scripted input, so it is removed before the window is
        // clicked.
        Component.Destroy(player.gameObject);
        w.Run(0.6f);
        w.Click("LevelClear.Continue");
        World.Step();
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.Equal("2", VelbrookPrefs.GetString(ProfileAssistant.keyCurrentLevel, ""));
        Assert.Equal("1", VelbrookPrefs.GetString(ProfileAssistant.keyUserStar, ""));
        w.Run(3f);
        Assert.Equal("1", w.parts.top.star_number!.text); // the star has flown to the bar
        Assert.Equal("2", w.Button("PlayButton").GetComponent<PlayButton>()!.levelText!.text);
        Engine.ThrowIfErrors();
    }
}

public class LeaveLevelTests
{
    /// <summary>
    /// Gives a session that is playing level 2 with 1000 gold and one of the 5 hearts already spent
    /// by Play.
    /// </summary>
    static (ShellWorld w, SessionAssistant session) OnTheBoard()
    {
        var w = ShellWorld.Start(ShellWorld.Player(2, 5, 1000));
        var session = w.PlayUntilTheBoardPlays();
        return (w, session);
    }

    /// <summary>
    /// Zeroes what is left of each target in place, keeping the array the session holds. The win
    /// isn't declared here: the session finds it as the world runs, so callers wait for isWon or
    /// isBurstTime.
    /// </summary>
    static void ReachTheTargets(SessionAssistant session) => Array.Clear(session.countOfEachTargetCount);

    [Fact]
    public void AWinWhileTheLeaveQuestionIsOpenClosesItAndTheBackKeyNoLongerOffersToLeave()
    {
        var (w, session) = OnTheBoard();
        w.input.Back();
        World.Steps(2);
        Assert.Equal(UIAssistant.NODE_LEVEL_QUIT, w.Node);

        // the winning move ends under the open question
        ReachTheTargets(session);
        World.RunUntil(() => session.isWon, 5f);
        World.Step();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        // The node changes first and the popup's object goes inactive later, so the view is
        // checked only after this wait.
        w.Run(0.5f);
        Assert.False(w.parts.views["Popup/" + UIAssistant.NODE_LEVEL_QUIT].gameObject.activeSelf);

        // during the burst the back key asks nothing, and the win's window comes alone
        w.input.Back();
        World.Steps(2);
        Assert.NotEqual(UIAssistant.NODE_LEVEL_QUIT, w.Node);
        World.RunUntil(() => w.Node == UIAssistant.NODE_LEVEL_CLEAR, 30f);
        Assert.Equal(UIAssistant.NODE_LEVEL_CLEAR, w.Node);
        w.Run(1f);
        // Checked again with the clear window up, because the question must not come back after
        // the burst.
        Assert.False(w.parts.views["Popup/" + UIAssistant.NODE_LEVEL_QUIT].gameObject.activeSelf);
        Assert.Equal(3, w.Profile.current_level);
        Engine.ThrowIfErrors();
    }

    [Theory]
    [InlineData(UIAssistant.NODE_LEVEL_QUIT)]
    [InlineData(UIAssistant.NODE_LEVEL_CLEAR)]
    [InlineData(UIAssistant.NODE_LEVEL_FAIL)]
    public void LeaveReturnsToTheDecorationScreenWhateverNodeIsCurrentAndNeverQuits(string current)
    {
        var (w, _) = OnTheBoard();
        w.input.Back();
        World.Steps(2);
        w.Run(0.5f);
        // The button is fetched while the question is open and later clicked directly.
        // ShellWorld.Click would first demand that it be interactable, which need not hold once
        // another node has been made current.
        var leave = w.Button(UIAssistant.NODE_LEVEL_QUIT + ".Confirm");
        if (current != UIAssistant.NODE_LEVEL_QUIT) w.UI.SetActiveNodeByName(current);
        World.Step();
        leave.Click();
        World.Steps(2);
        Assert.False(Application.quitRequested);
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.False(w.UI.IsInGame);
    }

    [Fact]
    public void RunningOutOfMovesUnderTheLeaveQuestionClosesItBeforeTheWindowOpens()
    {
        var (w, session) = OnTheBoard();
        w.input.Back();
        World.Steps(2);
        session.movesCount = 0;
        w.RunUntilNode(UIAssistant.NODE_LEVEL_FAIL);
        w.Run(0.6f);
        Assert.False(w.parts.views["Popup/" + UIAssistant.NODE_LEVEL_QUIT].gameObject.activeSelf);
        // The forced step lands on the board, which shows that the closed question isn't left
        // behind the fail window as a place to go back to.
        w.UI.GoBack(true);
        World.Step();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
    }
}

public class SkipTests
{
    [Fact]
    public void ASkippedBurstShowsTheFinalMovesCountAndItsHintLeavesTheBoosterButtonsFree()
    {
        // Starts with no gold, so any amount at the end comes from the level.
        var w = ShellWorld.Start(ShellWorld.Player(2, 5, 0));
        var session = w.PlayUntilTheBoardPlays();
        Array.Clear(session.countOfEachTargetCount);
        World.RunUntil(() => session.isBurstTime, 10f);
        // Without moves left over, the zero after the skip and the gold would prove nothing.
        Assert.True(session.movesCount > 0);

        var skip = GameObject.Find("TouchToSkip")!;
        Assert.True(skip.activeInHierarchy);
        var hint = skip.transform.Find("Hint")!.GetComponent<Label>()!;
        // The rectangles give the lower corner and the size, with Y growing upwards, so min.Y +
        // size.Y is a button's top edge. The check below wants the hint's lower edge more than 10
        // above it.
        Assert.True(hint.TryGetScreenRect(out var hintMin, out var hintSize));
        foreach (var id in new[] { "cross", "spoon", "finger" })
        {
            Assert.True(w.Button("Booster." + id).TryGetScreenRect(out var min, out var size));
            // the hint's text line lies above the button
            Assert.True(hintMin.Y - 10f > min.Y + size.Y, $"the hint overlaps Booster.{id}");
        }

        skip.GetComponent<Button>()!.Click();
        World.Steps(3);
        Assert.Equal(0, session.movesCount);
        var panel = Component.FindObjectOfType<TargetMissionListView>()!;
        Assert.Equal("0", panel.moveText!.text);
        Assert.True(w.Profile.user_gold > 0); // the moves left were paid as gold
    }
}

/// <summary>
/// Checks that the goals window and the board's panel agree with the level about to be played, both
/// in content and in layout.
/// </summary>
public class GoalLayoutTests
{
    // Level 61, the first past the last level, has board goals; the board the window opens over is level 80's
    // or 60's until the new one is built.
    [Theory]
    [InlineData(80, 81, 61)]
    [InlineData(60, 61, 61)]
    [InlineData(2, 3, 3)]
    public void TheGoalsWindowShowsTheLevelItOpensWithItsCountsFromItsFirstVisibleFrame(int before, int current, int opened)
    {
        // A board of another level is played first, so that its title, moves and counts are there
        // to leak into the window. Of the current levels, 81 opens level 61, while 61 and 3 open
        // themselves.
        var w = ShellWorld.Start(ShellWorld.Player(before));
        var session = w.PlayUntilTheBoardPlays();
        w.Run(1f);
        w.UI.SetActiveNodeByName(UIAssistant.NODE_DECORATION);
        w.Run(1f);
        w.Profile.current_level = current;
        var view = w.parts.views["Popup/" + UIAssistant.NODE_GOAL];
        var targets = Component.FindObjectOfType<GoalTargets>(true)!;
        // Folds the title, the moves and the counts into one string per frame. Slots whose parent
        // is inactive are left out, as their text isn't on screen.
        string Shown() => targets.title!.text + " | " + targets.moves!.text + " | " + string.Join(",",
            targets.counts.Where(c => c.transform.parent!.gameObject.activeSelf).Select(c => c.text));

        w.Click("PlayButton");
        var frames = new List<string>();
        for (int i = 0; i < 300 && w.Node == UIAssistant.NODE_GOAL; i++)
        {
            // the toast telling that levels start again shows in the same frame and must not stop the window's fade-in
            if (view.gameObject.activeInHierarchy && view.GetComponent<CanvasGroup>()!.alpha > 0f) frames.Add(Shown());
            World.Step();
        }
        // Assert.All passes on an empty list, so this catches a window whose alpha never rose
        // above 0 while it was current.
        Assert.NotEmpty(frames);

        // what the board starts with, once its session has counted it
        World.RunUntil(() => session.isPlaying, 5f);
        var level = LevelProfile.main!;
        Assert.Equal(opened, level.level);
        // The expected counts follow the order of the window's slots: first the session's target
        // counts above zero, then the board goals that have an icon and belong to this level, in
        // the order of TargetKinds.all.
        var counts = session.countOfEachTargetCount.Where(c => c > 0).Select(c => c.ToString()).Concat(TargetKinds.all
            .Where(k => k.icon != null && k.In(level.target)).Select(k => k.Remaining(session, level).ToString()));
        string expected = $"Level {opened} | {level.limit} moves | {string.Join(",", counts)}";
        Assert.All(frames, f => Assert.Equal(expected, f));
    }


    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)] // the extra-moves booster chosen before the level
    public void SixGoalsFitTheGoalsWindowAndThePanelWithTheStartMovesAndTheLevelsOwnTitle(bool extraMoves, int extra)
    {
        var w = ShellWorld.Start(ShellWorld.Player(80, 5, 1000));
        // The booster goes into the bag before Play, as the window must announce its 3 moves from
        // the first frame.
        if (extraMoves) SUBoosterButton.bag.Add(SUBoosterMove.Id);
        w.Run(0.5f);
        // the shipped limit, so retuning the level's moves keeps the check
        int moves = Level.all[80].limit + extra;
        w.Click("PlayButton");
        World.Step();
        Assert.Equal(UIAssistant.NODE_GOAL, w.Node);
        // from the window's first frame: the level's own title and the moves the board starts with
        var targets = Component.FindObjectOfType<GoalTargets>()!;
        Assert.Equal("Level 80", targets.title!.text);
        Assert.Equal(moves + " moves", targets.moves!.text);
        // The panel of the board must already show the new level while the goals window is still
        // open over it.
        var panel = Component.FindObjectOfType<TargetMissionListView>()!;
        Assert.Equal("Level 80", panel.levelText!.text);
        Assert.Equal(moves.ToString(), panel.moveText!.text);

        w.Run(0.5f);
        // A slot is switched on or off through its icon's parent, which also holds its place in
        // the row; hence the parent's position is paired with the icon's width.
        var shown = targets.icons.Where(i => i.transform.parent!.gameObject.activeSelf).ToList();
        Assert.Equal(6, shown.Count);
        AssertInRowWithoutOverlap(shown.Select(i => (i.transform.parent!.localPosition.X, i.size.X)).ToList(), -430f, 430f);

        w.RunUntilNode(UIAssistant.NODE_INGAME);
        World.RunUntil(() => SessionAssistant.main!.isPlaying, 5f);
        World.Steps(2);
        var entries = Enumerable.Range(0, panel.transform.childCount).Select(panel.transform.GetChild)
            .Where(t => t.gameObject.activeSelf).ToList();
        Assert.Equal(6, entries.Count);
        // right of the move counter (x -390 +- 110) and inside the 1020-wide panel
        AssertInRowWithoutOverlap(entries.Select(t => (t.localPosition.X, 110f)).ToList(), -285f, 510f);
        foreach (var t in entries)
        {
            var count = t.GetComponent<TargetMission>()!.text!;
            Assert.Equal(0f, count.transform.localPosition.X); // each count under its own icon
        }
        // the board starts with the count the window announced, the booster's moves given once the board settles
        World.RunUntil(() => SessionAssistant.main!.movesCount == moves, 3f);
        Assert.Equal(moves, SessionAssistant.main!.movesCount);
    }

    /// <summary>
    /// Takes centres and widths, so an entry spans x - width / 2 to x + width / 2. Both edges must
    /// lie within the limits, which are inclusive, and neighbours may touch but not overlap: at
    /// width 110, centres -230 and -120 meet at -175 and pass, while -230 and -121 fail. An empty
    /// row would pass, so callers check the number of entries first.
    /// </summary>
    static void AssertInRowWithoutOverlap(List<(float x, float width)> row, float left, float right)
    {
        // Sorting by centre makes each entry's predecessor its left neighbour. It reorders the
        // caller's list, which here is a fresh one each time.
        row.Sort((a, b) => a.x.CompareTo(b.x));
        for (int i = 0; i < row.Count; i++)
        {
            Assert.InRange(row[i].x - row[i].width / 2f, left, right);
            Assert.InRange(row[i].x + row[i].width / 2f, left, right);
            if (i > 0) Assert.True(row[i - 1].x + row[i - 1].width / 2f <= row[i].x - row[i].width / 2f, $"entries {i - 1} and {i} overlap");
        }
    }
}
