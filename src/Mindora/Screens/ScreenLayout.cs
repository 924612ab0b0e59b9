using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Engine.UI;
using static Mindora.Screens.ScreenKit;

namespace Mindora.Screens;

/// <summary>
/// Lays out every panel of the main scene in the 1080 × 1920 portrait frame: the object tree of each
/// screen, its art, its texts and the buttons wired to the panel's operations. The panels are built
/// asleep under the panel manager's object, in drawing order (full screens first, pop-ups on top).
/// </summary>
public static partial class ScreenLayout
{
    /// <summary>A white raised card (mode buttons).</summary>
    public static readonly ButtonStyle CardButton = new()
    {
        Face = VisualStyle.PanelFill, FaceBottom = VisualStyle.PanelFillBottom, Lip = VisualStyle.PanelBorder,
        LipHeight = 10, CornerRadius = 36, Shadow = VisualStyle.ButtonShadow, Border = VisualStyle.PanelBorder, BorderWidth = 3,
    };

    /// <summary>A grey raised tile (locked levels).</summary>
    public static readonly ButtonStyle LockedTile = new()
    {
        Face = ColorRgba.FromHex("#D8D1C8"), FaceBottom = ColorRgba.FromHex("#BDB4AA"), Lip = ColorRgba.FromHex("#8F867C"),
        LipHeight = 10, CornerRadius = 40, Shadow = VisualStyle.ButtonShadow,
    };

    private static ButtonStyle Tile(ButtonStyle s) => s with { CornerRadius = 40, LipHeight = 10 };

    /// <summary>Builds the panels under <paramref name="parent"/> (the panel manager's object).</summary>
    public static void Build(GameObject parent) => SceneManager.RunAtOnce(BuildInStages(parent));

    /// <summary>The same layout a few panels at a time: each item ends a piece of the build.</summary>
    public static IEnumerable<object?> BuildInStages(GameObject parent)
    {
        parent.AddComponent(new Canvas { sortingOrder = 10 });
        if (Camera.main != null) Camera.main.backgroundColor = ScreenArt.C(VisualStyle.Background);
        WireEconomyOpeners();

        Home.OpenSetting = () => SettingPanel.Instance?.SetUp();
        Func<GameObject, IEnumerable<object?>>[] pieces =
        {
            BuildHome, One(BuildGameUI), One(BuildSelectLevel), BuildResult, One(BuildFinishChallenge), One(BuildFinishEndless),
            One(BuildPause), One(BuildHint), One(BuildOverHint), One(BuildSettings), One(BuildLanguage), One(BuildRate), One(BuildFeedback),
            One(BuildDailyGift), One(BuildSpin), One(BuildCoinShop), One(BuildIQPacks), One(BuildSkinShop),
            BuildEconomyPanels, One(BuildMessage), One(BuildQuit), One(BuildServicePanels),
        };
        foreach (var build in pieces)
        {
            foreach (var stage in build(parent)) yield return stage;
            yield return null;
        }
    }

    private static Func<GameObject, IEnumerable<object?>> One(Action<GameObject> build) => parent => Once(build, parent);

    private static IEnumerable<object?> Once(Action<GameObject> build, GameObject parent)
    {
        build(parent);
        yield break;
    }

    private static T NewPanel<T>(GameObject parent, string name) where T : Panel, new()
    {
        var p = MainScene.AddPanel<T>(parent, name);
        UIRect.Of(p.gameObject).Stretch();
        return p;
    }

    /// <summary>A ">" (or "&lt;") drawn from two rounded bars.</summary>
    public static void Chevron(GameObject parent, float size, bool pointsRight, Color color)
    {
        float len = size * 0.62f, thick = size * 0.2f;
        float dx = len / 2 * 0.7071f, dy = len / 2 * 0.7071f;
        float tipX = pointsRight ? size * 0.2f : -size * 0.2f;
        for (int i = 0; i < 2; i++)
        {
            float sy = i == 0 ? 1 : -1;
            var bar = Node(parent, "Bar" + i, Center, new Vector2(tipX + (pointsRight ? -dx : dx), sy * dy), new Vector2(len, thick));
            bar.transform.localAngle = pointsRight ? -45 * sy : 45 * sy;
            Image(bar, ScreenArt.Card(VisualStyle.PanelFill, radius: 8), color, sliced: true);
        }
    }

    /// <summary>A pop-up with a badge icon, a title, a text and a close button (screens that are not in this build yet).</summary>
    private static void BuildSimplePopup<T>(GameObject parent, string name, string titleKey, string textKey, string icon) where T : Panel, new()
    {
        var p = NewPanel<T>(parent, name);
        var w = PopupWindow(p.gameObject, new Vector2(820, 640));
        WindowBadge(w, icon);
        WindowTitle(w, titleKey, 820, -120);
        Label(w, "Text", Top, new Vector2(0, -240), new Vector2(700, 180), "", VisualStyle.BodySize, Ink, textKey);
        Button(w, "CloseButtonWide", Bottom, new Vector2(0, 60), new Vector2(420, 130), VisualStyle.SecondaryButton, p.Close, key: "/Common/CloseText");
    }

    /// <summary>A round gold badge with an emoji, sitting on the top edge of a window.</summary>
    private static GameObject WindowBadge(GameObject window, string emoji, float size = 190)
    {
        var badge = Node(window, "Badge", Top, new Vector2(0, size * 0.45f), new Vector2(size, size));
        Image(badge, ScreenArt.Circle(VisualStyle.Gold.Lighter(0.55f), (int)size, VisualStyle.PanelBorder, 6), Color.white);
        Icon(badge, "Icon", emoji, Center, Vector2.Zero, size * 0.62f);
        return badge;
    }

    private static void BuildMessage(GameObject parent)
    {
        var p = NewPanel<MessagePanel>(parent, "MessagePanel");
        var w = PopupWindow(p.gameObject, new Vector2(840, 700));
        WindowBadge(w, "speech_balloon");
        p.titleText = Label(w, "Title", Top, new Vector2(0, -120), new Vector2(640, 100), "", VisualStyle.HeadingSize, TitleColor, title: true);
        p.messageText = Label(w, "Message", Top, new Vector2(0, -200), new Vector2(720, 290), "", VisualStyle.BodySize + 4, Ink);
        Button(w, "OkButton", Bottom, new Vector2(0, 60), new Vector2(420, 130), VisualStyle.PrimaryButton, p.Close, key: "/Common/OkText");
    }

    private static void BuildQuit(GameObject parent)
    {
        var p = NewPanel<QuitPanel>(parent, "QuitPanel");
        var w = PopupWindow(p.gameObject, new Vector2(840, 620));
        WindowBadge(w, "waving_hand");
        p.messageText = Label(w, "Message", Top, new Vector2(0, -140), new Vector2(720, 240), "", VisualStyle.BodySize + 4, Ink, "/Quit/QuitText");
        Button(w, "QuitButton", BottomLeft, new Vector2(60, 60), new Vector2(340, 130), VisualStyle.DangerButton, p.Quit, caption: "OK", key: "/Common/OkText");
        Button(w, "StayButton", BottomRight, new Vector2(-60, 60), new Vector2(340, 130), VisualStyle.SecondaryButton, p.Close, key: "/Common/CloseText");
    }
}
