namespace Brambleport;

/// <summary>Registry of loaded levels; a component only for the time-limited level placed in the scene.</summary>
public partial class Level : Component
{
    /// <summary>Level records by number; key 0 is the scene's time-limited level and survives episode loads.</summary>
    public static readonly Dictionary<int, LevelProfile> all = new();

    public const int tournamentLevel = 0;

    /// <summary>Set in the scene data.</summary>
    public LevelProfile profile = new();

    static Level()
    {
        Engine.OnReset(() =>
        {
            all.Clear();
            LevelProfile.main = null;
        });
    }

    protected override void Awake()
    {
        profile.level = profile.limitation == Limitation.Time ? tournamentLevel : transform.GetSiblingIndex() + 1;
        all.TryAdd(profile.level, profile);
        Destroy(gameObject);
    }

    /// <summary>
    /// Makes a loaded level current and, with <paramref name="startGame"/>, starts it. False when the
    /// number is not loaded (nothing changes) or when the level is only made current.
    /// </summary>
    public static bool StartLevel(int level, bool startGame)
    {
        if (!all.TryGetValue(level, out var profile)) return false;
        LevelProfile.main = profile;
        if (!startGame) return false;
        FieldAssistant.main?.StartLevel();
        return true;
    }
}
