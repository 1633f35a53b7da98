namespace Brambleport.Platform;

public enum WrapMode { Once, Loop }

/// <summary>Stand-in for the legacy animation component: plays named clips, one at a time.</summary>
public class Animation : Component, IClipPlayer
{
    int IHoleListed.HoleIndex { get; set; } = -1;

    ClipTable? table;
    string? current;
    float time, length;
    bool loop;

    /// <summary>Clip played on enable when <see cref="playAutomatically"/>.</summary>
    public string clip = "";
    public bool playAutomatically;
    public WrapMode wrapMode = WrapMode.Once;
    /// <summary>Clips that loop whatever the wrap mode says.</summary>
    public readonly HashSet<string> loopingClips = new(StringComparer.Ordinal);

    public ClipTable clips { get => table ?? ClipTable.Default; set => table = value; }

    public bool isPlaying => current != null;
    public bool IsPlaying(string name) => current == name;
    public string? CurrentClip => current;

    /// <summary>Plays the clip from its start; false (and nothing plays) when the table does not know it.</summary>
    public bool Play(string name)
    {
        if (string.IsNullOrEmpty(name) || !clips.HasClip(name)) return false;
        current = name;
        time = 0f;
        length = clips.LengthOf(name);
        loop = wrapMode == WrapMode.Loop || loopingClips.Contains(name);
        return true;
    }

    public bool Play() => Play(clip);

    /// <summary>Cross-fades to the clip; the stand-in switches at once.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    public void Stop() => current = null;

    public float GetClipLength(string name) => clips.LengthOf(name);

    /// <summary>Waits until nothing plays (a looping clip plays until stopped).</summary>
    public IYieldInstruction WaitForCompletion() => new WaitWhile(() => isPlaying);

    protected override void OnEnable()
    {
        ClipPlayers.Add(this);
        if (playAutomatically && !string.IsNullOrEmpty(clip)) Play(clip);
    }

    protected override void OnDisable()
    {
        ClipPlayers.Remove(this);
        current = null;
    }

    void IClipPlayer.Advance(float dt)
    {
        if (current == null) return;
        time += dt;
        if (!loop && time + 1e-5f >= length) current = null;
    }
}

/// <summary>What the animator plays on a layer now.</summary>
public readonly struct AnimatorStateInfo
{
    readonly string name;
    public AnimatorStateInfo(string name, float length, float normalizedTime, bool loop)
    {
        this.name = name; this.length = length; this.normalizedTime = normalizedTime; this.loop = loop;
    }
    /// <summary>Seconds of the state's clip.</summary>
    public readonly float length;
    /// <summary>Played fraction; above 1 once a clip played once has ended.</summary>
    public readonly float normalizedTime;
    public readonly bool loop;
    public bool IsName(string stateName) => name == stateName;
    public string Name => name;
}

/// <summary>
/// Stand-in for the animator: states played by name, bool parameters that can switch states
/// (rules given by the scene data), and the current state's length from the clip table.
/// </summary>
public class Animator : Component, IClipPlayer
{
    int IHoleListed.HoleIndex { get; set; } = -1;

    ClipTable? table;
    readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    readonly List<(string param, bool value, string state)> rules = new();
    readonly HashSet<string> looping = new(StringComparer.Ordinal);
    string state = "";
    float time;

    /// <summary>State entered when the object wakes.</summary>
    public string defaultState = "";
    public float speed = 1f;

    public ClipTable clips { get => table ?? ClipTable.Default; set => table = value; }

    /// <summary>Scene data: setting the bool parameter to value plays the state.</summary>
    public Animator AddBoolRule(string parameter, bool value, string stateName)
    {
        rules.Add((parameter, value, stateName));
        return this;
    }

    public Animator SetLooping(string stateName) { looping.Add(stateName); return this; }

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        state = stateName ?? "";
        time = MathF.Max(0f, normalizedTime) * (state.Length == 0 ? 0f : clips.LengthOf(state));
    }

    public void SetBool(string name, bool value)
    {
        bool had = bools.TryGetValue(name, out var old);
        bools[name] = value;
        if (had && old == value) return;
        foreach (var r in rules)
            if (r.param == name && r.value == value) { Play(r.state); break; }
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (state.Length == 0) return new AnimatorStateInfo("", 0f, 0f, false);
        float len = clips.LengthOf(state);
        return new AnimatorStateInfo(state, len, len <= 0f ? 1f : time / len, looping.Contains(state));
    }

    protected override void Awake()
    {
        if (defaultState.Length > 0) Play(defaultState);
    }

    protected override void OnEnable() => ClipPlayers.Add(this);
    protected override void OnDisable() => ClipPlayers.Remove(this);

    void IClipPlayer.Advance(float dt)
    {
        if (state.Length > 0) time += dt * speed;
    }
}
