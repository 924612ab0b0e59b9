/*
 * Checks one JSON recipe and builds a SoundRecipe from it. ReadRecipe refuses unknown fields, then
 * reads each entry of "layers" or, without that field, the recipe object itself as the only layer.
 * ReadLayer takes the voice from the same object through ReadVoice and adds notes or scatter, so
 * layer and voice fields sit side by side in the JSON. Number, Int and Bool give a fallback for an
 * absent field and throw for a wrong type or range. Nested steps catch such errors and put their
 * own place in front of the message. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Mindora.Engine.Audio;

/// <summary>
/// Turns one JSON recipe into a <see cref="SoundRecipe"/>. Every field is checked for type and
/// range, and unknown fields are refused so that a misspelt name does not pass unnoticed.
/// Problems surface as <see cref="FormatException"/> messages naming the field.
/// </summary>
internal static class RecipeReader
{
    /// <summary>Longest sound a recipe may make, in seconds.</summary>
    public const double MaxSeconds = 120;

    /// <summary>
    /// "tempo" is here and in LayerFields: beside "layers" it sets the default that a layer may
    /// override.
    /// </summary>
    private static readonly HashSet<string> RecipeFields = ["seed", "gain", "loop", "length", "beats", "tempo", "layers"];
    private static readonly HashSet<string> LayerFields = ["at", "notes", "beat", "tempo", "times", "gate", "scatter"];
    /// <summary>
    /// Must match what ReadVoice reads. A field read there but not listed here is refused before it
    /// is reached, and one listed but not read would be accepted without effect.
    /// </summary>
    private static readonly HashSet<string> VoiceFields =
    [
        "wave", "duty", "dutySweep", "freq", "note", "minFreq", "slide", "deltaSlide", "vibratoDepth", "vibratoSpeed",
        "arp", "attack", "sustain", "punch", "decay", "curve", "lowPass", "lowPassSweep", "resonance",
        "highPass", "highPassSweep", "repeat", "volume",
    ];
    private static readonly HashSet<string> ScatterFields = ["count", "spread", "pitch", "gain"];

    public static SoundRecipe ReadRecipe(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException($"a recipe must be an object, got {Kind(e)}");

        // Decides which names are legal below, so it is found out before the fields are walked.
        bool hasLayers = e.TryGetProperty("layers", out var layersElement);
        foreach (var p in e.EnumerateObject())
        {
            // {"wave": "sine"} passes on its own, but next to "layers" the same field is refused
            // with a hint that it belongs inside a layer.
            bool known = RecipeFields.Contains(p.Name) || (!hasLayers && (LayerFields.Contains(p.Name) || VoiceFields.Contains(p.Name)));
            if (!known)
                throw new FormatException(hasLayers && (LayerFields.Contains(p.Name) || VoiceFields.Contains(p.Name))
                    ? $"field \"{p.Name}\" belongs inside a layer when \"layers\" is given"
                    : $"unknown field \"{p.Name}\"");
        }

        double tempo = Number(e, "tempo", 120, 20, 1000);
        var layers = new List<SoundLayer>();
        if (hasLayers)
        {
            if (layersElement.ValueKind != JsonValueKind.Array)
                throw new FormatException($"field \"layers\" must be a list of layers, got {Kind(layersElement)}");
            int i = 0;
            foreach (var l in layersElement.EnumerateArray())
            {
                // Puts the layer's index, counted from 0, in front of the message, so a fault in
                // the second entry starts with "layer 1:".
                try
                {
                    if (l.ValueKind != JsonValueKind.Object)
                        throw new FormatException($"must be an object, got {Kind(l)}");
                    foreach (var p in l.EnumerateObject())
                        if (!LayerFields.Contains(p.Name) && !VoiceFields.Contains(p.Name))
                            throw new FormatException($"unknown field \"{p.Name}\"");
                    layers.Add(ReadLayer(l, tempo));
                }
                catch (FormatException ex)
                {
                    throw new FormatException($"layer {i}: {ex.Message}");
                }
                i++;
            }
            if (layers.Count == 0) throw new FormatException("field \"layers\" is empty");
        }
        else
        {
            // The names were checked above against all three sets, so ReadLayer can take the whole
            // recipe and leave fields such as "seed" alone.
            layers.Add(ReadLayer(e, tempo));
        }

        bool loop = Bool(e, "loop", false);
        // 0 means no length was given, and an explicit 0 counts the same, so neither is enough for
        // a loop.
        double length = Number(e, "length", 0, 0, MaxSeconds);
        if (e.TryGetProperty("beats", out _))
        {
            if (e.TryGetProperty("length", out _))
                throw new FormatException("give either \"length\" or \"beats\", not both");
            // Beats become seconds through the recipe's tempo: 16 beats at 120 make 16 * 60 / 120
            // = 8 s. The range on beats does not bound the seconds, since 2000 beats at tempo 20
            // would be 6000 s, hence the second check.
            length = Number(e, "beats", 0, 0.001, 2000) * 60.0 / tempo;
            if (length > MaxSeconds)
                throw new FormatException($"\"beats\" at this tempo make {length:0.#} s, longer than {MaxSeconds} s");
        }
        if (loop && length <= 0)
            throw new FormatException("a loop needs a \"length\" or \"beats\" to know where it starts over");

        // The hash covers the synth version and the JSON written out again, so a changed value or
        // version gives a new one, while different indentation does not. The key is not part of
        // the hashed text.
        var recipe = new SoundRecipe
        {
            Name = key,
            Seed = Int(e, "seed", 1, int.MinValue, int.MaxValue),
            Gain = Number(e, "gain", 1, 0, 8),
            Loop = loop,
            Length = length,
            Layers = layers,
            Hash = SoundBook.Digest(Synth.Version + "\n" + JsonSerializer.Serialize(e)),
        };
        // Measured on the finished recipe, because fields that each pass their own range can still
        // add up to more than MaxSeconds.
        double seconds = Synth.Duration(recipe);
        if (seconds > MaxSeconds)
            throw new FormatException($"the sound would last {seconds:0.#} s, longer than {MaxSeconds} s");
        if (seconds <= 0)
            throw new FormatException("the sound has no length (every note is a rest, or all times are 0)");
        return recipe;
    }

    /// <summary>
    /// The caller must have refused unknown fields already; here only types, ranges and
    /// combinations are checked.
    /// </summary>
    private static SoundLayer ReadLayer(JsonElement e, double defaultTempo)
    {
        var voice = ReadVoice(e);
        // For a recipe without "layers" this reads the same field again and gets the same value.
        double tempo = Number(e, "tempo", defaultTempo, 20, 1000);
        // Length of a note written without ":". With a beat of 0.5, "C4 E4:2 r" puts C4 at 0 and
        // E4 at 0.5, and the pattern is 0.5 + 2 + 0.5 = 3 beats long.
        double beat = Number(e, "beat", 1, 0.001, 64);
        IReadOnlyList<NoteEvent>? notes = null;
        double patternBeats = 0;
        if (e.TryGetProperty("notes", out var n))
        {
            if (n.ValueKind != JsonValueKind.String)
                throw new FormatException($"field \"notes\" must be a text of notes such as \"C4:1 E4 G4:2\", got {Kind(n)}");
            try
            {
                notes = Notes.Parse(n.GetString()!, beat, out patternBeats);
            }
            catch (FormatException ex)
            {
                throw new FormatException($"field \"notes\": {ex.Message}");
            }
            // Only a text that is blank or holds nothing but bars gives 0. Rests count as beats,
            // so "r r" passes here.
            if (patternBeats <= 0) throw new FormatException("field \"notes\" holds no notes");
        }
        else
        {
            // These would have no effect without notes, so they are refused instead of dropped.
            // "tempo" is not among them, as a recipe without "layers" may need it for "beats".
            foreach (var f in new[] { "beat", "times", "gate" })
                if (e.TryGetProperty(f, out _))
                    throw new FormatException($"field \"{f}\" only applies to a layer with \"notes\"");
        }

        Scatter? scatter = null;
        if (e.TryGetProperty("scatter", out var s))
        {
            // An empty pattern has thrown by now, so a non-null list means the layer really has
            // notes.
            if (notes is not null) throw new FormatException("a layer takes \"notes\" or \"scatter\", not both");
            if (s.ValueKind != JsonValueKind.Object)
                throw new FormatException($"field \"scatter\" must be an object, got {Kind(s)}");
            foreach (var p in s.EnumerateObject())
                if (!ScatterFields.Contains(p.Name))
                    throw new FormatException($"field \"scatter\": unknown field \"{p.Name}\"");
            // The prefix tells the scatter's "pitch" and "gain" apart from fields of the same name
            // elsewhere.
            try
            {
                scatter = new Scatter(
                    Int(s, "count", 8, 1, 500),
                    Number(s, "spread", 0.5, 0, 60),
                    Number(s, "pitch", 0, 0, 24),
                    Number(s, "gain", 0, 0, 1));
            }
            catch (FormatException ex)
            {
                throw new FormatException($"field \"scatter\": {ex.Message}");
            }
        }

        // Without notes, "times" and "gate" were refused above, so they take their fallbacks of 1
        // and 0.
        return new SoundLayer
        {
            Voice = voice,
            At = Number(e, "at", 0, 0, MaxSeconds),
            Notes = notes,
            PatternBeats = patternBeats,
            Tempo = tempo,
            Times = Int(e, "times", 1, 1, 1000),
            Gate = Number(e, "gate", 0, 0, 1),
            Scatter = scatter,
        };
    }

    /// <summary>
    /// Reads only the voice's fields and ignores the rest, because the object also carries those of
    /// the layer.
    /// </summary>
    private static Voice ReadVoice(JsonElement e)
    {
        var wave = Waveform.Square;
        if (e.TryGetProperty("wave", out var w))
        {
            // A value that is not text becomes null and falls to the last case, where Kind
            // describes it. Names must match exactly, so "Sine" is refused.
            var name = w.ValueKind == JsonValueKind.String ? w.GetString() : null;
            wave = name switch
            {
                "square" => Waveform.Square,
                "saw" => Waveform.Saw,
                "sine" => Waveform.Sine,
                "triangle" => Waveform.Triangle,
                "noise" => Waveform.Noise,
                _ => throw new FormatException(
                    $"field \"wave\": unknown wave {(name is null ? Kind(w) : $"\"{name}\"")} (expected square, saw, sine, triangle or noise)"),
            };
        }

        double freq = Number(e, "freq", 440, 1, 20000);
        if (e.TryGetProperty("note", out var noteElement))
        {
            if (e.TryGetProperty("freq", out _)) throw new FormatException("give either \"freq\" or \"note\", not both");
            // On success the note's frequency replaces the 440 fallback. It needs no range check:
            // octaves 0 to 9 give roughly 15 to 16744 Hz, inside the 1..20000 allowed for "freq".
            if (noteElement.ValueKind != JsonValueKind.String || !Notes.TryFrequency(noteElement.GetString()!, out freq))
                throw new FormatException("field \"note\" must be a note name such as \"A4\" or \"C#5\"");
        }

        var arp = new List<ArpStep>();
        if (e.TryGetProperty("arp", out var a))
        {
            if (a.ValueKind != JsonValueKind.Array)
                throw new FormatException($"field \"arp\" must be a list of {{\"at\": seconds, \"mult\": factor}}, got {Kind(a)}");
            int i = 0;
            foreach (var step in a.EnumerateArray())
            {
                try
                {
                    if (step.ValueKind != JsonValueKind.Object) throw new FormatException($"must be an object, got {Kind(step)}");
                    foreach (var p in step.EnumerateObject())
                        if (p.Name is not ("at" or "mult")) throw new FormatException($"unknown field \"{p.Name}\"");
                    // Number would turn a missing "mult" into 1, so its absence is caught first.
                    // "at" may be left out and is then 0.
                    if (!step.TryGetProperty("mult", out _)) throw new FormatException("field \"mult\" is missing");
                    arp.Add(new ArpStep(Number(step, "at", 0, 0, 60), Number(step, "mult", 1, 0.01, 16)));
                }
                catch (FormatException ex)
                {
                    throw new FormatException($"field \"arp\" step {i}: {ex.Message}");
                }
                i++;
            }
            // Puts the steps in order of time, however they were written. Sorting comes after the
            // loop, so the step numbers in messages follow the file's order.
            arp.Sort((x, y) => x.At.CompareTo(y.At));
        }

        // The fallbacks alone make a complete voice: an empty object gives a square wave at 440 Hz
        // with duty 0.5, sustain 0.1, decay 0.2 and volume 0.5.
        return new Voice
        {
            Wave = wave,
            Duty = Number(e, "duty", 0.5, 0, 1),
            DutySweep = Number(e, "dutySweep", 0, -10, 10),
            Freq = freq,
            MinFreq = Number(e, "minFreq", 0, 0, 20000),
            Slide = Number(e, "slide", 0, -50, 50),
            DeltaSlide = Number(e, "deltaSlide", 0, -500, 500),
            VibratoDepth = Number(e, "vibratoDepth", 0, 0, 1),
            VibratoSpeed = Number(e, "vibratoSpeed", 0, 0, 100),
            Arp = arp,
            Attack = Number(e, "attack", 0, 0, 60),
            Sustain = Number(e, "sustain", 0.1, 0, 60),
            Punch = Number(e, "punch", 0, 0, 1),
            Decay = Number(e, "decay", 0.2, 0, 60),
            Curve = Number(e, "curve", 1, 0.1, 10),
            LowPass = Number(e, "lowPass", 0, 0, 22050),
            LowPassSweep = Number(e, "lowPassSweep", 0, -20, 20),
            Resonance = Number(e, "resonance", 0, 0, 0.95),
            HighPass = Number(e, "highPass", 0, 0, 22050),
            HighPassSweep = Number(e, "highPassSweep", 0, -20, 20),
            Repeat = Number(e, "repeat", 0, 0, 60),
            Volume = Number(e, "volume", 0.5, 0, 4),
        };
    }

    /// <summary>
    /// Both limits are allowed values, and the fallback is returned without a check against them. A
    /// field set to null counts as present and is refused. A tempo of 10 gives: field "tempo" is
    /// 10, outside 20..1000.
    /// </summary>
    private static double Number(JsonElement e, string field, double fallback, double min, double max)
    {
        if (!e.TryGetProperty(field, out var v)) return fallback;
        // The finite check stops literals such as 1e999, which can parse as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new FormatException($"field \"{field}\" must be a number, got {Kind(v)}");
        if (d < min || d > max)
            throw new FormatException($"field \"{field}\" is {d.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    private static int Int(JsonElement e, string field, int fallback, int min, int max)
    {
        if (!e.TryGetProperty(field, out var v)) return fallback;
        // TryGetInt32 fails for 2.5 and also for 3000000000, so a number too big for an int gets
        // this message and not the range one.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw new FormatException($"field \"{field}\" must be a whole number, got {Kind(v)}");
        if (i < min || i > max)
            throw new FormatException($"field \"{field}\" is {i}, outside {min}..{max}");
        return i;
    }

    /// <summary>
    /// Takes only the JSON literals; 1, "true" and null are refused.
    /// </summary>
    private static bool Bool(JsonElement e, string field, bool fallback)
    {
        if (!e.TryGetProperty(field, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"field \"{field}\" must be true or false, got {Kind(v)}"),
        };
    }

    /// <summary>
    /// Words the value so that it can follow "got" in a message, for example: the number 5, or: a
    /// list.
    /// </summary>
    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Truncate(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps long texts from flooding a message: 40 characters become the first 30 and three dots.
    /// </summary>
    private static string Truncate(string s) => s.Length <= 30 ? s : s[..30] + "...";
}
