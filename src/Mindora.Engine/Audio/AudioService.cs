namespace Mindora.Engine.Audio;

/// <summary>
/// The game's two players over one backend: a one-shot effect player whose effects overlap
/// (each sound has a few voices; a new play takes a free voice, or the one that has played
/// longest), and the <see cref="MusicPlayer"/>. Call <see cref="Update"/> once per frame.
/// With a silent backend everything behaves the same, only without sound.
/// </summary>
public sealed class AudioService : IDisposable
{
    public const int DefaultVoices = 4;

    private readonly Dictionary<PcmClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly int _voicesPerSound;
    private float _effectsPitch = 1;
    private long _playCounter;
    private bool _disposed;

    /// <summary>A sound loaded into the backend, with the order in which its voices were started.</summary>
    public sealed class SoundEffect
    {
        internal SoundEffect(PcmClip clip, int id, int voices)
        {
            Clip = clip;
            Id = id;
            StartedAt = new long[voices];
        }

        public PcmClip Clip { get; }
        public string Name => Clip.Name;
        internal int Id { get; }
        internal long[] StartedAt { get; }
        public int Voices => StartedAt.Length;
    }

    public AudioService(IAudioBackend backend, int voicesPerSound = DefaultVoices)
    {
        Backend = backend;
        _voicesPerSound = Math.Clamp(voicesPerSound, 1, 32);
        Music = new MusicPlayer(backend);
    }

    /// <summary>Open the audio device (or silence, see <see cref="AudioDevice.Open"/>) and the players on it.</summary>
    public static AudioService Open(AudioOptions? options = null) =>
        new(AudioDevice.Open(options), options?.VoicesPerSound ?? DefaultVoices);

    public IAudioBackend Backend { get; }
    public bool IsSilent => Backend.IsSilent;
    public MusicPlayer Music { get; }

    /// <summary>Raised whenever an effect starts, with its clip and volume.</summary>
    public event Action<PcmClip, float>? EffectStarted;

    /// <summary>How many effects have been started since the service opened.</summary>
    public long EffectsStarted => _playCounter;

    /// <summary>Pitch of the effect player (playing voices follow at once).</summary>
    public float EffectsPitch
    {
        get => _effectsPitch;
        set
        {
            if (!(value > 0)) return;
            _effectsPitch = value;
            foreach (var fx in _effects.Values)
                for (int v = 0; v < fx.Voices; v++)
                    Backend.SetVoicePitch(fx.Id, v, value);
        }
    }

    /// <summary>Set the pitch of both players.</summary>
    public void SetPitch(float pitch)
    {
        EffectsPitch = pitch;
        Music.Pitch = pitch;
    }

    /// <summary>Load a clip for the effect player (done on first play if not before).</summary>
    public SoundEffect Load(PcmClip clip)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_effects.TryGetValue(clip, out var fx)) return fx;
        fx = new SoundEffect(clip, Backend.LoadSound(clip, _voicesPerSound), _voicesPerSound);
        _effects[clip] = fx;
        return fx;
    }

    public void Preload(IEnumerable<PcmClip> clips)
    {
        foreach (var c in clips) Load(c);
    }

    /// <summary>Play a clip once at <paramref name="volume"/>; it mixes with whatever else plays. Returns the voice used.</summary>
    public int PlayOneShot(PcmClip clip, float volume = 1) => PlayOneShot(Load(clip), volume);

    public int PlayOneShot(SoundEffect fx, float volume = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int voice = -1;
        for (int v = 0; v < fx.Voices && voice < 0; v++)
            if (!Backend.IsVoicePlaying(fx.Id, v)) voice = v;
        if (voice < 0)
        {
            voice = 0;
            for (int v = 1; v < fx.Voices; v++)
                if (fx.StartedAt[v] < fx.StartedAt[voice]) voice = v;
            Backend.StopVoice(fx.Id, voice);
        }
        float vol = float.IsFinite(volume) ? Math.Max(0, volume) : 0;
        fx.StartedAt[voice] = ++_playCounter;
        Backend.PlayVoice(fx.Id, voice, vol, _effectsPitch);
        EffectStarted?.Invoke(fx.Clip, vol);
        return voice;
    }

    /// <summary>Voices of this clip that are sounding now.</summary>
    public int PlayingVoices(PcmClip clip) =>
        _effects.TryGetValue(clip, out var fx) ? Enumerable.Range(0, fx.Voices).Count(v => Backend.IsVoicePlaying(fx.Id, v)) : 0;

    /// <summary>All effect voices sounding now.</summary>
    public int PlayingEffects => _effects.Values.Sum(fx => Enumerable.Range(0, fx.Voices).Count(v => Backend.IsVoicePlaying(fx.Id, v)));

    /// <summary>Whether any effect is sounding.</summary>
    public bool IsEffectPlaying => PlayingEffects > 0;

    /// <summary>Stop every effect that is sounding.</summary>
    public void StopEffects()
    {
        foreach (var fx in _effects.Values)
            for (int v = 0; v < fx.Voices; v++)
                if (Backend.IsVoicePlaying(fx.Id, v)) Backend.StopVoice(fx.Id, v);
    }

    /// <summary>Advance one frame: feeds the music stream and, when silent, moves the clocks on.</summary>
    public void Update(float seconds)
    {
        if (_disposed) return;
        Backend.Update(seconds);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Music.Unload();
        foreach (var fx in _effects.Values) Backend.UnloadSound(fx.Id);
        _effects.Clear();
        Backend.Dispose();
    }
}
