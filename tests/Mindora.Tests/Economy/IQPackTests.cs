/*
 * Covers the IQ packs from the home button to the end of a pack: when the button and its badges
 * show, how an open pack plays through its ten levels, what a pack that cannot be played answers,
 * and how a bad unlock list is handled. The unlocked level is written to the profile after the
 * game has started, so the home screen is set up again before its badges are read.
 */
using Mindora.Core;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Economy;

[Collection("engine")]
public class IQPackTests : EconomyTest
{
    private static IQPackPanel P => IQPackPanel.Instance!;

    [Theory]
    [InlineData(14, false, false)]   // before level 15 the button is not there
    [InlineData(15, true, false)]    // then it shows, with its "new" badge for its first presses
    [InlineData(31, true, true)]     // the first pack open and unfinished: the dot
    public void The_home_button_shows_with_its_badges(int unlocked, bool shows, bool dot)
    {
        StartWithLevels(30);
        PrefInfo.SetTotalUnlockedLevel(unlocked, GameMode.BrainQuiz);
        Home.Instance!.Deactive();
        Home.Instance!.SetUp();
        Home.Instance!.Show();
        Host.Frames(1);
        var noti = Home.Instance!.GetComponent<NoiHomeIQPack>()!;
        Assert.Equal(shows, Shows(noti.iqPackBtn));
        if (!shows) return;
        // The hidden case has already returned, so this expects the badge at level 15 and not at
        // 31, where the dot takes its place.
        Assert.Equal(unlocked < 30, Shows(noti.newObj));
        Assert.Equal(dot, Shows(noti.notiObj));
    }

    [Fact]
    public void An_open_pack_plays_its_ten_levels_in_order_and_is_marked_complete_after_the_tenth()
    {
        StartWithLevels(30);
        PrefInfo.SetTotalUnlockedLevel(31, GameMode.BrainQuiz);
        Home.Instance!.Deactive(); Home.Instance!.SetUp(); Home.Instance!.Show(); Host.Frames(1);
        Tap(Home.Instance!, "IQPackButton");
        Host.Seconds(1.1f);
        Assert.True(Shows(P));
        // Opening the packs from the home button counts one press towards the limit on the "new"
        // badge.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ShowNew, 0));
        Tap(P, "Pack1");
        Host.Seconds(1.2f);
        // Buttons count from 1 and packs from 0: Pack1 starts pack 0 at level 1 with three lives.
        Assert.Equal((GameMode.BrainQuiz, 1, 0, 3, true), (GC.currentMode, GC.currentLevel, GC.currentIQPack, GC.currentHeart, GC.inIQPack));
        for (int level = 1; level <= 10; level++)
        {
            Assert.Equal(level, GC.currentLevel);
            Map.Finish();
            Host.Seconds(1.2f);
            // NextLevel is called only up to the ninth level; finishing the tenth must by itself
            // mark the pack complete and leave pack play.
            if (level < 10) { GC.NextLevel(); Host.Frames(2); }
        }
        Assert.Equal(1, Prefs.GetInt(PrefKeys.CompletePack(0), 0));
        Assert.False(GC.inIQPack);
    }

    [Theory]
    [InlineData(2, "/IQPack/UnlockAt")]                // a pack not yet open
    [InlineData(4, "/Common/AvailableNextUpdateText")] // a pack whose levels are still to come
    public void A_pack_that_cannot_be_played_says_why(int button, string key)
    {
        StartWithLevels(30);
        P.SetUp();
        Host.Seconds(1.1f);
        // The profile is fresh, so neither pack has been unlocked; the answer for the fourth shows
        // that missing levels are reported ahead of the lock.
        Tap(P, "Pack" + button);
        Host.Frames(2);
        Assert.True(Shows(MessagePanel.Instance));
        Assert.StartsWith(Localization.Text(key), MessagePanel.Instance!.messageText!.text);
        Assert.False(GC.inIQPack);
    }

    [Fact]
    public void A_stored_unlock_list_that_does_not_read_falls_back_to_the_default()
    {
        StartWithLevels(30);
        Prefs.SetString(PrefKeys.UnlockIqPack, "30,sixty,90");
        P.LoadUnlocks();
        // One bad entry discards the whole stored list, including the 30 and 90 that would read,
        // and a warning names the key.
        Assert.Equal(new[] { 30, 60, 90, 120, 150 }, P.unlockPack);
        Assert.Contains(Profile.Warnings, w => w.Contains("unlock_iq_pack"));
    }
}
