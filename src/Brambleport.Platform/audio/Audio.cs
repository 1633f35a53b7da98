namespace Brambleport.Platform;

/// <summary>What the game asks of a sound output: one music stream and overlapping one-shots, by name.</summary>
public interface IAudioBackend
{
    /// <summary>Plays the named clip once at the volume (0..1), over whatever else plays.</summary>
    void PlayOneShot(string clip, float volume);

    /// <summary>Starts the named clip as looping music, replacing the current one.</summary>
    void PlayMusic(string clip);

    void StopMusic();

    /// <summary>Volume of the music stream (0..1), applied at once, also while it plays.</summary>
    void SetMusicVolume(float volume);
}

/// <summary>The output the game plays through; a silent recorder unless the program installs a real one.</summary>
public static class Audio
{
    static IAudioBackend backend = new SilentAudio();

    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new SilentAudio();
    }

    /// <summary>The backend as a silent recorder, or null when a real one is installed.</summary>
    public static SilentAudio? Recorder => backend as SilentAudio;

    static Audio()
    {
        // each world starts with an empty record; a real backend stays installed
        Engine.OnReset(static () => (backend as SilentAudio)?.Clear());
    }
}

/// <summary>Plays nothing and records the last of what it was asked to play (headless runs and tests).</summary>
public sealed class SilentAudio : IAudioBackend
{
    public readonly record struct Shot(string clip, float volume, int frame);

    // the last few thousand: a silent run of hours asks for hundreds of thousands of sounds
    readonly RecentList<Shot> shots = new();
    readonly RecentList<string> musicStarts = new();

    public IReadOnlyList<Shot> Shots => shots;
    /// <summary>Music clips started, in order.</summary>
    public IReadOnlyList<string> MusicStarts => musicStarts;
    public string? Music { get; private set; }
    public bool MusicPlaying => Music != null;
    public float MusicVolume { get; private set; } = 1f;

    public void PlayOneShot(string clip, float volume) => shots.Add(new Shot(clip, volume, Time.frameCount));

    public void PlayMusic(string clip)
    {
        Music = clip;
        musicStarts.Add(clip);
    }

    public void StopMusic() => Music = null;

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public int CountOf(string clip)
    {
        int n = 0;
        foreach (var s in shots) if (s.clip == clip) n++;
        return n;
    }

    public void Clear()
    {
        shots.Clear();
        musicStarts.Clear();
        Music = null;
        MusicVolume = 1f;
    }
}
