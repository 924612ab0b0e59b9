/*
 * Tests the skin shop and the coin shop through their buttons: prices and ownership, buying with
 * coins or with breaks, trying a skin on, the rewards for watching, and the ways into the coin
 * shop. Each test starts from a fresh profile, opens the shop, taps, and compares the labels with
 * what the profile has stored. Controller.isTest makes a break pay at once; without it no break is
 * available and nothing is granted. The last test follows the shop character, which is drawn in a
 * pass over the interface and must therefore hide itself when another panel covers it.
 */
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Economy;

[Collection("engine")]
public class ShopTests : EconomyTest
{
    private static ShopPanel P => ShopPanel.Instane!;
    /// <summary>
    /// The id is the tile's position, and the same number indexes the skin list and the stored
    /// unlocks. Skin names and unlock events count from 1, so tile 1 wears skin "2" and reports
    /// CHARACTER_UNLOCK_2.
    /// </summary>
    private static ShopButton Tile(int id) => P.buttons[id];

    private void OpenSkins()
    {
        Tap(Home.Instance!, "SkinShopButton");
        // The panel needs about a second to open; tapping a tile earlier would act on a screen
        // still on its way in.
        Host.Seconds(1.1f);
        Assert.True(Shows(P));
    }

    [Fact]
    public void A_fresh_profile_owns_and_wears_the_first_skin_and_sees_the_price_of_every_other()
    {
        StartWithLevels(1);
        OpenSkins();
        Assert.True(P.buttons.Count >= 6);
        Assert.True(Tile(0).isUnlocked);
        Assert.Same(Tile(0), P.currentButton);
        Assert.Equal("1", P.heroAni!.shownSkin);
        Assert.Equal(Localization.Text("/Shop/Selected"), Tile(0).priceText!.text);
        foreach (var b in P.buttons.Skip(1))
        {
            Assert.False(b.isUnlocked);
            var it = b.item!;
            // The order matters: a skin earned by breaks shows its progress, then a free one its
            // own text, and only what remains shows a coin price.
            var expect = it.isAds ? Localization.Text("/Common/WatchAds") + "\n0/" + it.totalAds + " ADS"
                : it.isFree ? Localization.Text("/Common/FreeText") : it.price + "<sprite=0>";
            Assert.Equal(expect, b.priceText!.text);
        }
        // These three checks make sure the list holds a skin of each kind, so that the loop above
        // has gone through every branch of the expected text.
        Assert.Contains(P.itemList.skinList, i => i.isAds);
        Assert.Contains(P.itemList.skinList, i => i.price > 0);
        Assert.Contains(P.itemList.skinList.Skip(1), i => i.isFree);
    }

    [Fact]
    public void A_skin_bought_with_exactly_the_coins_held_leaves_nothing_and_is_worn()
    {
        StartWithLevels(1);
        // The price is needed before the shop is opened, when the tile may not have its item yet;
        // the layout's skin table then supplies it.
        int price = Tile(1).item?.price ?? ScreenLayout.Skins[1].price;
        // The fresh wallet is empty, so it now holds exactly the price, which tests the boundary:
        // equal is enough, and 0 is left.
        CoinManager.Instance!.UpdateCoin(price);
        OpenSkins();
        Tap(Tile(1), "BuyButton");
        Host.Frames(2);
        Assert.Equal(0, PrefInfo.GetCoin());
        Assert.True(PrefInfo.IsUnlocked(1, 0));
        Assert.Equal(1, PrefInfo.GetCurrentSkin(0));
        Assert.Equal("2", P.heroAni!.shownSkin);
        Assert.Equal(1, Count("CHARACTER_UNLOCK_2"));
        Assert.Equal(Localization.Text("/Shop/Selected"), Tile(1).priceText!.text);
        Assert.Equal(Localization.Text("/Shop/Select"), Tile(0).priceText!.text);
    }

