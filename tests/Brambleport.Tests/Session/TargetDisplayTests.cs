/*
 * Checks the target panel: which entries appear, what their labels and check marks show, and when
 * they change. Build makes a session and a panel with six colour entries, one for sugar and one
 * for duel; StartCounts then copies the level's wanted counts into the session and shows the
 * panel. Afterwards a test changes a count in the session and lets time pass, because entries
 * catch up at intervals, while the moves label follows at once.
 */
namespace Brambleport.Tests.Session;

public class TargetDisplayTests
{
    sealed class Panel
    {
        public SessionAssistant session = null!;
        public TargetMissionListView view = null!;
        public TextLabel moves = null!;
        public readonly Dictionary<string, TargetMission> entries = new();
    }

    /// <summary>
    /// Sets the level profile before creating the session and the panel. Without colour counts the
    /// array is empty and StartCounts copies nothing.
    /// </summary>
    static Panel Build(FieldTarget target, params int[] colourCounts)
    {
        World.Reset();
        var level = new LevelProfile { target = target, limit = 12, countOfEachTargetCount = colourCounts };
        LevelProfile.main = level;
        var p = new Panel { session = World.Make<SessionAssistant>("session") };
        var panel = new GameObject("Targets");
        p.view = panel.AddComponent<TargetMissionListView>();
        p.moves = new GameObject("Moves").AddComponent<TextLabel>();
        p.view.moveText = p.moves;
        void Entry(string name, FieldTarget t, int id)
        {
            var go = new GameObject(name, panel.transform);
            var e = go.AddComponent<TargetMission>();
            e.target = t;
            e.id = id;
            e.text = new GameObject("Count", go.transform).AddComponent<TextLabel>();
            e.checkBox = new GameObject("Check", go.transform);
            p.entries[name] = e;
        }
        // An entry's id is its index in the count arrays and its name is the chip type at that
        // index. Counts of 5, 0, 0, 0, 7, 0 therefore show Red (0) and Blue (4). Entries that are
        // not colours take -1.
        for (int i = 0; i < 6; i++) Entry(Chip.chipTypes[i], FieldTarget.Color, i);
        Entry("Sugar", FieldTarget.SugarDrop, -1);
        Entry("Duel", FieldTarget.Duel, -1);
        World.Step();
        return p;
    }

    static void StartCounts(Panel p)
    {
        var s = p.session;
        s.RegenColorMask();
        var wanted = LevelProfile.main!.countOfEachTargetCount;
        // The level may list fewer counts than the session holds, so the loop runs over the
        // level's array and leaves the remaining session entries alone.
        for (int i = 0; i < wanted.Length; i++) { s.countOfEachTargetCount[i] = wanted[i]; s.countOfEachTargetCountCopy[i] = wanted[i]; }
        s.isPlaying = true;
        s.movesCount = LevelProfile.main.limit;
        // Comes last because showing the panel fills the labels from the counts and the move limit
        // set above.
        p.view.OnShow();
    }

    [Fact]
    public void Only_the_asked_colours_are_shown_and_registered_as_landing_points()
    {
        var p = Build(FieldTarget.Color, 5, 0, 0, 0, 7, 0);
        StartCounts(p);

        Assert.True(p.entries["Red"].gameObject.activeSelf);
        Assert.True(p.entries["Blue"].gameObject.activeSelf);
        Assert.False(p.entries["Green"].gameObject.activeSelf);
        Assert.NotNull(TargetMission.GetTargetItem("Red"));
        // A hidden entry must not be found by name, or collected pieces would fly to a place that
        // is not on screen.
        Assert.Null(TargetMission.GetTargetItem("Green"));
        Assert.Null(TargetMission.GetTargetItem("Sugar"));
        Assert.Equal("5", p.entries["Red"].text!.text);
        Assert.Equal("12", p.moves.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_count_at_or_below_zero_shows_the_check_mark(int left)
    {
        var p = Build(FieldTarget.Color, 5, 0, 0, 0, 0, 0);
        StartCounts(p);
        p.session.countOfEachTargetCount[0] = left;
        // Gives the entry time to refresh itself; writing the array does not update the label by
        // itself.
        World.RunFor(0.4f);

        var red = p.entries["Red"];
        Assert.True(red.checkBox!.activeSelf);
        Assert.False(red.text!.gameObject.activeSelf);
    }

    [Fact]
    public void Moves_label_follows_every_write_of_the_moves_count()
    {
        var p = Build(FieldTarget.Color, 5);
        StartCounts(p);
        p.session.movesCount = 3;
        // No step is run between the write and this check, so the label must be updated by the
        // write itself.
        Assert.Equal("3", p.moves.text);
    }

    [Fact]
    public void Last_sugar_delivered_checks_the_entry_and_stops_sugar_generation()
    {
        var p = Build(FieldTarget.SugarDrop);
        LevelProfile.main!.targetSugarDropsCount = 2;
        StartCounts(p);
        p.session.creatingSugarDropsCount = 1;
        // The session's count reaches the level's 2, which completes the target. One drop was
        // still due to be created, and the refresh has to bring that to 0.
        p.session.targetSugarDropsCount = 2;
        World.RunFor(0.4f);

        Assert.True(p.entries["Sugar"].checkBox!.activeSelf);
        Assert.Equal(0, p.session.creatingSugarDropsCount);
    }

    [Fact]
    public void A_duel_entry_never_changes_its_label()
    {
        var p = Build(FieldTarget.Duel);
        // Set before the panel is shown, so the mark has to survive both the first fill and the
        // later refreshes.
        p.entries["Duel"].text!.text = "x";
        StartCounts(p);
        World.RunFor(0.7f);
        Assert.Equal("x", p.entries["Duel"].text!.text);
    }
}
