/*
 * Checks the in-game controls: the motion keys line, the hint button with its stock and ad offer,
 * skip, retry, the level label and the attention animation. Most tests write levels, start the
 * game, set the hint stock and then play a level, because the controls are set up for the level
 * being played. A hint costs one from the stock the first time and is remembered per level under
 * PrefKeys.HintUnlocked. Timed behaviour is checked on both sides of its limit.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Screens;

[Collection("engine")]
public class HudTests : ScreenTest
{
    private void PressHint() => Tap(GameUI.Instance!, "HintButton");

    /// <summary>
    /// The half second lets the panel finish closing, so that taps are allowed again before the
    /// next step.
    /// </summary>
    private void CloseHint()
    {
        HintPanel.Instance!.Close();
        Host.Seconds(0.5f);
    }

    /// <summary>
    /// The second case shows that a motion component counts even when its object starts inactive.
    /// The third has no such component, so the line must stay hidden however long the player is
    /// stuck.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"Shake\", \"components\": [ { \"type\": \"CheckShake\" } ] }", "Hold S to shake")]
    [InlineData("{ \"name\": \"Shake\", \"active\": false, \"components\": [ { \"type\": \"CheckShake\" } ] }", "Hold S to shake")]
    [InlineData("", null)]
    public void A_level_that_reads_the_device_motion_shows_its_keys_under_the_title_once_the_player_is_stuck(string dynamic, string? keys)
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel(dynamic));
        WriteLevel(GameMode.BrainQuiz, 2, PlainLevel());
        StartGame();
        Play(1);
        var label = GameUI.Instance!.motionKeysText!;
        // A hidden label gives null whatever text it holds, so one comparison checks both
        // visibility and wording.
        string? Shown() => label.gameObject.activeInHierarchy ? label.text : null;
        // Shown at once the keys would give the trick away: they come after a while without a win.
        Assert.Null(Shown());
        // Hidden at 8 s and shown at 12.5 s: the delay has to end between the two.
        Host.Seconds(8f);
        Assert.Null(Shown());
        Host.Seconds(4.5f);
        Assert.Equal(keys, Shown());
        // A retry keeps them.
        GC.Retry();
        // One second is far less than the first delay, so the line can only be visible if the
        // retry kept it.
        Host.Seconds(1f);
        Assert.Equal(keys, Shown());
        // The next level without motion hides the line again.
        GC.SetUp(2, GameMode.BrainQuiz, false, false);
        Host.Frames(2);
        Assert.False(label.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Opening_the_hint_shows_the_motion_keys_at_once()
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel("{ \"name\": \"Shake\", \"components\": [ { \"type\": \"CheckShake\" } ] }"));
        StartGame();
        Play(1);
        var label = GameUI.Instance!.motionKeysText!;
        Host.Seconds(1f);
        Assert.False(label.gameObject.activeInHierarchy);
        // Only about a second has been played, well short of the usual delay, so it is the hint
        // that brings the line up.
        PressHint();
        Assert.True(label.gameObject.activeInHierarchy);
        Assert.Equal("Hold S to shake", label.text);
    }

    [Fact]
    public void With_no_hints_left_the_hint_button_offers_an_ad_and_takes_nothing()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        // SetHint adds its argument to the stock, so adding the negative total leaves exactly 0,
        // whatever a new profile starts with.
        PrefInfo.SetHint(-PrefInfo.TotalHint());
        Play(1);
        PressHint();
        Assert.True(Shows(OverHintPanel.Instance!));
        Assert.False(Shows(HintPanel.Instance!));
        Assert.Equal(0, PrefInfo.TotalHint());
        Assert.Equal(0f, Time.timeScale);
        // The level must not be marked as paid when only the offer was shown, or the next press
        // would give the hint for nothing.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.HintUnlocked(GameMode.BrainQuiz, 1), 0));

        // Outside test play the watch button opens a house break; left early it pays nothing and the offer stays.
        Tap(OverHintPanel.Instance!, "Window/WatchAdsButton");
        Host.Frames(2);
        var brk = HouseBreakPanel.Instance!;
        Assert.True(Shows(brk));
        Tap(brk, "LeaveButton");
        Assert.False(Shows(brk));
        Assert.True(Shows(OverHintPanel.Instance!));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.HintUnlocked(GameMode.BrainQuiz, 1), 0));
        Tap(OverHintPanel.Instance!, "Window/NoThanksButton");
        Host.Seconds(0.5f);
        Assert.False(Shows(OverHintPanel.Instance!));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GC.canTap);
    }

    [Fact]
    public void A_hint_is_paid_once_per_level_and_stays_free_after_a_retry()
    {
        WriteLevels(GameMode.BrainQuiz, 2);
        StartGame();
        // Brings the stock to exactly 1 from any starting value: with 5 in stock it would add -4.
        PrefInfo.SetHint(1 - PrefInfo.TotalHint());
        Play(1);
        var hud = GameUI.Instance!;
        Assert.Equal("1", hud.totalHintText!.text);

        PressHint();
        Assert.True(Shows(HintPanel.Instance!));
        Assert.Equal(Localization.Text("/Hint/Level1"), HintPanel.Instance!.messageText!.text);
        Assert.Equal(0, PrefInfo.TotalHint());
        Assert.Equal("0", hud.totalHintText.text);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.HintUnlocked(GameMode.BrainQuiz, 1), 0));
        Assert.False(GC.canTap);
        CloseHint();
        Assert.True(GC.canTap);

        // The stock is 0 now, so this press can succeed only through the mark stored for the
        // level.
        PressHint();
        Assert.True(Shows(HintPanel.Instance!));
        Assert.Equal(0, PrefInfo.TotalHint());
        CloseHint();

        Tap(hud, "RetryButton");
        Host.Frames(2);
        PressHint();
        Assert.True(Shows(HintPanel.Instance!));
        Assert.False(Shows(OverHintPanel.Instance!));
        CloseHint();
        // The hint was opened three times, but the event is logged once, with the payment.
        Assert.Equal(1, Count("REWARDAD_HINT_001"));

        // The next level is not paid for: with no hints left it offers the ad.
        Play(2);
        PressHint();
        Assert.True(Shows(OverHintPanel.Instance!));
    }

    [Fact]
    public void Test_play_shows_the_hint_free_and_skip_wins_at_once()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        Controller.isTest = true;
        PrefInfo.SetHint(-PrefInfo.TotalHint());
        Play(1);
        PressHint();
        Assert.True(Shows(HintPanel.Instance!));
        // A free hint in test play leaves no mark, so the level still has to be paid for in normal
        // play.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.HintUnlocked(GameMode.BrainQuiz, 1), 0));
        CloseHint();
        Tap(GameUI.Instance!, "SkipButton");
        Assert.True(Map.isFinished);
        Assert.Contains("LEVEL_WIN_001", AnalyticsManager.Instance.Events);
    }

    [Fact]
    public void Skip_without_an_ad_does_nothing_and_retry_is_ignored_once_the_level_is_won()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        Play(1);
        Tap(GameUI.Instance!, "SkipButton");
        Assert.False(Map.isFinished);
        // The skip did ask for a rewarded break, but none has been watched yet, so the level stays
        // unfinished.
        Assert.Equal(1, MasterControl.RewardedRequests);
        Map.Finish();
        GameUI.Instance!.Retry();
        // The one play event comes from Play; a retry that got through would have logged another.
        Assert.Equal(1, Count("LEVEL_PLAY_001"));
        Assert.DoesNotContain("LEVEL_REPLAY_INGAME_001", AnalyticsManager.Instance.Events);
    }

    /// <summary>
    /// Mode and number both matter: the neighbouring level and the same number in another mode keep
    /// the normal colour.
    /// </summary>
    [Theory]
    [InlineData(GameMode.BrainQuiz, 133, true)]
    [InlineData(GameMode.BrainQuiz, 132, false)]
    [InlineData(GameMode.SnakeMode, 133, false)]
    public void Level_133_of_the_main_mode_shows_its_label_in_white(GameMode mode, int level, bool white)
    {
        WriteLevel(mode, level, PlainLevel());
        StartGame();
        GameUI.Instance!.SetUp(132, GameMode.BrainQuiz); // the label starts in the normal colour
        Play(level, mode);
        var label = GameUI.Instance!.challengeLevelText!;
        Assert.Equal("Level " + level, label.text);
        Assert.Equal(white ? new Color(1, 1, 1, 1) : GameUI.Instance.normalColorText, label.color);
    }

    [Fact]
    public void A_level_without_a_hint_has_no_hint_button_and_its_attention_animation_is_never_switched()
    {
        // Swapping the quoted word in the level data gives a level that has no hint text.
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel().Replace("\"Text\"", "\"NoHint\""));
        StartGame();
        Play(1);
        var hud = GameUI.Instance!;
        Assert.False(Shows(hud.hintButton));
        // There is no button to press, so the use is set by hand. Otherwise the animation would
        // stay unchanged simply because the hint was never used.
        hud.totalClickHint = 1;
        Host.Seconds(16f);
        Assert.False(hud.canShowHintAnim);
        Assert.True(hud.gameUIAnim!.enabled);
    }

    [Fact]
    public void The_attention_animation_is_switched_after_15_quiet_seconds_once_hint_was_used()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        PrefInfo.SetHint(2);
        Play(1);
        var hud = GameUI.Instance!;
        Host.Seconds(16f);
        Assert.False(hud.canShowHintAnim); // not used yet
        PressHint();
        CloseHint();
        // With the half second from CloseHint this makes 14.5 s, still under the limit; the next
        // wait brings it to 16 s. Switched here means that the animator becomes disabled.
        Host.Seconds(14f);
        Assert.True(hud.gameUIAnim!.enabled);
        Host.Seconds(1.5f);
        Assert.True(hud.canShowHintAnim);
        Assert.False(hud.gameUIAnim.enabled);
    }
}
