/*
 * Checks the seven-day gift cycle: what is offered at a start, what a claim pays, and how the date
 * of the last claim decides the next start. The manager makes its decision in Setup, so a test
 * moves the fake clock and runs Setup again through StartAgain to play a later launch. Claims go
 * either through the gift screen, where waits let the panels move, or straight to OnClickClaimBtn
 * when the screen does not matter. The clock begins at noon on 14 March 2026, and fractions of a
 * day are chosen to stay on one date or to cross midnight.
 */
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Economy;

[Collection("engine")]
public class DailyTests : EconomyTest
{
    private static DailyRewardManager M => DailyRewardManager.Instance!;

    /// <summary>
    /// One look per tile in day order, so index 0 is day one; the tests compare these names instead
    /// of inspecting sprites.
    /// </summary>
    private string[] Looks() => M.groupRewardList.Select(t => t.look).ToArray();

    /// <summary>Claims today's gift through the gift screen's claim button.</summary>
    private void Claim()
    {
        Home.Instance!.OnClickDailyRewardBtn();
        Host.Seconds(1.1f);
        Tap(UIDailyGiftPanel.Instance!, "ClaimButton");
        Host.Seconds(0.2f);
    }

    /// <summary>The next start of the game, <paramref name="days"/> later (the decision is made once, at start).</summary>
    private void StartAgain(double days)
    {
        // The clock has to move before Setup runs, because Setup reads the date to choose between
        // Waiting and Claimed.
        Now = Now.AddDays(days);
        M.Setup();
    }

    [Fact]
    public void A_first_start_offers_day_one_with_the_home_badges()
    {
        StartWithLevels(1);
        Assert.Equal(DailyRewardManager.DailyState.Waiting, M.state);
        Assert.Equal("today", Looks()[0]);
        Assert.All(Looks().Skip(1), l => Assert.Equal("later", l));
        Assert.True(Shows(M.notiClaimReward));
        Assert.False(Shows(M.offSprite));
        // The claim button alone stands in the middle; with the double shown, the two stand side by side.
        Assert.Equal(0f, UIRect.Of(M.clampBtn!.gameObject).anchoredPosition.X);
        int hints = PrefInfo.TotalHint();
        Claim();
        Assert.Equal(hints + M.dailyGiftsList[0], PrefInfo.TotalHint());
        Assert.False(M.clampBtn!.interactable);
        Assert.Equal(Localization.Text("/Daily/Claimed"), M.clampBtn.transform.Find("Content/Caption")!.gameObject.GetComponent<Mindora.Engine.UI.UILabel>()!.text);
        Assert.True(Shows(M.x2RewardBtn));
        // Equal and opposite offsets mean the pair is centred; the next check puts the double on
        // the right, which leaves the claim button on the left.
        Assert.Equal(-UIRect.Of(M.x2RewardBtn!).anchoredPosition.X, UIRect.Of(M.clampBtn.gameObject).anchoredPosition.X);
        Assert.True(UIRect.Of(M.x2RewardBtn!).anchoredPosition.X > 0);
        Assert.False(Shows(M.notiClaimReward));
        Assert.Equal(1, PrefInfo.CurrentDailyIndex());
        Assert.Equal(1, PrefInfo.GetDayClaim());
        // The countdown to midnight runs.
        Host.Seconds(1.1f);
        // Host.Seconds does not move the test's clock, so it still reads noon and twelve hours
        // remain. The 1.1 seconds only give the label time to refresh. With the clock 75 seconds
        // on, 12:00:00 becomes 11:58:45.
        Assert.Equal("12:00:00", UIDailyGiftPanel.Instance!.countdownText!.text);
        Now = Now.AddSeconds(75);
        Host.Seconds(1.1f);
        Assert.Equal("11:58:45", UIDailyGiftPanel.Instance!.countdownText!.text);
    }

    [Fact]
    public void A_second_claim_on_the_same_day_pays_nothing()
    {
        StartWithLevels(1);
        int hints = PrefInfo.TotalHint();
        Claim();
        // Two further attempts follow the real claim: one at once, and one after a restart 0.3
        // days later, at 19:12 on the same date. Neither may pay or move the day index.
        M.OnClickClaimBtn();
        StartAgain(0.3);
        M.OnClickClaimBtn();
        Assert.Equal(hints + M.dailyGiftsList[0], PrefInfo.TotalHint());
        Assert.Equal(1, PrefInfo.CurrentDailyIndex());
    }

    [Fact]
    public void The_double_after_a_claim_pays_twice_the_day_again()
    {
        StartWithLevels(1);
        // Day one is claimed and its screen closed first, so that the claim measured below is the
        // one for day two.
        StartAgain(1); Claim(); UIDailyGiftPanel.Instance!.ToHome(); Host.Seconds(0.5f);
        StartAgain(1);   // day 2: 2 hints
        Controller.isTest = true;
        int hints = PrefInfo.TotalHint();
        Claim();
        Tap(UIDailyGiftPanel.Instance!, "X2Button");
        Host.Frames(2);
        // The claim pays the day's 2 hints and the double then adds twice that, 4, so the day
        // brings 6 in total.
        Assert.Equal(hints + 2 + 4, PrefInfo.TotalHint());
        Assert.False(Shows(M.x2RewardBtn));
        Assert.Equal(1, Count("ADS_REWARD_DAILY"));
    }

