using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brambleport.Platform;
using Raylib_cs;

namespace Brambleport.Desktop;

/// <summary>Plays synthesised clips through Raylib; silent when no audio device opens.</summary>
public sealed class DesktopAudio : IAudioBackend, IDisposable
{
    /// <summary>The one line a run without a sound device prints.</summary>
    public const string Silent = "Brambleport: no sound device opened; the game runs silently";

    /// <summary>Raylib's own log level outside the audio opening.</summary>
    public const TraceLogLevel LogLevel = TraceLogLevel.Warning;

    readonly Dictionary<string, Sound> sounds = new(StringComparer.Ordinal);
    Sound music;
    string? musicName;
    bool musicLoop;
    public bool Ready { get; private set; }
    public float SoundVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.6f;

    /// <summary>
    /// Opens the default device. Without one, the sound library and Raylib would each print their own
    /// complaints (dozens of lines); they are kept quiet and the run says so in one line of its own.
    /// </summary>
    public void Open()
    {
        QuietSoundLibrary();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception) { Ready = false; }
        finally { Raylib.SetTraceLogLevel(LogLevel); }
        if (!Ready) Console.Error.WriteLine(Silent);
    }

    // ALSA prints every failed lookup of its configuration through this handler; ours prints nothing.
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern unsafe int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The handler is a C variadic function; the caller cleans the stack, so one that takes only the fixed
    // arguments and returns is safe to hand over.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void IgnoreAlsaError(byte* file, int line, byte* function, int err, byte* format) { }

    static unsafe void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    Sound Load(string name)
    {
        if (sounds.TryGetValue(name, out var s)) return s;
        var pcm = SoundSynth.Generate(name);
        unsafe
        {
            fixed (short* p = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p,
                };
                s = Raylib.LoadSoundFromWave(wave);
            }
        }
        sounds[name] = s;
        return s;
    }

    public void PlayOneShot(string name, float volume)
    {
        if (!Ready || string.IsNullOrEmpty(name)) return;
        var s = Load(name);
        Raylib.SetSoundVolume(s, Math.Clamp(volume * SoundVolume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    public void PlayMusic(string name) => PlayMusic(name, true);

    public void SetMusicVolume(float volume) => MusicVolume = Math.Clamp(volume, 0f, 1f);

    public void PlayMusic(string name, bool loop)
    {
        if (!Ready || string.IsNullOrEmpty(name)) return;
        if (musicName == name && Raylib.IsSoundPlaying(music)) return;
        StopMusic();
        music = Load(name);
        musicName = name;
        musicLoop = loop;
        Raylib.SetSoundVolume(music, MusicVolume);
        Raylib.PlaySound(music);
    }

    public void StopMusic()
    {
        if (Ready && musicName != null) Raylib.StopSound(music);
        musicName = null;
    }

    /// <summary>Called once per frame: restarts a looping music clip and applies the volume.</summary>
    public void Tick()
    {
        if (!Ready || musicName == null) return;
        Raylib.SetSoundVolume(music, MusicVolume);
        if (!Raylib.IsSoundPlaying(music))
        {
            if (musicLoop) Raylib.PlaySound(music);
            else musicName = null;
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
