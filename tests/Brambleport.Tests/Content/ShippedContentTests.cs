/*
 * Runs the level tool's own checker, generator and reader from tests, on the shipped files and on
 * small made-up levels. The shipped files must pass the check, equal the generator's output and
 * carry the expected level numbers. The checker is then tried on a sound 3 x 3 fixture that each
 * case breaks in one way, and the reader on malformed JSON. Checker and reader report into a list
 * of problems passed in by the caller, so the tests look for message fragments there.
 */
using LT = Brambleport.LevelTool;

namespace Brambleport.Tests.Content;

public class ShippedContentTests
{
    /// <summary>
    /// Found by searching from the test program's own folder, so the tests read the repository's
    /// files rather than copies.
    /// </summary>
    static string ContentDir => LT.ShippedContent.ContentDir(LT.ShippedContent.FindRepoRoot(AppContext.BaseDirectory));

    [Fact]
    public void ShippedFilesPassTheLevelCheck()
    {
        Assert.Empty(LT.ShippedContent.Check(ContentDir));
    }

    [Fact]
    public void ShippedFilesMatchTheDesignTables()
    {
        // A hand edit of a shipped file, or a table change without "generate", shows up here.
        foreach (var (file, text) in LT.ShippedContent.Generate())
            Assert.True(text == File.ReadAllText(Path.Combine(ContentDir, file)), $"{file} is stale: run the level tool's generate");
    }

    [Fact]
    public void StagesHoldTwoEpisodesOfTwentyLevels()
    {
        var problems = new List<string>();
        var levels = LT.ShippedContent.LoadLevels(ContentDir, problems);
        Assert.Empty(problems);
        // Compares in sequence, so a gap, a repeated number or two swapped levels fails as surely
        // as a wrong count.
        Assert.Equal(Enumerable.Range(1, 80), levels.Select(l => l.Number));
    }

    /// A plain 3 x 3 board with a generator on each column top and a red target.
    static LT.LevelData Fixture()
    {
        var l = new LT.LevelData { Number = 1, Width = 3, Height = 3, ColorCount = 5, Limit = 20, Target = FieldTarget.Color };
        l.ColorValues[0] = 6;
        // y counts upward: row 2 is the top and holds the generators, and row 0 is where falling
        // pieces come to rest.
        for (int y = 2; y >= 0; y--)
            for (int x = 0; x < 3; x++)
                l.Cells.Add(new LT.CellData { Position = new(x, y), Chip = "SimpleChip", Generator = y == 2 });
        return l;
    }

    /// <summary>
    /// Returns the level's own cell object, so setting a property on the result edits the level. A
    /// position without a cell throws.
    /// </summary>
    static LT.CellData At(LT.LevelData l, int x, int y) => l.Cells.First(c => c.Position == new LT.Coord(x, y));

