/*
 * Plays music and effects for callers anywhere through the static main instance. Awake finds or
 * makes the two sources, applies the stored switches and starts the routine that empties the
 * buffer of recent effect names. Shot looks up an effect and uses that buffer to drop repeats.
 * PlayMusic picks a clip and hands it to CrossFade, with one fade running at a time, and Stop ends
 * both fade and music. Setting a switch to a new value acts at once and is then stored.
 */
namespace Brambleport;

/// <summary>
/// The sound player: one music source with a cross-fade, one effects source, switches kept in the
/// preference store, and a short window in which one effect name sounds only once.
/// </summary>
public class AudioAssistant : Component
{
    /// <summary>
    /// A name with one or more interchangeable clips; one of them is picked at each play, and an
    /// entry without clips stays silent.
    /// </summary>
    public sealed class Sound
    {
        public string name = "";
        public List<AudioClip> clips = new();

        public Sound() { }
        public Sound(string name, params AudioClip[] clips) { this.name = name; this.clips.AddRange(clips); }
    }

    public const string MUSIC_Main = "Main";
    public const string keyMusicOn = "set_Music";
    public const string keySfxOn = "set_SFX";

    public const string SOUND_Button_1 = "Button_1";
    public const string SOUND_Button_2 = "Button_2";
    public const string SOUND_Button_3 = "Button_3";
    public const string SOUND_Merge = "Merge";
    public const string SOUND_Merge_coin = "Merge_coin";
    public const string SOUND_Merge_energy = "Merge_energy";
    public const string SOUND_Chip_gen = "Chip_gen";
    public const string SOUND_Unlock_web = "Unlock_web";
    public const string SOUND_Earn_star = "Earn_star";
    public const string SOUND_Earn_energy = "Earn_energy";
    public const string SOUND_Earn_coin = "Earn_coin";
    public const string SOUND_Earn_xp = "Earn_xp";
    public const string SOUND_Deco_bonus = "Deco_bonus";
    public const string SOUND_Deco_make = "Deco_make";
    public const string SOUND_Deco_cannon = "Deco_cannon";
    public const string SOUND_Deco_end = "Deco_end";
    public const string SOUND_Deco_explosion = "Deco_explosion";
    public const string SOUND_LevelUp_1 = "LevelUp_1";
    public const string SOUND_LevelUp_2 = "LevelUp_2";
    public const string SOUND_LevelUp_bonus = "LevelUp_bonus";
    public const string SOUND_AddItem = "AddItem";
    public const string SOUND_Box_broken = "Box_broken";
    public const string SOUND_Alarm = "Alarm";
    public const string SOUND_Move_star = "Move_star";
    public const string SOUND_Spin_toc = "Spin_toc";
    public const string SOUND_Spin_tic = "Spin_tic";
    public const string SOUND_Spin_reward = "Spin_reward";
    public const string SOUND_Unlock_bubble = "Unlock_bubble";
    public const string SOUND_ChallengeResult = "ChallengeResult";

    const float FadeTime = 0.3f;

    /// <summary>
    /// The player that woke last; null before the first one wakes, after an engine reset, and once
    /// that player is destroyed.
    /// </summary>
    public static AudioAssistant main = null!;

    public AudioSource music = null!;
    public AudioSource sfx = null!;
    public bool isMusicOn;
    public bool isSfxOn;
    public List<Sound> tracks = new();
    public List<Sound> sounds = new();
    public string? currentTrack;

    /// <summary>
    /// Effect names already played in the current window; static, so it is shared by all callers of
    /// Shot.
    /// </summary>
    public static readonly List<string> mixBuffer = new();
    public static float mixBufferClearDelay = 0.1f;

    Coroutine? fade;

    static AudioAssistant()
    {
        Engine.OnReset(static () =>
        {
            main = null!;
            mixBuffer.Clear();
        });
    }

    /// <summary>
    /// These two return the on/off switches, not a loudness; the levels come from MusicMax and
    /// SfxMax.
    /// </summary>
    public bool MusicVolume => isMusicOn;
    public bool SfxVolume => isSfxOn;

    /// <summary>
    /// Read at each use, with 0.7 for music and 0.4 for effects as the fallback while no project
    /// parameters exist.
    /// </summary>
    static float MusicMax => ProjectParameters.main != null ? ProjectParameters.main.music_volume_max : 0.7f;
    static float SfxMax => ProjectParameters.main != null ? ProjectParameters.main.sfx_volume_max : 0.4f;

    protected override void Awake()
    {
        main = this;
        var sources = GetComponents<AudioSource>();
        // the scene data gives two sources; make them when it did not, so a thin scene still has sound
        music = sources.Length > 0 ? sources[0] : gameObject.AddComponent<AudioSource>();
        sfx = sources.Length > 1 ? sources[1] : gameObject.AddComponent<AudioSource>();
        sfx.loop = false;
        sfx.volume = SfxMax;
        music.volume = MusicMax;
        // The sources must be set by now, because switching music on reaches PlayMusic. Both
        // switches start false, so a stored true takes effect here, while a stored false returns
        // early and changes nothing.
        SetMusicOn(VelbrookPrefs.GetBool(keyMusicOn, true));
        SetSfxOn(VelbrookPrefs.GetBool(keySfxOn, true));
        StartCoroutine(MixBufferRoutine());
    }

