/*
 * Calls the program's entry method in-process with string writers in place of the console, then
 * checks the exit code together with the text. Levels are written with Write and scripts with
 * ScriptFile into the test's content folder, and Run returns the code with both streams kept
 * apart. Together the tests separate three outcomes: everything held, something was run or checked
 * and failed, and the arguments or script were refused.
 */
using Mindora.Shell;
using Xunit;

namespace Mindora.Tests.Content;

/// <summary>The command line's script and verify runs, end to end on a small content folder.</summary>
[Collection("engine")]
public class ShellRunTests : ContentTest
{
    /// <summary>
    /// The script test relies on Door being off and Board on. The walkthrough merely waits, so it
    /// replays without error yet reaches no win, which makes verify count the level as failed.
    /// </summary>
    private const string Level = """
    { "root": { "name": "Level 1", "children": [ { "name": "Door", "active": false }, { "name": "Board" } ] },
      "walkthrough": [ { "wait": 0.1 } ] }
    """;

    private (int code, string output, string errors) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// A fresh name per call lets one test keep several scripts side by side without overwriting.
    /// </summary>
    private string ScriptFile(string json)
    {
        var f = Path.Combine(ContentDir, "script-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(f, json);
        return f;
    }

    [Fact]
    public void A_script_run_passes_fails_or_refuses_with_the_matching_exit_code()
    {
        Write("BrainQuiz/Level 1", Level);
        // Object paths start below the level's root, so they read "Door" and not "Level 1/Door".
        var good = ScriptFile("""{ "level": "BrainQuiz/Level 1", "steps": [ { "tap": [0, 0] }, { "expect": { "inactive": "Door" } }, { "expect": { "active": "Board" } } ] }""");
        var (code, output, _) = Run("--script", good);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("passed: 3 steps", output);

        // The script is sound but its claim about Door is untrue, so the run ends as Failed and
        // the reason goes to the error stream.
        var unmet = ScriptFile("""{ "level": "BrainQuiz/Level 1", "steps": [ { "frames": 1 }, { "expect": { "active": "Door" } } ] }""");
        var failed = Run("--script", unmet);
        Assert.Equal(ExitCodes.Failed, failed.code);
        Assert.Contains("step 2 of 2 (expect active 'Door'): expected 'Door' to be active, found it inactive", failed.errors);

        // A script that cannot be read as steps is refused before anything is played, which is a
        // Usage error and not a failed run.
        var broken = ScriptFile("""[ { "wait": "soon" } ]""");
        var refused = Run("--script", broken);
        Assert.Equal(ExitCodes.Usage, refused.code);
        Assert.Contains("steps step 1: \"wait\" takes seconds", refused.errors);

        var missing = Run("--script", Path.Combine(ContentDir, "nothing.json"));
        Assert.Equal(ExitCodes.Usage, missing.code);
        Assert.StartsWith("mindora: cannot read the script", missing.errors);
    }

    [Fact]
    public void Verify_reports_each_level_and_fails_when_one_is_broken()
    {
        Write("SnakeMode/Level 1", Level);
        Write("SnakeMode/Level 2", """{ "root": { "name": "Level 2", "components": [ { "type": "Nope" } ] } }""");
        // This level loads, but having no walkthrough counts as a failure too, so the totals below
        // are 0 passed and 3 failed.
        Write("SnakeMode/Level 3", """{ "root": { "name": "Level 3" } }""");
        var (code, output, _) = Run("--verify", "SnakeMode");
        Assert.Equal(ExitCodes.Failed, code);
        // Level 1 loads and replays, but nothing in it wins.
        Assert.Contains("SnakeMode 1: ", output);
        Assert.Contains("SnakeMode 2: content/SnakeMode/Level 2.json: object 'Level 2': unknown component type 'Nope'", output);
        Assert.Contains("SnakeMode 3: no walkthrough", output);
        Assert.EndsWith("0 passed, 3 failed", output.TrimEnd());

        // The range takes in both its ends: levels 2 and 3 are checked and level 1 is left out, so
        // the total falls to two.
        var first = Run("--verify", "SnakeMode:2-3");
        Assert.Equal(ExitCodes.Failed, first.code);
        Assert.EndsWith("0 passed, 2 failed", first.output.TrimEnd());
    }

    [Theory]
    [InlineData(new[] { "--verify", "SnakeMode:3-99999999" }, "SnakeMode 4-99999999: no such level (SnakeMode has 3 levels")]
    [InlineData(new[] { "--verify", "SnakeMode:7" }, "SnakeMode 7: no such level (SnakeMode has 3 levels")]
    [InlineData(new[] { "--screenshot", "x.png", "--settle", "NaN" }, "mindora: --settle: 'NaN' is not a number of seconds")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "home@hi" }, "names the language 'hi', which the game does not have")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "no-such-scene" }, "mindora: --scene: no scene named 'no-such-scene' in this build")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "level:Chess:3" }, "names the mode 'Chess', which is not one of BrainQuiz")]
    [InlineData(new[] { "--headless", "--frames", "1", "--scene", "win:BrainQuiz:-2" }, "should be win:MODE:N with N a level number from 1")]
    public void A_wrong_argument_gets_one_line_and_a_range_stops_at_the_last_level(string[] args, string expected)
    {
        // Three levels exist, so for 3-99999999 level 3 is checked and the rest is reported as the
        // single range 4-99999999.
        for (int n = 1; n <= 3; n++) Write($"SnakeMode/Level {n}", """{ "root": { "name": "L" } }""");
        var (code, output, errors) = Run(args);
        var said = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(said, l => l.Contains(expected));
        // Caps the output, so that a huge range cannot print a line for every missing level.
        Assert.True(said.Length <= 6, string.Join("\n", said));
        // A missing level is a finding of verify and gives Failed; the other rows are bad
        // arguments and give Usage.
        Assert.Equal(args[0] == "--verify" ? ExitCodes.Failed : ExitCodes.Usage, code);
    }
}
