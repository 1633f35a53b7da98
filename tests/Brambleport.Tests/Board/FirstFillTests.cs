using Brambleport.Tests.Pieces;
using Tavrin.Utils;

namespace Brambleport.Tests.Board;

/// <summary>The first fill of a board leaves nothing the match engine would resolve before the first move.</summary>
public class FirstFillTests
{
    // Top row first: "." an open plain piece, " " no cell, "1".."6" a plain piece of that file colour,
    // "a" a bag, "h" chocolate, "k" a block, "s" a stone.
    static LevelProfile Board(int colours, params string[] rows)
    {
        var p = new LevelProfile { level = 1, width = rows.Max(r => r.Length), height = rows.Length, colorCount = colours, limit = 30 };
        for (int row = 0; row < rows.Length; row++)
            for (int x = 0; x < rows[row].Length; x++)
            {
                char c = rows[row][x];
                if (c == ' ') continue;
                var s = new SlotSettings(new int2(x, rows.Length - 1 - row)) { chip = "SimpleChip" };
                switch (c)
                {
                    case >= '1' and <= '6': s.color_id = c - '0'; break;
                    case 'a': s.block_type = "Bag"; break;
                    case 'h': s.block_type = "Chocolate"; break;
                    case 'k': s.block_type = "Block"; s.chip = ""; break;
                    case 's': s.chip = "Stone"; s.stone_level = 1; break;
                }
                p.slots.Add(s);
            }
        return p;
    }

    static string[] Full(int width, int height) => Enumerable.Repeat(new string('.', width), height).ToArray();

    public static TheoryData<string, LevelProfile> Boards => new()
    {
        { "open 9x9, three colours", Board(3, Full(9, 9)) },
        { "open 12x12, three colours", Board(3, Full(12, 12)) },
        { "narrow 3x9, three colours", Board(3, Full(3, 9)) },
        { "open 9x9, six colours", Board(6, Full(9, 9)) },
        // Holes, blockers that break lines, pieces in bags and chocolate, and file colours to avoid.
        {
            "shaped with blockers and file colours, three colours", Board(3,
                "  .....  ",
                " ..a.a.. ",
                ".1..h..2.",
                "..1hhh2..",
                ".........",
                "..k.s.k..",
                ".33...11.",
                " ....... ",
                "  .....  ")
        },
    };

    [Theory, MemberData(nameof(Boards))]
    public void No_first_fill_over_many_seeds_holds_a_line_or_a_square(string name, LevelProfile board)
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            BoardFixture.Build(board, playing: false, seed: seed);
            var found = SessionAssistant.main!.FindSolutions();
            Assert.True(found.Count == 0, $"{name}, seed {seed}: {found.Count} find(s), the first at ({found.FirstOrDefault()?.x}, {found.FirstOrDefault()?.y})");
        }
        Assert.Empty(Engine.Errors);
    }

    [Fact]
    public void No_shipped_level_starts_with_a_line_or_a_square()
    {
        var problems = new List<string>();
        foreach (var file in Resources.List("ep").Where(p => p.StartsWith("ep/ep_", StringComparison.Ordinal)))
            foreach (var level in LevelJson.ParseEpisode(Resources.LoadText(file)!, file, 0))
                for (int seed = 1; seed <= 3; seed++)
                {
                    BoardFixture.Build(level.GetClone(), playing: false, seed: seed);
                    int found = SessionAssistant.main!.FindSolutions().Count;
                    if (found > 0) problems.Add($"level {level.level}, seed {seed}: {found} find(s)");
                }
        Assert.Empty(problems);
    }
}
