/*
 * Checks when ads may interrupt play and what a break does to time, touches, music and rewards.
 * Interstitials depend on three pieces of state: levels won, the static count of level starts, and
 * a stored time stamp that is compared with a frozen clock. Rewarded requests are tested with the
 * game's own break panel and with an ad source that never loads, where the time limit gives the
 * answer. The last class checks which card a break shows for a given turn and progress.
 */
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;
using Mindora.Tests.Game;
using Xunit;

namespace Mindora.Tests.Services;

/// <summary>An ad source that never has anything loaded: every rewarded request runs into the time limit.</summary>
public sealed class EmptyAdSource : Component, IAdsController
{
    /// <summary>
    /// Counts the load requests; the timeout test reads it to see that a failed request asks again.
    /// </summary>
    public int rewardedLoads;
    /// <summary>
    /// Reports back at once, so setting up the hub does not have to wait for this source.
    /// </summary>
    public void Init(MasterAdsController controller, Action callback) => callback();
    public void LoadBanner() { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void LoadInterstitial() { }
    public void ShowInterstitial() { }
    public void LoadInterstitialEvents() { }
    public bool IsInterstitialReady() => false;
    public void LoadRewardedVideo() => rewardedLoads++;
    public void ShowRewardedVideo() { }
    public void OnRewarded() { }
    public void LoadNativeAd() { }
    public void ShowNativeAd() { }
    public void HideNativeAd() { }
    public void SetNext(IAdsController? next) { }
}

[Collection("engine")]
public class AdPacingTests : GameTest
{
    /// <summary>
    /// One fixed moment from which the tests measure their seconds, so results do not depend on the
    /// real clock.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0);

    private MasterAdsController Ads => MasterAdsController.Instance!;

    /// <summary>The game with its hub, the clock pinned, <paramref name="won"/> main-mode levels won.</summary>
    private void Start(int won)
    {
        // The clock is frozen before the game starts, because the launch writes the current time
        // as the start of the ad interval.
        WallClock.Freeze(Now);
        StartGame(0.2f);
        // The stored number is the level open to play, one above the levels won: 3 won means level
        // 4 is open.
        PrefInfo.SetTotalUnlockedLevel(won + 1, GameMode.BrainQuiz);
    }

    /// <summary>
    /// Call it after Start, as the launch writes the same key and would replace the value.
    /// </summary>
    private void LastInterstitial(double secondsAgo) => PrefInfo.SetDateTime(PrefKeys.TimeToShowAds, Now.AddSeconds(-secondsAgo));

    [Theory]
    // won, level starts since the last one, seconds since it, after a rewarded ad, allowed
    [InlineData(2, 50, 100000, false, false)]   // no interstitial before the third win
    [InlineData(3, 3, 0, false, true)]          // 3 to 14 won: three starts
    [InlineData(3, 2, 59, false, false)]
    [InlineData(3, 2, 60, false, true)]         // ... or 60 seconds
    [InlineData(14, 2, 59.5, false, false)]
    [InlineData(15, 2, 0, false, true)]         // 15 to 34: two starts
    [InlineData(20, 1, 54, false, false)]
    [InlineData(20, 1, 55, false, true)]        // ... or 55 seconds
    [InlineData(20, 0, 69, true, false)]        // a rewarded ad adds its 15 seconds: 70
    [InlineData(20, 0, 70, true, true)]
    [InlineData(35, 1, 49, false, false)]
    [InlineData(35, 1, 50, false, true)]        // 35 to 59: 50 seconds
    [InlineData(60, 1, 47, false, false)]
    [InlineData(60, 1, 48, false, true)]        // 60 and more: 48 seconds
    [InlineData(500, 1, 47, false, false)]      // the fifth entries are never used
    [InlineData(500, 2, 0, false, true)]
    public void Interstitials_follow_the_bracket_table_of_the_defaults(int won, int starts, double seconds, bool afterReward, bool allowed)
    {
        // Start comes first because it resets the time stamp; the start count and the reward flag
        // are then forced to the row's values.
        Start(won);
        MasterAdsController.countGame = starts;
        Ads.isReward = afterReward;
        LastInterstitial(seconds);
        // Passing false asks for the normal rules. Either condition is enough: with 20 won, two
        // starts allow an ad after 0 seconds, and 55 seconds allow one after a single start.
        Assert.Equal(allowed, Ads.isAllowShowInter(false));
    }

