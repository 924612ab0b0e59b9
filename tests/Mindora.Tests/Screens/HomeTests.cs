/*
 * Drives the home screen through a headless engine and checks its challenge buttons, labels, spin
 * badge, midnight countdown and end-of-content message; a second class checks the new year
 * countdown. A test first writes the levels it needs, then calls StartGame, then edits the profile
 * through PrefInfo, and refreshes Home where the screen has to read the profile again. Host.Frames
 * and Host.Seconds move engine time, while WallClock is set separately, so a countdown test has to
 * move both. Panels, settings, language and clock are static state, which is why tests that change
 * the clock or language restore it in a finally block.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Screens;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which these tests rely on because they
/// share the static Instance objects and settings.
/// </summary>
[Collection("engine")]
public class HomeTests : ScreenTest
{
    private ModeButton Mode(GameMode m) => Home.Instance!.transform.Find("Mode" + m)!.gameObject.GetComponent<ModeButton>()!;

    /// <summary>
    /// Profile edits made after StartGame do not reach every part of the screen by themselves, so
    /// the screen is closed, set up and shown again. The single frame lets the engine process the
    /// change before a test looks at it.
    /// </summary>
    private void RefreshHome()
    {
        Home.Instance!.Deactive();
        Home.Instance!.SetUp();
        Home.Instance!.Show();
        Host.Frames(1);
    }

    /// <summary>
    /// The expected message is built from the localized text and not typed out, so a reworded
    /// translation does not break the tests. Only the level number is pinned.
    /// </summary>
    private static string WithLevel(string key, int level) => Localization.Text(key).Replace("{0}", level.ToString());

    [Theory]
    [InlineData(14)]
    [InlineData(15)] // at the opening level but not past it: still nothing to play
    public void A_locked_challenge_shows_its_padlock_and_tells_the_level_that_opens_it(int mainUnlocked)
    {
        WriteLevels(GameMode.BrainQuiz, 20);
        WriteLevels(GameMode.SnakeMode, 1);
        StartGame();
        // The counter holds the next level to play, not the last one won. At 15, level 15 is open
        // but still unwon, so the challenge stays locked just as at 14; it takes 16 to open it.
        PrefInfo.SetTotalUnlockedLevel(mainUnlocked, GameMode.BrainQuiz);
        RefreshHome();
        var snake = Mode(GameMode.SnakeMode);
        Assert.True(Shows(snake.lockObj));
        Assert.False(Shows(snake.notiObj));
        Tap(snake.GetComponent<Mindora.Engine.UI.UIButton>()!);
        Assert.True(Shows(MessagePanel.Instance!));
        Assert.Equal(WithLevel("/FinishMode/WinLevelToUnlock", 15), MessagePanel.Instance!.messageText!.text);
        // A started mode is given 0.7 s to come up further down, so waiting 0.8 s here shows that
        // no start is merely delayed.
        Host.Seconds(0.8f);
        Assert.NotEqual(GameMode.SnakeMode, GC.currentMode);

        // In test play it starts the mode anyway.
        MessagePanel.Instance!.Close();
        Host.Seconds(0.3f);
        Controller.isTest = true;
        snake.OnSelected();
        Host.Seconds(0.7f);
        Assert.Equal((GameMode.SnakeMode, 1), (GC.currentMode, GC.currentLevel));
    }

    [Theory]
    [InlineData(9, true, true)]     // levels waiting: badge, and it starts
    [InlineData(10, true, true)]    // the last opened level is still to play
    [InlineData(11, false, false)]  // all opened levels played: no badge, keep playing
    public void An_open_challenge_badges_waiting_levels_and_starts_the_next_one(int snakeUnlocked, bool badge, bool starts)
    {
        WriteLevels(GameMode.BrainQuiz, 20);
        // Level 11 is written too, so in the last case a missing level cannot be the reason that
        // nothing starts.
        for (int i = 9; i <= 11; i++) WriteLevel(GameMode.SnakeMode, i, PlainLevel());
        StartGame();
        // Only three snake levels exist on disk, so the mode's total is raised by hand. With 70
        // levels in all, reaching 11 means waiting for more to open, not having finished the mode.
        LevelManager.Instance!.totalLevels[(int)GameMode.SnakeMode] = 70;
        PrefInfo.SetTotalUnlockedLevel(16, GameMode.BrainQuiz);   // snake levels 1-10 open
        PrefInfo.SetTotalUnlockedLevel(snakeUnlocked, GameMode.SnakeMode);
        RefreshHome();
        var snake = Mode(GameMode.SnakeMode);
        Assert.False(Shows(snake.lockObj));
        Assert.Equal(badge, Shows(snake.notiObj));
        snake.OnSelected();
        Host.Seconds(0.7f);
        Assert.Equal(!starts, Shows(MessagePanel.Instance!));
        // The level started is the counter itself: 9 starts level 9 and 10 starts level 10, both
        // within the ten open ones.
        if (starts) Assert.Equal((GameMode.SnakeMode, snakeUnlocked), (GC.currentMode, GC.currentLevel));
        else
        {
            // The main-mode level that opens more, over the mode's level list to play a won level again.
            Assert.Equal(WithLevel("/FinishMode/WinLevelToOpenMore", 20), MessagePanel.Instance!.messageText!.text);
            Assert.True(Shows(SelectLevelPanel.Instance!));
            Assert.Equal(GameMode.SnakeMode, SelectLevelPanel.Instance!.mode);
        }
    }

    [Fact]
    public void A_challenge_with_every_level_won_says_so_and_its_list_replays_a_won_level()
    {
        WriteLevels(GameMode.BrainQuiz, 20);
        WriteLevels(GameMode.SnakeMode, 10);
        StartGame();
        PrefInfo.SetTotalUnlockedLevel(16, GameMode.BrainQuiz);   // snake levels 1-10 open, and the mode has 10
        // Both records are filled in: the stats of each level from 1 to 10, and the counter, which
        // goes to 11, one past the last level.
        for (int i = 1; i <= 10; i++) PrefInfo.SetLevelStats(i, GameMode.SnakeMode, 3, true);
        PrefInfo.SetTotalUnlockedLevel(11, GameMode.SnakeMode);
        RefreshHome();
        Mode(GameMode.SnakeMode).OnSelected();
        Host.Frames(2);
        Assert.Equal(Localization.Text("/FinishMode/AllLevelsDone"), MessagePanel.Instance!.messageText!.text);
        var list = SelectLevelPanel.Instance!;
        Assert.True(Shows(list));
        // Every level shows as played, the last one too.
        var buttons = list.listPages[1].listBtns;
        Assert.All(buttons.Where(b => b.gameObject.activeSelf), b => Assert.True(Shows(b.doneObj) && !Shows(b.currentObj) && !Shows(b.lockObj)));
        MessagePanel.Instance!.Close();
        Host.Seconds(0.5f);
        // Buttons count from 0, so index 3 is level 4. The message is closed first because it was
        // opened over the list.
        buttons[3].OnClick();
        Host.Seconds(0.7f);
        Assert.Equal((GameMode.SnakeMode, 4), (GC.currentMode, GC.currentLevel));
        Assert.False(Shows(list));
    }

    [Fact]
    public void The_level_label_and_the_hint_stock_follow_the_profile_and_the_language()
    {
        WriteLevels(GameMode.BrainQuiz, 5);
        StartGame();
        var home = Home.Instance!;
        PrefInfo.SetTotalUnlockedLevel(5, GameMode.BrainQuiz);
        RefreshHome();
        Assert.Equal("Level 5", home.levelText!.text);
        // No refresh comes between this call and the check, so the label has to follow the change
        // on its own. SetHint adds to the stock instead of replacing it, hence the comparison with
        // TotalHint and not with 3.
        PrefInfo.SetHint(3);
        Assert.Equal(PrefInfo.TotalHint().ToString(), home.totalHint!.text);
        try
        {
            Localization.SwitchLanguage("fr");
            Assert.Equal(Localization.Text("/Common/LevelText") + " 5", home.levelText.text);
            // The line above would also pass if the switch had no effect on either side; this one
            // proves that the text really changed.
            Assert.NotEqual("Level 5", home.levelText.text);
        }
        finally { Localization.SwitchLanguage("en"); }
    }

    [Fact]
    public void A_fresh_profile_shows_the_spin_badge_and_a_spin_taken_today_does_not()
    {
        StartGame();
        // A fixed 10:00 keeps the result independent of when the test runs: two hours earlier is
        // 08:00 on the same day, and a day earlier is yesterday. With no spin stored yet, the
        // first check must find one free.
        var now = new DateTime(2026, 5, 4, 10, 0, 0);
        WallClock.Freeze(now);
        try
        {
            Assert.True(Home.SpinIsFree());
            PrefInfo.SetDateTime(PrefKeys.LastSpin, now.AddHours(-2));
            Assert.False(Home.SpinIsFree());
            PrefInfo.SetDateTime(PrefKeys.LastSpin, now.AddDays(-1));
            Assert.True(Home.SpinIsFree());
        }
        finally { WallClock.Set(null); }
    }

    [Fact]
    public void The_midnight_countdown_ticks_each_second_and_hides_itself_at_midnight()
    {
        var t = new DateTime(2026, 5, 4, 23, 59, 57);
        // The delegate reads the local variable each time it is called, so assigning t later moves
        // the clock without another Set. From 23:59:57 there are 3 seconds left to midnight.
        WallClock.Set(() => t);
        try
        {
            StartGame();
            var label = Home.Instance!.homeCountdownText!;
            Host.Frames(3);
            Assert.True(Shows(label));
            Assert.Equal("00:00:03", label.text);
            t = t.AddSeconds(1);
            // The label refreshes on engine time, so a little over one second has to pass before
            // it can show the moved clock.
            Host.Seconds(1.05f);
            Assert.Equal("00:00:02", label.text);
            // 23:59:58 plus 3 seconds is 00:00:01 of the next day. The label must hide instead of
            // starting on the next 24 hours.
            t = t.AddSeconds(3);   // past midnight
            Host.Seconds(1.05f);
            Assert.False(Shows(label));
            t = t.AddHours(1);
            Host.Seconds(2f);
            Assert.False(Shows(label));
            // Only a new SetUp brings the countdown back. The clock now reads 01:00:01, which
            // leaves 22:59:59 until the next midnight.
            Home.Instance!.SetUp();
            Host.Seconds(0.1f);
            Assert.True(Shows(label));
            Assert.Equal("22:59:59", label.text);
        }
        finally { WallClock.Set(null); }
    }

    [Theory]
    [InlineData(3)]   // the last level won
    [InlineData(9)]   // a profile from a build with more levels
    public void Once_every_level_is_won_home_says_so_and_play_leads_to_the_end_of_content(int unlocked)
    {
        WriteLevels(GameMode.BrainQuiz, 2);
        StartGame();
        // Two levels exist, so 3 is one past the end and 9 is far past it. Both must count as
        // finished, so the check cannot be for equality with the total plus one.
        PrefInfo.SetTotalUnlockedLevel(unlocked, GameMode.BrainQuiz);
        RefreshHome();
        Assert.Equal(Localization.Text("/Home/AllLevelsWon"), Home.Instance!.levelText!.text);
        // The literal guards the English wording itself, since the line above takes both sides
        // from the same text source.
        Assert.Equal("All levels won!", Home.Instance!.levelText!.text);
        Tap(Home.Instance!, "PlayButton");
        Host.Frames(2);
        Assert.True(Shows(FinishEndlessPanel.Instance!));
    }

    [Fact]
    public void The_end_of_content_message_replaces_home_and_closing_it_brings_home_back()
    {
        WriteLevels(GameMode.BrainQuiz, 2);
        StartGame();
        // Home is not refreshed after this, so the play button has to read the counter when it is
        // tapped.
        PrefInfo.SetTotalUnlockedLevel(3, GameMode.BrainQuiz);   // every level played
        Tap(Home.Instance!, "PlayButton");
        Host.Frames(2);
        var end = FinishEndlessPanel.Instance!;
        Assert.True(Shows(end));
        Assert.False(Shows(Home.Instance!));
        Assert.Equal(Localization.Text("/Common/AvailableNextUpdateText"), end.messageText!.text);
        Host.Seconds(1.1f);
        Host.Key(KeyCode.Escape);
        Host.Seconds(0.5f);
        Assert.False(Shows(end));
        Assert.True(Shows(Home.Instance!));
        // Home is visible here while isHome is false, so the flag must not be read as "the home
        // screen is showing".
        Assert.False(Home.Instance!.isHome);
    }
}

/// <summary>
/// Needs no game start: the counter gets its four labels when it is created and reads the time from
/// WallClock.
/// </summary>
[Collection("engine")]
public class TimeCounterTests : Mindora.Tests.Engine.EngineTest
{
    [Fact]
    public void The_new_year_countdown_shows_two_digits_and_refreshes_once_a_second()
    {
        var t = new DateTime(2026, 12, 30, 22, 58, 51);
        WallClock.Set(() => t);
        try
        {
            var go = new GameObject("Counter");
            var labels = new Mindora.Engine.UI.UILabel[4];
            for (int i = 0; i < 4; i++) labels[i] = new GameObject("L" + i).AddComponent(new Mindora.Engine.UI.UILabel());
            go.AddComponent(new TimeCounter { dayText = labels[0], hourText = labels[1], minuteText = labels[2], secondText = labels[3] });
            Host.Frames(2);
            // From 30 December 22:58:51 to the new year there are 1 day, 1 hour, 1 minute and 9
            // seconds, each padded to two digits.
            Assert.Equal(new[] { "01", "01", "01", "09" }, labels.Select(l => l.text));
            t = t.AddSeconds(2);
            Host.Seconds(0.5f);
            Assert.Equal("09", labels[3].text);   // not yet a second since the last refresh
            Host.Seconds(0.6f);
            // After 1.1 s in all the label jumps from 09 to 07, because it is worked out from the
            // clock again and not counted down by one.
            Assert.Equal("07", labels[3].text);
        }
        finally { WallClock.Set(null); }
    }
}
