/*
 * Checks what losing costs inside an IQ pack, where a run has three lives. The third loss opens
 * the continue panel; from there the player either watches a break and restarts the level, or
 * declines and is rewound up to three levels within the pack. PlayPack puts the game straight into
 * a pack, and several tests then set the lives to 1 so that a single loss is enough.
 */
using Mindora.Core;
using Mindora.Screens;
using Xunit;

namespace Mindora.Tests.Economy;

[Collection("engine")]
public class PackTests : EconomyTest
{
    private void PlayPack(int pack, int level)
    {
        StartWithLevels(30);
        // Packs count from 0 and hold ten levels each, so pack 2 covers levels 21 to 30. These
        // fields are set before Play so that the level starts as part of the pack.
        GC.currentIQPack = pack;
        GC.inIQPack = true;
        GC.currentHeart = 3;
        Play(level);
    }

    /// <summary>Loses the level in play and lets the restart happen.</summary>
    private void LoseOnce()
    {
        Map.Lose();
        Host.Seconds(1.2f);
    }

    [Fact]
    public void The_third_loss_in_a_pack_opens_the_continue_panel_with_its_countdown_and_ticks()
    {
        PlayPack(2, 24);
        LoseOnce();
        LoseOnce();
        Assert.False(Shows(ContinuePanel.Instance));
        Assert.Equal(1, GC.currentHeart);
        Map.Lose();
        Host.Frames(2);
        Assert.True(Shows(ContinuePanel.Instance));
        var p = ContinuePanel.Instance!;
        Assert.False(Shows(p.noTksBtn));
        int ticksBefore = SoundManagerPlayed("timerContinue");
        // The countdown lasts five seconds and ticks once for each; only when the fill has run out
        // does the button to decline appear.
        Host.Seconds(5.2f);
        Assert.True(Shows(p.noTksBtn));
        Assert.Equal(0f, p.fillImg!.fillAmount);
        Assert.Equal(5, SoundManagerPlayed("timerContinue") - ticksBefore);
    }

    [Fact]
    public void The_restart_behind_the_continue_panel_asks_for_no_break()
    {
        PlayPack(1, 14);
        GC.currentHeart = 1;
        int before = Mindora.Services.MasterControl.InterstitialRequests;
        Map.Lose();
        Host.Seconds(1.5f);
        Assert.True(Shows(ContinuePanel.Instance));
        Assert.Equal(14, GC.currentLevel);
        Assert.Equal(before, Mindora.Services.MasterControl.InterstitialRequests);
    }

    private static int SoundManagerPlayed(string clip) =>
        Mindora.Services.SoundManager.Instance!.Played.Count(p => p.clip.Contains(clip, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Positions count from 1 within the pack and include the one lost on. Level 24 is position 4
    /// of pack 2, and three steps back give position 1, level 21. Level 3 of pack 0 has only two
    /// steps before it, so it stops at level 1.
    /// </summary>
    [Theory]
    // pack, level lost on, positions shown by the rewind, level restarted
    [InlineData(2, 24, new[] { 4, 3, 2, 1 }, 21)]
    [InlineData(2, 26, new[] { 6, 5, 4, 3 }, 23)]
    [InlineData(0, 3, new[] { 3, 2, 1 }, 1)]
    [InlineData(1, 20, new[] { 10, 9, 8, 7 }, 17)]
    public void Declining_rewinds_three_levels_but_never_past_the_start_of_the_pack(int pack, int level, int[] shown, int restart)
    {
        PlayPack(pack, level);
        GC.currentHeart = 1;
        Map.Lose();
        // The decline button is hidden until the five-second countdown is over, so the tap has to
        // wait for it.
        Host.Seconds(5.5f);
        Tap(ContinuePanel.Instance!, "Window/NoThanksButton");
        Host.Frames(2);
        var sb = ScrollBackPanel.Instance!;
        Assert.True(Shows(sb));
        Host.Seconds(5f);
        Assert.Equal(shown, sb.shown);
        Assert.False(Shows(sb));
        Assert.Equal((restart, 3), (GC.currentLevel, GC.currentHeart));
    }

    [Fact]
    public void Declining_on_the_first_level_of_a_pack_keeps_the_level_with_three_lives()
    {
        // Level 21 is position 1 of pack 2: there is nothing to rewind, so the scroll-back panel
        // stays closed and only the lives are restored.
        PlayPack(2, 21);
        GC.currentHeart = 1;
        Map.Lose();
        Host.Seconds(5.5f);
        Tap(ContinuePanel.Instance!, "Window/NoThanksButton");
        Host.Seconds(2f);
        Assert.False(Shows(ScrollBackPanel.Instance));
        Assert.Equal((21, 3), (GC.currentLevel, GC.currentHeart));
    }

    [Fact]
    public void Continuing_for_a_break_restarts_the_level_with_three_lives()
    {
        PlayPack(1, 15);
        // Test play grants the break at once, so two frames are enough for the panel to close and
        // the level to restart.
        Controller.isTest = true;
        GC.currentHeart = 1;
        Map.Lose();
        Host.Seconds(1.5f);
        Tap(ContinuePanel.Instance!, "Window/ContinueButton");
        Host.Frames(2);
        Assert.False(Shows(ContinuePanel.Instance));
        Assert.Equal((15, 3), (GC.currentLevel, GC.currentHeart));
    }
}
