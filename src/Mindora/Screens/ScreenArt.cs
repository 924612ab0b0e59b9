using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The pictures the screens are drawn with: panels, buttons, cards, circles and the background,
/// in the game's look and shared by every screen, and emoji icons at the size they show. Buttons,
/// circles and signs are drawn when first shown, at the size the window shows them.
/// </summary>
public static class ScreenArt
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> Margins = new(StringComparer.Ordinal);

    public static Color C(ColorRgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>A stretchable panel of the look (cream, border, 28 px corners, soft shadow).</summary>
    public static Sprite Panel() => Slice("panel", VisualStyle.Panel);

    /// <summary>A stretchable card: 16 px corners, a flat fill and an optional border, no shadow.</summary>
    public static Sprite Card(ColorRgba fill, ColorRgba? border = null, float radius = VisualStyle.CardRadius, float borderWidth = 4, ColorRgba? fillBottom = null) =>
        Slice($"card:{fill}:{border}:{radius}:{borderWidth}:{fillBottom}", new ShapeStyle
        {
            Fill = fill, FillBottom = fillBottom, CornerRadius = radius, Border = border, BorderWidth = border is null ? 0 : borderWidth,
        });

    /// <summary>A flat disc of a colour, <paramref name="diameter"/> pixels across.</summary>
    public static Sprite Circle(ColorRgba fill, int diameter, ColorRgba? border = null, float borderWidth = 0)
    {
        var key = $"circle:{fill}:{diameter}:{border}:{borderWidth}";
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var style = new ShapeStyle { Fill = fill, Border = border, BorderWidth = borderWidth };
            var (w, h, _, _) = ShapeArt.RoundedRectLayout(style, diameter, diameter);
            s = Sprite.Drawn(w, h, (iw, ih) => ShapeArt.Circle(style, diameter, iw, ih).Image.Pixels, key);
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>
    /// A raised button of the look, its body <paramref name="width"/> × <paramref name="height"/>,
    /// resting or pressed. The picture is larger than the body by its shadow; <see cref="ButtonMargins"/>
    /// gives by how much on each side (left, bottom, right, top).
    /// </summary>
    public static Sprite Button(ButtonStyle style, int width, int height, bool pressed)
    {
        var key = $"button:{StyleKey(style)}:{width}x{height}:{pressed}";
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            // Drawn when first shown, at the size it shows: a panel never opened costs no pixels.
            var (w, h, bodyX, bodyY) = ShapeArt.ButtonLayout(style, width, height);
            s = Sprite.Drawn(w, h, (iw, ih) => ShapeArt.Button(style, width, height, pressed, iw, ih).Image.Pixels, key);
            Cache[key] = s;
            Margins[$"{StyleKey(style)}:{width}x{height}"] = new Vector4(bodyX, h - bodyY - height, w - bodyX - width, bodyY);
            return s;
        }
    }

    /// <summary>How far a button's picture reaches past its body: left, bottom, right, top.</summary>
    public static Vector4 ButtonMargins(ButtonStyle style, int width, int height)
    {
        Button(style, width, height, false);
        lock (Cache) return Margins[$"{StyleKey(style)}:{width}x{height}"];
    }

    /// <summary>A tall picture running from <paramref name="top"/> to <paramref name="bottom"/>, stretched over a screen.</summary>
    public static Sprite Gradient(ColorRgba top, ColorRgba bottom)
    {
        var key = $"gradient:{top}:{bottom}";
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            const int w = 4, h = 256;
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            {
                var c = top.Mix(bottom, y / (h - 1f));
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = c.A;
                }
            }
            s = Sprite.FromRgba(px, w, h, Sprite.ReferencePixelsPerUnit, key);
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>
    /// An emoji from the art set ("light_bulb"), drawn sharp at about <paramref name="pixels"/> pixels.
    /// Without the vector art (a run without a window) the shared stand-in picture is used.
    /// </summary>
    public static Sprite Emoji(string name, int pixels = 128) => EmojiRaster(name, pixels, "emoji", null);

    /// <summary>An emoji drawn pale grey (a star not lit, a choice not taken).</summary>
    public static Sprite EmojiGrey(string name, int pixels = 128) => EmojiRaster(name, pixels, "emoji-grey", px =>
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int grey = (px[i] * 30 + px[i + 1] * 59 + px[i + 2] * 11) / 100;
            px[i] = px[i + 1] = px[i + 2] = (byte)(150 + grey * 80 / 255);
        }
    });

    // One raster per (name, look, size bucket), kept; a look may recolour the copied pixels.
    private static Sprite EmojiRaster(string name, int pixels, string look, Action<byte[]>? recolour)
    {
        var path = "art/emoji/" + name;
        if (Sprite.Loader == null) return Sprite.Load(path);
        var size = SvgRaster.SizeBucket(Math.Clamp(pixels, 32, 512));
        var key = $"{look}:{name}:{size}";
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            try
            {
                // Drawn when first shown, at the size the window shows it, and kept out of the raster cache.
                var svg = path + ".svg";
                var (w, h) = MediaBridge.Svgs.RasterSize(svg, size);
                s = Sprite.Drawn(w, h, (iw, ih) =>
                {
                    try
                    {
                        var px = MediaBridge.Svgs.RasterizeExactly(svg, iw, ih).Pixels;
                        recolour?.Invoke(px);
                        return px;
                    }
                    catch (Exception e)
                    {
                        MyDebug.Log($"ICON '{name}' could not be drawn: {e.Message}");
                        return new byte[iw * ih * 4]; // shows nothing rather than stopping the frame
                    }
                }, recolour == null ? path : path + "#" + look);
            }
            catch (Exception e)
            {
                MyDebug.Log($"ICON '{name}' could not be drawn: {e.Message}");
                s = Sprite.Load(path);
            }
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>The flag picture of a language code ("en" → the flag of the United States).</summary>
    public static string FlagOf(string code) => code switch
    {
        "en" => "flag_us", "fr" => "flag_fr", "vi" => "flag_vn", "es" => "flag_es", "gm" => "flag_de", "in" => "flag_in",
        "ita" => "flag_it", "jp" => "flag_jp", "kr" => "flag_kr", "ru" => "flag_ru", "tr" => "flag_tr", "ar" => "flag_sa",
        "pt" => "flag_pt", "id" => "flag_id", _ => "white_flag",
    };

    /// <summary>The simple white signs drawn on buttons.</summary>
    public enum GlyphKind { Play, Pause, Retry, Check }

    /// <summary>A white sign (play, pause, retry, check) <paramref name="size"/> pixels square, with soft edges.</summary>
    public static Sprite Glyph(GlyphKind kind, int size)
    {
        var key = $"glyph:{kind}:{size}";
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            s = Sprite.Drawn(size, size, (w, h) => GlyphPixels(kind, w, h), key);
            Cache[key] = s;
            return s;
        }
    }

    private static byte[] GlyphPixels(GlyphKind kind, int width, int height)
    {
        var px = new byte[width * height * 4];
        float sx = width / 100f, sy = height / 100f, scale = MathF.Min(sx, sy);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Sign space: 100 units across, y up, origin at the centre.
                var p = new Vector2((x + 0.5f) / sx - 50f, 50f - (y + 0.5f) / sy);
                float d = GlyphDistance(kind, p) * scale;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                int i = (y * width + x) * 4;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = (byte)(a * 255);
            }
        return px;
    }

    /// <summary>Signed distance (sign units) from a point to a sign: negative inside.</summary>
    public static float GlyphDistance(GlyphKind kind, Vector2 p)
    {
        switch (kind)
        {
            case GlyphKind.Play:
                return Triangle(p, new Vector2(-24, 34), new Vector2(-24, -34), new Vector2(36, 0)) - 6f;
            case GlyphKind.Pause:
                return MathF.Min(Box(p - new Vector2(-17, 0), new Vector2(7, 30)), Box(p - new Vector2(17, 0), new Vector2(7, 30))) - 5f;
            case GlyphKind.Check:
                return MathF.Min(Segment(p, new Vector2(-30, 2), new Vector2(-9, -22)), Segment(p, new Vector2(-9, -22), new Vector2(32, 26))) - 9f;
            default:
            {
                // An open ring with an arrowhead at its upper right end, pointing clockwise.
                const float r = 27f, half = 7.5f;
                float a = MathF.PI / 6f, b = MathF.PI * 5f / 3f;
                float ang = MathF.Atan2(p.Y, p.X);
                if (ang < a) ang += MathF.PI * 2f;
                float ring;
                if (ang <= b) ring = MathF.Abs(p.Length() - r) - half;
                else
                {
                    var ea = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    var eb = new Vector2(MathF.Cos(b), MathF.Sin(b)) * r;
                    ring = MathF.Min((p - ea).Length(), (p - eb).Length()) - half;
                }
                var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var clockwise = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                var head = Triangle(p, tip + normal * 21f, tip - normal * 21f, tip + clockwise * 30f) - 2f;
                return MathF.Min(ring, head);
            }
        }
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float Triangle(Vector2 p, Vector2 p0, Vector2 p1, Vector2 p2)
    {
        Vector2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
        Vector2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
        Vector2 pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        Vector2 pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        Vector2 pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d0 = new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X));
        var d1 = new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X));
        var d2 = new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X));
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    private static Sprite Slice(string key, ShapeStyle style)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var n = ShapeArt.NineSlice(style);
            s = Sprite.FromRgba(n.Image.Pixels, n.Image.Width, n.Image.Height, Sprite.ReferencePixelsPerUnit, key);
            s.border = new Vector4(n.Left, n.Bottom, n.Right, n.Top);
            Cache[key] = s;
            return s;
        }
    }

    private static string StyleKey(ButtonStyle s) => $"{s.Face}:{s.FaceBottom}:{s.Lip}:{s.LipHeight}:{s.CornerRadius}";
}

