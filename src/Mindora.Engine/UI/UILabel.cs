using System.Numerics;

namespace Mindora.Engine.UI;

/// <summary>
/// A text in the element's rectangle. The text is rendered to a picture by
/// <see cref="TextRasterizer.Current"/> and that picture is reused until the text, font, size,
/// colour, layout options or box change; fading (alpha) only tints the picture.
/// </summary>
public sealed class UILabel : UIGraphic
{
    [SerializeField] private string _text = "";

    /// <summary>The font key the text renderer resolves ("Default" and the languages' fonts).</summary>
    public string font = "Default";
    public float fontSize = 48f;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    public bool wrap = true;

    /// <summary>Shrinks the font (down to <see cref="minFontSize"/>) until the text fits the box.</summary>
    public bool shrinkToFit;
    public float minFontSize = 10f;
    public float lineSpacing = 1f;

    /// <summary>An outline around each letter, in reference pixels (0: none), and its colour.</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;

    private Sprite? _image;
    private RenderKey _rendered;
    private bool _hasRendered;

    public string text { get => _text; set => _text = value ?? ""; }

    /// <summary>How many times the text was rendered to a picture.</summary>
    public int renderCount { get; private set; }

    /// <summary>The font size of the last rendering (smaller than <see cref="fontSize"/> when shrunk).</summary>
    public float renderedFontSize { get; private set; }

    private readonly record struct RenderKey(string Text, string Font, float Size, float R, float G, float B,
        TextAlignment Align, bool Wrap, bool Shrink, float Min, float Spacing, int BoxW, int BoxH, int Generation,
        float Outline, Color OutlineColor);

    public TextStyle Style => new(font, fontSize, new Color(color.r, color.g, color.b, 1f), alignment, wrap, shrinkToFit, lineSpacing, minFontSize,
        outlineWidth, outlineColor);

    /// <summary>The size the whole text takes at the label's font size, unwrapped unless the label wraps at its width.</summary>
    public Vector2 preferredSize => TextRasterizer.Current.Measure(_text, Style, wrap ? rectTransform.rect.width : 0);

    public override void LateUpdate() => Prepare(rectTransform.rect);

    /// <summary>Renders the text again when something that shows has changed since the last time.</summary>
    protected internal override void Prepare(Rect rect)
    {
        int bw = (int)MathF.Ceiling(rect.width - 0.01f), bh = (int)MathF.Ceiling(rect.height - 0.01f);
        var c = color;
        var key = new RenderKey(_text, font, fontSize, c.r, c.g, c.b, alignment, wrap, shrinkToFit, minFontSize, lineSpacing, bw, bh, TextRasterizer.Generation,
            outlineWidth, outlineColor);
        if (_hasRendered && key == _rendered) return;
        _rendered = key;
        _hasRendered = true;
        renderCount++;
        if (_text.Length == 0 || bw <= 0 || bh <= 0 || fontSize <= 0) { renderedFontSize = fontSize; DropImage(); return; }
        var style = Style;
        TextImage? img;
        try { img = TextRasterizer.Current.Render(_text, style, bw, bh); }
        catch (Exception e) when (!EngineErrors.Rethrow) { EngineErrors.Report(this, "rendering text", e); img = null; }
        renderedFontSize = img?.FontSize ?? TextLayout.FitFontSize(_text, style, bw, bh, TextRasterizer.Current);
        if (img == null) { DropImage(); return; }
        if (TextPictures.KeepAtShownSize(ref _image, img, _text, style, name)) return;
        if (_image == null) _image = new Sprite(img.Pixels, img.Width, img.Height, Sprite.ReferencePixelsPerUnit, "text:" + name);
        else _image.SetPixels(img.Pixels, img.Width, img.Height);
    }

    private void DropImage() => _image = null;

    /// <summary>The rendered picture (null before rendering, for empty text, or without a window).</summary>
    public Sprite? image => _image;

    protected internal override void DrawUI(IDrawSurface surface, in UIDrawContext ctx)
    {
        Prepare(ctx.Rect);
        if (_image == null) return;
        var c = DrawColor(ctx);
        // The picture already carries the colour; only alpha and the press tint apply here.
        var tint = new Color(tintMultiplier.r, tintMultiplier.g, tintMultiplier.b, c.a);
        if (tint.a <= 0f) return;
        var r = ctx.Rect;
        var size = _image.nativeSize; // reference pixels, whatever the picture's own size
        DrawRect(surface, _image, new Rect(r.x, r.yMax - size.Y, size.X, size.Y), UvRect.Full, tint);
    }
}

/// <summary>Text pictures kept at the size the window shows them.</summary>
internal static class TextPictures
{
    /// <summary>
    /// While the window shows text smaller than the reference, keeps <paramref name="image"/> a
    /// picture drawn at that size (drawn again from the text when the window changes size or the
    /// picture was let go) and answers true; at the full size it answers false, having dropped a
    /// picture of the other kind, for the caller to keep the plain one.
    /// </summary>
    public static bool KeepAtShownSize(ref Sprite? image, TextImage rendered, string text, TextStyle style, string name)
    {
        if (Sprite.RasterScale >= 1f)
        {
            if (image is { isDrawn: true }) image = null;
            return false;
        }
        var drawing = AtShownSize(rendered, text, style);
        if (image == null) image = Sprite.Drawn(rendered.Width, rendered.Height, drawing, "text:" + name);
        else image.SetDrawing(rendered.Width, rendered.Height, drawing);
        return true;
    }

    /// <summary>
    /// The drawing of a text picture shown smaller than its full size: the first time from the picture
    /// already rendered, later (after a resize, or once the window let it go) rendered again from the
    /// text, then averaged down to the size asked for.
    /// </summary>
    public static SpriteDrawing AtShownSize(TextImage rendered, string text, TextStyle style)
    {
        TextImage? first = rendered;
        int fw = rendered.Width, fh = rendered.Height;
        return (w, h) =>
        {
            var full = first ?? TextRasterizer.Current.Render(text, style, fw, fh);
            first = null;
            if (full == null || full.Width != fw || full.Height != fh) return new byte[w * h * 4];
            return w == fw && h == fh ? full.Pixels : Media.RgbaScaling.Shrink(full.Pixels, fw, fh, w, h);
        };
    }
}
