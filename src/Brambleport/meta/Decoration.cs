namespace Brambleport;

// Scenes of the decoration game by name; the scene view and building come with the decoration feature.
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

// One decoration scene; its operations come with the decoration feature.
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
}

// One buildable item of a scene; its operations come with the decoration feature.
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
