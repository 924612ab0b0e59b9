/*
 * Checks the shipped recipes by what they sound like once rendered, not by their fields. Book, the
 * parsed recipes, gives keys, names and problems, while Library gives the finished clips, whose
 * samples are then measured for length, level and pitch. The Effects table does two jobs: it feeds
 * the length test row by row, and its row order is the order expected of Book.SfxNames. AllKeys
 * feeds the loudness test from the book itself, so a recipe added to the file is tested there
 * without a change here.
 */
using Mindora.Engine.Audio;
using Xunit;
using static Mindora.Tests.Audio.AudioFixtures;

namespace Mindora.Tests.Audio;

/// <summary>The shipped recipe file: every sound the game asks for is there and sounds right.</summary>
public class RecipeContentTests
{
    /// <summary>The 45 effect names in identifier order, each with the length it should have (seconds).</summary>
    public static readonly TheoryData<string, double, double> Effects = new()
    {
        { "clickSFX", 0.01, 0.15 },
        { "theme", 20, 40 },
        { "popUpOpen", 0.05, 0.3 },
        { "popUpClose", 0.05, 0.3 },
        { "backhome", 0.1, 0.6 },
        { "nextLevel", 0.2, 1.0 },
        { "openGame", 0.2, 1.2 },
        { "restart", 0.1, 0.6 },
        { "endgame", 0.5, 2.5 },
        { "endgamefail", 0.5, 2.5 },
        { "firework", 0.6, 2.5 },
        { "clap", 0.6, 2.5 },
        { "purchase", 0.2, 1.0 },
        { "win1", 0.5, 2.0 },
        { "win2", 0.5, 2.0 },
        { "lose1", 0.5, 2.0 },
        { "lose2", 0.5, 2.5 },
        { "evidences", 0.2, 1.0 },
        { "show", 0.1, 0.8 },
        { "dragpin", 0.01, 0.15 },
        { "menutheme", 20, 40 },
        { "smoke", 0.2, 1.2 },
        { "slice", 0.05, 0.4 },
        { "drop", 0.03, 0.3 },
        { "bodydropchest", 0.1, 0.6 },
        { "switchpad", 0.02, 0.2 },
        { "ice", 0.2, 1.0 },
        { "trap", 0.1, 0.6 },
        { "waterStream", 0.8, 3.0 },
        { "clickAnswer", 0.02, 0.15 },
        { "trueAnswer", 0.2, 0.8 },
        { "falseAnswer", 0.2, 0.8 },
        { "popup2", 0.03, 0.2 },
        { "timer", 0.01, 0.1 },
        { "homeClick", 0.02, 0.15 },
        { "rewind", 0.3, 1.2 },
        { "timerContinue", 0.03, 0.2 },
        { "drawSfx", 0.1, 0.6 },
        { "eat", 0.1, 0.5 },
        { "beforeEnd", 0.3, 1.2 },
        { "spin", 0.01, 0.08 },
        { "endSpin", 0.3, 1.5 },
        { "carStart", 0.5, 2.0 },
        { "carBipBip", 0.2, 0.8 },
        { "carRun", 0.4, 1.5 },
    };

    /// <summary>
    /// Builds one test row per key in the book. The ordinal sort keeps the rows in the same order
    /// whatever the culture of the machine.
    /// </summary>
    public static TheoryData<string> AllKeys()
    {
        var data = new TheoryData<string>();
        foreach (var key in Book.Keys.Order(StringComparer.Ordinal)) data.Add(key);
        return data;
    }

    [Fact]
    public void The_file_reads_without_a_problem() => Assert.Empty(Book.Problems);

