/*
 * Plays the game headless from the home screen through levels, the win and pause screens and the
 * level list, by tapping buttons at the place they are drawn. Each test writes its level files
 * first, then starts the game, because the screens and the level loader read them from there on.
 * Host then advances frames or seconds so that delayed closings and level loads can happen before
 * the next check. Progress is read from the game controller, the visible screens and the analytics
 * events, where one LEVEL_PLAY event stands for one start of that level.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Screens;

/// <summary>
/// Sharing one xUnit collection keeps these tests from running beside the others in it, which
/// matters because the screens are reached through static Instance members and time through the
/// static Time.timeScale.
/// </summary>
[Collection("engine")]
public class PlayThroughTests : ScreenTest
{
    [Fact]
    public void From_start_up_play_win_next_and_the_win_screens_buttons()
    {
        WriteLevels(GameMode.BrainQuiz, 3);
        StartGame();
        var home = Home.Instance!;
        Assert.True(Shows(home));
        Assert.Equal("Level 1", home.levelText!.text);

        // Play, pressed twice before the level loads, starts one level.
        var play = Button(home, "PlayButton");
        Tap(play);
        Tap(play);
        // The level loads only after a delay, so the wait must outlast it; a second load caused by
        // the second tap would then show up as a count of 2.
        Host.Seconds(0.8f);
        Assert.Equal(1, Count("LEVEL_PLAY_001"));
        Assert.False(Shows(home));
        var hud = GameUI.Instance!;
        Assert.True(Shows(hud));
        Assert.Equal("Level 1", hud.challengeLevelText!.text);

        WinAndWait();
        var win = ResultPanel.Instance!;
        Assert.True(Shows(win));
        Assert.False(Shows(hud));
        Assert.True(Shows(win.replayBtn) && Shows(win.nextBigBtn));
        Assert.False(Shows(win.nextSmallBtn) || Shows(win.normalModeBtn) || Shows(win.textForNewMode));
        Assert.Equal(Localization.Text("/EndGame/Level1"), win.winText!.text);
        Assert.NotEqual("", win.winText.text);

        // Next, pressed twice, advances one level.
        var next = Button(win, "Window/NextButton");
        Tap(next);
        Tap(next);
        Host.Seconds(0.5f);
        Assert.Equal(2, GC.currentLevel);
        Assert.Equal(1, Count("LEVEL_PLAY_002"));
        Assert.Equal(0, Count("LEVEL_PLAY_003"));
        Assert.False(Shows(win));
        Assert.True(Shows(hud));

        // Replay from the win screen plays the same level again and logs it.
        WinAndWait();
        Tap(win, "Window/ReplayButton");
        Host.Seconds(0.3f);
        Assert.Equal(2, GC.currentLevel);
        // One event came from Next and the second from Replay, so the count is 2 while the level
        // number stays 2.
        Assert.Equal(2, Count("LEVEL_PLAY_002"));
        Assert.Contains("LEVEL_REPLAY_WINGAME_002", AnalyticsManager.Instance.Events);

        // Home from the win screen goes back to the home screen.
        WinAndWait();
        int closes = 0;
        void Closed() => closes++;
        // OnClose is static and would keep the handler after this test, so it is removed in the
        // finally block even when a tap or wait throws.
        ResultPanel.OnClose += Closed;
        try
        {
            Tap(win, "Window/HomeButton");
            Host.Seconds(0.5f);
        }
        finally { ResultPanel.OnClose -= Closed; }
        Assert.Equal(1, closes);
        Assert.True(Shows(home));
        Assert.False(Shows(win) || Shows(hud));
        // Level 2 was won twice, once before and once after the replay, yet the home screen offers
        // level 3: winning a level again does not move progress a second time.
        Assert.Equal("Level 3", home.levelText!.text);
    }

    [Fact]
    public void The_win_screen_ignores_back_in_its_first_second_then_back_goes_home_once()
    {
        WriteLevels(GameMode.BrainQuiz, 2);
        StartGame();
        Play(1);
        WinAndWait();
        var win = ResultPanel.Instance!;
        Assert.True(Shows(win));
        // The win screen opened during the 1.1 seconds of WinAndWait, so it is less than a second
        // old here and must refuse the key.
        Host.Key(KeyCode.Escape);
        Host.Frames(2);
        Assert.True(Shows(win));
        Host.Seconds(1f);
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.5f);
        Assert.False(Shows(win));
        Assert.True(Shows(Home.Instance!));
        Assert.False(win.canClick);
    }

    [Fact]
    public void The_pause_panel_freezes_the_level_and_back_cannot_close_it_only_resume_can()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        Play(1);
        var hud = GameUI.Instance!;
        Tap(hud, "PauseButton");
        var pause = PausePanel.Instance!;
        Assert.True(Shows(pause));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(GC.canTap);
        // Two seconds outlast the one-second delay before a panel takes the back key, so a panel
        // that is still open afterwards refuses the key itself and is not just too young.
        Host.Seconds(2f);
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.5f);
        Assert.True(Shows(pause));
        Tap(pause, "Window/ResumeButton");
        Host.Seconds(0.5f);
        Assert.False(Shows(pause));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GC.canTap);
        Assert.True(Shows(hud));
    }

    [Fact]
    public void The_level_list_is_not_on_the_back_stack_and_back_leaves_it_open()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        Tap(Home.Instance!, "SelectLevelButton");
        var list = SelectLevelPanel.Instance!;
        Assert.True(Shows(list));
        Assert.False(Shows(Home.Instance!));
        // Being absent from the stack is why the Escape below does nothing; the list is left
        // through its own home button.
        Assert.DoesNotContain(list, BackButtonController.Instance!.stack);
        Host.Seconds(1.5f);
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.5f);
        Assert.True(Shows(list));
        Tap(list, "HomeButton");
        Host.Frames(2);
        Assert.False(Shows(list));
        Assert.True(Shows(Home.Instance!));
    }

    [Fact]
    public void Pause_to_the_level_list_leaves_the_level_for_the_list_of_the_mode_being_played()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        WriteLevels(GameMode.SnakeMode, 1);
        StartGame();
        Play(1);
        PausePanel.Instance!.SetUp();
        Tap(PausePanel.Instance!, "Window/SelectLevelButton");
        Host.Frames(2);
        Assert.True(Shows(SelectLevelPanel.Instance!));
        Assert.False(Shows(GameUI.Instance!));
        Assert.Equal(1f, Time.timeScale);

        // The same panel instances serve both halves, so the list is closed before a level of the
        // other mode starts.
        SelectLevelPanel.Instance!.Deactive();
        Play(1, GameMode.SnakeMode);
        PausePanel.Instance!.SetUp();
        Host.Frames(2);
        Tap(PausePanel.Instance!, "Window/SelectLevelButton");
        Host.Seconds(0.5f);
        Assert.False(Shows(PausePanel.Instance!));
        Assert.True(Shows(SelectLevelPanel.Instance!));
        // The list must follow the mode of the running level, here SnakeMode, although it was last
        // open after a BrainQuiz level.
        Assert.Equal(GameMode.SnakeMode, SelectLevelPanel.Instance!.mode);
        Assert.False(Shows(GameUI.Instance!));
    }
}

[Collection("engine")]
public class ButtonLookTests : ScreenTest
{
    [Fact]
    public void A_held_button_sinks_onto_its_lip_with_its_caption_and_comes_back_up_when_the_finger_slides_off()
    {
        WriteLevels(GameMode.BrainQuiz, 1);
        StartGame();
        var play = Button(Home.Instance!, "PlayButton");
        var face = play.GetComponent<ButtonFace>()!;
        var content = play.transform.Find("Content")!.gameObject.GetComponent<Mindora.Engine.UI.UIRect>()!;
        var rest = content.anchoredPosition;
        var centre = Centre(play);
        // Presses without releasing, so the held look can be examined before any click is counted.
        Host.PressScreen(centre);
        Host.Frames(1);
        Assert.True(face.shownPressed);
        Assert.Same(face.pressed, face.face!.sprite);
        Assert.NotSame(face.normal, face.pressed); // the pressed look, drawn on the first press
        // Y grows upwards, so taking the sink away from the resting height moves the caption down
        // together with the face.
        Assert.Equal(rest.Y - face.sink, content.anchoredPosition.Y);
        Host.MoveScreen(centre + new System.Numerics.Vector2(0, 400));
        Host.Frames(1);
        Assert.False(face.shownPressed);
        Assert.Same(face.normal, face.face.sprite);
        Assert.Equal(rest, content.anchoredPosition);
        Host.Release();
        // Waits as long as the play-through test does for a level to load, so a count of 0 means
        // no press and not a load still to come.
        Host.Seconds(0.8f);
        Assert.Equal(0, Count("LEVEL_PLAY_001"));   // let go elsewhere: no press
    }
}
