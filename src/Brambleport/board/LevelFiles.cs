using System.Reflection;

namespace Brambleport;

/// <summary>
/// Where level and data files come from: device copies in the data folder, built-in copies among the
/// game library's embedded resources ("content/&lt;path&gt;"). Kept in one place so both can be redirected.
/// </summary>
internal static class LevelFiles
{
    private static readonly Assembly assembly = typeof(LevelFiles).Assembly;

    /// <summary>Full path of a device copy.</summary>
    internal static string DevicePath(string fileName) => Path.Combine(Application.persistentDataPath, fileName);

    /// <summary>The device copy's text; null when it is missing or cannot be read.</summary>
    internal static string? ReadDevice(string fileName)
    {
        string path = DevicePath(fileName);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes a device copy through a temporary file, so a reader never sees half a file.</summary>
    internal static void WriteDevice(string fileName, string text)
    {
        string path = DevicePath(fileName);
        string temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The built-in copy's text (a path relative to content/, with extension); null when there is none.</summary>
    internal static string? ReadBuiltIn(string relativePath)
    {
        using var stream = assembly.GetManifestResourceStream("content/" + relativePath);
        if (stream == null) return null;
        using var reader = new StreamReader(stream, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
