namespace Brambleport.Platform;

/// <summary>Frame clocks of the current world, advanced once per <see cref="Engine.Step"/>.</summary>
public static class Time
{
    internal static double timeD, unscaledTimeD, realtimeD;
    internal static float dt, unscaledDt, smoothDt;
    internal static int frames;
    internal static float scale = 1f;
    internal static bool smoothStarted;

    public static float deltaTime => dt;
    public static float unscaledDeltaTime => unscaledDt;
    /// <summary>Smoothed scaled frame time; equals the frame time while frames are steady.</summary>
    public static float smoothDeltaTime => smoothDt;
    public static float time => (float)timeD;
    public static double timeAsDouble => timeD;
    public static float unscaledTime => (float)unscaledTimeD;
    public static double unscaledTimeAsDouble => unscaledTimeD;
    public static float realtimeSinceStartup => (float)realtimeD;
    public static int frameCount => frames;
    public static float fixedDeltaTime => 0.02f;

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0f ? 0f : value;
    }

    internal static void Reset()
    {
        timeD = unscaledTimeD = realtimeD = 0;
        dt = unscaledDt = smoothDt = 0;
        frames = 0;
        scale = 1f;
        smoothStarted = false;
    }

    internal static void Advance(float frameTime)
    {
        unscaledDt = frameTime;
        dt = frameTime * scale;
        if (!smoothStarted) { smoothDt = dt; smoothStarted = true; }
        else smoothDt += (dt - smoothDt) * 0.2f;
        timeD += dt;
        unscaledTimeD += frameTime;
        realtimeD += frameTime;
        frames++;
    }
}

/// <summary>A source of random numbers; the world holds one, so runs replay from a seed.</summary>
public interface IRandomSource
{
    /// <summary>Integer in [min, max); never called with max &lt;= min.</summary>
    int NextInt(int min, int max);
    /// <summary>Double in [0, 1).</summary>
    double NextDouble();
}

public sealed class SeededRandom : IRandomSource
{
    readonly Random random;
    // The one allowed System.Random: every draw of the game goes through Rand and this seeded source.
#pragma warning disable RS0030
    public SeededRandom(int seed) { random = new Random(seed); }
#pragma warning restore RS0030
    public int NextInt(int min, int max) => random.Next(min, max);
    public double NextDouble() => random.NextDouble();
}

/// <summary>Replays a fixed list of draws (values in 0..1), then repeats it; for tests.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    readonly double[] values;
    int index;
    public ScriptedRandom(params double[] values) { this.values = values.Length == 0 ? new[] { 0.0 } : values; }
    double Next() { var v = values[index % values.Length]; index++; return Math.Clamp(v, 0, 0.999999999); }
    public int NextInt(int min, int max) => min + (int)(Next() * (max - min));
    public double NextDouble() => Next();
}

/// <summary>The game's one random source.</summary>
public static class Rand
{
    internal static IRandomSource source = new SeededRandom(0);

    public static IRandomSource Source { get => source; set => source = value ?? throw new ArgumentNullException(nameof(value)); }

    /// <summary>Integer in [min, max); an empty or negative span gives min.</summary>
    public static int Range(int min, int max) => max <= min ? min : source.NextInt(min, max);

    /// <summary>Float in [min, max]; reversed bounds give min.</summary>
    public static float Range(float min, float max) => max <= min ? min : min + (float)source.NextDouble() * (max - min);

    public static float value => (float)source.NextDouble();

    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}

/// <summary>Wall-clock dates for the game; tests replace the clock.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo TimeZone { get; }
}

public sealed class SystemClock : IClock
{
    // The one allowed read of the system clock: the game asks GameClock, which tests replace.
#pragma warning disable RS0030
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}

/// <summary>A clock that stands still until moved; for tests.</summary>
public sealed class ManualClock : IClock
{
    public DateTime UtcNow { get; set; }
    public TimeZoneInfo TimeZone { get; set; }
    public ManualClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        TimeZone = zone ?? TimeZoneInfo.Utc;
    }
    public void Advance(TimeSpan span) => UtcNow += span;
}

public static class GameClock
{
    static IClock clock = new SystemClock();

    public static void Use(IClock c) => clock = c ?? throw new ArgumentNullException(nameof(c));
    public static IClock Current => clock;
    public static DateTime UtcNow => clock.UtcNow;
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(clock.UtcNow, clock.TimeZone), DateTimeKind.Local);
    public static DateTime Today => Now.Date;
    public static TimeZoneInfo TimeZone => clock.TimeZone;
    internal static void Reset() => clock = new SystemClock();
}
