/*
 * Tests turning live input into walkthrough steps, from the recorder to the level file. A
 * WalkthroughRecorder wraps a script input and takes its place as the platform's InputOverride, so
 * the game reads its input through the recorder; Start begins the recording and Finish returns the
 * steps as JSON text. One test records a known solution and plays the parsed result again, another
 * feeds hand-made frames and checks the text. The rest cover RecordShell.ReplaceWalkthrough, which
 * works on strings, and the command line that starts a recording.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Shell;

/// <summary>
/// The walkthrough recorder: a level played through it (taps, drags, swipes, shakes) yields steps that
/// replay to a win, and the steps land in the level file's walkthrough without touching the rest.
/// </summary>
[Collection("engine")]
public class WalkthroughRecorderTests : EngineTest
{
    public WalkthroughRecorderTests() => GameContent.UseRoot(null);

    /// <summary>
    /// Loaded documents are dropped before the base class tears the engine down, so the next test
    /// does not start with this one's content.
    /// </summary>
    public override void Dispose()
    {
        Resources.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Plays the given steps with a recorder listening and returns the outcome with the recorded
    /// text. LevelPlayer runs Hook on the host it uses, and that is where the recorder gets
    /// created, so Finish can be called only after the play.
    /// </summary>
    private static (LevelPlayer.Outcome outcome, string steps) Record(string contentPath, IReadOnlyList<ScriptStep> play)
    {
        WalkthroughRecorder? recorder = null;
        void Hook(HeadlessHost host)
        {
            recorder = new WalkthroughRecorder(host.Script);
            host.Platform.InputOverride = recorder;
            recorder.Start();
        }
        LevelPlayer.Outcome o;
        // A path such as "BrainQuiz/Level 30" is cut after the prefix and played as level 30 of
        // that mode. Other paths are played as samples under their full path.
        if (contentPath.StartsWith("BrainQuiz/Level ", StringComparison.Ordinal))
            o = LevelPlayer.Play(GameMode.BrainQuiz, int.Parse(contentPath["BrainQuiz/Level ".Length..]), play, Hook);
        else
            o = LevelPlayer.PlaySample(contentPath, play, Hook);
        // Whether the play was won decides if the text ends with an expect step for the win.
        return (o, recorder!.Finish(o.Won));
    }

    // A tap level, a drag level, a shake level and a swipe across a rope.
    [Theory]
    [InlineData("BrainQuiz/Level 1", "tap")]
    [InlineData("BrainQuiz/Level 3", "drag")]
    [InlineData("BrainQuiz/Level 30", "shake")]
    [InlineData("Samples/Rope", "drag")]
    [InlineData("Samples/Tilt", "tilt")]
    public void A_recorded_play_replays_to_a_win(string contentPath, string kind)
    {
        var doc = Resources.LoadDocument(contentPath);
        // The level's own stored walkthrough serves as the player, so the recording has a solution
        // known to work as its source.
        var (played, text) = Record(contentPath, doc.Walkthrough);
        Assert.True(played.Won, $"{contentPath} as played: {played.Message}");
        Assert.Contains($"{{\"{kind}\"", text);
        Assert.EndsWith("{\"expect\": {\"condition\": \"won\", \"within\": 3}}\n]", text);
        var steps = ScriptParser.ParseFile(text, "recorded walkthrough").Steps;
        var replay = contentPath.StartsWith("BrainQuiz/", StringComparison.Ordinal)
            ? LevelPlayer.Play(GameMode.BrainQuiz, int.Parse(contentPath["BrainQuiz/Level ".Length..]), steps)
            : LevelPlayer.PlaySample(contentPath, steps);
        // The recorded text goes into the message, because a failed replay can hardly be
        // understood without the steps that were played.
        Assert.True(replay.Won, $"{contentPath} replayed from the recording: {replay.Message}\n{text}");
    }

    [Fact]
    public void A_long_press_a_resting_drag_and_a_jolt_keep_their_timing_and_side()
    {
        // Input arrives as screen positions while the recorded steps hold world units, so a camera
        // must exist before recording starts.
        new GameObject("Main Camera").AddComponent<Camera>();
        var input = Host.Script;
        var rec = new WalkthroughRecorder(input);
        Host.Platform.InputOverride = rec;
        Host.Frames(1);
        rec.Start();
        // Sets the complete input state for one frame and then advances it. Without accel the
        // device is at rest, with (0, -1, 0).
        void Frame(bool held, Vector2 world, float accel = 0)
        {
            input.Held = held;
            input.Position = HeadlessHost.WorldToScreen(world);
            input.Acceleration = new Vector3(accel, -1, 0);
            Host.Frames(1);
        }
        // 30 frames at 60 a second make the half-second wait checked as steps[0]. The press is
        // steps[1], and its 40 held frames are the wait of about 0.67 s in steps[2].
        for (int i = 0; i < 30; i++) Frame(false, Vector2.Zero);
        for (int i = 0; i < 40; i++) Frame(true, new Vector2(1, 1));        // held still for 2/3 s
        Frame(false, new Vector2(1, 1));
        for (int i = 0; i < 4; i++) Frame(false, Vector2.Zero, -3);         // a jolt to the left
        for (int i = 0; i < 20; i++) Frame(false, Vector2.Zero);
        for (int i = 0; i <= 10; i++) Frame(true, new Vector2(-1 + i * 0.1f, 0));
        for (int i = 0; i < 30; i++) Frame(true, new Vector2(0, 0));        // rests half a second mid-drag
        for (int i = 1; i <= 10; i++) Frame(true, new Vector2(i * 0.1f, 0));
        Frame(false, new Vector2(1, 0));
        input.KeyDown(KeyCode.Escape);
        Frame(false, new Vector2(1, 0));
        input.KeyUp(KeyCode.Escape);
        Frame(false, new Vector2(1, 0));
        var text = rec.Finish(won: false);
        Assert.Contains("{\"press\": [1, 1]}", text);
        Assert.Contains("{\"shake\": {\"x\": -3, \"duration\": 0.02}}", text);
        Assert.Contains("{\"move\": [1, 0]}", text);
        // The rest in the middle splits the movement, so it comes out as a press with moves. A
        // single drag step would lose the pause.
        Assert.DoesNotContain("\"drag\"", text);
        // Splitting gives one more piece than there are matches, so skipping the first leaves one
        // piece per match. Single therefore proves that the key was written once, though it was
        // down for a whole frame.
        Assert.Single(text.Split("{\"key\": \"Escape\"}").Skip(1));
        Assert.DoesNotContain("condition", text);
        var steps = ScriptParser.ParseFile(text, "recorded").Steps;
        Assert.Equal(ScriptStepKind.Wait, steps[0].Kind);
        Assert.InRange(steps[0].Seconds, 0.45f, 0.55f);
        Assert.Equal(ScriptStepKind.Wait, steps[2].Kind);
        Assert.InRange(steps[2].Seconds, 0.6f, 0.7f);
    }

    /// <summary>
    /// The three cases are an existing list, a missing one, which is added after the last member,
    /// and an empty one standing before the root. [X] is not valid JSON, so the expected texts also
    /// show that the replacement is inserted as it stands, with spacing and notes around it kept.
    /// </summary>
    [Theory]
    [InlineData("""{ "root": { "name": "Level 9" }, "walkthrough": [ { "wait": 1 } ] }""", """{ "root": { "name": "Level 9" }, "walkthrough": [X] }""")]
    [InlineData("""{ "root": { "name": "Level 9" } }""", "{ \"root\": { \"name\": \"Level 9\" },\n  \"walkthrough\": [X] }")]
    [InlineData("""{ "_": "note", "walkthrough": [], "root": { "name": "L" } }""", """{ "_": "note", "walkthrough": [X], "root": { "name": "L" } }""")]
    public void The_recording_replaces_only_the_walkthrough_of_a_level_file(string before, string after)
    {
        Assert.Equal(after, RecordShell.ReplaceWalkthrough(before, "[X]"));
    }

    /// <summary>
    /// Null is the refusal: for a top-level array, for an object with neither root nor walkthrough,
    /// and for text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("[ { \"wait\": 1 } ]")]
    [InlineData("{ \"steps\": [] }")]
    [InlineData("{ broken")]
    public void A_file_that_is_not_a_level_is_not_edited(string text) => Assert.Null(RecordShell.ReplaceWalkthrough(text, "[X]"));

    /// <summary>
    /// A scene that is missing, is not a level, or is a sample name with "../" in it gets the same
    /// message. A level with an unknown mode or the number 0 gets a more exact one.
    /// </summary>
    [Theory]
    [InlineData("--record|w.json", "--record needs --scene level:MODE:N")]
    [InlineData("--record|w.json|--scene|home", "--record needs --scene level:MODE:N")]
    [InlineData("--record|w.json|--scene|level:Chess:2", "is not level:MODE:N")]
    [InlineData("--record|w.json|--scene|sample:../x", "--record needs --scene level:MODE:N")]
    [InlineData("--record|w.json|--scene|level:BrainQuiz:0", "a level number, 1 or more")]
    [InlineData("--record|w.json|--scene|level:BrainQuiz:2|--headless", "cannot be combined with --headless")]
    [InlineData("--record|w.json|--script|s.json", "cannot be combined")]
    public void A_record_command_line_that_cannot_run_says_why(string args, string expected)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args.Split('|')));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_record_command_line_names_the_file_and_the_level()
    {
        var o = CommandLine.Parse(new[] { "--record", "w.json", "--scene", "level:BrainQuiz:12" });
        Assert.Equal(RunMode.Record, o.Mode);
        Assert.Equal("w.json", o.RecordFile);
        Assert.Equal("level:BrainQuiz:12", o.Scene);
        // A sample is accepted as well, although the refusal message names only the level form.
        Assert.Equal("sample:Rope", CommandLine.Parse(new[] { "--record", "content/Samples/Rope.json", "--scene", "sample:Rope" }).Scene);
    }
}