    [Fact]
    public void Without_a_break_to_watch_the_double_stays_offered()
    {
        StartWithLevels(1);
        Claim();
        int hints = PrefInfo.TotalHint();
        // Test play is not switched on here, so no break can be shown: the tap must neither pay
        // nor use up the offer.
        Tap(UIDailyGiftPanel.Instance!, "X2Button");
        Host.Frames(2);
        Assert.Equal(hints, PrefInfo.TotalHint());
        Assert.True(Shows(M.x2RewardBtn));
    }

    [Theory]
    // days after the claim of day 3: the state at the next start and today's tile (-1: none)
    [InlineData(0.4, "Claimed", -1)]      // the same day
    [InlineData(5, "Waiting", 3)]        // days missed: no reset, no skip
    [InlineData(31, "Waiting", 3)]       // a month later, on the same day of the month
    [InlineData(28, "Waiting", 3)]       // weeks later
    [InlineData(-1, "Claimed", -1)]      // the clock set back a day: no second gift
    [InlineData(-40, "Claimed", -1)]     // set back by weeks
    public void The_start_decides_the_gift_from_the_date_of_the_last_claim(double days, string state, int today)
    {
        StartWithLevels(1);
        // Claims fall at noon on 14, 15 and 16 March, so the last claim date is 16 March and the
        // next gift is index 3. From there 0.4 days is 21:36 on the same date, 31 days is 16
        // April, and -1 day is 15 March, before the last claim.
        for (int d = 0; d < 3; d++)
        {
            if (d > 0) StartAgain(1);
            M.OnClickClaimBtn();
        }
        Assert.Equal(3, PrefInfo.CurrentDailyIndex());
        StartAgain(days);
        Assert.Equal(state, M.state.ToString());
        var looks = Looks();
        Assert.Equal(new[] { "claimed", "claimed", "claimed" }, looks[..3]);
        if (today >= 0) Assert.Equal("today", looks[today]);
        // The index restarts at 0 after Skip(3), so 3 is added to compare it with today's tile.
        // With today at -1 nothing is left out and the remaining four tiles must all read as
        // later.
        Assert.All(looks.Skip(3).Where((_, i) => i + 3 != today), l => Assert.Equal("later", l));
        Assert.Equal(state == "Waiting", M.clampBtn!.interactable);
    }

    [Fact]
    public void A_claimed_day_shows_its_countdown_when_the_gift_screen_opens()
    {
        StartWithLevels(1);
        M.OnClickClaimBtn();
        // 0.1 days brings the clock to 14:24 on the day of the claim, so the screen opens in the
        // claimed state.
        StartAgain(0.1);
        Home.Instance!.OnClickDailyRewardBtn();
        Host.Seconds(1.1f);
        Assert.True(Shows(UIDailyGiftPanel.Instance!.countdownText));
        Assert.False(Shows(UIDailyGiftPanel.Instance!.claimText));
    }

    [Fact]
    public void After_day_seven_the_cycle_starts_again_on_the_next_day()
    {
        StartWithLevels(1);
        // Seven claims from 14 to 20 March wrap the index back to 0. An index of 0 alone therefore
        // cannot tell a finished cycle from a fresh profile, and the tiles must not offer day one
        // again until the date changes.
        for (int d = 0; d < 7; d++)
        {
            if (d > 0) StartAgain(1);
            M.OnClickClaimBtn();
        }
        Assert.Equal(0, PrefInfo.CurrentDailyIndex());
        Assert.True(PrefInfo.Complete7Day());
        StartAgain(0.2);
        Assert.Equal(DailyRewardManager.DailyState.Claimed, M.state);
        StartAgain(0.1);   // a second start on the same day still reads as claimed
        Assert.Equal(DailyRewardManager.DailyState.Claimed, M.state);
        // The clock goes from 16:48 to 19:12 on 20 March while the gift stays claimed; this step
        // reaches 21 March, and the last one stays on that date at 21:36.
        StartAgain(1);
        Assert.Equal(DailyRewardManager.DailyState.Waiting, M.state);
        Assert.Equal("today", Looks()[0]);
        StartAgain(0.1);   // not yet claimed: a restart the same day still offers day 1
        Assert.Equal(DailyRewardManager.DailyState.Waiting, M.state);
    }

    [Theory]
    [InlineData("Monday, 14 March 2026")]
    [InlineData("not a date")]
    [InlineData("")]
    public void A_stored_date_that_does_not_read_offers_the_gift_once_and_is_written_afresh(string stored)
    {
        StartWithLevels(1);
        // Index 2 makes the third gift the current one, which shows that an unreadable date loses
        // only the date and not the place in the cycle.
        Prefs.SetInt(PrefKeys.CurrentDailyIndex, 2);
        Prefs.SetString(PrefKeys.LastDayLogin, stored);
        M.Setup();
        Assert.Equal(DailyRewardManager.DailyState.Waiting, M.state);
        Assert.Equal("today", Looks()[2]);
        int hints = PrefInfo.TotalHint();
        M.OnClickClaimBtn();
        Assert.True(PrefInfo.TryParseDateTime(PrefInfo.TimeLastDayLogin(), out var written));
        // The claim must store a date that parses again and equals today at midnight; otherwise
        // the restart below would offer the gift a second time.
        Assert.Equal(Now.Date, written);
        StartAgain(0.2);
        Assert.Equal(DailyRewardManager.DailyState.Claimed, M.state);
        M.OnClickClaimBtn();
        // Two claims were pressed after the count was taken, yet only one gift has been added.
        Assert.Equal(hints + M.dailyGiftsList[2], PrefInfo.TotalHint());
    }
}
