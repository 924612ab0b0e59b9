/*
 * Builds the screens met during play as node trees: the controls over the running game, the pause
 * window, the window showing a hint and the one offering more hints. Each method creates its panel
 * with NewPanel, adds controls and passes the panel's own methods as click actions. Nodes and
 * sprites the panel changes later are stored in its fields, so the builder must run before the
 * panel uses them. The pause window takes its switches from SwitchRow, which the settings screen
 * also uses.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Engine.UI;
using static Mindora.Screens.ScreenKit;

namespace Mindora.Screens;

public static partial class ScreenLayout
{
    /// <summary>
    /// Unlike the other builders here, this one opens no PopupWindow: controls hang straight on the
    /// panel's object and are pinned to the screen's edges.
    /// </summary>
    private static void BuildGameUI(GameObject parent)
    {
        var ui = NewPanel<GameUI>(parent, "GameUI");
        var go = ui.gameObject;
        go.AddComponent(new CanvasGroup());

        RoundButton(go, "PauseButton", TopLeft, new Vector2(36, -36), 124, VisualStyle.SecondaryButton, ui.OpenPause, "glyph:Pause");
        RoundButton(go, "HomeButton", TopRight, new Vector2(-36, -36), 124, VisualStyle.SecondaryButton, ui.ToHome, "house");
        // Text is empty and no key is given, so GameUI has to write it. normalColorText below
        // keeps the same Ink the label starts with; change the two together.
        ui.challengeLevelText = Label(go, "LevelText", Top, new Vector2(0, -52), new Vector2(560, 100), "", 60, Ink, bold: true);
        ui.normalColorText = Ink;
        ui.motionKeysText = Label(go, "MotionKeys", Top, new Vector2(0, -128), new Vector2(820, 56), "", 34, Ink);
        ui.motionKeysText.gameObject.SetActive(false);

        RoundButton(go, "RetryButton", BottomLeft, new Vector2(36, 44), 132, VisualStyle.SecondaryButton, ui.Retry, "glyph:Retry");
        var skip = Button(go, "SkipButton", BottomRight, new Vector2(-320, 44), new Vector2(360, 132), VisualStyle.SuccessButton, ui.Skip,
            key: "/Result/SkipText", icon: "clapper_board", fontSize: 44);
        _ = skip;
        // Offset 36 plus width 260 ends 296 units from the right edge, and the skip button starts
        // at 320, which leaves a gap of 24. Widening this button means moving that one.
        var hint = Button(go, "HintButton", BottomRight, new Vector2(-36, 44), new Vector2(260, 132), VisualStyle.PrimaryButton, ui.Hint,
            caption: "0", icon: "light_bulb", fontSize: 56, iconSize: 84);
        ui.hintButton = hint.gameObject;
        // Looks the label up by the child names Button gives its parts. The null-forgiving mark
        // checks nothing at run time, so renaming Content or Caption breaks the build of this
        // screen here.
        ui.totalHintText = hint.transform.Find("Content/Caption")!.gameObject.GetComponent<UILabel>();
        ui.totalHintText!.gameObject.AddComponent(new HintCount());

        // The hint button's attention animation: a little shake every few seconds.
        var attention = hint.gameObject.AddComponent(new Animator { defaultClip = "attention", unscaledTime = false });
        // Keys are (time, value): the button rests until 2.2 s, then rocks between -7 and 7
        // degrees until 3 s, with its largest scale, 1.08, at 2.5 s. The first and last keys are
        // equal, so the loop restarts without a jump.
        attention.clips.Add(new AnimClip { name = "attention", length = 3f, loop = true }
            .Track(AnimProperty.LocalAngle, Ease.InOutSine, (0f, 0f), (2.2f, 0f), (2.35f, -7f), (2.5f, 7f), (2.65f, -5f), (2.8f, 4f), (3f, 0f))
            .Track(AnimProperty.LocalScale, Ease.InOutSine, (0f, 1f), (2.2f, 1f), (2.5f, 1.08f), (3f, 1f)));
        ui.gameUIAnim = attention;

        // Runs on unscaled time, so the fades go on when game time is stopped, while the hint
        // button's shake follows scaled time.
        var a = go.AddComponent(new Animator { unscaledTime = true, defaultClip = "open" });
        a.clips.Add(new AnimClip { name = "open", length = 0.2f, unscaledTime = true }.Track(AnimProperty.Alpha, Ease.OutQuad, (0f, 0f), (0.2f, 1f)));
        // Deactive is called by name from an event at 0.2 s, the clip's last moment, so the panel
        // is switched off after the fade. If the length changes, the event time must change with
        // it.
        a.clips.Add(new AnimClip { name = "close", length = 0.2f, unscaledTime = true }.Track(AnimProperty.Alpha, Ease.InQuad, (0f, 1f), (0.2f, 0f))
            .Event(0.2f, nameof(GameUI.Deactive)));
        a.transitions.Add(new AnimTransition { from = "*", to = "close", trigger = "Close" });
    }

    private static void BuildPause(GameObject parent)
    {
        var p = NewPanel<PausePanel>(parent, "PausePanel");
        var w = PopupWindow(p.gameObject, new Vector2(860, 1250));
        WindowBadge(w, "hot_beverage", 170);
        WindowTitle(w, "/Pause/PauseTitle", 860, -120, VisualStyle.TitleSize);
        p.totalHintTmp = Counter(w, "Hints", TopLeft, new Vector2(36, -36), "light_bulb", 190);
        p.totalHintTmp.gameObject.AddComponent(new HintCount());

        // The pairs come back as (on, off). The unmute fields and vibrationObj take the on icon,
        // the mute fields and unVibrationObj the off icon; swapping a pair would show the opposite
        // state.
        SwitchRow(w, -262, p.Sound, p.Music, p.Vibration, out var s, out var m, out var v);
        (p.unmuteObj, p.muteObj) = s;
        (p.unmuteMusicObj, p.muteMusicObj) = m;
        (p.vibrationObj, p.unVibrationObj) = v;

        // A plain node without a click action: here the language is shown, not chosen.
        var lang = Node(w, "Language", Top, new Vector2(0, -506), new Vector2(620, 110));
        Image(lang, ScreenArt.Card(VisualStyle.PanelFillBottom, VisualStyle.PanelBorder, radius: 55), Color.white, sliced: true);
        Label(lang, "Label", Left, new Vector2(40, 0), new Vector2(400, 80), "", VisualStyle.BodySize, Ink, "/Settings/LanguageText", bold: true,
            align: TextAlignment.MiddleLeft);
        var flagFrame = Node(lang, "FlagFrame", Right, new Vector2(-20, 0), new Vector2(96, 96));
        Image(flagFrame, ScreenArt.Circle(ColorRgba.White, 96, VisualStyle.PanelBorder, 4), Color.white);
        var flag = Node(flagFrame, "Flag", Center, Vector2.Zero, new Vector2(74, 74));
        p.flagImg = Image(flag, null, Color.white);
        p.flagImg.preserveAspect = true;
        // Sprite i belongs to keys[i], so the panel can find a flag by the position of its
        // language code.
        foreach (var code in PausePanel.keys) p.flagSprites.Add(ScreenArt.Emoji(ScreenArt.FlagOf(code), 96));

        float y = -660;
        (string name, string key, ButtonStyle style, Action act, string icon)[] buttons =
        {
            ("ResumeButton", "/Pause/Resume", VisualStyle.PrimaryButton, p.Resume, "glyph:Play"),
            ("RetryButton", "/Result/ReplayText", VisualStyle.SecondaryButton, p.Retry, "glyph:Retry"),
            ("SelectLevelButton", "/Pause/SelectLevel", VisualStyle.SecondaryButton, p.SelectLevel, "card_index_dividers"),
            ("HomeButton", "/Pause/Home", VisualStyle.SecondaryButton, p.BackHome, "house"),
        };
        foreach (var (name, key, style, act, icon) in buttons)
        {
            Button(w, name, Top, new Vector2(0, y), new Vector2(600, 120), style, act, key: key, icon: icon, fontSize: 46);
            // Y grows upwards, so each step down is 120 of button plus 16 of gap: -660, -796,
            // -932, -1068. The last button ends at -1188 in a window 1250 high, so a fifth would
            // not fit.
            y -= 136;
        }
    }

    private static void BuildHint(GameObject parent)
    {
        var p = NewPanel<HintPanel>(parent, "HintPanel");
        var w = PopupWindow(p.gameObject, new Vector2(880, 980));
        WindowBadge(w, "light_bulb");
        WindowTitle(w, "/Hint/Tips", 880, -120, VisualStyle.TitleSize);
        // Message and picture share the same centre, so they are meant to take turns: the message
        // starts active and the picture hidden.
        p.messageText = Label(w, "Message", Center, new Vector2(0, 20), new Vector2(760, 520), "", VisualStyle.BodySize + 6, Ink);
        var img = Node(w, "HintImage", Center, new Vector2(0, 20), new Vector2(640, 560));
        p.hintImg = Image(img, null, Color.white);
        p.hintImg.preserveAspect = true;
        p.maxPictureSize = new Vector2(720, 560);
        img.SetActive(false);
        Button(w, "OkButton", Bottom, new Vector2(0, 60), new Vector2(420, 130), VisualStyle.PrimaryButton, p.Close, key: "/Common/OkText");
    }

    /// <summary>
    /// The texts come from keys, so the panel gets no fields to fill. The cross and the lower
    /// button both end in Close.
    /// </summary>
    private static void BuildOverHint(GameObject parent)
    {
        var p = NewPanel<OverHintPanel>(parent, "OverHintPanel");
        var w = PopupWindow(p.gameObject, new Vector2(860, 800));
        WindowBadge(w, "light_bulb");
        WindowTitle(w, "/Hint/NeedSomeHelp", 860, -120);
        Label(w, "Text", Top, new Vector2(0, -220), new Vector2(720, 200), "", VisualStyle.BodySize + 4, Ink, "/Common/GetMoreHint");
        Button(w, "WatchAdsButton", Bottom, new Vector2(0, 230), new Vector2(600, 140), VisualStyle.SuccessButton, p.WatchAds,
            key: "/Common/WatchAds", icon: "clapper_board");
        Button(w, "NoThanksButton", Bottom, new Vector2(0, 60), new Vector2(420, 120), VisualStyle.SecondaryButton, p.Close, key: "/Common/CloseText", fontSize: 44);
        CloseButton(w, p.Close);
    }
}
