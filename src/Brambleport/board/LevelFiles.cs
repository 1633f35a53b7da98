namespace Brambleport;

/// <summary>
/// Where the level loaders find built-in copies: the game library's resources, or the stand-in files
/// a test sets. Device copies are read and written through <see cref="Storage"/>.
/// </summary>
internal static class LevelFiles
{
    /// <summary>Replaces the built-in resources while set (path without "content/" → text, null for none).</summary>
    internal static Func<string, string?>? builtInOverride;

    static LevelFiles()
    {
        Engine.OnReset(() => builtInOverride = null);
    }

    /// <summary>Whether a built-in copy exists (a path under content/, the extension may be left out).</summary>
    internal static bool BuiltInExists(string path) =>
        builtInOverride != null ? builtInOverride(path) != null : Resources.Exists(path);

    /// <summary>The built-in copy's bytes; null when there is none.</summary>
    internal static byte[]? ReadBuiltInBytes(string path)
    {
        if (builtInOverride != null)
        {
            string? text = builtInOverride(path);
            return text == null ? null : System.Text.Encoding.UTF8.GetBytes(text);
        }
        return Resources.LoadBytes(path);
    }

    /// <summary>The highest level number of the built-in episodes read in order from episode 1 (0 when none reads).</summary>
    internal static int LastBuiltInLevel()
    {
        int last = 0;
        for (int ep = 1; ; ep++)
        {
            var bytes = ReadBuiltInBytes("ep/ep_" + FieldAssistant.EpisodeDigits(ep));
            if (bytes == null) return last;
            try
            {
                foreach (var p in LevelJson.ParseEpisode(bytes, "built-in episode " + ep, 0)) last = Math.Max(last, p.level);
            }
            catch (LevelDataException)
            {
                return last;
            }
        }
    }

    /// <summary>The built-in copy's text, a byte-order mark dropped; null when there is none.</summary>
    internal static string? ReadBuiltIn(string path) =>
        builtInOverride != null ? builtInOverride(path) : Resources.LoadText(path);
}
