/*
 * Plays JSON scripts through ScriptRunner against a small live scene and checks what the game saw
 * and what the run reported. Steps turns JSON text into script steps, MakeWorld adds a camera and
 * an InputLog that samples input in every update, and Stage adds the objects, prefs and conditions
 * that the expectation tests ask about. Parser tests need no scene, as bad steps are refused
 * before a run begins. The scene, input, clock and ScriptHooks are reached through statics, so
 * these tests belong to the "engine" collection, whose tests do not run side by side.
 */
using System.Numerics;
using System.Text.Json;
using Mindora.Engine;
using Mindora.Engine.Content;
using Xunit;

namespace Mindora.Tests.Content;

[Collection("engine")]
public class ScriptRunnerTests : ContentTest
{
    /// <summary>Writes down what the pointer, keys and motion do each frame, in world units.</summary>
    private sealed class InputLog : Component
    {
        /// <summary>
        /// Entries stand in frame order with at most one per frame, so a single gesture starts with
        /// its press and ends with its release.
        /// </summary>
        public readonly List<(string what, Vector2 at)> pointer = new();
        /// <summary>
        /// One sample is added per update, idle or not, so the count also tells how many frames
        /// were played.
        /// </summary>
        public readonly List<float> shakes = new();
        public int escapes;

        public override void Update()
        {
            var w = Camera.main!.ScreenToWorldPoint(Input.mousePosition).ToV2();
            // The press is tested before the hold, so a frame that reports both is written down
            // once, as "down".
            if (Input.GetMouseButtonDown(0)) pointer.Add(("down", w));
            else if (Input.GetMouseButton(0)) pointer.Add(("held", w));
            else if (Input.GetMouseButtonUp(0)) pointer.Add(("up", w));
            if (Input.GetKeyDown(KeyCode.Escape)) escapes++;
            shakes.Add(Input.acceleration.X);
        }
    }

    /// <summary>
    /// Raises its flag 0.3 s after Start, which gives the waiting expectation something that is
    /// false at first and true later.
    /// </summary>
    private sealed class LateFlag : Component
    {
        public bool raised;
        public override void Start() => Invoke(nameof(Raise), 0.3f);
        public void Raise() => raised = true;
    }

    /// <summary>
    /// Answers prefs from a dictionary. A value counts only when its boxed type matches the getter:
    /// 1.5f read through GetInt gives the default, though HasKey still says true.
    /// </summary>
    private sealed class FakePrefs : IPrefReader
    {
        public readonly Dictionary<string, object> values = new();
        public bool HasKey(string key) => values.ContainsKey(key);
        public int GetInt(string key, int d) => values.TryGetValue(key, out var v) && v is int i ? i : d;
        public float GetFloat(string key, float d) => values.TryGetValue(key, out var v) && v is float f ? f : d;
        public string GetString(string key, string d) => values.TryGetValue(key, out var v) && v is string s ? s : d;
    }

    /// <summary>
    /// Set by MakeWorld, and null until then. Tests that go through Stage get a runner back instead
    /// of the log, so they read it from here.
    /// </summary>
    private InputLog _log = null!;

