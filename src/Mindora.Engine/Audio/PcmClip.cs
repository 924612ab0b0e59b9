namespace Mindora.Engine.Audio;

/// <summary>A rendered sound: 16-bit mono samples, its rate and whether it is meant to loop.</summary>
public sealed class PcmClip(string name, short[] samples, int sampleRate = Synth.SampleRate, bool loop = false) : ISharedAsset
{
    public string Name { get; } = name;
    public short[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public bool Loop { get; } = loop;

    /// <summary>Length in seconds.</summary>
    public double Duration => Samples.Length / (double)SampleRate;

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
