/*
 * Turns level designs written in code into LevelData. The chained methods only record settings in
 * private fields and return the same design; Build then reads them all and makes the cells, links,
 * generators, goals and scores in that order, because the later steps read what the earlier ones
 * put into the level. The order of the chained calls matters only where two of them set the same
 * thing, and then the later one wins. The static default legend is shared, while a design changes
 * its own copy.
 */
namespace Brambleport.LevelTool.Design;

/// What one map character puts on a cell.
public sealed record CellSpec(
    string Chip = "SimpleChip", int Biscuit = 0, int Glass = 0, bool Jam = false, string Block = "", int BlockLevel = 0,
    int StoneLevel = 0, bool Exit = false, bool Generator = false, int ColorId = 0)
{
    public static CellSpec Plain => new();
    /// <summary>
    /// A blocker listed in Kinds.Empty leaves the chip name empty, so the cell holds the blocker
    /// alone; the other kinds keep a plain piece inside.
    /// </summary>
    public static CellSpec Blocker(string kind, int level = 0) =>
        new(Chip: Kinds.Empty.Contains(kind) ? "" : "SimpleChip", Block: kind, BlockLevel: level);
}

/// One hand-designed level: a map of the board, read top row first, with a legend of what each
/// character stands for, plus moves, colours, goals and the board's plumbing. Targets follow from
/// what is on the board, so a level cannot ask for biscuits it does not have.
public sealed class LevelDesign(int number)
{
    /// <summary>
    /// Colour ids start at 0 here and index the colors array. Cells store them one higher, because
    /// 0 there leaves the choice to the first fill.
    /// </summary>
    public const int Red = 0, Orange = 1, Yellow = 2, Green = 3, Blue = 4, Purple = 5;

    static readonly Dictionary<char, CellSpec> DefaultLegend = Legend();

    // The blockers' characters come with their rows of the kinds table, one per block level.
    static Dictionary<char, CellSpec> Legend()
    {
        var legend = new Dictionary<char, CellSpec>
        {
            ['.'] = CellSpec.Plain,
            ['1'] = new(Biscuit: 1), ['2'] = new(Biscuit: 2), ['3'] = new(Biscuit: 3), ['4'] = new(Biscuit: 4), ['5'] = new(Biscuit: 5),
            ['g'] = new(Glass: 1),
            ['j'] = new(Jam: true),
            ['s'] = new(Chip: "Stone", StoneLevel: 1), ['S'] = new(Chip: "Stone", StoneLevel: 2), ['T'] = new(Chip: "Stone", StoneLevel: 3),
            ['n'] = new(Chip: "BunnyChip"),
            ['e'] = new(Exit: true),
            ['G'] = new(Generator: true),
        };
        // The position of a character in mapKeys is its block level, so three keys give levels 0,
        // 1 and 2; a row without keys adds nothing. Add throws on a character that is already
        // taken, so two meanings for one character can't slip in unnoticed.
        foreach (var k in Kinds.Blockers)
            for (int level = 0; level < (k.mapKeys?.Length ?? 0); level++)
                legend.Add(k.mapKeys![level], CellSpec.Blocker(k.template!, level));
        return legend;
    }

    public int Number { get; } = number;
    string[] map = Maps.Full(9, 9);
    /// <summary>
    /// A copy, so that Legend(c, spec) on one design leaves the others alone.
    /// </summary>
    readonly Dictionary<char, CellSpec> legend = new(DefaultLegend);
    readonly int[] colors = new int[6];
    readonly List<(Coord from, Coord to)> teleports = [];
    readonly List<(Side side, int x0, int y0, int x1, int y1)> gravity = [];
    readonly List<Coord> wallV = [], wallH = [];
    readonly HashSet<Coord> noGenerator = [];
    readonly Dictionary<Coord, int> fixedColors = [];
    int colorCount = 5, moves = 25, sugar, lollipops, stoneCount, stoneLevel = 1, bunnyCount;
    float stonePortion, bunnyPortion;
    string tutorial = "NONE", difficult = "Normal";
    Target obstacles;

    public LevelDesign Map(params string[] rows) { map = rows; return this; }
    public LevelDesign Legend(char c, CellSpec spec) { legend[c] = spec; return this; }
    public LevelDesign Colors(int count) { colorCount = count; return this; }
    public LevelDesign Moves(int count) { moves = count; return this; }
    public LevelDesign Tutorial(string name) { tutorial = name; return this; }
    public LevelDesign Easy() { difficult = "Easy"; return this; }
    public LevelDesign Hard() { difficult = "Hard"; return this; }

