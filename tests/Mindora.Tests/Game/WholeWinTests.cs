/*
 * Checks that stored progress stays whole when a write fails, when the stored number is out of
 * range and when a level file is missing or cannot be loaded. Progress set before StartGame is
 * corrected during start-up, so those tests store first and start afterwards. The failure test
 * instead breaks a write in the middle of a win and then replays the level.
 */
using Mindora.Core;
using Mindora.Engine.Storage;
using Xunit;

namespace Mindora.Tests.Game;

[Collection("engine")]
public class WholeWinTests : GameTest
{
    [Fact]
    public void A_store_failure_between_the_writes_of_a_win_leaves_none_of_it_and_the_replay_counts_once()
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel());
        WriteLevel(GameMode.BrainQuiz, 2, PlainLevel());
        StartGame();
        var iq = PrefInfo.GetIQ();
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        Host.Frames(1);

        int writes = 0;
        // Lets the first write through and throws on the second, so the win fails halfway. The
        // count must end at 2: after the failure no further write is tried.
        Profile.Store.BeforeWrite = _ => { if (++writes == 2) throw new PreferenceStoreException("the disk went away", Profile.ProfilePath); };
        LevelManager.Instance!.selectedLevelMap!.Finish();
        Profile.Store.BeforeWrite = null;

        Assert.Equal(2, writes);
        // The write that had succeeded is undone as well: level 2 is still closed ("00") and level
        // 1 open but not won ("01").
        Assert.Equal(1, PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz));
        Assert.Equal("01", PrefInfo.GetLevelStats(1, GameMode.BrainQuiz));
        Assert.Equal("00", PrefInfo.GetLevelStats(2, GameMode.BrainQuiz));
        Assert.Equal(iq, PrefInfo.GetIQ());

        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        Host.Frames(1);
        LevelManager.Instance!.selectedLevelMap!.Finish();
        Assert.Equal(2, PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz));
        Assert.Equal(("31", "01"), (PrefInfo.GetLevelStats(1, GameMode.BrainQuiz), PrefInfo.GetLevelStats(2, GameMode.BrainQuiz)));
        Assert.InRange(PrefInfo.GetIQ() - iq, 0.35f, 0.45f);
    }
}

[Collection("engine")]
public class StoredProgressTests : GameTest
{
    [Theory]
    [InlineData(int.MaxValue, 3)]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(2, 2)]
    public void Stored_progress_outside_the_levels_is_brought_inside_before_the_iq_recount(int stored, int expected)
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel());
        WriteLevel(GameMode.BrainQuiz, 2, PlainLevel());
        PrefInfo.SetTotalUnlockedLevel(stored, GameMode.BrainQuiz);

        StartGame();

        Assert.Equal(expected, PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz));
        // The IQ is recounted from the corrected number: 80 plus 0.35 to 0.45 for each. For 3 that
        // is 81.05 to 81.35, with 0.01 allowed for rounding.
        Assert.InRange(PrefInfo.GetIQ(), 80f + 0.35f * expected - 0.01f, 80f + 0.45f * expected + 0.01f);
        Assert.Equal(1, Mindora.Engine.Storage.Prefs.GetInt(PrefKeys.IQTest, 0));
        if (stored != expected) Assert.Contains(Profile.Warnings, w => w.Contains("TotalUnlockedLevel_BrainQuiz") && w.Contains($"set to {expected}"));
    }

    [Fact]
    public void A_level_file_gone_missing_in_the_middle_takes_no_progress_away()
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel());
        // Level 2 is left out on purpose. The limit follows the highest level number, 3 + 1 = 4;
        // counting the two files would have cut the progress to 3.
        WriteLevel(GameMode.BrainQuiz, 3, PlainLevel());
        PrefInfo.SetTotalUnlockedLevel(4, GameMode.BrainQuiz);

        StartGame();

        Assert.Equal(4, PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz));
    }
}

[Collection("engine")]
public class BrokenLevelTests : Mindora.Tests.Screens.ScreenTest
{
    [Fact]
    public void A_level_that_cannot_be_loaded_tells_the_player_and_leads_home()
    {
        // The sprite path climbs out of the content folder, which makes the load fail. The player
        // gets a plain message on the home screen, and the exact reason goes to the warnings.
        WriteLevel(GameMode.BrainQuiz, 1, """{ "root": { "name": "Level", "components": [ { "type": "SpriteRenderer", "fields": { "sprite": "../../etc/passwd" } } ] } }""");
        StartGame();
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        Host.Frames(2);

        var panel = Mindora.Screens.MessagePanel.Instance!;
        Assert.True(Shows(panel));
        Assert.Equal("This level cannot be opened.", panel.messageText!.text);
        Assert.False(Shows(Mindora.Screens.GameUI.Instance));
        Assert.True(Shows(Mindora.Screens.Home.Instance));
        Assert.Contains(Profile.Warnings, w => w.Contains("Level 1.json") && w.Contains("leads outside the content folder"));
    }
}
