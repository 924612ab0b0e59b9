using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.Media;
using Mindora.Levels;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Toolkit;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>
/// The brain-quiz levels from 31 to 40, played headless from a fresh profile: each level's own walkthrough
/// wins it, the tempting wrong move loses with its cross showing, and the lazy moves that skip the trick
/// neither win nor lose.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevels_31_40_Tests : EngineTest
{
    public BrainQuizLevels_31_40_Tests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        Resources.Clear();
        GameContent.UseRoot(null);
        base.Dispose();
    }

    /// <summary>The levels of the block that are shipped so far.</summary>
    public static TheoryData<int> Levels() => LevelChecks.Shipped(31, 40);

    private static LevelPlayer.Outcome Play(int level, string steps) => LevelChecks.Play(level, steps);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_walkthrough_wins_the_level(int level)
    { LevelChecks.WalkthroughWins(level); }

    // Each wrong move is the trick's bait: the level shows its cross and ends in a loss.
    [Theory]
    [InlineData(31, "the 1 of February", "Dynamic/One/Cross", """[ {"wait": 0.5}, {"tap": [-1.75, -1.55]} ]""")]
    [InlineData(31, "the 4 of a leap-year count", "Dynamic/Four/Cross", """[ {"wait": 0.5}, {"tap": [0, -1.55]} ]""")]
    [InlineData(32, "the cake hanging over the rabbit", "Dynamic/Rabbit/Cross", """[ {"wait": 1.0}, {"swipe": {"from": [-2.2, 1.0], "to": [-0.9, 1.0], "duration": 0.25}} ]""")]
    [InlineData(32, "both ropes in one swipe", "Dynamic/Rabbit/Cross", """[ {"wait": 1.0}, {"swipe": {"from": [-2.3, 1.0], "to": [2.4, 1.0], "duration": 0.3}} ]""")]
    [InlineData(33, "a stick dropped on the bird", "Dynamic/BirdCross", """[ {"wait": 0.6}, {"drag": {"path": [[-0.2, 1.6], [0.9, 1.6]], "duration": 0.5}} ]""")]
    [InlineData(33, "one long stick over bird and apple", "Dynamic/BirdCross", """[ {"wait": 0.6}, {"drag": {"path": [[0.1, 1.5], [2.2, 1.5]], "duration": 0.5}} ]""")]
    // Tapping everything is no way through: the third tap on no cat loses.
    [InlineData(35, "the yarn, the teddy and the sofa", "Dynamic/Miss", """[ {"wait": 0.5}, {"tap": [0.35, -2.95]}, {"wait": 0.2}, {"tap": [1.85, -2.8]}, {"wait": 0.2}, {"tap": [0.2, -1.6]} ]""")]
    // A wrong baby costs the level, so trying every baby in turn is no way through.
    [InlineData(34, "the little butterfly for the butterfly", "Dynamic/Cross", """[ {"wait": 0.5}, {"drag": {"path": [[-1.7, -1.55], [0, 0.35]], "duration": 0.5}}, {"wait": 0.9}, {"drag": {"path": [[0, -1.55], [0, 0.35]], "duration": 0.5}} ]""")]
    [InlineData(34, "the puppy for the elephant", "Dynamic/Cross", """[ {"wait": 0.5}, {"drag": {"path": [[0.85, -2.85], [0, 0.35]], "duration": 0.5}} ]""")]
    [InlineData(39, "the middle apple dropped on the cat", "Dynamic/Cat/Cross", """[ {"wait": 0.8}, {"drag": {"path": [[-1.1, 0.65], [-1.1, 0.65]], "duration": 0.2}} ]""")]
    public void The_tempting_wrong_move_loses_with_its_cross(int level, string move, string cross, string steps)
    {
        var moves = ScriptParser.ParseFile(steps, $"wrong move of level {level}").Steps.ToList();
        moves.AddRange(ScriptParser.ParseFile($$$"""[ {"expect": {"active": "{{{cross}}}", "within": 4}} ]""", "cross").Steps);
        var o = LevelPlayer.Play(GameMode.BrainQuiz, level, moves);
        // The cross showed (the run would stop at an unmet expectation), and the level ended lost.
        Assert.StartsWith("lost", o.Message);
        Assert.True(o.Lost, $"level {level}, {move}: {o.Message}");
        Assert.False(o.Won, $"level {level}, {move}: won");
    }

    [Theory]
    [InlineData(31, "tapping the calendar", """[ {"wait": 0.5}, {"tap": [0, 0.75]}, {"wait": 0.5}, {"tap": [0, 0.3]}, {"wait": 1.0} ]""")]
    [InlineData(32, "tapping the carrot and the rabbit", """[ {"wait": 1.0}, {"tap": [1.7, 0.2]}, {"wait": 0.3}, {"tap": [-1.55, -2.65]}, {"wait": 3.0} ]""")]
    [InlineData(33, "tapping the apple", """[ {"wait": 0.6}, {"tap": [1.65, -0.25]}, {"wait": 0.3}, {"tap": [1.65, -0.25]}, {"wait": 2.0} ]""")]
    [InlineData(33, "dragging the apple down to the boy draws nothing", """[ {"wait": 0.6}, {"drag": {"path": [[1.65, -0.25], [0.6, -1.2], [-1.0, -2.0]], "duration": 0.6}}, {"wait": 2.5} ]""")]
    [InlineData(33, "a stick laid on the grass", """[ {"wait": 0.6}, {"drag": {"path": [[-2.0, -2.9], [-0.8, -2.9]], "duration": 0.5}}, {"wait": 2.5} ]""")]
    [InlineData(35, "tapping the yarn and the teddy", """[ {"wait": 0.5}, {"tap": [0.35, -2.95]}, {"wait": 0.2}, {"tap": [1.85, -2.8]}, {"wait": 0.5}, {"expect": {"active": "Dynamic/Hint0"}}, {"expect": {"active": "Dynamic/Hint3"}}, {"expect": {"active": "Dynamic/Life0"}}, {"expect": {"inactive": "Dynamic/Life1"}} ]""")]
    [InlineData(35, "cats found in any order fill the slots from the left", """[ {"wait": 0.5}, {"tap": [-1.0, -2.45]}, {"wait": 0.3}, {"tap": [0.85, -0.95]}, {"wait": 0.5}, {"expect": {"active": "Dynamic/Found0"}}, {"expect": {"active": "Dynamic/Found1"}}, {"expect": {"inactive": "Dynamic/Found2"}}, {"expect": {"active": "Dynamic/Hint3"}} ]""")]
    [InlineData(35, "one cat tapped twice among three", """[ {"wait": 0.5}, {"tap": [-0.95, 0.42]}, {"wait": 0.3}, {"tap": [-0.95, 0.42]}, {"wait": 0.3}, {"tap": [1.62, 0.82]}, {"wait": 0.3}, {"tap": [0.85, -0.95]}, {"wait": 0.5}, {"expect": {"active": "Dynamic/Hint3"}} ]""")]
    [InlineData(36, "shaking alone: one coin", """[ {"wait": 1.5}, {"shake": {"x": 3.0, "duration": 0.5}}, {"wait": 2.5}, {"expect": {"inactive": "Dynamic/IceCream"}} ]""")]
    [InlineData(36, "the rug alone: one coin", """[ {"wait": 1.5}, {"drag": {"path": [[-0.2, -2.65], [-1.6, -3.05]], "duration": 0.5}}, {"wait": 2.5}, {"expect": {"inactive": "Dynamic/IceCream"}} ]""")]
    [InlineData(36, "dragging the piggy bank to the seller", """[ {"wait": 1.5}, {"drag": {"path": [[-1.5, -1.45], [1.2, 0.4]], "duration": 0.6}}, {"wait": 1.5}, {"expect": {"inactive": "Dynamic/CoinA"}} ]""")]
    [InlineData(37, "a short pull: still too few seats", """[ {"wait": 2.0}, {"drag": {"path": [[-1.0, -1.0], [0.3, -1.0]], "duration": 0.5}}, {"wait": 1.0}, {"expect": {"active": "Dynamic/Kids"}} ]""")]
    [InlineData(37, "squeezing the bus", """[ {"wait": 2.0}, {"drag": {"path": [[-1.0, -1.0], [-2.4, -1.0]], "duration": 0.5}}, {"wait": 1.0} ]""")]
    [InlineData(37, "driving the bus by its middle to the stop", """[ {"wait": 2.0}, {"drag": {"path": [[-1.9, -1.0], [0.5, -1.0], [2.5, -1.0]], "duration": 0.8}}, {"wait": 1.5}, {"expect": {"active": "Dynamic/Kids"}} ]""")]
    [InlineData(37, "tapping the children", """[ {"wait": 2.0}, {"tap": [0.76, 0.05]}, {"wait": 0.2}, {"tap": [1.68, 0.05]}, {"wait": 1.0} ]""")]
    [InlineData(38, "straight down and back, twice", """[ {"wait": 0.5}, {"swipe": {"from": [0, -2.5], "to": [0, -3.3]}}, {"wait": 0.6}, {"swipe": {"from": [0, -3.3], "to": [0, -2.5]}}, {"wait": 0.6}, {"swipe": {"from": [0, -2.5], "to": [0, -3.3]}}, {"wait": 0.6}, {"swipe": {"from": [0, -3.3], "to": [0, -2.5]}}, {"wait": 1.0}, {"expect": {"inactive": "Dynamic/HintArrow"}} ]""")]
    [InlineData(38, "short swipes", """[ {"wait": 0.5}, {"swipe": {"from": [0, -2.7], "to": [0, -3.1]}}, {"wait": 0.6}, {"swipe": {"from": [0.2, -2.9], "to": [-0.2, -2.9]}}, {"wait": 0.6}, {"expect": {"exists": "Dynamic/Brush"}} ]""")]
    [InlineData(39, "the left apple dropped where it hangs", """[ {"wait": 0.8}, {"drag": {"path": [[-2.05, 0.9], [-2.05, 0.9]], "duration": 0.2}}, {"wait": 2.0}, {"expect": {"active": "Dynamic/Apple1"}} ]""")]
    [InlineData(39, "the right apple dropped where it hangs", """[ {"wait": 0.8}, {"drag": {"path": [[-0.1, 0.95], [-0.1, 0.95]], "duration": 0.2}}, {"wait": 2.0}, {"expect": {"active": "Dynamic/Apple3"}} ]""")]
    [InlineData(40, "a fruit onto a full tube goes home", """[ {"wait": 0.5}, {"press": [-1.95, -0.75]}, {"move": [-0.65, -0.75]}, {"wait": 0.3}, {"release": true}, {"wait": 0.8}, {"press": [0.65, -0.75]}, {"move": [1.95, -0.75]}, {"wait": 0.3}, {"release": true}, {"wait": 1.0} ]""")]
    public void A_lazy_move_neither_wins_nor_loses(int level, string move, string steps)
    {
        var o = Play(level, steps);
        Assert.False(o.Won, $"level {level} was won by {move}");
        Assert.False(o.Lost, $"level {level}, {move}: {o.Message}");
        Assert.StartsWith("not won", o.Message);
    }

    // Every text a level shows is in the vocabulary of every language: a mistyped key would show an empty label.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_text_of_the_level_is_in_every_language(int level)
    { LevelChecks.TextsInVocabulary(level, Localization.LanguageCodes); }

    private static readonly Type[] TapTypes =
        { typeof(TapActionObj), typeof(MultiTimeTapAction), typeof(SpriteButton), typeof(EvidenceObj), typeof(EvidenceObjNew), typeof(AnswerObj),
          typeof(AnswerObjNew), typeof(CheckThrow), typeof(TouchBombHandler), typeof(FindObj) };

    // What the finger must hit (things to tap, things to drag) is at least 0.8 units across and starts inside the
    // play band between the HUD bars. Levels played by cutting or drawing anywhere have nothing of the kind.
    [Theory]
    [MemberData(nameof(Levels))]
    public void What_the_finger_must_hit_is_large_enough_and_inside_the_play_band(int level)
    { LevelChecks.TargetsFitTheFinger(level, TapTypes); }

    // A level without a hint text shows its hint in the picture, and only when the player asks for it.
    [Theory]
    [InlineData(32, "Dynamic/HintScissors")]
    [InlineData(35, "Dynamic/HintGlass")]
    [InlineData(38, "Dynamic/HintArrow")]
    public void The_hint_shows_its_marker_in_the_level_only_when_asked_for(int level, string marker)
    {
        var hidden = Play(level, $$$"""[ {"wait": 0.5}, {"expect": {"inactive": "{{{marker}}}"}} ]""");
        Assert.StartsWith("not won", hidden.Message);
        var shown = LevelPlayer.Play(GameMode.BrainQuiz, level,
            ScriptParser.ParseFile($$$"""[ {"wait": 0.5}, {"expect": {"active": "{{{marker}}}"}} ]""", "hint").Steps,
            afterSetUp: _ => LevelMap.Current!.ShowHint());
        Assert.StartsWith("not won", shown.Message);
    }

    // The ball sort of 40 is a real puzzle: its walkthrough stopped one move short leaves a tube mixed.
    [Fact]
    public void Level_40_is_not_won_one_move_short()
    {
        var steps = Resources.LoadDocument("BrainQuiz/Level 40").Walkthrough.ToList();
        int last = steps.FindLastIndex(st => st.Kind == ScriptStepKind.Press);
        var o = LevelPlayer.Play(GameMode.BrainQuiz, 40, steps.Take(last).ToList());
        Assert.False(o.Won, o.Message);
        Assert.False(o.Lost, o.Message);
    }
}