    [Fact]
    public void A_level_start_counts_and_turns_a_refusal_into_a_permission()
    {
        WriteLevels(1);
        Start(20);
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        LastInterstitial(54);
        Assert.Equal(1, MasterAdsController.countGame);
        // With 20 won, one start and 54 seconds miss both limits, two starts or 55 seconds. The
        // next level start raises the count to 2 and the same question is answered with yes.
        Assert.False(MasterControl.ShowInterstitialAd());
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        Assert.True(MasterControl.ShowInterstitialAd());
        // Showing the ad removes the time stamp; it is written again when the break closes.
        Assert.False(Prefs.HasKey(PrefKeys.TimeToShowAds));
    }

    [Fact]
    public void A_rewarded_ad_moves_the_interval_reference_15_seconds_ahead()
    {
        Start(20);
        // The reward counts twice: the stamp moves 15 seconds ahead and the needed interval grows
        // from 55 to 70. The next ad is therefore possible 85 seconds after this moment, and 84
        // are still too few.
        Ads.SetRewardUser();
        Assert.True(Ads.isReward);
        Assert.Equal(Now.AddSeconds(15), PrefInfo.GetDateTime(PrefKeys.TimeToShowAds, default));
        // 70 seconds after that reference (55 + 15) the next one may come.
        WallClock.Freeze(Now.AddSeconds(15 + 69));
        Assert.False(Ads.isAllowShowInter(false));
        WallClock.Freeze(Now.AddSeconds(15 + 70));
        Assert.True(Ads.isAllowShowInter(false));
    }

    [Theory]
    [InlineData(PrefKeys.AdSettingLevel, "3,15,x,60,100")]
    [InlineData(PrefKeys.AdSettingPlay, "3;2;2;2;2")]
    [InlineData(PrefKeys.AdSettingTimeNormal, "")]
    [InlineData(PrefKeys.AdSettingLevel, "3")]               // too short: the bracket cannot be found
    public void A_malformed_list_refuses_every_check_but_an_overwrite(string key, string value)
    {
        // With 200 levels won, 100 starts and 100000 seconds, sound lists would allow the ad, so a
        // refusal can come only from the damaged one.
        Start(200);
        Prefs.SetString(key, value);
        // The game loaded its lists during Start, so the changed text has to be read again.
        Ads.LoadRule();
        MasterAdsController.countGame = 100;
        LastInterstitial(100000);
        Assert.False(Ads.isAllowShowInter(false));
        // Passing true overrides the rules, so the check does not depend on the lists.
        Assert.True(Ads.isAllowShowInter(true));
    }

    [Fact]
    public void The_interval_starts_at_launch()
    {
        // An old stamp is stored before the launch, so the check shows that the launch replaces an
        // existing value and does not just fill in a missing one.
        PrefInfo.SetDateTime(PrefKeys.TimeToShowAds, new DateTime(2000, 1, 1));
        Start(20);
        Assert.Equal(Now, PrefInfo.GetDateTime(PrefKeys.TimeToShowAds, default));
    }