    /// <summary>
    /// Sets the amount rather than adding to it. The colour must be 0 to 5, or the array access
    /// throws.
    /// </summary>
    public LevelDesign Collect(int color, int count) { colors[color] = count; return this; }

    /// Pieces of the given colour id (0 to 5) at fixed cells, for a tutorial's first swap.
    public LevelDesign Fix(int x, int y, int color) { fixedColors[new Coord(x, y)] = color + 1; return this; }

    public LevelDesign Teleport(int fx, int fy, int tx, int ty) { teleports.Add((new(fx, fy), new(tx, ty))); return this; }

    /// Teleports from each cell of one row span to the same columns of another row, shifted by dx.
    public LevelDesign TeleportRow(int x0, int x1, int fromY, int toY, int dx = 0)
    {
        // Both ends are included: TeleportRow(2, 4, 0, 8, 1) links (2,0) to (3,8), (3,0) to (4,8)
        // and (4,0) to (5,8).
        for (int x = x0; x <= x1; x++) Teleport(x, fromY, x + dx, toY);
        return this;
    }

    /// <summary>
    /// Both corners belong to the area, with x0 &lt;= x1 and y0 &lt;= y1; a reversed pair matches
    /// no cell.
    /// </summary>
    public LevelDesign Gravity(Side side, int x0, int y0, int x1, int y1) { gravity.Add((side, x0, y0, x1, y1)); return this; }

    /// A wall on the left side of column x, rows y0 to y1.
    public LevelDesign WallLeftOf(int x, int y0, int y1)
    {
        for (int y = y0; y <= y1; y++) wallV.Add(new(x, y));
        return this;
    }

    /// A wall under row y, columns x0 to x1.
    public LevelDesign WallUnder(int y, int x0, int x1)
    {
        for (int x = x0; x <= x1; x++) wallH.Add(new(x, y));
        return this;
    }

    /// <summary>
    /// Stops only the automatic generator that Build would add; a cell whose legend entry asks for
    /// a generator keeps it.
    /// </summary>
    public LevelDesign NoGenerator(int x, int y) { noGenerator.Add(new(x, y)); return this; }
    public LevelDesign Sugar(int count) { sugar = count; return this; }
    public LevelDesign Lollipops(int count) { lollipops = count; return this; }
    /// <summary>
    /// The level reaches the built data only when portion is above 0; otherwise Build writes 0 for
    /// it.
    /// </summary>
    public LevelDesign GeneratedStones(int count, float portion, int level = 1) { stoneCount = count; stonePortion = portion; stoneLevel = level; return this; }
    public LevelDesign GeneratedBunnies(int count, float portion) { bunnyCount = count; bunnyPortion = portion; return this; }

    /// Blockers that stand in the way without being a goal of the level.
    public LevelDesign Obstacle(Target kinds) { obstacles |= kinds; return this; }

