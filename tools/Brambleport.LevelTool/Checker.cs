/*
 * Checks level and decoration data against fixed rules and appends a message to the caller's list
 * for each breach, so one pass shows many problems at once. Level checks the header values,
 * indexes the cells, runs the cell, wall and target rules, then uses Board to find cells that
 * never fill and places where sugar could get stuck. Episode checks the numbering of a group of
 * levels without looking inside them, and Decoration checks scenes and their star prices against
 * the number of levels.
 */
namespace Brambleport.LevelTool;

/// Consistency rules for shipped levels and decoration scenes. Every problem is reported with the
/// level it belongs to; an empty list means the content is fit to ship.
public static class Checker
{
    public const int MaxSize = 12;
    public const int LevelsPerEpisode = 20;

    /// <summary>
    /// Broken rules do not stop the check, so later rules run on data already reported as wrong and
    /// must cope with it. Only a level without cells returns early.
    /// </summary>
    public static void Level(LevelData l, List<string> problems)
    {
        var p = new LevelProblems(l.Number, problems);
        if (l.Width < 1 || l.Width > MaxSize || l.Height < 1 || l.Height > MaxSize)
            p.Add($"board {l.Width}x{l.Height} outside 1..{MaxSize}");
        if (l.ColorCount < 3 || l.ColorCount > 6) p.Add($"color_count {l.ColorCount} outside 3..6");
        if (l.Limitation != "Moves") p.Add("only move-limited levels ship");
        if (l.Limit < 5 || l.Limit > 99) p.Add($"limit {l.Limit} outside 5..99");
        if (l.Target == Target.None) p.Add("no target: the level could never be won");
        // Target is a set of flags; the mask keeps just those that cannot be reached, so a level
        // is reported even when it also has a reachable target.
        var unwinnable = l.Target & (Target.Score | Target.Duel | Target.Boss);
        if (unwinnable != 0) p.Add($"target {unwinnable} has no way to be reached");

        var cells = new Dictionary<Coord, CellData>();
        foreach (var c in l.Cells)
        {
            if (c.Position.X < 0 || c.Position.X >= l.Width || c.Position.Y < 0 || c.Position.Y >= l.Height)
                p.Add($"cell {c.Position} outside the {l.Width}x{l.Height} board");
            // The first cell at a position stays in the index and a repeat is only reported. Cells
            // outside the board are indexed too, so the rules below see them.
            if (!cells.TryAdd(c.Position, c)) p.Add($"cell {c.Position} listed twice");
        }
        // The remaining rules describe how cells relate to each other, and without this return a
        // missing blocker or exit would be reported on top of the real cause.
        if (cells.Count == 0) { p.Add("no cells"); return; }

        foreach (var c in cells.Values) CellRules(l, c, cells, p);
        WallRules(l, cells, p);
        var board = new Board(l, cells);
        TargetRules(l, cells, board, p);

        foreach (var c in cells.Values)
        {
            // Next is null at a wall, a gap or a permanent blocker, and that is what ends a
            // column. A teleport to a position that is no cell is passed over, as CellRules
            // reports it.
            if (c.Teleport is Coord t && cells.TryGetValue(t, out _) && board.Next(c.Position, c.Gravity) is Coord below)
                p.Add($"teleport cell {c.Position} also passes pieces down to {below}; teleports start where a column ends");
        }
        // Computed once and shared by the two checks below. Permanently blocked cells are exempt
        // because they are never meant to be filled.
        var reach = board.Reachable();
        foreach (var c in cells.Values)
            if (!c.IsPermanentlyBlocked && !reach.Contains(c.Position))
                p.Add($"cell {c.Position} is never filled: no generator, teleport or slide reaches it");
        if ((l.Target & Target.SugarDrop) != 0)
        {
            foreach (var c in cells.Values)
            {
                if (c.IsPermanentlyBlocked || !reach.Contains(c.Position)) continue;
                // A piece stops where there is neither a teleport nor a next cell along gravity.
                // With a SugarDrop target each such reachable cell must be an exit, or a sugar
                // piece could lie there for good.
                if (c.Teleport is null && board.Next(c.Position, c.Gravity) is null && !c.IsExit)
                    p.Add($"sugar can come to rest at {c.Position}, which is no exit cell");
            }
        }
    }

