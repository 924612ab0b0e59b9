/*
 * Maps integer handles to raylib sounds and music streams for the effect and music players.
 * Loading files a slot under the next number; the other handle calls look it up and do nothing, or
 * answer 0 or false, when the handle is unknown. Calls on a single voice go through TryVoice,
 * which checks the voice index too. Update has to run regularly, since raylib refills a stream's
 * buffers only on that call. Dispose releases the slots and then closes the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mindora.Engine.Audio;

/// <summary>
/// Audio through raylib: each sound is loaded once and given aliases (copies sharing its
/// samples) so it can overlap itself; music is a looping stream fed by <see cref="Update"/>.
/// Create it through <see cref="AudioDevice.Open"/>, which falls back to silence when no
/// device opens.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Voices[0] holds the samples; the entries after it are aliases that borrow them.
    /// </summary>
    private sealed class SoundSlot(Sound[] voices)
    {
        public readonly Sound[] Voices = voices;
    }

    /// <summary>
    /// Ties a stream to the native memory it reads from, so that UnloadMusic can release both
    /// together.
    /// </summary>
    private sealed class MusicSlot(Music music, IntPtr data)
    {
        public Music Music = music;
        public readonly IntPtr Data = data;
    }

    private readonly Dictionary<int, SoundSlot> _sounds = [];
    private readonly Dictionary<int, MusicSlot> _music = [];
    /// <summary>
    /// Shared by sounds and music, so a number never stands for one of each. It starts at 1, which
    /// leaves 0 as a handle that finds nothing.
    /// </summary>
    private int _next = 1;
    private bool _closed;

    /// <summary>
    /// Expects the device to be open already: AudioDevice.Open initialises it first, and Dispose
    /// here closes it.
    /// </summary>
    internal RaylibAudioBackend() { }

    public bool IsSilent => false;
    public string Description => "raylib audio device";

    public int LoadSound(PcmClip clip, int voices)
    {
        voices = Math.Max(1, voices);
        var sounds = new Sound[voices];
        // Pins the array so the garbage collector cannot move it while raylib reads. Asking for
        // Samples also makes a cached clip load them now.
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sounds[0] = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        // With 4 voices this makes aliases 1 to 3, as slot 0 is the loaded sound.
        for (int i = 1; i < voices; i++) sounds[i] = Raylib.LoadSoundAlias(sounds[0]);
        int id = _next++;
        _sounds[id] = new SoundSlot(sounds);
        return id;
    }

    public void UnloadSound(int sound)
    {
        if (!_sounds.Remove(sound, out var slot)) return;
        // Aliases go first because they still point into the samples of voice 0.
        for (int i = 1; i < slot.Voices.Length; i++) Raylib.UnloadSoundAlias(slot.Voices[i]);
        Raylib.UnloadSound(slot.Voices[0]);
    }

    public void PlayVoice(int sound, int voice, float volume, float pitch)
    {
        if (!TryVoice(sound, voice, out var s)) return;
        Raylib.SetSoundVolume(s, Math.Max(0, volume));
        // A pitch of 0, below 0 or NaN plays at 1 here, whereas SetVoicePitch leaves the old pitch
        // in place.
        Raylib.SetSoundPitch(s, pitch > 0 ? pitch : 1);
        Raylib.PlaySound(s);
    }

    public void StopVoice(int sound, int voice)
    {
        if (TryVoice(sound, voice, out var s)) Raylib.StopSound(s);
    }

    public void SetVoicePitch(int sound, int voice, float pitch)
    {
        if (TryVoice(sound, voice, out var s) && pitch > 0) Raylib.SetSoundPitch(s, pitch);
    }

    public bool IsVoicePlaying(int sound, int voice) => TryVoice(sound, voice, out var s) && Raylib.IsSoundPlaying(s);

    public int LoadMusic(PcmClip clip)
    {
        // raylib decodes the stream from this memory while it plays, so it must outlive the music.
        var wav = Wav.Encode(clip);
        var data = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
        Marshal.Copy(wav, 0, data, wav.Length);
        var type = ".wav\0"u8;
        Music music;
        fixed (byte* t = type)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            // No slot owns the buffer yet, so it has to be freed before throwing.
            NativeMemory.Free((void*)data);
            throw new InvalidOperationException($"raylib could not open the music \"{clip.Name}\"");
        }
        // Music is a struct passed by value, so the flag must be set before the copy goes into the
        // slot.
        music.Looping = clip.Loop;
        int id = _next++;
        _music[id] = new MusicSlot(music, data);
        return id;
    }

    public void UnloadMusic(int music)
    {
        if (!_music.Remove(music, out var slot)) return;
        // The stream is closed before its memory is freed, as it may read from it until then.
        Raylib.UnloadMusicStream(slot.Music);
        NativeMemory.Free((void*)slot.Data);
    }

    public void PlayMusic(int music)
    {
        if (!_music.TryGetValue(music, out var m)) return;
        Raylib.StopMusicStream(m.Music); // back to the start
        Raylib.PlayMusicStream(m.Music);
    }

    public void PauseMusic(int music)
    {
        if (_music.TryGetValue(music, out var m)) Raylib.PauseMusicStream(m.Music);
    }

    public void ResumeMusic(int music)
    {
        if (_music.TryGetValue(music, out var m)) Raylib.ResumeMusicStream(m.Music);
    }

    public void StopMusic(int music)
    {
        if (_music.TryGetValue(music, out var m)) Raylib.StopMusicStream(m.Music);
    }

    public void SeekMusic(int music, float seconds)
    {
        if (_music.TryGetValue(music, out var m)) Raylib.SeekMusicStream(m.Music, Math.Max(0, seconds));
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (_music.TryGetValue(music, out var m)) Raylib.SetMusicVolume(m.Music, Math.Max(0, volume));
    }

    public void SetMusicPitch(int music, float pitch)
    {
        if (_music.TryGetValue(music, out var m) && pitch > 0) Raylib.SetMusicPitch(m.Music, pitch);
    }

    public float GetMusicPosition(int music) => _music.TryGetValue(music, out var m) ? Raylib.GetMusicTimePlayed(m.Music) : 0;

    public bool IsMusicPlaying(int music) => _music.TryGetValue(music, out var m) && Raylib.IsMusicStreamPlaying(m.Music);

    public void Update(float seconds)
    {
        foreach (var m in _music.Values)
            if (Raylib.IsMusicStreamPlaying(m.Music)) Raylib.UpdateMusicStream(m.Music);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        // The keys are copied because UnloadSound removes entries from the dictionary being
        // walked.
        foreach (var id in _sounds.Keys.ToList()) UnloadSound(id);
        foreach (var id in _music.Keys.ToList()) UnloadMusic(id);
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Gives false for an unknown sound or an index outside 0..Voices.Length - 1, so callers can
    /// pass on any numbers.
    /// </summary>
    private bool TryVoice(int sound, int voice, out Sound s)
    {
        if (_sounds.TryGetValue(sound, out var slot) && voice >= 0 && voice < slot.Voices.Length)
        {
            s = slot.Voices[voice];
            return true;
        }
        s = default;
        return false;
    }
}
