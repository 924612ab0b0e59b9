using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Media;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The pictures the screens are drawn with: panels, buttons, cards, circles and the background,
/// drawn once in the game's look and shared by every screen, and emoji icons at the size they show.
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
            var img = ShapeArt.Circle(new ShapeStyle { Fill = fill, Border = border, BorderWidth = borderWidth }, diameter).Image;
            s = Sprite.FromRgba(img.Pixels, img.Width, img.Height, Sprite.ReferencePixelsPerUnit, key);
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
            var shape = ShapeArt.Button(style, width, height, pressed);
            var img = shape.Image;
            s = Sprite.FromRgba(img.Pixels, img.Width, img.Height, Sprite.ReferencePixelsPerUnit, key);
            Cache[key] = s;
            Margins[$"{StyleKey(style)}:{width}x{height}"] = new Vector4(shape.BodyX, img.Height - shape.BodyY - shape.BodyHeight,
                img.Width - shape.BodyX - shape.BodyWidth, shape.BodyY);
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
    public static Sprite Emoji(string name, int pixels = 128)
    {
        var path = "art/emoji/" + name;
        if (Sprite.Loader == null) return Sprite.Load(path);
        var size = SvgRaster.SizeBucket(Math.Clamp(pixels, 32, 512));
        var key = $"emoji:{name}:{size}";
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            try
            {
                var img = MediaBridge.Svgs.Rasterize(path + ".svg", size);
                s = Sprite.FromRgba(img.Image.Pixels, img.Image.Width, img.Image.Height, Sprite.ReferencePixelsPerUnit, path);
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

    public static string Bold(string key)
    {
        if (key.EndsWith("-Regular", StringComparison.Ordinal)) return key[..^"-Regular".Length] + "-Bold";
        if (key == "NanumSquareRoundR") return "NanumSquareRoundB";
        return key;
    }
}
