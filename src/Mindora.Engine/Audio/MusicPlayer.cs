namespace Mindora.Engine.Audio;

public enum MusicState { Stopped, Playing, Paused }

/// <summary>
/// The music player: one clip at a time with play, pause, resume, stop, volume and pitch,
/// and a switch to another clip that can keep the playing position (the level theme takes
/// over from the menu theme where it was). Tracks are loaded once and kept.
/// </summary>
public sealed class MusicPlayer
{
    private readonly IAudioBackend _backend;
    private readonly Dictionary<PcmClip, int> _tracks = new(ReferenceEqualityComparer.Instance);
    private PcmClip? _clip;
    private int _track;
    private bool _paused;
    private float _volume = 1;
    private float _pitch = 1;

    internal MusicPlayer(IAudioBackend backend) => _backend = backend;

    /// <summary>The clip in the player (kept while paused or stopped).</summary>
    public PcmClip? Clip => _clip;
    public string? ClipName => _clip?.Name;

    public MusicState State =>
        _clip is null ? MusicState.Stopped
        : _paused ? MusicState.Paused
        : _backend.IsMusicPlaying(_track) ? MusicState.Playing
        : MusicState.Stopped;

    /// <summary>Sounding now (not paused, not stopped).</summary>
    public bool IsPlaying => State == MusicState.Playing;
    public bool IsPaused => State == MusicState.Paused;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (_clip is not null) _backend.SetMusicVolume(_track, _volume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) return;
            _pitch = value;
            if (_clip is not null) _backend.SetMusicPitch(_track, _pitch);
        }
    }

    /// <summary>Seconds into the clip; setting it seeks.</summary>
    public float Position
    {
        get => _clip is null ? 0 : _backend.GetMusicPosition(_track);
        set
        {
            if (_clip is not null) _backend.SeekMusic(_track, Math.Clamp(value, 0, (float)_clip.Duration));
        }
    }

    public float Length => _clip is null ? 0 : (float)_clip.Duration;

    /// <summary>Put a clip in the player and play it from the start.</summary>
    public void Play(PcmClip clip)
    {
        Select(clip);
        Play();
    }

    /// <summary>Play the clip in the player from the start.</summary>
    public void Play()
    {
        if (_clip is null) return;
        _paused = false;
        _backend.PlayMusic(_track);
        Apply();
    }

    /// <summary>Hold the music where it is; <see cref="Resume"/> goes on from there.</summary>
    public void Pause()
    {
        if (_clip is null || State != MusicState.Playing) return;
        _backend.PauseMusic(_track);
        _paused = true;
    }

    /// <summary>Go on from where the music was paused; a stopped clip starts from the beginning.</summary>
    public void Resume()
    {
        if (_clip is null) return;
        if (_paused)
        {
            _paused = false;
            _backend.ResumeMusic(_track);
            Apply();
        }
        else if (!_backend.IsMusicPlaying(_track)) Play();
    }

    /// <summary>Stop and go back to the start of the clip.</summary>
    public void Stop()
    {
        if (_clip is null) return;
        _paused = false;
        _backend.StopMusic(_track);
    }

    /// <summary>
    /// Change to another clip and play it. With <paramref name="keepPosition"/> the new clip starts
    /// where the old one was (wrapped into the new clip's length), otherwise from the beginning.
    /// </summary>
    public void Switch(PcmClip clip, bool keepPosition)
    {
        float at = keepPosition ? Position : 0;
        Select(clip);
        _paused = false;
        _backend.PlayMusic(_track);
        if (at > 0)
        {
            float length = (float)clip.Duration;
            _backend.SeekMusic(_track, length > 0 ? at % length : 0);
        }
        Apply();
    }

    private void Select(PcmClip clip)
    {
        if (_clip is not null && !ReferenceEquals(_clip, clip)) _backend.StopMusic(_track);
        if (!_tracks.TryGetValue(clip, out var track))
        {
            track = _backend.LoadMusic(clip);
            _tracks[clip] = track;
        }
        _clip = clip;
        _track = track;
    }

    private void Apply()
    {
        _backend.SetMusicVolume(_track, _volume);
        _backend.SetMusicPitch(_track, _pitch);
    }

    internal void Unload()
    {
        foreach (var track in _tracks.Values) _backend.UnloadMusic(track);
        _tracks.Clear();
        _clip = null;
    }
}
