using System.Globalization;
using System.Text.Json;
using Tavrin.Compress;

namespace Brambleport;

/// <summary>
/// The board and level-data component of the game scene. This part holds the level and data loaders;
/// the board build, the factory and the board effects live in the other parts of the type.
/// </summary>
public partial class FieldAssistant : Component
{
    public static FieldAssistant? main;

    public const string PATH_DECORATION = "decoration.json";
    public const string PATH_LEVELS = "levels.json";
    public const string PATH_DATAVERSION = "data_version.json";
    public const int countEpisodePerOnceLoad = 2;
    public const int countLevelsPerEpisode = 20;

    /// <summary>Versions of named data sets, from "data_version.json".</summary>
    public Dictionary<string, int> data_version = new();

    /// <summary>Stage whose episodes are in <see cref="Level.all"/>; -1 before the first load.</summary>
    public int currentStage = -1;

    /// <summary>The current board model.</summary>
    public Field? field;

    /// <summary>Completed replay cycles of the player (the profile provides it; 0 until it does).</summary>
    public static Func<int>? levelRepeatSource;

    /// <summary>Levels in one replay cycle, totalLevels - repeatLevel (the settings provide it).</summary>
    public static Func<int>? replaySpanSource;

    /// <summary>Loading overlay around a load (the screens provide it).</summary>
    public static Action? showLoadingView;
    public static Action<bool>? hideLoadingView;

    private bool dataVersionLoaded;

    static FieldAssistant()
    {
        Engine.OnReset(() =>
        {
            main = null;
            levelRepeatSource = null;
            replaySpanSource = null;
            showLoadingView = null;
            hideLoadingView = null;
        });
    }

    protected override void Awake()
    {
        main = this;
        currentStage = -1;
    }

