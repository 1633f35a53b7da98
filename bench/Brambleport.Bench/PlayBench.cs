using System.Diagnostics;
using Brambleport.Platform;

namespace Brambleport.Bench;

/// <summary>The scripted player on a 9 × 9 shipped level, headless at 60 frames a second.</summary>
public static class PlayBench
{
    const float Dt = 1f / 60f;
    const int Level = 7;
    static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    public static void Run()
    {
        int seed = 1;
        Start(seed);
        // The runtime recompiles hot methods with full optimisation only after a quiet spell without newly
        // compiled code, and each new level calls some methods for the first time: a count of frames ends
        // the warm-up before that on a fast machine, so it runs for a span of wall time instead.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp) Step(ref seed);
        // The measured levels are the same whatever the warm-up reached.
        seed = 1000;
        Start(seed);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        long ticks = 0, endTicks = 0, bytes = 0, endBytes = 0;
        int frames = 0, levels = 0;
        while (frames + levels < 12000)
        {
            // A decided level starts again outside the measured window.
            if (Decided())
            {
                Start(++seed);
                continue;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Engine.Step(Dt);
            long spent = Stopwatch.GetTimestamp() - t0;
            ticks += spent;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame that decides the level also takes the board down and refills the pool for the next
            // one: timed with the rest, its allocations are reported apart from those of steady play.
            if (Decided()) { levels++; endBytes += used; endTicks += spent; }
            else { frames++; bytes += used; }
        }
        double us = ticks * 1_000_000.0 / Stopwatch.Frequency / (frames + levels);
        Measure.Print("play.frame", us, "us");
        Measure.Print("play.speedup", 1_000_000.0 / 60.0 / Math.Max(us, 1e-6), "x real time");
        Measure.Print("play.frame.steady", (ticks - endTicks) * 1_000_000.0 / Stopwatch.Frequency / frames, "us");
        Measure.Print("play.alloc", bytes / (double)frames, "B/frame");
        Measure.Print("play.levels", levels, "levels decided");
        Measure.Print("play.end", endTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, levels), "ms/level");
        Measure.Print("play.end.alloc", endBytes / (double)Math.Max(1, levels), "B/level");

        Start(1);
        var session = SessionAssistant.main!;
        var (scanUs, scanBytes) = Measure.Steady(() => session.AnyHint(), 500);
        Measure.Print("play.hintscan", scanUs, "us");
        Measure.Print("play.hintscan.alloc", scanBytes, "B/call");
        var (solveUs, solveBytes) = Measure.Steady(() => session.FindSolutions(), 500);
        Measure.Print("play.findsolutions", solveUs, "us");
        Measure.Print("play.findsolutions.alloc", solveBytes, "B/call");
    }

    static bool Decided()
    {
        var s = SessionAssistant.main;
        return s == null || s.lastNode != null || (!s.isPlaying && !FieldAssistant.main!.isBuilding);
    }

    static void Step(ref int seed)
    {
        if (Decided()) Start(++seed);
        Engine.Step(Dt);
    }

    static void Start(int seed)
    {
        Engine.Reset(new EngineOptions { Seed = seed, LogErrors = false });
        BoardScene.Build();
        BoardScene.StartLevel(Level);
        Engine.RunUntil(() => SessionAssistant.main!.isPlaying && !FieldAssistant.main!.isBuilding, 10f, Dt);
        new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
    }
}