    /// <summary>
    /// Rules that need only the cell itself, apart from the teleport check, which looks up its
    /// target in the index.
    /// </summary>
    static void CellRules(LevelData l, CellData c, Dictionary<Coord, CellData> cells, LevelProblems p)
    {
        var at = c.Position;
        if (c.Chip != "" && !Kinds.Chips.Contains(c.Chip)) p.Add($"cell {at}: unknown piece \"{c.Chip}\"");
        if (c.Block != "" && !Kinds.Blocks.Contains(c.Block)) p.Add($"cell {at}: unknown blocker \"{c.Block}\"");
        if (c.Jam != "" && c.Jam != Kinds.Jam) p.Add($"cell {at}: unknown jam \"{c.Jam}\"");
        var blocker = Kinds.Blocker(c.Block);
        if (c.BlockLevel < 0 || c.BlockLevel >= Kinds.BlockLevels) p.Add($"cell {at}: block_level {c.BlockLevel} outside 0..{Kinds.BlockLevels - 1}");
        // A cell whose block has no entry counts as having one level, so any block_level other
        // than 0 is reported there too.
        if ((blocker?.levels ?? 1) <= 1 && c.BlockLevel != 0) p.Add($"cell {at}: block_level only means something on a {Kinds.Leveled}");
        if (c.Biscuit < 0 || c.Biscuit > 5) p.Add($"cell {at}: biscuit {c.Biscuit} outside 0..5");
        if (c.Glass < 0 || c.Glass > 1) p.Add($"cell {at}: glass_level {c.Glass} outside 0..1");
        // Both ends are allowed: with four colours the ids 0 to 4 pass and 5 is reported.
        if (c.ColorId < 0 || c.ColorId > l.ColorCount) p.Add($"cell {at}: color_id {c.ColorId} outside 0..{l.ColorCount}");
        if (c.Gravity is not (Side.Top or Side.Bottom or Side.Left or Side.Right)) p.Add($"cell {at}: gravity {c.Gravity}");
        foreach (var tag in c.Tags)
            if (tag != Kinds.SugarTag) p.Add($"cell {at}: unknown tag \"{tag}\"");
        // The comparison of two conditions reports either one without the other: a level of 2 on
        // another piece, or a "Stone" with level 0.
        if ((c.StoneLevel != 0) != (c.Chip == "Stone")) p.Add($"cell {at}: stone_level and a \"Stone\" piece go together");
        // Zero passes here although the message says 1..3, since it is right for cells without a
        // stone; a "Stone" with level 0 is caught just above.
        if (c.StoneLevel < 0 || c.StoneLevel > 3) p.Add($"cell {at}: stone_level {c.StoneLevel} outside 1..3");

        // Blocks in Kinds.Empty must have no piece, and all other cells must start with one.
        // Blockers that wrap a piece accept only "SimpleChip".
        bool holdsNoPiece = Kinds.Empty.Contains(c.Block);
        if (holdsNoPiece && c.Chip != "") p.Add($"cell {at}: a {c.Block} holds no piece, drop the chip");
        if (!holdsNoPiece && c.Chip == "") p.Add($"cell {at}: starts without a piece");
        if (blocker is { holdsPiece: true } && c.Chip != "SimpleChip") p.Add($"cell {at}: a {c.Block} wraps a plain piece");
        // Nothing beneath a permanent blocker can ever be reached, so a layer, jam, generator or
        // tag there is a mistake in the level, and each is reported separately.
        if (c.IsPermanentlyBlocked)
        {
            if (c.Biscuit > 0 || c.Glass > 0) p.Add($"cell {at}: a layer under a {c.Block} can never be broken");
            if (c.Jam != "") p.Add($"cell {at}: jam does not stick under a {c.Block}");
            if (c.Generator) p.Add($"cell {at}: generator under a {c.Block} never makes a piece");
            if (c.Tags.Count > 0) p.Add($"cell {at}: exit under a {c.Block} is never reached");
        }
        if (c.Teleport is Coord t)
        {
            // The order matters: the target is examined only once it is known to exist, and at
            // most one teleport problem is reported per cell.
            if (!cells.TryGetValue(t, out var target)) p.Add($"cell {at}: teleport target {t} is no cell");
            else if (t == at) p.Add($"cell {at}: teleports to itself");
            else if (target.IsPermanentlyBlocked || c.IsPermanentlyBlocked) p.Add($"cell {at}: teleport through a blocker that never leaves");
        }
    }

    /// <summary>
    /// Uses the same storage as Board: a vertical wall lies between its cell and the left
    /// neighbour, a horizontal one between its cell and the cell below. Walls along the outer edge
    /// therefore fail.
    /// </summary>
    static void WallRules(LevelData l, Dictionary<Coord, CellData> cells, LevelProblems p)
    {
        foreach (var w in l.WallVertical)
            if (!cells.ContainsKey(w) || !cells.ContainsKey(w.Step(Side.Left)))
                p.Add($"wallv {w}: needs cells on both sides");
        foreach (var w in l.WallHorizontal)
            if (!cells.ContainsKey(w) || !cells.ContainsKey(w.Step(Side.Bottom)))
                p.Add($"wallh {w}: needs cells on both sides");
        if (l.WallVertical.Distinct().Count() != l.WallVertical.Count || l.WallHorizontal.Distinct().Count() != l.WallHorizontal.Count)
            p.Add("a wall is listed twice");
    }

