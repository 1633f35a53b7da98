namespace Brambleport;

/// <summary>
/// Where level and data files come from: device copies in the data folder, built-in copies among the
/// game library's resources. Kept in one place so tests can stand in their own built-in files.
/// </summary>
internal static class LevelFiles
{
    /// <summary>Replaces the built-in resources while set (path without "content/" → text, null for none).</summary>
    internal static Func<string, string?>? builtInOverride;

    static LevelFiles()
    {
        Engine.OnReset(() => builtInOverride = null);
    }

    /// <summary>Full path of a device copy.</summary>
    internal static string DevicePath(string fileName) => Storage.PathOf(fileName);

    /// <summary>The device copy's text; null when it is missing or cannot be read.</summary>
    internal static string? ReadDevice(string fileName) => Storage.ReadText(fileName);

    internal static void WriteDevice(string fileName, string text) => Storage.WriteText(fileName, text);

    /// <summary>The built-in copy's text (a path under content/, the extension may be left out); null when there is none.</summary>
    internal static bool BuiltInExists(string path) =>
        builtInOverride != null ? builtInOverride(path) != null : Resources.Exists(path);

    /// <summary>The built-in copy as UTF-8 without a byte-order mark; null when there is none.</summary>
    internal static byte[]? ReadBuiltInBytes(string path)
    {
        if (builtInOverride != null)
        {
            string? text = builtInOverride(path);
            return text == null ? null : System.Text.Encoding.UTF8.GetBytes(text);
        }
        return Resources.LoadBytes(path);
    }

    internal static byte[]? ReadDeviceBytes(string fileName) => Storage.ReadBytes(fileName);

    internal static string? ReadBuiltIn(string path) =>
        builtInOverride != null ? builtInOverride(path) : Resources.LoadText(path);
}
