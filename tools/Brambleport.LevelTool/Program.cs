using Brambleport.LevelTool;

// Level tool: makes and checks the game's built-in levels and decoration scenes.
//   generate [--root DIR]   write the files from the design tables
//   check [--root DIR]      validate the files on disk; exit code 1 on any problem
//   list [--root DIR]       one line per shipped level: board, colours, moves and goals
//   winrate [--seeds N] [--levels A-B,C] [--jobs J] [--svg FILE]
//                           play every level with the scripted player over 40 seeds (one worker
//                           process per level), print each level's win rate and median moves left at
//                           a win, and write the curve as an SVG when asked; exit code 1 when a level
//                           hangs or crashes or the curve falls short of its design (WinRate.Check)
//   soak [--boards N]       play the levels in turn in one world, 200 boards by default, checking that
//                           object and pool counts come back after every board
string? root = null, svg = null;
int seeds = WinRate.Seeds, jobs = Environment.ProcessorCount, boards = 200;
var levels = Enumerable.Range(1, ShippedContent.TotalLevels).ToList();
for (int i = 1; i < args.Length; i++)
{
    if (i + 1 >= args.Length) break;
    switch (args[i])
    {
        case "--root": root = args[++i]; break;
        case "--seeds": seeds = int.Parse(args[++i]); break;
        case "--jobs": jobs = int.Parse(args[++i]); break;
        case "--boards": boards = int.Parse(args[++i]); break;
        case "--svg": svg = args[++i]; break;
        case "--levels":
            // "A-B" or "a,b,c" (parts may be ranges too)
            levels.Clear();
            foreach (var part in args[++i].Split(','))
            {
                var range = part.Split('-');
                for (int n = int.Parse(range[0]); n <= int.Parse(range[^1]); n++) levels.Add(n);
            }
            break;
    }
}

// A worker of the sweep: one level, its seeds, one line of result.
if (args.Length == 3 && args[0] == "winrate-level")
{
    Console.WriteLine(WinRate.Format(WinRate.PlayLevel(int.Parse(args[1]), 1, int.Parse(args[2]))));
    return 0;
}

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
        return WinRate.Run(levels, seeds, jobs, svg);

    case "soak":
    {
        var problems = WinRate.Soak(boards, ShippedContent.TotalLevels, 1, Console.WriteLine);
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? "soak ok" : $"{problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    default:
        Console.Error.WriteLine("usage: Brambleport.LevelTool generate|check|list|winrate|soak [--root DIR] [--seeds N] [--levels A-B] [--jobs J] [--svg FILE] [--boards N]");
        return 2;
}

static int Report(List<string> problems)
{
    foreach (var p in problems) Console.WriteLine(p);
    Console.WriteLine(problems.Count == 0 ? "content ok" : $"{problems.Count} problem(s)");
    return problems.Count == 0 ? 0 : 1;
}
