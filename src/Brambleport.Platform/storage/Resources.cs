using System.Reflection;
using System.Text;

namespace Brambleport.Platform;

/// <summary>
/// Built-in files: embedded resources under the logical name "content/&lt;path&gt;" of the assembly the game
/// names at start-up (<see cref="Use"/>); before that there are none.
/// A path may leave out the extension ("ep/ep_0001" finds "content/ep/ep_0001.txt") when only one file matches.
/// </summary>
public static class Resources
{
    const string Prefix = "content/";
    static Assembly? assembly;
    static string[] names = [];

    /// <summary>Takes the built-in files from this assembly; it outlives world resets.</summary>
    public static void Use(Assembly content)
    {
        if (ReferenceEquals(assembly, content)) return;
        names = BuildNames(content);
        assembly = content;
    }

    static string[] BuildNames(Assembly content)
    {
        var list = new List<string>();
        foreach (var n in content.GetManifestResourceNames())
            if (n.StartsWith(Prefix, StringComparison.Ordinal)) list.Add(n.Substring(Prefix.Length).Replace('\\', '/'));
        list.Sort(StringComparer.Ordinal);
        return list.ToArray();
    }

    /// <summary>Every built-in path, sorted.</summary>
    public static IReadOnlyList<string> All => names;

    /// <summary>The built-in path a request resolves to, or null.</summary>
    public static string? Resolve(string path)
    {
        path = path.Replace('\\', '/').TrimStart('/');
        if (Array.BinarySearch(names, path, StringComparer.Ordinal) >= 0) return path;
        string? found = null;
        foreach (var n in names)
        {
            int dot = n.LastIndexOf('.');
            int slash = n.LastIndexOf('/');
            if (dot <= slash) continue;
            if (string.CompareOrdinal(n, 0, path, 0, dot) == 0 && path.Length == dot)
            {
                if (found != null) return null; // ambiguous without the extension
                found = n;
            }
        }
        return found;
    }

    public static bool Exists(string path) => Resolve(path) != null;

    public static byte[]? LoadBytes(string path)
    {
        var name = Resolve(path);
        if (name == null || assembly == null) return null;
        using var s = assembly.GetManifestResourceStream(Prefix + name);
        if (s == null) return null;
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>The built-in text file (UTF-8, a byte-order mark dropped), or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        if (bytes == null) return null;
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>Built-in paths under a folder ("ep" gives "ep/..."), sorted.</summary>
    public static string[] List(string folder)
    {
        folder = folder.Replace('\\', '/').Trim('/');
        var prefix = folder.Length == 0 ? "" : folder + "/";
        var list = new List<string>();
        foreach (var n in names) if (n.StartsWith(prefix, StringComparison.Ordinal)) list.Add(n);
        return list.ToArray();
    }
}
