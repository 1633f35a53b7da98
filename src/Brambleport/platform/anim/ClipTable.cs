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
    static readonly List<IClipPlayer> players = new(64);
    static readonly Driver driver = new();

    sealed class Driver : IFrameSystem
    {
        public void Tick()
        {
            float dt = Time.deltaTime;
            for (int i = 0; i < players.Count; i++)
            {
                try { players[i].Advance(dt); }
                catch (Exception e) { Engine.ReportError(e); }
            }
        }
    }

    static ClipPlayers()
    {
        Engine.OnReset(() => { players.Clear(); Engine.AddSystem(driver); });
        Engine.AddSystem(driver);
    }

    // Every pooled piece joins and leaves as it is taken and given back; a player is listed once, so a
    // reference scan finds the same entry as Contains and Remove without calling Equals on each.
    internal static void Add(IClipPlayer p) { if (IndexOf(p) < 0) players.Add(p); }

    internal static void Remove(IClipPlayer p)
    {
        int i = IndexOf(p);
        if (i >= 0) players.RemoveAt(i);
    }

    static int IndexOf(IClipPlayer p)
    {
        for (int i = 0; i < players.Count; i++)
            if (ReferenceEquals(players[i], p)) return i;
        return -1;
    }
}

internal interface IClipPlayer
{
    void Advance(float dt);
}