    static void TargetRules(LevelData l, Dictionary<Coord, CellData> cells, Board board, LevelProblems p)
    {
        var t = l.Target;
        int count(Func<CellData, bool> f) => cells.Values.Count(f);
        // Works one way only: the target is set but its content is missing. Content without its
        // target needs the separate checks written beside the calls.
        void need(Target flag, bool present, string what)
        {
            if ((t & flag) != 0 && !present) p.Add($"target {flag} without {what}");
        }

        bool colorAsked = l.ColorValues.Any(v => v > 0);
        if (((t & Target.Color) != 0) != colorAsked) p.Add("Color target and target_color_values disagree");
        // Reads the entries past the colours in play, so ColorValues must hold six: with four
        // colours, indexes 4 and 5 must not be above zero.
        for (int i = l.ColorCount; i < 6; i++)
            if (l.ColorValues[i] > 0) p.Add($"asks for {Kinds.ColorNames[i]} with only {l.ColorCount} colours in play");
        // Allows three pieces for each move: with 20 moves a sum of 60 passes and 61 is reported.
        if (colorAsked && l.ColorValues.Sum() > 3 * l.Limit) p.Add($"colour targets {l.ColorValues.Sum()} too many for {l.Limit} moves");

        int biscuits = count(c => c.Biscuit > 0), glass = count(c => c.Glass > 0), jam = count(c => c.Jam != "");
        need(Target.Biscuit, biscuits > 0, "biscuits");
        need(Target.Glass, glass > 0, "glass");
        need(Target.Jam, jam > 0, "jam to spread from");
        if ((t & Target.Biscuit) == 0 && biscuits > 0) p.Add("biscuits without the Biscuit target are not built");
        if ((t & Target.Glass) == 0 && glass > 0) p.Add("glass without the Glass target is not built");
        if ((t & Target.Jam) == 0 && jam > 0) p.Add("jam without the Jam target is not built");
        if (count(c => c.Biscuit > 0 && c.Glass > 0) > 0 && (t & Target.Biscuit) != 0 && (t & Target.Glass) != 0)
            p.Add("biscuit and glass on one cell: the glass replaces the biscuit");

        // A blocker target counted from the board needs its blockers; the lollipops come from the key boxes.
        foreach (var k in Kinds.Blockers)
            if (k.StartsFromBoard) need(k.target, count(c => c.Block == k.template) > 0, k.plural!);
        // First throws if the blocker table has no entry for Lollipop, so that entry must stay in
        // the table.
        var keyBox = Kinds.Blockers.First(k => k.target == Target.Lollipop);
        int keyBoxes = count(c => c.Block == keyBox.template);
        need(Target.Lollipop, keyBoxes > 0 && l.LollipopCount > 0, $"{keyBox.plural} and a lollipop count");
        if ((t & Target.Lollipop) == 0 && l.LollipopCount > 0) p.Add("lollipop count without the Lollipop target");

        bool exits = count(c => c.IsExit) > 0;
        need(Target.SugarDrop, exits && l.SugarCount > 0, "exit cells and a sugar count");
        if ((t & Target.SugarDrop) == 0 && (exits || l.SugarCount > 0)) p.Add("exit cells or sugar count without the SugarDrop target");
        // Integer division rounds down: 24 moves allow 4 sugar drops, and a fifth is reported.
        if (l.SugarCount > l.Limit / 5) p.Add($"{l.SugarCount} sugar drops are too many for {l.Limit} moves");

        int stones = count(c => c.Chip == "Stone");
        // Stones come either from generation, which needs a level and a target count, or from the
        // board, where the count must stay 0. The target is met by a different source in each
        // case.
        if (l.StonePortion > 0)
        {
            if (l.StonePortionLevel < 1 || l.StonePortionLevel > 3) p.Add("stoneslevel outside 1..3");
            need(Target.Stone, l.StoneCount > 0, "a stone count for generated stones");
        }
        else
        {
            need(Target.Stone, stones > 0, "stones on the board");
            if (l.StoneCount > 0) p.Add("target_stone_count is only read while stones are generated");
        }
        // Outside the branches because a negative portion takes the board branch and would
        // otherwise go unreported.
        if (l.StonePortion < 0 || l.StonePortion > 0.3f) p.Add($"stones {l.StonePortion} outside 0..0.3");

        int bunnies = count(c => c.Chip == "BunnyChip");
        if (l.BunnyPortion > 0)
        {
            // The bound includes the stones' share: stones 0.1 and bunnyportion 0.3 leave 0.2 for
            // bunnies, while equal values leave none.
            if (l.BunnyPortion <= l.StonePortion) p.Add("bunnyportion is a cumulative bound and must exceed stones");
            need(Target.Bunny, l.BunnyCount > 0, "a bunny count for generated bunnies");
            if (l.BunnyCount > l.Limit) p.Add($"{l.BunnyCount} bunnies too many for {l.Limit} moves");
        }
        else
        {
            need(Target.Bunny, bunnies > 0, "bunnies on the board");
            if (l.BunnyCount > 0) p.Add("target_bunny_count is only read while bunnies are generated");
        }
        if (l.BunnyPortion < 0 || l.BunnyPortion > 0.5f) p.Add($"bunnyportion {l.BunnyPortion} outside 0..0.5");

        // A blocker that needs a neighbour's match to be hit must have a neighbour that can hold a piece.
        foreach (var c in cells.Values)
        {
            if (!Kinds.HitByNeighbours.Contains(c.Block)) continue;
            bool hasNeighbour = false;
            // A neighbour counts when it exists, is not permanently blocked and has no wall
            // between. Diagonals are not considered.
            foreach (var s in Utils.straightSides)
                if (cells.TryGetValue(c.Position.Step(s), out var n) && !n.IsPermanentlyBlocked && !board.HasWall(c.Position, s))
                    hasNeighbour = true;
            if (!hasNeighbour) p.Add($"{c.Block} at {c.Position} has no neighbour whose match could hit it");
        }
    }

