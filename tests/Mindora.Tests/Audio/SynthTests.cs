/*
 * Renders short recipes with Synth and measures the samples, and checks the note parser in Notes
 * directly. A typical test turns JSON into a recipe, renders it, cuts out time windows and
 * compares their pitch, peak or rms with figures worked out from the recipe. Windows are placed
 * clear of the moments where the sound changes, so that a reading covers one state. Tolerances are
 * wide where a pitch is estimated from samples and tight where a length or silence follows
 * exactly.
 */
using Xunit;
using Mindora.Engine.Audio;
using static Mindora.Tests.Audio.AudioFixtures;

namespace Mindora.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData("""{"wave":"noise","freq":3000,"sustain":0.2,"decay":0.1,"seed":5}""")]
    [InlineData("""{"seed":9,"layers":[{"wave":"sine","freq":500,"sustain":0.05,"scatter":{"count":12,"spread":0.3,"pitch":5,"gain":0.5}}]}""")]
    public void Same_recipe_renders_identical_samples_and_another_seed_differs(string json)
    {
        var recipe = Recipe(json);
        var a = Synth.Render(recipe);
        // Parses the text a second time, so equal samples can't depend on sharing one recipe
        // object.
        var b = Synth.Render(Recipe(json));
        Assert.Equal(a, b);

        // Nothing but the seed changes, and both recipes use chance: one through noise, the other
        // through scatter.
        var reseeded = Synth.Render(recipe with { Seed = recipe.Seed + 1 });
        Assert.NotEqual(a, reseeded);
    }

    [Fact]
    public void A_whole_music_loop_renders_identically_twice()
    {
        var recipe = Book.Recipes["music/level"];
        // Renders one recipe object twice, so a render that altered its recipe would show up here
        // too.
        Assert.Equal(Synth.Render(recipe), Synth.Render(recipe));
    }

    [Theory]
    [InlineData("sine", 441)]
    [InlineData("square", 441)]
    [InlineData("saw", 330)]
    [InlineData("triangle", 880)]
    public void Oscillators_sound_at_the_asked_pitch(string wave, double freq)
    {
        var s = Synth.Render(Recipe($$"""{"wave":"{{wave}}","freq":{{freq}},"sustain":0.5,"decay":0,"volume":0.5}"""));
        Assert.Equal(0.5, s.Length / (double)Synth.SampleRate, 2);
        // The window skips the first and last 0.05 s, and 2 percent is allowed either way: 441 Hz
        // may read as 432.2 to 449.8.
        Assert.InRange(Frequency(Window(s, 0.05, 0.45)), freq * 0.98, freq * 1.02);
    }

    [Theory]
    [InlineData(2.0, 1)]   // one octave up per second
    [InlineData(-1.0, -1)] // down
    public void Slide_moves_the_pitch_by_octaves_per_second(double slide, int direction)
    {
        var s = Synth.Render(Recipe($$"""{"wave":"sine","freq":400,"slide":{{slide}},"sustain":1,"decay":0}"""));
        double early = Frequency(Window(s, 0.0, 0.1));
        double late = Frequency(Window(s, 0.9, 1.0));
        // The windows are centred on 0.05 s and 0.95 s, which is 0.9 s apart. A slide of 2 thus
        // gives 2^1.8, about 3.48, and a slide of -1 gives 2^-0.9, about 0.54.
        double expectedRatio = Math.Pow(2, slide * 0.9);
        Assert.InRange(late / early, expectedRatio * 0.9, expectedRatio * 1.1);
        Assert.Equal(direction, Math.Sign(late - early));
    }

    [Fact]
    public void Arpeggio_step_changes_the_pitch_at_its_time()
    {
        var s = Synth.Render(Recipe("""{"wave":"sine","freq":500,"arp":[{"at":0.2,"mult":1.5}],"sustain":0.4,"decay":0}"""));
        // Both windows stay 0.02 s away from the step at 0.2 s. After it the pitch should be 500 x
        // 1.5 = 750 Hz, here with 2 percent either way.
        Assert.InRange(Frequency(Window(s, 0.02, 0.18)), 490, 510);
        Assert.InRange(Frequency(Window(s, 0.22, 0.38)), 735, 765);
    }

    [Fact]
    public void Repeat_starts_the_pitch_movement_over()
    {
        var s = Synth.Render(Recipe("""{"wave":"sine","freq":300,"slide":3,"repeat":0.2,"sustain":0.6,"decay":0}"""));
        double first = Frequency(Window(s, 0.0, 0.05));
        // At 0.4 s two repeats of 0.2 s are over and the pitch is back at its start. Without the
        // repeat it would have climbed 3 x 0.4 = 1.2 octaves, a ratio of about 2.3.
        double again = Frequency(Window(s, 0.4, 0.45));
        Assert.InRange(again / first, 0.95, 1.05);
    }

    [Fact]
    public void Envelope_shapes_the_sound_and_sets_its_length()
    {
        var s = Synth.Render(Recipe("""{"wave":"square","freq":200,"attack":0.1,"sustain":0.2,"decay":0.3,"volume":0.5}"""));
        // Attack, sustain and decay add up to 0.6 s, with two samples of slack for rounding. The
        // three windows below lie inside one stage each: 0 to 0.1, 0.1 to 0.3 and 0.3 to 0.6 s.
        Assert.InRange(s.Length, (int)(0.6 * Synth.SampleRate) - 2, (int)(0.6 * Synth.SampleRate) + 2);
        double rising = Rms(Window(s, 0.0, 0.03));
        double held = Rms(Window(s, 0.12, 0.28));
        double falling = Rms(Window(s, 0.5, 0.58));
        Assert.True(rising < held * 0.4, $"attack {rising} vs sustain {held}");
        Assert.True(falling < held * 0.4, $"decay {falling} vs sustain {held}");
        Assert.Equal(0, s[^1]); // no click when the sound ends
    }

    [Fact]
    public void Low_pass_takes_the_brightness_out_of_noise()
    {
        // Left without its closing brace so that the lines below can add a filter field before
        // closing it.
        const string noise = """{"wave":"noise","freq":15000,"sustain":0.3,"decay":0,"seed":2""";
        var bright = Synth.Render(Recipe(noise + "}"));
        var dull = Synth.Render(Recipe(noise + ""","lowPass":500}"""));
        var thin = Synth.Render(Recipe(noise + ""","highPass":6000}"""));
        // Noise has no pitch, so the frequency reading serves as a measure of brightness: it drops
        // when highs are removed and rises when lows are.
        double zcBright = Frequency(bright), zcDull = Frequency(dull), zcThin = Frequency(thin);
        Assert.True(zcDull < zcBright / 4, $"{zcDull} vs {zcBright}");
        Assert.True(zcThin > zcBright, $"{zcThin} vs {zcBright}");
    }

    [Fact]
    public void Notes_play_on_the_tempo_and_rests_are_silent()
    {
        // 120 bpm: a beat is 0.5 s. Sound, rest, sound.
        var s = Synth.Render(Recipe("""{"wave":"sine","tempo":120,"notes":"A4 r x","freq":660,"gate":0.8,"decay":0.02}"""));
        Assert.InRange(Frequency(Window(s, 0.05, 0.35)), 435, 445);
        Assert.Equal(0, Peak(Window(s, 0.5, 0.98).ToArray()));
        Assert.InRange(Frequency(Window(s, 1.05, 1.35)), 650, 670);
        // The third note starts at 1.0 s, sounds for 0.8 of a 0.5 s beat, which is 0.4 s, and then
        // decays for 0.02 s. The x in the notes plays the recipe's own freq, 660 Hz.
        Assert.Equal(1.0 + 0.4 + 0.02, s.Length / (double)Synth.SampleRate, 2);
    }

    [Fact]
    public void Chords_sound_every_tone()
    {
        var single = Synth.Render(Recipe("""{"wave":"sine","notes":"C4","gate":1,"decay":0,"volume":0.2}"""));
        var chord = Synth.Render(Recipe("""{"wave":"sine","notes":"C4+E4+G4","gate":1,"decay":0,"volume":0.2}"""));
        Assert.Equal(single.Length, chord.Length);
        // The rms of three different tones of equal strength grows by about the square root of 3,
        // or 1.73, so 1.4 leaves room while still ruling out a single tone.
        Assert.True(Rms(chord) > Rms(single) * 1.4);
    }

    [Fact]
    public void A_loop_has_its_exact_length_and_its_tails_wrap_into_the_start()
    {
        // The last note rings past the end of the loop; its tail must come back at the start.
        var s = Synth.Render(Recipe("""{"loop":true,"tempo":120,"beats":4,"wave":"sine","notes":"r:3 A4:1","gate":1,"decay":0.4}"""));
        // Four beats at 120 bpm are 2 s. The A4 starts at beat 3, or 1.5 s, and is held to 2.0 s,
        // so its decay of 0.4 s lands on 0 to 0.4 s. From 0.5 to 1.4 s nothing sounds.
        Assert.Equal(2 * Synth.SampleRate, s.Length);
        Assert.True(Rms(Window(s, 0.0, 0.2)) > 0.05);
        Assert.Equal(0, Peak(Window(s, 0.5, 1.4).ToArray()));
    }

    [Fact]
    public void A_loud_mix_is_scaled_under_full_scale_instead_of_clipping()
    {
        var s = Synth.Render(Recipe("""{"layers":[{"wave":"square","freq":100,"volume":4},{"wave":"saw","freq":150,"volume":4}]}"""));
        // The lower bound of 0.9 makes sure the mix is brought down to just under the ceiling and
        // not far below it.
        Assert.InRange(Peak(s), 0.9, Synth.PeakCeiling + 0.001);
    }

    /// <summary>
    /// Equal temperament divides the octave into 12 equal ratios: C4 is nine semitones below A4, so
    /// 440 x 2^(-9/12) = 261.626.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("C#5", 554.365)]
    [InlineData("Bb3", 233.082)]
    [InlineData("E2", 82.407)]
    public void Note_names_give_equal_tempered_frequencies(string name, double hz) =>
        Assert.InRange(Notes.Frequency(name), hz - 0.01, hz + 0.01);

    [Fact]
    public void Note_text_gives_onsets_lengths_and_chords()
    {
        // The 1 is the length of a note that names none. C4 takes beats 0 to 2, the rest 2 to 3,
        // the chord 3 to 4 and x 4 to 4.5. The bar line takes no time, the rest gives no entry,
        // and x is returned with the frequency 0.
        var notes = Notes.Parse("C4:2 | r E4+G4 x:0.5", 1, out var total);
        Assert.Equal(3.5 + 1, total, 6);
        Assert.Collection(notes,
            n => { Assert.Equal(0, n.Beat); Assert.Equal(2, n.Beats); Assert.Single(n.Freqs); },
            n => { Assert.Equal(3, n.Beat); Assert.Equal(2, n.Freqs.Count); },
            n => { Assert.Equal(4, n.Beat); Assert.Equal(0.5, n.Beats); Assert.Equal([0.0], n.Freqs); });
    }

    /// <summary>
    /// A bad length is reported with its whole token, but in a chord the one bad tone is named: Q2,
    /// not C4+Q2.
    /// </summary>
    [Theory]
    [InlineData("H4", "H4")]
    [InlineData("C", "C")]
    [InlineData("C4:", "C4:")]
    [InlineData("C4:-1", "C4:-1")]
    [InlineData("C4+Q2", "Q2")]
    public void Bad_note_text_is_refused_with_the_token(string text, string named)
    {
        var e = Assert.Throws<FormatException>(() => Notes.Parse(text, 1, out _));
        Assert.Contains($"\"{named}\"", e.Message);
    }
}
