namespace Brambleport.Bench;

/// <summary>The list of benchmarks; each adds one line here and lives in its own file.</summary>
public static partial class Benchmarks
{
    public static readonly List<(string name, Action run)> All = new()
    {
        ("world", WorldBench.Run),
        ("tweens", TweenBench.Run),
        ("episode", EpisodeLoadBench.Run),
        ("pool", PoolBench.Run),
        ("refill", RefillBench.Run),
        ("play", PlayBench.Run),
        ("flight", FlightBench.Run),
    };
}
