/*
 * Plans the car-escape levels from the catalogue, writes them as files, and replays or draws them.
 * Main builds the plan before it looks at the command, then hands over to one method per command.
 * Write and Verify meet only through the files on disk: Verify loads each one again and plays its
 * walkthrough. Shot opens a window and leaves the work to Starter, which acts at fixed frame
 * counts, while Trace replays a single level step by step. Exit code 2 means bad usage.
 */
using System.Diagnostics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Modes.Escape;
using Mindora.Shell;

namespace EscapeLevels;

/// <summary>
/// Writes the car-escape levels from the puzzle catalogue.
///   generate [--content DIR]   write DIR/Escape/Level 1.json .. Level 70.json, then replay them
///   verify [--content DIR]     replay every level's walkthrough and report
///   list [--content DIR]       print the level plan only
///   art [DIR]                  write the drawn pictures (board, cars, light, hint marks) as PNG files
///   trace N [--content DIR]    replay level N step by step, printing the board after each step
///   shot N [FILE] / hintshot N [FILE] / moveshot N [FILE]   draw level N (with its hint shown, or just
///                              after the first move of its solution) in a window to a PNG
/// DIR defaults to the first "content" folder above the program.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "list";
        string? content = null;
        // Index at which the options begin. The level number or file name before it is skipped by
        // this loop and read later in the switch.
        int first = command is "trace" or "art" ? 2 : command is "shot" or "hintshot" or "moveshot" ? 3 : 1;
        for (int i = first; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'; usage: generate|verify|list|trace N|shot N [FILE]|hintshot N [FILE] [--content DIR]");
                return 2;
            }
        }
        content ??= FindContentFolder();
        if (content == null)
        {
            Console.Error.WriteLine($"no 'content' folder found above {AppContext.BaseDirectory}; pass --content DIR");
            return 2;
        }
        content = Path.GetFullPath(content);
        // LevelPlan.Build reads the puzzle lists, so the folder has to be set first.
        Puzzle.ContentFolder = content;

        // The plan is built for all commands, even those that don't use it, so a catalogue error
        // or too few Medium boards ends the run with 1 before anything is written or drawn.
        List<LevelEntry> levels;
        try { levels = LevelPlan.Build(Console.Out); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("cannot plan the levels: " + e.Message);
            return 1;
        }
        switch (command)
        {
            case "list":
                Print(levels);
                return 0;
            case "generate":
                Print(levels);
                Write(levels, content);
                // The exit code is that of the replay; the files stay on disk even when a level
                // fails.
                return Verify(content, levels.Count);
            case "verify":
                return Verify(content, levels.Count);
            case "shot":
                return Shot(content, int.Parse(args.Length > 1 ? args[1] : "1"), args.Length > 2 && !args[2].StartsWith("--") ? args[2] : "/tmp/escape.png", false);
            case "hintshot":
                return Shot(content, int.Parse(args.Length > 1 ? args[1] : "1"), args.Length > 2 && !args[2].StartsWith("--") ? args[2] : "/tmp/escape.png", true);
            case "moveshot":
                return Shot(content, int.Parse(args.Length > 1 ? args[1] : "1"), args.Length > 2 && !args[2].StartsWith("--") ? args[2] : "/tmp/escape.png", false, true);
            case "art":
                return SaveArt(args.Length > 1 ? args[1] : "/tmp/escape-art");
            case "trace":
                return Trace(content, int.Parse(args.Length > 1 ? args[1] : "1"));
            default:
                Console.Error.WriteLine($"unknown command '{command}'; use generate, verify or list");
                return 2;
        }
    }

    private static void Print(List<LevelEntry> levels)
    {
        // The two move counts differ only for Medium boards, where the win comes as soon as the
        // way is clear.
        foreach (var e in levels)
            Console.WriteLine($"Level {e.Level,2}: {e.Difficulty,-6} {e.BoardNumber,3}  {e.Grid}x{e.Grid} row {e.HoleRow}  {e.Start.Blocks.Length,2} cars  "
                + $"{e.Solution.MoveCount,2} moves out, won after {e.WinAfterMoves,2}{(e.IsTutorial ? "  tutorial" : "")}");
    }

    /// <summary>
    /// Overwrites level files of the same name. The names must stay in step with the "Escape/Level
    /// N" paths that Verify and Trace load.
    /// </summary>
    private static void Write(List<LevelEntry> levels, string content)
    {
        string dir = Path.Combine(content, "Escape");
        Directory.CreateDirectory(dir);
        foreach (var e in levels)
            File.WriteAllText(Path.Combine(dir, $"Level {e.Level}.json"), LevelWriter.Format(LevelWriter.Build(e)));
        Console.WriteLine($"wrote {levels.Count} levels to {dir}");
    }

    private static int Verify(string content, int count)
    {
        // The content root must point at this folder before any document is loaded.
        GameContent.UseRoot(content);
        int failed = 0;
        var clock = Stopwatch.StartNew();
        for (int n = 1; n <= count; n++)
        {
            ContentDocument doc;
            // A level that can't be loaded counts as failed and the loop goes on, so one run
            // reports on all levels.
            try { doc = Resources.LoadDocument($"Escape/Level {n}"); }
            catch (ContentException e)
            {
                Console.WriteLine($"Escape {n}: {e.Message}");
                failed++;
                continue;
            }
            var outcome = LevelPlayer.Play(GameMode.Escape, n, doc.Walkthrough);
            Console.WriteLine($"Escape {n}: {outcome.Message}");
            if (!outcome.Won) failed++;
        }
        Console.WriteLine($"{count - failed} passed, {failed} failed in {clock.Elapsed.TotalSeconds:F1} s");
        // A single failed level is enough for exit code 1.
        return failed == 0 ? 0 : 1;
    }

    /// <summary>A picture of level <paramref name="n"/> in a real window (with the hint shown, if asked).</summary>
    private static int Shot(string content, int n, string file, bool hint, bool move = false)
    {
        GameContent.UseRoot(content);
        Mindora.Engine.Media.MediaBridge.Install(shapedText: true);
        const string name = "EscapeShot";
        // The name is registered only once. The callback keeps the arguments of the call that
        // registered it.
        if (!SceneManager.IsRegistered(name))
            SceneManager.Register(name, scene =>
            {
                // The in-memory store goes in before the unlocked levels are set.
                Mindora.Engine.Storage.Prefs.Store = Mindora.Engine.Storage.PreferenceStore.OpenInMemory();
                PrefInfo.SetTotalUnlockedLevel(1000, GameMode.BrainQuiz);
                PrefInfo.SetTotalUnlockedLevel(70, GameMode.Escape);
                MainScene.Build(scene);
                var starter = new GameObject("starter");
                // The starter is added after the main scene is built and gets its settings here,
                // before its first Update.
                starter.AddComponent(new Starter { level = n, hint = hint, clearFirst = move });
            });
        return WindowShell.Run(name, 540, 960, file, 2.5f);
    }

    /// <summary>
    /// Drives the scene by counting its own updates: the level is set up at frame 3, the hint is
    /// shown at frame 10 and the first move is made at frame 75. Each step is tried once, at
    /// exactly that frame, and is skipped if what it needs is not there.
    /// </summary>
    private sealed class Starter : Component
    {
        public int level;
        public bool hint;
        public bool clearFirst;
        private int _frames;

        public override void Update()
        {
            _frames++;
            if (_frames == 3) GameController.Instance?.SetUp(level, GameMode.Escape, false, false);
            if (_frames == 75 && clearFirst && EscapeController.Instance is { } ctl && ctl.gameObjs.Length > 1)
            {
                // Picture of a win in the making: the first move of the solution, made at once.
                var start = new Board((Block[])ctl.GameBoard.Blocks.Clone());
                // Solves the live board on a copy of its block array. The first entry of the
                // solution is the start board itself, so Skip(1) gives the board after the first
                // move, or null when there is none.
                var next = Puzzle.FindSolutionBFS(start)?.Moves.Skip(1).FirstOrDefault();
                // The pattern also rules out null, and a negative index names no car to move.
                if (next is Board b && b.HighlightIndex >= 0)
                {
                    int i = b.HighlightIndex;
                    Block from = ctl.GameBoard.Blocks[i], to = b.Blocks[i];
                    // The game objects and the blocks share one index, so i finds the same car in
                    // both.
                    var bm = ctl.gameObjs[i].GetComponent<BlockMovement>()!;
                    float cell = ctl.BoxSize / 100f;
                    var c = LevelWriter.CarCentre(from, ctl.LeftTopPos, cell);
                    // Calls the two swipe handlers directly, with no pointer involved. The finger
                    // offset is half the distance the car goes in the solution: two cells of 0.79
                    // give 0.79. The vertical case is negated because rows grow downwards.
                    bm.OnSwipeStart(c);
                    bm.OnSwipeEnd(c + (from.Orientation == BlockOrientation.Orientation.Horizontal
                        ? new System.Numerics.Vector2((to.Column - from.Column) * cell / 2f, 0)
                        : new System.Numerics.Vector2(0, -(to.Row - from.Row) * cell / 2f)));
                }
            }
            if (_frames == 10 && hint)
            {
                (LevelMap.Current as BrainQuizLevelMap)?.ShowHint();
                Mindora.Screens.HintPanel.Instance?.Hide();
            }
        }
    }

    /// <summary>Writes the drawn pictures as PNG files into <paramref name="dir"/>.</summary>
    private static int SaveArt(string dir)
    {
        Directory.CreateDirectory(dir);
        // The keys become the file names. The cell sizes 0.954 and 0.79 match LevelWriter.Cell.
        var pictures = new Dictionary<string, Sprite>
        {
            ["board5"] = EscapeArt.Board(5, 0.954f, 2), ["board6"] = EscapeArt.Board(6, 0.79f, 2),
            ["player"] = EscapeArt.Car(EscapeArt.Paint.Player, 2, false), ["happy"] = EscapeArt.HappyPlayer(),
            ["truck"] = EscapeArt.Car(EscapeArt.Paint.Purple, 3, false), ["blink"] = EscapeArt.Car(EscapeArt.Paint.Blue, 2, true),
            ["light"] = EscapeArt.HeadLight(), ["puff"] = EscapeArt.Puff(), ["frame"] = EscapeArt.HintFrame(2), ["ghost"] = EscapeArt.HintGhost(2),
        };
        foreach (var (name, s) in pictures)
            new Mindora.Engine.Media.RgbaImage(s.width, s.height, s.pixels).SavePng(Path.Combine(dir, name + ".png"));
        Console.WriteLine($"wrote {pictures.Count} pictures to {dir}");
        return 0;
    }

    private static int Trace(string content, int n)
    {
        GameContent.UseRoot(content);
        var doc = Resources.LoadDocument($"Escape/Level {n}");
        // Plays the level with an empty script and runs the steps inside the callback instead,
        // which leaves room to print the board between them.
        var outcome = LevelPlayer.Play(GameMode.Escape, n, Array.Empty<ScriptStep>(), host =>
        {
            var ctl = EscapeController.Instance;
            Console.WriteLine("start: " + (ctl == null ? "no controller" : ctl.GameBoard.ToString()));
            foreach (var step in doc.Walkthrough)
            {
                // A fresh runner for each step; the controller is then looked up again and not
                // kept from the step before.
                var r = new ScriptRunner(host).Run(new[] { step });
                ctl = EscapeController.Instance;
                Console.WriteLine($"{step}: {r.Message} -> {ctl?.GameBoard}");
                // Each object's name is parsed as its index in Blocks. The hit test is made at the
                // middle of the car as the board has it, so a hit with another name, or none,
                // shows that the object is not where the board says.
                if (ctl != null)
                    foreach (var go in ctl.gameObjs) Console.WriteLine($"   {go.name} at {go.transform.position} drawn {go.GetComponent<SpriteRenderer>()?.bounds.min} .. {go.GetComponent<SpriteRenderer>()?.bounds.max} hit {Physics2D.OverlapPoint(LevelWriter.CarCentre(ctl.GameBoard.Blocks[int.Parse(go.name)], ctl.LeftTopPos, ctl.BoxSize / 100f))?.gameObject.name}");
            }
        });
        Console.WriteLine(outcome.Message);
        return outcome.Won ? 0 : 1;
    }

    /// <summary>
    /// Looks for "content" in the program's own folder first, then in each parent, and gives null
    /// once the root has been tried.
    /// </summary>
    private static string? FindContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