    /// <summary>
    /// Update in InputLog uses Camera.main without a null check, so the camera has to exist before
    /// the first frame is played.
    /// </summary>
    private InputLog MakeWorld()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        _log = new GameObject("Log").AddComponent<InputLog>();
        return _log;
    }

    /// <summary>
    /// The document is disposed on return, so the parser must have copied what it needs out of the
    /// JSON by then. The two labels come back in error texts, as in "test script: steps step 1:
    /// ...".
    /// </summary>
    private static List<ScriptStep> Steps(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return ScriptParser.ParseSteps(doc.RootElement, "test script", "steps");
    }

    [Fact]
    public void A_drag_presses_at_the_first_point_moves_at_even_speed_and_releases_at_the_last()
    {
        var log = MakeWorld();
        var result = new ScriptRunner(Host).Run(Steps("""[ { "drag": { "path": [[-1, -1], [1, -1], [1, 2]], "duration": 0.5 } } ]"""));
        Assert.True(result.Passed, result.Message);

        Assert.Equal("down", log.pointer[0].what);
        AssertNear(new Vector2(-1, -1), log.pointer[0].at);
        Assert.Equal("up", log.pointer[^1].what);
        AssertNear(new Vector2(1, 2), log.pointer[^1].at);

        // Along the path: 2 units right, then 3 up; 30 frames of 1/60 s cover the 5 units evenly.
        var held = log.pointer.Where(p => p.what == "held").Select(p => p.at).ToList();
        Assert.Equal(30, held.Count);
        // Turns a point into its distance from the start: x + 1 on the lower leg, 2 + (y + 1) on
        // the upright one. The point (1, 0.5) gives 3.5, and the corner (1, -1) gives 2 by either
        // formula.
        static float Along(Vector2 p) => MathF.Abs(p.Y + 1) < 1e-3f ? p.X + 1 : 2 + (p.Y + 1);
        for (int i = 0; i < held.Count; i++)
        {
            var onPath = MathF.Abs(held[i].Y + 1) < 1e-3f || MathF.Abs(held[i].X - 1) < 1e-3f;
            Assert.True(onPath, $"point {i} {held[i]} is off the path");
            // Frame i has covered (i + 1) / 30 of the 5 units: i = 11 is exactly at the corner, 2
            // units along, and i = 29 is at the end. The last argument is the number of decimals
            // compared.
            Assert.Equal(5f * (i + 1) / 30f, Along(held[i]), 3);
        }
        // The last hold is already at the end point, so the release happens in place and adds no
        // extra movement.
        AssertNear(new Vector2(1, 2), held[^1]);
    }

    [Fact]
    public void The_same_steps_run_on_a_window_platform_with_the_script_in_place_of_the_real_input()
    {
        var window = new FakeWindow();
        var runner = ScriptRunner.OnPlatform(window);
        var log = MakeWorld();
        var result = runner.Run(Steps("""[ { "tap": [0, 0] }, { "swipe": { "from": [0, 0], "to": [0, 3], "duration": 0.5 } } ]"""));
        Assert.True(result.Passed, result.Message);
        Assert.True(window.Frames > 0);
        // Reading the window's own input would put a held pointer at (5, 5) into the game next to
        // the scripted one, so it must not be polled at all.
        Assert.Equal(0, window.Polls);
        AssertNear(Vector2.Zero, log.pointer[0].at);
        // At 30 frames a second the half-second swipe takes 15 moves, as it would take 30 at 60.
        Assert.Equal(15, log.pointer.Count(p => p.what == "held"));
        AssertNear(new Vector2(0, 3), log.pointer[^1].at);
    }

    /// <summary>
    /// Serves as the platform and as its own input source. Poll both counts itself and presses the
    /// pointer at (5, 5), so a stray call shows in the counter and in the pointer log. ShouldClose
    /// stays false, so the window never ends a run.
    /// </summary>
    private sealed class FakeWindow : IPlatform, IInputSource
    {
        public int Frames, Polls;
        public float FrameTime => 1f / 30f;
        public bool ShouldClose => false;
        public IInputSource InputSource => this;
        public void BeginFrame() => Frames++;
        public void Render(Scene? scene) { }
        public void EndFrame() { }
        public void Poll(InputFrame frame) { Polls++; frame.PointerHeld = true; frame.PointerPosition = new Vector2(5, 5); }
    }

    [Fact]
    public void Screen_and_UI_taps_land_where_they_say_and_keys_and_shakes_reach_the_game()
    {
        var log = MakeWorld();
        // The lookup knows a single path and answers null for others. Its point is in screen
        // pixels measured from the bottom, unlike tapScreen, which measures from the top.
        var runner = new ScriptRunner(Host) { UiScreenPosition = p => p == "HUD/Play" ? new Vector2(810, 480) : null };
        var result = runner.Run(Steps("""
            [ { "tapScreen": [540, 480] }, { "tapUI": "HUD/Play" }, { "key": "Escape" },
              { "shake": { "x": 2, "duration": 0.1 } }, { "frames": 1 } ]
            """));
        Assert.True(result.Passed, result.Message);
        var downs = log.pointer.Where(p => p.what == "down").Select(p => p.at).ToList();
        AssertNear(new Vector2(0, 2.5f), downs[0]);                 // y down from the top: 480 px is a quarter of the way
        // 810 px is halfway from the centre at 540 to the right edge at 1080, so x is half of the
        // half-width 5.625 / 2, about 1.406 units.
        AssertNear(new Vector2(0.5f * 5.625f / 2, -2.5f), downs[1]); // UI positions are y up
        Assert.Equal(1, log.escapes);
        // The shake has to swing to both signs of its strength. The extra frame after it gives the
        // log a sample in which the motion is back at 0.
        Assert.Contains(2f, log.shakes);
        Assert.Contains(-2f, log.shakes);
        Assert.Equal(0f, log.shakes[^1]);
    }

    [Fact]
    public void A_tilt_step_holds_the_phone_over_then_lets_it_level_without_a_jolt()
    {
        var log = MakeWorld();
        var result = new ScriptRunner(Host).Run(Steps("""[ { "tilt": { "side": -1, "duration": 1 } }, { "frames": 1 } ]"""));
        Assert.True(result.Passed, result.Message);
        // Side -1 leans towards negative x, so the full tilt shows up as the minimum.
        Assert.Equal(-DeviceMotion.TiltStrength, log.shakes.Min(), 4);
        Assert.Equal(0f, log.shakes[^1]);
        // Compares neighbouring frames over the whole run, so both the lean and the return must
        // stay within the step limit; 1e-6 allows for float rounding.
        for (int i = 1; i < log.shakes.Count; i++)
            Assert.True(MathF.Abs(log.shakes[i] - log.shakes[i - 1]) <= DeviceMotion.TiltStepLimit + 1e-6f, $"frame {i}: {log.shakes[i - 1]} to {log.shakes[i]}");
        // Held for one second, then eased back for 0.3 s.
        var perSecond = (int)MathF.Round(1f / Host.Platform.FrameTime);
        // With 60 frames a second, 1.3 s is 78 frames, so 76 to 82 are accepted; the slack takes
        // in the closing one-frame step and rounding at the phase ends.
        Assert.InRange(log.shakes.Count, perSecond * 1.3f - 2, perSecond * 1.3f + 4);
    }

    /// <summary>
    /// Pairs an expectation with fragments that must all occur in the failure text. The rows depend
    /// on the scene from Stage: Door is switched off itself while Knob merely sits under it, so
    /// their reasons differ, and "won" is registered but false while "lost" is not registered at
    /// all.
    /// </summary>
    public static TheoryData<string, string[]> UnmetExpectations => new()
    {
        { """{ "active": "Level/Door" }""", new[] { "expected 'Level/Door' to be active, found it inactive" } },
        { """{ "active": "Level/Door/Knob" }""", new[] { "found it inactive (a parent is inactive)" } },
        { """{ "inactive": "Level/Board" }""", new[] { "expected 'Level/Board' to be inactive, found it active" } },
        { """{ "active": "Level/Ghost" }""", new[] { "found no such object" } },
        { """{ "exists": "Level/Ghost" }""", new[] { "expected an object at 'Level/Ghost', found none" } },
        { """{ "missing": "Level/Board" }""", new[] { "expected no object at 'Level/Board', found one" } },
        { """{ "label": "HUD/Title", "text": "Level 4" }""", new[] { "expected label 'HUD/Title' to read \"Level 4\", found \"Level 3\"" } },
        { """{ "label": "HUD/Nope", "text": "x" }""", new[] { "found no such label" } },
        { """{ "pref": "IQ", "int": 4 }""", new[] { "expected pref 'IQ' = 4, found 3" } },
        { """{ "pref": "Coins", "int": 5 }""", new[] { "found 0 (not stored)" } },
        { """{ "pref": "Name", "string": "Bo" }""", new[] { "expected pref 'Name' = \"Bo\", found \"Al\"" } },
        { """{ "condition": "won" }""", new[] { "expected condition 'won' to hold, it does not" } },
        { """{ "condition": "lost" }""", new[] { "no condition named 'lost' is registered" } },
    };

    [Theory]
    [MemberData(nameof(UnmetExpectations))]
    public void An_unmet_expectation_stops_the_run_naming_the_step_and_what_was_found(string expectation, string[] expected)
    {
        var runner = Stage();
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are. The tap after the expectation is there to prove that a failed step
        // ends the run: no press may be logged.
        var result = runner.Run(Steps($$"""[ { "wait": 0.1 }, { "expect": {{expectation}} }, { "tap": [0, 0] } ]"""));
        Assert.False(result.Passed);
        Assert.Equal(2, result.FailedStep);
        // FailedStep counts from 1, while StepsRun counts the steps that finished, here just the
        // wait.
        Assert.Equal(1, result.StepsRun);
        Assert.StartsWith("step 2 of 3 (expect ", result.Message);
        foreach (var part in expected) Assert.True(result.Message.Contains(part, StringComparison.Ordinal), $"'{part}' missing from: {result.Message}");
        Assert.DoesNotContain(_log.pointer, p => p.what == "down");
    }

    [Fact]
    public void Met_expectations_pass()
    {
        var runner = Stage();
        // "exists" and "active" ask different things: Knob is found although its parent is
        // switched off.
        var result = runner.Run(Steps("""
            [ { "expect": { "active": "Level/Board" } }, { "expect": { "inactive": "Level/Door" } },
              { "expect": { "exists": "Level/Door/Knob" } }, { "expect": { "missing": "Level/Ghost" } },
              { "expect": { "label": "HUD/Title", "text": "Level 3" } }, { "expect": { "pref": "IQ", "int": 3 } },
              { "expect": { "pref": "Speed", "float": 1.5 } }, { "expect": { "condition": "ready" } } ]
            """));
        Assert.True(result.Passed, result.Message);
        Assert.Equal("passed: 8 steps", result.Message);
    }

    /// <summary>
    /// Builds Level with an active Board and an inactive Door that holds Knob. Prefs and "won" are
    /// registered on the static ScriptHooks, "ready" and the label lookup on the runner itself, so
    /// both ways of supplying answers are used. UiScreenPosition is left unset, and the "no UI
    /// lookup is registered" case depends on that.
    /// </summary>
    private ScriptRunner Stage()
    {
        MakeWorld();
        var level = new GameObject("Level");
        new GameObject("Board").transform.SetParent(level.transform);
        var door = new GameObject("Door");
        door.transform.SetParent(level.transform);
        new GameObject("Knob").transform.SetParent(door.transform);
        // Only Door's own flag is cleared. Knob's stays set, which is what leads to the "a parent
        // is inactive" wording.
        door.SetActive(false);
        var prefs = new FakePrefs();
        prefs.values["IQ"] = 3;
        prefs.values["Speed"] = 1.5f;
        prefs.values["Name"] = "Al";
        ScriptHooks.Prefs = prefs;
        ScriptHooks.RegisterCondition("won", () => false);
        var runner = new ScriptRunner(Host) { LabelText = p => p == "HUD/Title" ? "Level 3" : null };
        runner.Conditions["ready"] = () => true;
        return runner;
    }

    [Theory]
    [InlineData("""{ "tapObject": "Level/Door" }""", "'Level/Door' is inactive; it cannot be tapped")]
    [InlineData("""{ "tapObject": "Level/Ghost" }""", "found no object at 'Level/Ghost' to tap")]
    [InlineData("""{ "tapUI": "HUD/Play" }""", "no UI lookup is registered")]
    public void A_step_that_cannot_be_played_fails_with_its_reason(string step, string reason)
    {
        // The step is the whole script and the scene is otherwise sound, so the failure can only
        // come from the step itself.
        var result = Stage().Run(Steps($"[ {step} ]"));
        Assert.False(result.Passed);
        Assert.Contains(reason, result.Message);
    }

    [Fact]
    public void Tapping_an_object_taps_its_world_position()
    {
        var log = MakeWorld();
        var level = new GameObject("Level");
        level.transform.position = new Vector3(1, 0, 0);
        var star = new GameObject("Star");
        star.transform.SetParent(level.transform, false);
        star.transform.localPosition = new Vector3(0.5f, 2, 0);
        // Paths are looked up below Root, so the script says "Star" and not "Level/Star".
        var runner = new ScriptRunner(Host) { Root = level.transform };
        Assert.True(runner.Run(Steps("""[ { "tapObject": "Star" } ]""")).Passed);
        // The parent's x of 1 plus the local 0.5 gives 1.5. Single also proves that the tap
        // pressed once.
        AssertNear(new Vector2(1.5f, 2), log.pointer.Single(p => p.what == "down").at);
    }

    [Fact]
    public void An_expectation_with_a_time_allowance_waits_for_the_game()
    {
        MakeWorld();
        var flag = new GameObject("Flag").AddComponent<LateFlag>();
        var runner = new ScriptRunner(Host);
        runner.Conditions["raised"] = () => flag.raised;
        // One frame has passed and the flag needs 0.3 s, so an expectation without an allowance
        // fails at once.
        var early = runner.Run(Steps("""[ { "frames": 1 }, { "expect": { "condition": "raised" } } ]"""));
        Assert.False(early.Passed);
        // Runs on in the same scene, where the delayed call is still pending; it comes due well
        // inside the allowance of 1 s.
        var patient = runner.Run(Steps("""[ { "expect": { "condition": "raised", "within": 1 } } ]"""));
        Assert.True(patient.Passed, patient.Message);
        // This condition can never hold, so the run must give up by itself when the allowance is
        // spent, and say how long it waited.
        var tooShort = new ScriptRunner(Host) { Conditions = { ["never"] = () => false } }
            .Run(Steps("""[ { "expect": { "condition": "never", "within": 0.2 } } ]"""));
        Assert.EndsWith("it does not after 0.2 s", tooShort.Message);
    }

    [Theory]
    [InlineData("""{ "wait": 1e30 }""", "\"wait\" takes seconds (a number from 0 to 600)")]
    [InlineData("""{ "frames": 2147483647 }""", "\"frames\" takes a whole number of frames from 0 to 36000")]
    [InlineData("""{ "expect": { "condition": "won", "within": 2147483647 } }""", "\"within\" takes seconds")]
    [InlineData("""{ "drag": { "path": [[0, 0], [1, 1]], "duration": 1e30 } }""", "\"duration\" takes seconds")]
    public void An_absurd_step_value_is_refused_at_load_and_a_long_run_stops_at_its_limit(string step, string reason)
    {
        // A sound step comes first so that the refused one is number 2, which shows that the
        // message counts steps from 1. The doubled braces are literal braces in an interpolated
        // string.
        using var doc = JsonDocument.Parse($"[ {{ \"wait\": 0.1 }}, {step} ]");
        var e = Assert.Throws<ContentException>(() => ScriptParser.ParseSteps(doc.RootElement, "content/BrainQuiz/Level 1.json", "walkthrough"));
        Assert.StartsWith("content/BrainQuiz/Level 1.json: walkthrough step 2: ", e.Message);
        Assert.Contains(reason, e.Message);

        // Steps within their bounds still end once the run has played its game time.
        MakeWorld();
        // The first wait uses 1 s of the 2 s allowed, so the second, valid on its own, is cut off
        // after about one more second.
        var runner = new ScriptRunner(Host) { GameSecondsLimit = 2f };
        var result = runner.Run(Steps("""[ { "wait": 1 }, { "wait": 600 } ]"""));
        Assert.False(result.Passed);
        Assert.Equal("step 2 of 2 (wait 600 s): the run reached its limit of 2 s of game time", result.Message);
    }

    [Fact]
    public void A_wait_on_a_frozen_clock_fails_instead_of_hanging()
    {
        MakeWorld();
        Host.Frames(1);
        // At scale 0 the game time a wait counts does not move, so the step can never finish;
        // StallSeconds is shortened to end the run soon.
        Time.timeScale = 0f;
        var result = new ScriptRunner(Host) { StallSeconds = 0.5f }.Run(Steps("""[ { "wait": 1 } ]"""));
        Assert.False(result.Passed);
        Assert.Contains("the game clock stood still", result.Message);
    }

    /// <summary>
    /// These rows fail while being read, so neither a scene nor a runner is needed. They cover
    /// wrong types, values out of range, missing or surplus keys and expectations that are
    /// ambiguous; a side of 0 is refused even though it lies between -1 and 1, as it leans neither
    /// way.
    /// </summary>
    [Theory]
    [InlineData("""[ { "wait": -1 } ]""", "steps step 1: \"wait\" takes seconds")]
    [InlineData("""[ { "tap": [1] } ]""", "\"tap\" takes a point [x, y]")]
    [InlineData("""[ { "key": "Hyper" } ]""", "\"key\" takes a key name")]
    [InlineData("""[ { "frames": 2 }, { "drag": { "path": [] } } ]""", "steps step 2: \"drag\" needs a \"path\"")]
    [InlineData("""[ { "expect": { "active": "A", "exists": "B" } } ]""", "checks one thing")]
    [InlineData("""[ { "expect": { "pref": "IQ" } } ]""", "exactly one of \"int\", \"float\", \"string\"")]
    [InlineData("""[ { "expect": { "label": "A" } } ]""", "needs the \"text\"")]
    [InlineData("""[ { "release": false } ]""", "\"release\" takes true")]
    [InlineData("""[ { "tilt": { "duration": 1 } } ]""", "\"tilt\" needs a \"side\"")]
    [InlineData("""[ { "tilt": { "side": 0 } } ]""", "\"side\" of \"tilt\" takes a number from -1 (left) to 1 (right), not 0")]
    [InlineData("""[ { "tilt": { "side": 2 } } ]""", "\"side\" of \"tilt\" takes a number from -1")]
    [InlineData("""[ { "tilt": { "side": 1, "angle": 30 } } ]""", "unknown key 'angle' in \"tilt\"")]
    [InlineData("""[ { "tilt": -1 } ]""", "\"tilt\" takes an object (side, duration)")]
    public void Bad_steps_are_refused_when_read(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => Steps(json));
        Assert.StartsWith("test script: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_script_file_is_a_list_of_steps_or_an_object_with_a_level()
    {
        Assert.Equal(2, ScriptParser.ParseFile("""[ { "wait": 1 }, { "frames": 2 } ]""", "a.json").Steps.Count);
        var f = ScriptParser.ParseFile("""{ "level": "BrainQuiz/Level 3", "steps": [ { "tap": [0, 1] } ] }""", "b.json");
        Assert.Equal("BrainQuiz/Level 3", f.Level);
        Assert.Equal(new Vector2(0, 1), f.Steps[0].Point);
        // An unknown key is an error and not skipped, so a misspelt "steps" cannot pass as a
        // script with nothing to do.
        var e = Assert.Throws<ContentException>(() => ScriptParser.ParseFile("""{ "stepz": [] }""", "c.json"));
        Assert.Equal("c.json: unknown key 'stepz' (a script has steps, level, scene)", e.Message);
    }

    /// <summary>
    /// Allows a thousandth of a world unit, because points go from world to screen and back and
    /// pick up rounding on the way.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
