/*
 * Swaps the home screen for the hint shop and back: SetUp writes the hint total, deactivates Home
 * and shows the panel, and Close hides it and sets Home up again. In between, WatchAds leads to
 * OnReward, and OpenSkins brings up the skin shop. Instance holds the current panel until that
 * panel is destroyed.
 */
using System.Globalization;
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>The shop every shop button opens: a hint for a house break, as often as the player likes, and the way to the skin shop.</summary>
public class CoinShopPanel : Panel
{
    public static CoinShopPanel? Instance { get; private set; }

    public UILabel? totalHint;

    public override void PostInit() => Instance = this;
    /// <summary>
    /// Fills Instance only when it is empty, whereas PostInit overwrites it.
    /// </summary>
    public override void Awake() { Instance ??= this; }
    /// <summary>
    /// A panel that has already been replaced must not clear its successor's Instance.
    /// </summary>
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void SetUp()
    {
        var skins = ShopPanel.Instane;
        if (skins != null && skins.gameObject.activeInHierarchy) skins.Close();
        if (totalHint != null) totalHint.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        // The target is the label's parent; without a label or parent, null is passed.
        RewardEffect.Instance?.SetTarget(0, totalHint?.transform.parent?.gameObject.GetComponent<UIRect>());
        GameController.Instance?.Clear();
        Home.Instance?.Deactive();
        Show();
    }

    /// <summary>The watch button: one hint per break (at once in test play).</summary>
    [ContentCallable]
    public void WatchAds()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        // Test play skips the break, so no REWARDAD_SHOP event is logged.
        if (Controller.isTest) { OnReward(); return; }
        MasterControl.ShowRewardedAd(ok =>
        {
            // An unsuccessful break gives no hint and logs nothing.
            if (!ok) return;
            OnReward();
            AnalyticsManager.Instance.LogEvent("REWARDAD_SHOP");
        });
    }

    public void OnReward()
    {
        MessagePanel.Instance?.SetUp(Localization.Text("/Common/YouReceived"), Localization.Text("/Common/CongratulationText"), false);
        PrefInfo.SetHint(1);
        // Starting point for the effect when the card has no WatchButton.
        var from = new System.Numerics.Vector2(540, 960);
        var button = transform.Find("Card/WatchButton");
        if (button != null) from = RewardEffect.ScreenPoint(button.gameObject.GetComponent<UIRect>()!);
        RewardEffect.Instance?.SetUp(5, from, true, 0, 0, 0, false);
    }

    /// <summary>The skin shop, over this screen.</summary>
    [ContentCallable]
    public void OpenSkins()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        ShopPanel.Instane?.SetUp();
    }

    public override void Close()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Hide();
        // Reverses the Deactive call made in SetUp.
        Home.Instance?.SetUp();
        Home.Instance?.Show();
    }
}
