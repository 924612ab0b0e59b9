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

    /// <summary>The most game time (unscaled seconds) one level check may play.</summary>
    public const float GameSecondsLimit = 300f;

    /// <summary>The most wall time (seconds) one level check may take.</summary>
    public const float WallSecondsLimit = 60f;

    /// <summary>The outcome of one replay.</summary>
    public sealed record Outcome(bool Won, bool Lost, float Seconds, string Message);

    public static void Install() => LevelCheck.PlayWalkthrough = (mode, n, doc) =>
    {
        var o = Play(Enum.Parse<GameMode>(mode), n, doc.Walkthrough);
        return new ScriptResult { Passed = o.Won, Message = o.Message };
    };

    /// <summary>Replays <paramref name="steps"/> on level <paramref name="level"/> of <paramref name="mode"/>.</summary>
    public static Outcome Play(GameMode mode, int level, IReadOnlyList<ScriptStep> steps, Action<HeadlessHost>? afterSetUp = null)
    {
        HeadlessHost? headless = null;
        return Play(mode, level, steps, () => { headless = new HeadlessHost(); return new ScriptRunner(headless); },
            afterSetUp == null ? null : () => afterSetUp(headless!));
    }

    /// <summary>Replays the steps with the runner <paramref name="makeRunner"/> gives (headless, or over a real window).</summary>
    public static Outcome Play(GameMode mode, int level, IReadOnlyList<ScriptStep> steps, Func<ScriptRunner> makeRunner, Action? afterSetUp)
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
        // Walkthroughs may tap the interface and read labels and the profile as scripts do.
        var giveBackReaders = ScriptLookups.LendReaders();
        var oldWon = ScriptHooks.Condition("won");
        ScriptHooks.RegisterCondition("won", () => won);
        var oldScene = Scene.Current;
        var scene = new Scene(MainScene.Name);
        Scene.Current = scene;
        try
        {
            var runner = makeRunner();
            runner.GameSecondsLimit = GameSecondsLimit;
            runner.WallSecondsLimit = WallSecondsLimit;
            var host = runner.Host;
            SharedRandom.Seed(level * 7919 + (int)mode);
            // A replay checks the level alone: no ad breaks, reminders or network checks around it.
            MainScene.WithServices = false;
            try { MainScene.Build(scene); }
            finally { MainScene.WithServices = true; }
            host.Step(); host.Step();
            var gc = GameController.Instance;
            if (gc == null) return new Outcome(false, false, 0, "the game did not start");
            gc.SetUp(level, mode, false, false);
            host.Step();
            if (LevelManager.Instance?.LastLoadError is string err) return new Outcome(false, false, 0, err);
            afterSetUp?.Invoke();
            var start = Time.time;
            var result = runner.Run(steps);
            if (!result.Passed) return new Outcome(false, lost, Time.time - start, result.Message);
            Until(host, () => won || lost, SettleSeconds);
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
            giveBackReaders();
            if (oldWon != null) ScriptHooks.RegisterCondition("won", oldWon); else ScriptHooks.UnregisterCondition("won");
            scene.Unload();
            Scene.Current = oldScene;
            Time.timeScale = 1f;
            Prefs.Store = oldStore;
        }
    }

    /// <summary>The content folder of the toolkit samples: one level file per mechanic, each with its walkthrough.</summary>
    public const string SampleFolder = "Samples";

    /// <summary>
    /// Replays a toolkit sample ("Samples/BallSort") as the first brain-quiz level: by its own walkthrough
    /// when <paramref name="steps"/> is null.
    /// </summary>
    public static Outcome PlaySample(string contentPath, IReadOnlyList<ScriptStep>? steps = null, Action<HeadlessHost>? afterSetUp = null)
    {
        GameContent.Prepare();
        var old = LevelManager.PathOverride;
        LevelManager.PathOverride = contentPath;
        try
        {
            steps ??= Resources.LoadDocument(contentPath).Walkthrough;
            return Play(GameMode.BrainQuiz, 1, steps, afterSetUp);
        }
        catch (ContentException e)
        {
            return new Outcome(false, false, 0, e.Message);
        }
        finally { LevelManager.PathOverride = old; }
    }

    private static void Until(EngineHost host, Func<bool> condition, float seconds)
    {
        var end = Time.unscaledTime + seconds;
        while (!condition() && Time.unscaledTime < end && !host.Platform.ShouldClose) host.Step();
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
