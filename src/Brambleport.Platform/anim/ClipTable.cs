namespace Brambleport.Platform;

/// <summary>
/// Lengths of animation clips by name, part of the scene data. A strict table knows every clip
/// (and skin) of its skeleton: an unknown name is an error, as it is in the animation runtime.
/// </summary>
public sealed class ClipTable
{
    readonly Dictionary<string, float> lengths = new(StringComparer.Ordinal);
    readonly HashSet<string> skins = new(StringComparer.Ordinal);

    /// <summary>Length of a clip the table does not list (when not strict).</summary>
    public float defaultLength;
    public bool strict;

    /// <summary>The table of players that were given none.</summary>
    public static ClipTable Default { get; set; } = new(1f);

    public ClipTable(float defaultLength = 1f, bool strict = false)
    {
        this.defaultLength = defaultLength;
        this.strict = strict;
    }

    public ClipTable Add(string clip, float seconds)
    {
        lengths[clip] = MathF.Max(0f, seconds);
        return this;
    }

    public ClipTable AddSkin(string skin)
    {
        skins.Add(skin);
        return this;
    }

    public bool HasClip(string clip) => lengths.ContainsKey(clip) || !strict;
    public bool HasSkin(string skin) => skins.Contains(skin) || !strict;

    public float LengthOf(string clip)
    {
        if (lengths.TryGetValue(clip, out var s)) return s;
        if (strict) throw new ArgumentException($"No clip named '{clip}'");
        return defaultLength;
    }
}

/// <summary>Advances every enabled clip player once per frame, after LateUpdate.</summary>
internal static class ClipPlayers
{
    // Every pooled piece joins and leaves as it is taken and given back: a leaving player only leaves a
    // hole, closed at the start of a later frame's walk.
    static readonly HoleList<IClipPlayer> players = new(64);
    static readonly Driver driver = new();
    static bool walking;

    sealed class Driver : IFrameSystem
    {
        public void Tick()
        {
            float dt = Time.deltaTime;
            if (players.Holes * 4 > players.RawEnd) players.Compact();
            walking = true;
            try
            {
                // players that join during the walk are advanced in the same frame, as those listed before
                for (int i = 0; i < players.RawEnd; i++)
                {
                    var p = players.RawAt(i);
                    if (p == null) continue;
                    try { p.Advance(dt); }
                    catch (Exception e) { Engine.ReportError(e); }
                }
            }
            finally { walking = false; }
        }
    }

    static ClipPlayers()
    {
        Engine.OnReset(() => { players.Clear(); Engine.AddSystem(driver); });
        Engine.AddSystem(driver);
    }

    internal static void Add(IClipPlayer p)
    {
        if (!players.Contains(p)) players.Add(p, mayCompact: !walking);
    }

    internal static void Remove(IClipPlayer p) => players.Remove(p);
}

internal interface IClipPlayer : IHoleListed
{
    void Advance(float dt);
}
