using System.Numerics;

namespace Mindora.Engine.Media;

/// <summary>
/// Joins the vector art and shaped text to the renderer: sprites named by content path come from the
/// SVG set, and labels are shaped by HarfBuzz and drawn by Skia.
/// </summary>
public static class MediaBridge
{
    /// <summary>Pixel height an SVG sprite is rasterised at (one world unit tall by default).</summary>
    public const int SpritePixels = 256;

    private static SvgRaster? _svgs;
    private static TextRenderer? _text;

    /// <summary>
    /// The pictures' rasters. Those on screen are held by their sprites anyway; the cache keeps up
    /// to 16 MiB of others for a quick return, so a long session does not pile up every level's art.
    /// </summary>
    public static SvgRaster Svgs => _svgs ??= new SvgRaster(cacheBudgetBytes: 16L * 1024 * 1024);
    public static TextRenderer Text => _text ??= new TextRenderer(new FontLibrary(), Svgs);

    /// <summary>Plugs the SVG loader into sprites; with <paramref name="shapedText"/> also the text renderer into labels.</summary>
    public static void Install(bool shapedText)
    {
        Sprite.Loader = LoadSprite;
        Sprite.ClearCache();
        if (shapedText) TextRasterizer.Current = new SkiaTextRasterizer(Text);
    }

    /// <summary>"art/emoji/red_apple" (with or without ".svg") as a sprite one world unit tall.</summary>
    public static Sprite? LoadSprite(string contentPath)
    {
        if (contentPath.StartsWith(ShapePrefix, StringComparison.Ordinal)) return LoadShape(contentPath);
        var path = contentPath.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) ? contentPath : contentPath + ".svg";
        // The size comes from the drawing's view box (a missing file is an error here); the pixels are
        // drawn when the picture is first shown (or ahead, on a worker), at the same size as ever.
        var (w, h) = Svgs.RasterSize(path, SpritePixels);
        var aspect = Svgs.NaturalAspect(path);
        var worldSize = aspect >= 1 ? new Vector2(1f, 1f / aspect) : new Vector2(aspect, 1f);
        return Sprite.DrawnAtFullSize(w, h, worldSize, (iw, ih) => DrawArt(path, iw, ih), contentPath);
    }

    // A drawing that cannot be read shows as nothing, said in the log, rather than stopping the frame.
    private static byte[] DrawArt(string path, int width, int height)
    {
        try { return Svgs.RasterizeExactly(path, width, height).Pixels; }
        catch (MediaContentException e)
        {
            EngineErrors.Warn($"sprite '{path}' could not be drawn: {e.Message}");
            return new byte[width * height * 4];
        }
    }

    /// <summary>Content paths of the plain shapes drawn by code, tinted by a renderer's colour and stretched by its size.</summary>
    public const string ShapePrefix = "shape/";

    /// <summary>
    /// "shape/rect" (a card: corners 0.08 units), "shape/panel" (corners 0.15 units), "shape/circle"
    /// (one unit across) and "shape/box" (square corners), all white. The rounded ones are sliced, so
    /// their corners keep their size however far a renderer stretches them. Null for another name.
    /// </summary>
    public static Sprite? LoadShape(string contentPath)
    {
        const float ppu = 200f;
        Sprite Rounded(float radiusWorld)
        {
            int r = (int)MathF.Round(radiusWorld * ppu);
            int side = r * 2 + 4;
            var img = ShapeArt.RoundedRect(new ShapeStyle { Fill = ColorRgba.White, CornerRadius = r }, side, side).Image;
            var s = Sprite.FromRgba(img.Pixels, img.Width, img.Height, ppu, contentPath);
            s.border = new Vector4(r + 1, r + 1, r + 1, r + 1);
            return s;
        }
        switch (contentPath[ShapePrefix.Length..])
        {
            case "rect": return Rounded(0.08f);
            case "panel": return Rounded(0.15f);
            case "circle":
            {
                var img = ShapeArt.Circle(new ShapeStyle { Fill = ColorRgba.White }, SpritePixels).Image;
                return Sprite.FromRgba(img.Pixels, img.Width, img.Height, new Vector2(1f, 1f), contentPath);
            }
            case "box":
                return Sprite.Solid(8, 8, Color.white, 8f, contentPath);
            default:
                return null;
        }
    }
}

/// <summary>The label renderer of the window: shaped text in the game's fonts.</summary>
public sealed class SkiaTextRasterizer : ITextRasterizer
{
    private readonly TextRenderer _renderer;

    public SkiaTextRasterizer(TextRenderer renderer) => _renderer = renderer;

    private static TextLayoutKey Key(string text, in TextStyle style, int w, int h)
    {
        var c = style.Color;
        var color = new ColorRgba(B(c.r), B(c.g), B(c.b), B(c.a));
        var font = string.IsNullOrEmpty(style.FontKey) || style.FontKey == "Default" ? "NotoSans-Regular" : style.FontKey;
        bool bold = font.EndsWith("-Bold", StringComparison.Ordinal) || font.EndsWith('B');
        return new TextLayoutKey(text, font, style.FontSize, color, w, h)
        {
            HAlign = style.Column switch { 0 => HorizontalAlign.Left, 2 => HorizontalAlign.Right, _ => HorizontalAlign.Center },
            VAlign = style.Row switch { 0 => VerticalAlign.Top, 2 => VerticalAlign.Bottom, _ => VerticalAlign.Middle },
            Wrap = style.Wrap,
            ShrinkToFit = style.ShrinkToFit,
            MinSize = style.MinFontSize,
            LineSpacing = style.LineSpacing,
            Bold = bold,
            OutlineWidth = style.OutlineWidth,
            OutlineColor = new ColorRgba(B(style.OutlineColor.r), B(style.OutlineColor.g), B(style.OutlineColor.b), B(style.OutlineColor.a)),
        };
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public Vector2 Measure(string text, in TextStyle style, float maxWidth)
    {
        var info = _renderer.Measure(Key(text, style, maxWidth > 0 ? (int)maxWidth : 0, 0));
        return new Vector2(info.Width, info.Height);
    }

    public TextImage? Render(string text, in TextStyle style, int boxWidth, int boxHeight)
    {
        if (string.IsNullOrEmpty(text) || boxWidth <= 0 || boxHeight <= 0) return null;
        var r = _renderer.Render(Key(text, style, boxWidth, boxHeight));
        var img = r.Image;
        if (img.Width != boxWidth || img.Height != boxHeight) return null;
        return new TextImage(img.Pixels, img.Width, img.Height, r.Layout.FontSize);
    }
}
