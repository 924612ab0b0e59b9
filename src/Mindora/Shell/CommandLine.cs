/*
 * Turns the program's arguments into one CommandLineOptions object, or throws a
 * CommandLineException at the first problem found. Parse answers help, version and icon requests
 * itself; for the rest it checks each name against the Options table and collects names and values
 * in a dictionary. Build then takes that dictionary, refuses options that do not belong together,
 * converts the numbers through Whole and VerifyRange, and fills in the result. Nothing here opens
 * a file, prints or starts a run, so the caller has to act on Mode and show the exception's
 * message. ExitCodes holds the numbers the process ends with.
 */
using System.Globalization;

namespace Mindora.Shell;

/// <summary>What a run of the program does.</summary>
public enum RunMode { Window, Headless, Script, Screenshot, Verify, Solve, Help, Version, Icons, Record, Report, Notify }

/// <summary>The options of one run, read from the command line.</summary>
public sealed class CommandLineOptions
{
    public RunMode Mode { get; init; } = RunMode.Window;

    /// <summary>The profile file to use instead of the default one.</summary>
    public string? ProfilePath { get; init; }

    /// <summary>Also write the developer log to standard output.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>No window (set by --headless; a script runs headless unless --window).</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before stopping (or before the screenshot is taken).</summary>
    public int? Frames { get; init; }

    public string? ScriptFile { get; init; }

    /// <summary>Play the script in a real window.</summary>
    public bool Window { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>Where --record writes the walkthrough it records.</summary>
    public string? RecordFile { get; init; }

    /// <summary>The scene to start in (or to take the screenshot of).</summary>
    public string? Scene { get; init; }

    /// <summary>The mode whose levels --verify checks (BrainQuiz, SnakeMode, Escape, DotConnect).</summary>
    public string? VerifyMode { get; init; }
    /// <summary>
    /// The first level to check, 1 or more. It stays 1 when only a mode was named, and equals
    /// VerifyTo when a single level was.
    /// </summary>
    public int VerifyFrom { get; init; } = 1;

    /// <summary>The last level to check; null checks up to the last level file of the mode.</summary>
    public int? VerifyTo { get; init; }

    /// <summary>The car-escape board to solve, in the puzzle notation.</summary>
    public string? SolveCars { get; init; }
    /// <summary>
    /// Set whenever Mode is Solve, because Build refuses --solve without --size, and null in the
    /// other modes.
    /// </summary>
    public int? SolveSize { get; init; }

    /// <summary>Test play: the game's test shortcuts are on.</summary>
    public bool TestPlay { get; init; }

    /// <summary>Print the frame figures (CPU time per frame, collections, memory, start-up) at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>With --notify: the reminder to show.</summary>
    public string? NotifyId { get; init; }

    /// <summary>The window's size in pixels.</summary>
    public int WindowWidth { get; init; } = 540;

    /// <summary>The size was asked for on the command line (the remembered window is then not used).</summary>
    public bool WindowSizeGiven { get; init; }
    public int WindowHeight { get; init; } = 960;

    /// <summary>With a screenshot: the real seconds to run before saving.</summary>
    public float SettleSeconds { get; init; } = 1f;

    /// <summary>With --write-icons: the folder the icon files go into.</summary>
    public string? IconFolder { get; init; }
}

/// <summary>A command line that cannot be run; the message is one line that says what to fix.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}

/// <summary>Exit codes of the program.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A check failed: a script's expectation, a broken level.</summary>
    public const int Failed = 1;

    /// <summary>The command line or an input file is wrong, or the feature is not in this build.</summary>
    public const int Usage = 2;
}

/// <summary>Reads and checks the command line.</summary>
public static class CommandLine
{
    /// <summary>
    /// The spelling here is the one VerifyRange returns, whatever letter case was typed. The
    /// --scene check for --record uses the same list.
    /// </summary>
    public static readonly string[] ModeNames = { "BrainQuiz", "SnakeMode", "Escape", "DotConnect" };

