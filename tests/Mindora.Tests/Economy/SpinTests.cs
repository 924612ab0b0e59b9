/*
 * Plays the daily prize wheel through a headless host and checks its odds, resting angle, tick
 * sounds and once-a-day rule. Most tests start a game with StartWithLevels, open the wheel from
 * Home, let frames pass so the panel exists, then spin and run 15 seconds, by which time the wheel
 * has stopped. Results are read from the panel's own fields and from the stored preferences: the
 * hint total for the prize and LastSpin for the free spin. The random source is static, so it is
 * cleared after each test.
 */
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Screens;
using Xunit;

namespace Mindora.Tests.Economy;

[Collection("engine")]
public class SpinTests : EconomyTest
{
    /// <summary>
    /// Looked up afresh at each use, so it is valid only once a panel has been opened.
    /// </summary>
    private static SpinPanel S => SpinPanel.Instance!;

    public override void Dispose()
    {
        // The seeded generator is static and would otherwise carry its sequence into later tests.
        SpinPanel.random = null;
        base.Dispose();
    }

    [Fact]
    public void The_draw_pool_counts_each_weight_rounded_up()
    {
        // A value stands in the pool once per unit of weight, so an even pick from the list gives
        // weighted odds. The counts 0 + 65 + 1 + 10 + 20 + 5 make the 101 entries.
        var pool = WeightedValue.Pool(new SpinPanel().PricesWithWeights);
        Assert.Equal(101, pool.Count);
        var counts = Enumerable.Range(1, 6).Select(v => pool.Count(x => x == v)).ToArray();
        Assert.Equal(new[] { 0, 65, 1, 10, 20, 5 }, counts);
    }

    [Fact]
    public void Over_many_draws_each_slot_comes_up_as_often_as_its_weight_says()
    {
        StartWithLevels(1);
        Home.Instance!.OnClickSpinBtn();
        Host.Frames(2);
        SpinPanel.random = new Random(12345);
        // A thousand draws per pool entry, so a slot with 65 entries should come up about 65,000
        // times. The fixed seed makes the result repeatable, and the 10% band allows for chance.
        const int N = 101_000;
        var seen = new int[7];
        for (int i = 0; i < N; i++) seen[S.GetRandomNumber()]++;
        Assert.Equal(0, seen[1]);
        int[] expected = { 0, 0, 65_000, 1_000, 10_000, 20_000, 5_000 };
        for (int v = 2; v <= 6; v++)
            Assert.InRange(seen[v], expected[v] * 0.9, expected[v] * 1.1);
    }

    /// <summary>
    /// Slot values start at 1 and wheel indexes at 0, hence index = value - 1. Value 1 is left out
    /// because its weight puts it in no pool.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 5)]
    public void The_wheel_comes_to_rest_with_the_drawn_slot_under_the_pointer(int value, int index)
    {
        StartWithLevels(1);
        Home.Instance!.OnClickSpinBtn();
        Host.Frames(2);
        // A pool of one value: the draw is known.
        S._weightedList = new List<int> { value };
        S.spinObj!.localAngle = 123f;   // wherever it stood
        int hints = PrefInfo.TotalHint();
        S.OnClickFreeSpin();
        Assert.True(S._spinning);
        Host.Seconds(15f);
        Assert.False(S._spinning);
        float rest = S.spinObj.localAngle % 360f;
        // The remainder keeps the sign of the angle, so both sides are negative: index 5 wants
        // -300, not 60.
        float want = -(60f * index) % 360f;
        Assert.Equal(want, rest, 2);
        // Six or seven full turns backwards plus the slot's offset, measured from zero and not
        // from the 123 degrees the wheel started at.
        Assert.InRange(S.spinObj.localAngle, -(7 * 360f + 300f) - 0.01f, -(6 * 360f) + 0.01f);
        Assert.Equal(hints + S.coinList[index], PrefInfo.TotalHint());
        Assert.Equal(value, S.lastResult);
    }

