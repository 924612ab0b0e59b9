using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Shell;
using Mindora.Toolkit;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>
/// How brain-quiz levels end as the player sees it: a loss shows its red cross before the level
/// restarts, and a won level's last picture is the happy one.
/// </summary>
[Collection("engine")]
public sealed class BrainQuizLevelEndingsTests : EngineTest
{
    public BrainQuizLevelEndingsTests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        Resources.Clear();
        base.Dispose();
    }

    private static LevelPlayer.Outcome Play(int level, string steps) =>
        LevelPlayer.Play(GameMode.BrainQuiz, level, ScriptParser.ParseFile(steps, $"level {level}").Steps);

    [Theory]
    [InlineData(12, "the hot dog for the cold dog", """[ {"wait": 1.5}, {"drag": {"path": [[1.5, -2.7], [-1.3, -1.8]], "duration": 0.8}} ]""")]
    [InlineData(15, "a wrong sum", """[ {"wait": 0.5}, {"tap": [1.4, -1.9]}, {"wait": 0.15}, {"tap": [0, -3.0]} ]""")]
    [InlineData(23, "tea poured on the upside-down glass", """[ {"wait": 0.6}, {"drag": {"path": [[-1.5, 0.8], [0.25, -0.5]], "duration": 0.6}} ]""")]
    [InlineData(24, "the rabbit first over the line", """[ {"wait": 0.5} ]""")]
    [InlineData(27, "nine squares", """[ {"wait": 0.5}, {"tap": [1.4, -1.9]}, {"wait": 0.12}, {"tap": [0, -3.0]} ]""")]
    public void A_loss_shows_its_cross_before_the_restart(int level, string move, string steps)
    {
        // The cross is hidden while the level is open, and up while the level is lost.
        var withCross = steps.TrimEnd()[..^1] + """, {"expect": {"active": "Dynamic/Cross", "within": 8}} ]""";
        var hidden = Play(level, """[ {"wait": 0.3}, {"expect": {"inactive": "Dynamic/Cross"}} ]""");
        Assert.True(hidden.Message.StartsWith("not won") || hidden.Message.StartsWith("lost"), $"level {level}: {hidden.Message}");
        var o = Play(level, withCross);
        Assert.True(o.Lost, $"level {level}, {move}: {o.Message}");
    }

    [Theory]
    [InlineData(5, "Dynamic/Bomb/Out")]          // the fuse goes out
    [InlineData(11, "Dynamic/DoorOpen")]         // the door swings open
    [InlineData(13, "Dynamic/QuestionNight")]    // the question turns light on the night sky
    [InlineData(16, "Dynamic/Smoke")]
    [InlineData(17, "Dynamic/Kitten/Front")]     // the kitten is drawn over every box
    [InlineData(25, "Dynamic/CordIn")]           // the cord runs to the socket
    [InlineData(28, "Dynamic/SafeOpen")]         // the safe opens on its money
    [InlineData(30, "Dynamic/Chest/Open/LidUp")] // the lid lifts
    [InlineData(30, "Dynamic/CorkOut")]          // the cork popped before the key
    public void A_won_level_ends_on_its_payoff(int level, string shown)
    {
        var doc = Resources.LoadDocument($"BrainQuiz/Level {level}");
        var steps = doc.Walkthrough.ToList();
        steps.AddRange(ScriptParser.ParseFile($$$"""[ {"expect": {"active": "{{{shown}}}", "within": 2}} ]""", "payoff").Steps);
        var o = LevelPlayer.Play(GameMode.BrainQuiz, level, steps);
        Assert.True(o.Won, $"level {level}: {o.Message}");
    }

    [Fact]
    public void Level_29_shows_the_sunbeams_of_the_uncovered_sun_only()
    {
        // One cloud over the top half: the beams from the top are gone, those from the bottom still reach the ice cream.
        var o = Play(29, """[ {"wait": 0.3}, {"expect": {"active": "Dynamic/Beams/Beam2"}}, {"drag": {"path": [[-1.8, 1.7], [1.5, 2.0]], "duration": 0.7}}, {"wait": 0.2}, {"expect": {"inactive": "Dynamic/Beams/Beam2"}}, {"expect": {"active": "Dynamic/Beams/Beam6"}} ]""");
        Assert.StartsWith("not won", o.Message);
        var won = Play(29, """[ {"wait": 0.5}, {"drag": {"path": [[-1.8, 1.7], [1.5, 2.0]], "duration": 0.7}}, {"wait": 0.2}, {"drag": {"path": [[-0.5, 0.9], [1.5, 1.4]], "duration": 0.7}}, {"expect": {"condition": "won", "within": 3}}, {"expect": {"inactive": "Dynamic/Beams/Beam6"}} ]""");
        Assert.True(won.Won, won.Message);
    }

    [Fact]
    public void The_dog_of_level_12_ends_happy_in_the_sun()
    {
        string? anim = null;
        ScriptHooks.RegisterCondition("dog seen", () =>
        {
            var dog = LevelPlayer.FindInLevel("Dynamic/Dog");
            anim = PresentationCalls.CurrentAnimName(dog?.GetComponent<AnimSkeletonControl>());
            return true;
        });
        try
        {
            var doc = Resources.LoadDocument("BrainQuiz/Level 12");
            var steps = doc.Walkthrough.ToList();
            // Long after the win: the run went past the bone and stopped by the hot dog.
            steps.AddRange(ScriptParser.ParseFile("""[ {"wait": 4.0}, {"expect": {"condition": "dog seen"}} ]""", "after").Steps);
            var o = LevelPlayer.Play(GameMode.BrainQuiz, 12, steps);
            Assert.True(o.Won, o.Message);
            Assert.Equal("dog_happy", anim);
        }
        finally { ScriptHooks.UnregisterCondition("dog seen"); }
    }
}
