/*
 * Checks the level list: which page it opens on, how each button shows its level's state, how
 * pages flip and wrap, and how a level is started. The panel keeps three page objects and the
 * middle one is in view; after a flip it is the middle one again, with new levels. Pages hold
 * twelve levels, and the profile's counter decides which are done, current or locked. Tests wait
 * for the slide to end before they read a page.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Screens;

[Collection("engine")]
public class LevelListTests : ScreenTest
{
    /// <summary>
    /// Only levels 1 to 3 are written, while the total that the paging uses is overwritten after
    /// StartGame. Large lists are cheap this way, but a test can start only the first three levels.
    /// </summary>
    private SelectLevelPanel OpenList(int totalLevels, int unlocked)
    {
        WriteLevels(GameMode.BrainQuiz, 3);
        StartGame();
        LevelManager.Instance!.totalLevels[(int)GameMode.BrainQuiz] = totalLevels;
        PrefInfo.SetTotalUnlockedLevel(unlocked, GameMode.BrainQuiz);
        Home.Instance!.OnClickSelectLevel();
        Host.Frames(2);
        return SelectLevelPanel.Instance!;
    }

    private static PageController Middle(SelectLevelPanel p) => p.listPages[1];

    /// <summary>
    /// Buttons beyond the last level are inactive and may hold any number, so they are left out.
    /// </summary>
    private static int[] ShownLevels(PageController page) =>
        page.listBtns.Where(b => b.gameObject.activeSelf).Select(b => b.level).ToArray();

    /// <summary>
    /// Waits slightly longer than the slide, because further flips are ignored while one is
    /// running.
    /// </summary>
    private void Flip(SelectLevelPanel p, bool forward)
    {
        if (forward) Tap(p, "NextButton"); else Tap(p, "PreviousButton");
        Host.Seconds(ScreenLayout.SlideSeconds + 0.1f);
    }

    [Fact]
    public void A_fresh_profile_opens_on_page_one_with_level_one_to_play_and_the_rest_locked()
    {
        var list = OpenList(150, 1);
        // 150 levels at twelve a page fill 12 pages and leave 6 levels over, which makes 13.
        Assert.Equal(13, list.totalChap);
        Assert.Equal(1, Middle(list).chap);
        Assert.Equal("Page 1", list.chapterTmp!.text);
        Assert.Equal("Level 1", list.levelToPlayText!.text);
        var btns = Middle(list).listBtns;
        Assert.Equal(Enumerable.Range(1, 12), ShownLevels(Middle(list)));
        Assert.True(btns[0].currentObj!.activeSelf);
        Assert.False(btns[0].isLock);
        Assert.All(btns.Skip(1), b => Assert.True(b.isLock && b.lockObj!.activeSelf && !b.doneObj!.activeSelf && !b.currentObj!.activeSelf));
        // Index 11 is level 12, the last on the page and its boss; level 11 next to it is not one.
        Assert.True(btns[11].isBoss && btns[11].bossObj!.activeSelf);
        Assert.False(btns[10].isBoss);

        // A locked level says to keep playing and starts nothing.
        Tap(btns[1].GetComponent<Mindora.Engine.UI.UIButton>()!);
        Assert.True(Shows(MessagePanel.Instance!));
        Assert.Equal(Localization.Text("/FinishMode/KeepPlayingText"), MessagePanel.Instance!.messageText!.text);
        Assert.Equal(0, Count("LEVEL_PLAY_002"));
        Assert.True(Shows(list));
    }

    [Fact]
    public void Once_the_last_level_is_won_every_level_shows_as_won_and_play_leads_to_the_end_of_content()
    {
        var list = OpenList(30, 31);
        // The counter is 31, one past the end. Level 30 is on page 3, which holds 25 to 36 when
        // full, so only six buttons are active.
        Assert.Equal(3, Middle(list).chap);
        var btns = Middle(list).listBtns.Where(b => b.gameObject.activeSelf).ToList();
        Assert.Equal(30, btns[^1].level);
        Assert.All(btns, b => Assert.True(b.doneObj!.activeSelf && !b.currentObj!.activeSelf && !b.isLock, $"level {b.level}"));
        Assert.Equal("All levels won!", list.levelToPlayText!.text);
        Tap(list, "PlayButton");
        Host.Frames(2);
        Assert.True(Shows(FinishEndlessPanel.Instance!));
    }

    [Fact]
    public void With_150_levels_page_13_shows_145_to_150_and_the_pages_wrap_both_ways()
    {
        var list = OpenList(150, 1);
        // Going back from page 1 wraps to 13. Its first level is 12 * 12 + 1 = 145, so 150 is the
        // sixth and the other six buttons are hidden.
        Flip(list, forward: false);
        Assert.Equal(13, Middle(list).chap);
        Assert.Equal("Page 13", list.chapterTmp!.text);
        Assert.Equal(new[] { 145, 146, 147, 148, 149, 150 }, ShownLevels(Middle(list)));
        Assert.Equal(6, Middle(list).listBtns.Count(b => !b.gameObject.activeSelf));
        Assert.Equal((12, 1), (list.prevChap, list.nextChap));
        // The strip has to be back at rest after the slide, or the middle page would sit off
        // centre.
        Assert.Equal(0f, list.transform.Find("Pages/Strip")!.gameObject.GetComponent<Mindora.Engine.UI.UIRect>()!.anchoredPosition.X);

        Flip(list, forward: true);
        Assert.Equal(1, Middle(list).chap);
        Assert.Equal(Enumerable.Range(1, 12), ShownLevels(Middle(list)));
        Assert.Equal((13, 2), (list.prevChap, list.nextChap));
    }

    [Fact]
    public void A_flip_in_progress_ignores_further_flips_and_played_levels_show_as_done()
    {
        var list = OpenList(150, 30);
        Assert.Equal(3, Middle(list).chap);
        // Page 3 starts at 2 * 12 + 1 = 25, so index 5 is level 30, the one to play.
        var page = Middle(list);
        Assert.True(page.listBtns[5].currentObj!.activeSelf);   // level 30
        Assert.True(page.listBtns[0].doneObj!.activeSelf);      // level 25
        Assert.True(page.listBtns[6].isLock);                   // level 31
        list.Next();
        // Called with no time in between, so it meets a running slide. If it counted, the list
        // would end on page 5.
        list.Next();
        Host.Seconds(ScreenLayout.SlideSeconds + 0.1f);
        Assert.Equal(4, Middle(list).chap);
        Assert.False(list.isWaitting);
    }

    [Theory]
    [InlineData(0.8f, 1)]     // exactly the threshold: no flip
    [InlineData(-0.8f, 1)]
    [InlineData(0.81f, 13)]   // to the right: the previous page
    [InlineData(-0.81f, 2)]   // to the left: the next page
    public void A_swipe_must_pass_0_8_world_units_to_flip(float offset, int pageAfter)
    {
        var list = OpenList(150, 1);
        var swipe = list.sController!;
        // The handlers are called directly to control the exact distance. Both directions must
        // move more than 0.8, and the swipe back from page 1 wraps to 13.
        swipe.PointerDown(1f);
        swipe.PointerUp(1f + offset);
        Host.Seconds(ScreenLayout.SlideSeconds + 0.1f);
        Assert.Equal(pageAfter, Middle(list).chap);
        Assert.False(swipe.isClick);
    }

    [Fact]
    public void A_real_swipe_across_the_pages_flips_to_the_next_page()
    {
        var list = OpenList(150, 1);
        // Moves two units to the left, starting and ending over the page. It must not count as a
        // tap on a level button, which the play count below checks.
        Host.Swipe(new System.Numerics.Vector2(1.5f, 0), new System.Numerics.Vector2(-0.5f, 0), 0.2f);
        Host.Seconds(ScreenLayout.SlideSeconds + 0.1f);
        Assert.Equal(2, Middle(list).chap);
        Assert.Equal(0, Count("LEVEL_PLAY_001"));
    }

    [Fact]
    public void Play_and_an_open_level_start_the_main_mode_and_close_the_list()
    {
        var list = OpenList(150, 3);
        Tap(Middle(list).listBtns[1].GetComponent<Mindora.Engine.UI.UIButton>()!);   // level 2, played
        Host.Frames(2);
        Assert.False(Shows(list));
        Assert.Equal(GameMode.BrainQuiz, GC.currentMode);
        Assert.Equal(2, GC.currentLevel);

        GC.Close();
        Home.Instance!.OnClickSelectLevel();
        Host.Frames(2);
        Tap(list, "PlayButton");
        Host.Frames(2);
        // Play follows the profile's counter, which is still 3 after level 2 was opened again.
        Assert.Equal(3, GC.currentLevel);
        Assert.False(Shows(list));
    }
}
