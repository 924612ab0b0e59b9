/*
 * Drives levels through the running game and checks what a win, loss, skip, hint or broken file
 * leaves behind. A typical test writes its level files, starts the game, then calls Play, which
 * sets a level up and runs one frame before the test acts on Map. Results are read back from the
 * stored progress, the panels, the coin count and the event log. Host.Frames and Host.Seconds move
 * the game on, so the place of an assertion between two waits is part of what it checks. The order
 * of write, start and play matters.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Game;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. These tests need that, because they
/// share singletons such as LevelManager.Instance and static counters such as Resources.FilesRead.
/// </summary>
[Collection("engine")]
public class LevelLifecycleTests : GameTest
{
    /// <summary>
    /// The position (1, 2, 0) is the authored state that the loss test expects to find again after
    /// a restart.
    /// </summary>
    private const string Box = """{ "name": "Box", "position": [1, 2, 0] }""";

    private void Play(int level, GameMode mode = GameMode.BrainQuiz)
    {
        GC.SetUp(level, mode, false, false);
        Host.Frames(1);
    }

    /// <summary>
    /// Looked up anew on each use, so that after a second Play or a restart the assertions reach
    /// the current level and not one held from before.
    /// </summary>
    private static LevelMap Map => LevelManager.Instance!.selectedLevelMap!;

    [Fact]
    public void A_levels_pictures_are_read_from_its_file_each_once_and_only_those_the_art_has()
    {
        UseContent();
        WriteLevel(GameMode.DotConnect, 3, """
            { "root": { "name": "Level 3", "children": [
              { "name": "A", "fields": { "picture": "art/emoji/rainbow" } },
              { "name": "B", "fields": { "picture": "art/emoji/unicorn", "other": "art/emoji/rainbow" } },
              { "name": "C", "fields": { "picture": "art/emoji/no_such_picture", "label": "art is long" } } ] } }
            """);
        // Level A gives the rainbow, B adds the unicorn and repeats the rainbow, and C names a
        // picture the art lacks. That leaves two, in order of first appearance; the label "art is
        // long" is not taken for a picture.
        Assert.Equal(["art/emoji/rainbow", "art/emoji/unicorn"], LevelManager.PicturesOf(3, GameMode.DotConnect));
        Assert.Empty(LevelManager.PicturesOf(4, GameMode.DotConnect)); // no such level
    }

    [Fact]
    public void First_win_then_replay_of_level_one()
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel());
        WriteLevel(GameMode.BrainQuiz, 2, PlainLevel());
        StartGame();
        // Read after StartGame, because starting the game may itself recount the IQ; the gain of
        // the win is measured from here.
        var iq = PrefInfo.GetIQ();
        Play(1);
        Map.Finish();
        Assert.Equal(2, PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz));
        // The second digit turns from 0 to 1 when a level opens, and the first from 0 to 3 when it
        // is won. So level 1 reads "31", and level 2, open but not won, reads "01".
        Assert.Equal("31", PrefInfo.GetLevelStats(1, GameMode.BrainQuiz));
        Assert.Equal("01", PrefInfo.GetLevelStats(2, GameMode.BrainQuiz));
        Assert.Equal(30, GC.currentEarnedCoin);
        Assert.InRange(PrefInfo.GetIQ() - iq, 0.35f, 0.45f);
        Assert.Contains("LEVEL_WIN_001", AnalyticsManager.Instance.Events);
        Assert.Contains("LEVEL_WIN_MODE_BrainQuiz_LV_001", AnalyticsManager.Instance.Events);
        Host.Seconds(1.2f); // the win wait, then the HUD's hand-over wait
        Assert.True(ResultPanel.Instance!.gameObject.activeSelf);

        iq = PrefInfo.GetIQ();
        Play(1);
        // A replay pays 2 coins where the first win paid 30. Finish is called twice to show that a
        // repeated report leaves the coins at 2 and moves neither the unlocked level nor the IQ.
        Map.Finish();
        Map.Finish();
        Assert.Equal(2, GC.currentEarnedCoin);
        Assert.Equal(2, PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz));
        Assert.Equal(iq, PrefInfo.GetIQ());
        Assert.Equal("31", PrefInfo.GetLevelStats(1, GameMode.BrainQuiz));
    }

    [Fact]
    public void A_loss_plays_the_lose_sound_and_restarts_after_one_second_from_the_authored_state()
    {
        WriteLevel(GameMode.BrainQuiz, 3, PlainLevel(Box));
        StartGame();
        Play(3);
        // Counted after the first load, so that the check at the end proves the restart rebuilt
        // the level from what was already in memory, with no further file read.
        var readsBefore = Resources.FilesRead;
        var box = Map.content!.transform.Find("Dynamic/Box")!;
        // Moved off its authored place, so a restart that kept the old object or its position
        // would be noticed.
        box.position = new Vector3(-2, -2, 0);
        var lost = 0;
        GameController.LevelLost += (l, m) => lost++;
        // Two reports must count as one loss. LevelLost is not raised by the call itself: it is
        // still 0 after 0.9 seconds and 1 after 1.1, which puts the restart at about one second.
        Map.Lose();
        Map.Lose();
        Host.Seconds(0.9f);
        Assert.Equal(0, lost);
        Host.Seconds(0.2f);
        Assert.Equal(1, lost);
        Assert.False(Map.isFinished);
        var fresh = Map.content!.transform.Find("Dynamic/Box")!;
        Assert.NotSame(box, fresh);
        Assert.Equal(new Vector3(1, 2, 0), fresh.localPosition);
        Assert.Equal(readsBefore, Resources.FilesRead);
        Assert.Contains("LEVEL_FAIL_003", AnalyticsManager.Instance.Events);
        Assert.Contains(SoundManager.Instance!.Played, p => p.clip.StartsWith("groups/lose", StringComparison.Ordinal) || p.clip.Contains("lose"));
    }

    [Fact]
    public void Moving_on_to_another_level_lets_the_cleared_one_go()
    {
        WriteLevel(GameMode.BrainQuiz, 3, PlainLevel(Box));
        WriteLevel(GameMode.BrainQuiz, 4, PlainLevel(Box));
        StartGame();
        Play(3);
        // Taken once level 3 is up, so the one extra release counted below belongs to the move
        // from 3 to 4.
        int releases = MemoryRelease.Count;
        Play(4);
        Host.Frames(1);
        Assert.Equal(releases + 1, MemoryRelease.Count);
        var reads = Resources.FilesRead;
        Play(3);
        Assert.Equal(reads + 1, Resources.FilesRead); // read again: its template was let go
        Assert.NotNull(Map.content!.transform.Find("Dynamic/Box"));
    }

    [Fact]
    public void A_level_manager_that_goes_lets_its_level_go()
    {
        WriteLevel(GameMode.BrainQuiz, 3, PlainLevel(Box));
        StartGame();
        Play(3);
        var manager = LevelManager.Instance!;
        // Loading a level whose template is still held costs no file read, so a rise of exactly
        // one after the manager is destroyed shows that the template was dropped with it.
        var reads = Resources.FilesRead;
        EngineObject.DestroyImmediate(manager.gameObject);
        Resources.Load(LevelManager.ContentPathOf(3, GameMode.BrainQuiz));
        Assert.Equal(reads + 1, Resources.FilesRead); // read again: the template went with its manager
    }

    [Fact]
    public void A_level_past_the_content_shows_the_end_of_content_panel()
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel());
        StartGame();
        Assert.Equal(1, LevelManager.Instance!.GetTotalLevel(GameMode.BrainQuiz));
        Assert.Equal(0, LevelManager.Instance!.GetTotalLevel(GameMode.Escape));
        // Only a brain-quiz file was written, so Escape has 0 levels and asking for its level 1 is
        // already past the end. The panel opens and the home screen stays started.
        Ctl.PlayChallenge(1, GameMode.Escape, false);
        Assert.True(FinishEndlessPanel.Instance!.gameObject.activeSelf);
        Assert.True(Home.Instance!.isStarted);
    }

    [Fact]
    public void A_broken_level_file_is_reported_and_nothing_else_is_harmed()
    {
        WriteLevel(GameMode.BrainQuiz, 1, "{ \"root\": { \"name\": \"L\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } }");
        WriteLevel(GameMode.BrainQuiz, 2, PlainLevel());
        StartGame();
        Play(1);
        // The message must name both the level and the unknown component type, so that an author
        // can find the fault in the file.
        Assert.Contains("Level 1", LevelManager.Instance!.LastLoadError);
        Assert.Contains("NoSuchThing", LevelManager.Instance!.LastLoadError);
        Play(2);
        // A later level that loads well clears the error; it does not linger from level 1.
        Assert.Null(LevelManager.Instance!.LastLoadError);
        Assert.NotNull(Map.content);
    }

    /// <summary>
    /// The last number is the announced challenge, with -1 for none: winning level 15 announces 0
    /// and level 25 announces 1, while levels 20 and 7 announce nothing.
    /// </summary>
    [Theory]
    [InlineData(GameMode.BrainQuiz, 15, 0)]
    [InlineData(GameMode.BrainQuiz, 20, -1)]
    [InlineData(GameMode.BrainQuiz, 25, 1)]
    [InlineData(GameMode.BrainQuiz, 7, -1)]
    public void The_win_screen_announces_a_challenge_at_the_first_of_a_pair(GameMode mode, int level, int subMode)
    {
        WriteLevel(mode, level, PlainLevel());
        StartGame();
        var seen = new List<int>();
        var ui = GameUI.Instance!;
        Play(level, mode);
        // Hidden first, so that finding it active later can only come from this win.
        ResultPanel.Instance!.gameObject.SetActive(false);
        Map.Finish();
        Host.Seconds(1.2f); // the win wait, then the HUD's hand-over wait
        Assert.True(ResultPanel.Instance!.gameObject.activeSelf);
        Assert.Equal(subMode, ResultPanel.Instance!.lastSubMode);
    }

    [Fact]
    public void Winning_the_last_open_challenge_level_opens_the_finish_challenge_panel()
    {
        WriteLevel(GameMode.SnakeMode, 10, PlainLevel());
        StartGame();
        // One snake level file exists, so the total is raised by hand to keep level 10 from being
        // the last of the content; it is then only the last one open.
        LevelManager.Instance!.totalLevels[(int)GameMode.SnakeMode] = 70;
        PrefInfo.SetTotalUnlockedLevel(16, GameMode.BrainQuiz); // snake levels 1-10 open
        Play(10, GameMode.SnakeMode);
        Map.Finish();
        // The panel is still closed at 0.4 seconds and open at 0.6, so the two waits bracket its
        // delay. It takes the place of the result panel.
        Host.Seconds(0.4f);
        Assert.False(FinishChallengePanel.Instance!.gameObject.activeSelf);
        Host.Seconds(0.2f);
        Assert.True(FinishChallengePanel.Instance!.gameObject.activeSelf);
        Assert.False(ResultPanel.Instance!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Next_from_level_ten_offers_the_rate_prompt_once(int rated, bool prompt)
    {
        // Level 11 has to exist, or the move on from level 10 would have nowhere to go.
        for (int i = 1; i <= 11; i++) WriteLevel(GameMode.BrainQuiz, i, PlainLevel());
        StartGame();
        Prefs.SetInt(PrefKeys.Rate, rated);
        Play(10);
        Map.Finish();
        GC.NextLevel();
        Host.Frames(1);
        Assert.Equal(prompt, RatePanel.Instance!.gameObject.activeSelf);
        // With the prompt up the game stays on level 10, and closing the prompt is what carries it
        // on to 11. A player who has already rated goes straight to 11.
        Assert.Equal(prompt ? 10 : 11, GC.currentLevel);
        if (prompt)
        {
            RatePanel.Instance!.Deactive();
            Host.Frames(2);
            Assert.Equal(11, GC.currentLevel);
        }
    }

    /// <summary>
    /// A first skip pays 30 coins and opens level 2. Skipping a level already won pays the replay's
    /// 2 coins and opens nothing, so the unlocked level stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 30, 2)]
    [InlineData(true, 2, 1)]
    public void QuickSkip_pays_at_once_and_moves_on_without_raising_the_IQ(bool alreadyWon, int coins, int unlockedAfter)
    {
        for (int i = 1; i <= 2; i++) WriteLevel(GameMode.BrainQuiz, i, PlainLevel());
        StartGame();
        if (alreadyWon) PrefInfo.SetLevelStats(1, GameMode.BrainQuiz, 3, true);
        var iq = PrefInfo.GetIQ();
        var before = PrefInfo.GetCoin();
        Play(1);
        // No frame is run after this call: coins, progress and the current level must have changed
        // by the time it returns.
        GC.QuickSkip();
        Assert.Equal(before + coins, PrefInfo.GetCoin());
        Assert.Equal(unlockedAfter, PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz));
        Assert.Equal(iq, PrefInfo.GetIQ());
        Assert.Equal(2, GC.currentLevel);
        Assert.Contains("LEVEL_SKIP_001", AnalyticsManager.Instance.Events);
    }

    /// <summary>
    /// Only whole half hours count: 95 minutes give 3 hearts, so 2 becomes 5, while 4 would become
    /// 7 and is held at 5. After 29 minutes nothing is added, and 60 minutes turn 0 into 2.
    /// </summary>
    [Theory]
    [InlineData(95, 2, 5)]
    [InlineData(95, 4, 5)]
    [InlineData(29, 1, 1)]
    [InlineData(60, 0, 2)]
    [InlineData(-120, 3, 3)]   // a clock set back owes nothing and takes nothing
    public void CheckHeart_refills_one_heart_per_thirty_minutes_up_to_the_cap(int minutesAgo, int hearts, int expected)
    {
        StartGame(0.1f);
        var now = new DateTime(2026, 3, 1, 12, 0, 0);
        // The clock is frozen so that no time passes between storing the last loss and checking
        // it. The finally block sets it going again for the tests that follow.
        WallClock.Freeze(now);
        try
        {
            PrefInfo.SetLastDieTime(now.AddMinutes(-minutesAgo));
            PrefInfo.SetHeart(hearts);
            GC.CheckHeart();
            Assert.Equal(expected, PrefInfo.GetHeart());
        }
        finally { WallClock.Set(null); }
    }

    [Fact]
    public void Completion_components_report_one_win_on_a_double_report()
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel());
        StartGame();
        int wins = 0;
        GameController.LevelWon += (l, m) => wins++;

        Play(1);
        var mini = Map.content!.AddComponent(new MiniController());
        int miniActions = 0;
        mini.actionOnWin.AddListener(() => miniActions++);
        mini.OnFinish();
        mini.OnFinish();
        // MiniController runs its own win actions on each report, yet the level counts a single
        // win.
        Assert.Equal(2, miniActions);
        Assert.Equal(1, wins);

        Play(1);
        // IGame holds its finish back by 0.2 seconds and runs its action once for both reports.
        // The wins then total 2, one for each of the two plays.
        var game = Map.content!.AddComponent(new IGame { timeDelayFinish = 0.2f });
        int gameActions = 0;
        game.actionOnWin.AddListener(() => gameActions++);
        game.OnFinish();
        game.OnFinish();
        Host.Seconds(0.3f);
        Assert.Equal(1, gameActions);
        Assert.Equal(2, wins);
    }

    [Theory]
    [InlineData(HintType.Text, GameMode.BrainQuiz, true)]
    [InlineData(HintType.Text, GameMode.SnakeMode, false)]
    [InlineData(HintType.NoHint, GameMode.BrainQuiz, false)]
    [InlineData(HintType.EscapeBlock, GameMode.Escape, true)]
    [InlineData(HintType.MoveCat, GameMode.BrainQuiz, true)]
    public void Hint_types_per_mode(HintType type, GameMode mode, bool panelShown)
    {
        // PlainLevel carries "Text" as its hint type. The quotes are part of the search, so only
        // the whole JSON string is swapped for the type under test.
        WriteLevel(mode, 1, PlainLevel().Replace("\"Text\"", "\"" + type + "\""));
        StartGame();
        Play(1, mode);
        Map.ShowHint();
        Assert.Equal(panelShown, HintPanel.Instance!.gameObject.activeSelf);
    }

    [Fact]
    public void Other_hints_go_to_the_levels_own_hint_subscribers()
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel().Replace("\"Text\"", "\"Other\""));
        StartGame();
        Play(1);
        int shown = 0;
        void Show() => shown++;
        // The event is static and would keep the handler after the test, so it is removed in a
        // finally block even if ShowHint throws.
        BrainQuizLevelMap.OnShowHint += Show;
        try { Map.ShowHint(); } finally { BrainQuizLevelMap.OnShowHint -= Show; }
        Assert.Equal(1, shown);
        Assert.False(HintPanel.Instance!.gameObject.activeSelf);
    }
}
