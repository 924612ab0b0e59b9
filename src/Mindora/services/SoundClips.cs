using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Engine.Media;

namespace Mindora.Services;

/// <summary>
/// Sound clips that content files name by recipe key ("sfx/trap", "sfx/show"): each is made from the
/// recipe file once, or read back from the sound cache, and then shared. A key the recipe file does
/// not have answers null, so the file that names it is refused with the key in the message.
/// </summary>
public static class SoundClips
{
    private static readonly Dictionary<string, PcmClip?> _made = new(StringComparer.Ordinal);
    private static SoundBook? _book;
    private static string? _bookFile;

    public static PcmClip? Get(string key)
    {
        string file;
        try { file = ContentPaths.Resolve("sounds/recipes.json"); }
        catch (Exception e) when (e is ArgumentException or IOException) { return null; }
        lock (_made)
        {
            if (_bookFile != file) { _book = null; _made.Clear(); _bookFile = file; }
            if (_made.TryGetValue(key, out var known)) return known;
            PcmClip? clip = null;
            try
            {
                _book ??= SoundBook.Load(file);
                if (_book.Resolve(key) is string name && _book.Recipes.TryGetValue(name, out var recipe))
                {
                    var cached = new SoundCache(SoundCache.DefaultDirectory()).TryRead(recipe);
                    clip = cached != null ? new PcmClip(recipe.Name, cached, Synth.SampleRate, recipe.Loop) : Synth.RenderClip(recipe);
                }
            }
            catch (SoundRecipeException e)
            {
                MyDebug.Log("SOUND: " + e.Message);
            }
            _made[key] = clip;
            return clip;
        }
    }
}
