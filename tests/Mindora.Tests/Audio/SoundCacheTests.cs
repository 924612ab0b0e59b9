/*
 * Tests how SoundLibrary.Build works with a SoundCache on disk: what is rendered, what is taken
 * from stored WAV files, and what happens when those files are stale, damaged or can't be written.
 * Most tests build the same small book twice over one directory and compare the second result with
 * the first or with a direct Synth.Render. The counts in Report tell rendering from reading, and
 * IsLoaded tells whether samples have been read yet.
 */
using Mindora.Engine.Audio;
using Xunit;

namespace Mindora.Tests.Audio;

public class SoundCacheTests : IDisposable
{
    /// <summary>
    /// Just a path at this point. The directory comes into being when a cache stores into it, which
    /// is why Dispose first asks whether it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mindora-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Two recipes and one alias: theme points at music/level, so the counts in the tests are 2,
    /// not 3. The frequency is written with the invariant culture because a decimal comma would
    /// break the JSON.
    /// </summary>
    private static SoundBook Book(double freq = 500) => SoundBook.Parse("""
        {"sfx": {"spin": {"wave":"noise","freq":FREQ,"sustain":0.1,"decay":0.1,"seed":4},
                 "theme": {"use": "music/level"}},
         "music": {"level": {"loop":true,"beats":4,"tempo":240,"wave":"sine","notes":"C4 E4 G4 C5"}}}
        """.Replace("FREQ", freq.ToString(System.Globalization.CultureInfo.InvariantCulture)), "cache-test.json");

    [Fact]
    public void Sounds_are_rendered_once_then_read_back_identical()
    {
        var cache = new SoundCache(_dir);
        var first = SoundLibrary.Build(Book(), cache);
        // The pairs are rendered first, from the cache second. The alias adds nothing to either.
        Assert.Equal((2, 0), (first.Report.Rendered, first.Report.FromCache));
        Assert.Equal(2, Directory.GetFiles(_dir, "*.wav").Length);

        var second = SoundLibrary.Build(Book(), cache);
        Assert.Equal((0, 2), (second.Report.Rendered, second.Report.FromCache));
        foreach (var key in new[] { "sfx/spin", "music/level", "sfx/theme" })
            Assert.Equal(first.Get(key)!.Samples, second.Get(key)!.Samples);
        Assert.True(second.Music("level")!.Loop);
    }

    [Fact]
    public void A_changed_recipe_is_rendered_again_and_replaces_its_old_file()
    {
        var cache = new SoundCache(_dir);
        SoundLibrary.Build(Book(500), cache);
        // The path is taken from a freshly parsed book, so it has to follow from the content of
        // the recipe and not from the object that was rendered.
        var oldFile = cache.PathOf(Book(500).Recipes["sfx/spin"]);

        var changed = SoundLibrary.Build(Book(900), cache);

        // Changing the frequency touches spin alone; music/level is unchanged and still comes from
        // the cache.
        Assert.Equal(1, changed.Report.Rendered);
        Assert.False(File.Exists(oldFile));
        Assert.True(File.Exists(cache.PathOf(Book(900).Recipes["sfx/spin"])));
        Assert.Equal(Synth.Render(Book(900).Recipes["sfx/spin"]), changed.Sfx("spin")!.Samples);
    }

    /// <summary>
    /// The header takes 44 bytes, so 30 cuts into it, and 100 leaves 56 bytes, or 28 samples.
    /// </summary>
    [Theory]
    [InlineData(0)]   // empty file
    [InlineData(30)]  // cut inside the header
    [InlineData(100)] // cut inside the samples
    public void A_damaged_cache_file_is_made_afresh(int keepBytes)
    {
        var cache = new SoundCache(_dir);
        var book = Book();
        SoundLibrary.Build(book, cache);
        var path = cache.PathOf(book.Recipes["sfx/spin"]);
        File.WriteAllBytes(path, File.ReadAllBytes(path).Take(keepBytes).ToArray());

        var again = SoundLibrary.Build(book, cache);

        // A cut file is noticed during Build already, so it counts as rendered in the report.
        Assert.Equal(1, again.Report.Rendered);
        Assert.Equal(Synth.Render(book.Recipes["sfx/spin"]), again.Sfx("spin")!.Samples);
        Assert.NotNull(cache.TryRead(book.Recipes["sfx/spin"]));
    }

    [Fact]
    public void Cached_sounds_are_read_only_when_first_played_and_know_their_length_before()
    {
        var cache = new SoundCache(_dir);
        var first = SoundLibrary.Build(Book(), cache);
        var second = SoundLibrary.Build(Book(), cache);

        var spin = second.Sfx("spin")!;
        // These two checks must come before Samples is touched, as reading the samples is what
        // loads them. Reading Duration in between must not load them, which the comparison further
        // down relies on.
        Assert.False(spin.IsLoaded);
        Assert.False(second.Music("level")!.IsLoaded);
        Assert.Equal(first.Sfx("spin")!.Duration, spin.Duration);
        // The total length is compared to six decimals, since it is a sum of floating-point
        // values.
        Assert.Equal(first.Report.AudioSeconds, second.Report.AudioSeconds, 6);
        Assert.Equal(first.Sfx("spin")!.Samples, spin.Samples);
        Assert.True(spin.IsLoaded);
        Assert.False(second.Music("level")!.IsLoaded); // only what was played
    }

    [Fact]
    public void A_cache_file_that_went_bad_without_changing_size_is_made_afresh_when_played()
    {
        var cache = new SoundCache(_dir);
        var book = Book();
        SoundLibrary.Build(book, cache);
        var path = cache.PathOf(book.Recipes["sfx/spin"]);
        var bytes = File.ReadAllBytes(path);
        // Wipes the RIFF mark, the size field and the WAVE mark. The length stays the same, so a
        // check of the size alone can't find this damage.
        Array.Clear(bytes, 0, 12); // no longer a RIFF/WAVE file, same size
        File.WriteAllBytes(path, bytes);

        var again = SoundLibrary.Build(book, cache);

        Assert.Equal(Synth.Render(book.Recipes["sfx/spin"]), again.Sfx("spin")!.Samples);
        Assert.NotNull(cache.TryRead(book.Recipes["sfx/spin"])); // stored again
    }

    [Fact]
    public void An_unwritable_cache_still_gives_every_sound_and_says_why()
    {
        // A plain file takes the place of the directory, so the folder sounds can't be created
        // below it and storing fails.
        File.WriteAllText(_dir, "a file where the cache directory should be");
        try
        {
            var library = SoundLibrary.Build(Book(), new SoundCache(Path.Combine(_dir, "sounds")));
            Assert.NotNull(library.Sfx("spin"));
            Assert.NotEmpty(library.Report.Warnings);
            Assert.Contains("cannot store", library.Report.Warnings[0]);
        }
        finally
        {
            // Dispose looks for a directory and would leave this plain file behind, so it is
            // deleted here even when an assertion fails.
            File.Delete(_dir);
        }
    }

    [Fact]
    public void The_default_directory_follows_xdg_cache_home()
    {
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block. If it was unset, saved is null, and setting null removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "/var/tmp/xdg");
            Assert.Equal(Path.Combine("/var/tmp/xdg", "mindora", "sounds"), SoundCache.DefaultDirectory());
            // A relative path is not used; the result falls back to a .cache directory.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".cache", "mindora", "sounds"), SoundCache.DefaultDirectory());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", saved);
        }
    }
}
