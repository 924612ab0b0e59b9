using System.Text.Json;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Toolkit;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>
/// The brain-quiz levels played by tilting the phone (53, 87) as shipped: each one's own walkthrough
/// wins it, the tempting wrong moves lose or change nothing, and the levels shaken with S are not
/// shaken by a tilt. A level is played from its own file, so it is checked while a level before it is missing.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevels_Tilt_Tests : ShippedLevelTest
{
    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        foreach (var n in new[] { 53, 87 })
            if (File.Exists(Path.Combine(Mindora.Engine.Media.ContentPaths.Root, "BrainQuiz", $"Level {n}.json"))) d.Add(n);
        return d;
    }

    [Theory]
    // 53: the shelf cannot be dragged straight or tapped, and a short tilt the right way is not held long enough.
    [InlineData(53, """[ {"wait": 0.5}, {"drag": {"path": [[1.8, -0.15], [1.8, -1.0]], "duration": 0.5}}, {"tap": [0, -0.6]}, {"tilt": {"side": 1, "duration": 0.6}}, {"wait": 1.5}, {"expect": {"active": "Dynamic/Things/Vase"}}, {"expect": {"inactive": "Dynamic/Things/Done"}} ]""")]
    // 87: tilted right only, the nut rolls down to the lower shelf and rests against the wall.
    [InlineData(87, """[ {"wait": 0.5}, {"tilt": {"side": 1, "duration": 3}}, {"wait": 1.5}, {"expect": {"active": "Dynamic/Nut"}}, {"expect": {"inactive": "Dynamic/Chipmunk/Heart"}} ]""")]
    // 87: dragging or tapping the nut moves nothing.
    [InlineData(87, """[ {"wait": 0.5}, {"drag": {"path": [[0.3, 1.67], [-1.0, 1.67], [-1.0, -2.5]], "duration": 0.6}}, {"tap": [0.3, 1.67]}, {"wait": 1.0}, {"expect": {"active": "Dynamic/Nut"}} ]""")]
    public void Skipping_the_trick_neither_wins_nor_loses(int n, string steps) => LevelChecks.NeitherWinsNorLoses(n, steps);

    [Theory]
    // 53: tilted left, the shelf gets steeper: the vase slides off and breaks on the floor, a cross, lost.
    [InlineData(53, """[ {"wait": 0.5}, {"tilt": {"side": -1, "duration": 2.5}}, {"wait": 1.5}, {"expect": {"active": "Dynamic/Things/Smash/Cross"}} ]""")]
    // 87: straight to the chipmunk's side (left first): the nut drops behind the wall into the hole, a cross, lost.
    [InlineData(87, """[ {"wait": 0.5}, {"tilt": {"side": -1, "duration": 2.5}}, {"wait": 1.5}, {"expect": {"active": "Dynamic/Hole/Cross"}} ]""")]
    public void A_wrong_move_loses(int n, string steps) => LevelChecks.Loses(n, steps);

    [Theory]
    // The levels shaken with S still win by their walkthroughs (the suite replays them); a slow tilt either way shakes none of them.
    [InlineData(7, "")]
    [InlineData(30, """{"drag": {"path": [[-1.0, -0.2], [-0.43, 0.03], [-0.2, 0.6], [-0.43, 1.17], [-1.0, 1.4]], "duration": 1.0}}, {"wait": 0.3},""")]
    [InlineData(36, "")]
    public void A_tilt_does_not_shake_a_shake_level(int n, string before)
    {
        ScriptHooks.RegisterCondition("unshaken", () =>
            GameObject.FindObjectsOfType<CheckShake>(true) is { Length: > 0 } all && all.All(s => s.isActive));
        try
        {
            var tilted = LevelChecks.Play(n, $$$"""[ {"wait": 1.0}, {{{before}}} {"tilt": {"side": -1, "duration": 1.5}}, {"tilt": {"side": 1, "duration": 1.5}}, {"expect": {"condition": "unshaken"}}, {"wait": 1} ]""");
            Assert.False(tilted.Won, $"level {n}: {tilted.Message}");
            Assert.StartsWith("not won", tilted.Message);
            var shaken = LevelChecks.Play(n, $$$"""[ {"wait": 1.0}, {{{before}}} {"shake": {"x": 3.0, "duration": 0.5}}, {"expect": {"condition": "unshaken"}} ]""");
            Assert.Contains("expected condition 'unshaken' to hold", shaken.Message);
        }
        finally { ScriptHooks.UnregisterCondition("unshaken"); }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_reads_the_tilt_and_names_its_keys(int n)
    {
        var root = Resources.LoadDocument($"BrainQuiz/Level {n}").Root;
        var motion = root.GetComponentsInChildren<IDeviceMotionReader>(true).Aggregate(MotionKind.None, (m, r) => m | r.Motion);
        Assert.Equal(MotionKind.Tilt, motion);
        Assert.Contains("←", Mindora.Screens.GameUI.MotionKeysLine(motion));
    }
}