    /// Episode files: 20 levels each, numbered on from the previous episode.
    public static void Episode(int episode, List<LevelData> levels, List<string> problems)
    {
        if (levels.Count != LevelsPerEpisode) problems.Add($"episode {episode}: {levels.Count} levels, expected {LevelsPerEpisode}");
        for (int i = 0; i < levels.Count; i++)
        {
            // Levels are numbered from 1 across episodes: the first level of episode 3 must be (3
            // - 1) * 20 + 0 + 1 = 41.
            int expected = (episode - 1) * LevelsPerEpisode + i + 1;
            if (levels[i].Number != expected) problems.Add($"episode {episode}: level #{i} is number {levels[i].Number}, expected {expected}");
        }
    }

    /// <summary>
    /// Checks each scene by its place in the list, then the summed star prices. An empty list gives
    /// a total of 0, which the last check compares as well.
    /// </summary>
    public static void Decoration(DecorationData d, int totalLevels, List<string> problems)
    {
        if (d.Scenes.Count < 3) problems.Add($"decoration: {d.Scenes.Count} scenes, at least 3 expected");
        if (d.Scenes.Count > 0 && d.Scenes[0].Key != "Facade") problems.Add("decoration: the first scene must be \"Facade\"");
        int total = 0;
        for (int i = 0; i < d.Scenes.Count; i++)
        {
            var s = d.Scenes[i];
            string at = $"decoration scene \"{s.Key}\"";
            if (s.Scene != s.Key) problems.Add($"{at}: \"scene\" is \"{s.Scene}\"");
            if (s.Id != i) problems.Add($"{at}: id {s.Id}, expected {i} (scenes are listed in play order)");
            if (s.Items.Count < 8 || s.Items.Count > 14) problems.Add($"{at}: {s.Items.Count} items, expected 8 to 14");
            // Fewer distinct ids than items means that at least two share one; the message does
            // not say which.
            if (s.Items.Select(it => it.Id).Distinct().Count() != s.Items.Count) problems.Add($"{at}: item ids repeat");
            foreach (var it in s.Items)
            {
                if (it.Star < 1) problems.Add($"{at} item \"{it.Id}\": star price {it.Star}");
                if (it.Id == "" || it.Id == "STATIC") problems.Add($"{at}: item id \"{it.Id}\" cannot name an item");
                if (it.Category == "") problems.Add($"{at} item \"{it.Id}\": no category");
            }
            int price = s.Items.Sum(it => it.Star);
            total += price;
            // Only the first scene has a price range of its own, 24 to 30 stars inclusive; later
            // ones count through the total.
            if (i == 0 && (price < 24 || price > 30))
                problems.Add($"{at}: costs {price} stars; the first scene should be finished around level 25-30");
        }
        // The total may equal the number of levels or fall up to 10 short: for 100 levels, 90 to
        // 100 stars pass.
        if (total > totalLevels || total < totalLevels - 10)
            problems.Add($"decoration: all scenes cost {total} stars for {totalLevels} levels; they should end near the last level");
    }

    /// <summary>
    /// Puts the level number before each message and writes straight into the caller's list, so
    /// problems of many levels can gather in one list and still be told apart.
    /// </summary>
    sealed class LevelProblems(int number, List<string> sink)
    {
        public void Add(string message) => sink.Add($"level {number}: {message}");
    }
}
