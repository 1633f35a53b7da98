/*
 * Generates the text of the built-in level, decoration and version files, and reads the files on
 * disk back to check them. Generate builds the designs and yields names and texts without writing;
 * the caller does the writing. LoadLevels reads the episode files and Check builds on it, adding
 * the checks of single levels, the decoration and the version file. Both gather what they find in
 * a shared list of problems, so one run can report several. Summary describes a loaded level in
 * one line.
 */
using System.Text.Json;
using Brambleport.LevelTool.Design;

namespace Brambleport.LevelTool;

/// Where the built-in files live and how they are made and checked.
public static class ShippedContent
{
    /// <summary>
    /// TotalLevels and the loops over episode files follow from this number, so the designs must
    /// supply the levels of any episode added here.
    /// </summary>
    public const int Episodes = 4;
    public const int TotalLevels = Episodes * Checker.LevelsPerEpisode;
    public const string DecorationFile = "data/decoration.json";
    public const string DataVersionFile = "data/data_version.json";

    /// Episode files are named by episode number in four digits.
    public static string EpisodeFile(int episode) => $"ep/ep_{episode:D4}.txt";

    public static string ContentDir(string repoRoot) => Path.Combine(repoRoot, "src", "Brambleport", "content");

    /// <summary>
    /// Climbs from start, itself included, to the nearest folder that holds the solution file, so
    /// the tool can run from any folder below it. Parent is null at the top of the drive, which
    /// ends the loop and leads to the exception.
    /// </summary>
    public static string FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brambleport.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no Brambleport.slnx above {start}");
    }

    /// File name relative to the content folder, and its text.
    public static IEnumerable<(string file, string text)> Generate()
    {
        // ToList builds all levels before the first file is yielded, so a faulty design throws
        // before the caller has written anything. As this is an iterator, none of it runs until
        // the result is enumerated.
        var levels = Levels.All.Select(d => d.Build()).ToList();
        for (int ep = 1; ep <= Episodes; ep++)
        {
            // Integer division puts levels into episodes counted from 0, hence ep - 1. Without the
            // - 1 on the number, the last level of an episode would fall into the next one.
            var slice = levels.Where(l => (l.Number - 1) / Checker.LevelsPerEpisode == ep - 1);
            yield return (EpisodeFile(ep), ContentWriter.Episode(slice));
        }
        yield return (DecorationFile, ContentWriter.Decoration(Scenes.All()));
        yield return (DataVersionFile, "{\n  \"levels\": 1\n}\n");
    }

    /// <summary>
    /// Problems are added to the caller's list. A missing episode is noted and skipped, and levels
    /// are returned even when their episode has problems, so a caller must look at the list as well
    /// as the result.
    /// </summary>
    public static List<LevelData> LoadLevels(string contentDir, List<string> problems)
    {
        var all = new List<LevelData>();
        for (int ep = 1; ep <= Episodes; ep++)
        {
            string path = Path.Combine(contentDir, EpisodeFile(ep));
            if (!File.Exists(path)) { problems.Add($"missing {EpisodeFile(ep)}"); continue; }
            var levels = ContentReader.Episode(File.ReadAllText(path), EpisodeFile(ep), problems);
            // The episode as a whole is checked here, so listing the levels reports these problems
            // too; the check of each single level is left to Check.
            Checker.Episode(ep, levels, problems);
            all.AddRange(levels);
        }
        return all;
    }

    /// Every problem of the shipped files; empty when they are fit to ship.
    public static List<string> Check(string contentDir)
    {
        var problems = new List<string>();
        foreach (var level in LoadLevels(contentDir, problems)) Checker.Level(level, problems);

        string deco = Path.Combine(contentDir, DecorationFile);
        // The content check runs only when the reader hands back data, so a missing or unreadable
        // file doesn't reach the checker.
        if (!File.Exists(deco)) problems.Add($"missing {DecorationFile}");
        else if (ContentReader.Decoration(File.ReadAllText(deco), DecorationFile, problems) is DecorationData d)
            Checker.Decoration(d, TotalLevels, problems);

        string version = Path.Combine(contentDir, DataVersionFile);
        // This file may be absent without a problem being noted. When present it must hold a JSON
        // object, and broken JSON becomes a problem in the list instead of an exception.
        if (File.Exists(version))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(version));
                if (doc.RootElement.ValueKind != JsonValueKind.Object) problems.Add($"{DataVersionFile}: root is not an object");
                else
                    foreach (var m in doc.RootElement.EnumerateObject())
                        if (!int.TryParse(m.Value.ToString(), out _)) problems.Add($"{DataVersionFile}: \"{m.Name}\" is no integer");
            }
            catch (JsonException e) { problems.Add($"{DataVersionFile}: {e.Message}"); }
        }
        return problems;
    }

    public static string Summary(LevelData l)
    {
        var goals = new List<string>();
        // Colour goals are listed here from their amounts; the colour target itself falls to the
        // null case of the switch below, so it isn't named twice.
        for (int i = 0; i < 6; i++)
            if (l.ColorValues[i] > 0) goals.Add($"{Kinds.ColorNames[i]} {l.ColorValues[i]}");
        int count(Func<CellData, bool> f) => l.Cells.Count(f);
        // The goals follow the order of the kinds table, not that of the level's cells.
        foreach (var k in TargetKinds.all)
        {
            if (!k.In(l.Target)) continue;
            if (k.place == KindPlace.Blocker)
            {
                var cells = l.Cells.Where(c => c.Block == k.template).ToList();
                // For a blocker that doesn't start from the board, the goal is the level's
                // lollipop count, and the cells are only the boxes they come from.
                if (!k.StartsFromBoard) goals.Add($"{k.entry!.ToLowerInvariant()} {l.LollipopCount} from {cells.Count} boxes");
                else if (k.levels > 1) goals.Add($"{k.template!.ToLowerInvariant()} {cells.Count} ({cells.Sum(c => c.BlockLevel + 1)} hits)");
                else goals.Add($"{k.template!.ToLowerInvariant()} {cells.Count}");
                continue;
            }
            // Where a portion is set, the stone and bunny goals show the count to be made in play;
            // otherwise they count the pieces on the map. Jam is shown against the cells that
            // aren't permanently blocked.
            string? goal = k.target switch
            {
                Target.Biscuit => $"biscuit {count(c => c.Biscuit > 0)} ({l.Cells.Sum(c => c.Biscuit)} layers)",
                Target.Jam => $"jam {count(c => c.Jam != "")}/{count(c => !c.IsPermanentlyBlocked)}",
                Target.Stone => l.StonePortion > 0 ? $"stone {l.StoneCount} made at {l.StonePortion}" : $"stone {count(c => c.Chip == "Stone")}",
                Target.Glass => $"glass {count(c => c.Glass > 0)}",
                Target.SugarDrop => $"sugar {l.SugarCount}",
                Target.Bunny => l.BunnyPortion > 0 ? $"bunny {l.BunnyCount} made at {l.BunnyPortion}" : $"bunny {count(c => c.Chip == "BunnyChip")}",
                _ => null,
            };
            if (goal != null) goals.Add(goal);
        }
        var plumbing = new List<string>();
        if (l.WallHorizontal.Count + l.WallVertical.Count > 0) plumbing.Add("walls");
        if (l.Cells.Any(c => c.Teleport != null)) plumbing.Add("teleports");
        if (l.Cells.Any(c => c.Gravity != Side.Bottom)) plumbing.Add("gravity");
        // Holes have no cell, so fewer cells than the rectangle holds means a shaped board: 9x9
        // with 77 cells has 4 holes.
        if (l.Cells.Count < l.Width * l.Height) plumbing.Add("shaped");
        // The fixed widths line the columns up when the levels are printed below one another.
        return $"{l.Number,3} {l.Width}x{l.Height} cells {l.Cells.Count,3} colours {l.ColorCount} moves {l.Limit,2} {l.Difficult,-6} "
            + $"{string.Join(", ", goals)}{(plumbing.Count > 0 ? " [" + string.Join(", ", plumbing) + "]" : "")}"
            + (l.Tutorial != "NONE" ? $" tutorial {l.Tutorial}" : "");
    }
}
