using Brambleport.LevelTool;

// Level tool: makes and checks the game's built-in levels and decoration scenes.
//   generate [--root DIR]   write the files from the design tables
//   check [--root DIR]      validate the files on disk; exit code 1 on any problem
//   list [--root DIR]       one line per shipped level: board, colours, moves and goals
//   winrate                 planned: play every level with the scripted player over 20 seeds and
//                           print each level's win rate (needs the playable session)
string? root = null;
for (int i = 1; i < args.Length; i++)
    if (args[i] == "--root" && i + 1 < args.Length) root = args[++i];

string command = args.Length > 0 ? args[0] : "";
try
{
    root ??= ShippedContent.FindRepoRoot(Directory.GetCurrentDirectory());
}
catch (DirectoryNotFoundException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
string content = ShippedContent.ContentDir(root);

switch (command)
{
    case "generate":
        foreach (var (file, text) in ShippedContent.Generate())
        {
            string path = Path.Combine(content, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            Console.WriteLine($"wrote {Path.GetRelativePath(root, path)}");
        }
        return Report(ShippedContent.Check(content));

    case "check":
        return Report(ShippedContent.Check(content));

    case "list":
        var loadProblems = new List<string>();
        foreach (var level in ShippedContent.LoadLevels(content, loadProblems)) Console.WriteLine(ShippedContent.Summary(level));
        return Report(loadProblems);

    case "winrate":
        // Seam for the scripted-player run: load levels with ShippedContent.LoadLevels, play each
        // through the game library for seeds 1..20 and print "level N: wins/20".
        Console.Error.WriteLine("winrate: not available until the game can play a level headless");
        return 2;

    default:
        Console.Error.WriteLine("usage: Brambleport.LevelTool generate|check|list|winrate [--root DIR]");
        return 2;
}

static int Report(List<string> problems)
{
    foreach (var p in problems) Console.WriteLine(p);
    Console.WriteLine(problems.Count == 0 ? "content ok" : $"{problems.Count} problem(s)");
    return problems.Count == 0 ? 0 : 1;
}
