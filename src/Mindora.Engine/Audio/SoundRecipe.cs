namespace Mindora.Engine.Audio;

/// <summary>The oscillator shapes of the synthesiser.</summary>
public enum Waveform { Square, Saw, Sine, Triangle, Noise }

/// <summary>One arpeggio step: at <see cref="At"/> seconds into the voice (or into each repeat) the pitch is multiplied by <see cref="Mult"/>.</summary>
public sealed record ArpStep(double At, double Mult);

/// <summary>
/// One synthesiser voice: an oscillator with its pitch movement, envelope, filters and volume.
/// Times are in seconds, frequencies in Hz, slides and sweeps in octaves per second.
/// </summary>
public sealed record Voice
{
    public Waveform Wave { get; init; } = Waveform.Square;
    /// <summary>Square wave duty cycle, 0..1.</summary>
    public double Duty { get; init; } = 0.5;
    /// <summary>Change of the duty cycle per second.</summary>
    public double DutySweep { get; init; }
    public double Freq { get; init; } = 440;
    /// <summary>The pitch never slides below this (0: no floor).</summary>
    public double MinFreq { get; init; }
    /// <summary>Pitch slide in octaves per second (negative slides down).</summary>
    public double Slide { get; init; }
    /// <summary>Change of the slide in octaves per second, per second.</summary>
    public double DeltaSlide { get; init; }
    /// <summary>Vibrato depth as a fraction of the pitch.</summary>
    public double VibratoDepth { get; init; }
    public double VibratoSpeed { get; init; }
    public IReadOnlyList<ArpStep> Arp { get; init; } = [];
    public double Attack { get; init; }
    public double Sustain { get; init; } = 0.1;
    /// <summary>Extra loudness at the start of the sustain that fades over it, 0..1.</summary>
    public double Punch { get; init; }
    public double Decay { get; init; } = 0.2;
    /// <summary>Shape of the decay: 1 linear, above 1 falls faster at first.</summary>
    public double Curve { get; init; } = 1;
    /// <summary>Low-pass cutoff in Hz (0: off).</summary>
    public double LowPass { get; init; }
    public double LowPassSweep { get; init; }
    /// <summary>Low-pass resonance, 0..0.95.</summary>
    public double Resonance { get; init; }
    /// <summary>High-pass cutoff in Hz (0: off).</summary>
    public double HighPass { get; init; }
    public double HighPassSweep { get; init; }
    /// <summary>Every this many seconds the pitch, slide, arpeggio and duty start over (0: never).</summary>
    public double Repeat { get; init; }
    public double Volume { get; init; } = 0.5;

    /// <summary>Length of the voice with its own sustain.</summary>
    public double Length => Attack + Sustain + Decay;
}

/// <summary>A layer repeated at random times: a crackle, applause, a spray of sparkles.</summary>
public sealed record Scatter(int Count, double Spread, double Pitch, double Gain);

/// <summary>
/// A sounded note of a sequenced layer. <see cref="Freqs"/> holds one frequency per chord tone;
/// a frequency of 0 stands for the voice's own pitch.
/// </summary>
public sealed record NoteEvent(double Beat, double Beats, IReadOnlyList<double> Freqs);

/// <summary>
/// One layer of a sound: a voice played once at <see cref="At"/>, scattered, or as a note
/// sequence on a tempo.
/// </summary>
public sealed record SoundLayer
{
    public Voice Voice { get; init; } = new();
    /// <summary>Start time in seconds.</summary>
    public double At { get; init; }
    /// <summary>Notes to play; null plays the voice once.</summary>
    public IReadOnlyList<NoteEvent>? Notes { get; init; }
    /// <summary>Beats covered by one pass of the notes (rests included).</summary>
    public double PatternBeats { get; init; }
    public double Tempo { get; init; } = 120;
    /// <summary>How many times the note pattern plays back to back.</summary>
    public int Times { get; init; } = 1;
    /// <summary>
    /// When above 0, a note is held for this fraction of its length (the voice's sustain is
    /// replaced); when 0, every note keeps the voice's own envelope.
    /// </summary>
    public double Gate { get; init; }
    public Scatter? Scatter { get; init; }

    public double SecondsPerBeat => 60.0 / Tempo;
}

/// <summary>A complete sound: its layers, seed and output settings.</summary>
public sealed record SoundRecipe
{
    /// <summary>The entry key in the recipe file, such as "sfx/clickSFX".</summary>
    public string Name { get; init; } = "";
    public int Seed { get; init; } = 1;
    /// <summary>Master gain applied to the mix.</summary>
    public double Gain { get; init; } = 1;
    /// <summary>A loop wraps its tails into its start so it repeats seamlessly.</summary>
    public bool Loop { get; init; }
    /// <summary>Fixed length in seconds (0: as long as the layers ring).</summary>
    public double Length { get; init; }
    public IReadOnlyList<SoundLayer> Layers { get; init; } = [];
    /// <summary>A stable digest of everything that shapes the samples (used to key the cache).</summary>
    public string Hash { get; init; } = "";
}
