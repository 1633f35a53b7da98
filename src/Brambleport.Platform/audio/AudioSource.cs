namespace Brambleport.Platform;

/// <summary>A named sound; the output makes the actual samples for the name.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public AudioClip(string name) { this.name = name; }
    public override string ToString() => name;
}

/// <summary>
/// A sound source on an object. Play/Stop/volume drive the music stream of <see cref="Audio.Backend"/>;
/// one-shots overlap on the effects output at this source's volume times the shot's.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? current;
    float vol = 1f;
    bool playing;

    public AudioClip? clip
    {
        get => current;
        set
        {
            if (ReferenceEquals(current, value)) return;
            current = value;
            // changing the clip of a playing source switches the stream to the new clip, like a real source would
            if (playing)
            {
                if (current != null) Audio.Backend.PlayMusic(current.name);
                else { Audio.Backend.StopMusic(); playing = false; }
            }
        }
    }

    public float volume
    {
        get => vol;
        set
        {
            vol = Math.Clamp(value, 0f, 1f);
            if (playing) Audio.Backend.SetMusicVolume(vol);
        }
    }

    public bool loop = true;
    public bool isPlaying => playing;

    public void Play()
    {
        if (current == null) return;
        Audio.Backend.SetMusicVolume(vol);
        Audio.Backend.PlayMusic(current.name);
        playing = true;
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        Audio.Backend.StopMusic();
    }

    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null) return;
        Audio.Backend.PlayOneShot(shot.name, Math.Clamp(vol * volumeScale, 0f, 1f));
    }

    protected override void OnDestroy()
    {
        if (playing) Stop();
    }
}
