using System.Diagnostics;

namespace Mindora.Engine;

/// <summary>A scene that is being loaded in the background; it switches in when allowed and ready.</summary>
public sealed class SceneLoad
{
    internal string Name = "";
    internal int FramesLeft;
    internal int FramesTotal;
    internal StagedBuild? Build;

    /// <summary>0..0.9 while loading; 1 once the scene has switched in.</summary>
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    /// <summary>True once every stage of the scene has been built (it may still wait for activation).</summary>
    public bool isBuilt => Build == null || Build.Finished;
}

/// <summary>
/// A scene being put together off stage, a stage at a time: while a stage runs, the scene is the
/// one new objects join and its camera is the main camera; between stages the scene on screen is
/// back in place, so it keeps drawing and playing. A stage may hand back a <see cref="Task"/>: the
/// next stage waits until that work (done on a worker) has finished.
/// </summary>
internal sealed class StagedBuild
{
    public readonly Scene Scene;
    private readonly IEnumerator<object?> _stages;
    private Task? _waitingFor;
    private Camera? _camera;
    private bool _startsLeft;
    public bool Finished { get; private set; }

    public StagedBuild(string name, Func<Scene, IEnumerable<object?>> stages)
    {
        Scene = new Scene(name);
        _stages = stages(Scene).GetEnumerator();
    }

    /// <summary>Runs stages until <paramref name="budgetMs"/> is used up (at least one stage, unless waiting).</summary>
    public void Advance(double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        while (!Finished)
        {
            if (_waitingFor != null)
            {
                if (!_waitingFor.IsCompleted) return;
                var done = _waitingFor;
                _waitingFor = null;
                done.GetAwaiter().GetResult(); // a failed worker fails the build here, on the game thread
            }
            Step();
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return;
        }
    }

    private void Step()
    {
        var outerScene = Scene.Current;
        var outerCamera = Camera.main;
        Scene.Current = Scene;
        Camera.main = _camera;
        bool more;
        // Once built, the scene's components start here too, a few at a time, so that the first
        // frame on stage carries none of that work.
        try { more = _stages.MoveNext() || (_startsLeft = Scene.RunStarts(SceneManager.StageBudgetMs)); }
        finally
        {
            _camera = Camera.main;
            Scene.Current = outerScene;
            Camera.main = outerCamera;
        }
        if (!more) { Finished = true; _stages.Dispose(); return; }
        if (!_startsLeft && _stages.Current is Task t) _waitingFor = t;
    }

    /// <summary>Puts the built scene on stage with the camera it chose.</summary>
    public void Activate()
    {
        Scene.Current = Scene;
        Camera.main = _camera;
    }
}

/// <summary>Builds and switches scenes. Each scene is made by a registered builder.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Func<Scene, IEnumerable<object?>>> _builders = new();
    private static string? _pending;
    private static SceneLoad? _loading;

    /// <summary>How long the stages of a scene loaded in the background may run in one frame.</summary>
    public static double StageBudgetMs { get; set; } = 3;

    public static event Action<Scene>? SceneLoaded;

    public static Scene? ActiveScene => Scene.Current;

    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = scene => OneStage(scene, builder);
    }

    /// <summary>
    /// Registers a scene built in stages: each item the builder yields ends a stage (null, or a
    /// <see cref="Task"/> the next stage waits for). Loaded in the background, the stages are spread
    /// over frames; loaded at once, they run one after another.
    /// </summary>
    public static void RegisterStaged(string name, Func<Scene, IEnumerable<object?>> stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        _builders[name] = stages;
    }

    /// <summary>Runs a build's pieces one after another now, waiting for the workers they hand back.</summary>
    public static void RunAtOnce(IEnumerable<object?> stages)
    {
        foreach (var stage in stages)
            if (stage is Task t) t.GetAwaiter().GetResult();
    }

    private static IEnumerable<object?> OneStage(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield break;
    }

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);
    public static IEnumerable<string> Names => _builders.Keys;

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = name;
    }

    /// <summary>
    /// Loads in the background: the scene is built a few milliseconds a frame while the current one
    /// keeps playing, over at least <paramref name="frames"/> frames; the switch waits for
    /// <see cref="SceneLoad.allowSceneActivation"/> and for the build to finish.
    /// </summary>
    public static SceneLoad LoadSceneAsync(string name, int frames = 20)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _loading = new SceneLoad { Name = name, FramesLeft = frames, FramesTotal = Math.Max(1, frames) };
        return _loading;
    }

    /// <summary>Builds the scene now (start-up, tests).</summary>
    public static Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var stages)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        var old = Scene.Current;
        old?.Unload();
        var scene = new Scene(name);
        Scene.Current = scene;
        RunAtOnce(stages(scene));
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Called by the host at the end of each frame.</summary>
    public static void EndOfFrame()
    {
        if (_loading != null)
        {
            var l = _loading;
            l.Build ??= new StagedBuild(l.Name, _builders[l.Name]);
            if (!l.Build.Finished)
            {
                try { l.Build.Advance(StageBudgetMs); }
                catch
                {
                    _loading = null;
                    throw;
                }
            }
            if (l.FramesLeft > 0) l.FramesLeft--;
            var share = 0.9f * (1f - (float)l.FramesLeft / l.FramesTotal);
            l.progress = l.Build.Finished ? share : MathF.Min(share, 0.89f);
            if (l.FramesLeft == 0 && l.Build.Finished && l.allowSceneActivation) Activate(l);
        }
        if (_pending != null) { var n = _pending; _pending = null; LoadNow(n); }
    }

    private static void Activate(SceneLoad l)
    {
        _loading = null;
        Scene.Current?.Unload();
        l.Build!.Activate();
        l.progress = 1f;
        l.isDone = true;
        SceneLoaded?.Invoke(l.Build.Scene);
    }

    public static void Reset() { _pending = null; _loading = null; }
    public static void ClearRegistrations() { _builders.Clear(); Reset(); }
}