/// <summary>The fonts of the screens: the rounded title face, and the current language's own font for body text.</summary>
public static class ScreenFonts
{
    /// <summary>Titles and button captions (scripts it lacks are drawn with their own font's bold).</summary>
    public const string Title = FontLibrary.TitleFont;

    private static string Language => Localization.CurrentLanguage ?? Localization.StoredLanguage;

    /// <summary>The current language's default font.</summary>
    public static string Body => FontLibrary.TryDefaultFontFor(Language, out var key) ? key : FontLibrary.StandardFont;

    /// <summary>The bold face of the current language's font (the regular one where it has no bold).</summary>
    public static string BodyBold => Bold(Body);

    /// <summary>True while the current language is written right to left.</summary>
    public static bool RightToLeft => Language == "ar";

    /// <summary>The bold face for text written in the language <paramref name="code"/> (a language's own name).</summary>
    public static string BoldFor(string code) => Bold(FontLibrary.TryDefaultFontFor(code, out var key) ? key : FontLibrary.StandardFont);

    public static string Bold(string key)
    {
        if (key.EndsWith("-Regular", StringComparison.Ordinal)) return key[..^"-Regular".Length] + "-Bold";
        if (key == "NanumSquareRoundR") return "NanumSquareRoundB";
        return key;
    }
}
