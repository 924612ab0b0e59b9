/*
 * Runs the real game for many frames and reports its memory, either on the home screen alone or
 * across repeated level set-ups and retries. Main reads the options, prepares content, scenes and
 * preferences, and then creates the platform and the engine host that Frames steps. For levels,
 * one pass over all of them comes first, Measure takes a baseline, the counted rounds run, and a
 * second Measure gives the growth. The home option prints its figures and returns before the game
 * scene is built.
 */
using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Shell;

namespace MemoryBench;

/// <summary>
/// Sets up and retries levels again and again and prints the resident memory before and after, so
/// that memory a level keeps after it is gone shows as growth.
/// Run with: dotnet run -c Release --project bench/MemoryBench [-- --rounds N] [--mode MODE] [--window]
/// (--window draws every frame in a real 540x960 window, so textures are made and dropped too).
/// With --home N it only shows the home screen for N frames and prints the peak resident memory.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int rounds = 100;
        var mode = GameMode.BrainQuiz;
        bool window = false;
        int homeFrames = 0;
        // Options may come in any order, and a later repeat of one replaces the earlier value.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out int r) && r > 0) rounds = r;
            else if (args[i] == "--mode" && i + 1 < args.Length && Enum.TryParse(args[++i], out GameMode m)) mode = m;
            else if (args[i] == "--window") window = true;
            else if (args[i] == "--home" && i + 1 < args.Length && int.TryParse(args[++i], out int h) && h > 0) homeFrames = h;
            else
            {
                Console.Error.WriteLine("usage: MemoryBench [--rounds N] [--mode BrainQuiz|SnakeMode|Escape|DotConnect] [--window] [--home FRAMES]");
                return 2;
            }
        }

        GameContent.Prepare();
        Mindora.Screens.ScreenScenes.Install();
        GameScenes.Register();
        using var store = PreferenceStore.OpenInMemory();
        // Preferences must have a store before the unlock calls below write to it. This one is in
        // memory, so the run's unlocks are not kept as saved progress.
        Prefs.Store = store;
        PrefInfo.SetTotalUnlockedLevel(1000, GameMode.BrainQuiz);
        // With the default mode this repeats the call above; with another mode, both BrainQuiz and
        // the measured mode are unlocked.
        PrefInfo.SetTotalUnlockedLevel(1000, mode);

        RaylibPlatform? platform = null;
        IPlatform host;
        if (window)
        {
            // These two exceptions are reported as having no window, with exit code 1; any other
            // kind goes up to the caller.
            try { platform = new RaylibPlatform(); }
            catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
            {
                Console.Error.WriteLine("no window: " + e.Message);
                return 1;
            }
            Mindora.Engine.Media.MediaBridge.Install(shapedText: true);
            host = platform;
        }
        else
        {
            Mindora.Engine.Media.MediaBridge.Install(shapedText: false);
            host = new HeadlessPlatform();
        }

        // Without a window platform is null, which using accepts. With one, it is disposed on each
        // way out of the block, early returns and exceptions included.
        using (platform)
        {
            var engine = new EngineHost(host);
            if (homeFrames > 0)
            {
                // The home screen alone, as a player sees it after starting the game (as --scene home).
                var (homeScene, prepare) = GameScenes.ForScreenshot("home");
                if (homeScene == null) { Console.Error.WriteLine("no home screen"); return 1; }
                SceneManager.LoadNow(homeScene);
                int settled = 0;
                // Both conditions must be met before the loop ends: a full second of unscaled time
                // and at least 10 frames. The count is kept because the printed total includes
                // these frames.
                while (Time.unscaledTime < 1f || settled < 10) { engine.Step(); settled++; }
                prepare?.Invoke();
                Frames(engine, homeFrames);
                Console.WriteLine($"home screen for {settled + homeFrames} frames, {(window ? "in a 540x960 window" : "without a window")}");
                // No collection is forced here, so garbage not yet collected is part of the
                // figures, unlike those from Measure.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  resident       {FrameStats.ResidentBytes() / Mb:0.0} MiB, managed heap {GC.GetTotalMemory(false) / Mb:0.0} MiB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / Mb:0.0} MiB)"));
                if (platform != null)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  textures       {platform.Textures.Count} ({platform.Textures.Bytes / Mb:0.0} MiB)"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  peak resident  {FrameStats.PeakResidentBytes() / Mb:0.0} MiB"));
                return 0;
            }
            var scene = new Scene(MainScene.Name);
            Scene.Current = scene;
            MainScene.Build(scene);
            // The controller is looked up only after a few frames have run, and a missing one ends
            // the run with code 1.
            Frames(engine, 5);
            var gc = GameController.Instance;
            if (gc == null)
            {
                Console.Error.WriteLine("the game did not start");
                return 1;
            }
            // At least 1, because Round takes the remainder by this number and zero would throw.
            int total = Math.Max(1, LevelManager.Instance?.GetTotalLevel(mode) ?? 1);

            void Round(int round)
            {
                // Levels count from 1 and wrap around: with 30 levels, round 0 is level 1, round
                // 29 is level 30 and round 30 is level 1 again.
                int level = 1 + round % total;
                gc.SetUp(level, mode, false, false);
                // Frames run after the set-up, and again after the retry, so that work spread over
                // later frames is part of the round.
                Frames(engine, 20);
                // A level that failed to load would use little memory and make the result look
                // good, so the run stops with an exception instead.
                if (LevelManager.Instance?.LastLoadError is string err) throw new InvalidOperationException(err);
                if (LevelManager.Instance?.selectedLevelMap == null) throw new InvalidOperationException($"level {level} of {mode} was not set up");
                gc.Retry();
                Frames(engine, 20);
            }

            Console.WriteLine($"{rounds} set-ups and retries of {mode} levels 1-{total} in turn, {(window ? "in a 540x960 window" : "without a window")}");
            // The first pass over every level loads what all of them share; it is not counted as growth.
            for (int i = 0; i < total; i++) Round(i);
            var before = Measure();
            // Textures is a struct, so this holds the figures from before the rounds for the
            // comparison below; it is null without a window.
            var texBefore = platform?.Textures;
            var started = DateTime.UtcNow;
            // The counted rounds begin at level 1 again. With 100 rounds and 30 levels, each level
            // comes up three times and levels 1 to 10 once more.
            for (int i = 0; i < rounds; i++) Round(i);
            var after = Measure();
            if (platform != null)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  textures       before {texBefore!.Value.Count} ({texBefore.Value.Bytes / Mb:0.0} MiB), after {platform.Textures.Count} ({platform.Textures.Bytes / Mb:0.0} MiB)"));
            Console.WriteLine($"  time           {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
            Print("before", before);
            Print("after", after);
            // The format's two sections give growth an explicit sign, such as +3.2 or -1.5, so
            // memory given back is told apart from memory kept.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  growth         resident {(after.Resident - before.Resident) / Mb:+0.0;-0.0} MiB, managed heap {(after.Managed - before.Managed) / Mb:+0.0;-0.0} MiB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  peak resident  {FrameStats.PeakResidentBytes() / Mb:0.0} MiB"));
        }
        return 0;
    }

    /// <summary>
    /// A double, so that dividing a byte count by it keeps the fraction: 1,572,864 bytes become
    /// 1.5.
    /// </summary>
    private const double Mb = 1024 * 1024;

    private static void Frames(EngineHost engine, int n)
    {
        for (int i = 0; i < n; i++) engine.Step();
    }

    private static (long Resident, long Managed, long Committed) Measure()
    {
        // Only what is still referenced counts: collect first.
        GC.Collect();
        // Objects with finalizers survive the first collection; once their finalizers have run,
        // the second one can free them.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Comes before the readings on the next line, so that the resident figure is taken after
        // the trim. Both measurements use the same sequence, which keeps before and after
        // comparable.
        MemoryRelease.TrimNativeHeap();
        return (FrameStats.ResidentBytes(), GC.GetTotalMemory(false), GC.GetGCMemoryInfo().TotalCommittedBytes);
    }

    private static void Print(string when, (long Resident, long Managed, long Committed) m) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {when,-14} resident {m.Resident / Mb:0.0} MiB, managed heap {m.Managed / Mb:0.0} MiB (committed {m.Committed / Mb:0.0} MiB)"));
}