    [Fact]
    public void Without_enough_coins_the_shop_says_so_and_changes_nothing()
    {
        StartWithLevels(1);
        int price = ScreenLayout.Skins[2].price;
        // One coin short, the nearest amount that must be refused.
        CoinManager.Instance!.UpdateCoin(price - 1);
        OpenSkins();
        Tap(Tile(2), "BuyButton");
        Host.Frames(2);
        Assert.True(Shows(MessagePanel.Instance));
        Assert.Equal(Localization.Text("/Shop/NotEnoughMoney"), MessagePanel.Instance!.messageText!.text);
        Assert.Equal(price - 1, PrefInfo.GetCoin());
        Assert.False(PrefInfo.IsUnlocked(2, 0));
        Assert.Equal(0, PrefInfo.GetCurrentSkin(0));
        Assert.Equal(0, Count("CHARACTER_UNLOCK_3"));
    }

    [Fact]
    public void A_three_break_skin_counts_each_break_and_is_owned_on_the_third()
    {
        StartWithLevels(1);
        Controller.isTest = true;
        OpenSkins();
        // The skin is found by its properties and not by a fixed number, so reordering the list
        // does not break the test.
        int id = P.itemList.skinList.FindIndex(i => i.isAds && i.totalAds == 3);
        var tile = Tile(id);
        var prefix = Localization.Text("/Common/WatchAds") + "\n";
        // The first two breaks only move the label, to 1/3 and then 2/3; the tap after the loop is
        // the third and unlocks the skin.
        for (int n = 1; n <= 2; n++)
        {
            Tap(tile, "BuyButton");
            Host.Frames(2);
            Assert.Equal(prefix + n + "/3 ADS", tile.priceText!.text);
            Assert.False(PrefInfo.IsUnlocked(id, 0));
        }
        Tap(tile, "BuyButton");
        Host.Frames(2);
        Assert.True(PrefInfo.IsUnlocked(id, 0));
        Assert.Equal(id, PrefInfo.GetCurrentSkin(0));
        Assert.Equal(1, Count("CHARACTER_UNLOCK_" + (id + 1)));
        // Each break reports its own reward event, three in all, while the unlock is reported
        // once.
        Assert.Equal(3, Count("ADS_REWARD_UNLOCK_CHARACTER"));
    }

