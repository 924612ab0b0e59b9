/*
 * Checks how the house break, the panel that stands in for an ad, works with the pause, skip and
 * win flows. A rewarded break reports through a callback and pays only when it has run for
 * RewardedSeconds and is then closed; leaving early pays nothing. An interstitial follows a win
 * and has to wait for the win screen. The tests step engine time in small amounts to pin the order
 * of these events.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Screens;

[Collection("engine")]
public class HouseBreakScreenTests : ScreenTest
{
    [Fact]
    public void The_back_key_never_reaches_the_pause_screen_behind_a_break_and_closes_it_only_once_finished()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        Play(1);
        GameUI.Instance!.OpenPause();
        Host.Seconds(1.2f);
        var answers = new List<bool>();
        // Each answer is added to the list, so it shows both the value and how often the callback
        // ran: empty while the break is open, exactly one true at the end.
        MasterControl.ShowRewardedAd(answers.Add);
        Host.Frames(2);
        var brk = HouseBreakPanel.Instance!;
        Assert.True(Shows(brk));
        // Four presses spread over 2.4 s cover repeated use of the key, not just the first frames
        // of the break.
        for (int i = 0; i < 4; i++) { Host.Key(KeyCode.Escape); Host.Seconds(0.6f); }
        Assert.True(Shows(brk));
        Assert.True(Shows(PausePanel.Instance!));
        Assert.Empty(answers);
        Host.Seconds(HouseBreakPanel.RewardedSeconds);
        Assert.True(Shows(brk.closeButton));
        Assert.False(Shows(brk.leaveEarlyButton));
        Tap(brk, "CloseButton");
        Assert.False(Shows(brk));
        Assert.True(Shows(PausePanel.Instance!));
        Assert.Equal(new[] { true }, answers);
        // Closing the break returns to the pause screen, so time must still be frozen and the
        // level must not run on behind it.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Skip_shows_a_break_and_wins_the_level_only_when_it_has_been_watched()
    {
        WriteLevels(GameMode.BrainQuiz, 2);
        StartGame();
        Play(1);
        Tap(GameUI.Instance!, "SkipButton");
        Host.Frames(2);
        var brk = HouseBreakPanel.Instance!;
        Assert.True(Shows(brk));
        // A tap on the level behind lands on the break.
        Assert.True(Controller.IsPointerOverUIObject() || Mindora.Engine.UI.UIInput.IsPointerOverUI(new System.Numerics.Vector2(540, 900)));
        // Leaving early must not win the level, and it must leave the skip button usable for a
        // second try.
        Tap(brk, "LeaveButton");
        Assert.False(Map.isFinished);
        Tap(GameUI.Instance!, "SkipButton");
        Host.Frames(2);
        // The extra 0.1 s puts the wait just past the required time, so the close button can be
        // tapped.
        Host.Seconds(HouseBreakPanel.RewardedSeconds + 0.1f);
        Tap(brk, "CloseButton");
        Assert.True(Map.isFinished);
        Assert.Contains("REWARDAD_SKIP_001", Mindora.Services.AnalyticsManager.Instance.Events);
    }

    [Fact]
    public void A_win_asks_for_an_interstitial_after_the_win_screen_shows()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        PrefInfo.SetTotalUnlockedLevel(10, GameMode.BrainQuiz);
        Play(1);
        // Set before the win, together with the level counter, so that this win is due a break.
        // Requests are compared with the count taken beforehand, so earlier ones do not matter.
        MasterAdsController.countGame = 5;
        int before = MasterControl.InterstitialRequests;
        Map.Finish();
        Host.Seconds(1.1f);
        Assert.Equal(before, MasterControl.InterstitialRequests);
        Assert.True(Shows(ResultPanel.Instance!));
        // The request is absent at 1.1 s and present at 1.3 s, which places it shortly after the
        // win screen appears.
        Host.Seconds(0.2f);
        Assert.Equal(before + 1, MasterControl.InterstitialRequests);
        Host.Frames(2);
        Assert.True(Shows(HouseBreakPanel.Instance!));
    }

    [Fact]
    public void A_win_screen_that_comes_late_still_comes_before_the_break()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        PrefInfo.SetTotalUnlockedLevel(10, GameMode.BrainQuiz);
        Play(1);
        GC.timeWaitShowWin = 2f; // the win screen takes longer than the break's delay
        MasterAdsController.countGame = 5;
        int before = MasterControl.InterstitialRequests;
        Map.Finish();
        // At 1.6 s the usual moment for the request, before 1.3 s, has passed, so only the missing
        // win screen can be holding it back.
        Host.Seconds(1.6f);
        Assert.False(Shows(ResultPanel.Instance!));
        // Until the win screen shows, no break is asked for.
        for (int i = 0; i < 240 && !Shows(ResultPanel.Instance!); i++)
        {
            Assert.Equal(before, MasterControl.InterstitialRequests);
            Host.Frames(1);
        }
        Assert.True(Shows(ResultPanel.Instance!));
        Host.Frames(3);
        Assert.Equal(before + 1, MasterControl.InterstitialRequests);
    }
}
