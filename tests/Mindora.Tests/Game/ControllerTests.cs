/*
 * Runs the main scene through GameTest and checks how the Controller turns level numbers into
 * unlocks and what it does to the IQ at start. Progress is kept in the preferences, so a test
 * writes them first and then asks the Controller.
 */
using Mindora.Core;
using Mindora.Engine.Storage;
using Xunit;

namespace Mindora.Tests.Game;

[Collection("engine")]
public class ControllerTests : GameTest
{
    /// <summary>
    /// Level 15 is the first entry of row 0 and 20 a later one; 16 is in no row and gives -1.
    /// </summary>
    [Theory]
    [InlineData(15, 0, true)]
    [InlineData(20, 0, false)]
    [InlineData(25, 1, true)]
    [InlineData(35, 2, true)]
    [InlineData(280, 2, false)]
    [InlineData(1000, -1, false)]
    [InlineData(16, -1, false)]
    public void Unlock_table_lookup(int level, int row, bool first)
    {
        StartGame(0.1f);
        Assert.Equal(row, Ctl.IsAtUnlockLevel(level, out var isFirst));
        Assert.Equal(first, isFirst);
    }

    [Theory]
    [InlineData(15, GameMode.SnakeMode, 0)]
    [InlineData(16, GameMode.SnakeMode, 10)]
    [InlineData(21, GameMode.SnakeMode, 20)]
    [InlineData(21, GameMode.Escape, 0)]
    [InlineData(21, GameMode.DotConnect, 0)]
    [InlineData(36, GameMode.DotConnect, 10)]
    [InlineData(1000, GameMode.SnakeMode, 70)]   // capped at the mode's level count
    [InlineData(1000, GameMode.DotConnect, 60)]
    public void Max_level_of_a_challenge_mode(int unlocked, GameMode mode, int expected)
    {
        StartGame(0.1f);
        Mindora.Core.LevelManager.Instance!.totalLevels = new[] { 275, 70, 70, 60, 60 };
        // The limit of a challenge mode follows the BrainQuiz progress: 16 opens 10 snake levels
        // and 21 opens 20.
        PrefInfo.SetTotalUnlockedLevel(unlocked, GameMode.BrainQuiz);
        Assert.Equal(expected, Ctl.GetMaxLevel(mode));
    }

    [Fact]
    public void Fresh_start_recomputes_the_IQ_once_and_a_second_controller_changes_nothing()
    {
        StartGame();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.IQTest, 0));
        var iq = PrefInfo.GetIQ();
        Assert.InRange(iq, 80.35f, 80.45f);
        var second = new Mindora.Engine.GameObject("Second").AddComponent(new Controller());
        Host.Frames(2);
        // The first controller stays the Instance, and the IQ is not computed again.
        Assert.NotSame(second, Controller.Instance);
        Assert.Equal(iq, PrefInfo.GetIQ());
    }
}