    [Fact]
    public void Every_effect_name_is_present_in_identifier_order()
    {
        // The first column of a row is the name. The comparison below is one of sequences, so a
        // row put in the wrong place in Effects fails it just as a missing one does.
        var expected = Effects.Select(row => (string)row[0]).ToList();
        Assert.Equal(45, expected.Count);
        Assert.Equal(expected, Book.SfxNames);
        foreach (var name in expected) Assert.NotNull(Library.Sfx(name));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_lasts_as_long_as_its_kind_of_sound(string name, double min, double max)
    {
        var clip = Library.Sfx(name);
        // An unknown name gives null, which is caught here before Duration is read.
        Assert.NotNull(clip);
        Assert.InRange(clip.Duration, min, max);
    }

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Every_sound_is_audible_unclipped_and_starts_at_once(string key)
    {
        var clip = Library.Get(key);
        Assert.NotNull(clip);
        // The count of 1323 samples used below lasts 30 ms at 44100 Hz, so it has to change
        // together with Synth.SampleRate.
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        var s = clip.Samples;
        double peak = Peak(s);
        // The margin of 0.001 is about 33 steps of a 16-bit sample, enough to absorb rounding at
        // the ceiling.
        Assert.InRange(peak, 0.1, Synth.PeakCeiling + 0.001);
        Assert.True(Rms(s) > 0.02, $"{key} is too quiet: rms {Rms(s):0.0000}");
        // The cast to int matters: Math.Abs on the short -32768 throws, while as an int it gives
        // 32768 and counts as full scale.
        Assert.True(s.Count(x => Math.Abs((int)x) >= 32767) == 0, $"{key} reaches full scale");
        // Effects answer a tap: something must be heard within the first 30 ms.
        if (!clip.Loop) Assert.True(Peak(s.AsSpan(0, Math.Min(s.Length, 1323)).ToArray()) > 0.005, $"{key} starts late");
    }

    [Theory]
    [InlineData("win", 3)]
    [InlineData("lose", 3)]
    [InlineData("coin", 3)]
    [InlineData("water", 2)]
    public void Clip_groups_have_distinct_variants(string group, int atLeast)
    {
        var clips = Library.Group(group);
        Assert.True(clips.Count >= atLeast, $"{group}: {clips.Count} variants");
        // Hashes the raw sample bytes of the clips and counts the different hashes. If two of
        // three variants held the same samples, the count would be 2 against 3 and the test would
        // fail.
        Assert.Equal(clips.Count, clips.Select(c => Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Samples.AsSpan())))).Distinct().Count());
        foreach (var c in clips) Assert.InRange(c.Duration, 0.15, 2.5);
    }

    [Fact]
    public void A_coin_is_a_bright_ping_that_steps_up_in_pitch()
    {
        foreach (var coin in Library.Group("coin"))
        {
            var s = coin.Samples;
            // The windows are in seconds and leave out 0.055 to 0.09, so a step inside that gap
            // mixes two pitches in neither of them. The accepted ratio of 1.25 to 1.6 is a rise of
            // roughly 4 to 8 semitones.
            double before = Frequency(Window(s, 0.01, 0.055)), after = Frequency(Window(s, 0.09, 0.15));
            Assert.InRange(before, 700, 1500);
            Assert.InRange(after / before, 1.25, 1.6);
        }
    }

    [Fact]
    public void A_lose_falls_in_pitch()
    {
        foreach (var lose in Library.Group("lose").Append(Library.Sfx("lose1")!).Append(Library.Sfx("lose2")!))
        {
            var s = lose.Samples;
            double d = lose.Duration;
            // The windows scale with the clip because the lengths differ: for a clip of 1 s they
            // are 0.03 to 0.3 s and 0.6 to 0.85 s. The last 15 percent is left out of the pitch
            // reading. The end must lie more than 5 percent below the start, so 400 Hz has to fall
            // under 380 Hz.
            double start = Frequency(Window(s, 0.03, d * 0.3)), end = Frequency(Window(s, d * 0.6, d * 0.85));
            Assert.True(end < start * 0.95, $"{lose.Name}: {start:0} Hz then {end:0} Hz");
        }
    }

    /// <summary>
    /// A missing clip shows up as a null reference when Duration is read, not as a failed
    /// assertion.
    /// </summary>
    [Theory]
    [InlineData("appearClip")]
    [InlineData("flyClip")]
    public void The_single_clips_exist(string name) => Assert.InRange(Library.Clip(name)!.Duration, 0.1, 1.5);

    /// <summary>
    /// The silence check at the end takes whole seconds: a loop of 20.7 s is tested in the windows
    /// starting at 0 to 19, and its last 0.7 s is left out.
    /// </summary>
    [Theory]
    [InlineData("menu", "menutheme")]
    [InlineData("level", "theme")]
    public void Music_loops_are_long_seamless_and_are_what_the_theme_effects_play(string music, string effect)
    {
        var clip = Library.Music(music);
        Assert.NotNull(clip);
        Assert.True(clip.Loop);
        Assert.InRange(clip.Duration, 20, 40);
        // Asks for the same object, so a second clip with equal samples would fail.
        Assert.Same(clip, Library.Sfx(effect));

        // Seamless: the jump from the last sample back to the first is no bigger than steps inside the loop.
        var s = clip.Samples;
        // The largest jump between neighbours is the yardstick for the seam. Subtracting two
        // shorts gives an int, so even -32768 to 32767 does not overflow.
        int biggestStep = 0;
        for (int i = 1; i < s.Length; i++) biggestStep = Math.Max(biggestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= biggestStep, $"seam {Math.Abs(s[0] - s[^1])} vs {biggestStep}");
        // It keeps playing all through: no second of it is silent.
        for (int second = 0; second + 1 <= clip.Duration; second++)
            Assert.True(Rms(Window(s, second, second + 1)) > 0.03, $"{music} is silent around {second} s");
    }
}
