/*
 * Checks AudioAssistant against a silent backend that records shots and music starts instead of
 * playing them. It covers the time window that drops repeats of one effect name, the stored music
 * and effects switches, and the fade that brings a track in or out. The constructor gives a test a
 * fresh world and recorder; Player then seeds the switches and adds the assistant. From there
 * tests call the assistant, move simulated time on through World and compare what the recorder
 * saw, so the outcome depends on the number of steps run and not on real time.
 */
namespace Brambleport.Tests.Foundation;

public class AudioAssistantTests
{
    readonly SilentAudio rec;

    public AudioAssistantTests()
    {
        World.Reset();
        // The backend is set before Audio.Recorder is read, so rec is the recorder the assistant's
        // sounds go to.
        Audio.Backend = new SilentAudio();
        rec = Audio.Recorder!;
        FoundationScene.AddProjectParameters();
    }

    /// <summary>
    /// A null switch writes no preference, so the assistant starts on its own default. Given values
    /// must be stored before AddAudio, because the assistant takes them up when it starts.
    /// </summary>
    static AudioAssistant Player(bool? music = null, bool? sfx = null)
    {
        if (music != null) VelbrookPrefs.SetBool(AudioAssistant.keyMusicOn, music.Value);
        if (sfx != null) VelbrookPrefs.SetBool(AudioAssistant.keySfxOn, sfx.Value);
        return FoundationScene.AddAudio();
    }

    [Fact]
    public void OneEffectNameSoundsOncePerWindow()
    {
        Player();
        World.Step();
        AudioAssistant.Shot("ChipCrush");
        AudioAssistant.Shot("ChipCrush");
        AudioAssistant.Shot("StoneCrush"); // other names are not blocked
        Assert.Equal(1, rec.CountOf("ChipCrush"));
        Assert.Equal(1, rec.CountOf("StoneCrush"));
        Assert.Equal(0.4f, rec.Shots[0].volume, 3);

        World.Steps(3); // 0.05 s: still the same window
        AudioAssistant.Shot("ChipCrush");
        Assert.Equal(1, rec.CountOf("ChipCrush"));

        // With the 3 steps above this makes 9 steps of 1/60 s. The window therefore has to close
        // after 0.05 s and by 0.15 s; its exact length is left open.
        World.Steps(6); // 0.15 s after the first: a new window
        AudioAssistant.Shot("ChipCrush");
        Assert.Equal(2, rec.CountOf("ChipCrush"));
    }

    [Fact]
    public void WindowCountsUnscaledTime()
    {
        Player();
        World.Step();
        // Scaled time stands still from here on, so a window that waited on it would never close
        // and the second shot would be dropped.
        Time.timeScale = 0f;
        AudioAssistant.Shot("ChipCrush");
        World.Steps(9);
        AudioAssistant.Shot("ChipCrush");
        Assert.Equal(2, rec.CountOf("ChipCrush"));
        Time.timeScale = 1f;
    }

    [Fact]
    public void EffectsOffPlayNothingAndLeaveTheWindowEmpty()
    {
        var a = Player(sfx: false);
        Assert.False(a.SfxVolume);
        // A shot refused by the switch must not enter mixBuffer, or the same name would be blocked
        // as a repeat right after effects are switched on below.
        AudioAssistant.Shot("ChipCrush");
        Assert.Empty(rec.Shots);
        Assert.Empty(AudioAssistant.mixBuffer);
        AudioAssistant.Shot("NoSuchSound");
        a.SetSfxOn(true);
        Assert.Equal("True", PlayerPrefs.GetString(AudioAssistant.keySfxOn));
        AudioAssistant.Shot("ChipCrush");
        Assert.Equal(1, rec.CountOf("ChipCrush"));
        Assert.DoesNotContain(rec.Shots, s => s.clip == "NoSuchSound");
    }

    [Fact]
    public void SwitchesAreStoredOnlyWhenTheyChange()
    {
        var a = Player();
        Assert.Equal("True", PlayerPrefs.GetString(AudioAssistant.keyMusicOn));
        Assert.Equal("True", PlayerPrefs.GetString(AudioAssistant.keySfxOn));
        World.Reset();
        FoundationScene.AddProjectParameters();
        a = Player(music: false);
        // With the key removed, its return would prove a write. Setting the value the assistant
        // already has must leave it missing.
        PlayerPrefs.DeleteKey(AudioAssistant.keyMusicOn);
        a.SetMusicOn(false); // no change: nothing is saved
        Assert.False(PlayerPrefs.HasKey(AudioAssistant.keyMusicOn));
        a.SetMusicOn(true);
        Assert.Equal("True", PlayerPrefs.GetString(AudioAssistant.keyMusicOn));
    }

