using Mindora.Engine;

namespace Mindora.Shell;

/// <summary>The game's scenes, and the states a screenshot can be asked of.</summary>
public static class GameScenes
{
    /// <summary>Builders the game adds (the loading and main scenes); the demo is always there.</summary>
    public static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    /// <summary>Named screenshot states: scene to open, and what to do once it has settled.</summary>
    public static readonly Dictionary<string, (string scene, Action? prepare)> ScreenshotStates = new(StringComparer.Ordinal);

    /// <summary>Builders of scenes made in pieces (the main scene), preferred over <see cref="Builders"/>.</summary>
    public static readonly Dictionary<string, Func<Scene, IEnumerable<object?>>> StagedBuilders = new(StringComparer.Ordinal);

    public static void Register()
    {
        foreach (var (name, stages) in StagedBuilders)
            if (!SceneManager.IsRegistered(name)) SceneManager.RegisterStaged(name, stages);
        foreach (var (name, build) in Builders)
            if (!SceneManager.IsRegistered(name)) SceneManager.Register(name, build);
    }

    /// <summary>The scene and preparation for a --scene name: a registered scene, or a named state.</summary>
    public static (string? scene, Action? prepare) ForScreenshot(string name)
    {
        if (ScreenshotStates.TryGetValue(name, out var st)) return (st.scene, st.prepare);
        foreach (var (key, st2) in ScreenshotStates)
            if (key.EndsWith('*') && name.StartsWith(key[..^1], StringComparison.Ordinal)) return (st2.scene, st2.prepare);
        return SceneManager.IsRegistered(name) ? (name, null) : (null, null);
    }
}