    [Fact]
    public void Without_a_break_the_break_count_stays()
    {
        StartWithLevels(1);
        OpenSkins();
        int id = P.itemList.skinList.FindIndex(i => i.isAds);
        // Test play is off, so the tap finds no break to show and the stored count must remain at
        // 0.
        Tap(Tile(id), "BuyButton");
        Host.Frames(2);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SkinAds(id), 0));
    }

    [Fact]
    public void Tapping_a_tile_tries_the_skin_on_without_buying_it()
    {
        StartWithLevels(1);
        OpenSkins();
        // This taps the button on the tile itself and not its BuyButton child: the character
        // changes to skin "5", while the stored choice and the unlocks stay as they were.
        Tap(Tile(4).GetComponent<Mindora.Engine.UI.UIButton>()!);
        Host.Frames(2);
        Assert.Equal("5", P.heroAni!.shownSkin);
        Assert.Equal(0, PrefInfo.GetCurrentSkin(0));
        Assert.False(PrefInfo.IsUnlocked(4, 0));
    }

    [Fact]
    public void The_skin_shop_gives_coins_and_the_coin_shop_hints_for_each_break()
    {
        StartWithLevels(1);
        Controller.isTest = true;
        OpenSkins();
        Tap(P, "FreeCoinButton");
        // The wait lets the reward arrive before the balance is read; from an empty wallet one
        // break gives 100 coins.
        Host.Seconds(2f);
        Assert.Equal(100, PrefInfo.GetCoin());
        P.Close();
        Host.Seconds(0.5f);

        Tap(Home.Instance!, "ShopButton");
        Host.Seconds(1.1f);
        var shop = CoinShopPanel.Instance!;
        Assert.True(Shows(shop));
        int hints = PrefInfo.TotalHint();
        for (int i = 0; i < 3; i++)
        {
            Tap(shop, "Card/WatchButton");
            Host.Seconds(0.6f);
            // Each break ends with a message, which is closed and given time to leave before the
            // next tap on the card.
            MessagePanel.Instance!.Close();
            Host.Seconds(0.6f);
        }
        Assert.Equal(hints + 3, PrefInfo.TotalHint());
        Tap(shop, "CloseButton");
        Host.Seconds(0.5f);
        Assert.True(Shows(Home.Instance));
    }

    [Theory]
    [InlineData("PausePanel")]
    [InlineData("ResultPanel")]
    [InlineData("Home")]
    public void Every_shop_button_opens_the_coin_shop(string from)
    {
        StartWithLevels(2);
        // Each case first brings up the screen that holds the button: a paused level, a won level,
        // or the home screen the game starts on.
        switch (from)
        {
            case "PausePanel":
                Play(1);
                PausePanel.Instance!.SetUp();
                Host.Seconds(0.3f);
                Tap(PausePanel.Instance!, "Window/ShopButton");
                break;
            case "ResultPanel":
                Play(1);
                WinAndWait();
                Host.Seconds(0.5f);
                Tap(ResultPanel.Instance!, "Window/ShopButton");
                break;
            default:
                Tap(Home.Instance!, "ShopButton");
                break;
        }
        Host.Seconds(0.5f);
        Assert.True(Shows(CoinShopPanel.Instance));
        // From a level the game's own interface must be gone as well, not merely lie behind the
        // shop.
        Assert.False(Shows(GameUI.Instance));
    }

    [Fact]
    public void The_shop_character_is_drawn_only_over_the_open_skin_shop()
    {
        StartWithLevels(1);
        var hero = P.heroAni!.skeleton!;
        Assert.False(hero.gameObject.activeInHierarchy);
        OpenSkins();
        Assert.True(hero.gameObject.activeInHierarchy);
        // Not in the world pass (the screen would cover it), but in the pass over the interface.
        Assert.DoesNotContain(Mindora.Engine.SceneRenderer.DrawOrder(Scene), r => r.gameObject.transform.IsChildOf(hero.transform));
        // Single also checks that the character is registered exactly once in the overlay pass; a
        // second entry would throw here.
        var view = Mindora.Engine.RenderRegistry.Overlay.Single(r => r.gameObject == P.heroAni.gameObject);
        // (The character's own art is not loaded headless, so its coverage is asked directly.)
        Assert.False(P.heroAni.Covered());
        Assert.True(P.heroAni.StageRect().Contains(P.heroAni.area!.screenCenter));

        // A house break opened over the shop (the free coins) hides the character until it closes.
        bool? closed = null;
        // The callback's answer is kept in a nullable so that the check below can tell that it ran
        // at all, whichever answer it gave.
        HouseBreakPanel.Instance!.ShowBreak(true, ok => closed = ok);
        Host.Frames(2);
        Assert.True(Shows(HouseBreakPanel.Instance));
        Assert.True(P.heroAni.Covered());
        Assert.False(view.IsVisible);
        // Moves the break past its full rewarded length without running that many frames, so that
        // it can be closed as a finished one.
        HouseBreakPanel.Instance.Elapse(HouseBreakPanel.RewardedSeconds + 0.1f);
        Host.Frames(2);
        HouseBreakPanel.Instance.Close();
        Host.Seconds(0.5f);
        Assert.NotNull(closed);
        Assert.False(Shows(HouseBreakPanel.Instance));
        Assert.False(P.heroAni.Covered());

        P.Close();
        Host.Seconds(0.5f);
        Assert.False(hero.gameObject.activeInHierarchy);
        // Closing the shop must also take the character out of the overlay list, or it would still
        // be drawn over the home screen.
        Assert.DoesNotContain(Mindora.Engine.RenderRegistry.Overlay, r => r.gameObject == P.heroAni.gameObject);
    }
}
