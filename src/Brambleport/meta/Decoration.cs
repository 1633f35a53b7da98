namespace Brambleport;

// Scenes of the decoration game by name.
public static partial class Decoration
{
    /// <summary>Every scene of the decoration file by scene name; a name is never replaced once registered.</summary>
    public static readonly Dictionary<string, DecorationProfile> all = new();

    static Decoration()
    {
        Engine.OnReset(() =>
        {
            all.Clear();
            DecorationProfile.main = null;
        });
    }
}

// One decoration scene and the build state of its items.
public partial class DecorationProfile
{
    /// <summary>The scene the decoration screen shows and builds.</summary>
    public static DecorationProfile? main;
    public string? scene;
    /// <summary>0-based order of the scene.</summary>
    public int id;
    /// <summary>On main only: id of the newest unlocked scene.</summary>
    public int lastIndex;
    public List<DecorationSetting> properties = new();

    /// <summary>The complete flag of the first item with that id; false when the scene has no such item.</summary>
    public bool IsCompleted(string? id)
    {
        foreach (var item in properties)
            if (string.Equals(item.id, id, StringComparison.Ordinal)) return item.complete;
        return false;
    }

    /// <summary>
    /// Names of the items the scene's template draws, set when the scene is built; null before that.
    /// An item record without a drawing can never get a mark, so it takes no part in the scene's progress.
    /// </summary>
    public HashSet<string>? drawn;

    /// <summary>Whether the item is part of the scene's progress: it has a drawing (or the scene was never built).</summary>
    public bool Counts(DecorationSetting item) => drawn == null || (item.id != null && drawn.Contains(item.id));

    /// <summary>How many of the scene's items count towards its progress.</summary>
    public int ItemCount()
    {
        int n = 0;
        foreach (var item in properties) if (Counts(item)) n++;
        return n;
    }

    /// <summary>How many of the scene's items are built.</summary>
    public int CompletedCount()
    {
        int n = 0;
        foreach (var item in properties) if (item.complete && Counts(item)) n++;
        return n;
    }

    /// <summary>No item of the scene is left to build.</summary>
    public bool IsFinished()
    {
        foreach (var item in properties) if (!item.complete && Counts(item)) return false;
        return true;
    }

    /// <summary>
    /// Takes the built state of the stored items into the scene's own records, matched by id. Prices,
    /// order and items new to the file stay as the file has them; a stored id the file does not know is
    /// ignored, so stale progress can neither change a price nor keep the scene from being finished.
    /// </summary>
    public void ApplyStored(IEnumerable<DecorationSetting> stored)
    {
        var built = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var s in stored)
            if (s.id != null) built.TryAdd(s.id, s.complete);
        foreach (var item in properties)
            item.complete = item.id != null && built.TryGetValue(item.id, out var c) && c;
    }
}

// One buildable item of a scene.
public partial class DecorationSetting
{
    public string? category;
    public string? id;
    public int xp;
    /// <summary>Price in stars.</summary>
    public int star;
    public bool huddle;
    public bool complete;
}
