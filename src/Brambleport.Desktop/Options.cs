using System.Globalization;
using System.Text;

namespace Brambleport.Desktop;

/// <summary>Command-line options of the desktop program.</summary>
public sealed class Options
{
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = Environment.TickCount;
    public bool SeedGiven { get; private set; }
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Level { get; private set; }
    public bool Autoplay { get; private set; }
    public string? Tour { get; private set; }
    public bool Help { get; private set; }
    public bool Stats { get; private set; }

    public const string Usage =
        "usage: Brambleport.Desktop [--data-dir DIR] [--seed N] [--level N] [--autoplay] [--frames N] [--screenshot FILE.png] [--tour DIR] [--stats]\n" +
        "  --data-dir DIR     folder of the saved game (default: $XDG_DATA_HOME/Brambleport)\n" +
        "  --seed N           seed of the game's random source\n" +
        "  --level N          start at level N\n" +
        "  --autoplay         a scripted player drags the pieces (level 1 unless --level)\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG\n" +
        "  --tour DIR         walk the road with scripted input and its own seed, saving a screenshot of each screen in DIR\n" +
        "  --stats            print start-up, frame time and memory figures at exit";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Int(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--seed":
                    var sv = Value();
                    if (!int.TryParse(sv, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        throw new ArgumentException($"--seed needs a whole number, not '{sv}'");
                    o.Seed = seed;
                    o.SeedGiven = true;
                    break;
                case "--frames": o.Frames = Int(1); break;
                case "--level": o.Level = Int(1); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--tour": o.Tour = Value(); break;
                case "--stats": o.Stats = true; break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }

    /// <summary>
    /// The start-up error of these options, checked before anything is written: an empty --data-dir, a
    /// data folder that is a file or cannot be written, a screenshot or tour folder that cannot be written,
    /// a path longer than the system takes, a --level past the last shipped level. Null when the run can start.
    /// </summary>
    public string? Validate(Func<int> lastLevel)
    {
        if (DataDir != null && DataDir.Trim().Length == 0) return "--data-dir needs a folder, not an empty text";
        string data;
        try { data = ResolveDataDir(); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"the data folder '{DataDir}' is not a usable path: {e.Message}";
        }
        if (TooLong(data) is string longData) return $"the data folder '{Shown(data)}' is not a usable path: {longData}";
        if (File.Exists(data)) return $"the data folder {data} is a file, not a folder";
        if (CannotWriteIn(data) is string why) return $"the data folder {data} cannot be written: {why}";

        if (Screenshot != null)
        {
            if (Screenshot.Trim().Length == 0) return "--screenshot needs a file name";
            if (FullPath("the screenshot", Screenshot, out var shot) is string bad) return bad;
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"the screenshot {shot} must be a .png file";
            if (Directory.Exists(shot)) return $"the screenshot {shot} is a folder";
            if (CannotWriteIn(Path.GetDirectoryName(shot)!) is string why2) return $"the screenshot {shot} cannot be written: {why2}";
        }

        if (Tour != null)
        {
            if (Tour.Trim().Length == 0) return "--tour needs a folder, not an empty text";
            if (FullPath("the tour folder", Tour, out var tour) is string bad) return bad;
            if (File.Exists(tour)) return $"the tour folder {tour} is a file, not a folder";
            if (CannotWriteIn(tour) is string why3) return $"the tour folder {tour} cannot be made: {why3}";
        }

        if (Level is int level)
        {
            int last = lastLevel();
            if (level > last) return $"--level {level} is past the last level, {last}";
        }
        return null;
    }

    /// <summary>The full path of a path option, or the error line when it is no usable path.</summary>
    static string? FullPath(string what, string path, out string full)
    {
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = "";
            return $"{what} '{Shown(path)}' is not a usable path: {e.Message}";
        }
        return TooLong(full) is string why ? $"{what} '{Shown(full)}' is not a usable path: {why}" : null;
    }

    // Linux's limits (NAME_MAX, PATH_MAX), in bytes of the name's UTF-8
    const int MaxNameBytes = 255, MaxPathBytes = 4095;

    /// <summary>Why the system would refuse a full path for its length; null when it takes it.</summary>
    static string? TooLong(string full)
    {
        if (Encoding.UTF8.GetByteCount(full) > MaxPathBytes) return $"it is longer than the system's {MaxPathBytes} bytes";
        foreach (var name in full.Split(Path.DirectorySeparatorChar))
            if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return $"the name '{Shown(name)}' in it is longer than the system's {MaxNameBytes} bytes";
        return null;
    }

    /// <summary>A path cut short for the error line, which stays one readable line.</summary>
    static string Shown(string path) => path.Length <= 80 ? path : path[..40] + "..." + path[^20..];

    /// <summary>Why no file can be made in a folder (or, when it is missing, in the nearest folder above it); null when one can.</summary>
    static string? CannotWriteIn(string folder)
    {
        var dir = folder;
        while (!Directory.Exists(dir))
        {
            if (File.Exists(dir)) return $"{dir} is a file";
            var up = Path.GetDirectoryName(dir);
            if (string.IsNullOrEmpty(up)) return "no folder above it exists";
            dir = up;
        }
        try
        {
            // a file that removes itself: nothing is left behind
            using (new FileStream(Path.Combine(dir, $".brambleport-probe-{Environment.ProcessId}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>The data folder: the option, else the XDG data home.</summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "Brambleport");
    }
}
