using Mindora.Core;
using Mindora.Engine;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Mindora.Tools.LevelGen;
using Xunit;

namespace Mindora.Tests.Modes;

/// <summary>Every shipped snake and dot-connect level is won by its own walkthrough, replayed as --verify does.</summary>
[Collection("engine")]
public class WalkthroughTests : EngineTest
{
    public static TheoryData<int> Snake => ShippedLevels.Levels(SnakeLevels.LevelCount);
    public static TheoryData<int> Connect => ShippedLevels.Levels(ConnectLevels.LevelCount);

    private static void Wins(GameMode mode, int level)
    {
        GameContent.UseRoot(null);
        var doc = Resources.LoadDocument(LevelManager.LevelPath(level, mode));
        Assert.NotEmpty(doc.Walkthrough);
        var o = LevelPlayer.Play(mode, level, doc.Walkthrough);
        Assert.True(o.Won, $"{mode} {level}: {o.Message}");
        // Snake walkthroughs take 0.12 s a cell, dot-connect ones a few frames and 0.3 s a pair, then the win follows at once.
        Assert.InRange(o.Seconds, 0.5f, 12f);
    }

    [Theory]
    [MemberData(nameof(Snake))]
    public void Snake_level_is_won_by_its_walkthrough(int level) => Wins(GameMode.SnakeMode, level);

    [Theory]
    [MemberData(nameof(Connect))]
    public void Dot_connect_level_is_won_by_its_walkthrough(int level) => Wins(GameMode.DotConnect, level);

    /// <summary>The replay is a real check: a walkthrough stopped one move short does not win.</summary>
    [Theory]
    [InlineData(GameMode.SnakeMode, 12)]
    [InlineData(GameMode.DotConnect, 12)]
    public void A_walkthrough_one_move_short_does_not_win(GameMode mode, int level)
    {
        GameContent.UseRoot(null);
        var steps = Resources.LoadDocument(LevelManager.LevelPath(level, mode)).Walkthrough.ToList();
        // Snake: the same drag without its last cell; dot connect: the last tap (the last join's partner) left out.
        if (mode == GameMode.SnakeMode)
        {
            var last = steps.FindLastIndex(s => s.Kind == Mindora.Engine.Content.ScriptStepKind.Drag);
            var drag = steps[last];
            steps[last] = new Mindora.Engine.Content.ScriptStep
            {
                Kind = drag.Kind, Number = drag.Number, Seconds = drag.Seconds, Path = drag.Path.Take(drag.Path.Count - 1).ToList(),
            };
        }
        else steps.RemoveAt(steps.FindLastIndex(s => s.Kind == Mindora.Engine.Content.ScriptStepKind.Tap));
        var o = LevelPlayer.Play(mode, level, steps);
        Assert.False(o.Won, o.Message);
        Assert.False(o.Lost);
    }
}
