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

    /// <summary>How many of the scene's items are built.</summary>
    public int CompletedCount()
    {
        int n = 0;
        foreach (var item in properties) if (item.complete) n++;
        return n;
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
