using System.Diagnostics;
using System.Globalization;
using Game = Brambleport;

namespace Brambleport.LevelTool;

/// Plays the shipped levels with the game's scripted player: the win-rate sweep (every level over a
/// range of seeds, one worker process per level) and the soak (levels in turn in one world).
public static class WinRate
{
    public const int Seeds = 40;

    /// <summary>One level's sweep; <paramref name="MovesLeft"/> holds the moves left at each win.</summary>
    public sealed record LevelRate(int Level, int Wins, int Runs, int Hung, int Crashed, double MeanSeconds, string? Error,
        IReadOnlyList<int>? MovesLeft = null)
    {
        public double Rate => Runs == 0 ? 0 : (double)Wins / Runs;
        public double? MedianMovesLeft => Median(MovesLeft ?? []);
    }

    /// Plays one level for each seed, each seed in a fresh world.
    public static LevelRate PlayLevel(int level, int firstSeed, int seeds)
    {
        int wins = 0, hung = 0, crashed = 0;
        double seconds = 0;
        string? error = null;
        var movesLeft = new List<int>();
        for (int seed = firstSeed; seed < firstSeed + seeds; seed++)
        {
            var run = new Game.LevelRun(seed);
            var r = run.Play(level, seed);
            seconds += r.seconds;
            switch (r.outcome)
            {
                case Game.LevelRun.Outcome.Won: wins++; movesLeft.Add(r.movesLeft); break;
                case Game.LevelRun.Outcome.Hung: hung++; error ??= $"seed {seed} hung: {r.error}"; break;
                case Game.LevelRun.Outcome.Crashed:
                case Game.LevelRun.Outcome.Missing: crashed++; error ??= $"seed {seed}: {r.outcome} {r.error}"; break;
            }
        }
        return new LevelRate(level, wins, seeds, hung, crashed, seconds / seeds, error, movesLeft);
    }

    public static double? Median(IReadOnlyList<int> values)
    {
        if (values.Count == 0) return null;
        var sorted = values.OrderBy(v => v).ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    /// <summary>
    /// The designed difficulty curve: gentle first levels, a hard level in every block of ten after them,
    /// few giveaways, episodes that grow harder, and wins that come down to the last moves.
    /// </summary>
    public static class Curve
    {
        public const int GentleLevels = 10;
        public const double GentleRate = 0.80;
        public const double Floor = 0.25;
        public const int BlockSize = 10;
        public const double HardRate = 0.50;
        public const double EasyRate = 0.90;
        public const int MaxEasy = 12;
        public const double LastEpisodeLow = 0.45, LastEpisodeHigh = 0.65;
        public const int TightFrom = 21;
        public const double MaxMedianMovesLeft = 6;
    }

    /// Problems of a sweep against the curve, plus hangs and crashes. Rules over a block, an episode or a
    /// span of levels are only judged when the sweep holds all of its levels.
    public static List<string> Check(IReadOnlyList<LevelRate> rates, int totalLevels = ShippedContent.TotalLevels)
    {
        var problems = new List<string>();
        var byLevel = rates.ToDictionary(r => r.Level);
        bool Has(int from, int to) => Enumerable.Range(from, to - from + 1).All(byLevel.ContainsKey);

        foreach (var r in rates.OrderBy(r => r.Level))
        {
            if (r.Hung > 0) problems.Add($"level {r.Level}: {r.Hung} seed(s) hung");
            if (r.Crashed > 0) problems.Add($"level {r.Level}: {r.Crashed} seed(s) crashed ({r.Error})");
            if (r.Level <= Curve.GentleLevels && r.Rate < Curve.GentleRate)
                problems.Add($"level {r.Level}: won {r.Rate:P0}, a first level needs {Curve.GentleRate:P0}");
            else if (r.Rate < Curve.Floor)
                problems.Add($"level {r.Level}: won {r.Rate:P0}, below the floor of {Curve.Floor:P0}");
        }

        for (int from = Curve.GentleLevels + 1; from + Curve.BlockSize - 1 <= totalLevels; from += Curve.BlockSize)
        {
            int to = from + Curve.BlockSize - 1;
            if (Has(from, to) && !Enumerable.Range(from, Curve.BlockSize).Any(n => byLevel[n].Rate <= Curve.HardRate))
                problems.Add($"levels {from}-{to}: no hard level (won {Curve.HardRate:P0} or less)");
        }

        var easy = rates.Where(r => r.Level > Curve.GentleLevels && r.Rate > Curve.EasyRate).Select(r => r.Level).OrderBy(n => n).ToList();
        if (easy.Count > Curve.MaxEasy)
            problems.Add($"{easy.Count} levels after level {Curve.GentleLevels} are won above {Curve.EasyRate:P0}, at most {Curve.MaxEasy}: {string.Join(", ", easy)}");

        double? previous = null;
        int lastEpisode = (totalLevels - 1) / Checker.LevelsPerEpisode + 1;
        foreach (var (episode, mean) in EpisodeMeans(rates))
        {
            int first = (episode - 1) * Checker.LevelsPerEpisode + 1;
            if (!Has(first, first + Checker.LevelsPerEpisode - 1)) { previous = null; continue; }
            if (previous is double p && mean >= p)
                problems.Add($"episode {episode}: mean win rate {mean:P0} does not fall below episode {episode - 1}'s {p:P0}");
            if (episode == lastEpisode && (mean < Curve.LastEpisodeLow || mean > Curve.LastEpisodeHigh))
                problems.Add($"episode {episode}: mean win rate {mean:P0} outside {Curve.LastEpisodeLow:P0} to {Curve.LastEpisodeHigh:P0}");
            previous = mean;
        }

        if (Has(Curve.TightFrom, totalLevels))
        {
            var left = rates.Where(r => r.Level >= Curve.TightFrom).SelectMany(r => r.MovesLeft ?? []).ToList();
            if (Median(left) is double m && m > Curve.MaxMedianMovesLeft)
                problems.Add($"levels {Curve.TightFrom}-{totalLevels}: a win leaves a median of {m:0.#} moves, at most {Curve.MaxMedianMovesLeft} wanted");
        }
        return problems;
    }

    public static IEnumerable<(int episode, double mean)> EpisodeMeans(IReadOnlyList<LevelRate> rates) =>
        rates.GroupBy(r => (r.Level - 1) / Checker.LevelsPerEpisode + 1)
            .OrderBy(g => g.Key)
            .Select(g => (g.Key, g.Average(r => r.Rate)));

    /// The sweep: levels in worker processes, <paramref name="jobs"/> at a time; prints the table, writes
    /// the curve as an SVG when asked, and answers the exit code.
    public static int Run(IReadOnlyList<int> levels, int seeds, int jobs, string? svgPath = null)
    {
        var rates = new LevelRate?[levels.Count];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            rates[i] = RunWorker(levels[i], seeds);
            var r = rates[i]!;
            lock (rates) Console.Error.WriteLine($"  level {r.Level} done: {r.Wins}/{r.Runs}");
        });

