/*
 * Builds the windows that follow a level: the result, the end of a challenge mode and the notice
 * that more levels are to come. BuildResult is an iterator that pauses twice, so the caller has to
 * run it to its end before the panel is complete; the other two finish in one call. The result
 * window holds alternatives for the main mode and the challenge modes at the same places, some
 * hidden at first, and leaves the choice to its panel. Pictures and names are handed over as lists
 * whose order carries the meaning.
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
    /// <summary>
    /// Calling this runs nothing until the result is enumerated. The two yields cut the work into
    /// three steps: decorations, texts and the hint button, then navigation and the bottom row.
    /// Stopping early leaves the later fields of the panel unset.
    /// </summary>
    private static IEnumerable<object?> BuildResult(GameObject parent)
    {
        var p = NewPanel<ResultPanel>(parent, "ResultPanel");
        var w = PopupWindow(p.gameObject, new Vector2(960, 1340), 10);

        // One decoration group per mode, on the window's top edge.
        string[][] decor = { new[] { "brain", "sparkles" }, new[] { "snake", "sparkles" }, new[] { "automobile", "chequered_flag" }, new[] { "link", "sparkles" } };
        // Row m of the table goes with the GameMode of value m, and its group lands at
        // activeObjectMode[m]. A new mode needs its row at the matching position.
        for (int m = 0; m < decor.Length; m++)
        {
            // With 240 of height starting 120 above the window's top, half the group stands out
            // over the edge.
            var g = Node(w, "Decoration" + (GameMode)m, Top, new Vector2(0, 120), new Vector2(600, 240));
            var disc = Node(g, "Disc", Center, Vector2.Zero, new Vector2(240, 240));
            Image(disc, ScreenArt.Circle(VisualStyle.Gold.Lighter(0.55f), 240, VisualStyle.PanelBorder, 6), Color.white);
            Icon(disc, "Icon", decor[m][0], Center, Vector2.Zero, 160);
            var s1 = Icon(g, "Left", decor[m][1], Center, new Vector2(-200, -30), 90);
            s1.transform.localAngle = 15;
            Icon(g, "Right", decor[m][1], Center, new Vector2(200, -10), 76);
            g.SetActive(false);
            p.activeObjectMode.Add(g);
        }
        // So far the panel has its decorations and nothing else; its texts and buttons are still
        // unset during this pause.
        yield return null;

        p.totalHintTmp = Counter(w, "Hints", TopLeft, new Vector2(36, -36), "light_bulb", 200);
        p.totalHintTmp.gameObject.AddComponent(new HintCount());
        Label(w, "Title", Top, new Vector2(0, -170), new Vector2(800, 130), "", 96, Gold, "/Result/YouWinText", title: true,
            outline: 5, outlineColor: ScreenArt.C(VisualStyle.InkOutline));
        p.iqText = Label(w, "IQText", Top, new Vector2(0, -300), new Vector2(700, 120), "IQ: 0", 84, TitleColor, title: true);
        p.winText = Label(w, "WinText", Top, new Vector2(0, -440), new Vector2(790, 300), "", VisualStyle.BodySize + 2, Ink);
        // Lies within the space of WinText, 470 to 670 against 440 to 740 below the top, so the
        // two are readable one at a time. Both start empty.
        p.textForNewMode = Label(w, "TextForNewMode", Top, new Vector2(0, -470), new Vector2(820, 200), "", 68, ScreenArt.C(VisualStyle.Primary), title: true);

        // One more hint for a rewarded ad; covered by the mask once received.
        var more = Button(w, "GetMoreHintButton", Top, new Vector2(0, -760), new Vector2(620, 150), VisualStyle.SuccessButton, p.WatchAds,
            key: "/Result/HintPlus", icon: "light_bulb", fontSize: 56, iconSize: 88);
        p.getMoreHintBtn = more;
        // A child of the button, so it pulses and disappears with it; the positive offsets push it
        // out over the corner.
        Icon(more.gameObject, "AdIcon", "clapper_board", TopRight, new Vector2(18, 24), 64);
        // The mask lies over the button (not inside it), so it catches the taps the button would get.
        var mask = Node(w, "GetMoreHintMask", Top, new Vector2(0, -754), new Vector2(632, 162));
        p.maskHintBtn = Image(mask, ScreenArt.Card(VisualStyle.PanelFill.WithAlpha(225), radius: 75), Color.white, raycast: true, sliced: true);
        Icon(mask, "Done", "check_mark_button", Center, Vector2.Zero, 90);
        // Starts hidden so the button can be tapped. The mask is 12 larger than the button in both
        // directions and starts 6 higher, which leaves a rim of 6 all round.
        mask.SetActive(false);
        var pulse = more.gameObject.AddComponent(new Animator { defaultClip = "pulse", unscaledTime = true });
        // Grows from 1 to 1.05 and back in 1.4 s, ending where it began so the loop has no jump.
        // The panel receives the animator and can stop it.
        pulse.clips.Add(new AnimClip { name = "pulse", length = 1.4f, loop = true, unscaledTime = true }
            .Track(AnimProperty.LocalScale, Ease.InOutSine, (0f, 1f), (0.7f, 1.05f), (1.4f, 1f)));
        p.anim = pulse;
        yield return null;

        // The challenge mode the win has just opened.
        var nav = Button(w, "NavigationModeButton", Top, new Vector2(0, -790), new Vector2(720, 220), CardButton, p.PlayModeNow);
        // The button has neither caption nor icon of its own, so its picture and names are laid
        // out by hand in its Content node.
        var navContent = nav.transform.Find("Content")!.gameObject;
        // Hangs on the button itself and not in Content. It stands 10 to 70 above the button's top
        // edge, yet is hidden along with it.
        Label(nav.gameObject, "Header", Top, new Vector2(0, 70), new Vector2(720, 60), "", VisualStyle.BodySize, ScreenArt.C(VisualStyle.Success.Darker(0.2f)),
            "/Common/NewChallengeUnlocked", bold: true);
        var navPic = Node(navContent, "Picture", Left, new Vector2(40, 0), new Vector2(150, 150));
        p.navigationImg = Image(navPic, null, Color.white);
        p.navigationImg.preserveAspect = true;
        p.navigationTmp = Label(navContent, "Name", Left, new Vector2(220, 16), new Vector2(460, 80), "", 52, Ink, bold: true);
        Label(navContent, "PlayNow", Left, new Vector2(220, -50), new Vector2(460, 60), "", VisualStyle.BodySize, ScreenArt.C(VisualStyle.Primary),
            "/Common/PlayNowText", title: true);
        p.navigationMode = nav;
        // Has to start hidden: it covers 790 to 1010 below the top, while the hint button covers
        // 760 to 910.
        nav.gameObject.SetActive(false);
        p.modeSprite = new Sprite?[ModeEmoji.Length];
        for (int i = 0; i < ModeEmoji.Length; i++) p.modeSprite[i] = ScreenArt.Emoji(ModeEmoji[i], 150);
        // MODE_NAMES[0] is left out, so positions shift by one: modeName[0] is MODE_NAMES[1]. Code
        // that holds a mode number must subtract one before it reads this array.
        p.modeName = new[] { Controller.MODE_NAMES[1], Controller.MODE_NAMES[2], Controller.MODE_NAMES[3] };

        // The ways on: home always; replay and a big next in the main mode; the main mode and a small next in the others.
        RoundButton(w, "HomeButton", BottomLeft, new Vector2(44, 64), 150, VisualStyle.SecondaryButton, p.ToHome, "house");
        // Replay and NormalMode share one place, the two next buttons another. The widths are
        // paired: 280 + 380 and 360 + 300 both make 660, which leaves 32 between the buttons in
        // the 960 window. Showing NormalMode with the big next would make them overlap, since one
        // ends at 584 and the other starts at 536.
        p.replayBtn = Button(w, "ReplayButton", BottomLeft, new Vector2(224, 64), new Vector2(280, 150), VisualStyle.SecondaryButton, p.Retry,
            key: "/Result/ReplayText", fontSize: 44).gameObject;
        p.nextBigBtn = Button(w, "NextButton", BottomRight, new Vector2(-44, 64), new Vector2(380, 150), VisualStyle.PrimaryButton, p.Next,
            key: "/Common/NextText", icon: "glyph:Play", fontSize: 60).gameObject;
        var normal = Button(w, "NormalModeButton", BottomLeft, new Vector2(224, 64), new Vector2(360, 150), VisualStyle.SecondaryButton, p.PlayNormalMode,
            caption: "", icon: "brain", fontSize: 44);
        // The button was given an empty caption and no key, so the panel writes the text through
        // this label.
        p.normalModeText = normal.transform.Find("Content/Caption")!.gameObject.GetComponent<UILabel>();
        p.normalModeBtn = normal.gameObject;
        p.nextSmallBtn = Button(w, "NextSmallButton", BottomRight, new Vector2(-44, 64), new Vector2(300, 150), VisualStyle.PrimaryButton, p.Next,
            key: "/Common/NextText", fontSize: 52).gameObject;
        // The window starts in its main mode form, with replay and the big next showing.
        p.normalModeBtn.SetActive(false);
        p.nextSmallBtn.SetActive(false);
    }

    private static void BuildFinishChallenge(GameObject parent)
    {
        var p = NewPanel<FinishChallengePanel>(parent, "FinishChallengePanel");
        var w = PopupWindow(p.gameObject, new Vector2(900, 1200));
        WindowBadge(w, "trophy", 220);
        p.totalHintText = Counter(w, "Hints", TopLeft, new Vector2(36, -36), "light_bulb", 200);
        p.totalHintText.gameObject.AddComponent(new HintCount());
        Label(w, "Title", Top, new Vector2(0, -170), new Vector2(800, 120), "", 76, Gold, "/Common/CongratulationText", title: true,
            outline: 5, outlineColor: ScreenArt.C(VisualStyle.InkOutline));
        p.modeText = Label(w, "ModeText", Top, new Vector2(0, -300), new Vector2(780, 110), "", 72, TitleColor, title: true);
        var frame = Node(w, "Preview", Top, new Vector2(0, -430), new Vector2(300, 300));
        Image(frame, ScreenArt.Circle(VisualStyle.Gold.Lighter(0.6f), 300, VisualStyle.PanelBorder, 6), Color.white);
        // A square of 190 has a diagonal of about 269, so its corners stay inside the disc of 300
        // and its border.
        var pic = Node(frame, "Picture", Center, Vector2.Zero, new Vector2(190, 190));
        p.previewImg = Image(pic, null, Color.white);
        p.previewImg.preserveAspect = true;
        // Kept in the order of ModeEmoji, the same order as modeSprite in the result window.
        foreach (var e in ModeEmoji) p.previewSprites.Add(ScreenArt.Emoji(e, 190));
        p.messageText = Label(w, "Text", Top, new Vector2(0, -760), new Vector2(760, 130), "", VisualStyle.BodySize, Ink);
        // Shifted 70 right of the centre to clear the home button: in the 900 window it covers 220
        // to 820, and home ends at 194.
        Button(w, "PlayNormalButton", Bottom, new Vector2(70, 60), new Vector2(600, 150), VisualStyle.PrimaryButton, p.PlayNormalLevel,
            key: "/Common/PlayNormalModeText", icon: "brain", fontSize: 46, wrapCaption: true);
        RoundButton(w, "HomeButton", BottomLeft, new Vector2(44, 60), 150, VisualStyle.SecondaryButton, p.OnClickHome, "house");
    }

    /// <summary>
    /// The title is fixed by its key, while the message has none and waits for the panel to fill
    /// it.
    /// </summary>
    private static void BuildFinishEndless(GameObject parent)
    {
        var p = NewPanel<FinishEndlessPanel>(parent, "FinishEndlessPanel");
        var w = PopupWindow(p.gameObject, new Vector2(840, 760));
        WindowBadge(w, "hourglass_not_done");
        WindowTitle(w, "/Home/UpdateComingSoon", 840, -120);
        p.messageText = Label(w, "Message", Top, new Vector2(0, -210), new Vector2(720, 300), "", VisualStyle.BodySize + 6, Ink);
        Button(w, "OkButton", Bottom, new Vector2(0, 60), new Vector2(420, 130), VisualStyle.PrimaryButton, p.Close, key: "/Common/OkText");
    }
}
