using System.Diagnostics;
using Brambleport.Platform;

namespace Brambleport.Bench;

/// <summary>The scripted player on a 9 × 9 shipped level, headless at 60 frames a second.</summary>
public static class PlayBench
{
    const float Dt = 1f / 60f;
    const int Level = 7;

    public static void Run()
    {
        int seed = 1;
        Start(seed);
        for (int i = 0; i < 600; i++) Step(ref seed);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        long bytes = 0;
        int frames = 0, levels = 0;
        while (frames < 12000)
        {
            // A decided level starts again outside the measured window: only steady play counts.
            if (Decided())
            {
                levels++;
                Start(++seed);
                continue;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            Engine.Step(Dt);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Measure.Print("play.frame", us, "us");
        Measure.Print("play.speedup", 1_000_000.0 / 60.0 / Math.Max(us, 1e-6), "x real time");
        Measure.Print("play.alloc", bytes / (double)frames, "B/frame");
        Measure.Print("play.levels", levels, "levels decided");

        Start(1);
        var session = SessionAssistant.main!;
        var (scanUs, scanBytes) = Measure.Frames(() => session.AnyHint(), 50, 500);
        Measure.Print("play.hintscan", scanUs, "us");
        Measure.Print("play.hintscan.alloc", scanBytes, "B/call");
        var (solveUs, solveBytes) = Measure.Frames(() => session.FindSolutions(), 50, 500);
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
