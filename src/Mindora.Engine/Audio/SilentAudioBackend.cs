/*
 * Keeps playback state in two tables, one for sounds with their voices and one for music, and
 * produces no output. The load methods hand out the ids that the other calls use to find that
 * state, and a call with an unknown id does nothing or reports a stopped, zero state. Play, pause,
 * stop and seek only change the state; time moves in Update alone, so a voice stays playing until
 * enough seconds have been passed in. Nothing here locks, so calls must not overlap across
 * threads.
 */
namespace Mindora.Engine.Audio;

/// <summary>
/// An audio backend that plays nothing but keeps time like a real one: a voice plays for the
/// length of its clip (divided by its pitch), music advances with every update and wraps
/// when it loops. The game and its tests see the same states as with a speaker.
/// </summary>
public sealed class SilentAudioBackend(string reason = "silent") : IAudioBackend
{
    private sealed class SoundState(PcmClip clip, int voices)
    {
        public readonly PcmClip Clip = clip;
        /// <summary>
        /// Seconds of clip left per voice at normal pitch, not real time; zero means the voice is
        /// idle.
        /// </summary>
        public readonly double[] Remaining = new double[voices];
        public readonly float[] Pitch = new float[voices];
    }

    private sealed class MusicState(PcmClip clip)
    {
        public readonly PcmClip Clip = clip;
        public double Position;
        public bool Playing;
        public float Volume = 1;
        public float Pitch = 1;
    }

    private readonly Dictionary<int, SoundState> _sounds = [];
    private readonly Dictionary<int, MusicState> _music = [];
    /// <summary>
    /// Sounds and music draw from this one counter and unloading returns nothing to it, so a stale
    /// id misses instead of reaching a newer clip.
    /// </summary>
    private int _next = 1;

    public bool IsSilent => true;
    public string Description { get; } = reason;

    /// <summary>Seconds of audio time that have passed through <see cref="Update"/>.</summary>
    public double Clock { get; private set; }

    public int LoadSound(PcmClip clip, int voices)
    {
        int id = _next++;
        _sounds[id] = new SoundState(clip, Math.Max(1, voices));
        return id;
    }

    public void UnloadSound(int sound) => _sounds.Remove(sound);

    public void PlayVoice(int sound, int voice, float volume, float pitch)
    {
        if (!TryVoice(sound, voice, out var s)) return;
        // A zero, negative or NaN pitch becomes 1; otherwise the voice would never run down.
        s.Pitch[voice] = pitch > 0 ? pitch : 1;
        s.Remaining[voice] = s.Clip.Duration;
    }

    public void StopVoice(int sound, int voice)
    {
        if (TryVoice(sound, voice, out var s)) s.Remaining[voice] = 0;
    }

    public void SetVoicePitch(int sound, int voice, float pitch)
    {
        if (TryVoice(sound, voice, out var s) && pitch > 0) s.Pitch[voice] = pitch;
    }

    public bool IsVoicePlaying(int sound, int voice) => TryVoice(sound, voice, out var s) && s.Remaining[voice] > 0;

    public int LoadMusic(PcmClip clip)
    {
        int id = _next++;
        _music[id] = new MusicState(clip);
        return id;
    }

    public void UnloadMusic(int music) => _music.Remove(music);

    public void PlayMusic(int music)
    {
        if (!_music.TryGetValue(music, out var m)) return;
        m.Position = 0;
        m.Playing = true;
    }

    public void PauseMusic(int music)
    {
        if (_music.TryGetValue(music, out var m)) m.Playing = false;
    }

    public void ResumeMusic(int music)
    {
        // Unlike PlayMusic, this keeps the position, so music continues from where it was paused.
        if (_music.TryGetValue(music, out var m)) m.Playing = true;
    }

    public void StopMusic(int music)
    {
        if (!_music.TryGetValue(music, out var m)) return;
        m.Playing = false;
        m.Position = 0;
    }

    public void SeekMusic(int music, float seconds)
    {
        if (_music.TryGetValue(music, out var m)) m.Position = Math.Clamp(seconds, 0, m.Clip.Duration);
    }

    public void SetMusicVolume(int music, float volume)
    {
        if (_music.TryGetValue(music, out var m)) m.Volume = volume;
    }

    public void SetMusicPitch(int music, float pitch)
    {
        if (_music.TryGetValue(music, out var m) && pitch > 0) m.Pitch = pitch;
    }

    public float GetMusicPosition(int music) => _music.TryGetValue(music, out var m) ? (float)m.Position : 0;

    public bool IsMusicPlaying(int music) => _music.TryGetValue(music, out var m) && m.Playing;

    public void Update(float seconds)
    {
        // Written as a negation so that NaN is turned away too; it would otherwise stick in the
        // clock and in every position.
        if (!(seconds > 0)) return;
        Clock += seconds;
        // Pitch scales the time used up: a 1 s clip at pitch 2 loses 0.2 s in a 0.1 s update and
        // ends after 0.5 s.
        foreach (var s in _sounds.Values)
            for (int v = 0; v < s.Remaining.Length; v++)
                if (s.Remaining[v] > 0) s.Remaining[v] = Math.Max(0, s.Remaining[v] - seconds * s.Pitch[v]);
        foreach (var m in _music.Values)
        {
            if (!m.Playing) continue;
            double length = m.Clip.Duration;
            m.Position += seconds * m.Pitch;
            if (m.Position < length) continue;
            // The remainder keeps the overshoot: 4.1 s into a 4 s loop becomes 0.1 s. An empty
            // clip must stop instead, as a remainder by zero gives NaN.
            if (m.Clip.Loop && length > 0) m.Position %= length;
            else
            {
                m.Position = 0;
                m.Playing = false;
            }
        }
    }

    public void Dispose()
    {
        _sounds.Clear();
        _music.Clear();
    }

    /// <summary>
    /// On success the voice index is within the sound's arrays, so callers index them without
    /// checking; on false the state is null.
    /// </summary>
    private bool TryVoice(int sound, int voice, out SoundState state)
    {
        if (_sounds.TryGetValue(sound, out state!) && voice >= 0 && voice < state.Remaining.Length) return true;
        state = null!;
        return false;
    }
}
