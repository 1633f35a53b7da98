using System.Text;

namespace Brambleport.Platform;

/// <summary>Files in the data folder (<see cref="Application.persistentDataPath"/>), by path relative to it.</summary>
public static class Storage
{
    /// <summary>The full path of a file in the data folder; rejects paths that leave the folder.</summary>
    public static string PathOf(string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        var root = Path.GetFullPath(Application.persistentDataPath);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (full != root && !full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' is outside the data folder", nameof(relative));
        return full;
    }

    public static bool Exists(string relative) => File.Exists(PathOf(relative));

    /// <summary>The file's text, or null when it is missing or cannot be read.</summary>
    public static string? ReadText(string relative)
    {
        var bytes = ReadBytes(relative);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// The file's bytes, or null when it is missing or cannot be read. Anything but a regular file within
    /// <see cref="DeviceFile.MaxBytes"/> is set aside unread (<see cref="SetAside"/>), as a damaged file is.
    /// </summary>
    public static byte[]? ReadBytes(string relative)
    {
        var path = PathOf(relative);
        try { return DeviceFile.ReadAllBytes(path); }
        catch (RefusedFileException)
        {
            DeviceFile.SetAside(path);
            return null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Renames a file that cannot be used to name.damaged (then .damaged.2 and on); see <see cref="DeviceFile.SetAside"/>.</summary>
    public static string? SetAside(string relative) => DeviceFile.SetAside(PathOf(relative));

    public static void WriteText(string relative, string text) => WriteBytes(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>Writes through a temporary file and a rename, so readers never see half a file; owner-only (0600).</summary>
    public static void WriteBytes(string relative, ReadOnlySpan<byte> bytes) => OwnerOnly.WriteAllBytes(PathOf(relative), bytes);

    public static bool Delete(string relative)
    {
        var path = PathOf(relative);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }

    /// <summary>Relative paths of the files under a folder of the data folder (sorted; empty when missing).</summary>
    public static string[] List(string relativeFolder = "")
    {
        var dir = PathOf(relativeFolder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var root = Path.GetFullPath(Application.persistentDataPath);
        var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
        for (int i = 0; i < files.Length; i++) files[i] = Path.GetRelativePath(root, files[i]).Replace('\\', '/');
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
