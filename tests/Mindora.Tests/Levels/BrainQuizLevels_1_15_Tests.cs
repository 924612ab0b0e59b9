/*
 * Runs brain-quiz levels from scripts of timed taps and drags and judges them by the outcome that
 * comes back. Most tests pass a level number and a JSON script to Play, then read the outcome's
 * Won and Lost flags and its Message, where a run that ends undecided starts with "not won". Tests
 * that must reach into the running level call LevelPlayer.Play directly with a callback. Levels,
 * sounds and the content root are reached through static members, so the class belongs to the
 * "engine" collection, whose tests xUnit does not run in parallel, and sets up and clears that
 * state around each case.
 */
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
/// The shipped brain-quiz levels 1 to 15, played headless from a fresh profile: each level's own
/// walkthrough wins it, and the tempting wrong moves of the levels that have them lose (and only
/// those: a clue-less answer or a bone for the dog changes nothing).
/// </summary>
[Collection("engine")]
public class BrainQuizLevels_1_15_Tests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each row of a theory,
    /// not once for the class. It keeps a content root chosen by an earlier test from deciding
    /// which levels are played here.
    /// </summary>
    public BrainQuizLevels_1_15_Tests() => GameContent.UseRoot(null);

    /// <summary>
    /// Runs after each case, even when an assertion has thrown, so what Resources holds from one
    /// level does not reach the next.
    /// </summary>
    public override void Dispose()
    {
        Resources.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Feeds the three theories that check level by level. It must stay public and static, because
    /// MemberData looks it up by name.
    /// </summary>
    public static TheoryData<int> Levels() => LevelChecks.Shipped(1, 15);

    /// <summary>
    /// Takes the script as JSON text. Tests that need a callback parse their own steps and bypass
    /// this helper.
    /// </summary>
    private static LevelPlayer.Outcome Play(int level, string steps) => LevelChecks.Play(level, steps);

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_walkthrough_wins_the_level(int level)
    { LevelChecks.WalkthroughWins(level); }

    // Each wrong move is the trick's bait; the level must end in a loss (and then restart).
    [Theory]
    [InlineData(1, "the huge mouse", """[ {"wait": 1.0}, {"tap": [-1.1, -1.7]} ]""")]
    [InlineData(1, "the cat", """[ {"wait": 1.0}, {"tap": [1.3, -2.5]} ]""")]
    [InlineData(3, "the chick dropped on the duck", """[ {"wait": 0.8}, {"drag": {"path": [[0, -2.3], [-1.7, 1.2]], "duration": 0.8}} ]""")]
    [InlineData(3, "the chick dropped on the eagle", """[ {"wait": 0.8}, {"drag": {"path": [[0, -2.3], [1.7, 1.2]], "duration": 0.8}} ]""")]
    [InlineData(5, "a tap on the bomb", """[ {"wait": 1.0}, {"tap": [0, -0.6]} ]""")]
    [InlineData(5, "cutting the red wire", """[ {"wait": 2.3}, {"tap": [-0.45, -2.5]} ]""")]
    [InlineData(9, "blaming the boy once the clues are found",
        """[ {"wait": 2.2}, {"tap": [0.35, -0.5]}, {"wait": 0.2}, {"tap": [0.85, -1.38]}, {"wait": 0.2}, {"tap": [2.1, -3.05]}, {"wait": 0.3}, {"tap": [-1.8, -2.0]} ]""")]
    [InlineData(9, "blaming the girl once the clues are found",
        """[ {"wait": 2.2}, {"tap": [2.1, -3.05]}, {"wait": 0.2}, {"tap": [0.35, -0.5]}, {"wait": 0.2}, {"tap": [0.85, -1.38]}, {"wait": 0.3}, {"tap": [-0.2, -2.3]} ]""")]
    [InlineData(12, "feeding the dog the hot dog", """[ {"wait": 1.5}, {"drag": {"path": [[1.5, -2.7], [-1.3, -1.8]], "duration": 0.8}} ]""")]
    [InlineData(14, "squashing the spider with the shoe", """[ {"wait": 0.6}, {"drag": {"path": [[1.7, -2.7], [0.9, 0.55]], "duration": 0.8}} ]""")]
    [InlineData(15, "answering 0 at once", """[ {"wait": 0.5}, {"tap": [0, -3.0]} ]""")]
    [InlineData(15, "answering 9, counting one banana a card",
        """[ {"wait": 0.5}, {"tap": [1.4, -1.9]}, {"wait": 0.15}, {"tap": [1.4, -1.9]}, {"wait": 0.15}, {"tap": [1.4, -1.9]}, {"wait": 0.15}, {"tap": [1.4, -1.9]}, {"wait": 0.15}, {"tap": [1.4, -1.9]}, {"wait": 0.15}, {"tap": [1.4, -1.9]}, {"wait": 0.15}, {"tap": [1.4, -1.9]}, {"wait": 0.15}, {"tap": [1.4, -1.9]}, {"wait": 0.15}, {"tap": [1.4, -1.9]}, {"wait": 0.3}, {"tap": [0, -3.0]} ]""")]
    public void The_tempting_wrong_move_loses(int level, string move, string steps)
    {
        // The move text only labels the row in failure messages; the steps alone decide the
        // result. In level 15, for example, a lone tap at (0, -3.0) answers 0, while nine taps at
        // (1.4, -1.9) before it answer 9.
        var o = Play(level, steps);
        Assert.True(o.Lost, $"level {level}, {move}: {o.Message}");
        // Won and Lost are separate flags, so a level that reported both would pass the check
        // above.
        Assert.False(o.Won, $"level {level}, {move}: won instead of losing");
    }

    // Moves that look like answers but must neither win nor lose.
    [Theory]
    [InlineData(2, "ringing the alarm clock", """[ {"wait": 1.0}, {"tap": [1.7, -1.3]}, {"wait": 0.6}, {"tap": [1.7, -1.3]} ]""")]
    [InlineData(3, "letting go of the chick on the grass", """[ {"wait": 0.8}, {"drag": {"path": [[0, -2.3], [-1.0, -1.0]], "duration": 0.5}} ]""")]
    [InlineData(4, "popping only the five balloons in the sky",
        """[ {"wait": 2.0}, {"tap": [-1.9, 1.45]}, {"wait": 0.3}, {"tap": [-0.8, 1.95]}, {"wait": 0.3}, {"tap": [0.4, 1.55]}, {"wait": 0.3}, {"tap": [-1.4, 0.25]}, {"wait": 0.3}, {"tap": [1.7, 0.85]} ]""")]
    [InlineData(6, "pressing the launch button", """[ {"wait": 0.8}, {"tap": [1.7, -2.7]}, {"wait": 0.5}, {"tap": [1.7, -2.7]} ]""")]
    [InlineData(7, "tapping the apples", """[ {"wait": 0.8}, {"tap": [0.7, 1.6]}, {"wait": 0.5}, {"tap": [-0.8, 1.3]} ]""")]
    [InlineData(9, "naming the dog before any clue is found",
        """[ {"wait": 2.2}, {"tap": [1.85, -2.15]}, {"expect": {"active": "Dynamic/Notice/Text", "within": 0.3}}, {"wait": 0.6}, {"tap": [-1.8, -2.0]} ]""")]
    [InlineData(10, "leaving the bat and the butterfly with the walkers", """[ {"wait": 0.6}, {"drag": {"path": [[1.0, 0.6], [1.0, 1.4]], "duration": 0.4}}, {"wait": 0.2}, {"drag": {"path": [[1.0, -1.9], [1.8, -2.6]], "duration": 0.4}} ]""")]
    [InlineData(10, "every animal on the sky side", """[ {"wait": 0.6}, {"drag": {"path": [[1.0, 0.6], [-0.9, 1.5]], "duration": 0.4}}, {"wait": 0.2}, {"drag": {"path": [[1.7, -0.6], [-2.1, -0.6]], "duration": 0.4}}, {"wait": 0.2}, {"drag": {"path": [[1.0, -1.9], [-0.9, -2.6]], "duration": 0.4}} ]""")]
    [InlineData(10, "swapping the eagle and the dog", """[ {"wait": 0.6}, {"drag": {"path": [[-1.0, -0.6], [1.0, 1.5]], "duration": 0.4}}, {"wait": 0.2}, {"drag": {"path": [[1.7, -0.6], [-1.0, 1.5]], "duration": 0.4}} ]""")]
    [InlineData(11, "lifting the plant pot and the rock", """[ {"wait": 0.6}, {"drag": {"path": [[-1.9, -1.3], [-1.9, 0.5]], "duration": 0.4}}, {"wait": 0.6}, {"drag": {"path": [[1.9, -1.8], [1.9, 0.0]], "duration": 0.4}} ]""")]
    [InlineData(12, "giving the dog the bone", """[ {"wait": 1.5}, {"drag": {"path": [[0.3, -2.9], [-1.3, -1.8]], "duration": 0.8}} ]""")]
    [InlineData(13, "moving the moon beside the sun", """[ {"wait": 0.6}, {"drag": {"path": [[-1.5, 1.6], [0.3, 1.2]], "duration": 0.8}} ]""")]
    [InlineData(14, "dragging the spider slowly", """[ {"wait": 0.6}, {"drag": {"path": [[0.9, 0.55], [1.05, 0.6], [1.2, 0.65]], "duration": 1.5}} ]""")]
    public void A_false_lead_neither_wins_nor_loses(int level, string move, string steps)
    {
        // A row can carry its own expectation. Level 9 names the dog with no clue found, needs the
        // notice within 0.3 s, then taps the boy at (-1.8, -2.0). That same tap loses in the
        // theory above once three clues have been tapped, so the row also proves that the order
        // counts.
        var o = Play(level, steps);
        Assert.False(o.Won, $"level {level}, {move}: won");
        Assert.False(o.Lost, $"level {level}, {move}: lost");
        // The level was played to the end of the moves and waited on, not refused or broken.
        Assert.StartsWith("not won", o.Message);
    }

    /// <summary>
    /// All three drags start at the pad, (0, -2.05), and end at heights 1.2, 1.6 and 4.9. The 0.8 s
    /// waits give the rocket time to return; if it stayed at 1.2, the later drags would grab
    /// nothing and the win would not come within 3 s.
    /// </summary>
    [Fact]
    public void A_rocket_let_go_half_way_glides_back_to_its_pad_instead_of_hanging_over_the_question()
    {
        // Let go under the clouds twice: only a rocket back on its pad can be picked up there again and sent up.
        var o = Play(6, """[ {"wait": 0.8}, {"drag": {"path": [[0, -2.05], [0, 1.2]], "duration": 0.5}}, {"wait": 0.8}, {"drag": {"path": [[0, -2.05], [0, 1.6]], "duration": 0.5}}, {"wait": 0.8}, {"drag": {"path": [[0, -2.05], [0, 4.9]], "duration": 0.6}}, {"expect": {"condition": "won", "within": 3}} ]""");
        Assert.True(o.Won, o.Message);
    }

    /// <summary>
    /// Negative x is the sky side. Two animals cross to each side, and only the butterfly is
    /// dropped very low, at y -3.65; the other drops lie between -2.3 and 1.4, so a failure points
    /// to the low one.
    /// </summary>
    [Fact]
    public void An_animal_let_go_low_on_its_side_of_level_10_still_counts()
    {
        // The butterfly is let go at the bottom of the sky side, just above the buttons.
        var o = Play(10, """[ {"wait": 0.6}, {"drag": {"path": [[-1.7, 0.6], [0, 1.2], [1.8, 1.4]], "duration": 0.6}}, {"wait": 0.2}, {"drag": {"path": [[1.0, 0.6], [-1.8, 1.4]], "duration": 0.6}}, {"wait": 0.2}, {"drag": {"path": [[1.0, -1.9], [-1.0, -3.65]], "duration": 0.6}}, {"wait": 0.2}, {"drag": {"path": [[-1.7, -1.9], [1.2, -2.3]], "duration": 0.6}}, {"expect": {"condition": "won", "within": 3}} ]""");
        Assert.True(o.Won, o.Message);
    }

    [Fact]
    public void The_hint_of_level_10_points_the_penguin_and_the_bat_to_their_sides()
    {
        // Both flags start at the failing value, so the test cannot pass if the callback does not
        // run to its end.
        bool shownBefore = true, shownAfter = false;
        // There are no steps to play: the hint is asked for and read inside the callback, while
        // the level is up.
        var o = LevelPlayer.Play(GameMode.BrainQuiz, 10, Array.Empty<ScriptStep>(), host =>
        {
            host.Frames(2);
            var map = LevelMap.Current!;
            // A path that finds nothing throws here, so a renamed animal or arrow is not mistaken
            // for a hidden one.
            GameObject Arrow(string animal) => map.content!.transform.Find($"Dynamic/{animal}/Arrow")!.gameObject;
            // One visible arrow is enough to fail before the hint, whereas after it both must be
            // visible.
            shownBefore = Arrow("Penguin").activeSelf || Arrow("Bat").activeSelf;
            map.ShowHint();
            shownAfter = Arrow("Penguin").activeSelf && Arrow("Bat").activeSelf;
        });
        Assert.False(shownBefore, "the arrows show before any hint");
        Assert.True(shownAfter, "the hint did not show both arrows: " + o.Message);
    }

    [Fact]
    public void Touching_the_bomb_plays_one_of_its_blasts()
    {
        // The callback takes the list before the tap and the assertion reads it after the run, so
        // this relies on Played handing out the live list and not a copy.
        List<(string clip, float volume)>? played = null;
        var o = LevelPlayer.Play(GameMode.BrainQuiz, 5, ScriptParser.ParseFile("""[ {"wait": 1.0}, {"tap": [0, -0.6]} ]""", "bomb").Steps,
            _ => played = Mindora.Services.SoundManager.Instance!.Played);
        Assert.True(o.Lost, o.Message);
        // The "or" belongs to the pattern, so the volume condition applies to both clips. Either
        // blast will do, but it must be played at 0.7, within a small float tolerance.
        Assert.Contains(played!, p => p.clip is "sfx/trap" or "sfx/bodydropchest" && Math.Abs(p.volume - 0.7f) < 1e-4);
    }

    // Every text a level shows is in the English vocabulary: a mistyped key would show an empty bubble.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_text_of_the_level_is_in_the_vocabulary(int level)
    { LevelChecks.TextsInVocabulary(level, new[] { "en" }); }

    /// <summary>
    /// Component types handed to the size and position check as things to tap. A level that uses
    /// another kind of tappable component needs its type added here.
    /// </summary>
    private static readonly Type[] TapTypes =
        { typeof(TapActionObj), typeof(MultiTimeTapAction), typeof(SpriteButton), typeof(EvidenceObj), typeof(AnswerObj), typeof(CheckThrow), typeof(TouchBombHandler) };

    // What the finger must hit (things to tap, things to drag) is at least 0.8 units across and starts inside
    // the play band between the HUD bars.
    [Theory]
    [MemberData(nameof(Levels))]
    public void What_the_finger_must_hit_is_large_enough_and_inside_the_play_band(int level)
    {
        // The check returns how many targets it measured. Requiring more than zero stops a level
        // from passing because nothing was found to measure.
        Assert.True(LevelChecks.TargetsFitTheFinger(level, TapTypes) > 0, $"level {level} has nothing to tap or drag");
    }

    /// <summary>
    /// The bad name must be caught while the document is parsed, before any level is played.
    /// </summary>
    [Fact]
    public void A_level_naming_an_unknown_sound_is_refused_with_the_field_and_the_name()
    {
        const string json = """
            { "root": { "name": "Level", "children": [ { "name": "Case",
              "components": [ { "type": "InLevelController", "fields": { "showClip": "sfx/no_such_sound" } } ] } ] } }
            """;
        // The JSON comes from the constant above, and the path is passed along with it.
        // Assert.Throws accepts exactly ContentException, not a derived type.
        var e = Assert.Throws<ContentException>(() => Resources.Loader.Parse(json, "content/BrainQuiz/Level 99.json"));
        // The quoted path joins the names of the nested objects, root "Level" and child "Case", so
        // an author can find the faulty component.
        Assert.Contains("'Level/Case'", e.Message);
        Assert.Contains("showClip", e.Message);
        Assert.Contains("sfx/no_such_sound", e.Message);
    }
}
