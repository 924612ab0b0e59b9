using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Shell;

namespace Mindora;

public static class Program
{
    /// <summary>The options this run was started with.</summary>
    public static CommandLineOptions Options { get; private set; } = new();

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Reads the command line and hands the run to the part of the game that does it.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        FrameStats.MarkStartUp("runtime start");
        try { Options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            errors.WriteLine("mindora: " + e.Message);
            return ExitCodes.Usage;
        }
        var o = Options;
        if (o.Mode == RunMode.Help) { output.Write(CommandLine.Usage); return ExitCodes.Ok; }
        if (o.Mode == RunMode.Version) { output.WriteLine("Mindora " + AppVersion.Text); return ExitCodes.Ok; }
        if (o.Mode == RunMode.Icons) return WriteIcons(o.IconFolder!, output, errors);
        if (o.Mode == RunMode.Report) return LevelReport.Run(o.ProfilePath, output, errors);
        RaylibPlatform.IconPicture = GameIcon.Render;
        if (o.LogToConsole) { MyDebug.ToConsole = true; Log.Sink = line => output.WriteLine(line); }
        if (o.ProfilePath != null) UseProfile(o.ProfilePath, errors);
        // A screenshot puts the game into a state (a language, a level, a won level): without
        // --profile it plays on a fresh profile in memory, so the player's own is never changed.
        else if (o.Mode == RunMode.Screenshot) Mindora.Engine.Storage.Prefs.Store = Mindora.Engine.Storage.PreferenceStore.OpenInMemory();
        if (o.Mode == RunMode.Notify) return NotifyCommand.Run(o.NotifyId!, output, errors);
        Mindora.Core.Controller.isTest = o.TestPlay;
        Mindora.Engine.Media.MediaBridge.Install(shapedText: false);
        RegisterScenes();
        ReportStartUp();
        FrameStats.MarkStartUp("game set-up");
        if (o.FrameStats) FrameStats.Current = new FrameStats();
        try
        {
            return o.Mode switch
            {
                RunMode.Headless => RunHeadless(o, output, errors),
                RunMode.Script => o.Window ? RunScriptInWindow(o, output, errors) : ScriptPlay.RunHeadless(o, output, errors),
                RunMode.Screenshot => TakeScreenshot(o, errors),
                RunMode.Verify => o.Window ? VerifyInWindow(o, output, errors) : LevelCheck.Run(o, output, errors),
                RunMode.Solve => SolveBoard(o, output, errors),
                RunMode.Record => RecordShell.Run(o, output, errors),
                _ => RunWindow(o, errors),
            };
        }
        catch (ContentException e)
        {
            errors.WriteLine("mindora: " + e.Message);
            return ExitCodes.Failed;
        }
        finally
        {
            if (o.FrameStats && FrameStats.Current is { } stats)
            {
                output.WriteLine(stats.Report());
                FrameStats.Current = null;
            }
        }
    }

    private static bool _startUpReported;

    /// <summary>The developer log notes how long the first frame took to reach the screen.</summary>
    private static void ReportStartUp()
    {
        if (_startUpReported) return;
        _startUpReported = true;
        FrameStats.FirstFrameShown += seconds =>
            MyDebug.Log($"START: first frame shown {seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started");
    }

    /// <summary>Every level of a mode (or a range) played from its walkthrough, one after another in one window.</summary>
    private static int VerifyInWindow(CommandLineOptions o, TextWriter output, TextWriter errors)
    {
        // Text and pictures get going on a worker while the window opens, as for play.
        Shell.StartUpWarmUp.Start();
        RaylibPlatform platform;
        try { platform = new RaylibPlatform(o.WindowWidth, o.WindowHeight); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            errors.WriteLine("mindora: " + e.Message + " (leave out --window to check the levels without one)");
            return ExitCodes.Failed;
        }
        using (platform)
        {
            Mindora.Engine.Media.MediaBridge.Install(shapedText: true);
            return LevelCheck.Run(o, output, errors, (mode, n, doc) =>
            {
                int from = FrameStats.Current?.Frames ?? 0;
                var r = LevelPlayer.Play(Enum.Parse<Mindora.Core.GameMode>(mode), n, doc.Walkthrough, () => ScriptRunner.OnPlatform(platform), null);
                // With --frame-stats each level tells its own frame times.
                var frames = FrameStats.Current is { } stats ? $" (frames {stats.Summary(from)})" : "";
                return new ScriptResult { Passed = r.Won, Message = r.Message + frames };
            }, () => platform.ShouldClose);
        }
    }

    /// <summary>Registers the game's scenes with the scene manager (the game's start-up adds them here).</summary>
    private static void RegisterScenes()
    {
        if (!SceneManager.IsRegistered(Mindora.Demo.DemoScene.Name)) SceneManager.Register(Mindora.Demo.DemoScene.Name, Mindora.Demo.DemoScene.Build);
        Mindora.Screens.ScreenScenes.Install();
        GameScenes.Register();
        LevelPlayer.Install();
    }

    /// <summary>
    /// Points the profile store at another file, with the log beside it (so a warning about that
    /// file, such as a damaged one moved aside, lands there). A file that cannot be used leaves the
    /// run on a profile in memory, never on the default one, and says so in that log and on stderr.
    /// </summary>
    private static void UseProfile(string path, TextWriter errors)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { full = path; }
        var folder = Path.GetDirectoryName(full) ?? ".";
        // Never a log among the system's devices (--profile /dev/null): then stderr alone is told.
        var systemFolder = !OperatingSystem.IsWindows() && (folder + "/").Split('/', StringSplitOptions.RemoveEmptyEntries) is [("dev" or "proc" or "sys"), ..];
        MyDebug.LogPath = systemFolder ? "" : Path.Combine(folder, "mindora.log");
        try
        {
            Mindora.Engine.Storage.Prefs.Store = Mindora.Engine.Storage.PreferenceStore.Open(full);
        }
        catch (Exception e) when (e is Mindora.Engine.Storage.PreferenceStoreException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Mindora.Engine.Storage.Prefs.Store = Mindora.Engine.Storage.PreferenceStore.OpenInMemory();
            var message = $"--profile '{path}': {e.Message} This run plays on a profile in memory; nothing of it is kept, and no other profile is touched.";
            MyDebug.Error(message);
            errors.WriteLine("mindora: " + message);
        }
    }

    /// <summary>The game in a window.</summary>
    private static int RunWindow(CommandLineOptions o, TextWriter errors)
    {
        // A state name ("level:BrainQuiz:5", "sample:BallSort") starts its scene and is put in place once it settled.
        var scene = o.Scene ?? StartScene;
        var (sceneName, prepare) = GameScenes.ForScreenshot(scene);
        if (sceneName == null) return UnknownScene(scene, errors);
        if (!KnownLanguage(o.Scene, errors)) return ExitCodes.Usage;
        // The window plays sound when the machine has an audio device (silence otherwise).
        Mindora.Services.SoundManager.Audio ??= Mindora.Engine.Audio.AudioService.Open();
        var code = WindowShell.Run(sceneName, o.WindowWidth, o.WindowHeight, frames: o.Frames, errors: errors, afterSettle: prepare,
            rememberWindow: !o.WindowSizeGiven && o.Frames == null);
        // Events still waiting for their delivery time are kept before the game ends.
        Mindora.Services.AnalyticsManager.Instance.Flush();
        return code;
    }

    private static bool KnownModeAndLevel(string scene, TextWriter errors)
    {
        var at = scene.LastIndexOf('@');
        var parts = (at >= 0 ? scene[..at] : scene).Split(':');
        if (parts[0] is not ("level" or "win" or "finish") || parts.Length < 2) return true;
        var modes = string.Join(", ", Enum.GetNames<Mindora.Core.GameMode>());
        if (!Enum.TryParse<Mindora.Core.GameMode>(parts[1], true, out var mode) || !Enum.IsDefined(mode))
        {
            errors.WriteLine($"mindora: --scene: '{scene}' names the mode '{parts[1]}', which is not one of {modes}");
            return false;
        }
        if (parts.Length > 2 && (parts[0] == "finish" || parts.Length > 3 || !int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1))
        {
            errors.WriteLine($"mindora: --scene: '{scene}' should be {parts[0]}:MODE{(parts[0] == "finish" ? "" : ":N with N a level number from 1")}");
            return false;
        }
        return true;
    }

    /// <summary>One line for a --scene that names nothing of this build.</summary>
    private static int UnknownScene(string name, TextWriter errors)
    {
        errors.WriteLine($"mindora: --scene: no scene named '{name}' in this build");
        return ExitCodes.Usage;
    }

    /// <summary>
    /// A state's "@code" must be one of the game's languages, and the mode and level of
    /// "level:MODE:N", "win:MODE:N" and "finish:MODE" must be real; false (with one line) when not.
    /// </summary>
    private static bool KnownLanguage(string? scene, TextWriter errors)
    {
        if (scene != null && !KnownModeAndLevel(scene, errors)) return false;
        var at = scene?.LastIndexOf('@') ?? -1;
        if (at < 0) return true;
        var code = scene![(at + 1)..];
        if (Mindora.Services.Localization.LanguageCodes.Contains(code)) return true;
        errors.WriteLine($"mindora: --scene: '{scene}' names the language '{code}', which the game does not have (it has {string.Join(", ", Mindora.Services.Localization.LanguageCodes)})");
        return false;
    }

    /// <summary>A test script played in a real window.</summary>
    /// A script that names a level ("BrainQuiz/Level 12") plays it in the game as the menus would start it.
    private static int RunScriptInWindow(CommandLineOptions o, TextWriter output, TextWriter errors)
    {
        var file = o.ScriptFile!;
        ScriptFile script;
        try { script = ScriptParser.ParseFile(File.ReadAllText(file), file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            errors.WriteLine($"mindora: {file}: {e.Message}");
            return ExitCodes.Usage;
        }
        var parts = script.Level?.Split('/') ?? Array.Empty<string>();
        // A script that names no level of a mode plays as it does without a window: its scene, or a bare one.
        Mindora.Core.GameMode mode = default;
        int n = 0;
        bool modeLevel = parts.Length == 2 && Enum.TryParse(parts[0], out mode) && parts[1].StartsWith("Level ", StringComparison.Ordinal)
            && int.TryParse(parts[1]["Level ".Length..], out n);
        Shell.StartUpWarmUp.Start();
        RaylibPlatform platform;
        try { platform = new RaylibPlatform(o.WindowWidth, o.WindowHeight); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            errors.WriteLine("mindora: " + e.Message);
            return ExitCodes.Failed;
        }
        using (platform)
        {
            Mindora.Engine.Media.MediaBridge.Install(shapedText: true);
            if (!modeLevel) return ScriptPlay.Run(o, output, errors, platform);
            var r = LevelPlayer.Play(mode, n, script.Steps, () => ScriptRunner.OnPlatform(platform), null);
            (r.Won ? output : errors).WriteLine($"{file}: {r.Message}");
            return r.Won ? ExitCodes.Ok : ExitCodes.Failed;
        }
    }

    /// <summary>A PNG of a scene drawn in a real window.</summary>
    private static int TakeScreenshot(CommandLineOptions o, TextWriter errors)
    {
        var scene = o.Scene ?? StartScene;
        var (sceneName, prepare) = GameScenes.ForScreenshot(scene);
        if (sceneName == null) return UnknownScene(scene, errors);
        if (!KnownLanguage(o.Scene, errors)) return ExitCodes.Usage;
        return WindowShell.Run(sceneName, o.WindowWidth, o.WindowHeight, o.ScreenshotFile, o.SettleSeconds, errors: errors, beforeCapture: prepare);
    }

    /// <summary>The car-escape solver on a board given on the command line.</summary>
    private static int SolveBoard(CommandLineOptions o, TextWriter output, TextWriter errors) =>
        Mindora.Modes.Escape.EscapeSolveCommand.Run(o.SolveCars ?? "", o.SolveSize ?? 0, output, errors);

    /// <summary>Runs the start scene (or --scene) for the given frames without a window.</summary>
    private static int RunHeadless(CommandLineOptions o, TextWriter output, TextWriter errors)
    {
        var name = o.Scene ?? StartScene;
        var (sceneName, prepare) = GameScenes.ForScreenshot(name);
        if (sceneName == null || !SceneManager.IsRegistered(sceneName))
        {
            if (o.Scene != null) return UnknownScene(name, errors);
            return NotInThisBuild("running the game without a window", errors);
        }
        if (!KnownLanguage(o.Scene, errors)) return ExitCodes.Usage;
        var host = new HeadlessHost();
        SceneManager.LoadNow(sceneName);
        int frames = o.Frames ?? 1;
        if (prepare != null)
        {
            // A state is put in place once the scene has run for a moment, as in a window.
            int settle = Math.Min(frames, 60);
            host.Frames(settle);
            prepare();
            frames -= settle;
        }
        host.Frames(frames);
        output.WriteLine($"ran {o.Frames} frames of '{name}' without a window");
        return ExitCodes.Ok;
    }

    /// <summary>Writes the icon at every size of <see cref="GameIcon.FileSizes"/> into a folder (for release bundles).</summary>
    private static int WriteIcons(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var size in GameIcon.FileSizes)
            {
                var file = Path.Combine(folder, $"mindora-{size}.png");
                File.WriteAllBytes(file, GameIcon.RenderPng(size));
                output.WriteLine(file);
            }
            foreach (var (name, bytes) in new[] { ("mindora.ico", GameIcon.WindowsIcon()), ("mindora.icns", GameIcon.MacIcon()) })
            {
                var file = Path.Combine(folder, name);
                File.WriteAllBytes(file, bytes);
                output.WriteLine(file);
            }
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Mindora.Engine.Media.MediaContentException or DirectoryNotFoundException)
        {
            errors.WriteLine($"mindora: --write-icons '{folder}': {e.Message}");
            return ExitCodes.Usage;
        }
    }

    /// <summary>The scene the game starts in.</summary>
    public static string StartScene { get; set; } = Mindora.Screens.LoadingScene.Name;

    private static int NotInThisBuild(string feature, TextWriter errors)
    {
        errors.WriteLine($"mindora: {feature} is not available in this build");
        return ExitCodes.Usage;
    }
}
