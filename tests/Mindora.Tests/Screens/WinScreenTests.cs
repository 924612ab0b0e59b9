/*
 * Checks what the win screen shows and offers after a level: the IQ count-up, the buttons for main
 * and challenge modes, the extra hint and the finished-mode panel. Some tests call the panel's
 * SetUp directly to control the exact frame or mode, others win a level through the map and wait.
 * Stored progress is set before the win, because it decides which level, mode or offer appears.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Screens;

[Collection("engine")]
public class WinScreenTests : ScreenTest
{
    /// <summary>Frames from the win screen's set-up until the final IQ shows; then checks the 40-frame pulse.</summary>
    private int RunCountUp(float iq)
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        Play(1);
        // The IQ is stored before SetUp, since the count runs towards the stored value.
        PrefInfo.SetIQ(iq);
        var win = ResultPanel.Instance!;
        // Opening the panel directly skips the wait after a win, so the first frame run below is
        // the first frame of the count.
        win.SetUp(1, 30, -1);
        var final = ResultPanel.IQLabel(iq);
        var label = win.iqText!;
        int frames = 0;
        // The limit of 500 frames ends the loop if the final text never appears; the checks that
        // follow would then fail.
        while (label.text != final && frames < 500)
        {
            var before = label.text;
            Host.Frames(1);
            frames++;
            Assert.NotEqual(before, label.text); // every frame moves the count on
        }
        // The pulse: 1 + sin(angle) / 7 for angle = 0, pi/20, ... (40 frames), then back to 1.
        for (int j = 1; j < 40; j++)
        {
            Host.Frames(1);
            // At j = 10 the angle is pi/2 and the scale 1 + 1/7, about 1.143; at j = 30 it is
            // about 0.857. The loop starts at 1 because angle 0 gives a plain scale of 1.
            Assert.Equal(1f + MathF.Sin(j * MathF.PI / 20f) / 7f, label.transform.localScale.X, 3);
            Assert.Equal(label.transform.localScale.X, label.transform.localScale.Y);
        }
        // After j = 39 the scale is still about 0.978, so the return to exactly 1 must come from
        // the next frame.
        Assert.NotEqual(1f, label.transform.localScale.X);
        Host.Frames(1);
        Assert.Equal(Vector3.One, label.transform.localScale);
        Assert.Equal(final, label.text);
        return frames;
    }

    /// <summary>
    /// After n frames the gap is 90 * 0.9^n: about 1.08 at 42 and 0.97 at 43. The final text
    /// appears once the gap is below 1, hence 43 frames, and none for 0.5.
    /// </summary>
    [Theory]
    [InlineData(90f, 43)]
    [InlineData(0.5f, 0)]   // below 1: the final value at once
    public void The_IQ_counts_up_a_tenth_of_the_gap_per_frame_then_pulses_for_40_frames(float iq, int countFrames) =>
        Assert.Equal(countFrames, RunCountUp(iq));

    /// <summary>
    /// Rounding would give 85.46 and 1; cutting off gives 85.45 and 0.99, so the label never shows
    /// more than was reached.
    /// </summary>
    [Theory]
    [InlineData(90f, "IQ: 90")]
    [InlineData(85.4567f, "IQ: 85.45")]
    [InlineData(80.5f, "IQ: 80.5")]
    [InlineData(0.999f, "IQ: 0.99")]
    public void The_IQ_is_truncated_to_two_decimals_without_trailing_zeros(float iq, string text) =>
        Assert.Equal(text, ResultPanel.IQLabel(iq));

    [Fact]
    public void A_challenge_mode_win_offers_the_main_mode_and_a_small_next_with_a_random_congratulation()
    {
        WriteLevels(GameMode.BrainQuiz, 30);
        WriteLevels(GameMode.Escape, 1);
        StartGame();
        PrefInfo.SetTotalUnlockedLevel(27, GameMode.BrainQuiz);
        Play(1, GameMode.Escape);
        var win = ResultPanel.Instance!;
        // SetUp is called directly, without the hand-over that follows a real win, so the HUD has
        // to be closed by hand.
        GameUI.Instance!.Deactive();
        win.SetUp(1, 30, -1);
        Assert.False(Shows(win.replayBtn) || Shows(win.nextBigBtn) || Shows(win.winText));
        Assert.True(Shows(win.nextSmallBtn) && Shows(win.normalModeBtn));
        Assert.Equal("Level27", win.normalModeText!.text);
        Assert.True(Shows(win.textForNewMode));
        var random = Enumerable.Range(1, 10).Select(i => Localization.Text("/EndGame/Random" + i)).ToList();
        // The text is drawn at random, so any of the ten is accepted.
        Assert.Contains(win.textForNewMode!.text, random);
        Assert.Equal(new[] { false, false, true, false }, win.activeObjectMode.Select(g => g.activeSelf));

        // The main mode button goes back to the main mode's level to continue at.
        Tap(win, "Window/NormalModeButton");
        Host.Frames(2);
        Assert.Equal((GameMode.BrainQuiz, 27), (GC.currentMode, GC.currentLevel));
    }

    [Fact]
    public void A_main_mode_win_that_opens_a_challenge_offers_it_in_place_of_the_extra_hint()
    {
        WriteLevels(GameMode.BrainQuiz, 15);
        WriteLevels(GameMode.SnakeMode, 1);
        StartGame();
        PrefInfo.SetTotalUnlockedLevel(15, GameMode.BrainQuiz);
        Play(15);
        WinAndWait();
        var win = ResultPanel.Instance!;
        Assert.Equal(0, win.submode);
        Assert.False(Shows(win.getMoreHintBtn));
        Assert.True(Shows(win.navigationMode));
        // The names start one place later than the sprites: submode 0 pairs with MODE_NAMES[1] and
        // modeSprite[0].
        Assert.Equal(Controller.MODE_NAMES[1], win.navigationTmp!.text);
        Assert.Same(win.modeSprite[0], win.navigationImg!.sprite);
        Assert.True(Shows(win.replayBtn) && Shows(win.nextBigBtn));

        Tap(win.navigationMode!);
        Host.Seconds(0.3f);
        Assert.Equal((GameMode.SnakeMode, 1), (GC.currentMode, GC.currentLevel));
        Assert.Contains("ENDGAME_SnakeMode_PLAYNOW", AnalyticsManager.Instance.Events);
        Assert.False(Shows(win));
    }

    [Fact]
    public void One_more_hint_comes_only_with_an_earned_ad_and_once()
    {
        WriteLevels(GameMode.BrainQuiz, 2);
        StartGame();
        Play(1);
        WinAndWait();
        var win = ResultPanel.Instance!;
        var hints = PrefInfo.TotalHint();
        // A break left early pays nothing.
        Tap(win.getMoreHintBtn!);
        Host.Frames(2);
        Assert.True(Shows(HouseBreakPanel.Instance!));
        Tap(HouseBreakPanel.Instance!, "LeaveButton");
        Assert.Equal(hints, PrefInfo.TotalHint());
        Assert.False(Shows(win.maskHintBtn));

        // A break watched to its end pays one hint.
        Tap(win.getMoreHintBtn!);
        Host.Frames(2);
        Host.Seconds(HouseBreakPanel.RewardedSeconds + 0.1f);
        // Reaching the end of the break pays nothing yet; the hint is added when the break is
        // closed.
        Assert.Equal(hints, PrefInfo.TotalHint());
        Tap(HouseBreakPanel.Instance!, "CloseButton");
        Assert.Equal(hints + 1, PrefInfo.TotalHint());
        Assert.Equal((hints + 1).ToString(), win.totalHintTmp!.text);
        Assert.True(Shows(win.maskHintBtn));
        Assert.True(Shows(MessagePanel.Instance!));
        Assert.Equal(Localization.Text("/Common/YouReceived"), MessagePanel.Instance!.messageText!.text);
        // Closes the message first, so that it is the mask and not this panel that stops the next
        // tap.
        MessagePanel.Instance!.Close();
        Host.Seconds(0.5f);

        // The mask covers the button: a second tap gives nothing.
        Tap(win.getMoreHintBtn!);
        Assert.Equal(hints + 1, PrefInfo.TotalHint());
    }

    [Fact]
    public void Winning_the_last_open_challenge_level_shows_the_mode_finished_and_back_plays_the_main_mode()
    {
        WriteLevels(GameMode.BrainQuiz, 20);
        WriteLevel(GameMode.DotConnect, 10, PlainLevel());
        StartGame();
        // Only level 10 has a file, so the total is raised by hand to leave further levels that
        // are still locked.
        LevelManager.Instance!.totalLevels[(int)GameMode.DotConnect] = 60;
        PrefInfo.SetTotalUnlockedLevel(36, GameMode.BrainQuiz); // dot connect levels 1-10 open
        PrefInfo.SetTotalUnlockedLevel(10, GameMode.DotConnect);
        Play(10, GameMode.DotConnect);
        Map.Finish();
        Host.Seconds(0.7f);
        var done = FinishChallengePanel.Instance!;
        Assert.True(Shows(done));
        Assert.Equal("DOT CONNECT", done.modeText!.text);
        Assert.Same(done.previewSprites[2], done.previewImg!.sprite);
        Assert.Equal(Localization.Text("/FinishMode/WinLevelToOpenMore").Replace("{0}", "40"), done.messageText!.text);
        // The panel needs about a second before it takes the back key.
        Host.Seconds(1.1f);
        Host.Key(KeyCode.Escape);
        Host.Frames(2);
        // Level 36 is unlocked, but only 20 main-mode levels were written, so play continues at
        // 20.
        Assert.Equal((GameMode.BrainQuiz, 20), (GC.currentMode, GC.currentLevel));
    }
}
