/*
 * Runs scripts made of taps, waits and expectations against the real scene. One class goes through
 * the program's entry point with a script file and a throwaway profile, and checks exit code and
 * output. The other hands parsed steps to LevelPlayer, as a level's walkthrough does. Both run in
 * this process and change static state, so each puts back what it replaced.
 */
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.Storage;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Shell;

/// <summary>
/// Every step a script may use works from the command line: interface taps, label reads, stored
/// values and the level's own conditions, on the real game scene and content.
/// </summary>
[Collection("engine")]
public class ScriptCommandLineTests : EngineTest
{
    /// <summary>
    /// A fresh folder per test keeps one test's stored progress out of the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mindora-script-" + Guid.NewGuid().ToString("N"));
    private readonly PreferenceStore _oldStore = Prefs.Store;

    public ScriptCommandLineTests()
    {
        Directory.CreateDirectory(_dir);
        GameContent.UseRoot(null);
    }

    public override void Dispose()
    {
        // A run leaves its own profile store in Prefs. The old store goes back first, then the
        // run's store is closed, and only after that is the folder with its database deleted. When
        // nothing was swapped, the shared store must stay open.
        var used = Prefs.Store;
        Prefs.Store = _oldStore;
        if (!ReferenceEquals(used, _oldStore)) used.Dispose();
        Resources.Clear();
        ScriptHooks.Reset();
        base.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int code, string output, string errors) RunScript(string json)
    {
        var file = Path.Combine(_dir, "script.json");
        File.WriteAllText(file, json);
        var o = new StringWriter();
        var e = new StringWriter();
        var code = Mindora.Program.Run(new[] { "--script", file, "--profile", Path.Combine(_dir, "profile.db") }, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void A_script_taps_the_interface_reads_labels_and_the_profile_and_sees_the_win()
    {
        var (code, output, errors) = RunScript("""
            { "scene": "Main", "steps": [
              { "wait": 2.5 },
              { "expect": { "label": "Panels/Home/LevelText", "text": "Level 1" } },
              { "tapUI": "Panels/Home/PlayButton" },
              { "wait": 2.0 },
              { "expect": { "active": "Panels/GameUI" } },
              { "tap": [1.7, 0.25] },
              { "expect": { "condition": "won", "within": 3 } },
              { "expect": { "pref": "TotalUnlockedLevel_BrainQuiz", "int": 2 } }
            ] }
            """);
        Assert.True(code == ExitCodes.Ok, output + errors);
        // All eight entries count as steps, waits included. The last one shows that winning level
        // 1 stored level 2 as unlocked.
        Assert.Contains("passed: 8 steps", output);
    }

    [Theory]
    [InlineData("""{ "tapUI": "Panels/Home/NoSuchButton" }""", "found no UI element at 'Panels/Home/NoSuchButton' to tap")]
    [InlineData("""{ "expect": { "label": "Panels/Home/LevelText", "text": "Level 9" } }""", "found \"Level 1\"")]
    [InlineData("""{ "expect": { "pref": "TotalUnlockedLevel_BrainQuiz", "int": 5 } }""", "expected pref 'TotalUnlockedLevel_BrainQuiz' = 5, found 0 (not stored)")]
    [InlineData("""{ "expect": { "condition": "lost" } }""", "expected condition 'lost' to hold, it does not")]
    public void An_unmet_step_fails_the_run_with_what_it_found(string step, string expected)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay plain
        // JSON. The leading wait lets the home screen appear before the step under test.
        var (code, _, errors) = RunScript($$"""{ "scene": "Main", "steps": [ { "wait": 2.5 }, {{step}} ] }""");
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains(expected, errors);
        Assert.DoesNotContain("is registered", errors);
    }
}

/// <summary>A level's walkthrough may use the interface, label and profile steps too.</summary>
[Collection("engine")]
public class WalkthroughLookupTests : EngineTest
{
    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the builder that was
    /// set before the test replaced it.
    /// </summary>
    private readonly Action<GameObject>? _panels = Mindora.Core.MainScene.BuildPanels;

    // The laid-out screens, as in the window (the replays use plain panels otherwise).
    public WalkthroughLookupTests()
    {
        GameContent.UseRoot(null);
        Mindora.Core.MainScene.BuildPanels = Mindora.Screens.ScreenLayout.Build;
    }

    public override void Dispose()
    {
        Mindora.Core.MainScene.BuildPanels = _panels;
        Resources.Clear();
        base.Dispose();
    }

    [Fact]
    public void A_walkthrough_reads_the_hud_label_taps_the_pause_button_and_reads_the_profile()
    {
        var steps = ScriptParser.ParseFile("""
            [ { "wait": 0.5 },
              { "expect": { "label": "Panels/GameUI/LevelText", "text": "Level 1" } },
              { "expect": { "pref": "TotalUnlockedLevel_BrainQuiz", "int": 1 } },
              { "tapUI": "Panels/GameUI/PauseButton" }, { "frames": 5 },
              { "expect": { "active": "Panels/PausePanel" } } ]
            """, "walkthrough").Steps;
        var o = LevelPlayer.Play(Mindora.Core.GameMode.BrainQuiz, 1, steps);
        // A message starting with "step" reports a step that failed. Winning is not asked for, as
        // the walkthrough ends on the pause panel.
        Assert.False(o.Message.StartsWith("step", StringComparison.Ordinal), o.Message);
        // Play must leave no interface lookup behind in the static hook.
        Assert.Null(ScriptHooks.UiScreenPosition);
    }
}
