/*
 * Walks through the screens as a player would and checks which panels show after each Esc. A test
 * writes its level files, calls StartGame, and only then uses the panels' Instance properties.
 * Open panels are tracked in the stack of BackButtonController, so one Esc should close one panel
 * and an entry left behind would take a later key press. The waits between steps let panels finish
 * opening or closing before they are pressed or checked.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;
using Xunit;

namespace Mindora.Tests.Screens;

/// <summary>The back key (Esc) along the ways a player really goes: from a win, over the home screen, in a level.</summary>
[Collection("engine")]
public class BackKeyFlowTests : ScreenTest
{
    private BackButtonController Back => BackButtonController.Instance!;

    /// <summary>
    /// The two frames let the key press be handled; a panel that takes longer to close needs a
    /// further wait in the test.
    /// </summary>
    private void Esc() { Host.Key(KeyCode.Escape); Host.Frames(2); }

    [Fact]
    public void After_a_win_left_with_esc_the_locked_card_message_closes_with_one_esc()
    {
        WriteLevels(GameMode.BrainQuiz, 3);
        StartGame();
        Play(1);
        WinAndWait();
        Host.Seconds(1.1f);
        Assert.True(Shows(ResultPanel.Instance));
        Esc();
        Host.Seconds(0.6f);
        Assert.True(Shows(Home.Instance));
        Assert.False(Shows(ResultPanel.Instance));

        // The mode is still locked here, so the tap brings up a message instead of a level.
        Tap(Home.Instance!, "ModeDotConnect");
        Assert.True(Shows(MessagePanel.Instance));
        Host.Seconds(2f);
        Esc();
        Host.Seconds(0.6f);
        Assert.False(Shows(MessagePanel.Instance));
        Assert.True(Shows(Home.Instance));
        // The message must use up the key press: had it reached the home screen as well, the quit
        // question would be open.
        Assert.False(Shows(QuitPanel.Instance));
    }

    [Fact]
    public void A_panel_closed_while_not_on_top_is_not_left_behind_to_swallow_a_later_esc()
    {
        WriteLevels(GameMode.BrainQuiz, 3);
        StartGame();
        var msg = MessagePanel.Instance!;
        var end = FinishEndlessPanel.Instance!;
        msg.SetUp("one", "title", false);
        end.SetUp("two");
        Host.Seconds(1.1f);
        // This panel was opened first, so its entry lies under the other one and has to be taken
        // out from below the top.
        msg.Close(); // closed by its button while the other one is on top
        Host.Seconds(0.6f);
        Esc();
        Host.Seconds(0.6f);
        Assert.False(Shows(end));

        msg.SetUp("again", "title", false);
        Host.Seconds(1.1f);
        Esc();
        Host.Seconds(0.6f);
        Assert.False(Shows(msg));
    }

    [Fact]
    public void Esc_after_the_finish_challenge_panels_home_does_nothing()
    {
        WriteLevels(GameMode.BrainQuiz, 20);
        WriteLevel(GameMode.DotConnect, 10, PlainLevel());
        StartGame();
        // Only level 10 of this mode is written, so the total and the unlocked counts are set by
        // hand, before the level is played.
        LevelManager.Instance!.totalLevels[(int)GameMode.DotConnect] = 60;
        PrefInfo.SetTotalUnlockedLevel(36, GameMode.BrainQuiz);
        PrefInfo.SetTotalUnlockedLevel(10, GameMode.DotConnect);
        Play(10, GameMode.DotConnect);
        Map.Finish();
        Host.Seconds(0.7f);
        var done = FinishChallengePanel.Instance!;
        Assert.True(Shows(done));
        Host.Seconds(1.1f);
        Tap(done, "Window/HomeButton");
        Host.Seconds(1.1f);
        Assert.True(Shows(Home.Instance));
        // A hidden panel still on the stack would receive the next Esc and run its own back
        // action.
        Assert.DoesNotContain(done, Back.stack);
        Esc();
        Host.Seconds(0.6f);
        Assert.False(Shows(GameUI.Instance));
        Assert.Equal(GameMode.DotConnect, GC.currentMode); // no main-mode level started
        Assert.True(Shows(Home.Instance));
    }

    /// <summary>
    /// The delays put the tap at different points after the win. The 2.5 seconds that follow give a
    /// result screen already on its way time to turn up.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(1.0f)]
    public void Home_pressed_soon_after_a_win_leaves_no_win_screen(float after)
    {
        WriteLevels(GameMode.BrainQuiz, 3);
        StartGame();
        Play(1);
        Map.Finish();
        Host.Seconds(after);
        Tap(GameUI.Instance!, "HomeButton");
        Host.Seconds(2.5f);
        Assert.True(Shows(Home.Instance));
        Assert.False(Shows(ResultPanel.Instance));
        Assert.False(Shows(GameUI.Instance));
    }

    [Fact]
    public void Esc_in_a_level_with_nothing_over_the_hud_opens_pause()
    {
        WriteLevels(GameMode.BrainQuiz, 3);
        StartGame();
        Play(1);
        Host.Seconds(0.2f);
        Esc();
        Assert.True(Shows(PausePanel.Instance));
        // Pausing stops game time through the time scale, yet the panel must still be able to
        // close.
        Assert.Equal(0f, Time.timeScale);
        PausePanel.Instance!.Resume();
        Host.Seconds(0.6f);
        Assert.False(Shows(PausePanel.Instance));

        // With a message over the HUD, Esc is the message's.
        MessagePanel.Instance!.SetUp("hi", "title", false);
        Host.Seconds(1.1f);
        Esc();
        Host.Seconds(0.6f);
        Assert.False(Shows(MessagePanel.Instance));
        Assert.False(Shows(PausePanel.Instance));
    }

    [Fact]
    public void A_click_on_the_pause_button_inside_one_frame_opens_pause_once()
    {
        WriteLevels(GameMode.BrainQuiz, 3);
        StartGame();
        Play(1);
        Host.Seconds(0.2f);
        // Press and release fall within the same frame, so a button that reacted to both would
        // open the panel twice.
        Host.Script.QuickClick(Centre(Button(GameUI.Instance!, "PauseButton")));
        Host.Frames(3);
        Assert.True(Shows(PausePanel.Instance));
        // Looking at the screen cannot tell one opening from two; a double entry on the stack
        // would show here.
        Assert.Single(Back.stack, p => ReferenceEquals(p, PausePanel.Instance));
    }

    [Fact]
    public void Esc_on_the_home_screen_with_nothing_open_asks_to_quit_and_stay_closes_it()
    {
        WriteLevels(GameMode.BrainQuiz, 3);
        StartGame();
        Assert.True(Shows(Home.Instance));
        Esc();
        var quit = QuitPanel.Instance!;
        Assert.True(Shows(quit));
        Assert.False(string.IsNullOrWhiteSpace(quit.messageText!.text));
        Host.Seconds(1.1f);
        // On the quit question Esc means stay: it closes the panel and does not quit.
        Esc();
        Host.Seconds(0.6f);
        Assert.False(Shows(quit));
        Assert.True(Shows(Home.Instance));

        bool quitted = false;
        var old = QuitPanel.QuitAction;
        // The action is static, so it is swapped for one that only sets a flag, and put back in
        // the finally block even when a check fails, to keep it from leaking into other tests.
        QuitPanel.QuitAction = () => quitted = true;
        try
        {
            Esc();
            Tap(quit, "Window/QuitButton");
            Assert.True(quitted);
        }
        finally { QuitPanel.QuitAction = old; }
    }
}
