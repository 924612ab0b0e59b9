/*
 * Pins down how CommandLine.Parse turns arguments into options and how it words its refusals.
 * Wrong lines must throw CommandLineException with an exact message, and good ones are compared
 * field by field, including the values filled in for what was not given. One test goes through
 * Program.Run to see the same refusal as an exit code and error output. Most lines are written as
 * one string and cut up by Split.
 */
using Mindora.Shell;
using Xunit;

namespace Mindora.Tests.Content;

public class CommandLineTests
{
    /// <summary>
    /// A value may not begin with two dashes: in --script --window the second word is an option, so
    /// --script lacks its value. A single dash is allowed, so -5 reaches the number check and is
    /// refused there. An empty value after the equals sign counts as missing, and an open range
    /// such as 3- fails on its empty end.
    /// </summary>
    [Theory]
    [InlineData("--frmes 3", "unknown option '--frmes' (did you mean --frames?); see --help")]
    [InlineData("--colour red", "unknown option '--colour'; see --help")]
    [InlineData("play", "unexpected argument 'play' (options start with --; see --help)")]
    [InlineData("--profile", "--profile needs a value (a file path)")]
    [InlineData("--script --window", "--script needs a value (a script file)")]
    [InlineData("--profile=", "--profile needs a value (a file path)")]
    [InlineData("--headless --frames", "--frames needs a value (a number of frames)")]
    [InlineData("--headless --frames ten", "--frames: 'ten' is not a whole number of frames, 1 or more")]
    [InlineData("--headless --frames 0", "--frames: '0' is not a whole number of frames, 1 or more")]
    [InlineData("--headless --frames -5", "--frames: '-5' is not a whole number of frames, 1 or more")]
    [InlineData("--headless --frames 2.5", "--frames: '2.5' is not a whole number of frames, 1 or more")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless=yes --frames 2", "--headless takes no value")]
    [InlineData("--log-console --log-console", "--log-console is given twice")]
    [InlineData("--window", "--window is only used with --script or --verify")]
    [InlineData("--solve AA.. --size 5 --frame-stats", "--frame-stats cannot be combined with --solve")]
    [InlineData("--screenshot a.png --frame-stats", "--frame-stats cannot be combined with --screenshot")]
    [InlineData("--script a.json --verify BrainQuiz", "--script and --verify cannot be combined")]
    [InlineData("--screenshot a.png --headless", "--screenshot needs a window; it cannot be combined with --headless")]
    [InlineData("--script a.json --headless --window", "--headless and --window cannot be combined")]
    [InlineData("--verify Chess", "--verify: unknown mode 'Chess' (modes are BrainQuiz, SnakeMode, Escape, DotConnect)")]
    [InlineData("--verify BrainQuiz:x-3", "--verify: 'x' is not a level number, 1 or more")]
    [InlineData("--verify BrainQuiz:0-3", "--verify: '0' is not a level number, 1 or more")]
    [InlineData("--verify BrainQuiz:9-3", "--verify: the range 9-3 ends before it starts")]
    [InlineData("--verify BrainQuiz:3-", "--verify: '' is not a level number, 1 or more")]
    [InlineData("--solve AA..", "--solve needs --size N")]
    [InlineData("--solve AA.. --size six", "--size: 'six' is not a board size: 5 or 6")]
    [InlineData("--size 6", "--size is only used with --solve")]
    [InlineData("--verify SnakeMode --frames 3", "--frames cannot be combined with --verify")]
    [InlineData("--verify SnakeMode --scene demo", "--scene cannot be combined with --verify")]
    [InlineData("--report --test", "--report cannot be combined with --test")]
    [InlineData("--notify", "--notify needs a value (a reminder id)")]
    [InlineData("--notify 3 --report", "--report and --notify cannot be combined")]
    [InlineData("--notify 3 --scene home", "--notify cannot be combined with --scene")]
    public void A_wrong_command_line_is_refused_with_one_line_saying_what_is_wrong(string line, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(Split(line)));
        // Compares the full text, so any change in wording has to be made in the table above as
        // well.
        Assert.Equal(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_program_answers_a_wrong_command_line_with_one_line_and_exit_code_2()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Run writes to the two writers passed in, so both streams can be checked. The parser's
        // message gets the prefix mindora: and goes to the error writer, while normal output stays
        // empty.
        var code = Program.Run(new[] { "--headless", "--frames", "ten" }, output, errors);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Equal("mindora: --frames: 'ten' is not a whole number of frames, 1 or more" + Environment.NewLine, errors.ToString());
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// The reminder id is kept as text, so 4 comes back as the string "4".
    /// </summary>
    [Theory]
    [InlineData("--report", RunMode.Report, null, null)]
    [InlineData("--report --profile /tmp/p.db", RunMode.Report, "/tmp/p.db", null)]
    [InlineData("--notify 4 --profile /tmp/p.db", RunMode.Notify, "/tmp/p.db", "4")]
    public void The_report_and_the_reminder_command_take_only_a_profile(string line, RunMode mode, string? profile, string? id)
    {
        var o = CommandLine.Parse(Split(line));
        Assert.Equal(mode, o.Mode);
        Assert.Equal(profile, o.ProfilePath);
        Assert.Equal(id, o.NotifyId);
    }

    [Fact]
    public void Good_command_lines_are_read_into_options()
    {
        // Without arguments the game opens in a window.
        var run = CommandLine.Parse(Array.Empty<string>());
        Assert.Equal(RunMode.Window, run.Mode);
        Assert.False(run.Headless);

        var headless = CommandLine.Parse(Split("--headless --frames 120 --profile /tmp/p.db --log-console --test"));
        Assert.Equal((RunMode.Headless, 120, "/tmp/p.db", true, true), (headless.Mode, headless.Frames, headless.ProfilePath, headless.LogToConsole, headless.TestPlay));

        // The equals sign and a space are two ways to give the same value. A script runs headless
        // unless --window is given, which flips both flags.
        var script = CommandLine.Parse(Split("--script=walk.json"));
        Assert.Equal((RunMode.Script, "walk.json", true, false), (script.Mode, script.ScriptFile, script.Headless, script.Window));
        var watched = CommandLine.Parse(Split("--script walk.json --window"));
        Assert.Equal((false, true), (watched.Headless, watched.Window));

        // Like --script, --verify accepts --window and then is not headless; --frame-stats goes
        // with it or stands alone.
        var watchedLevels = CommandLine.Parse(Split("--verify Escape --window --frame-stats"));
        Assert.Equal((RunMode.Verify, false, true, true), (watchedLevels.Mode, watchedLevels.Headless, watchedLevels.Window, watchedLevels.FrameStats));
        Assert.True(CommandLine.Parse(Split("--frame-stats")).FrameStats);
        Assert.False(CommandLine.Parse(Split("--verify Escape")).FrameStats);

        var shot = CommandLine.Parse(Split("--screenshot /tmp/shot.png --scene demo"));
        Assert.Equal((RunMode.Screenshot, "/tmp/shot.png", "demo"), (shot.Mode, shot.ScreenshotFile, shot.Scene));

        // The mode name is matched without regard to case and returned in its proper spelling.
        // With no range given, the levels start at 1 and the end is null, meaning none was set.
        var all = CommandLine.Parse(Split("--verify snakemode"));
        Assert.Equal((RunMode.Verify, "SnakeMode", 1, (int?)null), (all.Mode, all.VerifyMode, all.VerifyFrom, all.VerifyTo));
        var range = CommandLine.Parse(Split("--verify BrainQuiz:5-12"));
        Assert.Equal(("BrainQuiz", 5, (int?)12), (range.VerifyMode, range.VerifyFrom, range.VerifyTo));
        // One number sets both ends, so Escape:7 covers level 7 alone.
        var one = CommandLine.Parse(Split("--verify Escape:7"));
        Assert.Equal((7, (int?)7), (one.VerifyFrom, one.VerifyTo));

        // Passed as a ready-made array because the board text contains a space, at which Split
        // would cut it in two.
        var solve = CommandLine.Parse(new[] { "--solve", "AA...B C..", "--size", "6" });
        Assert.Equal((RunMode.Solve, "AA...B C..", (int?)6), (solve.Mode, solve.SolveCars, solve.SolveSize));

        // Help wins over a mistake, even when the unknown option comes first.
        Assert.Equal(RunMode.Help, CommandLine.Parse(Split("--frmes 2 --help")).Mode);
    }

    /// <summary>
    /// Cuts at spaces and knows no quotes, so it suits lines whose values contain no space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
