using Xunit;
using Mindora.Engine.Audio;

namespace Mindora.Tests.Audio;

/// <summary>Locates the game's content and gives the audio tests a few recipe shortcuts.</summary>
internal static class AudioFixtures
{
    private static readonly Lazy<string> Root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Mindora.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("Mindora.sln not found above " + AppContext.BaseDirectory);
    });

    public static string RecipesPath => Path.Combine(Root.Value, "content", "sounds", "recipes.json");

    private static readonly Lazy<SoundBook> LazyBook = new(() => SoundBook.Load(RecipesPath));
    private static readonly Lazy<SoundLibrary> LazyLibrary = new(() => SoundLibrary.Build(LazyBook.Value));

    /// <summary>The shipped recipe file, read once.</summary>
    public static SoundBook Book => LazyBook.Value;

    /// <summary>Every shipped sound, rendered once for all tests.</summary>
    public static SoundLibrary Library => LazyLibrary.Value;

    /// <summary>Parse a one-entry recipe written as JSON (the value of an "sfx" entry named "t").</summary>
    public static SoundRecipe Recipe(string json)
    {
        var book = SoundBook.Parse($"{{\"sfx\": {{\"t\": {json}}}}}", "test.json");
        Assert.Empty(book.Problems);
        return book.Recipes["sfx/t"];
    }

    public static double Peak(short[] s) => s.Length == 0 ? 0 : s.Max(x => Math.Abs((int)x)) / 32768.0;

    public static double Rms(ReadOnlySpan<short> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var x in s) sum += (x / 32768.0) * (x / 32768.0);
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>Pitch estimate from upward zero crossings over a stretch of samples.</summary>
    public static double Frequency(ReadOnlySpan<short> s, int sampleRate = Synth.SampleRate)
    {
        int first = -1, last = -1, crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                if (first < 0) first = i;
                else crossings++;
                last = i;
            }
        }
        return crossings == 0 ? 0 : crossings * (double)sampleRate / (last - first);
    }

    public static ReadOnlySpan<short> Window(short[] s, double from, double to) =>
        s.AsSpan((int)(from * Synth.SampleRate), (int)((to - from) * Synth.SampleRate));
}
