using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Economy;

[Collection("engine")]
public class HeartTests : EconomyTest
{
    [Theory]
    // minutes since the last loss, hearts then, hearts after the refill settles, minutes to the next heart
    [InlineData(31, 3, 4, 29)]
    [InlineData(120, 0, 4, 30)]
    [InlineData(10, 2, 2, 20)]
    [InlineData(600, 1, 5, -1)]
    public void Hearts_owed_since_the_last_loss_come_back_one_a_second(int minutesAgo, int hearts, int settled, int nextIn)
    {
        StartWithLevels(1);
        PrefInfo.SetHeart(hearts);
        PrefInfo.SetLastDieTime(Now.AddMinutes(-minutesAgo));
        var hc = HeartController.Instance!;
        hc.Resync();
        int owed = settled - hearts;
        if (owed > 0)
        {
            // One heart per tick, never two at once.
            hc.Tick(0);
            Assert.Equal(hearts + 1, PrefInfo.GetHeart());
        }
        for (int i = 0; i < 12; i++) { hc.Tick(0); hc.Tick(1.01f); }
        Assert.Equal(settled, PrefInfo.GetHeart());
        var left = HeartController.TimeToNextHeart();
        if (nextIn < 0) Assert.Null(left);
        else Assert.InRange(left!.Value.TotalMinutes, nextIn - 1, nextIn + 0.01);
        if (owed > 0 && settled < 5) Assert.InRange((Now - PrefInfo.GetLastDieTime()).TotalSeconds, 0, 1);
    }

    [Fact]
    public void The_refill_clock_is_set_again_when_the_window_regains_focus()
    {
        StartWithLevels(1);
        PrefInfo.SetHeart(2);
        PrefInfo.SetLastDieTime(Now);
        var hc = HeartController.Instance!;
        hc.Resync();
        Now = Now.AddMinutes(45);   // away from the game
        hc.OnApplicationFocus(true);
        Host.Seconds(1.5f);
        Assert.Equal(3, PrefInfo.GetHeart());
        // The next one is due an hour after the loss.
        Assert.InRange(HeartController.TimeToNextHeart()!.Value.TotalMinutes, 14.9, 15);
    }

    [Theory]
    [InlineData(true, 5, 6)]    // test play grants at once; the ad heart is not capped
    [InlineData(false, 0, 0)]   // no break to watch: nothing, and the panel stays
    public void The_heart_panel_gives_a_heart_for_a_break(bool testPlay, int before, int after)
    {
        StartWithLevels(1);
        Controller.isTest = testPlay;
        PrefInfo.SetHeart(before);
        PrefInfo.SetLastDieTime(Now);
        HeartPanel.Instance!.SetUp();
        Host.Seconds(1.1f);
        Tap(HeartPanel.Instance!, "Window/WatchButton");
        Host.Seconds(1.2f);
        Assert.Equal(after, PrefInfo.GetHeart());
        Assert.Equal(!testPlay, Shows(HeartPanel.Instance));
        if (testPlay) Assert.Equal(Localization.Text("/Message/ReceiveHeartText"), MessagePanel.Instance!.messageText!.text);
    }

    [Fact]
    public void A_challenge_needs_a_heart_and_each_start_costs_one()
    {
        WriteLevels(GameMode.SnakeMode, 2);
        StartWithLevels(20);
        PrefInfo.SetTotalUnlockedLevel(20, GameMode.BrainQuiz);
        var snake = Home.Instance!.transform.Find("ModeSnakeMode")!.gameObject.GetComponent<ModeButton>()!;

        PrefInfo.SetHeart(0);
        PrefInfo.SetLastDieTime(Now);
        HeartController.Instance!.Resync();
        snake.OnSelected();
        Host.Seconds(0.7f);
        Assert.True(Shows(HeartPanel.Instance));
        Assert.NotEqual(GameMode.SnakeMode, GC.currentMode);
        HeartPanel.Instance!.Close();
        Host.Seconds(0.5f);

        // Half an hour later the refill has brought one back: the mode starts, for that heart.
        Now = Now.AddMinutes(31);
        snake.OnSelected();
        Host.Seconds(0.7f);
        Assert.Equal(GameMode.SnakeMode, GC.currentMode);
        Assert.Equal(0, PrefInfo.GetHeart());
        // The heart brought back by the start was paid for: the next one is due an hour after the first.
        Assert.Equal(Noon.AddMinutes(30), PrefInfo.GetLastDieTime());
        Assert.InRange(HeartController.TimeToNextHeart()!.Value.TotalMinutes, 28.9, 29);
        Host.Seconds(2f);
        Assert.Equal(0, PrefInfo.GetHeart());
    }

    [Fact]
    public void A_start_with_full_hearts_starts_the_refill_clock_and_the_hearts_come_back()
    {
        WriteLevels(GameMode.SnakeMode, 1);
        StartWithLevels(20);
        PrefInfo.SetTotalUnlockedLevel(20, GameMode.BrainQuiz);
        PrefInfo.SetLastDieTime(Now.AddDays(-3));
        Home.Instance!.PlayChallenge((int)GameMode.SnakeMode);
        Host.Seconds(0.7f);
        Assert.Equal(GameMode.SnakeMode, GC.currentMode);
        Assert.Equal(4, PrefInfo.GetHeart());
        Assert.Equal(Now, PrefInfo.GetLastDieTime());
        Assert.InRange(HeartController.TimeToNextHeart()!.Value.TotalMinutes, 29.9, 30);
        // Half an hour away from the game; back in the window, the heart has come back.
        Now = Now.AddMinutes(30.5);
        HeartController.Instance!.OnApplicationFocus(true);
        Host.Seconds(1.2f);
        Assert.Equal(5, PrefInfo.GetHeart());
        Assert.Null(HeartController.TimeToNextHeart());
    }
}
