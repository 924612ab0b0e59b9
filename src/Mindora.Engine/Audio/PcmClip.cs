namespace Mindora.Engine.Audio;

/// <summary>
/// A rendered sound: 16-bit mono samples, its rate and whether it is meant to loop. A clip read from
/// the sound cache holds its samples only from the first time they are needed (it is played).
/// </summary>
public sealed class PcmClip : ISharedAsset
{
    private short[]? _samples;
    private Func<short[]>? _load;
    private readonly int _sampleCount;
    private readonly object _gate = new();

    public PcmClip(string name, short[] samples, int sampleRate = Synth.SampleRate, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name; _samples = samples; _sampleCount = samples.Length; SampleRate = sampleRate; Loop = loop;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="load"/> gives when they are first needed.</summary>
    public PcmClip(string name, int sampleCount, Func<short[]> load, int sampleRate = Synth.SampleRate, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount), $"clip '{name}' needs a sample count of 0 or more, not {sampleCount}");
        Name = name; _load = load; _sampleCount = sampleCount; SampleRate = sampleRate; Loop = loop;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public bool Loop { get; }

    public short[] Samples
    {
        get
        {
            if (_samples is { } s) return s;
            lock (_gate)
            {
                if (_samples == null)
                {
                    _samples = _load!();
                    _load = null;
                }
                return _samples;
            }
        }
    }

    /// <summary>True once the samples are in memory.</summary>
    public bool IsLoaded => _samples != null;

    /// <summary>Length in seconds.</summary>
    public double Duration => (_samples?.Length ?? _sampleCount) / (double)SampleRate;

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
