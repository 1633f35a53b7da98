using System.Text;
using System.Text.Json;

namespace Brambleport.Platform;

/// <summary>
/// Text values by key kept in one file. Changes live in memory until <see cref="Flush"/>, which writes a
/// temporary file, forces it to disk and renames it over the old file (the old one becomes the backup),
/// so an interrupted save never leaves a half-written store behind. A file that cannot be read is moved
/// aside and the backup, else an empty store, is used.
/// </summary>
public sealed class PrefsFile
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    bool dirty;

    public string Path { get; }
    public string BackupPath => Path + ".bak";
    public string TempPath => Path + ".tmp";

    /// <summary>Where the store came from when it was opened.</summary>
    public PrefsSource LoadedFrom { get; private set; }

    /// <summary>Files moved aside because they could not be read, in the order it happened.</summary>
    public IReadOnlyList<string> SetAside => setAside;
    readonly List<string> setAside = new();

    /// <summary>Called with the temporary file just before it replaces the store (tests interrupt saves here).</summary>
    internal Action<string>? BeforeReplace;

    public PrefsFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public int Count { get { lock (gate) return values.Count; } }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public bool TryGet(string key, out string value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var v)) { value = v; return true; }
            value = "";
            return false;
        }
    }

    public string? Get(string key) { lock (gate) return values.TryGetValue(key, out var v) ? v : null; }

    public void Set(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value ??= "";
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            dirty = true;
        }
    }

    public void Delete(string key)
    {
        lock (gate) if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>Keys in no particular order (a snapshot).</summary>
    public string[] Keys() { lock (gate) return values.Keys.ToArray(); }

    public bool IsDirty { get { lock (gate) return dirty; } }

    /// <summary>Writes the store to disk when it changed since the last flush.</summary>
    public void Flush()
    {
        string text;
        lock (gate)
        {
            if (!dirty) return;
            text = Serialize(values);
            dirty = false;
        }
        try { Write(text); }
        catch
        {
            lock (gate) dirty = true;
            throw;
        }
    }

    void Write(string text)
    {
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = Encoding.UTF8.GetBytes(text);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(TempPath, options))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        // a temp file left by an earlier process may predate the owner-only mode
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(TempPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        BeforeReplace?.Invoke(TempPath);
        if (File.Exists(Path)) File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, Path);
    }

    void Load()
    {
        // a temp file is a save that never reached its rename: the store itself is still whole
        TryDelete(TempPath);
        if (File.Exists(Path))
        {
            if (TryRead(Path, out var main)) { Take(main, PrefsSource.File); return; }
            MoveAside(Path);
        }
        if (File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out var backup))
            {
                Take(backup, PrefsSource.Backup);
                dirty = true; // the next flush writes a readable store again
                return;
            }
            MoveAside(BackupPath);
        }
        LoadedFrom = PrefsSource.Defaults;
    }

    void Take(Dictionary<string, string> read, PrefsSource source)
    {
        foreach (var kv in read) values[kv.Key] = kv.Value;
        LoadedFrom = source;
    }

    static bool TryRead(string path, out Dictionary<string, string> result)
    {
        result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                result[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Null => "",
                    _ => p.Value.GetRawText(),
                };
            }
            return true;
        }
        catch (JsonException) { return false; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        catch (DecoderFallbackException) { return false; }
    }

    void MoveAside(string path)
    {
        for (int n = 1; n < 10000; n++)
        {
            var target = path + ".damaged" + (n == 1 ? "" : "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(target)) continue;
            try { File.Move(path, target); setAside.Add(target); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return;
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static string Serialize(Dictionary<string, string> map)
    {
        // sorted keys keep the file stable between saves, which makes diffs and backups comparable
        var keys = map.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in keys) w.WriteString(k, map[k]);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

public enum PrefsSource { Defaults, File, Backup }
