namespace Brambleport.Tests.Meta;

/// <summary>The road into a level: the first view, the play button past the last level, the retry.</summary>
public class LevelRoadTests
{
    static Action Player(int level, int repeat, int hearts = 5) => () =>
    {
        ShellWorld.Player(level, hearts)();
        VelbrookPrefs.SetInt(ProfileAssistant.keyLevelRepeat, repeat);
    };

    static void TapPlay(ShellWorld w)
    {
        w.Run(0.5f);
        w.Click("PlayButton");
        World.Steps(2);
    }

    // The shipped set ends at level 80 and replays levels 61 to 80.
    [Theory]
    [InlineData(81, 0, 61, 1)]  // one past the last shipped level: the first level of the replay cycle
    [InlineData(100, 1, 80, 1)] // the last level of the first replay cycle
    [InlineData(101, 1, 61, 2)] // past it: the next cycle
    [InlineData(150, 0, 70, 4)] // a profile several cycles ahead moves on as far as it must
    [InlineData(ProfileAssistant.MaxLevel, 0, 80, 49_996)] // the highest level a profile holds, far past the end, costs no wait
    public void PastTheLastShippedLevelPlayGoesOnThroughTheReplayCycle(int current, int repeat, int level, int repeatAfter)
    {
        var w = ShellWorld.Start(Player(current, repeat));
        var pb = w.Button("PlayButton").GetComponent<PlayButton>()!;
        Assert.Null(pb.buttonImage!.material); // it plays, so it looks as it always does
        Assert.Equal(level.ToString(), pb.levelText!.text);

        TapPlay(w);

        Assert.Equal(UIAssistant.NODE_GOAL, w.Node);
        Assert.Equal(level, LevelProfile.main!.level);
        // entering a new replay cycle is told in one line
        var toast = w.UI.alarmView!;
        Assert.Equal(repeatAfter != repeat, toast.gameObject.activeSelf);
        if (repeatAfter != repeat) Assert.Equal("Levels start again from " + level, toast.txtMessage!.text);
        Assert.Equal(4, w.Profile.user_heart);
        Assert.Equal(repeatAfter, w.Profile.level_repeat);
        Assert.Equal(current, w.Profile.current_level);
        // saved before the level starts
        Assert.Equal(repeatAfter.ToString(), VelbrookPrefs.GetString(ProfileAssistant.keyLevelRepeat, ""));
        w.RunUntilNode(UIAssistant.NODE_INGAME, 3f);
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void AReplayCycleReadsItsLevelsAgainWithoutTutorials()
    {
        // A cycle of levels 13 to 30: its first level was read with its tutorial for the first play-through.
        var w = ShellWorld.Start(Player(31, 0), tutorials: true);
        ProjectParameters.main.totalLevels = 30;
        ProjectParameters.main.repeatLevel = 12;
        Assert.NotEqual(TutorialType.NONE, Level.all[13].tutorial);

        TapPlay(w);

        Assert.Equal(13, LevelProfile.main!.level);
        Assert.Equal(1, w.Profile.level_repeat);
        Assert.Equal(TutorialType.NONE, LevelProfile.main.tutorial);
        w.Run(1.7f);
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Engine.ThrowIfErrors();
    }

    [Theory]
    [InlineData("missing")]    // the level record is not loaded
    [InlineData("no replay")]  // settings without a replay cycle: nothing to move on to
    public void APlayTapOnALevelThatCannotStartSaysSoAndSpendsNothing(string why)
    {
        var w = ShellWorld.Start(why == "missing" ? ShellWorld.Player(3) : Player(81, 0));
        if (why == "missing") Level.all.Remove(3);
        else ProjectParameters.main.repeatLevel = ProjectParameters.main.totalLevels;

        TapPlay(w);

        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.Equal(5, w.Profile.user_heart);
        Assert.Equal(0, w.Profile.level_repeat);
        var toast = w.UI.alarmView!;
        Assert.True(toast.gameObject.activeSelf);
        Assert.Equal(LocalizationAssistant.main[LevelEntry.TEXT_LEVEL_UNAVAILABLE], toast.txtMessage!.text);
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    [InlineData(1_000_000_000)] // past the highest level a profile holds
    public void AStoredLevelOutsideTheRangeOpensTheDecorationScreenAndReadsAsOne(int stored)
    {
        var w = ShellWorld.Start(ShellWorld.Player(stored));
        Assert.Equal(UIAssistant.NODE_DECORATION, w.Node);
        Assert.Equal(1, w.Profile.current_level);
        Assert.False(w.UI.IsInGame);

        TapPlay(w);

        Assert.Equal(UIAssistant.NODE_GOAL, w.Node);
        Assert.Equal(1, LevelProfile.main!.level);
        Assert.Equal("1", w.Button("PlayButton").GetComponent<PlayButton>()!.levelText!.text);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void ARetryOfALevelThatCannotStartSpendsNoHeartAndStaysArmed()
    {
        var w = ShellWorld.Start(ShellWorld.Player(3));
        TapPlay(w);
        w.RunUntilNode(UIAssistant.NODE_INGAME);
        var record = Level.all[3];
        Level.all.Remove(3);
        w.UI.SetActiveNodeByName(UIAssistant.NODE_LEVEL_RETRY);
        w.Run(0.5f);
        var retry = w.parts.views["Popup/LevelRetry"].GetComponent<LevelRetry>()!;

        w.Click("LevelRetry.Retry");
        World.Step();
        Assert.Equal(UIAssistant.NODE_LEVEL_RETRY, w.Node);
        Assert.Equal(4, w.Profile.user_heart);
        Assert.True(retry.canClick);
        Assert.True(w.UI.alarmView!.gameObject.activeSelf);

        // once the level is there again the same window starts it
        Level.all[3] = record;
        w.Click("LevelRetry.Retry");
        World.Step();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        Assert.Equal(3, w.Profile.user_heart);
        World.RunUntil(() => SessionAssistant.main!.isPlaying, 5f);
        Assert.NotEmpty(Slot.all);
        Engine.ThrowIfErrors();
    }

    [Fact]
    public void ABoosterChosenForALevelWithATutorialLandsOnlyOnTheBoard()
    {
        var w = ShellWorld.Start(ShellWorld.Player(5), tutorials: true);
        int level = Level.all.Values.Where(l => l.level >= 5 && l.tutorial != TutorialType.NONE).Min(l => l.level);
        w.Profile.current_level = level;
        w.Run(0.5f);
        w.Click("SUBooster.bombs");
        Assert.Contains("bombs", SUBoosterButton.bag);
        static int Bombs() => Component.FindObjectsOfType<Chip>().Count(c => c.chipType == "SimpleBomb" && c.slot != null);

        TapPlay(w);
        Assert.Equal(UIAssistant.NODE_GOAL, w.Node);
        // the board is built and settled under the goal view, before its tutorial is set
        World.RunUntil(() => w.Node != UIAssistant.NODE_GOAL, 3f);
        Assert.Equal(UIAssistant.NODE_TUTORIAL, w.Node);
        Assert.Equal(0, Bombs());
        w.Run(1f);
        Assert.Equal(0, Bombs());
        Assert.NotEmpty(Component.FindObjectsOfType<SUBooster>());

        w.Click("Tutorial.Skip");
        World.Step();
        Assert.Equal(UIAssistant.NODE_INGAME, w.Node);
        World.RunUntil(() => Component.FindObjectsOfType<SUBooster>().Length == 0, 3f);
        Assert.Equal(1, Bombs());
        Engine.ThrowIfErrors();
    }
}

/// <summary>The shipped settings fit the shipped levels.</summary>
public class ShippedLevelRoadTests
{
    [Fact]
    public void TheLevelCountIsTheShippedSetAndTheReplayCycleLiesInItsSecondHalf()
    {
        World.Reset();
        var settings = FoundationScene.AddProjectParameters();
        var numbers = new List<int>();
        foreach (var file in Resources.List("ep").Where(p => p.StartsWith("ep/ep_", StringComparison.Ordinal)))
            numbers.AddRange(LevelJson.ParseEpisode(Resources.LoadText(file)!, file, 0).Select(l => l.level));
        numbers.Sort();

        Assert.Equal(Enumerable.Range(1, settings.totalLevels), numbers);
        Assert.InRange(settings.repeatLevel, settings.totalLevels / 2 + 1, settings.totalLevels - 1);
    }
}
