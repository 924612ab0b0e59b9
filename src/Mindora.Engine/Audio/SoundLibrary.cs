using System.Collections.Concurrent;
using System.Diagnostics;

namespace Mindora.Engine.Audio;

/// <summary>
/// Every sound of a <see cref="SoundBook"/>, rendered (in parallel, or read back from a
/// <see cref="SoundCache"/>) and reachable by key, by effect name, by group and by music name.
/// </summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, PcmClip> _clips;
    private readonly SoundBook _book;

    /// <summary>How the library was made: counts and the time it took.</summary>
    public sealed record BuildReport(int Rendered, int FromCache, double Seconds, double AudioSeconds, IReadOnlyList<string> Warnings);

    public BuildReport Report { get; }
    public SoundBook Book => _book;

    private SoundLibrary(SoundBook book, Dictionary<string, PcmClip> clips, BuildReport report)
    {
        _book = book;
        _clips = clips;
        Report = report;
    }

    /// <summary>Read a recipe file and make all its sounds; broken entries are left out and listed in the book's problems.</summary>
    public static SoundLibrary Load(string recipesPath, SoundCache? cache = null) => Build(SoundBook.Load(recipesPath), cache);

    /// <summary>Make every sound of the book, using the cache when one is given.</summary>
    public static SoundLibrary Build(SoundBook book, SoundCache? cache = null, int maxThreads = 0)
    {
        var watch = Stopwatch.StartNew();
        var rendered = new ConcurrentDictionary<string, PcmClip>(StringComparer.Ordinal);
        var warnings = new ConcurrentQueue<string>();
        int fromCache = 0, made = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = maxThreads > 0 ? maxThreads : Environment.ProcessorCount };
        // The longest sounds first, so the music loops do not finish last on one thread.
        var order = book.Recipes.Values.OrderByDescending(Synth.Duration).ToList();
        Parallel.ForEach(order, options, recipe =>
        {
            // A sound the cache holds is read when it is first played, so only the sounds in use take memory.
            int count = Synth.SampleCount(recipe);
            if (cache is not null && cache.Holds(recipe, count))
            {
                rendered[recipe.Name] = new PcmClip(recipe.Name, count, () => ReadOrRender(recipe, cache), Synth.SampleRate, recipe.Loop);
                Interlocked.Increment(ref fromCache);
                return;
            }
            var cached = cache?.TryRead(recipe);
            if (cached is not null)
            {
                rendered[recipe.Name] = new PcmClip(recipe.Name, cached, Synth.SampleRate, recipe.Loop);
                Interlocked.Increment(ref fromCache);
                return;
            }
            var clip = Synth.RenderClip(recipe);
            rendered[recipe.Name] = clip;
            Interlocked.Increment(ref made);
            if (cache is not null && !cache.TryWrite(recipe, clip, out var error) && error is not null)
                warnings.Enqueue(error);
        });

        var clips = new Dictionary<string, PcmClip>(rendered, StringComparer.Ordinal);
        foreach (var (alias, target) in book.Aliases)
            if (clips.TryGetValue(target, out var clip))
                clips[alias] = clip;

        double audio = rendered.Values.Sum(c => c.Duration);
        var warningList = warnings.Distinct().ToList();
        return new SoundLibrary(book, clips, new BuildReport(made, fromCache, watch.Elapsed.TotalSeconds, audio, warningList));
    }

    // The cached file, or (when it went bad since) the sound made afresh and stored again.
    private static short[] ReadOrRender(SoundRecipe recipe, SoundCache cache)
    {
        var samples = cache.TryRead(recipe);
        if (samples is not null) return samples;
        var clip = Synth.RenderClip(recipe);
        cache.TryWrite(recipe, clip, out _);
        return clip.Samples;
    }

    /// <summary>Every clip by key ("sfx/clickSFX", "groups/win/0", ...), aliases included.</summary>
    public IReadOnlyDictionary<string, PcmClip> All => _clips;

    public PcmClip? Get(string key) => _clips.GetValueOrDefault(key);

    /// <summary>The clip of a sound effect by its name, such as "clickSFX".</summary>
    public PcmClip? Sfx(string name) => Get($"{SoundBook.SfxSection}/{name}");

    /// <summary>A single named clip, such as "appearClip".</summary>
    public PcmClip? Clip(string name) => Get($"{SoundBook.ClipSection}/{name}");

    /// <summary>A music loop, such as "menu".</summary>
    public PcmClip? Music(string name) => Get($"{SoundBook.MusicSection}/{name}");

    /// <summary>The members of a clip group, such as "win"; empty for an unknown group.</summary>
    public IReadOnlyList<PcmClip> Group(string name) =>
        _book.Groups.TryGetValue(name, out var keys)
            ? keys.Select(Get).Where(c => c is not null).Select(c => c!).ToList()
            : [];
}
