using System.Text.Json;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>
/// The brain-quiz levels 16 to 30 as shipped: each one's own walkthrough wins it, a wrong answer loses
/// (and so restarts), and the obvious moves that skip the trick neither win nor lose.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevels_16_30_Tests : EngineTest
{
    public BrainQuizLevels_16_30_Tests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        GameContent.UseRoot(null);
        base.Dispose();
    }

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 16; n <= 30; n++) d.Add(n);
        return d;
    }

    private static List<ScriptStep> Steps(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return ScriptParser.ParseSteps(doc.RootElement, "test", "steps");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_walkthrough_wins_the_level(int n)
    {
        var doc = Resources.LoadDocument($"BrainQuiz/Level {n}");
        Assert.NotEmpty(doc.Walkthrough);
        var o = LevelPlayer.Play(GameMode.BrainQuiz, n, doc.Walkthrough);
        Assert.True(o.Won, $"level {n}: {o.Message}");
    }

    [Theory]
    // 18: the iron card and the feathers card are wrong answers once the bar has filled.
    [InlineData(18, """[ {"wait": 0.6}, {"drag": {"path": [[-1.8, -2.0], [-0.9, -0.8], [0, 0.4]], "duration": 0.6}} ]""")]
    [InlineData(18, """[ {"wait": 0.6}, {"drag": {"path": [[0, -2.0], [0, -0.8], [0, 0.4]], "duration": 0.6}} ]""")]
    // 19: running past the cat to the hole.
    [InlineData(19, """[ {"wait": 1.5}, {"drag": {"path": [[1.0, -1.75], [-0.4, -1.8], [-1.5, -1.9]], "duration": 0.6}} ]""")]
    // 22: every clue found, then the man is named.
    [InlineData(22, """[ {"wait": 2.5}, {"tap": [2.05, 0.9]}, {"wait": 0.2}, {"tap": [1.1, -2.7]}, {"wait": 0.2}, {"tap": [2.25, -2.6]}, {"wait": 0.6}, {"tap": [-1.4, -1.0]} ]""")]
    // 23: pouring onto the upside-down glass spills the tea.
    [InlineData(23, """[ {"wait": 0.6}, {"drag": {"path": [[-1.5, 0.8], [0.25, -0.5]], "duration": 0.6}} ]""")]
    // 24: trying to hurry the snail does nothing; the rabbit gets there first.
    [InlineData(24, """[ {"wait": 0.5}, {"tap": [-1.9, -1.3]}, {"wait": 4.5} ]""")]
    // 27: nine, the small squares only.
    [InlineData(27, """[ {"wait": 0.5}, {"tap": [1.4, -1.9]}, {"wait": 0.12}, {"tap": [1.4, -1.9]}, {"wait": 0.12}, {"tap": [1.4, -1.9]}, {"wait": 0.12}, {"tap": [1.4, -1.9]}, {"wait": 0.12}, {"tap": [1.4, -1.9]}, {"wait": 0.12}, {"tap": [1.4, -1.9]}, {"wait": 0.12}, {"tap": [1.4, -1.9]}, {"wait": 0.12}, {"tap": [1.4, -1.9]}, {"wait": 0.12}, {"tap": [1.4, -1.9]}, {"wait": 0.3}, {"tap": [0, -3.0]} ]""")]
    // 28: 8, adding before multiplying.
    [InlineData(28, """[ {"wait": 0.5}, {"drag": {"path": [[-1.0, 1.9], [-1.9, -0.2]], "duration": 0.5}}, {"wait": 1.4}, {"tap": [1.5, -1.6]}, {"wait": 0.15}, {"tap": [1.5, -1.6]}, {"wait": 0.15}, {"tap": [1.5, -1.6]}, {"wait": 0.15}, {"tap": [1.5, -1.6]}, {"wait": 0.15}, {"tap": [1.5, -1.6]}, {"wait": 0.15}, {"tap": [1.5, -1.6]}, {"wait": 0.15}, {"tap": [1.5, -1.6]}, {"wait": 0.15}, {"tap": [1.5, -1.6]}, {"wait": 0.3}, {"tap": [0.8, -2.3]} ]""")]
    // 29: the umbrella is no shade, and one cloud is not enough: the ice cream melts after 12 s.
    [InlineData(29, """[ {"wait": 0.5}, {"drag": {"path": [[-2.0, -2.6], [-0.3, -1.0]], "duration": 0.5}}, {"drag": {"path": [[-1.8, 1.7], [1.5, 1.7]], "duration": 0.7}}, {"wait": 12.0} ]""")]
    public void A_wrong_move_loses(int n, string steps)
    {
        var o = LevelPlayer.Play(GameMode.BrainQuiz, n, Steps(steps));
        Assert.True(o.Lost, $"level {n}: {o.Message}");
        Assert.False(o.Won);
    }

    [Theory]
    // 16: the glass of water only splashes.
    [InlineData(16, """[ {"wait": 0.6}, {"drag": {"path": [[-1.9, -2.8], [0, -1.2]], "duration": 0.5}} ]""")]
    // 17: the three boxes on top moved, the fourth still sits on the kitten.
    [InlineData(17, """[ {"wait": 1.0}, {"drag": {"path": [[0, -0.4], [-1.8, 1.2]], "duration": 0.5}}, {"wait": 0.2}, {"drag": {"path": [[-0.85, -1.7], [-2.0, -0.3]], "duration": 0.5}}, {"wait": 0.2}, {"drag": {"path": [[0.85, -1.7], [1.9, 0.2]], "duration": 0.5}} ]""")]
    // 20: four ladybugs in the garden; the fifth is left.
    [InlineData(20, """[ {"wait": 0.6}, {"tap": [-1.55, 0.85]}, {"wait": 0.3}, {"tap": [1.35, -0.45]}, {"wait": 0.3}, {"tap": [0.45, 1.35]}, {"wait": 0.3}, {"tap": [-0.85, -2.05]} ]""")]
    // 21: flipping through the cameras alone does not find the cat.
    [InlineData(21, """[ {"wait": 1.5}, {"drag": {"path": [[-1.35, -0.9], [-0.45, -0.9], [0.45, -0.9], [1.35, -0.9]], "duration": 1.2}} ]""")]
    // 22: naming the woman before the clues only shows the notice.
    [InlineData(22, """[ {"wait": 2.5}, {"tap": [1.4, -1.0]} ]""")]
    // 25: the switch clicks but the lamp stays dark.
    [InlineData(25, """[ {"wait": 0.6}, {"tap": [1.9, 0.9]}, {"wait": 0.4}, {"tap": [1.9, 0.9]}, {"wait": 0.4}, {"tap": [1.9, 0.9]} ]""")]
    // 26: the four eggs in the yard; the hen still sits on the fifth.
    [InlineData(26, """[ {"wait": 0.5}, {"tap": [-1.9, -2.3]}, {"wait": 0.3}, {"tap": [1.8, -2.6]}, {"wait": 0.3}, {"tap": [-1.6, 1.2]}, {"wait": 0.3}, {"tap": [2.1, 1.35]} ]""")]
    // 30: shaking before the bottle is turned keeps the key inside.
    [InlineData(30, """[ {"wait": 0.6}, {"shake": {"x": 3.0, "duration": 0.5}}, {"wait": 1.2}, {"drag": {"path": [[-1.0, -2.4], [0.2, -1.8], [1.3, -1.5]], "duration": 0.6}} ]""")]
    public void Skipping_the_trick_neither_wins_nor_loses(int n, string steps)
    {
        var o = LevelPlayer.Play(GameMode.BrainQuiz, n, Steps(steps));
        Assert.False(o.Won, $"level {n} was won without its trick");
        Assert.False(o.Lost, $"level {n}: {o.Message}");
        // The level loaded and ran to the end of the steps, waiting in vain for a result.
        Assert.StartsWith("not won", o.Message);
    }

    [Theory]
    [InlineData(25, "Dynamic/HintArrow")]
    [InlineData(26, "Dynamic/HenArrow")]
    public void The_hint_shows_its_marker_in_the_level_only_when_asked_for(int n, string marker)
    {
        var hidden = LevelPlayer.Play(GameMode.BrainQuiz, n, Steps($$$"""[ {"wait": 0.5}, {"expect": {"inactive": "{{{marker}}}"}} ]"""));
        Assert.StartsWith("not won", hidden.Message);
        var shown = LevelPlayer.Play(GameMode.BrainQuiz, n, Steps($$$"""[ {"wait": 0.5}, {"expect": {"active": "{{{marker}}}"}} ]"""),
            afterSetUp: _ => LevelMap.Current!.ShowHint());
        Assert.StartsWith("not won", shown.Message);
    }

    [Theory]
    // 24: the finish line is taken by its pole's foot, its middle or its flag; a drag from the empty lane takes nothing.
    [InlineData(2.1f, -1.7f, true)]
    [InlineData(2.1f, -1.3f, true)]
    [InlineData(2.35f, -0.5f, true)]
    [InlineData(1.0f, -1.3f, false)]
    public void The_finish_line_is_taken_by_pole_or_flag(float x, float y, bool wins)
    {
        var steps = Steps(FormattableString.Invariant(
            $$$"""[ {"wait": 0.5}, {"drag": {"path": [[{{{x}}}, {{{y}}}], [-1.5, -1.3]], "duration": 0.6}}, {"wait": 1.5} ]"""));
        var o = LevelPlayer.Play(GameMode.BrainQuiz, 24, steps);
        Assert.Equal(wins, o.Won);
    }
}
