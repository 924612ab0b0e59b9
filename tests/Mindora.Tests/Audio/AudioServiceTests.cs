/*
 * Tests the audio service's effect voices and its music player without a sound device. Clips are
 * blank sample buffers whose length is what counts, and time passes only when a test calls Update,
 * mostly through Run. The tests then read voice counts, player state and position to see what
 * would be sounding. xUnit makes a new instance of the class for each test, so every test starts
 * with its own service and Dispose closes it afterwards.
 */
using Mindora.Engine.Audio;
using Xunit;

namespace Mindora.Tests.Audio;

/// <summary>The players on the silent backend: everything is tracked as if it sounded.</summary>
public class AudioServiceTests : IDisposable
{
    /// <summary>
    /// Three voices per sound is the limit that the voice-stealing test fills; a different number
    /// would change the indexes it expects.
    /// </summary>
    private readonly AudioService _audio = new(new SilentAudioBackend("test"), voicesPerSound: 3);

    /// <summary>
    /// The samples stay zero; only their count matters, as it gives the clip its length at the
    /// synth's sample rate.
    /// </summary>
    private static PcmClip Clip(string name, double seconds, bool loop = false) =>
        new(name, new short[(int)(seconds * Synth.SampleRate)], Synth.SampleRate, loop);

    private readonly PcmClip _click = Clip("click", 0.1);
    private readonly PcmClip _boom = Clip("boom", 1.0);
    private readonly PcmClip _menu = Clip("menu", 30, loop: true);
    /// <summary>
    /// Shorter than the 30 s menu clip on purpose: the wrapping test needs a menu position that
    /// lies beyond this clip's end.
    /// </summary>
    private readonly PcmClip _level = Clip("level", 20, loop: true);

    public void Dispose() => _audio.Dispose();

    /// <summary>Run frames of 1/60 s.</summary>
    private void Run(double seconds)
    {
        // Rounding keeps a product that falls just below a whole number from losing a frame; 0.55
        // s gives 33 updates.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) _audio.Update(1f / 60);
    }

    /// <summary>
    /// The event has to fire inside PlayOneShot, since the volume is checked before any update. The
    /// 1 s clip still sounds at 0.9 s and is over at 1.1 s, while EffectsStarted counts starts and
    /// stays at 1.
    /// </summary>
    [Fact]
    public void An_effect_plays_for_its_length_and_then_ends()
    {
        float heard = -1;
        _audio.EffectStarted += (clip, vol) => heard = vol;
        _audio.PlayOneShot(_boom, 0.5f);
        Assert.Equal(0.5f, heard);
        Assert.True(_audio.IsEffectPlaying);
        Run(0.9);
        Assert.Equal(1, _audio.PlayingVoices(_boom));
        Run(0.2);
        Assert.False(_audio.IsEffectPlaying);
        Assert.Equal(1, _audio.EffectsStarted);
    }

    /// <summary>
    /// PlayOneShot returns the index of the voice it used, counted per clip. At the end the first
    /// boom has had 1.05 s and the second 0.85 s of their 1 s.
    /// </summary>
    [Fact]
    public void The_same_effect_overlaps_itself_and_other_effects()
    {
        Assert.Equal(0, _audio.PlayOneShot(_boom));
        Run(0.2);
        Assert.Equal(1, _audio.PlayOneShot(_boom));
        _audio.PlayOneShot(_click);
        Assert.Equal(2, _audio.PlayingVoices(_boom));
        Assert.Equal(3, _audio.PlayingEffects);
        Run(0.85); // the first boom has ended, the second still sounds
        Assert.Equal(1, _audio.PlayingVoices(_boom));
    }

