using System.Diagnostics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.Storage;

namespace Mindora.Shell;

/// <summary>
/// Plays one level's walkthrough headless from a fresh profile: the main scene starts, the level is
/// set up as the menus would, the recorded input is replayed, and the level must be won.
/// </summary>
public static class LevelPlayer
{
    /// <summary>Seconds the level may take, after the last step, to report its win.</summary>
    public const float SettleSeconds = 6f;

    /// <summary>The outcome of one replay.</summary>
    public sealed record Outcome(bool Won, bool Lost, float Seconds, string Message);

    public static void Install() => LevelCheck.PlayWalkthrough = (mode, n, doc) =>
    {
        var o = Play(Enum.Parse<GameMode>(mode), n, doc.Walkthrough);
        return new ScriptResult { Passed = o.Won, Message = o.Message };
    };

    /// <summary>Replays <paramref name="steps"/> on level <paramref name="level"/> of <paramref name="mode"/>.</summary>
    public static Outcome Play(GameMode mode, int level, IReadOnlyList<ScriptStep> steps, Action<HeadlessHost>? afterSetUp = null)
        => Play(mode, level, steps, afterSetUp, null);

    /// <summary>Replays <paramref name="steps"/> on a level file named by its content path ("Samples/Rope"), played as level 1 of the brain quiz.</summary>
    public static Outcome PlayFile(string contentPath, IReadOnlyList<ScriptStep> steps, Action<HeadlessHost>? afterSetUp = null) =>
        Play(GameMode.BrainQuiz, 1, steps, afterSetUp, contentPath);

    private static Outcome Play(GameMode mode, int level, IReadOnlyList<ScriptStep> steps, Action<HeadlessHost>? afterSetUp, string? contentPath)
    {
        var oldPath = LevelManager.ContentPathOverride;
        LevelManager.ContentPathOverride = contentPath;
        try { return PlayLevel(mode, level, steps, afterSetUp); }
        finally { LevelManager.ContentPathOverride = oldPath; }
    }

    private static Outcome PlayLevel(GameMode mode, int level, IReadOnlyList<ScriptStep> steps, Action<HeadlessHost>? afterSetUp)
    {
        GameContent.Prepare();
        var oldStore = Prefs.Store;
        using var store = PreferenceStore.OpenInMemory();
        Prefs.Store = store;
        // Everything up to the played level counts as won, so the level is open as the menus would open it.
        PrefInfo.SetTotalUnlockedLevel(Math.Max(1, level), mode);
        if (mode != GameMode.BrainQuiz) PrefInfo.SetTotalUnlockedLevel(1000, GameMode.BrainQuiz);
        bool won = false, lost = false;
        void OnWon(int l, GameMode m) { if (l == level && m == mode) won = true; }
        void OnLost(int l, GameMode m) { if (l == level && m == mode) lost = true; }
        GameController.LevelWon += OnWon;
        GameController.LevelLost += OnLost;
        var oldFind = ScriptHooks.FindObject;
        ScriptHooks.FindObject = FindInLevel;
        var oldWon = ScriptHooks.Condition("won");
        ScriptHooks.RegisterCondition("won", () => won);
        var oldScene = Scene.Current;
        var scene = new Scene(MainScene.Name);
        Scene.Current = scene;
        try
        {
            var host = new HeadlessHost();
            SharedRandom.Seed(level * 7919 + (int)mode);
            MainScene.Build(scene);
            host.Frames(2);
            var gc = GameController.Instance;
            if (gc == null) return new Outcome(false, false, 0, "the game did not start");
            gc.SetUp(level, mode, false, false);
            host.Frames(1);
            if (LevelManager.Instance?.LastLoadError is string err) return new Outcome(false, false, 0, err);
            afterSetUp?.Invoke(host);
            var start = Time.time;
            var runner = new ScriptRunner(host);
            var result = runner.Run(steps);
            if (!result.Passed) return new Outcome(false, lost, Time.time - start, result.Message);
            host.Until(() => won || lost, SettleSeconds);
            var t = Time.time - start;
            if (won) return new Outcome(true, false, t, $"won in {t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s");
            if (lost) return new Outcome(false, true, t, "lost: the walkthrough ended in a loss");
            return new Outcome(false, false, t, $"not won {SettleSeconds:0} s after the last step");
        }
        catch (Exception e)
        {
            return new Outcome(false, lost, 0, $"failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            GameController.LevelWon -= OnWon;
            GameController.LevelLost -= OnLost;
            ScriptHooks.FindObject = oldFind;
            if (oldWon != null) ScriptHooks.RegisterCondition("won", oldWon); else ScriptHooks.UnregisterCondition("won");
            scene.Unload();
            Scene.Current = oldScene;
            Time.timeScale = 1f;
            Prefs.Store = oldStore;
        }
    }

    /// <summary>A walkthrough names objects from the live level content ("Dynamic/Key"), then from the level root, then from a scene root.</summary>
    public static GameObject? FindInLevel(string path)
    {
        var map = LevelMap.Current;
        if (map != null)
        {
            if (map.content != null && map.content.transform.Find(path) is Transform t) return t.gameObject;
            if (map.transform.Find(path) is Transform t2) return t2.gameObject;
        }
        return Scene.Current?.FindPath(path);
    }
}
