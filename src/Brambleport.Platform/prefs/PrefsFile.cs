using System.Text.Json;

namespace Brambleport.Platform;

/// <summary>
/// Text values by key kept in one file. Changes live in memory until <see cref="Flush"/>, which writes a
/// temporary file, forces it to disk, reads it back and renames it over the old file (the old one becomes
/// the backup), so an interrupted save never leaves a half-written store behind. A file that cannot be
/// read, for any reason, is moved aside and the backup, else an empty store, is used. Once a caller found a
/// value of the store unusable (<see cref="KeepBackup"/>), no save of this run rotates the file into the
/// backup, so one bad value never pushes out the last good backup; the next run that reads clean rotates again.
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
    public const int MaxFileBytes = DeviceFile.MaxBytes;
    internal int maxFileBytes = MaxFileBytes;

    /// <summary>Longest value the store keeps from a file; a longer one is set aside by <see cref="SetAsideValues"/>.</summary>
    public const int MaxValueLength = 1 << 20;

    /// <summary>No save of this run rotates the file into the backup (see the type's summary).</summary>
    public bool KeepsBackup { get { lock (gate) return keepBackup; } }
    bool keepBackup;

    /// <summary>A caller found a value of the store unusable: the backup made before it is kept through every save of this run.</summary>
    public void KeepBackup()
    {
        lock (gate) keepBackup = true;
    }

    Dictionary<string, string>? backupValues;
    bool backupRead;

    /// <summary>The value of <paramref name="key"/> in the backup file (read once, when first asked); false when it has none.</summary>
    public bool TryGetBackup(string key, out string value)
    {
        lock (gate)
        {
            if (!backupRead)
            {
                backupRead = true;
                if (File.Exists(BackupPath) && TryRead(BackupPath, out var read)) backupValues = read;
            }
            value = "";
            return backupValues != null && backupValues.TryGetValue(key, out value!);
        }
    }

    /// <summary>
    /// Takes out of the store the keys <paramref name="keep"/> refuses, every value longer than
    /// <see cref="MaxValueLength"/>, and then, largest first, the values that would still make the store too
    /// large for one save. The file the store was read from is first copied aside as a ".damaged" copy, so
    /// nothing is lost, and no save of this run rotates it into the backup. Gives the keys taken out.
    /// </summary>
    public IReadOnlyList<string> SetAsideValues(Func<string, bool> keep)
    {
        lock (gate)
        {
            var taken = new List<string>();
            var kept = new List<(string key, long bytes)>();
            long total = 2; // the braces
            foreach (var (k, v) in values)
            {
                if (!keep(k) || v.Length > MaxValueLength) { taken.Add(k); continue; }
                long bytes = EntryBytes(k, v);
                kept.Add((k, bytes));
                total += bytes;
            }
            kept.Sort(static (a, b) => b.bytes.CompareTo(a.bytes));
            for (int i = 0; i < kept.Count && total > maxFileBytes; i++)
            {
                taken.Add(kept[i].key);
                total -= kept[i].bytes;
            }
            if (taken.Count == 0) return taken;
            string? source = LoadedFrom switch { PrefsSource.File => Path, PrefsSource.Backup => BackupPath, _ => null };
            if (source != null) CopyAside(source);
            foreach (var k in taken) values.Remove(k);
            dirty = true;
            keepBackup = true;
            return taken;
        }
    }

    /// <summary>Bytes one entry takes in the written file (the writer's escapes, indentation and separators).</summary>
    static long EntryBytes(string key, string value) => EncodedBytes(key) + EncodedBytes(value) + 10;

    static long EncodedBytes(string text)
    {
        try { return JsonEncodedText.Encode(text).EncodedUtf8Bytes.Length; }
        catch (ArgumentException) { return 6L * text.Length; } // a lone surrogate: at most one escape per unit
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
            dirty = true;
        }
    }

    public void Delete(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) dirty = true;
        }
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

    /// <summary>
    /// Writes the store to disk when it changed since the last flush. Throws the disk's error (the changes
    /// then stay pending for the next flush); the store on disk is whole either way.
    /// </summary>
    public void Flush()
    {
        Dictionary<string, string> snapshot;
        bool keep;
        lock (gate)
        {
            if (!dirty) return;
            snapshot = new Dictionary<string, string>(values, StringComparer.Ordinal);
            keep = keepBackup;
            dirty = false;
        }
        try
        {
            Write(Serialize(snapshot), snapshot, keep);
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
            var bytes = DeviceFile.ReadAllBytes(path); // a pipe, a device or a huge file is unreadable, unread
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
        if (DeviceFile.SetAside(path) is string target) setAside.Add(target);
    }

    /// <summary>Copies a file to the first free ".damaged" name of the store; a copy that fails is left out.</summary>
    void CopyAside(string source)
    {
        var target = DeviceFile.FreeDamagedName(Path);
        if (target == null) return;
        try
        {
            // readable by the owner only, whatever the mode of the file it copies
            using (var from = File.OpenRead(source))
            using (var to = new FileStream(target, OwnerOnly.NewFile))
                from.CopyTo(to);
            setAside.Add(target);
        }
        catch (IOException) { TryDelete(target); }
        catch (UnauthorizedAccessException) { TryDelete(target); }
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
