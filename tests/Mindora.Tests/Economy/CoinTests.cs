/*
 * Exercises the coin economy: the wallet and the counters that follow it, the pulse of a counter's
 * icon, the choice of visible gem counters, and the pooled icons that fly to a counter. Except for
 * the curve test, which calls a static function directly, each test starts a game with one level,
 * acts through the singletons, and steps time by hand with Host.Frames or Host.Seconds.
 */
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Screens;
using Xunit;

namespace Mindora.Tests.Economy;

[Collection("engine")]
public class CoinTests : EconomyTest
{
    [Fact]
    public void The_wallet_writes_through_at_once_without_a_floor_and_every_counter_follows()
    {
        StartWithLevels(1);
        var wallet = CoinManager.Instance!;
        wallet.UpdateCoin(20);
        // 20 - 30 = -10: a balance below zero is kept, and the stored value, the wallet and the
        // label must agree on it without any frame being run.
        wallet.AddCoin(-30);
        Assert.Equal(-10, PrefInfo.GetCoin());
        Assert.Equal(-10, wallet.GetCoin());
        var counter = Home.Instance!.transform.Find("Coins/Count")!.gameObject.GetComponent<UILabel>()!;
        Assert.Equal("-10", counter.text);
    }

    [Fact]
    public void A_counter_pulses_five_frames_when_its_count_changes()
    {
        StartWithLevels(1);
        var panel = Home.Instance!.transform.Find("Coins")!.gameObject.GetComponent<CoinPanel>()!;
        var icon = panel.coinTransform!;
        CoinManager.Instance!.AddCoin(5);
        var scales = new List<float>();
        // The scale is sampled after each single frame, so the list gives five frames away from
        // rest and then two at exactly 1. The comparison is to two decimals.
        for (int i = 0; i < 7; i++) { Host.Frames(1); scales.Add(icon.localScale.X); }
        float[] expected = { 1.23f, 1.33f, 1.33f, 1.23f, 1.05f, 1f, 1f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], scales[i], 2);
    }

    [Fact]
    public void Show_gem_of_one_leaves_only_that_counter()
    {
        StartWithLevels(1);
        var wallet = CoinManager.Instance!;
        var gems = new List<CoinPanel>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Gem" + i, Scene);
            gems.Add(go.AddComponent(new CoinPanel { isGem = true }));
        }
        // The wallet's own panels are dropped first so that index 1 means the second panel built
        // here; -1 further down stands for no selection and brings all three back.
        wallet.gemPanels.Clear();
        wallet.gemPanels.AddRange(gems);
        wallet.ShowGem(1);
        Assert.Equal(new[] { false, true, false }, gems.Select(g => g.gameObject.activeSelf));
        wallet.ShowGem(-1);
        Assert.All(gems, g => Assert.True(g.gameObject.activeSelf));
    }

    [Fact]
    public void One_fly_in_runs_at_a_time_and_the_pool_only_grows()
    {
        StartWithLevels(1);
        var fx = RewardEffect.Instance!;
        Assert.Equal(10, fx.listCoinTransform.Count);
        fx.SetUp(15, new System.Numerics.Vector2(540, 900), true, 0, 0, 1, false);
        Host.Frames(1);
        Assert.True(fx.isActive);
        fx.SetUp(3, new System.Numerics.Vector2(0, 0), true, 0, 0, 1, false);   // ignored: still bursting
        Host.Seconds(3f);
        Assert.False(fx.isActive);
        Assert.Equal(15, fx.listCoinTransform.Count);
        // The counter runs on across bursts: 15 here, with the ignored request for 3 adding
        // nothing, then 15 + 4 = 19 below. The pool went from 10 to 15 for the first burst and
        // stays there for the smaller one.
        Assert.Equal(15, fx.arrived);
        Assert.All(fx.listCoinTransform, c => Assert.False(c.gameObject.activeSelf));

        fx.SetUp(4, new System.Numerics.Vector2(540, 900), true, 0, 0, 1, false);
        Host.Seconds(3f);
        Assert.Equal(19, fx.arrived);
        Assert.Equal(15, fx.listCoinTransform.Count);
    }

    [Fact]
    public void The_icons_land_on_their_counter()
    {
        StartWithLevels(1);
        var fx = RewardEffect.Instance!;
        var hints = Home.Instance!.transform.Find("Hints")!.gameObject.GetComponent<UIRect>()!;
        fx.SetTarget(0, hints);
        var seen = new List<System.Numerics.Vector2>();
        fx.SetUp(1, new System.Numerics.Vector2(540, 700), true, 0, 0, 0, false);
        var coin = fx.Get(0);
        // Stops on the frame of arrival, so the last recorded position is the landing point; the
        // limit of 120 frames keeps a coin that never lands from hanging the test.
        for (int i = 0; i < 120 && fx.arrived == 0; i++) { Host.Frames(1); seen.Add(coin.gameObject.GetComponent<UIRect>()!.screenCenter); }
        Assert.Equal(1, fx.arrived);
        Assert.True(System.Numerics.Vector2.Distance(seen[^1], hints.screenCenter) < 1f, $"landed at {seen[^1]}, counter at {hints.screenCenter}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_curve_starts_at_the_start_and_ends_on_the_target(float t)
    {
        var a = new System.Numerics.Vector2(0, 0);
        var b = new System.Numerics.Vector2(10, 20);
        var o = new System.Numerics.Vector2(30, 0);
        var p = RewardEffect.CalculatePoint(t, a, b, o);
        // The third argument is the control point and the fourth the end. Halfway, a quadratic
        // curve gives 0.25a + 0.5b + 0.25o = (5 + 7.5, 10) = (12.5, 10).
        var expected = t == 0 ? a : t == 1 ? o : new System.Numerics.Vector2(12.5f, 10f);
        Assert.Equal(expected, p);
    }
}