    /// <summary>
    /// Each row holds a case name, a change to a fresh fixture and a fragment of the expected
    /// message. Some changes need company to show their fault: under the candle, (1,0) could still
    /// be filled by slides from the side columns, so their generators are switched off too. For the
    /// colour case, ColorCount 5 admits indexes 0 to 4, and index 5 is the first one out of play.
    /// </summary>
    public static TheoryData<string, Action<LT.LevelData>, string> BrokenLevels => new()
    {
        { "cell outside", l => l.Cells.Add(new LT.CellData { Position = new(3, 0), Chip = "SimpleChip" }), "outside the 3x3 board" },
        { "duplicate cell", l => l.Cells.Add(new LT.CellData { Position = new(0, 0), Chip = "SimpleChip" }), "listed twice" },
        { "teleport to a hole", l => At(l, 1, 0).Teleport = new(5, 5), "teleport target (5,5) is no cell" },
        { "no generator", l => l.Cells.ForEach(c => c.Generator = false), "is never filled" },
        { "column under a candle", l => { At(l, 1, 1).Block = "Candle"; At(l, 1, 1).Chip = ""; At(l, 0, 2).Generator = false; At(l, 2, 2).Generator = false; }, "(1,0) is never filled" },
        { "colour not in play", l => l.ColorValues[5] = 4, "Purple with only 5 colours" },
        { "biscuit without target", l => At(l, 1, 1).Biscuit = 1, "biscuits without the Biscuit target" },
        { "sugar without exit", l => { l.Target |= FieldTarget.SugarDrop; l.SugarCount = 2; }, "without exit cells" },
        { "sugar stuck off an exit", l => { l.Target |= FieldTarget.SugarDrop; l.SugarCount = 2; At(l, 0, 0).Tags.Add("SugarDrop"); }, "rest at (1,0), which is no exit" },
        { "unknown blocker", l => { At(l, 1, 1).Block = "Ice"; }, "unknown blocker \"Ice\"" },
        { "unknown jam", l => { l.Target |= FieldTarget.Jam; At(l, 1, 1).Jam = "Jam B"; }, "unknown jam" },
        { "score target", l => l.Target |= FieldTarget.Score, "has no way to be reached" },
        { "board too big", l => l.Width = 13, "outside 1..12" },
        { "wall to nowhere", l => l.WallVertical.Add(new(0, 1)), "wallv (0,1): needs cells on both sides" },
        { "horizontal wall cuts a column", l => { l.WallHorizontal.Add(new(1, 1)); }, "(1,0) is never filled" },
        { "lollipops without key box", l => { l.Target |= FieldTarget.Lollipop; l.LollipopCount = 3; }, "without key boxes" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void CheckReportsBrokenLevels(string name, Action<LT.LevelData> breakIt, string expected)
    {
        var clean = new List<string>();
        // The unbroken fixture must be free of problems, otherwise a message found below might not
        // come from the change.
        LT.Checker.Level(Fixture(), clean);
        Assert.Empty(clean);

        var level = Fixture();
        breakIt(level);
        var problems = new List<string>();
        LT.Checker.Level(level, problems);
        // One matching message is enough, since a single change can cause several problems, such
        // as more than one unfilled cell.
        Assert.True(problems.Any(p => p.Contains(expected)), $"{name}: got [{string.Join("; ", problems)}]");
    }

    [Fact]
    public void SlidesFillTheCellUnderAPermanentBlocker()
    {
        // (1,0) sits under a candle; pieces of the neighbouring columns slide into it.
        var level = Fixture();
        At(level, 1, 1).Block = "Candle";
        At(level, 1, 1).Chip = "";
        level.Target = FieldTarget.Candle;
        // The colour goal is cleared along with its target, because this test accepts no problem
        // at all, not just none about filling.
        level.ColorValues[0] = 0;
        var problems = new List<string>();
        LT.Checker.Level(level, problems);
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("[1, 2]", "root must be an object")]
    [InlineData("{\"levels\": [3]}", "not an object")]
    [InlineData("{\"levels\": [{\"number\": \"one\"}]}", "expected a 32-bit integer")]
    [InlineData("{\"levels\": [{\"target\": \"Color, Stone\"}]}", "is not a target name")]
    [InlineData("{\"levels\": [{\"slot\": [{\"x\": 1}]}]}", "without \"x\" and \"y\"")]
    [InlineData("{\"levels\": [{\"slot\": [{\"x\": 1, \"y\": 1, \"teleport\": \"2;3\"}]}]}", "expected \"x,y\"")]
    [InlineData("{\"levels\": [{\"colour_count\": 5}]}", "unknown key")]
    [InlineData("{\"levels\": [", "not JSON")]
    public void ReaderReportsWhatTheGameWouldRejectOrMisread(string json, string expected)
    {
        var problems = new List<string>();
        // Even text cut off in the middle must end as an entry in the list; an exception from the
        // reader would fail the case.
        LT.ContentReader.Episode(json, "ep", problems);
        Assert.Contains(problems, p => p.Contains(expected));
    }
}
