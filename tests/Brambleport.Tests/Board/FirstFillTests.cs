/*
 * Builds boards through TextBoard with play switched off and a known seed, then asks
 * SessionAssistant.FindSolutions for finds, which must come back empty. One test runs hand-written
 * boards over seeds 1 to 40, the other runs the built-in episode levels over seeds 1 to 3. The
 * search reads the board through the static SessionAssistant.main, so each Build has to come
 * before its search.
 */
namespace Brambleport.Tests.Board;

/// <summary>The first fill of a board leaves nothing the match engine would resolve before the first move.</summary>
public class FirstFillTests
{
    static LevelProfile Board(int colours, string text)
    {
        var p = TextBoard.Level(text);
        p.colorCount = colours;
        return p;
    }

    /// <summary>
    /// Writes the text of an open board: Full(3, 9) gives nine rows of "? ? ?" joined by " / ".
    /// </summary>
    static string Full(int width, int height) => string.Join(" / ", Enumerable.Repeat(string.Join(" ", Enumerable.Repeat("?", width)), height));

    public static TheoryData<string, LevelProfile> Boards => new()
    {
        { "open 9x9, three colours", Board(3, Full(9, 9)) },
        { "open 12x12, three colours", Board(3, Full(12, 12)) },
        { "narrow 3x9, three colours", Board(3, Full(3, 9)) },
        { "open 9x9, six colours", Board(6, Full(9, 9)) },
        // Holes, blockers that break lines, pieces in bags and chocolate, and file colours to avoid.
        {
            "shaped with blockers and file colours, three colours", Board(3, """
                x  x  ?      ?            ?            ?            ?      x  x
                x  ?  ?      ?+Bag        ?            ?+Bag        ?      ?  x
                ?  R  ?      ?            ?+Chocolate  ?            ?      O  ?
                ?  ?  R      ?+Chocolate  ?+Chocolate  ?+Chocolate  O      ?  ?
                ?  ?  ?      ?            ?            ?            ?      ?  ?
                ?  ?  .+Block ?           S            ?            .+Block ?  ?
                ?  Y  Y      ?            ?            ?            R      R  ?
                x  ?  ?      ?            ?            ?            ?      ?  x
                x  x  ?      ?            ?            ?            ?      x  x
                """)
        },
    };

    [Theory, MemberData(nameof(Boards))]
    public void No_first_fill_over_many_seeds_holds_a_line_or_a_square(string name, LevelProfile board)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            TextBoard.Build(board, playing: false, seed: seed);
            var found = SessionAssistant.main!.FindSolutions();
            // The message is put together even when nothing was found, hence the null-tolerant
            // access to the first find.
            Assert.True(found.Count == 0, $"{name}, seed {seed}: {found.Count} find(s), the first at ({found.FirstOrDefault()?.x}, {found.FirstOrDefault()?.y})");
        }
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void No_shipped_level_starts_with_a_line_or_a_square()
    {
        // Failures are gathered instead of asserted at once, so one run names each offending level
        // and seed.
        var problems = new List<string>();
        foreach (var file in Resources.List("ep").Where(p => p.StartsWith("ep/ep_", StringComparison.Ordinal)))
            foreach (var level in LevelJson.ParseEpisode(Resources.LoadText(file)!, file, 0))
                for (int seed = 1; seed <= 3; seed++)
                {
                    // Each seed gets its own clone, so a field assigned on the profile during a
                    // build does not carry over to the next seed.
                    TextBoard.Build(level.GetClone(), playing: false, seed: seed);
                    int found = SessionAssistant.main!.FindSolutions().Count;
                    if (found > 0) problems.Add($"level {level.level}, seed {seed}: {found} find(s)");
                }
        Assert.Empty(problems);
    }
}
