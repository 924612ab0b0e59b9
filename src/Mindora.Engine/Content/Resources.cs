using Mindora.Engine.Content;

namespace Mindora.Engine;

/// <summary>
/// Templates by content path: "BrainQuiz/Level 12" is the file content/BrainQuiz/Level 12.json.
/// A template is a detached object tree that never runs; instantiate it into a scene to play it.
/// Each path is read and built once and then served from the cache. Like the scene and the clock,
/// this is engine-wide state: tests that change <see cref="Loader"/> or <see cref="ContentRoot.Path"/>
/// run in the engine test collection.
/// </summary>
public static class Resources
{
    public const string Extension = ".json";

    /// <summary>The largest content file read (a level is a few kilobytes; this leaves room for a hundred times more).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly Dictionary<string, ContentDocument> _cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static ContentLoader? _loader;

    /// <summary>The loader used (by default one over <see cref="ComponentRegistry.Default"/>). Setting it empties the cache.</summary>
    public static ContentLoader Loader
    {
        get { lock (Gate) return _loader ??= new ContentLoader(); }
        set { lock (Gate) { _loader = value; _cache.Clear(); } }
    }

    /// <summary>How many content files have been read from disk (the cache serves the rest).</summary>
    public static int FilesRead { get; private set; }

    /// <summary>The template at <paramref name="path"/>; a broken or missing file throws a <see cref="ContentException"/> naming it.</summary>
    public static GameObject Load(string path) => LoadDocument(path).Root;

    /// <summary>The template with its walkthrough.</summary>
    public static ContentDocument LoadDocument(string path)
    {
        var contentPath = Key(path);
        // Keyed by the file itself, so templates of another content folder never stand in for these.
        var file = ContentRoot.FileOf(contentPath, Extension);
        lock (Gate)
        {
            if (_cache.TryGetValue(file, out var cached)) return cached;
            var display = ContentRoot.DisplayName(contentPath, Extension);
            if (!File.Exists(file)) throw new ContentException(display, null, null, null, "no such content file");
            string text;
            try
            {
                var size = new FileInfo(file).Length;
                if (size > MaxFileBytes)
                    throw new ContentException(display, null, null, null, $"is {size / (1024.0 * 1024.0):0.#} MB, larger than the {MaxFileBytes / (1024 * 1024)} MB a content file may be");
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(display, null, null, null, "cannot be read: " + e.Message, inner: e);
            }
            FilesRead++;
            var doc = (_loader ??= new ContentLoader()).Parse(text, display);
            _cache[file] = doc;
            return doc;
        }
    }

    /// <summary>Loads without throwing: false with the message when the file is missing or broken.</summary>
    public static bool TryLoad(string path, out GameObject? template, out string? error)
    {
        try { template = Load(path); error = null; return true; }
        catch (ContentException e) { template = null; error = e.Message; return false; }
    }

    /// <summary>True when the content file exists (it may still be broken).</summary>
    public static bool Exists(string path)
    {
        try { return File.Exists(ContentRoot.FileOf(Key(path), Extension)); }
        catch (ContentException) { return false; }
    }

    /// <summary>
    /// How many numbered files follow <paramref name="prefix"/> without a gap from 1: with a mode
    /// name ("SnakeMode") it counts "SnakeMode/Level 1", "SnakeMode/Level 2", ...; a prefix that
    /// ends in a space ("SnakeMode/Level ") is used as it is.
    /// </summary>
    public static int Count(string prefix)
    {
        var p = prefix.EndsWith(' ') ? prefix : prefix.TrimEnd('/') + "/Level ";
        int n = 0;
        while (Exists(p + (n + 1))) n++;
        return n;
    }

    /// <summary>Forgets the cached template of <paramref name="path"/> (its level was cleared); the next load reads the file again.</summary>
    public static void Unload(string path)
    {
        string file;
        try { file = ContentRoot.FileOf(Key(path), Extension); }
        catch (ContentException) { return; }
        lock (Gate) _cache.Remove(file);
    }

    /// <summary>Forgets every cached template.</summary>
    public static void Clear()
    {
        lock (Gate) _cache.Clear();
    }

    private static string Key(string path) => path.Replace('\\', '/').Trim();
}