    [Fact]
    public void An_interstitial_shows_a_three_second_break_that_cannot_be_left_early_then_restarts_the_interval()
    {
        Start(20);
        // Five starts pass the limit of two, so the ad is allowed although no time has passed
        // since launch.
        MasterAdsController.countGame = 5;
        Assert.True(MasterControl.ShowInterstitialAd());
        Host.Frames(2);
        var brk = HouseBreakPanel.Instance!;
        Assert.True(brk.IsShowing);
        Assert.False(brk.rewarded);
        // Neither way out may work before the countdown ends, so the panel must still be showing
        // after both calls.
        brk.LeaveEarly();
        brk.Close();
        Assert.True(brk.IsShowing);
        Host.Seconds(HouseBreakPanel.InterstitialSeconds + 0.1f);
        // Moves the clock by a minute, so that the new stamp can be told apart from the one
        // written at launch.
        WallClock.Freeze(Now.AddMinutes(1));
        brk.Close();
        Assert.False(brk.IsShowing);
        // Lets the work after closing finish before the reset count, the new stamp and the logged
        // events are read.
        Host.Frames(3);
        Assert.Equal(0, MasterAdsController.countGame);
        Assert.Equal(Now.AddMinutes(1), PrefInfo.GetDateTime(PrefKeys.TimeToShowAds, default));
        Assert.Contains("ADS_INTERSTITIAL", AnalyticsManager.Instance.Events);
        Assert.Contains("ad_impression", AnalyticsManager.Instance.Events);
        Assert.False(Ads.isReward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_break_pays_only_when_watched_to_its_end(bool watchToEnd)
    {
        Start(1);
        var answers = new List<bool>();
        MasterControl.ShowRewardedAd(answers.Add);
        Host.Frames(2);
        var brk = HouseBreakPanel.Instance!;
        Assert.True(brk.IsShowing && brk.rewarded);
        // Stops half a second before the end. The countdown goes on although the break holds the
        // time scale at 0.
        Host.Seconds(HouseBreakPanel.RewardedSeconds - 0.5f);
        Assert.Empty(answers);
        if (watchToEnd)
        {
            // Passes the end by a tenth of a second, after which Close is accepted and the caller
            // hears true.
            Host.Seconds(0.6f);
            brk.Close();
        }
        else brk.LeaveEarly();
        Assert.False(brk.IsShowing);
        Assert.Equal(new[] { watchToEnd }, answers);
        Assert.Equal(watchToEnd ? 1 : 0, AnalyticsManager.Instance.Events.Count(e => e == "ADS_REWARDED"));
        // The flag is set in both cases, so even a break left early lengthens the wait for the
        // next interstitial.
        Assert.True(Ads.isReward);
    }

    [Fact]
    public void Time_is_frozen_and_the_level_takes_no_touches_behind_a_break_and_both_return_after()
    {
        WriteLevels(1);
        Start(1);
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        Host.Frames(2);
        Assert.True(GC.canTap);
        MasterControl.ShowRewardedAd(_ => { });
        Host.Frames(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(GC.canTap);
        // Something behind asks for time to run again: it runs once the break closes.
        Time.timeScale = 1f;
        Host.Frames(1);
        Assert.Equal(0f, Time.timeScale);
        // No frame runs between leaving and the two checks, so time and touches must be back as
        // soon as the call returns.
        HouseBreakPanel.Instance!.LeaveEarly();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(GC.canTap);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_music_rests_during_a_break_and_only_music_that_was_playing_goes_on(bool playing)
    {
        WriteLevels(1);
        Start(1);
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        Host.Frames(2);
        var music = SoundManager.Instance!.musicPlayer!;
        // Brings the player into a known state whatever the level start did: playing first, then
        // paused for the case that needs silence.
        if (!music.IsPlaying) music.Resume();
        if (!playing) music.Pause();
        Assert.Equal(playing, music.IsPlaying);
        MasterControl.ShowRewardedAd(_ => { });
        Host.Frames(2);
        Assert.False(music.IsPlaying);
        HouseBreakPanel.Instance!.LeaveEarly();
        // Silence from before the break must remain, so the panel has to remember whether it was
        // the one that stopped the music.
        Assert.Equal(playing, music.IsPlaying);
    }

    [Fact]
    public void A_paused_level_stays_paused_after_a_break()
    {
        Start(1);
        // Time stands still before the break opens, so closing must restore this 0 and not a fixed
        // 1.
        Time.timeScale = 0f;
        MasterControl.ShowRewardedAd(_ => { });
        Host.Frames(2);
        Host.Seconds(HouseBreakPanel.RewardedSeconds + 0.1f);
        HouseBreakPanel.Instance!.Close();
        Assert.Equal(0f, Time.timeScale);
    }

    private void WriteLevels(int n)
    {
        for (int i = 1; i <= n; i++) WriteLevel(GameMode.BrainQuiz, i, PlainLevel());
    }
}

/// <summary>The rewarded contract with an ad source that never loads anything.</summary>
[Collection("engine")]
public class RewardedTimeoutTests : GameTest
{
    /// <summary>
    /// Set by BuildHub, so a test must call that before it reads the field.
    /// </summary>
    private EmptyAdSource _source = null!;

    /// <summary>
    /// Builds a small hub by hand, with the empty source below the ads controller and that below
    /// the hub. The hub stays inactive until its parts are attached, so they start only once the
    /// tree is complete.
    /// </summary>
    private void BuildHub()
    {
        UseContent();
        var hub = new GameObject("MasterControl");
        hub.SetActive(false);
        var ads = new GameObject("AdsController");
        ads.transform.SetParent(hub.transform, false);
        ads.AddComponent(new MasterAdsController());
        var src = new GameObject("Empty");
        src.transform.SetParent(ads.transform, false);
        _source = src.AddComponent(new EmptyAdSource());
        hub.AddComponent(new MasterControl());
        hub.SetActive(true);
        // Lets the hub and its ad source finish starting before a request is made.
        Host.Frames(2);
    }

    [Fact]
    public void With_nothing_loaded_the_caller_hears_false_after_half_a_second_and_the_connection_is_checked()
    {
        BuildHub();
        var answers = new List<bool>();
        // Taken before the request, so a connection check started while the hub was set up is not
        // counted.
        int checks = MasterControl.Instance!.ChecksStarted;
        MasterControl.ShowRewardedAd(answers.Add);
        // Checks on both sides of the half-second limit: silence at 0.4 seconds, one false at 0.6.
        Host.Seconds(0.4f);
        Assert.Empty(answers);
        Host.Seconds(0.2f);
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(checks + 1, MasterControl.Instance!.ChecksStarted);
        Assert.True(_source.rewardedLoads >= 2);   // asked at the request and again after the failure
        // Waits well past another time limit to show that the repeated load does not lead to a
        // second answer.
        Host.Seconds(1f);
        Assert.Single(answers);
    }

    [Fact]
    public void A_later_request_replaces_a_waiting_callback_and_only_the_latest_caller_is_answered()
    {
        BuildHub();
        var first = new List<bool>();
        var second = new List<bool>();
        MasterControl.ShowRewardedAd(first.Add);
        Host.Seconds(0.3f);
        MasterControl.ShowRewardedAd(second.Add);
        // By now 0.9 seconds have passed since the first request and 0.6 since the second. Both
        // limits are over, yet only the second caller has been answered.
        Host.Seconds(0.6f);
        Assert.Empty(first);
        Assert.Equal(new[] { false }, second);
        // A completed ad pays the waiting caller once and forgets it.
        MasterControl.Instance!.OnRewardedAd();
        Assert.Equal(new[] { false, true }, second);
        MasterControl.Instance!.OnRewardedAd();
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void Test_play_answers_true_at_once()
    {
        BuildHub();
        Controller.isTest = true;
        bool? answer = null;
        MasterControl.ShowRewardedAd(ok => answer = ok);
        // No frame has run since the request, so the answer must arrive inside the call itself.
        Assert.True(answer);
    }

    [Fact]
    public void Without_a_hub_a_rewarded_request_answers_false_and_an_interstitial_is_refused()
    {
        bool? answer = null;
        // No hub was built, so the static call has no instance to work with; it must still answer,
        // or the caller would wait forever.
        MasterControl.ShowRewardedAd(ok => answer = ok);
        Assert.False(answer);
        Assert.False(MasterControl.ShowInterstitialAd());
    }
}

[Collection("engine")]
public class BreakCardTests : GameTest
{
    /// <summary>
    /// With 20 open, three kinds apply, so turn 3 comes round to the same card as turn 0. With 40
    /// open only two are left, and turn 0 starts with the gift.
    /// </summary>
    [Theory]
    // main-mode level open, turn, card kind, picture, progress now / goal
    [InlineData(1, 0, BreakCardKind.LockedMode, "snake", 1, 15)]
    [InlineData(20, 0, BreakCardKind.LockedMode, "automobile", 20, 25)]
    [InlineData(20, 1, BreakCardKind.DailyGift, "wrapped_gift", 3, 7)]
    [InlineData(20, 2, BreakCardKind.Tip, "brain", 0, 0)]
    [InlineData(20, 3, BreakCardKind.LockedMode, "automobile", 20, 25)]
    [InlineData(40, 0, BreakCardKind.DailyGift, "wrapped_gift", 3, 7)]   // every mode open: no locked-mode card
    [InlineData(40, 1, BreakCardKind.Tip, "brain", 0, 0)]
    public void Break_cards_take_turns_through_what_applies_to_the_player(int unlocked, int turn, BreakCardKind kind, string emoji, int now, int goal)
    {
        Localization.SwitchLanguage("en");
        // The daily index counts from zero, so 2 is shown as day 3 of 7. A locked-mode card shows
        // the open level against its goal, such as 20 of 25.
        var c = BreakCards.Choose(turn, unlocked, GameMode.BrainQuiz, dailyIndex: 2);
        Assert.Equal((kind, emoji, now, goal), (c.Kind, c.Emoji, c.ProgressNow, c.ProgressGoal));
        Assert.NotEqual("", c.Title);
        Assert.NotEqual("", c.Text);
    }
}
