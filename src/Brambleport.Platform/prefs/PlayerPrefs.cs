namespace Brambleport.Platform;

/// <summary>
/// The device preference store: text values by key in the file "prefs.json" of the data folder.
/// Reads and writes are in memory at once; <see cref="Save"/> makes them survive the process.
/// A world reset drops the open store, so the next use opens the new world's data folder.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    static PrefsFile? store;
    static string? storeFolder;

    static PlayerPrefs()
    {
        Engine.OnReset(static () => { store = null; storeFolder = null; LastSaveError = null; });
    }

    /// <summary>The open store of the current data folder (opened on first use).</summary>
    public static PrefsFile Store
    {
        get
        {
            var folder = Application.persistentDataPath;
            if (store == null || storeFolder != folder)
            {
                store = new PrefsFile(System.IO.Path.Combine(folder, FileName));
                storeFolder = folder;
                Opened?.Invoke(store);
            }
            return store;
        }
    }

    /// <summary>
    /// Runs once on each store as it is opened, before anything reads it (the game checks its values here).
    /// Set once at start-up; it outlives world resets.
    /// </summary>
    public static Action<PrefsFile>? Opened { get; set; }

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.TryGet(key, out var v) ? v : defaultValue;

    public static void SetString(string key, string? value) => Store.Set(key, value);

    public static void DeleteKey(string key) => Store.Delete(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>
    /// Writes pending changes to disk; false when the disk refused (the changes stay pending for the next
    /// save). Nothing is thrown. The first failure of a run of failures is told once on standard error.
    /// </summary>
    public static bool Save()
    {
        try
        {
            Store.Flush();
            if (LastSaveError != null) Console.Error.WriteLine("Brambleport: saving works again");
            LastSaveError = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (LastSaveError == null || LastSaveError.Message != e.Message)
                Console.Error.WriteLine($"Brambleport: the game could not be saved to {Store.Path}: {e.Message}");
            LastSaveError = e;
            return false;
        }
    }

    /// <summary>The error of the last save, null when it succeeded (or none was tried).</summary>
    public static Exception? LastSaveError { get; private set; }
}
