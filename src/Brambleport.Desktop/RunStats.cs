using System.Diagnostics;
using System.Globalization;

namespace Brambleport.Desktop;

/// <summary>
/// Figures of one run for <c>--stats</c>: the start-up phases, the work of each frame (stepping,
/// drawing and the buffer swap, without the wait for the frame rate) and the peak memory, printed at
/// exit as <c>name: value unit</c> lines.
/// </summary>
public sealed class RunStats
{
    public const double BudgetMs = 1000.0 / 60.0;

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<(string name, double ms)> phases = new();
    readonly List<double> frames = new(4096);
    // The parts of each frame's work: stepping the game, building and sending the draw calls, the swap.
    static readonly string[] partNames = { "step", "draw", "swap" };
    readonly List<double>[] parts = { new(4096), new(4096), new(4096) };
    double phaseStart;
    long frameStart, partStart;
    int part;

    /// <summary>Ends the current start-up phase under a name and starts the next one.</summary>
    public void Phase(string name)
    {
        double now = clock.Elapsed.TotalMilliseconds;
        phases.Add((name, now - phaseStart));
        phaseStart = now;
    }

    public double SinceStartMs => clock.Elapsed.TotalMilliseconds;

    public void BeginFrame()
    {
        frameStart = partStart = Stopwatch.GetTimestamp();
        part = 0;
    }

    /// <summary>Ends the current part of the frame's work (step, then draw); the rest up to <see cref="EndFrame"/> is the swap.</summary>
    public void EndPart()
    {
        long now = Stopwatch.GetTimestamp();
        if (part < parts.Length - 1) parts[part++].Add(Stopwatch.GetElapsedTime(partStart, now).TotalMilliseconds);
        partStart = now;
    }

    public void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        parts[^1].Add(Stopwatch.GetElapsedTime(partStart, now).TotalMilliseconds);
        frames.Add(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
    }

    public IReadOnlyList<double> FrameTimes => frames;

    /// <summary>The value below which the given fraction of the times fall (nearest rank).</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Peak resident memory of the process in bytes (VmHWM), or the current working set where that is not known.</summary>
    public static long PeakMemoryBytes() => ProcessStatus("VmHWM") ?? Environment.WorkingSet;

    /// <summary>A kilobyte figure of /proc/self/status in bytes, or null where there is none.</summary>
    static long? ProcessStatus(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.Length > field.Length && line.StartsWith(field, StringComparison.Ordinal) && line[field.Length] == ':')
                    return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        catch (FormatException) { }
        return null;
    }

    readonly List<(string name, double mb)> memory = new();

    /// <summary>
    /// Where the resident memory goes while the window still holds its textures: each texture's bytes (a
    /// software renderer keeps them in the process), the managed heap, the mapped code and data of the
    /// runtime, the assemblies and the native libraries, and the rest (native heaps, compiled shaders,
    /// stacks). Printed after the peak.
    /// </summary>
    public void TakeMemory(IEnumerable<(string name, long bytes)> textures)
    {
        const double Mb = 1024.0 * 1024.0;
        memory.Clear();
        long resident = ProcessStatus("VmRSS") ?? Environment.WorkingSet;
        memory.Add(("resident", resident / Mb));
        long texturesTotal = 0;
        foreach (var (name, bytes) in textures)
        {
            memory.Add(("texture." + name, bytes / Mb));
            texturesTotal += bytes;
        }
        memory.Add(("textures", texturesTotal / Mb));
        long managed = GC.GetTotalMemory(false);
        memory.Add(("managed_heap", managed / Mb));
        long mapped = ProcessStatus("RssFile") ?? 0;
        memory.Add(("mapped_files", mapped / Mb));
        memory.Add(("rest", Math.Max(0, resident - texturesTotal - managed - mapped) / Mb));
    }

    /// <summary>Bytes of a texture with all its mipmap levels.</summary>
    public static long TextureBytes(Raylib_cs.Texture2D t) => TextureBytes(t.Width, t.Height, t.Format switch
    {
        Raylib_cs.PixelFormat.UncompressedGrayscale => 1,
        Raylib_cs.PixelFormat.UncompressedGrayAlpha => 2,
        Raylib_cs.PixelFormat.UncompressedR8G8B8 => 3,
        _ => 4,
    }, t.Mipmaps);

    /// <summary>Bytes of a texture of the given size, bytes per texel and mipmap levels (each half the one above).</summary>
    public static long TextureBytes(int width, int height, int bytesPerTexel, int levels)
    {
        long total = 0;
        for (int level = 0; level < Math.Max(1, levels); level++)
            total += (long)Math.Max(1, width >> level) * Math.Max(1, height >> level) * bytesPerTexel;
        return total;
    }

    public IEnumerable<string> Lines()
    {
        static string L(string name, double value, string unit) => string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}");
        double total = 0;
        foreach (var (name, ms) in phases)
        {
            total += ms;
            yield return L("startup." + name, ms, "ms");
        }
        yield return L("startup.total", total, "ms");
        yield return L("frames", frames.Count, "frames");
        // The first frame is start-up, counted above; the frame work is that of the frames after it.
        var steady = frames.Count > 1 ? frames.Skip(1).ToList() : frames.ToList();
        yield return L("frame.work.p50", Percentile(steady, 0.50), "ms");
        yield return L("frame.work.p95", Percentile(steady, 0.95), "ms");
        yield return L("frame.work.p99", Percentile(steady, 0.99), "ms");
        yield return L("frame.work.max", steady.Count == 0 ? 0 : steady.Max(), "ms");
        yield return L("frame.over_budget", steady.Count(f => f > BudgetMs), "frames");
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i].Count > 1 ? parts[i].Skip(1).ToList() : parts[i];
            yield return L($"frame.{partNames[i]}.p50", Percentile(p, 0.50), "ms");
            yield return L($"frame.{partNames[i]}.p99", Percentile(p, 0.99), "ms");
        }
        yield return L("memory.peak", PeakMemoryBytes() / (1024.0 * 1024.0), "MB");
        foreach (var (name, mb) in memory) yield return L("memory." + name, mb, "MB");
        yield return L("memory.gc_heap", GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0), "MB");
        yield return L("memory.gc_committed", GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0), "MB");
        yield return L("gc.collections", GC.CollectionCount(0), "gen0");
        yield return L("gc.collections.gen2", GC.CollectionCount(2), "gen2");
        yield return L("gc.pause", GC.GetTotalPauseDuration().TotalMilliseconds, "ms");
        // methods compiled at run time (those without ahead-of-time code, and hot ones compiled again)
        yield return L("jit.methods", System.Runtime.JitInfo.GetCompiledMethodCount(), "methods");
        yield return L("jit.il_bytes", System.Runtime.JitInfo.GetCompiledILBytes() / 1024.0, "KB");
    }
}

/// <summary>
/// Holds each frame to the frame rate after its work is done, so that the work alone can be timed
/// (Raylib's own frame-rate wait sits inside the buffer swap call).
/// </summary>
public sealed class FramePacer
{
    long frameStart = Stopwatch.GetTimestamp();

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    public void WaitForNextFrame(int framesPerSecond)
    {
        double left = 1.0 / Math.Max(1, framesPerSecond) - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0) Raylib_cs.Raylib.WaitTime(left);
    }
}
