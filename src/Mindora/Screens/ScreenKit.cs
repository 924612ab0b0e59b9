using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// A label that shows a looked-up text: it takes the current language's font (or keeps the title
/// face), mirrors its alignment for right-to-left languages and re-reads its text after a language
/// switch while it is showing.
/// </summary>
public sealed class LocText : Component
{
    public string key = "";
    /// <summary>Text put before and after the looked-up one ("+", ":").</summary>
    public string prefix = "", suffix = "";
    /// <summary>Keep the title face instead of the language's body font.</summary>
    public bool titleFace;
    public bool bold;
    public bool upperCase;

    [NonSerializedState] public TextAlignment authoredAlignment;
    private bool _aligned;
    private UILabel? _label;

    public override void OnEnable()
    {
        Localization.LanguageSwitched += Refresh;
        Refresh();
    }

    public override void OnDisable() => Localization.LanguageSwitched -= Refresh;
    public override void OnDestroy() => Localization.LanguageSwitched -= Refresh;

    public void Refresh()
    {
        _label ??= GetComponent<UILabel>();
        if (_label == null) return;
        if (!_aligned) { authoredAlignment = _label.alignment; _aligned = true; }
        var text = Localization.Text(key);
        if (upperCase) text = text.ToUpperInvariant();
        _label.text = prefix + text + suffix;
        ScreenText.Restyle(_label, titleFace, bold, authoredAlignment);
    }
}

/// <summary>Fonts and alignment for labels that code writes.</summary>
public static class ScreenText
{
    /// <summary>Gives a label the current language's font and writes its text.</summary>
    public static void Set(UILabel? label, string text, bool bold = false)
    {
        if (label == null) return;
        label.font = bold ? ScreenFonts.BodyBold : ScreenFonts.Body;
        label.text = text;
    }

    public static void Restyle(UILabel label, bool titleFace, bool bold, TextAlignment authored)
    {
        label.font = titleFace ? ScreenFonts.Title : bold ? ScreenFonts.BodyBold : ScreenFonts.Body;
        label.alignment = ScreenFonts.RightToLeft ? Mirror(authored) : authored;
    }

    /// <summary>Left and right swapped (right-to-left languages read from the right).</summary>
    public static TextAlignment Mirror(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => TextAlignment.UpperRight,
        TextAlignment.MiddleLeft => TextAlignment.MiddleRight,
        TextAlignment.LowerLeft => TextAlignment.LowerRight,
        TextAlignment.UpperRight => TextAlignment.UpperLeft,
        TextAlignment.MiddleRight => TextAlignment.MiddleLeft,
        TextAlignment.LowerRight => TextAlignment.LowerLeft,
        _ => a,
    };
}

/// <summary>
/// The pressed look of a raised button: while held the face sinks onto its lip (the pressed picture)
/// and the caption moves down with it.
/// </summary>
public sealed class ButtonFace : Component
{
    public UIButton? button;
    public UIImage? face;
    public Sprite? normal, pressed;
    /// <summary>Draws the pressed look the first time it is needed (most buttons of a screen are never pressed).</summary>
    public Func<Sprite>? makePressed;
    /// <summary>What sits on the face (caption, icon); moved down by <see cref="sink"/> while pressed.</summary>
    public UIRect? content;
    public float sink = 6f;

    [NonSerializedState] public bool shownPressed;
    private Vector2 _rest;

    public override void Awake()
    {
        button ??= GetComponent<UIButton>();
        if (content != null) _rest = content.anchoredPosition;
    }

    public override void OnDisable() => Show(false);

    public override void LateUpdate() => Show(button != null && button.isPressed);

    private void Show(bool down)
    {
        if (down == shownPressed) return;
        shownPressed = down;
        if (down && pressed == null && makePressed != null) pressed = makePressed();
        if (face != null) face.sprite = down ? pressed ?? normal : normal;
        if (content != null) content.anchoredPosition = _rest + (down ? new Vector2(0, -sink) : Vector2.Zero);
    }
}

