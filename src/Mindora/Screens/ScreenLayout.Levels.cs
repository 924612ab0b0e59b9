/*
 * Builds the level-select screen: a header, a carousel of three pages of level tiles, and the
 * previous, next and play buttons. The middle page is the one in view; a slide moves the whole
 * strip by one page width, tells the panel through two animation events, and then the idle clip
 * puts the strip back at zero. The panel therefore has to refill the pages around the end of each
 * slide. BuildLevelButton makes the tiles, each with three stacked faces for its states.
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
    /// Used for the window, the spacing of the pages and the slide distance, which must stay equal
    /// for a slide to land exactly on the next page.
    /// </summary>
    public const float PageWidth = 1080;
    /// <summary>
    /// Length of both slide clips and also the time of their last key and events, so one change
    /// keeps them together.
    /// </summary>
    public const float SlideSeconds = 0.32f;

    private static void BuildSelectLevel(GameObject parent)
    {
        var p = NewPanel<SelectLevelPanel>(parent, "SelectLevelPanel");
        var go = p.gameObject;
        Background(go);
        BackgroundDecor(go);

        RoundButton(go, "HomeButton", TopLeft, new Vector2(36, -36), 124, VisualStyle.SecondaryButton, p.OnClickHome, "house");
        p.totalHintTmp = Counter(go, "Hints", TopRight, new Vector2(-36, -56), "light_bulb", 210);
        p.totalHintTmp.gameObject.AddComponent(new HintCount());
        Label(go, "Title", Top, new Vector2(0, -190), new Vector2(900, 120), "", VisualStyle.TitleSize + 8, TitleColor, "/Pause/SelectLevel", title: true);
        p.chapterTmp = Label(go, "ChapterText", Top, new Vector2(0, -300), new Vector2(500, 70), "", VisualStyle.HudSize, Muted, bold: true);

        // The carousel: three pages side by side in a clipped window, slid by the animator.
        var view = Node(go, "Pages", Center, new Vector2(0, 40), new Vector2(PageWidth, 1160));
        view.AddComponent(new UIRectMask());
        var strip = Fill(view, "Strip");
        for (int i = 0; i < 3; i++)
        {
            // The pages lie at x = -1080, 0 and 1080, so the mask shows only page 1 while the
            // strip rests at 0.
            var page = Node(strip, "Page" + i, Center, new Vector2((i - 1) * PageWidth, 0), new Vector2(PageWidth, 1160));
            var pc = page.AddComponent(new PageController());
            for (int b = 0; b < SelectLevelPanel.LevelsPerPage; b++)
            {
                int col = b % 3, row = b / 3;
                // Fills each row from the left, then goes down. Tile 4 has column 1 and row 1 and
                // lands at (0, 145). The page height of 1160 holds four rows of 290, so a larger
                // LevelsPerPage than 12 would run past the window.
                pc.listBtns.Add(BuildLevelButton(page, new Vector2((col - 1) * 290, 435 - row * 290)));
            }
            p.listPages.Add(pc);
        }
        p.sController = view.AddComponent(new SwiftController { panel = p });

        var anim = go.AddComponent(new Animator { defaultClip = "idle", unscaledTime = true });
        // Sets the strip back to 0 as soon as a slide hands over to it. The jump goes unnoticed
        // only if the middle page by then shows what has just slid in.
        anim.clips.Add(new AnimClip { name = "idle", length = 0.01f, unscaledTime = true }
            .Track("Pages/Strip", AnimProperty.AnchoredPositionX, Ease.Linear, (0f, 0f)));
        // Moving the strip to -1080 brings the right-hand page into view, and "toRight" mirrors
        // it. SetWait is listed before Done at the same moment, on the final key.
        anim.clips.Add(new AnimClip { name = "toLeft", length = SlideSeconds, unscaledTime = true, next = "idle" }
            .Track("Pages/Strip", AnimProperty.AnchoredPositionX, Ease.InOutQuad, (0f, 0f), (SlideSeconds, -PageWidth))
            .Event(SlideSeconds, nameof(SelectLevelPanel.SetWait)).Event(SlideSeconds, nameof(SelectLevelPanel.Done)));
        anim.clips.Add(new AnimClip { name = "toRight", length = SlideSeconds, unscaledTime = true, next = "idle" }
            .Track("Pages/Strip", AnimProperty.AnchoredPositionX, Ease.InOutQuad, (0f, 0f), (SlideSeconds, PageWidth))
            .Event(SlideSeconds, nameof(SelectLevelPanel.SetWait)).Event(SlideSeconds, nameof(SelectLevelPanel.Done)));
        // Slides start from idle only, so one already under way is not replaced by the other.
        anim.transitions.Add(new AnimTransition { from = "idle", to = "toLeft", boolParam = "ToLeft" });
        anim.transitions.Add(new AnimTransition { from = "idle", to = "toRight", boolParam = "ToRight" });
        p.anim = anim;

        var prev = Button(go, "PreviousButton", Bottom, new Vector2(-400, 150), new Vector2(140, 140), VisualStyle.SecondaryButton, p.OnClickPrevious);
        Chevron(prev.transform.Find("Content")!.gameObject, 90, false, Color.white);
        var next = Button(go, "NextButton", Bottom, new Vector2(400, 150), new Vector2(140, 140), VisualStyle.SecondaryButton, p.OnClickNext);
        Chevron(next.transform.Find("Content")!.gameObject, 90, true, Color.white);
        var play = Button(go, "PlayButton", Bottom, new Vector2(0, 140), new Vector2(520, 160), VisualStyle.PrimaryButton, p.OnClickPlayBtn,
            caption: "", icon: "glyph:Play", fontSize: 56, iconSize: 80);
        // The empty caption passed above still makes a label, which is found here by path so that
        // the panel can write the level into it.
        p.levelToPlayText = play.transform.Find("Content/Caption")!.gameObject.GetComponent<UILabel>();
    }

    /// <summary>A level tile: played (green), the one to play (orange) or locked (grey, with a padlock); a crown on boss levels.</summary>
    private static LevelBtn BuildLevelButton(GameObject page, Vector2 at)
    {
        const int size = 240;
        var go = Node(page, "Level", Center, at, new Vector2(size, size));
        var lb = go.AddComponent(new LevelBtn());

        GameObject Face(string name, ButtonStyle style)
        {
            // The picture includes margins around the button shape, so negative insets let it
            // spread past the tile by that much and the shape itself fills the 240 square. The
            // wrapper returned can be switched on or off with everything placed on it.
            var m = ScreenArt.ButtonMargins(style, size, size);
            var f = Fill(go, name);
            var img = Fill(f, "Face", -m.X, -m.Y, -m.Z, -m.W);
            Image(img, ScreenArt.Button(style, size, size, false), Color.white, raycast: true);
            return f;
        }

        var done = Face("Done", Tile(VisualStyle.SuccessButton));
        lb.levelDoneTmp = Label(done, "Number", Center, new Vector2(0, 14), new Vector2(200, 130), "", 92, Color.white, title: true,
            outline: 3, outlineColor: ScreenArt.C(VisualStyle.Success.Darker(0.35f)));
        Icon(done, "Star", "star", Bottom, new Vector2(0, 22), 58);
        lb.doneObj = done;

        var current = Face("Current", Tile(VisualStyle.PrimaryButton));
        lb.levelCurrentTmp = Label(current, "Number", Center, new Vector2(0, 14), new Vector2(200, 130), "", 92, Color.white, title: true,
            outline: 3, outlineColor: ScreenArt.C(VisualStyle.Primary.Darker(0.35f)));
        Icon(current, "Play", "glyph:Play", Bottom, new Vector2(0, 22), 54);
        // The pulse sits on this face alone, so the crown and the other faces keep their size.
        var glow = current.AddComponent(new Animator { defaultClip = "glow", unscaledTime = true });
        glow.clips.Add(new AnimClip { name = "glow", length = 1.2f, loop = true, unscaledTime = true }
            .Track(AnimProperty.LocalScale, Ease.InOutSine, (0f, 1f), (0.6f, 1.06f), (1.2f, 1f)));
        lb.currentObj = current;

        var locked = Face("Locked", LockedTile);
        Icon(locked, "Lock", "locked", Center, new Vector2(0, 8), 110);
        lb.lockObj = locked;

        // A child of the tile and not of a face, so the crown can show in any of the three states.
        var boss = Icon(go, "Boss", "crown", TopRight, new Vector2(26, 40), 96);
        boss.transform.localAngle = -18;
        lb.bossObj = boss.gameObject;

        // One button on the tile serves all three faces. The tile has no image of its own, so taps
        // are caught by the face pictures, which are built to take pointer hits.
        var btn = go.AddComponent(new UIButton { pressedScale = 0.93f, pressedTint = new Color(0.92f, 0.92f, 0.92f, 1f) });
        btn.onClick.AddListener(lb.OnClick);
        return lb;
    }
}
