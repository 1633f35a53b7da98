using System.Diagnostics.CodeAnalysis;

namespace Brambleport.Platform;

/// <summary>One clip playing on a track; a routine can wait for its first completion (or its interruption).</summary>
public sealed class TrackEntry : IYieldInstruction
{
    internal TrackEntry(int track, string name, bool loop, float end) { TrackIndex = track; Animation = name; Loop = loop; AnimationEnd = end; }

    public int TrackIndex { get; }
    public string Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds of one play of the clip.</summary>
    public float AnimationEnd { get; private set; }
    /// <summary>Seconds played on this entry.</summary>
    public float TrackTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Set once the clip has played to its end (the first loop for a looping clip).</summary>
    public bool IsComplete { get; internal set; }
    /// <summary>Another clip replaced this one, or the track was cleared, before it completed.</summary>
    public bool IsInterrupted { get; internal set; }
    /// <summary>Raised at every completion of the clip (every loop).</summary>
    public event Action<TrackEntry>? Complete;

    public bool KeepWaiting => !IsComplete && !IsInterrupted;
    public IYieldInstruction WaitForCompletion() => this;

    internal int completions;
    internal AnimationState? state;

    internal bool HasListeners => Complete != null;

    // Starts the clip over on this entry, as a fresh entry would start it.
    internal void Restart(bool loop, float end)
    {
        Loop = loop;
        AnimationEnd = end;
        TrackTime = 0f;
        TimeScale = 1f;
        IsComplete = false;
        IsInterrupted = false;
        completions = 0;
    }

    internal void RaiseComplete()
    {
        IsComplete = true;
        Complete?.Invoke(this);
    }
}

/// <summary>The pose side of a skeleton: its skin.</summary>
public sealed class Skeleton
{
    readonly ClipTable table;
    internal Skeleton(ClipTable table) => this.table = table;

    public string Skin { get; private set; } = "default";
    /// <summary>Raised when the skin changes, so the drawing side can follow.</summary>
    public event Action<string>? SkinChanged;

    public void SetSkin(string skinName)
    {
        if (string.IsNullOrEmpty(skinName)) throw new ArgumentException("Empty skin name");
        if (!TrySetSkin(skinName)) throw new ArgumentException($"No skin named '{skinName}'");
    }

    /// <summary>Whether the skeleton has the skin.</summary>
    public bool HasSkin(string skinName) => !string.IsNullOrEmpty(skinName) && table.HasSkin(skinName);

    /// <summary>Shows the skin and answers true; a skin the skeleton lacks changes nothing and answers false.</summary>
    public bool TrySetSkin(string skinName)
    {
        if (!HasSkin(skinName)) return false;
        Skin = skinName;
        SkinChanged?.Invoke(skinName);
        return true;
    }

    public void SetSlotsToSetupPose() { }
    public void SetToSetupPose() { }
}

/// <summary>The clip side of a skeleton: tracks of clips, advanced on scaled time.</summary>
public sealed class AnimationState
{
    readonly ClipTable table;
    readonly List<TrackEntry?> tracks = new(1);
    public float TimeScale { get; set; } = 1f;
    /// <summary>Raised at every completion of any track's clip.</summary>
    public event Action<TrackEntry>? Complete;

    internal AnimationState(ClipTable table) => this.table = table;

