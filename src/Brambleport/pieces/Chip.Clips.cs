namespace Brambleport;

// Clip playback of the piece's skeleton, and the skins of pieces drawn from plain sprites.
public partial class Chip
{
    // Sized for every clip a piece has, so a piece's first play of each clip in a level grows nothing.
    const int ClipsPerPiece = 12;

    /// <summary>Whether a clip is still playing; read through <see cref="IsPlaying(string)"/>.</summary>
    public readonly Dictionary<string, bool> clips_isplaying = new(ClipsPerPiece);
    // The track of each clip while it plays once or until its first loop ends; its end is read when asked,
    // so no routine per clip is needed.
    readonly Dictionary<string, (TrackEntry track, bool loop)> clipTracks = new(ClipsPerPiece);
    // Entries this piece got for each clip it played and gives to nobody, restarted on a replay so
    // steady play makes no entry per clip; the rest pose has its own, apart from a played "basic".
    readonly Dictionary<string, TrackEntry> ownTracks = new(ClipsPerPiece);
    TrackEntry? restTrack;
    string? current_clip;
    /// <summary>Sprite per skin name for pieces without a skeleton (set on the template).</summary>
    public Dictionary<string, string>? skinSprites;

    public void Play(string clip_name, bool loop)
    {
        current_clip = clip_name;
        clips_isplaying[clip_name] = false;
        clipTracks.Remove(clip_name);
        if (anim == null) return;
        ownTracks.TryGetValue(clip_name, out var own);
        // A clip the skeleton does not know counts as not playing.
        if (!anim.AnimationState.TryPlay(0, clip_name, loop, own, out var track)) return;
        ownTracks[clip_name] = track;
        clips_isplaying[clip_name] = true;
        clipTracks[clip_name] = (track, loop);
    }

    // A clip played once counts as playing until its track completes (or is replaced); a looped one from then on.
    void SettleClip(string clip_name)
    {
        if (!clipTracks.TryGetValue(clip_name, out var t)) return;
        if (t.track.KeepWaiting) return;
        clips_isplaying[clip_name] = t.loop;
        clipTracks.Remove(clip_name);
    }

    public void Stop()
    {
        current_clip = ani_basic;
        // A skeleton without the rest pose keeps what it shows.
        if (anim != null && anim.AnimationState.TryPlay(0, ani_basic, false, restTrack, out var rest)) restTrack = rest;
    }

    public void SetSkin(string skinName)
    {
        // A skin the skeleton lacks leaves the look as it was.
        if (anim != null && anim.Skeleton.TrySetSkin(skinName)) anim.Skeleton.SetSlotsToSetupPose();
        // Pieces drawn from plain sprites show a skin by changing their sprite.
        if (spr != null && skinSprites != null && skinSprites.TryGetValue(skinName, out var sprite)) spr.sprite = sprite;
    }

    public bool IsPlaying(string clip_name)
    {
        SettleClip(clip_name);
        return clips_isplaying.TryGetValue(clip_name, out var playing) && playing;
    }

    public bool IsPlaying() => !string.IsNullOrEmpty(current_clip) && IsPlaying(current_clip);

    // Waiting only reads the piece, so routines waiting on the same clip share one wait.
    sealed class ClipWait : IYieldInstruction
    {
        readonly Chip chip;
        internal readonly string clip;
        internal ClipWait(Chip chip, string clip) { this.chip = chip; this.clip = clip; }
        public bool KeepWaiting => chip.IsPlaying(clip);
    }

    ClipWait? clipWait;

    /// <summary>A wait that holds a routine while the clip plays, checked once a frame.</summary>
    internal IYieldInstruction WhilePlaying(string clip)
    {
        if (clipWait == null || !string.Equals(clipWait.clip, clip, StringComparison.Ordinal)) clipWait = new ClipWait(this, clip);
        return clipWait;
    }
}