        var all = rates.Select(r => r!).OrderBy(r => r.Level).ToList();
        Console.WriteLine(Table(all));
        var problems = Check(all);
        if (svgPath != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(svgPath))!);
            File.WriteAllText(svgPath, CurveSvg.Write(all, seeds));
            Console.WriteLine($"wrote {svgPath}");
        }
        foreach (var p in problems) Console.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"win rates ok ({clock.Elapsed.TotalSeconds:F0} s)" : $"{problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// The sweep's table: per level the wins, the rate and the median moves left at a win; then the episodes.
    public static string Table(IReadOnlyList<LevelRate> all)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"{"level",5} {"wins",7} {"rate",5} {"left",5} {"mean s",7}  note");
        foreach (var r in all)
        {
            string left = r.MedianMovesLeft is double m ? m.ToString("0.#", CultureInfo.InvariantCulture) : "-";
            sb.AppendLine($"{r.Level,5} {r.Wins,3}/{r.Runs,-3} {r.Rate,5:P0} {left,5} {r.MeanSeconds,7:F0}  {r.Error}");
        }
        foreach (var (episode, mean) in EpisodeMeans(all))
        {
            var left = all.Where(r => (r.Level - 1) / Checker.LevelsPerEpisode + 1 == episode).SelectMany(r => r.MovesLeft ?? []).ToList();
            string median = Median(left) is double m ? m.ToString("0.#", CultureInfo.InvariantCulture) : "-";
            sb.AppendLine($"episode {episode}: mean win rate {mean:P0}, median moves left at a win {median}");
        }
        var late = all.Where(r => r.Level >= Curve.TightFrom).SelectMany(r => r.MovesLeft ?? []).ToList();
        if (Median(late) is double lateMedian)
            sb.AppendLine($"levels {Curve.TightFrom} on: median moves left at a win {lateMedian.ToString("0.#", CultureInfo.InvariantCulture)}");
        return sb.ToString().TrimEnd();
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

    /// The worker's one line: "rate level wins runs hung crashed meanSeconds movesLeft error", the moves
    /// left at each win comma-separated ("-" for none).
    public static string Format(LevelRate r) => string.Join(' ', "rate", r.Level, r.Wins, r.Runs, r.Hung, r.Crashed,
        r.MeanSeconds.ToString("F1", CultureInfo.InvariantCulture),
        r.MovesLeft is { Count: > 0 } m ? string.Join(',', m) : "-", r.Error ?? "");

    public static LevelRate Parse(string line)
    {
        var f = line.Split(' ', 9);
        int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        var left = f[7] == "-" ? new List<int>() : f[7].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToList();
        return new LevelRate(I(1), I(2), I(3), I(4), I(5), double.Parse(f[6], CultureInfo.InvariantCulture),
            f.Length > 8 && f[8].Length > 0 ? f[8] : null, left);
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
            // a long soak shows whether what the run holds levels off
            if (log != null && (i + 1) % 1000 == 0) log($"live heap after {i + 1} boards: {GC.GetTotalMemory(forceFullCollection: true) >> 20} MB");
            if (problems.Count > 20) break;
        }
        log?.Invoke($"{wins}/{count} won");
        return problems;
    }
}
