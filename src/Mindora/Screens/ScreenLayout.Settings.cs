/*
 * Lays out the windows for the player's options and opinions, and holds the switch helpers that
 * the pause window shares. SwitchRow calls SwitchButton three times and returns the icon pairs,
 * which the calling builder stores in its panel. The Build methods set up only a starting look and
 * wire clicks to panel methods; which switch, language or star is shown as chosen is left to the
 * panels. Sprite lists follow the order of the panels' key arrays, and parts of a button are found
 * by child name, so both order and names must be kept.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Engine.UI;
using static Mindora.Screens.ScreenKit;

namespace Mindora.Screens;

/// <summary>The settings screen, the language chooser, the rating prompt and the feedback form.</summary>
public static partial class ScreenLayout
{
    /// <summary>A round switch button showing one of two icons (on, off), with its caption below.</summary>
    private static (GameObject on, GameObject off) SwitchButton(GameObject w, string name, string key, string onIcon, string offIcon,
        Action act, Vector2 at, bool slash = false)
    {
        // The with expression copies CardButton, so the unlimited corner radius that makes this
        // button round does not reach the rows that use the shared style.
        var b = RoundButton(w, name + "Button", Top, at, 150, CardButton with { CornerRadius = float.PositiveInfinity }, act, onIcon, 84);
        var content = b.transform.Find("Content")!.gameObject;
        // The on icon is the one RoundButton made itself; the off icon is added beside it. Both
        // are still active on return, so the panel must hide one of them.
        var on = content.transform.Find("Icon")!.gameObject;
        // Holder for the off icon and the slash, so that a single SetActive switches both.
        var off = Node(content, "Off", Center, Vector2.Zero, new Vector2(150, 150));
        var offImg = Icon(off, "Icon", offIcon, Center, Vector2.Zero, 84);
        offImg.color = new Color(1, 1, 1, 0.75f);
        // Meant for an off icon that does not look crossed out by itself: music passes true
        // because its off icon is just a single note.
        if (slash)
        {
            var bar = Node(off, "Slash", Center, Vector2.Zero, new Vector2(104, 14));
            bar.transform.localAngle = 45;
            Image(bar, ScreenArt.Card(VisualStyle.PanelFill, radius: 6), ScreenArt.C(VisualStyle.Danger), sliced: true);
        }
        // Sits on the window, 162 below the button's top: 150 of button and 12 of gap. It
        // therefore stays in view whichever icon is showing.
        Label(w, name + "Label", Top, at + new Vector2(0, -162), new Vector2(220, 50), "", VisualStyle.SmallSize, Ink, key, bold: true);
        return (on, off);
    }

    /// <summary>The sound, music and vibration switches in a row (the settings screen and the pause panel).</summary>
    private static void SwitchRow(GameObject w, float y, Action sound, Action music, Action vibration,
        out (GameObject on, GameObject off) s, out (GameObject on, GameObject off) m, out (GameObject on, GameObject off) v)
    {
        // Columns are 240 apart, which leaves 20 between captions 220 wide. The row reaches 212
        // below y, so with y at -250 it ends at -462 and the next row has to start lower.
        s = SwitchButton(w, "Sound", "/Settings/SoundText", "speaker_high_volume", "muted_speaker", sound, new Vector2(-240, y));
        m = SwitchButton(w, "Music", "/Settings/MusicText", "musical_notes", "musical_note", music, new Vector2(0, y), slash: true);
        v = SwitchButton(w, "Vibration", "/Settings/VibrationText", "vibration_mode", "mobile_phone_off", vibration, new Vector2(240, y));
    }

    private static void BuildSettings(GameObject parent)
    {
        var p = NewPanel<SettingPanel>(parent, "SettingPanel");
        var w = PopupWindow(p.gameObject, new Vector2(880, 1330));
        WindowBadge(w, "gear", 170);
        WindowTitle(w, "/Settings/SettingsText", 880, -120, VisualStyle.TitleSize);
        CloseButton(w, p.Close);
        p.totalHintTmp = Counter(w, "Hints", TopLeft, new Vector2(36, -36), "light_bulb", 190);
        p.totalHintTmp.gameObject.AddComponent(new HintCount());

        // Same mapping as in the pause panel: the first of each pair is the icon for on.
        SwitchRow(w, -250, p.Sound, p.Music, p.Vibration, out var s, out var m, out var v);
        (p.unmuteObj, p.muteObj) = s;
        (p.unmuteMusicObj, p.muteMusicObj) = m;
        (p.vibrationObj, p.unVibrationObj) = v;

        // The language row opens the chooser.
        var lang = Button(w, "LanguageButton", Top, new Vector2(0, -490), new Vector2(720, 120), CardButton, p.OpenLanguage);
        // The row is a button without caption or icon, so its label, code and flag are placed by
        // hand in the Content node.
        var lc = lang.transform.Find("Content")!.gameObject;
        Label(lc, "Label", Left, new Vector2(36, 0), new Vector2(380, 80), "", VisualStyle.BodySize, Ink, "/Settings/LanguageText", bold: true,
            align: TextAlignment.MiddleLeft);
        // EN is just the starting text; the panel replaces it through langText.
        p.langText = Label(lc, "Code", Right, new Vector2(-140, 0), new Vector2(140, 80), "EN", VisualStyle.BodySize, TitleColor, bold: true,
            align: TextAlignment.MiddleRight);
        var flagFrame = Node(lc, "FlagFrame", Right, new Vector2(-24, 0), new Vector2(96, 96));
        Image(flagFrame, ScreenArt.Circle(ColorRgba.White, 96, VisualStyle.PanelBorder, 4), Color.white);
        p.flagImg = Image(Node(flagFrame, "Flag", Center, Vector2.Zero, new Vector2(74, 74)), null, Color.white);
        p.flagImg.preserveAspect = true;
        // Follows SettingPanel.keys, which is a different array from the one the pause panel uses,
        // so a language has to be added to both.
        foreach (var code in SettingPanel.keys) p.flagSprites.Add(ScreenArt.Emoji(ScreenArt.FlagOf(code), 96));

        // The low-resolution switch: a card with its caption and an on/off pill.
        var low = Button(w, "LowSettingsButton", Top, new Vector2(0, -630), new Vector2(720, 120), CardButton, () => p.LowSettingsToggle());
        var loc = low.transform.Find("Content")!.gameObject;
        Label(loc, "Label", Left, new Vector2(36, 0), new Vector2(470, 80), "", VisualStyle.BodySize, Ink, "/Settings/LowSettings", bold: true,
            align: TextAlignment.MiddleLeft);
        p.lowOnObj = Node(loc, "On", Right, new Vector2(-24, 0), new Vector2(150, 76));
        Image(p.lowOnObj, ScreenArt.Card(VisualStyle.Success, radius: 38, borderWidth: 0), Color.white, sliced: true);
        Label(p.lowOnObj, "Text", Center, Vector2.Zero, new Vector2(140, 70), "ON", VisualStyle.SmallSize, Color.white, bold: true);
        // Lies exactly over the On pill, so one of the two must be hidden at a time; On is
        // switched off below and the row starts as OFF.
        p.lowOffObj = Node(loc, "Off", Right, new Vector2(-24, 0), new Vector2(150, 76));
        Image(p.lowOffObj, ScreenArt.Card(ColorRgba.FromHex("#C9C2BA"), radius: 38, borderWidth: 0), Color.white, sliced: true);
        Label(p.lowOffObj, "Text", Center, Vector2.Zero, new Vector2(140, 70), "OFF", VisualStyle.SmallSize, Color.white, bold: true);
        p.lowOnObj.SetActive(false);

        // Two columns of buttons: rate and feedback, fan page and shop; home across the bottom.
        (string name, string key, ButtonStyle style, Action act, string icon, Vector2 at)[] buttons =
        {
            ("RateButton", "/Settings/RateUs", VisualStyle.PrimaryButton, p.RateNow, "star", new Vector2(-182, -790)),
            ("FeedbackButton", "/Settings/FeedBack", VisualStyle.SecondaryButton, () => FeedBackPanel.Instance?.SetUp(), "envelope", new Vector2(182, -790)),
            ("FanpageButton", "/Settings/Fanpage", VisualStyle.SecondaryButton, p.Fanpage, "globe_with_meridians", new Vector2(-182, -930)),
            ("ShopButton", "/Pause/Shop", VisualStyle.SuccessButton, p.ToShop, "shopping_cart", new Vector2(182, -930)),
        };
        // Centres at -182 and 182 with a width of 350 leave a gap of 14 and make 714 in all, which
        // is the width of the home button below.
        foreach (var (name, key, style, act, icon, at) in buttons)
        {
            var b = Button(w, name, Top, at, new Vector2(350, 120), style, act, key: key, icon: icon, fontSize: 40);
            // The shop button is recognised by its name in the table. Renaming it there without
            // changing this test would leave shopButton unset.
            if (name == "ShopButton") p.shopButton = b.gameObject;
        }
        Button(w, "HomeButton", Top, new Vector2(0, -1070), new Vector2(714, 120), VisualStyle.SecondaryButton, p.ToHome, key: "/Pause/Home", icon: "house", fontSize: 44);

        // Test play only: jump to a level of the current mode.
        var jump = Node(w, "LevelJump", Top, new Vector2(0, -1190), new Vector2(720, 100));
        Label(jump, "Caption", Left, new Vector2(0, 0), new Vector2(180, 90), "LEVEL: ", VisualStyle.BodySize, Ink, bold: true, align: TextAlignment.MiddleLeft);
        var field = Node(jump, "Field", Center, new Vector2(-20, 0), new Vector2(240, 96));
        Image(field, ScreenArt.Card(ColorRgba.White, VisualStyle.PanelBorder, radius: 20), Color.white, raycast: true, sliced: true);
        // Up to 5 characters. No labels are passed here, unlike the feedback field, which brings
        // its own for text and placeholder.
        p.levelInput = field.AddComponent(new UITextInput { maxLength = 5, placeholder = "1" });
        Button(jump, "ApplyButton", Right, new Vector2(0, 0), new Vector2(200, 100), VisualStyle.PrimaryButton, p.ApplyLevelJump, caption: "APPLY", fontSize: 36);
        p.levelJumpRow = jump;
        // Hidden from the start, so the row appears only if something activates levelJumpRow.
        jump.SetActive(false);

        p.version = Label(w, "Version", Bottom, new Vector2(0, 26), new Vector2(700, 56), "", VisualStyle.SmallSize, Muted);
    }

    private static void BuildLanguage(GameObject parent)
    {
        var p = NewPanel<LanguagePanel>(parent, "LanguagePanel");
        var w = PopupWindow(p.gameObject, new Vector2(900, 1400));
        WindowBadge(w, "globe_with_meridians", 170);
        WindowTitle(w, "/Settings/LanguageText", 900, -120, VisualStyle.TitleSize);
        CloseButton(w, p.Close);
        // The rows start clear of the title (a tall script's title would touch them).
        var holder = Node(w, "Holder", Top, new Vector2(0, -232), new Vector2(800, 1050));
        p.holder = holder;
        // Fills two columns row by row: i = 5 gives column 1, row 2, so the button goes to (200,
        // -286). Seven rows end at 982 inside the holder's 1050, while an eighth would end at
        // 1125; more than 14 languages need a smaller step or a taller window.
        for (int i = 0; i < LanguagePanel.Languages.Length; i++)
        {
            var (code, name) = LanguagePanel.Languages[i];
            int col = i % 2, row = i / 2;
            var at = new Vector2(col == 0 ? -200 : 200, -row * 143);
            // code is declared inside the loop body, so each action keeps its own language and
            // needs no extra copy.
            var b = Button(holder, "Row" + code, Top, at, new Vector2(380, 124), CardButton, () => p.Select(code));
            var c = b.transform.Find("Content")!.gameObject;
            Icon(c, "Flag", ScreenArt.FlagOf(code), Left, new Vector2(20, 0), 64);
            // Each name is written in its own script, with a face that has its letters.
            var l = Label(c, "Name", Left, new Vector2(96, 0), new Vector2(270, 90), name, VisualStyle.BodySize, Muted, bold: true,
                align: TextAlignment.MiddleLeft, wrap: false);
            l.font = ScreenFonts.BoldFor(code);
        }
        Button(w, "OkButton", Bottom, new Vector2(0, 40), new Vector2(420, 120), VisualStyle.PrimaryButton, p.Close, key: "/Common/OkText");
    }

    private static void BuildRate(GameObject parent)
    {
        var p = NewPanel<RatePanel>(parent, "RatePanel");
        var w = PopupWindow(p.gameObject, new Vector2(860, 780));
        WindowBadge(w, "star");
        WindowTitle(w, "/Rate/RateUsText", 860, -120, VisualStyle.TitleSize);
        CloseButton(w, p.Later);
        Label(w, "Text", Top, new Vector2(0, -220), new Vector2(720, 120), "", VisualStyle.BodySize, Ink, "/Rate/EnjoyText");
        var stars = Node(w, "Stars", Top, new Vector2(0, -380), new Vector2(760, 140));
        p.ratePanel = stars;
        // The sprites have to be ready before the loop, which gives the grey star to the images as
        // their first look.
        p.starActiveSprite = ScreenArt.Emoji("star", 128);
        p.starDeactiveSprite = ScreenArt.EmojiGrey("star", 128);
        p.starDeactivesSprite2 = ScreenArt.EmojiGrey("glowing_star", 128);
        // Centres run from -296 to 296 in steps of 148, with 16 between stars 132 wide. The panel
        // gets the images in the same order as the index passed to SetStar, 0 for the leftmost.
        for (int i = 0; i < 5; i++)
        {
            // A for loop shares one i among its passes. Without this copy the listeners would all
            // read it after the loop and pass 5.
            int index = i;
            var sb = Node(stars, "Star" + i, Center, new Vector2((i - 2) * 148, 0), new Vector2(132, 132));
            var img = Image(sb, p.starDeactiveSprite, Color.white, raycast: true);
            img.preserveAspect = true;
            // Stars are bare images with a UIButton added by hand, so they have no Face or Content
            // child. The image takes the touches, which is why it is made with raycast on.
            var btn = sb.AddComponent(new UIButton { targetGraphic = img, pressedScale = 0.9f, pressedTint = Color.white });
            btn.onClick.AddListener(() => p.SetStar(index));
            p.starImgs.Add(img);
        }
        var rate = Button(w, "RateButton", Bottom, new Vector2(-190, 60), new Vector2(340, 130), VisualStyle.PrimaryButton, p.RateNow, key: "/Rate/RateText");
        p.rateBtn = rate;
        // The image on the Face child is the one whose sprite must change to restyle the button,
        // so the panel gets that and not the button's root.
        p.submitBtn = rate.transform.Find("Face")!.gameObject.GetComponent<UIImage>();
        // Both looks are drawn at the button's own size, 340 by 130; resize them together with it.
        // The button starts in the PrimaryButton style, the same as notRateImg.
        p.canRateImg = ScreenArt.Button(VisualStyle.SuccessButton, 340, 130, false);
        p.notRateImg = ScreenArt.Button(VisualStyle.PrimaryButton, 340, 130, false);
        // The face's pressed look follows whichever look the button has now.
        if (rate.GetComponent<ButtonFace>() is { } face) face.enabled = false;
        Button(w, "LaterButton", Bottom, new Vector2(190, 60), new Vector2(340, 130), VisualStyle.SecondaryButton, p.Later, key: "/Rate/LaterText");
        // An x of 296 is the centre of the fifth star, and the hand reaches down to 410 below the
        // top, so its tip overlaps the star.
        var hand = Icon(w, "Hand", "backhand_index_pointing_down", Top, new Vector2(296, -300), 110);
        p.hand = hand.gameObject;
        // An empty node that draws nothing and only marks a position, a little above the rate
        // button, which covers x from -360 to -20.
        p.endHand = Node(w, "EndHand", Top, new Vector2(-110, -540), new Vector2(10, 10));
    }

    private static void BuildFeedback(GameObject parent)
    {
        var p = NewPanel<FeedBackPanel>(parent, "FeedBackPanel");
        var w = PopupWindow(p.gameObject, new Vector2(880, 1000));
        WindowBadge(w, "envelope");
        WindowTitle(w, "/FeedbackPanel/FeedbackUs", 880, -120, VisualStyle.TitleSize);
        CloseButton(w, p.Close);
        Label(w, "Quote", Top, new Vector2(0, -220), new Vector2(740, 130), "", VisualStyle.BodySize, Ink, "/FeedbackPanel/Quote");
        var field = Node(w, "Field", Top, new Vector2(0, -380), new Vector2(740, 360));
        Image(field, ScreenArt.Card(ColorRgba.White, VisualStyle.PanelBorder, radius: 24), Color.white, raycast: true, sliced: true);
        // Text and placeholder use the same insets, so typed words start exactly where the
        // placeholder did.
        var textGo = Fill(field, "Text", 28, 24, 28, 24);
        // Long input wraps, then shrinks down to size 24 to stay in the box. The label ignores
        // touches, so a tap on the text reaches the field behind it.
        var text = textGo.AddComponent(new UILabel { color = Ink, alignment = TextAlignment.UpperLeft, wrap = true, raycastTarget = false,
            fontSize = VisualStyle.BodySize, font = ScreenFonts.Body, shrinkToFit = true, minFontSize = 24 });
        var holdGo = Fill(field, "Placeholder", 28, 24, 28, 24);
        var hold = holdGo.AddComponent(new UILabel { color = Muted, alignment = TextAlignment.UpperLeft, wrap = true, raycastTarget = false,
            fontSize = VisualStyle.BodySize, font = ScreenFonts.Body });
        // Reuses the key of the window's title and adds an ellipsis, so a change to that
        // translation shows in both places.
        holdGo.AddComponent(new LocText { key = "/FeedbackPanel/FeedbackUs", suffix = "…" });
        // Added last because it needs both labels, and on the field itself, whose image receives
        // the touches. Input is limited to 1000 characters.
        p.feedback = field.AddComponent(new UITextInput { maxLength = 1000, textLabel = text, placeholderLabel = hold });
        Button(w, "SendButton", Bottom, new Vector2(0, 60), new Vector2(460, 130), VisualStyle.PrimaryButton, p.OnClickSendBtn,
            key: "/FeedbackPanel/Send", icon: "incoming_envelope");
    }
}
