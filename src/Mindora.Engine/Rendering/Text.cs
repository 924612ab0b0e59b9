using System.Numerics;

namespace Mindora.Engine;

/// <summary>Where text sits in its box.</summary>
public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How a piece of text is to be drawn.</summary>
public readonly record struct TextStyle(
    string FontKey,
    float FontSize,
    Color Color,
    TextAlignment Alignment = TextAlignment.MiddleCenter,
    bool Wrap = true,
    bool ShrinkToFit = false,
    float LineSpacing = 1f,
    float MinFontSize = 10f,
    float OutlineWidth = 0f,
    Color OutlineColor = default)
{
    public int Column => (int)Alignment % 3;  // 0 left, 1 centre, 2 right
    public int Row => (int)Alignment / 3;     // 0 upper, 1 middle, 2 lower
}

/// <summary>A rendered block of text: RGBA pixels (straight alpha, rows from the top) the size of the box.</summary>
public sealed class TextImage
{
    public byte[] Pixels { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The font size used (smaller than asked when the text was shrunk to fit).</summary>
    public float FontSize { get; }

    public TextImage(byte[] pixels, int width, int height, float fontSize)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException($"a {width}x{height} text image needs {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        Pixels = pixels; Width = width; Height = height; FontSize = fontSize;
    }
}

/// <summary>Lays out and draws text; the game plugs its font renderer in through <see cref="TextRasterizer.Current"/>.</summary>
public interface ITextRasterizer
{
    /// <summary>The size the text takes in pixels, wrapped at <paramref name="maxWidth"/> when the style wraps (0 or less: no limit).</summary>
    Vector2 Measure(string text, in TextStyle style, float maxWidth);

    /// <summary>Draws the text into a box of the given pixel size, aligned, wrapped and shrunk as the style says; null when nothing shows.</summary>
    TextImage? Render(string text, in TextStyle style, int boxWidth, int boxHeight);
}

/// <summary>The text renderer in use. Labels render again when it is replaced.</summary>
public static class TextRasterizer
{
    private static ITextRasterizer _current = new HeadlessTextRasterizer();

    public static ITextRasterizer Current
    {
        get => _current;
        set { _current = value ?? new HeadlessTextRasterizer(); Generation++; }
    }

    /// <summary>True once something other than the stand-in measurer is plugged in.</summary>
    public static bool IsHeadless => _current is HeadlessTextRasterizer;

    /// <summary>Counts replacements, so cached text images know they are stale.</summary>
    public static int Generation { get; private set; }
}

/// <summary>
/// The measurer used without a window: it lays text out with a fixed advance per character and draws nothing.
/// </summary>
public sealed class HeadlessTextRasterizer : ITextRasterizer
{
    public const float AdvancePerEm = 0.55f;
    public const float LineHeightPerEm = 1.2f;

    private static float Width(string s, float size) => s.Length * AdvancePerEm * size;

    public Vector2 Measure(string text, in TextStyle style, float maxWidth)
    {
        var size = style.FontSize;
        var lines = TextLayout.Lines(text, style.Wrap ? maxWidth : 0, s => Width(s, size));
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, Width(l, size));
        return new Vector2(w, lines.Count * size * LineHeightPerEm * style.LineSpacing);
    }

    public TextImage? Render(string text, in TextStyle style, int boxWidth, int boxHeight) => null;
}

/// <summary>Line breaking and shrink-to-fit shared by text renderers.</summary>
public static class TextLayout
{
    /// <summary>
    /// Splits text into lines at explicit breaks and, with a positive <paramref name="maxWidth"/>, between
    /// words so no line is wider than the limit (a single word wider than the limit is broken between characters).
    /// </summary>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure)
    {
        var result = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measure(raw) <= maxWidth) { result.Add(raw); continue; }
            var line = "";
            foreach (var word in raw.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth) { line = candidate; continue; }
                if (line.Length > 0) { result.Add(line); line = ""; }
                // The word alone: break it between characters when it still does not fit.
                var w = word;
                while (w.Length > 1 && measure(w) > maxWidth)
                {
                    int n = w.Length - 1;
                    while (n > 1 && measure(w[..n]) > maxWidth) n--;
                    result.Add(w[..n]);
                    w = w[n..];
                }
                line = w;
            }
            result.Add(line);
        }
        return result;
    }

    /// <summary>
    /// The largest font size, at most the style's and at least its minimum, at which the text fits the box
    /// (the style's size when it does not shrink).
    /// </summary>
    public static float FitFontSize(string text, in TextStyle style, float boxWidth, float boxHeight, ITextRasterizer measurer)
    {
        if (!style.ShrinkToFit) return style.FontSize;
        float size = style.FontSize, min = MathF.Min(style.MinFontSize, style.FontSize);
        while (size > min)
        {
            var m = measurer.Measure(text, style with { FontSize = size }, boxWidth);
            if (m.X <= boxWidth + 0.5f && m.Y <= boxHeight + 0.5f) return size;
            size = MathF.Max(min, size - MathF.Max(1f, size * 0.05f));
        }
        return min;
    }
}