    protected override void OnDestroy()
    {
        // Only the current player clears the reference, so destroying an older one does not cut
        // off its successor.
        if (main == this) main = null!;
        if (music != null) music.Stop();
    }

    IEnumerator MixBufferRoutine()
    {
        float t = 0f;
        while (true)
        {
            // The window runs on its own clock, not from each sound: with a delay of 0.1 s, an
            // effect played 0.08 s after a clear can sound again about 0.02 s later.
            if (t >= mixBufferClearDelay)
            {
                mixBuffer.Clear();
                t = 0f;
            }
            // Unscaled time keeps the window moving when the game's time scale is zero.
            t += Time.unscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>Plays the named effect once; the same name sounds at most once per window.</summary>
    public static void Shot(string clip)
    {
        var a = main;
        if (a == null || a.IsDestroyed || !a.isSfxOn) return;
        Sound? sound = null;
        var list = a.sounds;
        for (int i = 0; i < list.Count; i++)
            if (list[i].name == clip) { sound = list[i]; break; }
        // An unknown, empty or repeated effect is dropped without an error, and only names that
        // really play enter the buffer.
        if (sound == null || sound.clips.Count == 0 || mixBuffer.Contains(clip)) return;
        mixBuffer.Add(clip);
        a.sfx.PlayOneShot(Pick(sound.clips));
    }

    // one clip needs no draw, so sounds leave the game's random sequence alone
    static AudioClip Pick(List<AudioClip> clips) => clips.Count == 1 ? clips[0] : clips[Rand.Range(0, clips.Count)];

    public void PlayMusic() => PlayMusic(currentTrack ?? "");

    public void PlayMusic(string trackName)
    {
        // Remembered even while music is off, so switching it on later starts this track; an empty
        // name keeps the earlier one.
        if (!string.IsNullOrEmpty(trackName)) currentTrack = trackName;
        if (!isMusicOn) return;
        AudioClip? clip = null;
        // There is no break, so the last matching track wins, unlike Shot, which takes the first
        // matching sound.
        foreach (var t in tracks)
            if (t.name == trackName && t.clips.Count > 0) clip = Pick(t.clips);
        music.clip = clip;
        if (!music.isPlaying) music.Play();
        // one fade at a time: a new track replaces the running fade
        if (fade != null) StopCoroutine(fade);
        fade = StartCoroutine(CrossFade(clip));
    }

    IEnumerator CrossFade(AudioClip? target)
    {
        // Read once, so a whole fade works with the same maximum even if the parameters change
        // meanwhile.
        float v = MusicMax;
        float d = FadeTime;
        if (music.clip != null)
        {
            while (d > 0f)
            {
                music.volume = d * v;
                d -= Time.unscaledDeltaTime;
                yield return null;
            }
        }
        music.clip = target;
        // No target, as after an unknown track name, ends in silence. The handle is cleared on
        // both ways out, so a finished fade is not taken for a running one.
        if (target == null)
        {
            music.Stop();
            fade = null;
            yield break;
        }
        d = 0f;
        if (!music.isPlaying && isMusicOn) music.Play();
        while (d < FadeTime)
        {
            music.volume = d * v;
            d += Time.unscaledDeltaTime;
            yield return null;
        }
        music.volume = v;
        fade = null;
    }

    /// <summary>Stops the music (during an advert; <see cref="PlayMusic()"/> resumes it) and any running fade.</summary>
    public void Stop()
    {
        // The fade goes first: left running, it could start the music again after the stop, since
        // the music switch may still be on.
        if (fade != null)
        {
            StopCoroutine(fade);
            fade = null;
        }
        if (music.clip != null) music.Stop();
    }

    public void SetMusicOn(bool bSet)
    {
        // An unchanged value returns before anything is restarted or written to the store.
        if (bSet == isMusicOn) return;
        // Set before PlayMusic, which returns early while this is false.
        isMusicOn = bSet;
        if (isMusicOn) PlayMusic(currentTrack ?? "");
        else Stop();
        VelbrookPrefs.SetBool(keyMusicOn, bSet);
    }

    /// <summary>
    /// Shot reads this switch at each call, so turning it off silences later effects but does not
    /// stop one already sounding.
    /// </summary>
    public void SetSfxOn(bool bSet)
    {
        if (bSet == isSfxOn) return;
        isSfxOn = bSet;
        VelbrookPrefs.SetBool(keySfxOn, bSet);
    }
}

/// <summary>Animation event: plays the sound named by <see cref="clip"/>.</summary>
public class AudioEvent : Component
{
    public string clip = "";

    /// <summary>
    /// Goes through Shot, so an animation event obeys the effects switch and the repeat window too;
    /// an empty name does nothing.
    /// </summary>
    public void SoundShot()
    {
        if (!string.IsNullOrEmpty(clip)) AudioAssistant.Shot(clip);
    }
}
