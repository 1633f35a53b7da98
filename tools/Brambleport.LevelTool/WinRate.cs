using System.Diagnostics;
using System.Globalization;
using Game = Brambleport;

namespace Brambleport.LevelTool;

/// Plays the shipped levels with the game's scripted player: the win-rate sweep (every level over a
/// range of seeds, one worker process per level) and the soak (levels in turn in one world).
public static class WinRate
{
    public const int Seeds = 20;
    /// Least wins out of <see cref="Seeds"/> for a level to ship.
    public const int MinWins = 5;
    /// How much an episode's mean win rate may rise above the one before it.
    public const double CurveSlack = 0.10;

    public sealed record LevelRate(int Level, int Wins, int Runs, int Hung, int Crashed, double MeanSeconds, string? Error);

    /// Plays one level for each seed, each seed in a fresh world.
    public static LevelRate PlayLevel(int level, int firstSeed, int seeds)
    {
        int wins = 0, hung = 0, crashed = 0;
        double seconds = 0;
        string? error = null;
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var run = new Game.LevelRun(seed);
            var r = run.Play(level, seed);
            seconds += r.seconds;
            switch (r.outcome)
            {
                case Game.LevelRun.Outcome.Won: wins++; break;
                case Game.LevelRun.Outcome.Hung: hung++; error ??= $"seed {seed} hung: {r.error}"; break;
                case Game.LevelRun.Outcome.Crashed:
                case Game.LevelRun.Outcome.Missing: crashed++; error ??= $"seed {seed}: {r.outcome} {r.error}"; break;
            }
        }
        return new LevelRate(level, wins, seeds, hung, crashed, seconds / seeds, error);
    }

    /// Problems of a sweep against the shipping rules: too few wins, hangs, crashes, a curve that climbs.
    public static List<string> Check(IReadOnlyList<LevelRate> rates, int minWins)
    {
        var problems = new List<string>();
        foreach (var r in rates)
        {
            if (r.Wins < minWins) problems.Add($"level {r.Level}: {r.Wins}/{r.Runs} wins, fewer than {minWins}");
            if (r.Hung > 0) problems.Add($"level {r.Level}: {r.Hung} seed(s) hung");
            if (r.Crashed > 0) problems.Add($"level {r.Level}: {r.Crashed} seed(s) crashed ({r.Error})");
        }
        double? previous = null;
        foreach (var (episode, mean) in EpisodeMeans(rates))
        {
            if (previous is double p && mean > p + CurveSlack)
                problems.Add($"episode {episode}: mean win rate {mean:P0} climbs above episode {episode - 1}'s {p:P0}");
            previous = mean;
        }
        return problems;
    }

    public static IEnumerable<(int episode, double mean)> EpisodeMeans(IReadOnlyList<LevelRate> rates) =>
        rates.GroupBy(r => (r.Level - 1) / Checker.LevelsPerEpisode + 1)
            .OrderBy(g => g.Key)
            .Select(g => (g.Key, g.Average(r => (double)r.Wins / r.Runs)));

    /// The sweep: levels in worker processes, <paramref name="jobs"/> at a time; prints the table and answers the exit code.
    public static int Run(IReadOnlyList<int> levels, int seeds, int jobs)
    {
        var rates = new LevelRate?[levels.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            rates[i] = RunWorker(levels[i], seeds);
            var r = rates[i]!;
            lock (rates) Console.Error.WriteLine($"  level {r.Level} done: {r.Wins}/{r.Runs}");
        });

        var all = rates.Select(r => r!).ToList();
        Console.WriteLine($"{"level",5} {"wins",7} {"rate",5} {"mean s",7}  note");
        foreach (var r in all)
            Console.WriteLine($"{r.Level,5} {r.Wins,3}/{r.Runs,-3} {(double)r.Wins / r.Runs,5:P0} {r.MeanSeconds,7:F0}  {r.Error}");
        foreach (var (episode, mean) in EpisodeMeans(all))
            Console.WriteLine($"episode {episode}: mean win rate {mean:P0}");
        var problems = Check(all, seeds == Seeds ? MinWins : (int)Math.Ceiling(MinWins * seeds / (double)Seeds));
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"win rates ok ({clock.Elapsed.TotalSeconds:F0} s)" : $"{problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    // One level in a process of its own: the game's world is one per process.
    static LevelRate RunWorker(int level, int seeds)
    {
        var (file, prefix) = SelfCommand();
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("winrate-level");
        psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(seeds.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("rate ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
            return new LevelRate(level, 0, seeds, 0, seeds, 0, $"worker failed ({p.ExitCode}): {errors.Trim()}");
        return Parse(line);
    }

    static (string file, string[] prefix) SelfCommand()
    {
        string self = Environment.ProcessPath!;
        string dll = typeof(WinRate).Assembly.Location;
        return Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? (self, new[] { dll })
            : (self, Array.Empty<string>());
    }

    /// The worker's one line: "rate level wins runs hung crashed meanSeconds error".
    public static string Format(LevelRate r) => string.Join(' ', "rate", r.Level, r.Wins, r.Runs, r.Hung, r.Crashed,
        r.MeanSeconds.ToString("F1", CultureInfo.InvariantCulture), r.Error ?? "");

    static LevelRate Parse(string line)
    {
        var f = line.Split(' ', 8);
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        return new LevelRate(I(1), I(2), I(3), I(4), I(5), double.Parse(f[6], CultureInfo.InvariantCulture),
            f.Length > 7 && f[7].Length > 0 ? f[7] : null);
    }

    /// The soak: <paramref name="count"/> levels in turn in one world; after each board the object and
    /// pool counts must be back at their resting values. Answers the problems found.
    public static List<string> Soak(int count, int totalLevels, int seed, Action<string>? log = null)
    {
        var problems = new List<string>();
        var run = new Game.LevelRun(seed);
        // The first board leaves the board folder, which every later board reuses: the resting state is
        // taken after it. Its own pools must still be all back.
        Game.LevelRun.Counts? start = null;
        int wins = 0;
        for (int i = 0; i < count; i++)
        {
            int level = i % totalLevels + 1;
            var r = run.Play(level, seed);
            if (r.outcome == Game.LevelRun.Outcome.Won) wins++;
            if (r.outcome is Game.LevelRun.Outcome.Hung or Game.LevelRun.Outcome.Crashed or Game.LevelRun.Outcome.Missing)
                problems.Add($"board {i + 1} (level {level}): {r.outcome} {r.error}");
            var now = Game.LevelRun.Measure();
            start ??= now;
            if (now.pooledActive != 0 || now != start)
                problems.Add($"board {i + 1} (level {level}): {now}, after the first board {start}");
            log?.Invoke($"board {i + 1,3} level {level,2}: {r.outcome,-5} {r.seconds,5:F0} s  {now}");
            if (problems.Count > 20) break;
        }
        log?.Invoke($"{wins}/{count} won");
        return problems;
    }
}
