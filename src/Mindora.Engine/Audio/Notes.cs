using System.Globalization;

namespace Mindora.Engine.Audio;

/// <summary>
/// The note language of sequenced layers: whitespace-separated tokens "PITCH[:BEATS]".
/// PITCH is a note name with octave (C4, F#3, Bb5), several joined by "+" for a chord,
/// "x" for the voice's own pitch, or "r" / "-" for a rest. BEATS defaults to the layer's beat.
/// "|" may separate bars and is ignored.
/// </summary>
public static class Notes
{
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>Frequency of a note name such as "A4" (440 Hz) or "C#5".</summary>
    public static double Frequency(string name)
    {
        if (!TryFrequency(name, out var f))
            throw new FormatException($"\"{name}\" is not a note name (expected e.g. C4, F#3, Bb5)");
        return f;
    }

    public static bool TryFrequency(string name, out double freq)
    {
        freq = 0;
        if (name.Length < 2) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = Semitones[letter - 'A'];
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (i >= name.Length) return false;
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)
            || octave < 0 || octave > 9)
            return false;
        int midi = 12 * (octave + 1) + semitone;
        freq = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        return true;
    }

    /// <summary>Parse a note string; <paramref name="totalBeats"/> receives the pattern length.</summary>
    public static IReadOnlyList<NoteEvent> Parse(string text, double defaultBeats, out double totalBeats)
    {
        var events = new List<NoteEvent>();
        double beat = 0;
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            string pitch = token;
            double beats = defaultBeats;
            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                pitch = token[..colon];
                if (!double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out beats)
                    || !(beats > 0) || beats > 1000)
                    throw new FormatException($"note \"{token}\": the length after ':' must be a number of beats above 0");
            }
            if (pitch is "r" or "-")
            {
                beat += beats;
                continue;
            }
            var freqs = new List<double>();
            foreach (var part in pitch.Split('+'))
            {
                if (part == "x") freqs.Add(0);
                else if (TryFrequency(part, out var f)) freqs.Add(f);
                else throw new FormatException($"note \"{token}\": \"{part}\" is not a note name (expected e.g. C4, F#3, Bb5, x or r)");
            }
            events.Add(new NoteEvent(beat, beats, freqs));
            beat += beats;
        }
        totalBeats = beat;
        return events;
    }
}
