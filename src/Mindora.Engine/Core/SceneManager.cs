namespace Mindora.Engine;

/// <summary>A scene that is being loaded in the background; it switches in when allowed and ready.</summary>
public sealed class SceneLoad
{
    internal string Name = "";
    internal int FramesLeft;
    internal int FramesTotal;

    /// <summary>0..0.9 while loading; 1 once the scene has switched in.</summary>
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
}

/// <summary>Builds and switches scenes. Each scene is made by a registered builder.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> _builders = new();
    private static string? _pending;
    private static SceneLoad? _loading;

    public static event Action<Scene>? SceneLoaded;

    public static Scene? ActiveScene => Scene.Current;

    public static void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public static bool IsRegistered(string name) => _builders.ContainsKey(name);
    public static IEnumerable<string> Names => _builders.Keys;

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = name;
    }

    /// <summary>Loads in the background over a few frames; the switch waits for <see cref="SceneLoad.allowSceneActivation"/>.</summary>
    public static SceneLoad LoadSceneAsync(string name, int frames = 20)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _loading = new SceneLoad { Name = name, FramesLeft = frames, FramesTotal = Math.Max(1, frames) };
        return _loading;
    }

    /// <summary>Builds the scene now (start-up, tests).</summary>
    public static Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        var old = Scene.Current;
        old?.Unload();
        var scene = new Scene(name);
        Scene.Current = scene;
        build(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Called by the host at the end of each frame.</summary>
    public static void EndOfFrame()
    {
        if (_loading != null)
        {
            var l = _loading;
            if (l.FramesLeft > 0) { l.FramesLeft--; l.progress = 0.9f * (1f - (float)l.FramesLeft / l.FramesTotal); }
            else if (l.allowSceneActivation) { _loading = null; LoadNow(l.Name); l.progress = 1f; l.isDone = true; }
        }
        if (_pending != null) { var n = _pending; _pending = null; LoadNow(n); }
    }

    public static void Reset() { _pending = null; _loading = null; }
    public static void ClearRegistrations() { _builders.Clear(); Reset(); }
}
