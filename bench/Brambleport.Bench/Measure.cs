using System.Diagnostics;

namespace Brambleport.Bench;

public static class Measure
{
    /// <summary>Runs warm-up frames, then measures time and bytes allocated per call of frame().</summary>
    public static (double usPerFrame, double bytesPerFrame) Frames(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, (after - before) / (double)frames);
    }

    /// <summary>
    /// Measures a repeating workload once the runtime has finished optimising it: a hot method is recompiled
    /// with full optimisation only after a quiet spell, so the warm-up runs for a span of wall time rather
    /// than a count of calls.
    /// </summary>
    public static (double usPerFrame, double bytesPerFrame) Steady(Action frame, int frames)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < SteadyWarmUp) frame();
        return Frames(frame, 0, frames);
    }

    static readonly TimeSpan SteadyWarmUp = TimeSpan.FromSeconds(1.5);

    public static void Print(string name, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit}"));
}