    /// <summary>
    /// The voices start at 0, 0.1 and 0.2 s, so the two extra plays at 0.3 s take over 0 and then
    /// 1. After another 0.95 s voice 2 has run 1.05 s and ended, while the restarted ones are at
    /// 0.95 s.
    /// </summary>
    [Fact]
    public void With_every_voice_busy_a_new_play_takes_the_oldest_voice()
    {
        var voices = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            voices.Add(_audio.PlayOneShot(_boom));
            Run(0.1);
        }
        Assert.Equal([0, 1, 2], voices);
        Assert.Equal(0, _audio.PlayOneShot(_boom)); // voice 0 started first
        Assert.Equal(1, _audio.PlayOneShot(_boom));
        Assert.Equal(3, _audio.PlayingVoices(_boom));
        Run(0.95); // voices 0 and 1 restarted, so they outlast voice 2
        Assert.Equal(2, _audio.PlayingVoices(_boom));
    }

    [Fact]
    public void Stopping_effects_silences_them_all()
    {
        _audio.PlayOneShot(_boom);
        _audio.PlayOneShot(_click);
        _audio.StopEffects();
        Assert.Equal(0, _audio.PlayingEffects);
    }

    /// <summary>
    /// The pitch is set after the boom has started, so it must reach a voice already sounding: 0.55
    /// s at double speed covers 1.1 s of a 1 s clip. The music player takes on the same pitch.
    /// </summary>
    [Fact]
    public void Effect_pitch_speeds_playing_and_new_voices_up()
    {
        _audio.PlayOneShot(_boom);
        _audio.SetPitch(2);
        Run(0.55); // one second of sound at double speed
        Assert.False(_audio.IsEffectPlaying);
        Assert.Equal(2, _audio.Music.Pitch);
    }

    /// <summary>
    /// Pausing holds the position at 2 s, and resuming counts on from there to 3 s. Stopping sets
    /// it to 0 but keeps the clip, which is what lets Resume start it again.
    /// </summary>
    [Fact]
    public void Music_advances_pauses_resumes_and_stops()
    {
        var music = _audio.Music;
        Assert.Equal(MusicState.Stopped, music.State);
        music.Volume = 0.7f;
        music.Play(_menu);
        Assert.Equal("menu", music.ClipName);
        Assert.True(music.IsPlaying);
        Run(2);
        Assert.Equal(2, music.Position, 2);

        music.Pause();
        Assert.Equal(MusicState.Paused, music.State);
        Run(1);
        Assert.Equal(2, music.Position, 2);

        music.Resume();
        Run(1);
        Assert.Equal(3, music.Position, 2);
        Assert.Equal(0.7f, music.Volume);

        music.Stop();
        Assert.Equal(MusicState.Stopped, music.State);
        Assert.Equal(0, music.Position);
        Assert.Equal("menu", music.ClipName); // stays loaded
        music.Resume(); // a stopped clip starts over
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// With the position kept, the new clip goes on from 5 s; otherwise it starts at 0. The extra
    /// second shows that it really advances from there.
    /// </summary>
    [Theory]
    [InlineData(true, 5.0)]
    [InlineData(false, 0.0)]
    public void Switching_music_keeps_the_position_when_asked(bool keep, double expected)
    {
        var music = _audio.Music;
        music.Play(_menu);
        Run(5);
        music.Switch(_level, keepPosition: keep);
        Assert.Equal("level", music.ClipName);
        Assert.True(music.IsPlaying);
        Assert.Equal(expected, music.Position, 2);
        Run(1);
        Assert.Equal(expected + 1, music.Position, 2);
    }

    /// <summary>
    /// A kept position is taken modulo the new clip's length: 25 s into a 20 s clip gives 5 s.
    /// </summary>
    [Fact]
    public void Switching_past_the_end_of_a_shorter_clip_wraps_into_it()
    {
        _audio.Music.Play(_menu);
        Run(25);
        _audio.Music.Switch(_level, keepPosition: true); // level lasts 20 s
        Assert.Equal(5, _audio.Music.Position, 1);
    }

    /// <summary>
    /// The looping 20 s clip is at 1 s after 21 s. The jingle is not a loop, so it stops by itself
    /// within the 2 s.
    /// </summary>
    [Fact]
    public void Looping_music_goes_round_and_a_one_off_track_ends()
    {
        _audio.Music.Play(_level);
        Run(21);
        Assert.True(_audio.Music.IsPlaying);
        Assert.Equal(1, _audio.Music.Position, 1);

        _audio.Music.Play(Clip("jingle", 1.5));
        Run(2);
        Assert.Equal(MusicState.Stopped, _audio.Music.State);
    }

    /// <summary>
    /// Position grows by time multiplied by pitch: 2 s at 0.5 gives 1 s. Setting 0 is ignored and
    /// the former value stays.
    /// </summary>
    [Fact]
    public void Music_pitch_changes_how_fast_it_advances()
    {
        _audio.Music.Play(_menu);
        _audio.Music.Pitch = 0.5f;
        Run(2);
        Assert.Equal(1, _audio.Music.Position, 2);
        _audio.Music.Pitch = 0; // refused, keeps 0.5
        Assert.Equal(0.5f, _audio.Music.Pitch);
    }

    /// <summary>
    /// With no clip loaded, Resume has nothing to start and the state stays Stopped. On music
    /// already playing it neither restarts nor speeds it up, so 1 s of updates gives position 1.
    /// </summary>
    [Fact]
    public void Pausing_when_nothing_plays_and_resuming_twice_do_no_harm()
    {
        var music = _audio.Music;
        music.Pause();
        music.Resume();
        music.Stop();
        Assert.Equal(MusicState.Stopped, music.State);
        music.Play(_menu);
        music.Resume();
        Run(1);
        Assert.Equal(1, music.Position, 2);
    }

    [Fact]
    public void Silence_can_be_forced_by_option_or_environment()
    {
        using (var forced = AudioService.Open(new AudioOptions { Silent = true }))
        {
            Assert.True(forced.IsSilent);
            Assert.Contains("asked", forced.Backend.Description);
        }

        // The variable belongs to the whole process, so its former value is put back even when an
        // assertion fails. A null value removes it again.
        var saved = Environment.GetEnvironmentVariable(AudioDevice.SilentVariable);
        try
        {
            Environment.SetEnvironmentVariable(AudioDevice.SilentVariable, "1");
            using var byEnv = AudioService.Open();
            Assert.True(byEnv.IsSilent);
            Assert.Contains(AudioDevice.SilentVariable, byEnv.Backend.Description);
            byEnv.PlayOneShot(_click);
            byEnv.Music.Play(_menu);
            byEnv.Update(0.5f);
            Assert.Equal(0.5, byEnv.Music.Position, 2);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AudioDevice.SilentVariable, saved);
        }
    }

    /// <summary>
    /// Lookup keys and clip names can differ: "theme" yields the clip named "music/level". Three
    /// seconds are enough for both effects to end, and the switch then carries the music's position
    /// over.
    /// </summary>
    [Fact]
    public void The_shipped_sounds_play_through_the_service()
    {
        var library = AudioFixtures.Library;
        _audio.Preload(library.All.Values.Where(c => !c.Loop));
        _audio.PlayOneShot(library.Sfx("firework")!, 0.5f);
        _audio.PlayOneShot(library.Sfx("clap")!, 1);
        _audio.Music.Play(library.Sfx("menutheme")!);
        Run(3);
        _audio.Music.Switch(library.Sfx("theme")!, keepPosition: true);
        Assert.Equal("music/level", _audio.Music.ClipName);
        Assert.Equal(3, _audio.Music.Position, 1);
        Assert.False(_audio.IsEffectPlaying);
    }
}
