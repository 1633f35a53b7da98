using System.Diagnostics;
using System.Text;
using Brambleport.Platform;
using ICSharpCode.SharpZipLib.BZip2;

namespace Brambleport.Bench;

/// <summary>Reading and parsing one stage (two episodes) from compressed device copies, as a play button does.</summary>
public static class EpisodeLoadBench
{
    static string Compress(string text, int blockSize)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var packed = new MemoryStream();
        packed.Write(BitConverter.GetBytes(plain.Length));
        using (var bz = new BZip2OutputStream(packed, blockSize) { IsStreamOwner = false })
            bz.Write(plain, 0, plain.Length);
        return Convert.ToBase64String(packed.ToArray());
    }

    static FieldAssistant Setup(int blockSize)
    {
        Engine.Reset(new EngineOptions { Seed = 1, LogErrors = true });
        for (int ep = 1; ep <= 2; ep++)
        {
            string name = "ep_" + ep.ToString("D4");
            string text = Resources.LoadText("ep/" + name) ?? throw new InvalidOperationException("no built-in " + name);
            Storage.WriteText(name + ".txt", Compress(text, blockSize));
        }
        return new GameObject("FieldAssistant").AddComponent<FieldAssistant>();
    }

    static double Once(FieldAssistant fa)
    {
        fa.currentStage = -1;
        var sw = Stopwatch.StartNew();
        fa.LoadEpisode(0, false);
        sw.Stop();
        if (Level.all.Count < 40) throw new InvalidOperationException("stage 0 did not load");
        return sw.Elapsed.TotalMilliseconds;
    }

    static (double median, double max) Warm(FieldAssistant fa)
    {
        // Long enough for the runtime to finish optimising the decoder and the reader.
        const int runs = 40;
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2) Once(fa);
        var times = new double[runs];
        for (int i = 0; i < runs; i++) times[i] = Once(fa);
        Array.Sort(times);
        return (times[runs / 2], times[runs - 1]);
    }

    public static void Run()
    {
        // Files under 100 KB fit one bzip2 block of the smallest size, which also decodes with the least memory.
        var fa = Setup(1);
        // The first load of a process also pays for compiling the reader.
        Measure.Print("episode_pair_load_first", Once(fa), "ms");
        var (median, max) = Warm(fa);
        Measure.Print("episode_pair_load_median", median, "ms");
        Measure.Print("episode_pair_load_max", max, "ms");
        // The same files packed with the largest block size, as a default bzip2 tool writes them.
        var (median9, _) = Warm(Setup(9));
        Measure.Print("episode_pair_load_block9_median", median9, "ms");
    }
}
