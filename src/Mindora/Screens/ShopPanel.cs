using System.Globalization;
using System.Numerics;
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The skin shop: the character's skins on an animated preview, bought with coins, unlocked with
/// house breaks or free, and 100 coins for a break. The chosen skin only changes this preview.
/// </summary>
public class ShopPanel : Panel
{
    /// <summary>The one skin shop (spelled so throughout the game).</summary>
    public static ShopPanel? Instane { get; private set; }

    public List<ShopButton> buttons = new();
    public ItemList itemList = new();
    public SkinPreview? heroAni;
    public int type;
    [NonSerializedState] public ShopButton? currentButton;
    public UIRect? startCoinFly;
    public UILabel? freeCoinText;
    public UIRect? coinCounter;
    public int coinReward = 100;

    private static bool _analyticsWired;

    public override void PostInit()
    {
        Instane = this;
        if (_analyticsWired) return;
        _analyticsWired = true;
        // A skin marked owned is reported by the profile; the report goes to analytics.
        PrefInfo.AnalyticsEvent += name => AnalyticsManager.Instance.LogEvent(name);
    }

    public override void Awake() { Instane ??= this; }
    public override void OnDestroy() { if (Instane == this) Instane = null; }

    public virtual void SetUp()
    {
        heroAni?.Show(PrefInfo.GetCurrentSkin(type));
        ActiveTab(0);
        Show();
        CoinManager.Instance?.Show(1);
        RewardEffect.Instance?.SetTarget(1, coinCounter);
        if (freeCoinText != null) freeCoinText.text = coinReward.ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
    }

    public void ActiveTab(int t)
    {
        type = t;
        var list = itemList.Get(t);
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i < list.Count)
            {
                buttons[i].gameObject.SetActive(true);
                buttons[i].SetUp(list[i].id, list[i].type, list[i]);
            }
            else buttons[i].gameObject.SetActive(false);
        }
        if (t != 0) return;
        int sel = PrefInfo.GetCurrentSkin(0);
        currentButton = sel >= 0 && sel < buttons.Count ? buttons[sel] : null;
        foreach (var b in buttons) if (b.gameObject.activeSelf) b.SetSelected(b == currentButton);
    }

    public void ChangePreview(int id) => heroAni?.Show(id);

    public void SetSelected(ShopButton button)
    {
        foreach (var b in buttons) if (b.gameObject.activeSelf) b.SetSelected(b == button);
        if (!PrefInfo.IsUnlocked(button.id, button.type)) return;
        PrefInfo.SetCurrentSkin(button.item?.id ?? button.id, button.type);
        ActiveTab(button.type);
    }

    /// <summary>The free-coins button: 100 coins for a house break (at once in test play).</summary>
    [ContentCallable]
    public void OnClickFreeCoin()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        if (Controller.isTest) { OnReward(); return; }
        MasterControl.ShowRewardedAd(ok => { if (ok) OnReward(); });
    }

    public void OnReward()
    {
        var from = startCoinFly?.screenCenter ?? new Vector2(540, 400);
        RewardEffect.Instance?.SetUp(15, from, true, 1, 0, 1, false);
        CoinManager.Add(coinReward);
        var sm = SoundManager.Instance;
        sm?.PlaySFX(sm.soundBank?.GetCoinClip(), 0.85f, 0f);
        AnalyticsManager.Instance.LogEvent("ADS_REWARD_FREECOIN_SHOP");
    }

    public override void Close()
    {
        SoundManager.Instance?.PlaySFX(SFX.popUpClose, 0.5f, 0f);
        base.Close();
    }
}

/// <summary>One skin tile of the skin shop: its picture, name, price or break count, and its buy button.</summary>
public sealed class ShopButton : Component
{
    public int id, type, totalAds;
    public UILabel? nameText, priceText;
    public UIImage? panelImg, iconImg, buttonSprite;
    /// <summary>Tile backgrounds: not owned, owned, selected.</summary>
    public Sprite? lockSprite, unlockSprite, currentSprite;
    /// <summary>The buy button's faces.</summary>
    public Sprite? normalBtnSprite, selectedBtnSprite;
    [NonSerializedState] public bool isUnlocked, isConsume, isAds;
    [NonSerializedState] public Item? item;
    /// <summary>The padlock shown over a skin not owned.</summary>
    public GameObject? lockIcon;

    private static ShopPanel? Shop => ShopPanel.Instane;

    public void SetUp(int id, int type, Item item)
    {
        this.id = id; this.type = type; this.item = item;
        totalAds = item.totalAds;
        isAds = item.isAds;
        isConsume = item.isConsume;
        ScreenText.Set(nameText, Localization.Text(item.name), bold: true);
        isUnlocked = PrefInfo.IsUnlocked(id, type);
        bool selected = isUnlocked && PrefInfo.GetCurrentSkin(type) == id;
        Refresh(selected);
    }

