using System.Text.Json;

namespace Brambleport.Platform;

/// <summary>
/// Text values by key kept in one file. Changes live in memory until <see cref="Flush"/>, which writes a
/// temporary file, forces it to disk, reads it back and renames it over the old file (the old one becomes
/// the backup), so an interrupted save never leaves a half-written store behind. A file that cannot be
/// read, for any reason, is moved aside and the backup, else an empty store, is used. While the file on
/// disk holds a value a caller found damaged (<see cref="KeepBackup"/>), a save does not rotate it into the
/// backup, so one bad value never pushes out the last good backup; rotation resumes once a save without
/// damaged values has been read back.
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

    /// <summary>Opens the temporary file in place of the disk (tests give a full device here).</summary>
    internal Func<string, FileStream>? OpenTemp;

    /// <summary>Largest file a save writes; a larger store fails the save and stays pending.</summary>
    public const int MaxFileBytes = 16 << 20;
    internal int maxFileBytes = MaxFileBytes;

    /// <summary>The backup is not rotated away by the next save (see the type's summary).</summary>
    public bool KeepsBackup { get { lock (gate) return fileUnsound; } }
    // the store file on disk holds a value a caller could not use; rotating it would push out the good backup
    bool fileUnsound;
    readonly HashSet<string> damagedKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// A caller found the value of <paramref name="key"/> unusable: the backup made before it is kept
    /// through every save until the key has been given a new value and a save without it has been read back.
    /// </summary>
    public void KeepBackup(string key)
    {
        lock (gate)
        {
            damagedKeys.Add(key);
            fileUnsound = true;
        }
    }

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
            damagedKeys.Remove(key);
            dirty = true;
        }
    }

    public void Delete(string key)
    {
        lock (gate)
        {
            damagedKeys.Remove(key);
            if (values.Remove(key)) dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            damagedKeys.Clear();
            if (values.Count == 0) return;
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>Keys in no particular order (a snapshot).</summary>
    public string[] Keys() { lock (gate) return values.Keys.ToArray(); }

    public bool IsDirty { get { lock (gate) return dirty; } }

    /// <summary>Writes the store to disk when it changed since the last flush.</summary>
    /// <summary>
    /// Writes the store to disk when it changed since the last flush. Throws the disk's error (the changes
    /// then stay pending for the next flush); the store on disk is whole either way.
    /// </summary>
    public void Flush()
    {
        Dictionary<string, string> snapshot;
        bool keep, stillDamaged;
        lock (gate)
        {
            if (!dirty) return;
            snapshot = new Dictionary<string, string>(values, StringComparer.Ordinal);
            keep = fileUnsound;
            stillDamaged = damagedKeys.Count > 0;
            dirty = false;
        }
        try
        {
            Write(Serialize(snapshot), snapshot, keep);
            lock (gate) fileUnsound = stillDamaged; // read back, and clean unless a damaged value is still in it
        }
        catch
        {
            lock (gate) dirty = true;
            throw;
        }
    }

    void Write(byte[] bytes, Dictionary<string, string> written, bool keepBackupFile)
    {
        if (bytes.Length > maxFileBytes)
            throw new IOException($"the saved data would take {bytes.Length >> 20} MiB, more than the {maxFileBytes >> 20} MiB a save may write");
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) OwnerOnly.CreateDirectory(dir);
        // a temporary file or folder left by a crash is in the way of this save
        ClearTemp();
        if (File.Exists(TempPath) || Directory.Exists(TempPath))
            throw new IOException($"{TempPath} is left from an earlier save and cannot be removed");
        if (Directory.Exists(Path)) MoveAside(Path);
        using (var fs = OpenTemp?.Invoke(TempPath) ?? new FileStream(TempPath, OwnerOnly.NewFile))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (!TryRead(TempPath, out var back) || !SameValues(back, written))
        {
            TryDelete(TempPath);
            throw new IOException("the saved data did not read back as written");
        }
        BeforeReplace?.Invoke(TempPath);
        if (File.Exists(Path) && !keepBackupFile && !Directory.Exists(BackupPath))
            File.Replace(TempPath, Path, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TempPath, Path, overwrite: true);
    }

    static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var kv in a)
            if (!b.TryGetValue(kv.Key, out var v) || v != kv.Value) return false;
        return true;
    }

    void Load()
    {
        // a temp file is a save that never reached its rename: the store itself is still whole
        ClearTemp();
        if (Directory.Exists(Path)) MoveAside(Path);
        if (File.Exists(Path))
        {
            if (TryRead(Path, out var main)) { Take(main, PrefsSource.File); return; }
            MoveAside(Path);
        }
        if (Directory.Exists(BackupPath)) MoveAside(BackupPath);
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

    void ClearTemp()
    {
        TryDelete(TempPath);
        try { if (Directory.Exists(TempPath)) Directory.Delete(TempPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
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
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // bad JSON, invalid UTF-8 in a text (thrown only when the text is taken), a read error: unreadable
            return false;
        }
    }

    void MoveAside(string path)
    {
        for (int n = 1; n < 10000; n++)
        {
            var target = path + ".damaged" + (n == 1 ? "" : "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target);
                setAside.Add(target);
            }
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

    static byte[] Serialize(Dictionary<string, string> map)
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
        return buffer.WrittenSpan.ToArray();
    }
}

public enum PrefsSource { Defaults, File, Backup }