    [Fact]
    public void MusicOffOnlyRemembersTheTrackUntilSwitchedOn()
    {
        var a = Player(music: false);
        a.PlayMusic("Main");
        World.RunFor(0.5f);
        Assert.Equal("Main", a.currentTrack);
        Assert.Empty(rec.MusicStarts);
        Assert.False(rec.MusicPlaying);

        // The remembered track starts inside this call: the recorder is checked before another
        // step runs.
        a.SetMusicOn(true);
        Assert.True(rec.MusicPlaying);
        Assert.Equal("Main", rec.Music);
        World.RunFor(0.7f);
        Assert.Equal(0.7f, rec.MusicVolume, 3);

        a.SetMusicOn(false);
        Assert.False(rec.MusicPlaying);
        a.SetMusicOn(true); // restarts the current track
        Assert.True(rec.MusicPlaying);
        // The two starts come from the two switch-ons; PlayMusic while music was off added none.
        Assert.Equal(2, rec.MusicStarts.Count(s => s == "Main"));
    }

    [Fact]
    public void EmptyTrackKeepsTheCurrentOneAndStopsTheMusic()
    {
        var a = Player();
        a.PlayMusic("Main");
        World.RunFor(0.7f);
        Assert.True(rec.MusicPlaying);
        // An empty name fades the source out and clears its clip, but currentTrack still holds the
        // last real track.
        a.PlayMusic("");
        Assert.Equal("Main", a.currentTrack);
        World.RunFor(0.5f);
        Assert.False(rec.MusicPlaying);
        Assert.Null(a.music.clip);
    }

    [Fact]
    public void FadeStartsAtOnceBelowFullVolumeAndEndsAtFull()
    {
        var a = Player();
        // No step runs before the first volume check, so the fade's first value must be set inside
        // PlayMusic: 0.3 * 0.7 = 0.21.
        a.PlayMusic("Main");
        // the source already holds the new clip, so the fade first dips from 0.3 of full volume
        Assert.Equal(0.3f * 0.7f, a.music.volume, 3);
        World.RunFor(0.7f);
        Assert.Equal(0.7f, a.music.volume, 3);
    }

    [Fact]
    public void ANewTrackReplacesTheRunningFade()
    {
        var a = Player();
        a.tracks.Add(new AudioAssistant.Sound("Other", new AudioClip("Other")));
        a.PlayMusic("Main");
        // Five steps, about 0.08 s, end well inside the first fade, so two fades would run side by
        // side if the second did not stop the first.
        World.Steps(5);
        a.PlayMusic("Other");
        World.RunFor(1f);
        // a fade left running would put its own track back on the source before the new fade ends
        Assert.Equal(new[] { "Main", "Other" }, rec.MusicStarts.ToArray());
        Assert.Equal("Other", rec.Music);
        Assert.Equal(0.7f, a.music.volume, 3);
        Assert.Equal(1, Engine.RoutineCount); // only the window routine is left
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StopOrMusicOffCancelsTheFadeAndNothingRestartsTheSource(bool switchOff)
    {
        var a = Player();
        a.PlayMusic("Main");
        World.Steps(3);
        if (switchOff) a.SetMusicOn(false);
        else a.Stop();
        Assert.False(rec.MusicPlaying);
        // One second is longer than a whole fade, so a routine that outlived the stop would have
        // started the source again by now.
        World.RunFor(1f);
        Assert.False(rec.MusicPlaying);
        Assert.False(a.music.isPlaying);
    }

    [Fact]
    public void AnimationEventsPlayThroughTheWindow()
    {
        Player();
        var ev = World.Make<AudioEvent>();
        ev.SoundShot(); // empty clip: nothing
        ev.clip = "Deco_make";
        ev.SoundShot();
        // Both event components ask for the same name in one frame. One recorded shot shows that
        // they share the window, and that the empty clip above recorded nothing.
        World.Make<ChipAnimationEvent>().SoundShot("Deco_make");
        Assert.Equal(1, rec.CountOf("Deco_make"));
        Assert.Single(rec.Shots);
    }
}