    protected override void OnEnable()
    {
        if (dataVersionLoaded) return;
        dataVersionLoaded = true;
        LoadLocalDataVersion();
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    /// <summary>Makes a level-start routine run; the board build fills this in.</summary>
    partial void OnStartLevel();

    /// <summary>Starts the level-start routine for <see cref="LevelProfile.main"/>.</summary>
    public void StartLevel() => OnStartLevel();

    // Stages

    /// <summary>Stage of a level number: 40 levels per stage; levels below 1 belong to stage 0.</summary>
    public int GetStage(int level) => level < 1 ? 0 : (level - 1) / (countEpisodePerOnceLoad * countLevelsPerEpisode);

    private static int LevelRepeat() => levelRepeatSource?.Invoke() ?? 0;

    /// <summary>
    /// Replay offset: what to subtract from the current level to find the level record to play; held to half
    /// the integer range, so a level number minus the offset never overflows.
    /// </summary>
    public int GetDiffLevel() => (int)Math.Clamp((long)LevelRepeat() * (replaySpanSource?.Invoke() ?? 0), -(int.MaxValue / 2), int.MaxValue / 2);

    // Episodes

    public static string EpisodeDigits(int ep) => ep.ToString("D4", CultureInfo.InvariantCulture);

    public string GetEpisodePDPath(int ep) => Storage.PathOf(EpisodeDeviceName(ep));

    private static string EpisodeDeviceName(int ep) => "ep_" + EpisodeDigits(ep) + ".txt";

    private static string EpisodeBuiltInName(int ep) => "ep/ep_" + EpisodeDigits(ep);

    /// <summary>Built-in name of a named data file: "data/" + the name before its first ".", else the file name itself.</summary>
    private static string DataBuiltInName(string fileName)
    {
        int dot = fileName.IndexOf('.');
        string stem = dot < 0 ? fileName : fileName.Substring(0, dot);
        return LevelFiles.BuiltInExists("data/" + stem) ? "data/" + stem : fileName;
    }

    /// <summary>Text of an episode: the device copy (decompressed when compressed), else the built-in one, else "".</summary>
    public string LoadEpisodeFromLocal(int ep) => ReadText(EpisodeDeviceName(ep), EpisodeBuiltInName(ep));

    /// <summary>
    /// Loads the two episodes of a stage into <see cref="Level.all"/>. A stage without its first
    /// episode steps back to earlier stages. A device copy that cannot be used gives way to the
    /// built-in copy; a built-in copy that cannot be read throws <see cref="LevelDataException"/>
    /// and leaves the loaded levels as they were.
    /// </summary>
    public void LoadEpisode(int stage, bool showLoading)
    {
        if (stage < 0) stage = 0;
        if (stage == currentStage) return;
        if (showLoading) showLoadingView?.Invoke();
        try
        {
            var list = new List<LevelProfile>(countEpisodePerOnceLoad * countLevelsPerEpisode);
            int loaded = 0;
            int ep = 2 * stage + 1;
            while (loaded < countEpisodePerOnceLoad)
            {
                var levels = ReadEpisode(ep);
                if (levels == null)
                {
                    if (loaded > 0) break;
                    if (stage == 0)
                        throw new LevelDataException("built-in episode " + EpisodeDigits(1) + " is missing");
                    stage--;
                    ep = 2 * stage + 1;
                    continue;
                }
                list.AddRange(levels);
                ep++;
                loaded++;
            }

            // Stable order by number, so of two records with one number the later one is entered last and wins.
            var sorted = new List<LevelProfile>(list.Count);
            foreach (var p in list.OrderBy(p => p.level)) sorted.Add(p);

            currentStage = stage;
            var keep = Level.all.TryGetValue(Level.tournamentLevel, out var timed) ? timed : null;
            Level.all.Clear();
            if (keep != null) Level.all[Level.tournamentLevel] = keep;
            foreach (var p in sorted) Level.all[p.level] = p;
        }
        finally
        {
            if (showLoading) hideLoadingView?.Invoke(true);
        }
    }

    /// <summary>
    /// The levels of one episode, or null when neither copy exists. A device copy must hold a sound
    /// episode (<see cref="LevelJson.CheckEpisode"/>); one that does not is set aside for the built-in copy.
    /// </summary>
    private List<LevelProfile>? ReadEpisode(int ep)
    {
        int repeat = LevelRepeat();
        return ReadWithFallback(EpisodeDeviceName(ep), EpisodeBuiltInName(ep),
            (text, source) => LevelJson.ParseEpisode(text, source, repeat),
            (levels, source) => LevelJson.CheckEpisode(levels, ep, countLevelsPerEpisode, source),
            setAside: true);
    }

    /// <summary>A new level record from one level object of an episode file.</summary>
    public LevelProfile JsonToLevelProfile(JsonElement episode)
    {
        if (episode.ValueKind != JsonValueKind.Object)
            throw new LevelDataException("a level entry is not an object");
        return LevelJson.ToLevelProfile(episode, LevelRepeat());
    }

    // Named data files

    public string GetDataPath(string filePath) => Storage.PathOf(filePath);

    /// <summary>Text of a named data file: the device copy (decompressed when compressed), else the built-in one, else "".</summary>
    public string LoadLocalData(string dataPath) => ReadText(dataPath, DataBuiltInName(dataPath));

    /// <summary>Reads "data_version.json" into <see cref="data_version"/>; a missing file changes nothing.</summary>
    public void LoadLocalDataVersion()
    {
        var versions = ReadWithFallback(PATH_DATAVERSION, DataBuiltInName(PATH_DATAVERSION), ParseVersions);
        if (versions == null) return;
        foreach (var kv in versions) data_version[kv.Key] = kv.Value;
    }

    /// <summary>Merges versions into <see cref="data_version"/> and stores them when they changed.</summary>
    public void UpdateDataVersion(JsonElement data)
    {
        if (data.ValueKind != JsonValueKind.Object) return;
        string before = JsonSerializer.Serialize(data_version);
        foreach (var m in data.EnumerateObject())
            data_version[m.Name] = LevelJson.Int(m.Value, m.Name);
        if (before == data.GetRawText()) return;
        try
        {
            Storage.WriteText(PATH_DATAVERSION, JsonSerializer.Serialize(data_version));
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static Dictionary<string, int> ParseVersions(ReadOnlyMemory<byte> text, string source)
    {
        using var doc = LevelJson.ParseDocument(text, source);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new LevelDataException(source + ": not a JSON object");
        var r = new Dictionary<string, int>();
        foreach (var m in doc.RootElement.EnumerateObject())
        {
            try
            {
                r[m.Name] = LevelJson.Int(m.Value, m.Name);
            }
            catch (LevelDataException e)
            {
                throw new LevelDataException(source + ": " + e.Message, e);
            }
        }
        return r;
    }

    // Whole level set (no caller in the game; only the local file is read, nothing is downloaded)

    public string GetLevelsPersitentPath() => Storage.PathOf(PATH_LEVELS);

    public string LoadLevelsFromLocal() => ReadText(PATH_LEVELS, DataBuiltInName(PATH_LEVELS));

    public Coroutine LoadLevelData(bool showLoading) => StartCoroutine(OnLoadLevelData(showLoading));

    private IEnumerator OnLoadLevelData(bool showLoading)
    {
        if (showLoading) showLoadingView?.Invoke();
        try
        {
            var levels = ReadWithFallback(PATH_LEVELS, DataBuiltInName(PATH_LEVELS),
                (text, source) => LevelJson.ParseEpisode(text, source, LevelRepeat()));
            var keep = Level.all.TryGetValue(Level.tournamentLevel, out var timed) ? timed : null;
            Level.all.Clear();
            if (keep != null) Level.all[Level.tournamentLevel] = keep;
            if (levels != null)
                foreach (var p in levels.OrderBy(p => p.level)) Level.all.TryAdd(p.level, p);
        }
        finally
        {
            if (showLoading) hideLoadingView?.Invoke(true);
        }
        yield return null;
    }

    // Decoration file

    /// <summary>Reads "decoration.json" into <see cref="Decoration.all"/>; scenes already registered are kept.</summary>
    public void LoadDecoration(bool showLoading)
    {
        var scenes = ReadWithFallback(PATH_DECORATION, DataBuiltInName(PATH_DECORATION), ParseDecoration);
        if (scenes == null) return;
        foreach (var (key, profile) in scenes) Decoration.all.TryAdd(key, profile);
    }

    private List<(string, DecorationProfile)> ParseDecoration(ReadOnlyMemory<byte> text, string source)
    {
        using var doc = LevelJson.ParseDocument(text, source);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new LevelDataException(source + ": not a JSON object");
        var scenes = new List<(string, DecorationProfile)>();
        try
        {
            if (root.TryGetProperty("version", out var version)) LevelJson.Int(version, "version");
            if (!root.TryGetProperty("decorations", out var decorations)) return scenes;
            if (decorations.ValueKind != JsonValueKind.Object)
                throw new LevelDataException("\"decorations\" is not an object");
            foreach (var m in decorations.EnumerateObject())
            {
                var profile = new DecorationProfile();
                JsonToDecorationProfile(m.Value, profile);
                scenes.Add((m.Name, profile));
            }
        }
        catch (LevelDataException e)
        {
            throw new LevelDataException(source + ": " + e.Message, e);
        }
        return scenes;
    }

    /// <summary>Fills one scene record from its scene object; absent members keep the defaults.</summary>
    public void JsonToDecorationProfile(JsonElement decoProfile, DecorationProfile profile)
    {
        if (decoProfile.ValueKind != JsonValueKind.Object)
            throw new LevelDataException("a decoration scene is not an object");
        foreach (var m in decoProfile.EnumerateObject())
        {
            switch (m.Name)
            {
                case "id": profile.id = LevelJson.Int(m.Value, "id"); break;
                case "scene": profile.scene = LevelJson.Text(m.Value); break;
                case "properties":
                    if (m.Value.ValueKind != JsonValueKind.Array)
                        throw new LevelDataException("\"properties\" is not a list");
                    foreach (var item in m.Value.EnumerateArray())
                        profile.properties.Add(JsonToDecorationSetting(item));
                    break;
            }
        }
    }

    private static DecorationSetting JsonToDecorationSetting(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw new LevelDataException("a decoration item is not an object");
        var s = new DecorationSetting();
        foreach (var m in item.EnumerateObject())
        {
            switch (m.Name)
            {
                case "category": s.category = LevelJson.Text(m.Value); break;
                case "id": s.id = LevelJson.Text(m.Value); break;
                case "xp": s.xp = LevelJson.Int(m.Value, "xp"); break;
                case "star": s.star = LevelJson.Int(m.Value, "star"); break;
                case "huddle":
                    if (!bool.TryParse(LevelJson.Text(m.Value), out s.huddle))
                        throw new LevelDataException("\"huddle\" is not a truth value: " + LevelJson.Text(m.Value));
                    break;
            }
        }
        return s;
    }

    // Reading one file

    /// <summary>Device copy text, decompressed when it is a compressed text; else the built-in text; else "".</summary>
    private static string ReadText(string deviceName, string builtInName)
    {
        string? device = Storage.ReadText(deviceName);
        if (!string.IsNullOrEmpty(device))
        {
            try
            {
                string? plain = CompressionHelper.UnzipString(device);
                return string.IsNullOrEmpty(plain) ? device : plain;
            }
            catch (InvalidDataException)
            {
                // A damaged device copy gives way to the built-in one.
            }
        }
        return LevelFiles.ReadBuiltIn(builtInName) ?? "";
    }

    /// <summary>
    /// Parses the device copy; any fault in it (unreadable, empty, damaged compression, bad content, or
    /// content that <paramref name="check"/> refuses) falls back to the built-in copy, whose faults reach
    /// the caller. With <paramref name="setAside"/> a damaged device copy is renamed so it is not read
    /// again. Null when neither copy exists.
    /// </summary>
    private static T? ReadWithFallback<T>(string deviceName, string builtInName, Func<ReadOnlyMemory<byte>, string, T> parse,
        Action<T, string>? check = null, bool setAside = false) where T : class
    {
        byte[]? device = Storage.ReadBytes(deviceName);
        if (device != null)
        {
            string source = "device " + deviceName;
            try
            {
                var read = ParseDevice(device, source, parse);
                if (read != null)
                {
                    check?.Invoke(read, source);
                    return read;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Whatever the reader throws on a damaged copy (bad JSON, invalid UTF-8 in a text, a
                // damaged stream), the built-in copy stands in.
                if (setAside) SetAside(deviceName);
            }
        }
        byte[]? builtIn = LevelFiles.ReadBuiltInBytes(builtInName);
        if (builtIn == null) return null;
        try
        {
            return parse(WithoutBom(builtIn), "built-in " + builtInName);
        }
        catch (Exception e) when (e is not (LevelDataException or OutOfMemoryException))
        {
            // callers handle one kind of load error
            throw new LevelDataException("built-in " + builtInName + ": " + e.Message, e);
        }
    }

    /// <summary>The parsed device copy, plain or compressed; null when it is empty.</summary>
    private static T? ParseDevice<T>(byte[] device, string source, Func<ReadOnlyMemory<byte>, string, T> parse) where T : class
    {
        var plain = WithoutBom(device);
        int first = FirstNonBlank(plain.Span);
        if (first < 0) return null;
        // JSON starts with a bracket, which base64 never holds; anything else is tried as a compressed text.
        if (plain.Span[first] == (byte)'{' || plain.Span[first] == (byte)'[')
            return parse(plain, source);
        string text = System.Text.Encoding.UTF8.GetString(plain.Span);
        if (!CompressionHelper.TryUnzip(text, out var buffer, out int length))
            return parse(plain, source);
        try
        {
            return length > 0 ? parse(buffer.AsMemory(0, length), source) : parse(plain, source);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Renames a damaged device copy to name.damaged (then .damaged.2 and on), keeping earlier ones.</summary>
    private static void SetAside(string deviceName)
    {
        try
        {
            Storage.SetAside(deviceName);
        }
        catch (ArgumentException)
        {
            // A name outside the data folder is never read either.
        }
    }

    private static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    private static int FirstNonBlank(ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] != ' ' && bytes[i] != '\t' && bytes[i] != '\n' && bytes[i] != '\r') return i;
        return -1;
    }
}