    /// <summary>
    /// An entry makes Parse accept the name and decides whether it takes a value; the text only
    /// completes the "needs a value" message. A new option also has to be read in Build and
    /// described in Usage. Names are matched with their exact letter case, and the keys double as
    /// the candidates for the "did you mean" hint.
    /// </summary>
    private static readonly Dictionary<string, string?> Options = new(StringComparer.Ordinal)
    {
        // name -> what its value is (null: a switch without a value)
        ["--profile"] = "a file path",
        ["--log-console"] = null,
        ["--headless"] = null,
        ["--frames"] = "a number of frames",
        ["--script"] = "a script file",
        ["--window"] = null,
        ["--screenshot"] = "a PNG file path",
        ["--record"] = "a walkthrough file",
        ["--scene"] = "a scene name",
        ["--verify"] = "MODE or MODE:FROM-TO",
        ["--solve"] = "the cars of a board",
        ["--size"] = "a board size",
        ["--test"] = null,
        ["--frame-stats"] = null,
        ["--window-size"] = "WIDTHxHEIGHT",
        ["--settle"] = "seconds",
        ["--help"] = null,
        ["--version"] = null,
        ["--write-icons"] = "a folder",
        ["--report"] = null,
        ["--notify"] = "a reminder id",
    };

    /// <summary>
    /// Written by hand, so the defaults quoted in it (540x960, 1 second) and the mode names must be
    /// changed together with the code. The indentation of the closing quotes is stripped from each
    /// line, and the blank last line makes the text end with a line break.
    /// </summary>
    public const string Usage = """
        Usage: Mindora [options]
          (no options)            play the game in a window
          --profile PATH          use this profile file instead of the default one
          --log-console           also write the developer log to the console
          --headless --frames N   run N frames without a window, then stop
          --frames N              stop after N frames (with a window, or before --screenshot)
          --script FILE           play a test script (headless; add --window to watch it)
          --window                with --script or --verify: play in a real window
          --frame-stats           at exit, print the frame figures: game CPU time per frame,
                                  frames over 16.7 ms, collections, bytes allocated per frame,
                                  start-up to the first frame, peak resident memory
          --screenshot FILE       save a PNG of the window (with --scene NAME for a given scene)
          --record FILE --scene level:MODE:N   play a level (or sample:NAME) in the window and write what you did as its walkthrough
          --scene NAME            the scene to start in
          --verify MODE[:FROM-TO] check the levels of a mode (BrainQuiz, SnakeMode, Escape, DotConnect)
          --solve "<cars>" --size N   solve a car-escape board on an N x N grid (5 or 6) and
                                  print the moves; cars are H(row,column,length) for a
                                  horizontal car and V(row,column,length) for a vertical one,
                                  counted from 0 at the top left, the player's car (horizontal,
                                  length 2) first: --solve "H(2,0,2) V(2,3,2) H(4,3,2)" --size 5
          --test                  test play: the game's test shortcuts are on
          --window-size WxH       the window's size in pixels (540x960 by default)
          --settle S              with --screenshot: run at least S seconds before saving (1 by default)
          --version               show the game's version
          --write-icons DIR       write the game's icon into DIR (PNG files of 16 to 1024 px, .ico, .icns)
          --report                print the level report from analytics.db beside the profile
          --notify ID             show the reminder ID now (the user timer service runs this)
          --help                  show this text
        Exit codes: 0 done, 1 a check failed, 2 wrong command line or input.

        """;