    /// <summary>The tile as the stored values say: owned or not, selected or not.</summary>
    private void Refresh(bool selected)
    {
        if (panelImg != null) panelImg.sprite = isUnlocked ? (selected ? currentSprite : unlockSprite) : lockSprite;
        if (iconImg != null) iconImg.sprite = isUnlocked ? item?.icon : item?.disableIcon;
        lockIcon?.SetActive(!isUnlocked);
        if (isUnlocked)
        {
            Face(selected ? selectedBtnSprite : normalBtnSprite);
            ScreenText.Set(priceText, Localization.Text(selected ? "/Shop/Selected" : "/Shop/Select"), bold: true);
            return;
        }
        ScreenText.Set(priceText, PriceText(), bold: true);
        Face(normalBtnSprite);
    }

    /// <summary>What a skin not owned asks: its breaks watched of those needed, its coins, or nothing.</summary>
    public string PriceText()
    {
        if (item == null) return "";
        if (isAds)
            return Localization.Text("/Common/WatchAds") + "\n" +
                   Prefs.GetInt(PrefKeys.SkinAds(id), 0).ToString(CultureInfo.InvariantCulture) + "/" +
                   totalAds.ToString(CultureInfo.InvariantCulture) + " ADS";
        if (item.isFree) return Localization.Text("/Common/FreeText");
        return item.price.ToString(CultureInfo.InvariantCulture) + "<sprite=0>";
    }

    private void Face(Sprite? s)
    {
        if (buttonSprite == null || s == null) return;
        buttonSprite.sprite = s;
        var face = buttonSprite.gameObject.transform.parent?.gameObject.GetComponent<ButtonFace>();
        if (face != null) { face.normal = s; face.pressed = s; }
    }

    /// <summary>Tapping the tile: the preview wears the skin.</summary>
    [ContentCallable]
    public void OnSelected()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Shop?.ChangePreview(id);
        if (Shop != null) Shop.currentButton = this;
        Shop?.SetSelected(this);
    }

    public void SetSelected(bool isSelected)
    {
        if (panelImg != null) panelImg.sprite = isSelected ? currentSprite : isUnlocked ? unlockSprite : lockSprite;
    }

    /// <summary>The buy button: select an owned skin, count a break, refuse without the coins, or buy.</summary>
    [ContentCallable]
    public void OnClickBuyBtn()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Shop?.ChangePreview(id);
        if (Shop != null) Shop.currentButton = this;
        if (isUnlocked)
        {
            Shop?.SetSelected(this);
            PrefInfo.SetCurrentSkin(id, type);
            return;
        }
        if (isAds) { OnClickSkinAds(); return; }
        int price = item?.price ?? 0;
        if (CoinManager.Coins < price)
        {
            MessagePanel.Instance?.SetUp(Localization.Text("/Shop/NotEnoughMoney"), Localization.Text("/Common/MessageText"), false);
            return;
        }
        ProfileEvent.Apply(() =>
        {
            if (price != 0) CoinManager.Add(-price);
            PrefInfo.SetUnlocked(id, true, type);
            PrefInfo.SetCurrentSkin(id, type);
        });
        Owned();
    }

    /// <summary>Marked owned: selected, the preview cheers, the tile refreshed.</summary>
    private void Owned()
    {
        isUnlocked = PrefInfo.IsUnlocked(id, type);
        SoundManager.Instance?.PlaySFX(SFX.purchase, 1f, 0f);
        Shop?.SetSelected(this);
        Shop?.heroAni?.Cheer();
        Refresh(true);
    }

    /// <summary>One more house break towards an ad skin (at once in test play).</summary>
    [ContentCallable]
    public void OnClickSkinAds()
    {
        if (Controller.isTest) { OnRewardSkinAds(); return; }
        MasterControl.ShowRewardedAd(ok => { if (ok) OnRewardSkinAds(); });
    }

    public void OnRewardSkinAds()
    {
        AnalyticsManager.Instance.LogEvent("ADS_REWARD_UNLOCK_CHARACTER");
        int count = Prefs.GetInt(PrefKeys.SkinAds(id), 0) + 1;
        if (count < totalAds)
        {
            Prefs.SetInt(PrefKeys.SkinAds(id), count);
            ScreenText.Set(priceText, PriceText(), bold: true);
            return;
        }
        ProfileEvent.Apply(() =>
        {
            Prefs.SetInt(PrefKeys.SkinAds(id), count);
            PrefInfo.SetUnlocked(id, true, type);
            PrefInfo.SetCurrentSkin(id, type);
        });
        Owned();
    }
}

