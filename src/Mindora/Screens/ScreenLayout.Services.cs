using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Engine.UI;
using static Mindora.Screens.ScreenKit;

namespace Mindora.Screens;

public static partial class ScreenLayout
{
    /// <summary>The break and the no-internet panel sit on their own canvas above every other screen.</summary>
    public const int ServiceCanvasOrder = 40;

    /// <summary>Builds the service screens (house breaks, no internet) on a canvas of their own above the panels.</summary>
    public static void BuildServicePanels(GameObject panelsParent)
    {
        var root = new GameObject("ServicePanels", panelsParent.scene);
        root.SetActive(false);
        UIRect.Of(root).Stretch();
        root.AddComponent(new Canvas { sortingOrder = ServiceCanvasOrder });
        var breakPanel = BuildHouseBreak(root);
        var offline = BuildNoInternet(root);
        root.SetActive(true);
        breakPanel.Init();
        offline.Init();
    }

    private static HouseBreakPanel BuildHouseBreak(GameObject parent)
    {
        var p = NewPanel<HouseBreakPanel>(parent, "HouseBreakPanel");
        var go = p.gameObject;
        // The whole screen: the game's own backdrop, which also takes every touch meant for what lies behind.
        Background(go);
        var glow = Node(go, "Glow", Center, new Vector2(0, 240), new Vector2(980, 980));
        Image(glow, ScreenArt.Circle(VisualStyle.Gold.Lighter(0.7f).WithAlpha(150), 980), Color.white);

        // Header: the break's name and, on a rewarded break, the prize badge.
        var header = Node(go, "Header", Top, new Vector2(0, -70), new Vector2(640, 120));
        Image(header, ScreenArt.Card(ColorRgba.White.WithAlpha(235), VisualStyle.PanelBorder, radius: 60, borderWidth: 4), Color.white, sliced: true);
        Icon(header, "Icon", "hot_beverage", Left, new Vector2(24, 0), 84);
        Label(header, "Title", Center, new Vector2(40, 0), new Vector2(460, 96), "", VisualStyle.HeadingSize, TitleColor, "/Break/Title", title: true);
        var prize = Node(go, "RewardBadge", TopLeft, new Vector2(40, -80), new Vector2(150, 100));
        Image(prize, ScreenArt.Card(VisualStyle.Success.Lighter(0.1f), ColorRgba.White, radius: 50, borderWidth: 4), Color.white, sliced: true);
        // A gift, not a hint: the same break pays hints, skips, coins, hearts, spins and skins.
        Icon(prize, "Icon", "wrapped_gift", Center, Vector2.Zero, 72);
        p.rewardBadge = prize;

        // The card: something of the game itself.
        var card = Node(go, "Card", Center, new Vector2(0, 110), new Vector2(900, 1160));
        Image(card, ScreenArt.Panel(), Color.white, raycast: true, sliced: true);
        var disc = Node(card, "Disc", Top, new Vector2(0, -70), new Vector2(380, 380));
        Image(disc, ScreenArt.Circle(VisualStyle.Gold.Lighter(0.55f), 380, VisualStyle.PanelBorder, 6), Color.white);
        var pic = Node(disc, "Picture", Center, Vector2.Zero, new Vector2(250, 250));
        p.cardPicture = Image(pic, null, Color.white);
        p.cardPicture.preserveAspect = true;
        Icon(card, "SparkleLeft", "sparkles", Top, new Vector2(-250, -110), 100).transform.localAngle = 15;
        Icon(card, "SparkleRight", "sparkles", Top, new Vector2(250, -300), 80);
        p.cardTitle = Label(card, "CardTitle", Top, new Vector2(0, -500), new Vector2(800, 110), "", 72, TitleColor, bold: true);
        p.cardText = Label(card, "CardText", Top, new Vector2(0, -620), new Vector2(780, 260), "", VisualStyle.BodySize + 8, Ink);
        var bar = Node(card, "Progress", Bottom, new Vector2(0, 80), new Vector2(640, 70));
        Image(bar, ScreenArt.Card(VisualStyle.PanelFillBottom, VisualStyle.PanelBorder, radius: 35, borderWidth: 4), Color.white, sliced: true);
        var fill = Node(bar, "Fill", Left, new Vector2(20, 0), new Vector2(600, 40));
        Image(fill, ScreenArt.Card(VisualStyle.Primary, radius: 20, borderWidth: 0), Color.white, sliced: true);
        p.progressFill = fill.GetComponent<UIRect>();
        p.progressWidth = 600;
        p.progressText = Label(bar, "Text", Top, new Vector2(0, 60), new Vector2(600, 56), "", VisualStyle.BodySize, Ink, bold: true);
        p.progressBar = bar;

        // The countdown: what the seconds lead to, and a ring with the seconds left.
        var count = Node(go, "Countdown", Bottom, new Vector2(0, 120), new Vector2(820, 200));
        Image(count, ScreenArt.Card(ColorRgba.White.WithAlpha(235), VisualStyle.PanelBorder, radius: 100, borderWidth: 4), Color.white, sliced: true);
        p.countdownCaption = Label(count, "Caption", Left, new Vector2(60, 0), new Vector2(520, 150), "", VisualStyle.HeadingSize, Ink,
            bold: true, align: TextAlignment.MiddleLeft);
        var ring = Node(count, "Ring", Right, new Vector2(-10, 0), new Vector2(220, 220));
        Image(ring, ScreenArt.Circle(VisualStyle.Primary, 220, ColorRgba.White, 10), Color.white);
        p.countdownText = Label(ring, "Seconds", Center, Vector2.Zero, new Vector2(170, 160), "5", 120, White, title: true,
            outline: 4, outlineColor: ScreenArt.C(VisualStyle.Primary.Darker(0.35f)));
        p.countdownObj = count;

        // Once the countdown has ended: what it brought and the way back.
        p.doneText = Label(go, "Done", Bottom, new Vector2(0, 280), new Vector2(900, 100), "", VisualStyle.HeadingSize, ScreenArt.C(VisualStyle.Success.Darker(0.25f)), bold: true);
        p.doneText.gameObject.SetActive(false);
        var close = Button(go, "CloseButton", Bottom, new Vector2(0, 120), new Vector2(560, 160), VisualStyle.PrimaryButton, p.Close,
            key: "/Common/CloseText", fontSize: 60);
        close.gameObject.SetActive(false);
        p.closeButton = close.gameObject;

        // A rewarded break can be left early (no reward): a small cross in the corner.
        var leave = Button(go, "LeaveButton", TopRight, new Vector2(-40, -88), new Vector2(104, 104), VisualStyle.SecondaryButton, p.LeaveEarly);
        Cross(leave.transform.Find("Content")!.gameObject, 46, Color.white);
        p.leaveEarlyButton = leave.gameObject;
        return p;
    }

    private static UINoInternetPanel BuildNoInternet(GameObject parent)
    {
        var p = NewPanel<UINoInternetPanel>(parent, "UINoInternetPanel");
        var w = PopupWindow(p.gameObject, new Vector2(860, 760));
        WindowBadge(w, "satellite_antenna");
        WindowTitle(w, "/Message/NoConnectText", 860, -120);
        Label(w, "Text", Top, new Vector2(0, -220), new Vector2(720, 110), "", VisualStyle.BodySize + 4, Ink, "/Message/ThisFeatureText");
        Label(w, "Hint", Top, new Vector2(0, -340), new Vector2(720, 150), "", VisualStyle.BodySize, Muted, "/Message/TurnOnWifiText");
        Button(w, "OkButton", Bottom, new Vector2(0, 60), new Vector2(420, 130), VisualStyle.PrimaryButton, p.Deactive_, key: "/Common/OkText");
        CloseButton(w, p.Deactive_);
        return p;
    }
}
