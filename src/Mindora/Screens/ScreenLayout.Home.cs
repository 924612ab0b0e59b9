/*
 * Builds the home screen: counters, side buttons, title, character, play and mode buttons, footer,
 * loading cover and the show and hide animation. BuildHome is an iterator that pauses between
 * groups, storing on the Home component the labels and objects it updates and binding buttons to
 * its methods. Side buttons depend on static openers on Home that are read once during the build,
 * so these must be set beforehand. The character and the mode buttons have their own builders,
 * which leave a component behind to run them.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Engine.UI;
using static Mindora.Screens.ScreenKit;

namespace Mindora.Screens;

public static partial class ScreenLayout
{
    /// <summary>The picture of each challenge mode, from the snake mode on.</summary>
    public static readonly string[] ModeEmoji = { "snake", "automobile", "link" };

    /// <summary>The main-mode level each challenge mode's button asks for, from the snake mode on.</summary>
    public static readonly int[] FirstUnlock = { 15, 25, 35 };

    /// <summary>
    /// Runs only as far as the caller enumerates it. The animator is added in the last stretch, so
    /// a partly enumerated build has no show or hide clips.
    /// </summary>
    private static IEnumerable<object?> BuildHome(GameObject parent)
    {
        var home = NewPanel<Home>(parent, "Home");
        var go = home.gameObject;
        // One alpha for the screen and its children; the clips at the end animate Alpha on this
        // same object.
        var group = go.AddComponent(new CanvasGroup());
        _ = group;
        Background(go);
        BackgroundDecor(go);

        // Counters along the top.
        CoinCounter(go, "Coins", TopLeft, new Vector2(40, -44), 250);
        home.totalHint = HintCounter(go, "Hints", TopLeft, new Vector2(310, -44), 200);
        BuildHeartCounter(go, new Vector2(530, -44));
        yield return null;

        // The side screens: gift, wheel and packs down the left, the shops down the right; settings in the corner.
        var spin = RoundButton(go, "SpinButton", TopLeft, new Vector2(40, -560), 110, VisualStyle.SecondaryButton, home.OnClickSpinBtn, "ferris_wheel");
        home.notiSpin = Badge(spin.gameObject, "NotiSpin", TopRight, new Vector2(10, 10), 44, VisualStyle.Danger).badge;
        // The button is always built but stays inactive when no opener has been registered. The
        // test is made once, so an opener set later does not reveal it; the settings, gift and
        // shop buttons work the same way.
        spin.gameObject.SetActive(Home.OpenSpin != null);
        var setting = RoundButton(go, "SettingButton", TopRight, new Vector2(-40, -36), 110, VisualStyle.SecondaryButton, home.OnClickSetting, "gear");
        setting.gameObject.SetActive(Home.OpenSetting != null);
        var gift = RoundButton(go, "DailyGiftButton", TopLeft, new Vector2(40, -420), 110, VisualStyle.SuccessButton, home.OnClickDailyRewardBtn, "wrapped_gift");
        gift.gameObject.SetActive(Home.OpenDailyGift != null);
        GiftBadges(gift.gameObject);
        var shop = RoundButton(go, "ShopButton", TopRight, new Vector2(-40, -420), 110, VisualStyle.SuccessButton, home.OnClickShopSkin, "shopping_bags");
        shop.gameObject.SetActive(Home.OpenCoinShop != null);
        BuildHomeExtras(go, home);
        yield return null;

        Label(go, "Title", Top, new Vector2(0, -190), new Vector2(940, 190), "Mindora", 132, TitleColor, title: true,
            outline: 6, outlineColor: Color.white);

        BuildHomeCharacter(go);
        yield return null;

        home.levelText = Label(go, "LevelText", Center, new Vector2(0, -40), new Vector2(700, 90), "", 60, Ink, bold: true);
        Button(go, "PlayButton", Center, new Vector2(0, -200), new Vector2(600, 180), VisualStyle.PrimaryButton, home.PlayNow,
            key: "/Common/PlayText", icon: "glyph:Play", fontSize: 72, iconSize: 88);

        // The cast skips mode 0, so the three cards are modes 1 to 3 at x = -335, 0 and 335. Cards
        // 300 wide leave 35 units between them.
        for (int i = 0; i < 3; i++) BuildModeButton(go, (GameMode)(i + 1), new Vector2(-335 + 335 * i, -465));
        yield return null;

        Button(go, "SelectLevelButton", Center, new Vector2(0, -712), new Vector2(560, 124), VisualStyle.SecondaryButton,
            home.OnClickSelectLevel, key: "/Pause/SelectLevel", icon: "card_index_dividers", fontSize: 44);

        home.notiUpdate = Label(go, "NotiUpdate", Bottom, new Vector2(0, 122), new Vector2(900, 60), "", VisualStyle.SmallSize + 4, ScreenArt.C(VisualStyle.Ink.Mix(VisualStyle.Muted, 0.5f)));
        var timer = Node(go, "Countdown", Bottom, new Vector2(0, 50), new Vector2(300, 70));
        Icon(timer, "Icon", "alarm_clock", Left, new Vector2(0, 0), 60);
        home.homeCountdownText = Label(timer, "Time", Left, new Vector2(70, 0), new Vector2(230, 64), "", VisualStyle.HudSize, Ink, bold: true, wrap: false);

        // Added as the screen's last child so that it covers everything else, and it takes pointer
        // hits so that taps do not reach the buttons beneath. It stays off until code uses
        // fakeLoading.
        var cover = Fill(go, "FakeLoading");
        Image(cover, ScreenArt.Gradient(VisualStyle.Background, VisualStyle.BackgroundBottom), Color.white, raycast: true);
        Icon(cover, "Icon", "brain", Center, Vector2.Zero, 260);
        cover.SetActive(false);
        home.fakeLoading = cover;

        // Shows by fading in; hides by fading and growing away while a level loads, then deactivates.
        var a = go.AddComponent(new Animator { unscaledTime = true, defaultClip = "show" });
        a.clips.Add(new AnimClip { name = "show", length = 0.25f, unscaledTime = true }
            .Track(AnimProperty.Alpha, Ease.OutQuad, (0f, 0f), (0.25f, 1f))
            .Track(AnimProperty.LocalScale, Ease.OutQuad, (0f, 0.98f), (0.25f, 1f)));
        // The event falls at 0.3 seconds, the clip's full length, so the screen is switched off
        // only once it has faded out. If the length changes, the event time and the last keys must
        // change with it.
        a.clips.Add(new AnimClip { name = "hide", length = 0.3f, unscaledTime = true }
            .Track(AnimProperty.Alpha, Ease.InQuad, (0f, 1f), (0.3f, 0f))
            .Track(AnimProperty.LocalScale, Ease.InQuad, (0f, 1f), (0.3f, 1.08f))
            .Event(0.3f, nameof(Home.Deactive)));
        // The "*" lets the hide trigger act from any clip, even while the screen is still fading
        // in.
        a.transitions.Add(new AnimTransition { from = "*", to = "hide", trigger = "hide" });
    }

    /// <summary>Faint sparkles and puzzle pieces around the screen's edges.</summary>
    private static void BackgroundDecor(GameObject go)
    {
        (string e, float x, float y, float s, float r)[] bits =
        {
            ("sparkles", 110, 560, 90, -12), ("puzzle_piece", 960, 620, 110, 18), ("star", 930, 1290, 70, 10),
            ("sparkles", 150, 1230, 70, 20), ("light_bulb", 985, 950, 80, -15), ("puzzle_piece", 95, 860, 80, -25),
        };
        foreach (var (e, x, y, s, r) in bits)
        {
            // The table gives each picture's centre, while placement from the bottom-left takes
            // its corner, so half the size is subtracted. The first sparkle, centred at (110, 560)
            // with size 90, is placed at (65, 515). The select-level screen uses the same
            // decoration.
            var i = Icon(go, "Decor", e, BottomLeft, new Vector2(x - s / 2, y - s / 2), s);
            i.color = new Color(1, 1, 1, 0.45f);
            i.transform.localAngle = r;
        }
    }

    /// <summary>The home screen's character: a thinker with a bright idea, moving gently.</summary>
    private static void BuildHomeCharacter(GameObject go)
    {
        var stage = Node(go, "Character", Center, new Vector2(0, 310), new Vector2(460, 460));
        // The shadow belongs to the stage and not to the body, so it stays on the ground while the
        // body bounces. The light bulb is a child of the body and moves with it.
        var shadow = Node(stage, "Shadow", Bottom, new Vector2(0, -10), new Vector2(300, 56));
        Image(shadow, ScreenArt.Circle(ColorRgba.Black, 128), new Color(0, 0, 0, 0.12f));
        var body = Node(stage, "Body", Bottom, new Vector2(0, 20), new Vector2(400, 400));
        var face = Image(body, ScreenArt.Emoji("nerd_face", 400), Color.white);
        face.preserveAspect = true;
        var idea = Icon(body, "Idea", "light_bulb", TopRight, new Vector2(60, 70), 150);
        idea.transform.localAngle = -14;

        var anim = body.AddComponent(new Animator { unscaledTime = true });
        // The height track starts and ends at 20, the y the body was placed at above, so the
        // bounce begins from its resting place. Moving the body means changing these keys as well.
        anim.clips.Add(new AnimClip { name = "bounce", length = 1.2f, loop = true, unscaledTime = true }
            .Track(AnimProperty.AnchoredPositionY, Ease.InOutSine, (0f, 20f), (0.6f, 48f), (1.2f, 20f))
            .Track(AnimProperty.LocalScaleY, Ease.InOutSine, (0f, 0.97f), (0.6f, 1.02f), (1.2f, 0.97f)));
        anim.clips.Add(new AnimClip { name = "sway", length = 2.4f, loop = true, unscaledTime = true }
            .Track(AnimProperty.LocalAngle, Ease.InOutSine, (0f, -5f), (1.2f, 5f), (2.4f, -5f)));
        anim.clips.Add(new AnimClip { name = "breathe", length = 2f, loop = true, unscaledTime = true }
            .Track(AnimProperty.LocalScale, Ease.InOutSine, (0f, 1f), (1f, 1.05f), (2f, 1f)));
        // The head tilts to 7 degrees by 0.5 seconds, holds until 2.2 and is level again at 2.7.
        // The second track finds the bulb by its name "Idea" and enlarges it over the same times.
        anim.clips.Add(new AnimClip { name = "think", length = 3f, loop = true, unscaledTime = true }
            .Track(AnimProperty.LocalAngle, Ease.InOutSine, (0f, 0f), (0.5f, 7f), (2.2f, 7f), (2.7f, 0f), (3f, 0f))
            .Track("Idea", AnimProperty.LocalScale, Ease.OutBack, (0f, 1f), (0.5f, 1.25f), (2.2f, 1.25f), (2.7f, 1f), (3f, 1f)));
        // The animator has no default clip; ChangeAnimHome gets it together with the clip names.
        // Each name has to match a clip added above, so a renamed clip must be renamed here too.
        stage.AddComponent(new ChangeAnimHome { animHome = anim, animList = new List<string> { "bounce", "sway", "breathe", "think" } });
    }

    /// <summary>
    /// Modes start at 1 here, so the picture and unlock tables are read at mode - 1 while
    /// MODE_NAMES is read at mode itself. Mode 1 gets "snake" and level 15; mode 0 would index -1
    /// and throw. A new mode needs an entry in each table.
    /// </summary>
    private static void BuildModeButton(GameObject home, GameMode mode, Vector2 at)
    {
        var card = Button(home, "Mode" + mode, Center, at, new Vector2(300, 300), CardButton, null);
        var content = card.transform.Find("Content")!.gameObject;
        // Each mode opens with the first unlock point of its row in the controller's table.
        var mb = card.gameObject.AddComponent(new ModeButton { mode = mode, levelToUnlockMode = FirstUnlock[(int)mode - 1] });
        var pic = Node(content, "Picture", Center, new Vector2(0, 30), new Vector2(150, 150));
        mb.currentSprite = Image(pic, null, Color.white);
        mb.currentSprite.preserveAspect = true;
        mb.unlockSprite = ScreenArt.Emoji(ModeEmoji[(int)mode - 1], 150);
        // Both states use the same picture, so the padlock object is what tells a locked mode from
        // an open one.
        mb.lockSprite = mb.unlockSprite;
        mb.lockObj = Icon(content, "Lock", "locked", Center, new Vector2(70, -20), 80).gameObject;
        mb.text = Label(content, "Name", Bottom, new Vector2(0, 18), new Vector2(270, 60), Controller.MODE_NAMES[(int)mode], 32, Ink, title: true);
        mb.notiObj = Badge(card.gameObject, "Noti", TopRight, new Vector2(12, 12), 64, VisualStyle.Danger).badge;
        // Attached last because the handler is a method of the ModeButton, which is added to the
        // card only after the card exists.
        card.onClick.AddListener(mb.OnSelected);
    }
}