    public LevelData Build()
    {
        // The longest row sets the width, and shorter rows are padded with spaces, which are
        // holes. Max throws on a map without rows.
        int height = map.Length, width = map.Max(r => r.Length);
        var l = new LevelData
        {
            Number = Number, Width = width, Height = height, ColorCount = colorCount, Limit = moves,
            Tutorial = tutorial, Difficult = difficult, SugarCount = sugar, LollipopCount = lollipops,
            StoneCount = stoneCount, StonePortion = stonePortion, StonePortionLevel = stonePortion > 0 ? stoneLevel : 0,
            BunnyCount = bunnyCount, BunnyPortion = bunnyPortion,
        };
        for (int row = 0; row < height; row++)
        {
            string line = map[row].PadRight(width);
            // The map is written top row first while y counts up from the bottom: with 9 rows, row
            // 0 becomes y 8 and row 8 becomes y 0.
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                char ch = line[x];
                // A space makes no cell at all. It is tested before the legend, so a legend entry
                // for a space has no effect.
                if (ch == ' ') continue;
                if (!legend.TryGetValue(ch, out var spec))
                    throw new InvalidOperationException($"level {Number}: no legend for '{ch}' at ({x},{y})");
                var cell = new CellData
                {
                    Position = new(x, y), Chip = spec.Chip, Biscuit = spec.Biscuit, Glass = spec.Glass,
                    Jam = spec.Jam ? Kinds.Jam : "", Block = spec.Block, BlockLevel = spec.BlockLevel,
                    StoneLevel = spec.StoneLevel, Generator = spec.Generator, ColorId = spec.ColorId,
                };
                if (spec.Exit) cell.Tags.Add(Kinds.SugarTag);
                // A fixed colour replaces the one from the legend; Fix has already raised it to
                // the range 1 to 6.
                if (fixedColors.TryGetValue(cell.Position, out int color)) cell.ColorId = color;
                // The loop doesn't stop at the first match, so where areas overlap the one added
                // last decides.
                foreach (var g in gravity)
                    if (x >= g.x0 && x <= g.x1 && y >= g.y0 && y <= g.y1) cell.Gravity = g.side;
                l.Cells.Add(cell);
            }
        }
        // CellData is a class, so a teleport set through this lookup changes the cell in l.Cells
        // too.
        var byCoord = l.Cells.ToDictionary(c => c.Position);
        foreach (var (from, to) in teleports)
        {
            if (!byCoord.TryGetValue(from, out var c)) throw new InvalidOperationException($"level {Number}: teleport from a hole {from}");
            c.Teleport = to;
        }
        l.WallVertical.AddRange(wallV);
        l.WallHorizontal.AddRange(wallH);

        // Every cell that nothing feeds makes its own pieces.
        var board = new Board(l);
        // Comes after cells, gravity, teleports and walls, since the board is built from the level
        // that holds them. Permanently blocked cells are passed over because they never take
        // pieces.
        foreach (var c in l.Cells)
            if (!c.IsPermanentlyBlocked && !noGenerator.Contains(c.Position) && !board.IsFedFromElsewhere(c.Position))
                c.Generator = true;

        l.Target = Targets(l);
        Array.Copy(colors, l.ColorValues, 6);
        // The largest single amount, not the sum: goals of 20 and 30 give 30.
        l.TargetColorCount = colors.Max() > 0 ? colors.Max() : 0;
        Score(l);
        return l;
    }

    /// <summary>
    /// Collects the goals from the colour amounts, the finished cells and the portions, so it must
    /// run after the cells are filled.
    /// </summary>
    Target Targets(LevelData l)
    {
        var t = Target.None;
        if (colors.Any(v => v > 0)) t |= Target.Color;
        foreach (var c in l.Cells)
        {
            if (c.Biscuit > 0) t |= Target.Biscuit;
            if (c.Glass > 0) t |= Target.Glass;
            if (c.Jam != "") t |= Target.Jam;
            if (c.Chip == "Stone") t |= Target.Stone;
            if (c.Chip == "BunnyChip") t |= Target.Bunny;
            if (c.IsExit) t |= Target.SugarDrop;
            t |= Kinds.TargetOf(c.Block);
        }
        // Generated stones and bunnies count as goals even when the map shows none.
        if (stonePortion > 0) t |= Target.Stone;
        if (bunnyPortion > 0) t |= Target.Bunny;
        // Obstacles can take away only targets that blockers serve; other flags passed to Obstacle
        // are masked out here.
        return t & ~(obstacles & Kinds.BlockerTargets);
    }

    /// <summary>
    /// With 81 cells the stars need 4860, 9720 and 14580 points. The difficulty value climbs from
    /// 0.15 at level 1 to 0.75 at level 80; "Hard" lifts the latter to 0.85 and "Easy" lowers the
    /// former to 0.1.
    /// </summary>
    void Score(LevelData l)
    {
        // Star scores scale with the board; the difficulty value rises over the content.
        int cells = l.Cells.Count;
        l.Star1 = cells * 60;
        l.Star2 = cells * 120;
        l.Star3 = cells * 180;
        float rise = 0.15f + 0.6f * (Number - 1) / 79f;
        float mark = difficult switch { "Easy" => -0.05f, "Hard" => 0.1f, _ => 0f };
        l.AiDifficult = MathF.Round(Math.Clamp(rise + mark, 0.05f, 0.95f), 2);
    }
}

public static class Maps
{
    public static string[] Full(int width, int height) => Enumerable.Repeat(new string('.', width), height).ToArray();
}