    [Fact]
    public void The_ticks_come_closer_then_further_apart()
    {
        StartWithLevels(1);
        Home.Instance!.OnClickSpinBtn();
        Host.Frames(2);
        var played = Mindora.Services.SoundManager.Instance!.Played;
        var times = new List<float>();
        int before = 0;
        S.OnClickFreeSpin();
        for (int f = 0; f < 60 * 15; f++)
        {
            Host.Frames(1);
            // The closing sound also has "spin" in its name, so clips with "end" are left out to
            // count ticks alone.
            int n = played.Count(p => p.clip.Contains("spin", StringComparison.OrdinalIgnoreCase) && !p.clip.Contains("end", StringComparison.OrdinalIgnoreCase));
            if (n > before) { times.Add(Time.time); before = n; }
        }
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count > 20);
        Assert.True(gaps[^1] > gaps[gaps.Count / 2] + 0.1f, "the last ticks are further apart");
        Assert.True(gaps[0] > gaps[gaps.Count / 2], "the first ticks are further apart than the middle ones");
    }

    [Fact]
    public void One_free_spin_a_day_then_spins_for_a_break()
    {
        StartWithLevels(1);
        Assert.True(Shows(Home.Instance!.notiSpin));
        Home.Instance!.OnClickSpinBtn();
        Host.Seconds(1.1f);
        Assert.True(Shows(S.freeSpin));
        Assert.False(Shows(S.adsSpin));
        Tap(S, "FreeSpinButton");
        Host.Seconds(15f);
        Assert.False(Shows(S.freeSpin));
        Assert.True(Shows(S.adsSpin));
        Assert.True(Shows(S.onCountdownText));
        // The day is stored without a time. The MinValue default makes a missing entry fail here.
        Assert.Equal(Now.Date, PrefInfo.GetDateTime(PrefKeys.LastSpin, DateTime.MinValue));

        // No break to watch: no spin.
        Tap(S, "AdsSpinButton");
        Host.Frames(2);
        Assert.False(S._spinning);
        // In test play the break is granted at once.
        Controller.isTest = true;
        int hints = PrefInfo.TotalHint();
        Tap(S, "AdsSpinButton");
        Host.Frames(2);
        Assert.True(S._spinning);
        Host.Seconds(15f);
        Assert.True(PrefInfo.TotalHint() > hints);
        Assert.Equal(1, Count("REWARD_ADS_SPIN"));

        // Reopened the same day: the break spin; the next day: the free spin again.
        S.Close();
        Host.Seconds(0.5f);
        Assert.False(Shows(Home.Instance!.notiSpin));
        S.SetUp();
        Assert.False(Shows(S.freeSpin));
        S.Close();
        Host.Seconds(0.5f);
        Now = Now.AddDays(1);
        Home.Instance!.SetUp();
        Assert.True(Shows(Home.Instance!.notiSpin));
        S.SetUp();
        Assert.True(Shows(S.freeSpin));
    }

    [Fact]
    public void Closing_during_a_spin_gives_no_prize_and_keeps_the_free_spin()
    {
        StartWithLevels(1);
        Home.Instance!.OnClickSpinBtn();
        Host.Seconds(1.1f);
        int hints = PrefInfo.TotalHint();
        S.OnClickFreeSpin();
        Host.Seconds(2f);
        S.Close();
        // Runs well past the normal end of a spin, so a prize paid late by a leftover routine or
        // tween would show.
        Host.Seconds(15f);
        Assert.Equal(hints, PrefInfo.TotalHint());
        Assert.True(SpinPanel.FreeSpinAvailable());
    }

    [Fact]
    public void A_clock_set_back_after_the_free_spin_gives_no_second_one()
    {
        StartWithLevels(1);
        PrefInfo.SetDateTime(PrefKeys.LastSpin, Now.Date);
        // The stored day now lies two days ahead. A check for "a different day" would wrongly
        // grant a spin; only a later day may.
        Now = Now.AddDays(-2);
        Assert.False(SpinPanel.FreeSpinAvailable());
    }
}
