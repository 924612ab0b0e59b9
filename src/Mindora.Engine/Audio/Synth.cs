namespace Mindora.Engine.Audio;

/// <summary>
/// The game's sound synthesiser, in the manner of the classic retro effect generators:
/// one oscillator per voice (square with duty, saw, sine, triangle, noise), an
/// attack / sustain with punch / decay envelope, pitch slide and delta slide, vibrato,
/// arpeggio steps, resonant low-pass and high-pass filters, repeat, and volume.
/// Voices are layered, scattered in time or sequenced as notes on a tempo.
/// Rendering is deterministic: the same recipe always yields the same samples, and
/// noise and scatter come from a PRNG seeded by the recipe's seed.
/// Output is 16-bit mono PCM at <see cref="SampleRate"/>.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Changes whenever the same recipe would render differently (keys the cache).</summary>
    public const string Version = "mindora-synth-1";

    /// <summary>The mix is scaled down when it would peak above this, so nothing clips.</summary>
    public const double PeakCeiling = 0.95;

    private const double MaxFreq = 20000;

    /// <summary>Voice samples above which a sound is rendered in parts on several threads.</summary>
    private const double SplitWork = 2_000_000;
    private const int Parts = 4;

    internal readonly record struct VoiceEvent(Voice Voice, double Start, double Freq, double Sustain, double Gain, ulong Seed)
    {
        public double End => Start + Voice.Attack + Sustain + Voice.Decay;
    }

    /// <summary>How long the recipe sounds, in seconds.</summary>
    public static double Duration(SoundRecipe recipe)
    {
        if (recipe.Length > 0) return recipe.Length;
        double end = 0;
        foreach (var ev in Expand(recipe)) end = Math.Max(end, ev.End);
        return end;
    }

    /// <summary>Render a recipe into a named clip.</summary>
    public static PcmClip RenderClip(SoundRecipe recipe, string? name = null) =>
        new(name ?? recipe.Name, Render(recipe), SampleRate, recipe.Loop);

    /// <summary>How many samples <see cref="Render"/> makes for the recipe, without rendering it.</summary>
    public static int SampleCount(SoundRecipe recipe) => SampleCount(recipe, Expand(recipe));

    private static int SampleCount(SoundRecipe recipe, List<VoiceEvent> events)
    {
        double seconds = recipe.Length > 0 ? recipe.Length : events.Count == 0 ? 0 : events.Max(e => e.End);
        return Math.Max(1, (int)Math.Ceiling(seconds * SampleRate));
    }

    /// <summary>Render a recipe to 16-bit samples.</summary>
    public static short[] Render(SoundRecipe recipe)
    {
        var events = Expand(recipe);
        int length = SampleCount(recipe, events);
        var mix = new float[length];
        double work = 0;
        foreach (var ev in events) work += ev.End - ev.Start;
        if (work * SampleRate < SplitWork)
        {
            foreach (var ev in events) RenderVoice(ev, mix, recipe.Loop);
        }
        else
        {
            // A long piece is rendered in a fixed number of parts (event i goes to part i mod Parts),
            // each into its own buffer, summed in part order: the result does not depend on how
            // many cores there are or how the parts were scheduled.
            var parts = new float[Parts][];
            parts[0] = mix;
            Parallel.For(0, Parts, p =>
            {
                var buffer = p == 0 ? mix : parts[p] = new float[length];
                for (int i = p; i < events.Count; i += Parts) RenderVoice(events[i], buffer, recipe.Loop);
            });
            for (int p = 1; p < Parts; p++)
            {
                var part = parts[p];
                for (int i = 0; i < length; i++) mix[i] += part[i];
            }
        }
        return Finish(mix, recipe.Gain, recipe.Loop);
    }

    internal static List<VoiceEvent> Expand(SoundRecipe recipe)
    {
        var events = new List<VoiceEvent>();
        for (int li = 0; li < recipe.Layers.Count; li++)
        {
            var layer = recipe.Layers[li];
            var v = layer.Voice;
            var rng = new SynthRandom(SynthRandom.Mix((ulong)(uint)recipe.Seed, (ulong)li, 0x5CA77E5));
            ulong NextSeed() => SynthRandom.Mix((ulong)(uint)recipe.Seed, (ulong)li, (ulong)events.Count + 1);

            if (layer.Notes is { } notes)
            {
                double spb = layer.SecondsPerBeat;
                for (int t = 0; t < layer.Times; t++)
                {
                    foreach (var note in notes)
                    {
                        double start = layer.At + (t * layer.PatternBeats + note.Beat) * spb;
                        double sustain = layer.Gate > 0 ? Math.Max(0, layer.Gate * note.Beats * spb - v.Attack) : v.Sustain;
                        foreach (var f in note.Freqs)
                            events.Add(new VoiceEvent(v, start, f > 0 ? f : v.Freq, sustain, 1, NextSeed()));
                    }
                }
            }
            else if (layer.Scatter is { } s)
            {
                for (int k = 0; k < s.Count; k++)
                {
                    double start = layer.At + rng.NextDouble() * s.Spread;
                    double freq = v.Freq * Math.Pow(2, rng.NextSigned() * s.Pitch / 12.0);
                    double gain = 1 - s.Gain * rng.NextDouble();
                    events.Add(new VoiceEvent(v, start, Math.Min(freq, MaxFreq), v.Sustain, gain, NextSeed()));
                }
            }
            else
            {
                events.Add(new VoiceEvent(v, layer.At, v.Freq, v.Sustain, 1, NextSeed()));
            }
        }
        return events;
    }

    private static void RenderVoice(in VoiceEvent ev, float[] mix, bool loop)
    {
        var v = ev.Voice;
        const double rate = SampleRate;
        int start = (int)Math.Round(ev.Start * rate);
        int nA = (int)(v.Attack * rate);
        int nS = (int)(ev.Sustain * rate);
        int nD = (int)(v.Decay * rate);
        int total = nA + nS + nD;
        if (total <= 0) return;
        if (!loop) total = Math.Min(total, mix.Length - start);
        if (total <= 0) return;

        var rng = new SynthRandom(ev.Seed);
        int repeatN = v.Repeat > 0 ? Math.Max(1, (int)(v.Repeat * rate)) : int.MaxValue;
        var arp = v.Arp;
        var arpAt = new int[arp.Count];
        for (int a = 0; a < arp.Count; a++) arpAt[a] = (int)(arp[a].At * rate);

        double baseFreq = ev.Freq;
        double minFreq = Math.Max(1, v.MinFreq);
        double freq = baseFreq, slide = v.Slide, duty = v.Duty;
        double slideStep = v.DeltaSlide / rate;
        double slideFactor = Math.Pow(2, slide / rate);
        double dutyStep = v.DutySweep / rate;
        int arpIndex = 0, periodPos = 0;

        double phase = 0;
        double noiseAcc = 0, noiseValue = rng.NextSigned();
        // Vibrato runs on a rotating phasor: one multiply-add per sample instead of a sine.
        double vibDepth = v.VibratoDepth;
        double vibCos = Math.Cos(2 * Math.PI * v.VibratoSpeed / rate), vibSin = Math.Sin(2 * Math.PI * v.VibratoSpeed / rate);
        double vibS = 0, vibC = 1;

        // Low-pass: a state-variable filter (trapezoidal), stable at any cutoff.
        bool lowPass = v.LowPass > 0;
        double lpCut = v.LowPass, lpSweep = Math.Pow(2, v.LowPassSweep / rate);
        double k = Math.Max(0.05, Math.Sqrt(2) * (1 - v.Resonance));
        double a1 = 0, a2 = 0, a3 = 0, ic1 = 0, ic2 = 0;
        if (lowPass) (a1, a2, a3) = Tune(lpCut, k);

        // High-pass: one pole.
        bool highPass = v.HighPass > 0;
        double hpCut = v.HighPass, hpSweep = Math.Pow(2, v.HighPassSweep / rate);
        double hpA = HighPassCoefficient(hpCut), hpPrevIn = 0, hpOut = 0;

        double vol = v.Volume * ev.Gain;
        double punch = v.Punch, curve = v.Curve;
        int nAS = nA + nS;
        double invA = nA > 0 ? 1.0 / nA : 0, invS = nS > 0 ? 1.0 / nS : 0, invD = nD > 0 ? 1.0 / nD : 0;
        int len = mix.Length;

        for (int i = 0; i < total; i++)
        {
            if (periodPos >= repeatN)
            {
                periodPos = 0;
                freq = baseFreq;
                slide = v.Slide;
                slideFactor = Math.Pow(2, slide / rate);
                duty = v.Duty;
                arpIndex = 0;
            }
            while (arpIndex < arpAt.Length && periodPos >= arpAt[arpIndex])
                freq *= arp[arpIndex++].Mult;
            periodPos++;

            if (slideStep != 0)
            {
                slide += slideStep;
                slideFactor = Math.Pow(2, slide / rate);
            }
            if (slide != 0) freq *= slideFactor;
            if (freq < minFreq) freq = minFreq;
            else if (freq > MaxFreq) freq = MaxFreq;

            double f = freq;
            if (vibDepth > 0)
            {
                f *= 1 + vibDepth * vibS;
                double ns = vibS * vibCos + vibC * vibSin;
                vibC = vibC * vibCos - vibS * vibSin;
                vibS = ns;
                if ((i & 4095) == 4095)
                {
                    double norm = 1 / Math.Sqrt(vibS * vibS + vibC * vibC);
                    vibS *= norm;
                    vibC *= norm;
                }
            }
            double dt = f / rate;
            if (dutyStep != 0) duty += dutyStep;
            double d = Math.Clamp(duty, 0.01, 0.99);

            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);

            double s;
            switch (v.Wave)
            {
                case Waveform.Square:
                {
                    s = phase < d ? 1 : -1;
                    s += PolyBlep(phase, dt);
                    double p2 = phase - d;
                    if (p2 < 0) p2 += 1;
                    s -= PolyBlep(p2, dt);
                    s += 1 - 2 * d; // keep narrow duties centred
                    break;
                }
                case Waveform.Saw:
                    s = 2 * phase - 1 - PolyBlep(phase, dt);
                    break;
                case Waveform.Sine:
                    s = Math.Sin(2 * Math.PI * phase);
                    break;
                case Waveform.Triangle:
                    s = 4 * Math.Abs(phase - 0.5) - 1;
                    break;
                default:
                    noiseAcc += dt * 32;
                    if (noiseAcc >= 1)
                    {
                        noiseAcc -= Math.Floor(noiseAcc);
                        noiseValue = rng.NextSigned();
                    }
                    s = noiseValue;
                    break;
            }

            if (lowPass)
            {
                if (v.LowPassSweep != 0)
                {
                    lpCut *= lpSweep;
                    (a1, a2, a3) = Tune(lpCut, k);
                }
                double v3 = s - ic2;
                double v1 = a1 * ic1 + a2 * v3;
                double v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2 * v1 - ic1;
                ic2 = 2 * v2 - ic2;
                s = v2;
            }
            if (highPass)
            {
                if (v.HighPassSweep != 0)
                {
                    hpCut *= hpSweep;
                    hpA = HighPassCoefficient(hpCut);
                }
                hpOut = hpA * (hpOut + s - hpPrevIn);
                hpPrevIn = s;
                s = hpOut;
            }

            double env;
            if (i < nA) env = i * invA;
            else if (i < nAS) env = 1 + punch * (1 - (i - nA) * invS);
            else
            {
                double x = 1 - (i - nAS) * invD;
                env = curve == 1 ? x : curve == 2 ? x * x : Math.Pow(x, curve);
            }

            int idx = start + i;
            if (idx >= len)
            {
                if (!loop) break;
                idx %= len;
            }
            mix[idx] += (float)(s * env * vol);
        }
    }

    private static (double A1, double A2, double A3) Tune(double cut, double k)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(cut, 10, SampleRate * 0.45) / SampleRate);
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        return (a1, a2, g * a2);
    }

    private static double HighPassCoefficient(double cut)
    {
        double c = Math.Clamp(cut, 1, SampleRate * 0.45);
        return 1 / (1 + 2 * Math.PI * c / SampleRate);
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static short[] Finish(float[] mix, double gain, bool loop)
    {
        double peak = 0;
        for (int i = 0; i < mix.Length; i++)
        {
            double a = Math.Abs(mix[i] * gain);
            if (a > peak) peak = a;
        }
        double scale = gain * (peak > PeakCeiling ? PeakCeiling / peak : 1);
        var pcm = new short[mix.Length];
        int fade = loop ? 0 : Math.Min(mix.Length, SampleRate / 500); // 2 ms to silence, no click at the end
        int fadeFrom = mix.Length - fade;
        for (int i = 0; i < mix.Length; i++)
        {
            double x = mix[i] * scale;
            if (i >= fadeFrom) x *= (double)(mix.Length - i) / (fade + 1);
            pcm[i] = (short)Math.Round(Math.Clamp(x, -1, 1) * 32767);
        }
        return pcm;
    }
}

/// <summary>A small deterministic PRNG (SplitMix64) for noise and scatter.</summary>
internal struct SynthRandom(ulong seed)
{
    private ulong _state = seed;

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>In [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>In [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2 - 1;

    public static ulong Mix(ulong a, ulong b, ulong c)
    {
        var r = new SynthRandom(a * 0x100000001B3UL ^ b * 0x9E3779B97F4A7C15UL ^ c * 0xD1B54A32D192ED03UL);
        r.Next();
        return r.Next();
    }
}