    /// <summary>Reads the arguments; a <see cref="CommandLineException"/> says what is wrong.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        // Help wins over everything else, even over arguments that would be refused further down:
        // "--bogus --help" gives Help, not an error.
        if (args.Any(a => a is "-h" or "--help")) return new CommandLineOptions { Mode = RunMode.Help };
        if (args.Count == 1 && args[0] == "--version") return new CommandLineOptions { Mode = RunMode.Version };
        // This form returns before the general loop, so it needs its own check that a folder
        // follows and not another option.
        if (args.Count == 2 && args[0] == "--write-icons")
        {
            if (string.IsNullOrWhiteSpace(args[1]) || args[1].StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException("--write-icons needs a folder");
            return new CommandLineOptions { Mode = RunMode.Icons, IconFolder = args[1] };
        }
        // Reached when one of these words stands beside other arguments, as in "--version --test",
        // or when --write-icons has nothing after it.
        if (args.Any(a => a is "--version" or "--write-icons")) throw new CommandLineException("--version and --write-icons are used alone");
        // Maps each option given to its value. A switch is stored with null, so presence must be
        // tested by key and not by value.
        var seen = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // A value that belongs to an option is consumed together with it below, so a word that
            // gets here without the two dashes has no option to go with.
            if (!a.StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"unexpected argument '{a}' (options start with --; see --help)");
            string name = a;
            string? inline = null;
            var eq = a.IndexOf('=');
            // Splits at the first '=' only, so the value may contain more of them: "--profile=a=b"
            // gives the name "--profile" and the value "a=b".
            if (eq > 0) { name = a[..eq]; inline = a[(eq + 1)..]; }
            if (!Options.TryGetValue(name, out var valueKind))
            {
                var close = Mindora.Engine.Content.ContentLoader.Closest(name, Options.Keys);
                throw new CommandLineException($"unknown option '{name}'" + (close != null ? $" (did you mean {close}?)" : "") + "; see --help");
            }
            // Repeating an option is an error even with the same value, so neither the first nor
            // the last one silently wins.
            if (seen.ContainsKey(name)) throw new CommandLineException($"{name} is given twice");
            string? value = null;
            // A value comes from after the '=' or else from the next argument, which ++i then
            // skips. The next argument is not taken when it starts with "--", so "--scene --test"
            // reports a missing value; a value that does start that way has to be written as
            // "--scene=--test". A single dash is let through: "--settle -1" reaches the range
            // check in Build.
            if (valueKind == null)
            {
                if (inline != null) throw new CommandLineException($"{name} takes no value");
            }
            else if (inline != null) value = inline;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new CommandLineException($"{name} needs a value ({valueKind})");
            // Catches "--scene=" as well as an empty next argument. Build relies on this: the
            // value of an option that takes one is neither null nor empty.
            if (valueKind != null && value!.Length == 0) throw new CommandLineException($"{name} needs a value ({valueKind})");
            seen[name] = value;
        }
        return Build(seen);
    }

    /// <summary>
    /// Expects names already checked by Parse. The checks run from top to bottom and the first
    /// failure is the one reported, so their order decides which message a command line with
    /// several mistakes gets.
    /// </summary>
    private static CommandLineOptions Build(Dictionary<string, string?> o)
    {
        bool Has(string n) => o.ContainsKey(n);
        // The list follows the order of this array, not of the command line, so "--solve X
        // --script F" is reported as "--script and --solve". With no action given, action is null
        // and the run is a plain window or headless one.
        var actions = new[] { "--script", "--screenshot", "--verify", "--solve", "--record", "--report", "--notify" }.Where(Has).ToList();
        if (actions.Count > 1) throw new CommandLineException($"{actions[0]} and {actions[1]} cannot be combined");
        var action = actions.FirstOrDefault();

        int? frames = Has("--frames") ? Whole(o["--frames"]!, "--frames", 1, "a whole number of frames, 1 or more") : null;
        int? size = Has("--size") ? Whole(o["--size"]!, "--size", 0, "a board size: 5 or 6") : null;

        // These two return early, so none of the checks below apply to them.
        // SystemdUserTimers.RunArguments starts the program with --notify and --profile, which is
        // why --profile has to stay allowed here. The reminder id is passed on as text, without a
        // check that it is a number.
        if (action is "--report" or "--notify")
        {
            var extra = o.Keys.FirstOrDefault(k => k != action && k != "--profile" && k != "--log-console");
            if (extra != null) throw new CommandLineException($"{action} cannot be combined with {extra}");
            return new CommandLineOptions
            {
                Mode = action == "--report" ? RunMode.Report : RunMode.Notify,
                ProfilePath = o.GetValueOrDefault("--profile"),
                LogToConsole = Has("--log-console"),
                NotifyId = o.GetValueOrDefault("--notify"),
                Headless = true,
            };
        }
        // In these tests "or" joins the patterns after "is" and binds tighter than "&&", so line
        // by line they read as: the option is present, and the action is one of those named.
        if (Has("--window") && action is not ("--script" or "--verify")) throw new CommandLineException("--window is only used with --script or --verify");
        if (Has("--frame-stats") && action is "--solve" or "--screenshot") throw new CommandLineException($"--frame-stats cannot be combined with {action}");
        if (Has("--headless") && Has("--window")) throw new CommandLineException("--headless and --window cannot be combined");
        if (Has("--headless") && action == "--screenshot") throw new CommandLineException("--screenshot needs a window; it cannot be combined with --headless");
        if (Has("--size") && action != "--solve") throw new CommandLineException("--size is only used with --solve");
        if (action == "--solve" && !Has("--size")) throw new CommandLineException("--solve needs --size N");
        if (Has("--frames") && action is "--script" or "--verify" or "--solve") throw new CommandLineException($"--frames cannot be combined with {action}");
        if (Has("--scene") && action is "--verify" or "--solve") throw new CommandLineException($"--scene cannot be combined with {action}");
        // Without a window there is nothing for the player to close, so a plain headless run must
        // be told when to stop. Scripts, level checks and solving are exempt, and --frames is
        // refused for them above.
        if (Has("--headless") && action == null && !Has("--frames")) throw new CommandLineException("--headless needs --frames N");
        if (action == "--record")
        {
            if (Has("--headless")) throw new CommandLineException("--record plays in a window; it cannot be combined with --headless");
            if (Has("--frames")) throw new CommandLineException("--frames cannot be combined with --record");
            var scene = o.GetValueOrDefault("--scene");
            // A sample needs at least one character after the colon and no '/' in its name.
            // "sample:" alone therefore falls through to the level check and gets the message that
            // explains both forms.
            var isSample = scene != null && scene.StartsWith("sample:", StringComparison.Ordinal) && scene.Length > "sample:".Length && !scene.Contains('/');
            if (!isSample)
            {
                if (scene == null || !scene.StartsWith("level:", StringComparison.Ordinal))
                    throw new CommandLineException("--record needs --scene level:MODE:N, the level to play (for example level:BrainQuiz:12), or sample:NAME");
                // "level:BrainQuiz:12" splits into "level", "BrainQuiz" and "12". The mode may be
                // in any letter case, but the "level:" prefix may not.
                var parts = scene.Split(':');
                if (parts.Length != 3 || !ModeNames.Any(m => string.Equals(m, parts[1], StringComparison.OrdinalIgnoreCase)))
                    throw new CommandLineException($"--scene: '{scene}' is not level:MODE:N (modes are {string.Join(", ", ModeNames)})");
                // Called only for its check; the number is dropped, and the scene text goes into
                // the options exactly as typed.
                Whole(parts[2], "--scene", 1, "a level number, 1 or more");
            }
        }

        // These repeat the defaults of WindowWidth and WindowHeight, and settle below repeats that
        // of SettleSeconds. The result built at the end sets all three explicitly, so a default
        // changed only on the property would not reach a normal run.
        int width = 540, height = 960;
        if (Has("--window-size"))
        {
            // NumberStyles.None takes digits only, so signs, spaces and numbers too large for an
            // int fail like any other bad text. "800X600" passes, "99x960" does not.
            var parts = o["--window-size"]!.Split('x', 'X');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) ||
                !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) || width < 100 || height < 100)
                throw new CommandLineException($"--window-size: '{o["--window-size"]}' is not WIDTHxHEIGHT with both at least 100 (for example 540x960)");
        }
        float settle = 1f;
        // The IsFinite test is needed for NaN, which can be parsed and is neither below 0 nor
        // above 60. Both ends of the range are accepted, and without --settle nothing is parsed
        // and the value stays 1.
        if (Has("--settle") && (!float.TryParse(o["--settle"], NumberStyles.Float, CultureInfo.InvariantCulture, out settle) || !float.IsFinite(settle) || settle < 0 || settle > 60))
            throw new CommandLineException($"--settle: '{o["--settle"]}' is not a number of seconds from 0 to 60");
        if (Has("--settle") && action != "--screenshot") throw new CommandLineException("--settle is only used with --screenshot");

        string? mode = null;
        int from = 1;
        int? to = null;
        if (action == "--verify") (mode, from, to) = VerifyRange(o["--verify"]!);

        // Report and Notify have already returned, so the last arm is reached only when no action
        // was given.
        var runMode = action switch
        {
            "--script" => RunMode.Script,
            "--screenshot" => RunMode.Screenshot,
            "--verify" => RunMode.Verify,
            "--solve" => RunMode.Solve,
            "--record" => RunMode.Record,
            _ => Has("--headless") ? RunMode.Headless : RunMode.Window,
        };
        // Headless is worked out and not just copied: "--script F" gives true, "--script F
        // --window" gives false, and --solve gives true. For --screenshot and --record it is
        // false, since both refuse --headless above. Options that were not given become null
        // through GetValueOrDefault.
        return new CommandLineOptions
        {
            Mode = runMode,
            ProfilePath = o.GetValueOrDefault("--profile"),
            LogToConsole = Has("--log-console"),
            Headless = Has("--headless") || (runMode is RunMode.Script or RunMode.Verify && !Has("--window")) || runMode is RunMode.Solve,
            Frames = frames,
            ScriptFile = o.GetValueOrDefault("--script"),
            Window = Has("--window"),
            ScreenshotFile = o.GetValueOrDefault("--screenshot"),
            RecordFile = o.GetValueOrDefault("--record"),
            Scene = o.GetValueOrDefault("--scene"),
            VerifyMode = mode,
            VerifyFrom = from,
            VerifyTo = to,
            SolveCars = o.GetValueOrDefault("--solve"),
            SolveSize = size,
            TestPlay = Has("--test"),
            FrameStats = Has("--frame-stats"),
            WindowWidth = width,
            WindowHeight = height,
            WindowSizeGiven = Has("--window-size"),
            SettleSeconds = settle,
        };
    }

    /// <summary>
    /// Accepts plain digits only, independent of the machine's culture: "12" gives 12, while "+12",
    /// " 12", "1.5", an empty text and 2147483648 (one above the largest int) are refused. The what
    /// text finishes the sentence of the error message.
    /// </summary>
    private static int Whole(string text, string option, int min, string what)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
        throw new CommandLineException($"{option}: '{text}' is not {what}");
    }

    /// <summary>"BrainQuiz", "BrainQuiz:12" or "BrainQuiz:1-20"; mode names in any letter case.</summary>
    private static (string mode, int from, int? to) VerifyRange(string text)
    {
        var colon = text.IndexOf(':');
        var name = colon < 0 ? text : text[..colon];
        var mode = ModeNames.FirstOrDefault(m => string.Equals(m, name, StringComparison.OrdinalIgnoreCase))
            ?? throw new CommandLineException($"--verify: unknown mode '{name}' (modes are {string.Join(", ", ModeNames)})");
        // A null end means that no last level was named, which differs from naming one:
        // "BrainQuiz" gives (1, null), "BrainQuiz:1" gives (1, 1).
        if (colon < 0) return (mode, 1, null);
        var range = text[(colon + 1)..];
        var dash = range.IndexOf('-');
        const string what = "a level number, 1 or more";
        if (dash < 0)
        {
            var only = Whole(range, "--verify", 1, what);
            return (mode, only, only);
        }
        // The split is at the first dash, and both halves must be whole numbers. "1-20" gives 1
        // and 20, "5-" fails on its empty second half, and "1-2-3" fails on "2-3".
        var from = Whole(range[..dash], "--verify", 1, what);
        var to = Whole(range[(dash + 1)..], "--verify", 1, what);
        // Equal ends are allowed, so "3-3" means the same as "3".
        if (to < from) throw new CommandLineException($"--verify: the range {from}-{to} ends before it starts");
        return (mode, from, to);
    }
}
