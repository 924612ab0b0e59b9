/*
 * Builds the coin, hint and heart interface in code and defines the small components that keep
 * parts of it current. BuildEconomyPanels is an iterator that makes one pop-up per step, then the
 * reward effect, and last adds to screens it finds by name under the same parent, so those screens
 * have to be built first or their additions are skipped. The builders hand labels, images and
 * objects to the panel or component that drives them. HintPulse reacts to an event, while
 * HeartCount and PackLives poll the game state as frames pass.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Engine.UI;
using static Mindora.Screens.ScreenKit;

namespace Mindora.Screens;

public static partial class ScreenLayout
{
    /// <summary>A coin counter kept in step by the wallet; its coin icon pulses when the count changes.</summary>
    public static UILabel CoinCounter(GameObject parent, string name, Vector2 anchor, Vector2 position, float width = 250)
    {
        var label = Counter(parent, name, anchor, position, "coin", width);
        // Counter returns the text label, whose parent is the pill that also holds the picture.
        // The lookup of "Icon" relies on the name Counter gives that child, so the two must change
        // together.
        var pill = label.transform.parent!.gameObject;
        pill.AddComponent(new CoinPanel { coinText = label, coinTransform = pill.transform.Find("Icon") });
        return label;
    }

    /// <summary>A hint counter that follows the hint stock; its icon pulses when hints are added.</summary>
    public static UILabel HintCounter(GameObject parent, string name, Vector2 anchor, Vector2 position, float width = 210)
    {
        var label = Counter(parent, name, anchor, position, "light_bulb", width);
        label.gameObject.AddComponent(new HintCount());
        var pill = label.transform.parent!.gameObject;
        // The pulse sits on the pill and the HintCount on the label, so the text and the animation
        // work independently. Only the icon is scaled, which leaves the number steady.
        pill.AddComponent(new HintPulse { icon = pill.transform.Find("Icon") });
        return label;
    }

    /// <summary>The reward fly-in, drawn over every panel: a pool of icons under its own canvas.</summary>
    private static RewardEffect BuildRewardEffect(GameObject panels)
    {
        var root = new GameObject("RewardEffect", panels.scene);
        // The root stays inactive while the canvas, the pool and the sprites are put in place, and
        // is switched on as the last step, so the effect does not go live half built.
        root.SetActive(false);
        root.AddComponent(new Canvas { sortingOrder = 40 });
        UIRect.Of(root);
        var holder = new GameObject("Holder", panels.scene);
        holder.transform.SetParent(root.transform, false);
        UIRect.Of(holder).Stretch();
        var template = new GameObject("CoinTemplate", panels.scene);
        template.transform.SetParent(root.transform, false);
        var r = UIRect.Of(template);
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.sizeDelta = new Vector2(88, 88);
        template.AddComponent(new UIImage { raycastTarget = false, preserveAspect = true, sprite = ScreenArt.Emoji("coin", 88) });
        template.SetActive(false);
        // Ten copies, "Coin0" to "Coin9", form the pool under the stretched holder. The template
        // is switched off before the copying and each copy is switched off too, so nothing shows
        // until an icon is wanted.
        for (int i = 0; i < 10; i++)
        {
            var c = GameObject.Instantiate(template, holder.transform);
            c.name = "Coin" + i;
            c.SetActive(false);
        }
        var fx = root.AddComponent(new RewardEffect());
        // The order matters to code that picks a sprite by index: 0 is the light bulb and 1 is the
        // coin.
        fx.sprites.Add(ScreenArt.Emoji("light_bulb", 88));
        fx.sprites.Add(ScreenArt.Emoji("coin", 88));
        root.SetActive(true);
        return fx;
    }

    /// <summary>A row of heart slots; the hearts held show full, the rest as empty slots.</summary>
    private static List<GameObject> HeartRow(GameObject parent, Vector2 at, int count, float size)
    {
        // Collects the red hearts, not the slots. Each red heart is a child lying over its pale
        // slot, so switching one off uncovers the empty slot and leaves the row's layout alone.
        var list = new List<GameObject>();
        float gap = size + 18;
        for (int i = 0; i < count; i++)
        {
            // Centres the row on the given point whatever the count. With 5 hearts of size 110 the
            // gap is 128, so x runs -256, -128, 0, 128, 256; with an even count the middle falls
            // between two hearts.
            float x = (i - (count - 1) / 2f) * gap;
            var slot = Icon(parent, "Slot" + i, "white_heart", Center, at + new Vector2(x, 0), size);
            slot.color = new Color(1, 1, 1, 0.55f);
            var heart = Icon(slot.gameObject, "Heart", "red_heart", Center, Vector2.Zero, size);
            list.Add(heart.gameObject);
        }
        return list;
    }

    /// <summary>
    /// Wires the heart pop-up: the title, hearts, lives line and button caption are stored on the
    /// HeartPanel, which owns their content from then on. The lives line starts empty and relies on
    /// the panel for its text.
    /// </summary>
    private static void BuildHeartPanel(GameObject parent)
    {
        var p = NewPanel<HeartPanel>(parent, "HeartPanel");
        var w = PopupWindow(p.gameObject, new Vector2(860, 820));
        WindowBadge(w, "red_heart");
        p.titleText = WindowTitle(w, "/HeartPanel/NoLivesText", 860, -120).GetComponent<LocText>();
        CloseButton(w, p.Close);
        // Five slots span 4 * 128 + 110 = 622 units, which fits the 860-wide window. A larger
        // count or size has to be checked against that width.
        p.hearts = HeartRow(w, new Vector2(0, 110), 5, 110);
        p.liveText = Label(w, "LiveText", Center, new Vector2(0, -20), new Vector2(720, 70), "", VisualStyle.BodySize, Ink, bold: true);
        var watch = Button(w, "WatchButton", Bottom, new Vector2(0, 70), new Vector2(560, 150), VisualStyle.SuccessButton, p.GetHeart,
            key: "/HeartPanel/GetAHeartText", icon: "clapper_board", fontSize: 46, iconSize: 76);
        // The price text is the button's own caption, found by the path Button builds. Writing to
        // it replaces the localized caption set through the key above.
        p.priceText = watch.transform.Find("Content/Caption")!.gameObject.GetComponent<UILabel>();
        Label(w, "Plus", Bottom, new Vector2(0, 236), new Vector2(700, 60), "", VisualStyle.SmallSize, Muted, "/HeartPanel/WatchForHeart");
    }

    /// <summary>
    /// Builds the offer to go on after a loss, with its countdown. The panel receives the fill
    /// image, the seconds label and the decline button, and both buttons call straight into its
    /// methods.
    /// </summary>
    private static void BuildContinuePanel(GameObject parent)
    {
        var p = NewPanel<ContinuePanel>(parent, "ContinuePanel");
        var w = PopupWindow(p.gameObject, new Vector2(860, 1000));
        WindowBadge(w, "red_heart");
        WindowTitle(w, "/ContinuePanel/WannaContinue", 860, -120);
        Label(w, "Quote", Top, new Vector2(0, -210), new Vector2(720, 110), "", VisualStyle.BodySize, Ink, "/ContinuePanel/Quote");

        // The countdown: a gold ring that empties, the seconds in the middle.
        var ring = Node(w, "Countdown", Center, new Vector2(0, 40), new Vector2(250, 250));
        Image(ring, ScreenArt.Circle(VisualStyle.PanelBorder.Lighter(0.5f), 250), Color.white);
        // The ring is three stacked discs: a pale one of 250, the coloured fill of 250 over it,
        // and an inner one of 190 in the window's colour. The inner disc hides the middle, leaving
        // a band (250 - 190) / 2 = 30 wide.
        var fill = Node(ring, "Fill", Center, Vector2.Zero, new Vector2(250, 250));
        p.fillImg = Image(fill, ScreenArt.Circle(VisualStyle.Danger, 250), Color.white);
        // The radial type makes the disc draw as a sector starting from the top, so the panel can
        // show the time left by changing only the fill amount.
        p.fillImg.type = ImageType.Filled;
        p.fillImg.fillMethod = FillMethod.Radial360;
        p.fillImg.fillOrigin = FillOrigin.RadialTop;
        var inner = Node(ring, "Inner", Center, Vector2.Zero, new Vector2(190, 190));
        Image(inner, ScreenArt.Circle(VisualStyle.PanelFill, 190), Color.white);
        p.timeText = Label(ring, "Seconds", Center, Vector2.Zero, new Vector2(180, 140), "5", 100, TitleColor, title: true);

        Button(w, "ContinueButton", Bottom, new Vector2(0, 200), new Vector2(600, 150), VisualStyle.SuccessButton, p.OnClickContinueBtn,
            key: "/ContinuePanel/Continue", icon: "clapper_board", fontSize: 48, iconSize: 76);
        var no = Button(w, "NoThanksButton", Bottom, new Vector2(0, 56), new Vector2(420, 110), VisualStyle.SecondaryButton, p.OnClickNoTksBtn,
            key: "/ContinuePanel/NoTks", fontSize: 40);
        p.noTksBtn = no.gameObject;
        // The decline button starts hidden and appears only when something activates it through
        // noTksBtn, so the panel has to keep that reference.
        no.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the rewind pop-up: a large level number above a row of ten numbered tiles. The panel
    /// gets the number, the tiles and the three tile pictures, so it can recolour the row without
    /// rebuilding it.
    /// </summary>
    private static void BuildScrollBack(GameObject parent)
    {
        var p = NewPanel<ScrollBackPanel>(parent, "ScrollBackPanel");
        var w = PopupWindow(p.gameObject, new Vector2(900, 900));
        WindowBadge(w, "fast_reverse_button");
        WindowTitle(w, "/ScrollBack/Title", 900, -120);
        Label(w, "Text", Top, new Vector2(0, -200), new Vector2(760, 90), "", VisualStyle.BodySize, Ink, "/ScrollBack/Text");
        var num = Node(w, "Level", Center, new Vector2(0, 60), new Vector2(260, 200));
        Image(num, ScreenArt.Card(VisualStyle.Gold.Lighter(0.6f), VisualStyle.PanelBorder, radius: 40), Color.white, sliced: true);
        p.currentLevelText = Label(num, "Number", Center, Vector2.Zero, new Vector2(240, 180), "01", 120, TitleColor, title: true);

        // The pictures for locked, current and completed tiles are made before the loop because
        // each tile starts with the locked one. They share size and border, so swapping them does
        // not shift the tile.
        p.lockSpr = ScreenArt.Circle(ColorRgba.FromHex("#D8D1C8"), 72, ColorRgba.White, 4);
        p.currentSpr = ScreenArt.Circle(VisualStyle.Primary, 72, ColorRgba.White, 4);
        p.completeSpr = ScreenArt.Circle(VisualStyle.Success, 72, ColorRgba.White, 4);
        for (int i = 0; i < 10; i++)
        {
            // Ten tiles at a pitch of 78 are centred by the 4.5 offset: the first is at -351 and
            // the last at 351, with 6 units between the 72-wide tiles. levelList counts from 0, so
            // entry 0 is the tile marked 1.
            var tile = Node(w, "Tile" + (i + 1), Center, new Vector2((i - 4.5f) * 78, -150), new Vector2(72, 72));
            p.levelList.Add(Image(tile, p.lockSpr, Color.white));
            Label(tile, "N", Center, Vector2.Zero, new Vector2(64, 64), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30,
                Color.white, bold: true);
        }
        // Sparkles around the level number while it runs back (world units, drawn over the window).
        var fx = new GameObject("ScrollEffect", parent.scene);
        fx.transform.SetParent(p.transform, false);
        // The 60 repeats the height of the "Level" node above, divided by RewardEffect.Unit to
        // turn interface units into world units. Move one and the other has to follow, or the
        // sparkles leave the number.
        fx.transform.localPosition = new Vector3(0, 60 / RewardEffect.Unit, 0);
        // Does not play on its own; code holding scrollEffect has to start it. The fixed seed
        // keeps the random pattern the same from run to run.
        var ps = fx.AddComponent(new ParticleSystem { playOnAwake = false, randomSeed = 17, drawOverInterface = true, sortingOrder = 100 });
        ParticlePresets.Apply(ps, ParticlePreset.Sparkle);
        p.scrollEffect = ps;
    }
}

/// <summary>The hint counter's icon pulses when hints are added or spent.</summary>
public sealed class HintPulse : Component
{
    public Transform? icon;
    /// <summary>
    /// Frame of the running pulse: -1 means idle, 0 means just started, and 1 to 5 are the enlarged
    /// frames.
    /// </summary>
    private int _step = -1;

    public override void OnEnable() => Core.PrefInfo.HintChanged += Pulse;
    public override void OnDisable()
    {
        Core.PrefInfo.HintChanged -= Pulse;
        // Restores the size and the idle state, because Update stops while the component is
        // disabled and a pulse cut short would otherwise leave the icon enlarged.
        if (icon != null) icon.localScale = Vector3.One;
        _step = -1;
    }
    /// <summary>
    /// Unsubscribes again in case OnDisable has already done so; removing a handler that is not
    /// attached does nothing.
    /// </summary>
    public override void OnDestroy() => Core.PrefInfo.HintChanged -= Pulse;

    /// <summary>
    /// The event's value is ignored, so any change starts the pulse, and a change during a pulse
    /// restarts it from the first frame.
    /// </summary>
    private void Pulse(int _) { if (gameObject.activeInHierarchy) _step = 0; }

    public override void Update()
    {
        if (_step < 0 || icon == null) return;
        if (_step < 5)
        {
            _step++;
            // Steps 1 to 5 give scales of about 1.23, 1.33, 1.33, 1.23 and 1.05, a quick swell and
            // fall. The next update sets the scale back to exactly 1 and goes idle. The pulse
            // counts frames, not seconds, so its duration depends on the frame rate.
            float s = MathF.Sin(MathF.PI / 4f + _step * MathF.PI / 10f) + 0.34f;
            icon.localScale = new Vector3(s, s, s);
            return;
        }
        icon.localScale = Vector3.One;
        _step = -1;
    }
}

public static partial class ScreenLayout
{
    /// <summary>
    /// The economy's pop-ups and effects (hearts, continue, rewind, the reward fly-in over them all),
    /// and the shop buttons and pack lives it adds to the other screens.
    /// </summary>
    private static IEnumerable<object?> BuildEconomyPanels(GameObject parent)
    {
        // Each yield hands control back to the caller between two panels, so the work can be
        // spread out. Nothing is built until the caller enumerates, and everything after the last
        // yield runs in one go.
        BuildHeartPanel(parent);
        yield return null;
        BuildContinuePanel(parent);
        yield return null;
        BuildScrollBack(parent);
        yield return null;
        var fx = BuildRewardEffect(parent);
        _ = fx;
        var hud = parent.transform.Find("GameUI");
        if (hud != null) BuildPackLives(hud.gameObject);
        // Instance is read when the button is tapped, not now, so the panel need not have
        // registered itself yet. If it is null at that time, the tap does nothing.
        ShopCorner(parent, "PausePanel", () => PausePanel.Instance?.GoToShop());
        ShopCorner(parent, "ResultPanel", () => ResultPanel.Instance?.ToShop());
        ShopCorner(parent, "FinishChallengePanel", () => FinishChallengePanel.Instance?.OnClickShop());
    }

    /// <summary>A round shop button in the top-right corner of a pop-up's window.</summary>
    private static void ShopCorner(GameObject parent, string panel, Action open)
    {
        var window = parent.transform.Find(panel + "/Window");
        // Skips a panel that is absent or has no "Window" child, and one that already has the
        // button, so a repeated call does not add a second one.
        if (window == null || window.Find("ShopButton") != null) return;
        RoundButton(window.gameObject, "ShopButton", TopRight, new Vector2(-30, -30), 100, VisualStyle.SuccessButton, open, "shopping_bags");
    }

    /// <summary>The lives left in an IQ pack, under the level title of the in-game screen.</summary>
    private static void BuildPackLives(GameObject hud)
    {
        var row = Node(hud, "PackLives", Top, new Vector2(0, -130), new Vector2(300, 80));
        var lives = row.AddComponent(new PackLives());
        for (int i = 0; i < 3; i++)
        {
            // Three slots at x = -84, 0 and 84. The hearts are added from left to right, and
            // PackLives lights the first ones in the list, so lives vanish from the right.
            var slot = Icon(row, "Slot" + i, "white_heart", Center, new Vector2((i - 1) * 84, 0), 70);
            slot.color = new Color(1, 1, 1, 0.6f);
            lives.hearts.Add(Icon(slot.gameObject, "Heart", "red_heart", Center, Vector2.Zero, 70).gameObject);
        }
    }
}

public static partial class ScreenLayout
{
    /// <summary>The hearts held on the home screen, with the time to the next one below; tapping it opens the heart panel.</summary>
    private static void BuildHeartCounter(GameObject home, Vector2 at)
    {
        var label = Counter(home, "Hearts", TopLeft, at, "red_heart", 180);
        var pill = label.transform.parent!.gameObject;
        var btn = pill.AddComponent(new UIButton { pressedScale = 0.96f });
        btn.onClick.AddListener(() => HeartPanel.Instance?.SetUp());
        // The pill's image has to accept pointer hits for the button on it to be tapped.
        pill.GetComponent<UIImage>()!.raycastTarget = true;
        var next = Label(pill, "Next", Bottom, new Vector2(0, -44), new Vector2(220, 40), "", VisualStyle.SmallSize, Ink, bold: true, wrap: false);
        pill.AddComponent(new HeartCount { count = label, next = next });
    }
}

/// <summary>The hearts held and the time to the next one, refreshed once a second.</summary>
public sealed class HeartCount : Component
{
    public UILabel? count, next;
    /// <summary>
    /// Seconds until the next refresh, counted down in unscaled time so the display keeps moving
    /// while game time is slowed or stopped.
    /// </summary>
    private float _wait;

    public override void OnEnable() { _wait = 0; Refresh(); }

    public override void Update()
    {
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0) return;
        Refresh();
    }

    public void Refresh()
    {
        // Restarts the wait on every refresh, including the one from OnEnable, so the next comes
        // on the first frame at least a second later.
        _wait = 1f;
        if (count != null) count.text = PrefInfo.GetHeart().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var left = HeartController.TimeToNextHeart();
        if (next == null) return;
        // A null time means there is no next heart to wait for, and the line is blanked so that no
        // old countdown stays on screen.
        next.text = left == null ? "" : Home.FormatCountdown(left.Value);
    }
}

public static partial class ScreenLayout
{
    /// <summary>The daily-gift button's badges: a "!" and a sparkle while a gift waits, a dimmed face once taken.</summary>
    private static void GiftBadges(GameObject gift)
    {
        var off = Fill(gift, "Off");
        Image(off, ScreenArt.Circle(ColorRgba.White, 110), new Color(1, 1, 1, 0.45f));
        // The dimmed face, the sparkle and the badge all start hidden, and no reference to them is
        // returned, so the names given here are the handle for finding them under the gift button.
        off.SetActive(false);
        var sparkle = Icon(gift, "Sparkle", "sparkles", TopLeft, new Vector2(-14, 14), 52).gameObject;
        var twinkle = sparkle.AddComponent(new Animator { defaultClip = "twinkle", unscaledTime = true });
        // Both tracks end on the value they start with, scale 0.8 and angle -10, so the 1.4-second
        // loop repeats without a jump.
        twinkle.clips.Add(new AnimClip { name = "twinkle", length = 1.4f, loop = true, unscaledTime = true }
            .Track(AnimProperty.LocalScale, Ease.InOutSine, (0f, 0.8f), (0.7f, 1.15f), (1.4f, 0.8f))
            .Track(AnimProperty.LocalAngle, Ease.InOutSine, (0f, -10f), (0.7f, 10f), (1.4f, -10f)));
        sparkle.SetActive(false);
        var noti = Badge(gift, "NotiGift", TopRight, new Vector2(10, 10), 44, VisualStyle.Danger).badge;
        noti.SetActive(false);
    }

    /// <summary>The home screen's skin-shop and IQ-pack buttons.</summary>
    private static void BuildHomeExtras(GameObject go, Home home)
    {
        var skins = RoundButton(go, "SkinShopButton", TopRight, new Vector2(-40, -560), 110, VisualStyle.PrimaryButton,
            () => { Services.SoundManager.Instance?.PlaySFX(Services.SFX.clickSFX, 1f, 0f); ShopPanel.Instane?.SetUp(); }, "t_shirt");
        _ = skins;
        // Created without an action because its handler belongs to the NoiHomeIQPack below, which
        // itself needs the button first. The listener is attached once both exist.
        var packs = RoundButton(go, "IQPackButton", TopLeft, new Vector2(40, -700), 110, VisualStyle.PrimaryButton, null, "package");
        // On the home screen itself: the button it shows and hides cannot carry it.
        var noti = go.AddComponent(new NoiHomeIQPack { iqPackBtn = packs.gameObject });
        noti.newObj = Badge(packs.gameObject, "New", TopRight, new Vector2(18, 10), 44, VisualStyle.Success, "+").badge;
        noti.notiObj = Badge(packs.gameObject, "Noti", TopRight, new Vector2(10, 10), 44, VisualStyle.Danger).badge;
        packs.onClick.AddListener(noti.OnClickIQPackBtn);
        _ = home;
    }
}

/// <summary>Shows the lives left while an IQ pack is played (hidden otherwise).</summary>
public sealed class PackLives : Component
{
    public List<GameObject> hearts = new();
    private int _shown = -1;
    /// <summary>
    /// Starts as true, matching the freshly built row, so the first LateUpdate outside a pack sees
    /// a difference and hides the slots.
    /// </summary>
    private bool _visible = true;

    public override void LateUpdate()
    {
        var gc = GameController.Instance;
        bool show = gc != null && gc.inIQPack;
        if (show != _visible)
        {
            _visible = show;
            // Switches the children rather than this object, since an inactive object would get no
            // more LateUpdate calls and could not show itself again. The hearts sit one level
            // deeper and keep their own on or off state, so _shown stays valid while the row is
            // hidden.
            for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(show);
        }
        if (!show) return;
        int n = Math.Max(0, gc!.currentHeart);
        if (n == _shown) return;
        _shown = n;
        // With 2 lives, hearts 0 and 1 are on and heart 2 is off. A negative count was raised to 0
        // above, and a count beyond the list simply lights them all.
        for (int i = 0; i < hearts.Count; i++) hearts[i].SetActive(i < n);
    }
}
