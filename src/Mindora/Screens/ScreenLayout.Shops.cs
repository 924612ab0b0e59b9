/*
 * Builds the economy side screens of the main scene: the daily gift, the fortune wheel, the coin
 * shop, the skin shop and the IQ packs. BuildInStages calls WireEconomyOpeners first and then each
 * Build method with the same parent object. A Build method makes its panel asleep, lets SideScreen
 * lay out the common frame, adds its own content, and stores the objects it made in fields and
 * lists of the panel or its helpers, which use them at run time. BuildDailyGift must run after
 * BuildHome, because it looks up parts of the home screen's gift button. Many parts are found
 * again by child name, so those names are part of the contract.
 */
using System.Globalization;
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
    /// <summary>The screens each side button opens, known before the buttons are laid out.</summary>
    private static void WireEconomyOpeners()
    {
        // Instance is read when the opener is called, not here, so these can be set before the
        // panels exist. If there is no instance at that moment, the call does nothing.
        Home.OpenDailyGift = () => UIDailyGiftPanel.Instance?.SetUp();
        Home.OpenSpin = () => SpinPanel.Instance?.SetUp();
        Home.OpenCoinShop = () => CoinShopPanel.Instance?.SetUp();
        // These four take the delegate that Home.OpenCoinShop holds now, so they must come after
        // it is set. Giving Home another opener later would not change them.
        PausePanel.OpenCoinShop = Home.OpenCoinShop;
        ResultPanel.OpenCoinShop = Home.OpenCoinShop;
        FinishChallengePanel.OpenCoinShop = Home.OpenCoinShop;
        SelectLevelPanel.OpenShop = Home.OpenCoinShop;
    }

    /// <summary>A grey button face (a button that has done its work: a claimed gift).</summary>
    private static readonly ButtonStyle SpentButton = LockedTile with { CornerRadius = float.PositiveInfinity, LipHeight = VisualStyle.SuccessButton.LipHeight };

    /// <summary>A full-screen side screen: the background, a title, a close button and the hint counter.</summary>
    private static GameObject SideScreen(Panel p, string titleKey, Action close, out UILabel hints, string badge)
    {
        var go = p.gameObject;
        Background(go);
        BackgroundDecor(go);
        hints = HintCounter(go, "Hints", TopLeft, new Vector2(40, -44), 210);
        var closeBtn = Button(go, "CloseButton", TopRight, new Vector2(-40, -36), new Vector2(116, 116), VisualStyle.DangerButton, close);
        // The cross goes into the "Content" child that Button makes. The lookup is by name, and a
        // renamed child would fail here with a null reference.
        Cross(closeBtn.transform.Find("Content")!.gameObject, 52, Color.white);
        Icon(go, "Badge", badge, Top, new Vector2(0, -150), 150);
        Label(go, "Title", Top, new Vector2(0, -300), new Vector2(900, 110), "", VisualStyle.TitleSize, TitleColor, titleKey, title: true,
            outline: 4, outlineColor: Color.white);
        var a = Panel.AddStandardAnimation(go);
        // Adds a fade to the clips that the standard animation has just made, so it must follow
        // AddStandardAnimation.
        foreach (var clip in a.clips)
        {
            // The clip named "open" fades from 0 to 1, and a clip with another name fades from 1
            // to 0. The last key sits at clip.length, so the fade lasts exactly as long as the
            // movement it joins.
            bool open = clip.name == "open";
            clip.Track(AnimProperty.Alpha, Ease.Linear, (0f, open ? 0f : 1f), (clip.length, open ? 1f : 0f));
        }
        return go;
    }

    /// <summary>
    /// Builds the gift screen together with its DailyRewardManager. The panel and the manager share
    /// the work: texts and countdown go to the panel, day tiles and reward buttons to the manager,
    /// and the claim button to both.
    /// </summary>
    private static void BuildDailyGift(GameObject parent)
    {
        var p = NewPanel<UIDailyGiftPanel>(parent, "UIDailyGiftPanel");
        var go = SideScreen(p, "/Daily/DailyReward", p.ToHome, out var hints, "wrapped_gift");
        p.totalHintText = hints;
        // The manager is a component of the parent, not of the gift panel's own object, and the
        // click handlers below capture this variable.
        var manager = parent.AddComponent(new DailyRewardManager());
        var giftButton = parent.transform.Find("Home/DailyGiftButton");
        // Without the home button the three marker fields stay unset, and a missing child leaves
        // just its own field null. The build goes on in both cases.
        if (giftButton != null)
        {
            manager.notiClaimReward = giftButton.Find("NotiGift")?.gameObject;
            manager.haveGift = giftButton.Find("Sparkle")?.gameObject;
            manager.offSprite = giftButton.Find("Off")?.gameObject;
        }

        var card = Node(go, "Card", Top, new Vector2(0, -430), new Vector2(960, 860));
        Image(card, ScreenArt.Panel(), Color.white, sliced: true);
        // The three faces of a day tile are drawn once here and shared by all seven tiles.
        var today = ScreenArt.Card(VisualStyle.Gold.Lighter(0.35f), VisualStyle.Primary, radius: VisualStyle.CardRadius, borderWidth: 6);
        var done = ScreenArt.Card(ColorRgba.FromHex("#E3F5E6"), VisualStyle.Success, radius: VisualStyle.CardRadius);
        var later = ScreenArt.Card(VisualStyle.PanelFill, VisualStyle.PanelBorder, radius: VisualStyle.CardRadius);
        for (int i = 0; i < 7; i++)
        {
            // Days 1 to 6 fill two rows of three, and day 7 gets a wide tile below them. Its width
            // of 860 covers the three columns exactly: 3 × 270 plus two gaps of 25.
            bool last = i == 6;
            var size = last ? new Vector2(860, 250) : new Vector2(270, 250);
            int row = i / 3, col = i % 3;
            // The column step is 295 and the row step 275. Day 5 (i = 4) is row 1, column 1, so it
            // lands at x = 0, y = -305. The wide tile's -580 is where a third row would start.
            var at = last ? new Vector2(0, -580) : new Vector2(-295 + 295 * col, -30 - 275 * row);
            var tileGo = Node(card, "Day" + (i + 1), Top, at, size);
            var tile = tileGo.AddComponent(new UIDailyBtnGroup
            {
                todaySprite = today, doneSprite = done, tomorrowSprite = later,
                normalColorText = Ink, claimedColorText = ScreenArt.C(VisualStyle.Success.Darker(0.25f)),
            });
            tile.dayImg = Image(tileGo, later, Color.white, sliced: true);
            // The glow is 24 larger than the tile, so its gold border shows 12 outside each edge.
            // Its fill is transparent and leaves the tile visible.
            var glow = Node(tileGo, "Glow", Center, Vector2.Zero, size + new Vector2(24, 24));
            Image(glow, ScreenArt.Card(ColorRgba.White.WithAlpha(0), VisualStyle.Gold, radius: VisualStyle.CardRadius + 8, borderWidth: 8), Color.white, sliced: true);
            var pulse = glow.AddComponent(new Animator { defaultClip = "pulse", unscaledTime = true });
            // The scale starts and ends at 0.98, so the loop has no jump where it restarts.
            // Unscaled time keeps it pulsing even when game time is stopped.
            pulse.clips.Add(new AnimClip { name = "pulse", length = 1.2f, loop = true, unscaledTime = true }
                .Track(AnimProperty.LocalScale, Ease.InOutSine, (0f, 0.98f), (0.6f, 1.03f), (1.2f, 0.98f)));
            tile.anim = glow;
            tile.dayText = Label(tileGo, "Day", Top, new Vector2(0, -18), new Vector2(size.X - 20, 56), "", 38, Ink, bold: true);
            Icon(tileGo, "Gift", last ? "wrapped_gift" : "light_bulb", Center, new Vector2(last ? -80 : 0, last ? -20 : -4), last ? 130 : 96);
            tile.rewardText = last
                ? Label(tileGo, "Reward", Center, new Vector2(80, -20), new Vector2(200, 80), "", 56, Ink, bold: true)
                : Label(tileGo, "Reward", Bottom, new Vector2(0, 14), new Vector2(200, 64), "", 46, Ink, bold: true);
            tile.tickComplete = Icon(tileGo, "Tick", "check_mark_button", TopRight, new Vector2(-8, -8), 64).gameObject;
            // Tiles are added in day order, so index 0 is day 1 and index 6 the wide tile.
            manager.groupRewardList.Add(tile);
        }

        p.claimText = Label(go, "Quote", Bottom, new Vector2(0, 380), new Vector2(900, 110), "", VisualStyle.BodySize, Ink, "/Daily/Quote");
        // The countdown lies at almost the same height as the quote above (395 against 380), so
        // the two texts would overlap if both were shown.
        var noti = Node(go, "Countdown", Bottom, new Vector2(0, 395), new Vector2(900, 80));
        Label(noti, "Text", Center, new Vector2(-130, 0), new Vector2(440, 70), "", VisualStyle.BodySize, Ink, "/Daily/NextGiftIn", align: TextAlignment.MiddleRight);
        p.notiText = noti;
        p.countdownText = Label(noti, "Time", Center, new Vector2(190, 0), new Vector2(240, 70), "", VisualStyle.HudSize, TitleColor, bold: true, wrap: false);

        var claim = Button(go, "ClaimButton", Bottom, new Vector2(-230, 200), new Vector2(420, 150), VisualStyle.SuccessButton, () => manager.OnClickClaimBtn(),
            key: "/Daily/GetReward", icon: "wrapped_gift", fontSize: 50, iconSize: 72);
        manager.clampBtn = claim;
        p.claimBtn = claim;
        // Both faces are drawn at 420 × 150, the size of the claim button. Change the three
        // together, or the swapped face will not fit.
        manager.normalSprite = ScreenArt.Button(VisualStyle.SuccessButton, 420, 150, false);
        manager.claimedSprite = ScreenArt.Button(SpentButton, 420, 150, false);
        var x2 = Button(go, "X2Button", Bottom, new Vector2(230, 200), new Vector2(420, 150), VisualStyle.PrimaryButton, () => manager.OnClickX2RewardBtn(),
            key: "/Daily/X2Reward", icon: "clapper_board", fontSize: 46, iconSize: 72);
        manager.x2RewardBtn = x2.gameObject;
        // The double reward button starts hidden, and the manager holds its object to show it
        // later.
        x2.gameObject.SetActive(false);
        Button(go, "ShopButton", Bottom, new Vector2(0, 60), new Vector2(360, 110), VisualStyle.SecondaryButton, p.ToShop,
            key: "/Pause/Shop", icon: "shopping_bags", fontSize: 40, iconSize: 60);
    }

    /// <summary>
    /// Builds the wheel from the panel's own prize list, so PricesWithWeights must be filled by the
    /// time the panel has been created. The number of slices, their angles and their labels all
    /// follow from its count.
    /// </summary>
    private static void BuildSpin(GameObject parent)
    {
        var p = NewPanel<SpinPanel>(parent, "SpinPanel");
        var go = SideScreen(p, "/Spin/FortuneWheel", p.Close, out var hints, "ferris_wheel");
        p.hintText = hints;
        Label(go, "Quote", Bottom, new Vector2(0, 440), new Vector2(900, 70), "", VisualStyle.BodySize, Ink, "/Spin/OneFreeSpin");

        const float D = 780;
        var stand = Node(go, "Wheel", Center, new Vector2(0, 20), new Vector2(D + 60, D + 60));
        Image(stand, ScreenArt.Circle(VisualStyle.Primary, (int)(D + 60), ColorRgba.White, 10), Color.white);
        // This node alone is given to the panel as the part to turn. The hub and the pointer hang
        // on the stand instead, so they keep still while the slices and prizes move.
        var wheel = Node(stand, "Spin", Center, Vector2.Zero, new Vector2(D, D));
        p.spinObj = wheel.transform;
        ColorRgba[] colours =
        {
            VisualStyle.Gold, VisualStyle.Secondary, VisualStyle.Success, ColorRgba.FromHex("#B57EDC"), VisualStyle.Danger, ColorRgba.FromHex("#FF9A4D"),
        };
        int n = p.PricesWithWeights.Count;
        // Degrees per slice: 8 prizes would give 45 each.
        float per = 360f / n;
        var disc = ScreenArt.Circle(ColorRgba.White, (int)D);
        for (int i = 0; i < n; i++)
        {
            // Slot i is drawn at +per·i from the top, so the wheel turned by −per·i brings it under the pointer.
            var wedge = Node(wheel, "Slot" + (i + 1), Center, Vector2.Zero, new Vector2(D, D));
            // The half slice added here centres the filled part on per·i, where the prize arm
            // points, because the fill starts at one edge of the slice. With 8 slots, slot 1 is
            // turned by 67.5 and its arm by 45.
            wedge.transform.localAngle = per * i + per / 2f;
            // The six colours repeat, so slot index 6 is gold again like index 0.
            var img = Image(wedge, disc, ScreenArt.C(colours[i % colours.Length]));
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Radial360;
            img.fillOrigin = FillOrigin.RadialTop;
            img.fillAmount = 1f / n;
            // A tiny node at the centre carries the prize. Turning it swings the prize round the
            // wheel, 0.33 of the diameter (about 257) from the middle, and tilts the icon and text
            // with the slice.
            var arm = Node(wheel, "Prize" + (i + 1), Center, Vector2.Zero, new Vector2(10, 10));
            arm.transform.localAngle = per * i;
            var prize = Node(arm, "At", Center, new Vector2(0, D * 0.33f), new Vector2(200, 200));
            // The star marks the first entry of the prize list, so the order of that list decides
            // which slice carries it.
            Icon(prize, "Icon", i == 0 ? "glowing_star" : "light_bulb", Center, new Vector2(0, 40), 96);
            // One label per slot, added in slot order, so the index in coinTextList is also the
            // index of the prize. The text is left empty here.
            p.coinTextList.Add(Label(prize, "Text", Center, new Vector2(0, -50), new Vector2(180, 70), "", 50, Color.white, bold: true,
                outline: 3, outlineColor: ScreenArt.C(VisualStyle.InkOutline)));
        }
        var hub = Node(stand, "Hub", Center, Vector2.Zero, new Vector2(150, 150));
        Image(hub, ScreenArt.Circle(VisualStyle.PanelFill, 150, VisualStyle.PanelBorder, 8), Color.white);
        Icon(hub, "Brain", "brain", Center, Vector2.Zero, 96);
        Icon(stand, "Pointer", "red_triangle_pointed_down", Top, new Vector2(0, 70), 120);

        p.onCountdownText = Label(go, "Countdown", Bottom, new Vector2(150, 370), new Vector2(260, 70), "", VisualStyle.HudSize, TitleColor, bold: true, wrap: false,
            align: TextAlignment.MiddleLeft);
        // "Next free in" before the time, shown and hidden with it.
        Label(p.onCountdownText.gameObject, "NextFree", Left, new Vector2(-500, 0), new Vector2(480, 70), "", VisualStyle.BodySize, Ink, "/Common/NextFree",
            align: TextAlignment.MiddleRight);
        var free = Button(go, "FreeSpinButton", Bottom, new Vector2(0, 190), new Vector2(520, 150), VisualStyle.SuccessButton, p.OnClickFreeSpin,
            key: "/Spin/FreeSpin", icon: "ferris_wheel", fontSize: 50, iconSize: 80);
        p.freeSpin = free;
        // It has the same place and size as the free spin button, so only one of the two should be
        // visible at a time.
        var ads = Button(go, "AdsSpinButton", Bottom, new Vector2(0, 190), new Vector2(520, 150), VisualStyle.PrimaryButton, p.OnClickAdsSpin,
            key: "/Spin/SpinAgain", icon: "clapper_board", fontSize: 50, iconSize: 80);
        p.adsSpin = ads;
        // Covers over the buttons while they must not be used: 1 over the free spin's place, 2 while the wheel turns.
        var mask1 = Node(go, "Mask1", Bottom, new Vector2(0, 190), new Vector2(540, 170));
        Image(mask1, null, new Color(1, 1, 1, 0f), raycast: false);
        p.maskBtn1 = mask1;
        var mask2 = Node(go, "Mask2", Bottom, new Vector2(0, 182), new Vector2(540, 170));
        // This cover takes the taps itself (raycast: true), and its see-through white dims the
        // button below. It reaches 10 past the sides, 8 below and 12 above, and it is made after
        // the buttons so that it lies over them.
        Image(mask2, ScreenArt.Card(ColorRgba.White.WithAlpha(150), radius: 75), Color.white, raycast: true, sliced: true);
        p.maskBtn2 = mask2;
        Button(go, "ShopButton", Bottom, new Vector2(0, 50), new Vector2(360, 110), VisualStyle.SecondaryButton, p.OnclickShopCoin,
            key: "/Pause/Shop", icon: "shopping_bags", fontSize: 40, iconSize: 60);
    }

    private static void BuildCoinShop(GameObject parent)
    {
        var p = NewPanel<CoinShopPanel>(parent, "CoinShopPanel");
        var go = SideScreen(p, "/Shop/Store", p.Close, out var hints, "shopping_bags");
        p.totalHint = hints;
        // Placed to the right of the hint counter, which SideScreen puts at x = 40.
        CoinCounter(go, "Coins", TopLeft, new Vector2(270, -44), 250);

        var card = Node(go, "Card", Center, new Vector2(0, 160), new Vector2(900, 560));
        Image(card, ScreenArt.Panel(), Color.white, sliced: true);
        Icon(card, "Bulb", "light_bulb", Top, new Vector2(0, -50), 170);
        Label(card, "Text", Top, new Vector2(0, -250), new Vector2(800, 90), "", VisualStyle.BodySize + 4, Ink, "/Shop/WatchAdsToEarn", bold: true);
        Button(card, "WatchButton", Bottom, new Vector2(0, 60), new Vector2(620, 150), VisualStyle.SuccessButton, p.WatchAds,
            key: "/Shop/OneHint", icon: "clapper_board", fontSize: 44, iconSize: 76);

        // The first card ends 120 below the centre and this one starts 170 below it, which leaves
        // a gap of 50. Making either one taller uses up that gap.
        var skins = Node(go, "Skins", Center, new Vector2(0, -330), new Vector2(900, 320));
        Image(skins, ScreenArt.Panel(), Color.white, sliced: true);
        Icon(skins, "Icon", "t_shirt", Left, new Vector2(50, 0), 160);
        Label(skins, "Text", Left, new Vector2(240, 50), new Vector2(620, 80), "", VisualStyle.HeadingSize, TitleColor, "/Shop/SkinShop", title: true);
        Button(skins, "SkinsButton", Left, new Vector2(250, -60), new Vector2(440, 130), VisualStyle.PrimaryButton, p.OpenSkins,
            key: "/Shop/Skins", icon: "sparkles", fontSize: 46, iconSize: 64);
    }

    /// <summary>The skins of the shop: (name key, icon, price in coins, breaks needed, free).</summary>
    public static readonly (string name, string icon, int price, int ads, bool free)[] Skins =
    {
        ("/Shop/Skin1", "nerd_face", 0, 0, true),
        ("/Shop/Skin2", "cowboy_hat_face", 300, 0, false),
        ("/Shop/Skin3", "graduation_cap", 600, 0, false),
        ("/Shop/Skin4", "crown", 0, 3, false),
        ("/Shop/Skin5", "top_hat", 1200, 0, false),
        ("/Shop/Skin6", "partying_face", 0, 0, true),
        ("/Shop/Skin7", "billed_cap", 0, 2, false),
    };

    /// <summary>
    /// Turns each entry of Skins into an Item for the panel's skin list and a ShopButton for its
    /// button list. Both lists are filled in the same pass, so equal indexes mean the same skin.
    /// </summary>
    private static void BuildSkinShop(GameObject parent)
    {
        var p = NewPanel<ShopPanel>(parent, "ShopPanel");
        var go = SideScreen(p, "/Shop/SkinShop", p.Close, out _, "t_shirt");
        var coins = CoinCounter(go, "Coins", TopLeft, new Vector2(270, -44), 250);
        // CoinCounter returns the label, and its parent is the whole counter box, which is what
        // the panel needs and what is moved below.
        p.coinCounter = coins.transform.parent!.gameObject.GetComponent<UIRect>();
        // The hint counter is not this screen's: its coins are.
        go.transform.Find("Hints")!.gameObject.SetActive(false);
        // Moves the coin counter from x = 270 to 40, the place the hidden hint counter leaves
        // free.
        UIRect.Of(coins.transform.parent!.gameObject).anchoredPosition = new Vector2(40, -44);

        // The preview: a stage where the character stands, drawn over the screen.
        var stage = Node(go, "Stage", Top, new Vector2(0, -400), new Vector2(620, 520));
        Image(stage, ScreenArt.Card(VisualStyle.Gold.Lighter(0.7f), VisualStyle.PanelBorder, radius: 60, borderWidth: 6), Color.white, sliced: true);
        var floor = Node(stage, "Floor", Bottom, new Vector2(0, 30), new Vector2(360, 60));
        Image(floor, ScreenArt.Circle(ColorRgba.Black, 128), new Color(0, 0, 0, 0.12f));
        // The character is an object of the scene and not a child of the stage. The SkinPreview
        // below ties the two together through its area and skeleton. It is put to sleep before the
        // skeleton is added, so the component joins an inactive object.
        var hero = new GameObject("Hero", parent.scene);
        hero.SetActive(false);
        // Asleep until the shop shows it.
        var skeleton = hero.AddComponent(new SkeletonAnimation { skeletonDataAsset = "skeletons/thinker", startingAnimation = "idle", useUnscaledTime = true, skin = "1" });
        p.heroAni = stage.AddComponent(new SkinPreview { area = stage.GetComponent<UIRect>(), skeleton = skeleton, scale = 0.78f });

        var free = Button(go, "FreeCoinButton", Top, new Vector2(0, -950), new Vector2(520, 130), VisualStyle.SuccessButton, p.OnClickFreeCoin,
            caption: "100", icon: "clapper_board", fontSize: 46, iconSize: 70);
        // The caption label is found by the path that Button builds, so the panel can change the
        // "100" shown at first.
        p.freeCoinText = free.transform.Find("Content/Caption")!.gameObject.GetComponent<UILabel>();
        p.startCoinFly = free.GetComponent<UIRect>();

        var itemLock = ScreenArt.Card(ColorRgba.FromHex("#EDE7DF"), ColorRgba.FromHex("#CFC6BB"), radius: VisualStyle.CardRadius);
        var itemOwned = ScreenArt.Card(VisualStyle.PanelFill, VisualStyle.PanelBorder, radius: VisualStyle.CardRadius);
        var itemCurrent = ScreenArt.Card(VisualStyle.Gold.Lighter(0.4f), VisualStyle.Primary, radius: VisualStyle.CardRadius, borderWidth: 6);
        var buyNormal = ScreenArt.Button(VisualStyle.PrimaryButton, 220, 84, false);
        var buySelected = ScreenArt.Button(VisualStyle.SuccessButton, 220, 84, false);
        var grid = Node(go, "Grid", Top, new Vector2(0, -1090), new Vector2(1000, 800));
        // Four tiles to a row, with steps of 248 across and 390 down. Skin 6 (i = 5) is row 1,
        // column 1, at x = -124, y = -400. The second row ends at -770 in a grid 800 high, so a
        // ninth skin would need a taller layout.
        for (int i = 0; i < Skins.Length; i++)
        {
            var (name, icon, price, ads, isFree) = Skins[i];
            // The id is the place in Skins, so an entry put in the middle renumbers those after
            // it. A skin counts as an ad skin when its ads number is above zero: "/Shop/Skin4"
            // gets id 3, isAds true, totalAds 3 and price 0.
            var item = new Item
            {
                id = i, type = 0, isFree = isFree, isAds = ads > 0, price = price, totalAds = ads, name = name,
                icon = ScreenArt.Emoji(icon, 120), disableIcon = ScreenArt.Emoji(icon, 120),
            };
            p.itemList.skinList.Add(item);
            int row = i / 4, col = i % 4;
            var tileGo = Node(grid, "Skin" + (i + 1), Top, new Vector2(-372 + 248 * col, -10 - 390 * row), new Vector2(232, 370));
            var sb = tileGo.AddComponent(new ShopButton
            {
                lockSprite = itemLock, unlockSprite = itemOwned, currentSprite = itemCurrent,
                normalBtnSprite = buyNormal, selectedBtnSprite = buySelected,
            });
            sb.panelImg = Image(tileGo, itemLock, Color.white, raycast: true, sliced: true);
            // The whole tile is a button that selects the skin, and its panel image takes the
            // taps. The white tint leaves the colour alone when pressed, so the slight shrink is
            // the only feedback. The buy button inside has its own handler.
            var tap = tileGo.AddComponent(new UIButton { targetGraphic = sb.panelImg, pressedScale = 0.97f, pressedTint = Color.white });
            tap.onClick.AddListener(sb.OnSelected);
            sb.iconImg = Icon(tileGo, "Icon", icon, Top, new Vector2(0, -20), 120);
            sb.lockIcon = Icon(tileGo, "Lock", "locked", Top, new Vector2(70, -100), 60).gameObject;
            sb.nameText = Label(tileGo, "Name", Top, new Vector2(0, -150), new Vector2(220, 60), "", 32, Ink, bold: true);
            var buy = Button(tileGo, "BuyButton", Bottom, new Vector2(0, 20), new Vector2(210, 120), VisualStyle.PrimaryButton, sb.OnClickBuyBtn,
                caption: "", fontSize: 32, wrapCaption: true);
            // The face image and the caption are parts that Button created, found by name so that
            // the ShopButton can hold them.
            sb.buttonSprite = buy.transform.Find("Face")!.gameObject.GetComponent<UIImage>();
            sb.priceText = buy.transform.Find("Content/Caption")!.gameObject.GetComponent<UILabel>();
            p.buttons.Add(sb);
        }
    }

    /// <summary>The side screens of the economy, full screens first (the skin shop opens over the coin shop).</summary>
    private static void BuildIQPacks(GameObject parent)
    {
        var p = NewPanel<IQPackPanel>(parent, "IQPackPanel");
        var go = SideScreen(p, "/IQPack/Title", p.OnClickExitBtn, out _, "package");
        // SideScreen makes a hint counter for each screen it builds. This screen has no use for
        // it, so the label is discarded and the counter hidden.
        go.transform.Find("Hints")!.gameObject.SetActive(false);
        var open = ScreenArt.Card(VisualStyle.PanelFill, VisualStyle.PanelBorder, radius: VisualStyle.CardRadius);
        var locked = ScreenArt.Card(ColorRgba.FromHex("#EDE7DF"), ColorRgba.FromHex("#CFC6BB"), radius: VisualStyle.CardRadius);
        var done = ScreenArt.Card(ColorRgba.FromHex("#E3F5E6"), VisualStyle.Success, radius: VisualStyle.CardRadius, borderWidth: 6);
        // One icon for each of the five packs below. Raising the loop count without adding icons
        // would run past the end of this array.
        string[] icons = { "baby_chick", "seedling", "brain", "fire", "trophy" };
        for (int i = 0; i < 5; i++)
        {
            // No click handler is passed yet, because the IQPackButton that handles it is added to
            // this very card afterwards. Cards are 240 high in steps of 270, so the fifth starts
            // at -1510 and ends at -1750, inside the 1920 frame.
            var card = Button(go, "Pack" + (i + 1), Top, new Vector2(0, -430 - 270 * i), new Vector2(900, 240), CardButton, null);
            var content = card.transform.Find("Content")!.gameObject;
            // The slot, 0 to 4, tells the component which pack it stands for, and it matches its
            // index in iQPackButtons.
            var b = card.gameObject.AddComponent(new IQPackButton { slot = i, lockPackImg = locked, unlockPackImg = open, normalSprite = open, completeSprite = done });
            var bg = Node(content, "Back", Center, Vector2.Zero, new Vector2(880, 220));
            b.mainImg = Image(bg, open, Color.white, sliced: true);
            // The mark covers the same area as the background and is made after it, so it lies on
            // top. At half opacity it lets the card show through.
            var mark = Node(content, "Mark", Center, Vector2.Zero, new Vector2(880, 220));
            b.completeImg = Image(mark, null, new Color(1, 1, 1, 0.5f), sliced: true);
            Icon(content, "Icon", icons[i], Left, new Vector2(40, 0), 140);
            b.nameText = Label(content, "Name", Left, new Vector2(210, 40), new Vector2(560, 70), "", 46, Ink, bold: true, align: TextAlignment.MiddleLeft);
            b.unlockText = Label(content, "Unlock", Left, new Vector2(210, -40), new Vector2(560, 60), "", VisualStyle.BodySize - 4, Muted, align: TextAlignment.MiddleLeft);
            // The lives text shares its place with the unlock text, and the lock icon shares its
            // place with the tick. Nothing here hides any of them, so the choice is left to the
            // IQPackButton that receives them.
            b.completeText = Label(content, "Lives", Left, new Vector2(210, -40), new Vector2(560, 60), "", VisualStyle.BodySize - 4, Ink, align: TextAlignment.MiddleLeft);
            b.lockObj = Icon(content, "Lock", "locked", Right, new Vector2(-40, 0), 100).gameObject;
            b.completeObj = Icon(content, "Complete", "check_mark_button", Right, new Vector2(-40, 0), 100).gameObject;
            card.onClick.AddListener(b.OnClickBtn);
            p.iQPackButtons.Add(b);
        }
    }
}