/// <summary>
/// The skin shop's character: a skeletal animation standing in a frame of the screen and drawn over
/// the interface (the world is drawn under it), kept on that frame wherever the layout puts it.
/// </summary>
public sealed class SkinPreview : Component
{
    /// <summary>The frame of the screen the character stands in (it stands on the frame's lower part).</summary>
    public UIRect? area;
    public SkeletonAnimation? skeleton;
    /// <summary>How tall the character is drawn, in world units.</summary>
    public float scale = 1.25f;
    [NonSerializedState] public string shownSkin = "";

    private OverlayView? _view;
    private Panel? _shop;

    /// <summary>The character is in the scene only while its frame shows.</summary>
    public override void OnEnable()
    {
        _view ??= new OverlayView(this);
        RenderRegistry.RegisterOverlay(_view);
        if (skeleton == null) return;
        skeleton.gameObject.SetActive(true);
        Hush();
    }

    public override void OnDisable()
    {
        if (_view != null) RenderRegistry.UnregisterOverlay(_view);
        if (skeleton != null && !skeleton.IsDestroyed) skeleton.gameObject.SetActive(false);
    }
    public override void OnDestroy() { if (_view != null) RenderRegistry.UnregisterOverlay(_view); }

    /// <summary>Wears skin <paramref name="id"/> (skin 0 is named "1").</summary>
    public void Show(int id)
    {
        shownSkin = (id + 1).ToString(CultureInfo.InvariantCulture);
        if (skeleton == null) return;
        skeleton.Initialize(false);
        skeleton.SetSkin(shownSkin);
        Hush();
        if (skeleton.valid && skeleton.CurrentAnimationName.Length == 0) skeleton.SetAnimation(0, "idle", true);
    }

    /// <summary>A little jump of joy, then back to standing.</summary>
    public void Cheer()
    {
        if (skeleton == null || !skeleton.valid) return;
        skeleton.SetAnimation(0, "happy", false);
        skeleton.AddAnimation(0, "idle", true);
    }

    /// <summary>The character's own drawing in the world is switched off; the pass over the interface draws it.</summary>
    private void Hush()
    {
        if (skeleton == null) return;
        foreach (var r in skeleton.gameObject.GetComponentsInChildren<SpriteRenderer>(true)) r.enabled = false;
    }

    /// <summary>The frame the character stands in, in reference pixels.</summary>
    public Rect StageRect()
    {
        if (area == null) return default;
        var c = area.screenCenter;
        var r = area.rect;
        return Rect.MinMax(c.X - r.width * 0.5f, c.Y - r.height * 0.5f, c.X + r.width * 0.5f, c.Y + r.height * 0.5f);
    }

    /// <summary>True while another screen or pop-up is open over the shop this character stands in.</summary>
    public bool Covered()
    {
        var back = BackButtonController.Instance;
        var shop = _shop ??= GetComponentInParent<Panel>();
        if (back == null || shop == null) return false;
        foreach (var b in back.stack)
        {
            if (b is Component c && (c.IsDestroyed || !c.gameObject.activeSelf)) continue;
            return !ReferenceEquals(b, shop);
        }
        return false;
    }

    public override void LateUpdate()
    {
        if (area == null || skeleton == null) return;
        var c = area.screenCenter;
        var r = area.rect;
        var feet = new Vector2(c.X, c.Y - r.height * 0.42f);
        if (!Matrix3x2.Invert(SceneRenderer.WorldToReference(), out var inv)) return;
        var w = Vector2.Transform(feet, inv);
        var t = skeleton.transform;
        t.position = new Vector3(w.X, w.Y, 0);
        t.localScale = new Vector3(scale, scale, 1);
    }

    private sealed class OverlayView : IRenderable
    {
        private readonly SkinPreview _p;
        private readonly List<SpriteRenderer> _parts = new();
        public OverlayView(SkinPreview p) => _p = p;
        public GameObject gameObject => _p.gameObject;
        // Anything opened over the shop (a message, a house break) covers the character too.
        public bool IsVisible => _p.isActiveAndEnabled && _p.skeleton != null && _p.skeleton.valid &&
                                 !(MessagePanel.Instance != null && MessagePanel.Instance.gameObject.activeInHierarchy) &&
                                 !_p.Covered();
        public int SortingLayerIndex => 0;
        public int SortingOrder => 0;

        public void Draw(IDrawSurface surface)
        {
            var sk = _p.skeleton!;
            _parts.Clear();
            _parts.AddRange(sk.gameObject.GetComponentsInChildren<SpriteRenderer>(true));
            _parts.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
            // The character never leaves its frame, whatever it does.
            bool clip = _p.area != null;
            if (clip) surface.PushClip(_p.StageRect());
            try
            {
                foreach (var r in _parts)
                    if (r.gameObject.activeInHierarchy && r.sprite != null) r.Draw(surface);
            }
            finally { if (clip) surface.PopClip(); }
        }
    }
}