/// <summary>Builds interface elements in the game's look (sizes in reference pixels, y up).</summary>
public static class ScreenKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static Color Ink => ScreenArt.C(VisualStyle.Ink);
    public static Color Muted => ScreenArt.C(VisualStyle.Muted);
    public static Color TitleColor => ScreenArt.C(VisualStyle.Title);
    public static Color Gold => ScreenArt.C(VisualStyle.Gold);
    public static Color White => Color.white;

    /// <summary>A child element anchored at one point of its parent, its pivot there too.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.scene);
        go.transform.SetParent(parent.transform, false);
        var r = UIRect.Of(go);
        r.anchorMin = anchor; r.anchorMax = anchor; r.pivot = anchor;
        r.anchoredPosition = position; r.sizeDelta = size;
        return go;
    }

    /// <summary>A child covering its parent, less the insets (left, bottom, right, top).</summary>
    public static GameObject Fill(GameObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name, parent.scene);
        go.transform.SetParent(parent.transform, false);
        UIRect.Of(go).Stretch(left, bottom, right, top);
        return go;
    }

    public static UIImage Image(GameObject go, Sprite? sprite, Color color, bool raycast = false, bool sliced = false)
    {
        var img = go.AddComponent(new UIImage { sprite = sprite, color = color, raycastTarget = raycast });
        if (sliced) img.type = ImageType.Sliced;
        return img;
    }

    /// <summary>Icon names that are drawn signs rather than emoji ("glyph:Play").</summary>
    public const string Glyph = "glyph:";

    /// <summary>An emoji icon (or a drawn sign, "glyph:Pause"), kept in its own proportions.</summary>
    public static UIImage Icon(GameObject parent, string name, string emoji, Vector2 anchor, Vector2 position, float size)
    {
        var go = Node(parent, name, anchor, position, new Vector2(size, size));
        var sprite = emoji.StartsWith(Glyph, StringComparison.Ordinal)
            ? ScreenArt.Glyph(Enum.Parse<ScreenArt.GlyphKind>(emoji[Glyph.Length..]), (int)size)
            : ScreenArt.Emoji(emoji, (int)size);
        var img = Image(go, sprite, Color.white);
        img.preserveAspect = true;
        return img;
    }

    /// <summary>A label; <paramref name="key"/> makes it show that looked-up text in every language.</summary>
    public static UILabel Label(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize, Color color, string? key = null, bool title = false, bool bold = false, float outline = 0, Color? outlineColor = null,
        TextAlignment align = TextAlignment.MiddleCenter, float minShrink = 0.6f, bool wrap = true)
    {
        var go = Node(parent, name, anchor, position, size);
        var l = go.AddComponent(new UILabel
        {
            fontSize = fontSize, color = color, alignment = align, wrap = wrap, shrinkToFit = true,
            minFontSize = Math.Max(12f, fontSize * minShrink), raycastTarget = false,
            font = title ? ScreenFonts.Title : bold ? ScreenFonts.BodyBold : ScreenFonts.Body,
            outlineWidth = outline, outlineColor = outlineColor ?? Color.black,
        });
        l.text = text;
        if (key != null) go.AddComponent(new LocText { key = key, titleFace = title, bold = bold });
        return l;
    }

    /// <summary>
    /// A raised button of the given look and body size. Its caption (a looked-up text when
    /// <paramref name="key"/> is given) and icon sit on the face and sink with it when pressed.
    /// </summary>
    public static UIButton Button(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ButtonStyle style,
        Action? onClick, string? key = null, string? caption = null, string? icon = null, float fontSize = VisualStyle.ButtonTextSize,
        float iconSize = 0, bool wrapCaption = false)
    {
        int w = (int)size.X, h = (int)size.Y;
        var go = Node(parent, name, anchor, position, size);
        var m = ScreenArt.ButtonMargins(style, w, h);
        var faceGo = Fill(go, "Face", -m.X, -m.Y, -m.Z, -m.W);
        var normal = ScreenArt.Button(style, w, h, false);
        var face = Image(faceGo, normal, Color.white, raycast: true);
        var content = Fill(go, "Content", 0, style.LipHeight, 0, 0);
        var btn = go.AddComponent(new UIButton { targetGraphic = face, pressedScale = 0.98f, pressedTint = Color.white });
        go.AddComponent(new ButtonFace
        {
            button = btn, face = face, normal = normal, makePressed = () => ScreenArt.Button(style, w, h, true),
            content = content.GetComponent<UIRect>(), sink = style.LipHeight * 0.75f,
        });
        if (onClick != null) btn.onClick.AddListener(onClick);
        var outline = ScreenArt.C(style.FaceBottom?.Darker(0.35f) ?? style.Face.Darker(0.35f));
        bool hasText = key != null || caption != null;
        if (icon != null)
        {
            var s = iconSize > 0 ? iconSize : Math.Min(h - style.LipHeight - 24, 72);
            var x = hasText ? -w / 2f + 24 + s / 2 + 8 : 0;
            Icon(content, "Icon", icon, Center, new Vector2(x, 0), s);
        }
        if (hasText)
        {
            float left = icon != null ? (iconSize > 0 ? iconSize : Math.Min(h - style.LipHeight - 24, 72)) + 40 : 28;
            var l = Label(content, "Caption", Center, new Vector2((left - 28) / 2, 0), new Vector2(w - left - 28, h - style.LipHeight - 12),
                caption ?? "", fontSize, Color.white, key, title: true, outline: 2, outlineColor: outline, wrap: wrapCaption);
            _ = l;
        }
        return btn;
    }

    /// <summary>A round button with an emoji on its face.</summary>
    public static UIButton RoundButton(GameObject parent, string name, Vector2 anchor, Vector2 position, float diameter, ButtonStyle style,
        Action? onClick, string icon, float iconSize = 0) =>
        Button(parent, name, anchor, position, new Vector2(diameter, diameter), style, onClick, icon: icon,
            iconSize: iconSize > 0 ? iconSize : diameter * 0.56f);

    /// <summary>A white cross drawn from two bars (close buttons).</summary>
    public static void Cross(GameObject parent, float size, Color color)
    {
        for (int i = 0; i < 2; i++)
        {
            var bar = Node(parent, "Bar" + i, Center, Vector2.Zero, new Vector2(size, size * 0.22f));
            bar.transform.localAngle = i == 0 ? 45 : -45;
            Image(bar, ScreenArt.Card(VisualStyle.PanelFill, radius: 6), color, sliced: true);
        }
    }

    /// <summary>A small round red close button at the top-right corner of a window.</summary>
    public static UIButton CloseButton(GameObject window, Action onClick)
    {
        var b = Button(window, "CloseButton", TopRight, new Vector2(24, 24), new Vector2(104, 104), VisualStyle.DangerButton, onClick);
        Cross(b.gameObject.transform.Find("Content")!.gameObject, 50, Color.white);
        return b;
    }

    /// <summary>The full-screen background of the look (cream, light to warm from the top down).</summary>
    public static UIImage Background(GameObject parent)
    {
        var bg = Fill(parent, "Background");
        return Image(bg, ScreenArt.Gradient(VisualStyle.Background, VisualStyle.BackgroundBottom), Color.white, raycast: true);
    }

    /// <summary>A pill-shaped counter (icon and number) like the coin and hint counters.</summary>
    public static UILabel Counter(GameObject parent, string name, Vector2 anchor, Vector2 position, string emoji, float width = 230)
    {
        var pill = Node(parent, name, anchor, position, new Vector2(width, 84));
        Image(pill, ScreenArt.Card(ColorRgba.White.WithAlpha(235), VisualStyle.PanelBorder, radius: 42, borderWidth: 4), Color.white, sliced: true);
        Icon(pill, "Icon", emoji, Left, new Vector2(8, 0), 68);
        return Label(pill, "Count", Left, new Vector2(84, 0), new Vector2(width - 100, 70), "0", VisualStyle.HudSize, Ink, bold: true);
    }

    /// <summary>A round badge with a number or mark, for counts and "new" notices.</summary>
    public static (GameObject badge, UILabel text) Badge(GameObject parent, string name, Vector2 anchor, Vector2 position, float size, ColorRgba fill, string text = "!")
    {
        var go = Node(parent, name, anchor, position, new Vector2(size, size));
        Image(go, ScreenArt.Circle(fill, (int)size, ColorRgba.White, 4), Color.white);
        var l = Label(go, "Text", Center, Vector2.Zero, new Vector2(size - 8, size - 8), text, size * 0.55f, Color.white, bold: true);
        return (go, l);
    }

    /// <summary>
    /// Makes a panel a pop-up: a dimmer over the whole screen and a centred window of the look that
    /// pops in when the panel opens and out when it closes (then the panel deactivates).
    /// </summary>
    public static GameObject PopupWindow(GameObject panel, Vector2 size, float y = 0)
    {
        UIRect.Of(panel).Stretch();
        var dim = Fill(panel, "Dim");
        Image(dim, null, ScreenArt.C(VisualStyle.Dim), raycast: true);
        var window = Node(panel, "Window", Center, new Vector2(0, y), size);
        Image(window, ScreenArt.Panel(), Color.white, raycast: true, sliced: true);
        var a = Panel.AddStandardAnimation(panel);
        foreach (var clip in a.clips)
        {
            foreach (var t in clip.tracks) t.path = "Window";
            bool open = clip.name == "open";
            clip.Track("Dim", AnimProperty.Alpha, Ease.Linear, (0f, open ? 0f : 0.6f), (clip.length, open ? 0.6f : 0f));
        }
        return window;
    }

    /// <summary>A title line at the top of a window.</summary>
    public static UILabel WindowTitle(GameObject window, string key, float width, float y = -70, float size = VisualStyle.HeadingSize) =>
        Label(window, "Title", Top, new Vector2(0, y), new Vector2(width - 220, 100), "", size, TitleColor, key, title: true);
}

/// <summary>A label that shows the hint stock and follows every change of it.</summary>
public sealed class HintCount : Component
{
    private UILabel? _label;

    public override void OnEnable()
    {
        _label ??= GetComponent<UILabel>();
        Core.PrefInfo.HintChanged += Show;
        Show(Core.PrefInfo.TotalHint());
    }

    public override void OnDisable() => Core.PrefInfo.HintChanged -= Show;
    public override void OnDestroy() => Core.PrefInfo.HintChanged -= Show;

    private void Show(int total) { if (_label != null) _label.text = total.ToString(System.Globalization.CultureInfo.InvariantCulture); }
}

/// <summary>A label that shows the coins held and follows every change of them.</summary>
public sealed class CoinCount : Component
{
    private UILabel? _label;

    public override void OnEnable()
    {
        _label ??= GetComponent<UILabel>();
        Economy.CoinManager.CoinChanged += Show;
        Show(Core.PrefInfo.GetCoin());
    }

    public override void OnDisable() => Economy.CoinManager.CoinChanged -= Show;
    public override void OnDestroy() => Economy.CoinManager.CoinChanged -= Show;

    private void Show(int total) { if (_label != null) _label.text = total.ToString(System.Globalization.CultureInfo.InvariantCulture); }
}