    /// <summary>Plays the clip on the track at once; the clip there before is interrupted.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex));
        float length = table.LengthOf(animationName); // throws for a clip a strict table does not know
        var entry = new TrackEntry(trackIndex, animationName, loop, length) { state = this };
        Place(trackIndex, entry);
        return entry;
    }

    /// <summary>
    /// Plays the clip on the track again through <paramref name="owned"/>, an entry of this state for the same
    /// track and clip that only the caller holds (nobody waits on it or listens to it), so replaying a clip
    /// makes no new entry. Any other entry (or null) gets a new one, as <see cref="SetAnimation(int, string, bool)"/>.
    /// </summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop, TrackEntry? owned)
    {
        if (owned == null || owned.state != this || owned.TrackIndex != trackIndex || owned.HasListeners
            || !string.Equals(owned.Animation, animationName, StringComparison.Ordinal))
            return SetAnimation(trackIndex, animationName, loop);
        float length = table.LengthOf(animationName);
        owned.Restart(loop, length);
        Place(trackIndex, owned);
        return owned;
    }

    /// <summary>Whether the skeleton has the clip.</summary>
    public bool HasClip(string animationName) => table.HasClip(animationName);

    /// <summary>
    /// Plays the clip as <see cref="SetAnimation(int, string, bool, TrackEntry?)"/> does and answers true; a clip the
    /// skeleton lacks plays nothing, leaves the track as it was and answers false.
    /// </summary>
    public bool TryPlay(int trackIndex, string animationName, bool loop, TrackEntry? owned, [NotNullWhen(true)] out TrackEntry? entry)
    {
        entry = null;
        if (trackIndex < 0 || !HasClip(animationName)) return false;
        entry = SetAnimation(trackIndex, animationName, loop, owned);
        return true;
    }

    void Place(int trackIndex, TrackEntry entry)
    {
        while (tracks.Count <= trackIndex) tracks.Add(null);
        var old = tracks[trackIndex];
        if (old != null && old != entry && !old.IsComplete) old.IsInterrupted = true;
        tracks[trackIndex] = entry;
    }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        var e = GetCurrent(trackIndex);
        if (e == null) return;
        if (!e.IsComplete) e.IsInterrupted = true;
        tracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    internal void Update(float dt)
    {
        dt *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            e.TrackTime += dt * e.TimeScale;
            if (e.AnimationEnd <= 0f)
            {
                if (e.completions == 0) { e.completions = 1; Raise(e); }
                continue;
            }
            // a looping clip completes once per loop; a clip played once stops at its end
            int done = (int)((e.TrackTime + 1e-5f) / e.AnimationEnd);
            if (!e.Loop) done = Math.Min(done, 1);
            while (e.completions < done && tracks[i] == e)
            {
                e.completions++;
                Raise(e);
            }
        }
    }

    void Raise(TrackEntry e)
    {
        e.RaiseComplete();
        Complete?.Invoke(e);
    }
}

/// <summary>
/// Stand-in for a skeletal animation: clips by name on tracks (lengths from the scene data's
/// <see cref="ClipTable"/>), completion, and skins. The art is drawn by the object's renderer.
/// </summary>
public class SkeletonAnimation : Component, IClipPlayer
{
    int IHoleListed.HoleIndex { get; set; } = -1;

    ClipTable? table;
    Skeleton? skeleton;
    AnimationState? state;

    /// <summary>The clip played when the object wakes (looping), empty for none.</summary>
    public string startingAnimation = "";
    public bool startingLoop = true;
    public string initialSkinName = "";

    /// <summary>The clip table; set by the template before the first use.</summary>
    public ClipTable clips
    {
        get => table ?? ClipTable.Default;
        set { table = value; skeleton = null; state = null; }
    }

    public Skeleton Skeleton => skeleton ??= new Skeleton(clips);
    public AnimationState AnimationState => state ??= new AnimationState(clips);

    /// <summary>Name of the clip on track 0, or null.</summary>
    public string? CurrentClip => state?.GetCurrent(0)?.Animation;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(initialSkinName)) Skeleton.SetSkin(initialSkinName);
        if (!string.IsNullOrEmpty(startingAnimation)) AnimationState.SetAnimation(0, startingAnimation, startingLoop);
    }

    protected override void OnEnable() => ClipPlayers.Add(this);
    protected override void OnDisable() => ClipPlayers.Remove(this);

    void IClipPlayer.Advance(float dt) => state?.Update(dt);
}

/// <summary>The same skeletal stand-in on a UI canvas.</summary>
public class SkeletonGraphic : SkeletonAnimation
{
}
