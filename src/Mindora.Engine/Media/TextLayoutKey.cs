namespace Mindora.Engine.Media;

public enum HorizontalAlign { Left, Center, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Everything that decides how a label looks. Two equal keys render the same pixels, so a label
/// keeps its image until its key changes (see <see cref="TextSlot"/>).
/// </summary>
/// <param name="Text">The text; "|" and "\n" break lines, "&lt;sprite=0&gt;" draws the coin.</param>
/// <param name="Font">A font key of <see cref="FontLibrary"/> (file name without extension).</param>
/// <param name="Size">Font size in pixels (the em height).</param>
/// <param name="Color">Text colour.</param>
/// <param name="BoxWidth">Width of the image in pixels; 0 or less sizes it to the text (no wrapping).</param>
/// <param name="BoxHeight">Height of the image in pixels; 0 or less sizes it to the text.</param>
public sealed record TextLayoutKey(string Text, string Font, float Size, ColorRgba Color, int BoxWidth = 0, int BoxHeight = 0)
{
    public HorizontalAlign HAlign { get; init; } = HorizontalAlign.Center;
    public VerticalAlign VAlign { get; init; } = VerticalAlign.Middle;

    /// <summary>Break lines at spaces (and between CJK characters) to stay within the box width.</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>Reduce the size, down to <see cref="MinSize"/>, until the text fits the box.</summary>
    public bool ShrinkToFit { get; init; }

    /// <summary>Smallest size shrink-to-fit may use; 0 means a quarter of <see cref="Size"/> (at least 6 px).</summary>
    public float MinSize { get; init; }

    /// <summary>Use the font's bold face (or a thickened regular face when it has none).</summary>
    public bool Bold { get; init; }

    public ColorRgba OutlineColor { get; init; } = ColorRgba.Black;

    /// <summary>Outline thickness in pixels around each glyph; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Distance between baselines as a multiple of the font's own line height.</summary>
    public float LineSpacing { get; init; } = 1f;
}

/// <summary>One laid-out line: its text (an inline sprite shows as U+FFFC), width and baseline in the image.</summary>
public sealed record TextLine(string Text, float X, float Baseline, float Width, bool RightToLeft);

/// <summary>The outcome of laying a text out: the size used, the lines, the text block's extent, and whether it fits the box.</summary>
public sealed record TextLayoutInfo(float FontSize, IReadOnlyList<TextLine> Lines, float Width, float Height, bool Fits);

/// <summary>A rendered label.</summary>
public sealed record RenderedText(RgbaImage Image, TextLayoutInfo Layout);

/// <summary>A run of glyphs in one font and direction, as HarfBuzz shaped it, in visual order (left to right).</summary>
/// <param name="Clusters">For each glyph, the index in the text of the first character it came from.</param>
/// <param name="X">For each glyph, its pen position from the start of the run.</param>
/// <param name="Advances">For each glyph, how far it moves the pen.</param>
public sealed record ShapedRun(string FontKey, bool RightToLeft, ushort[] Glyphs, int[] Clusters, float[] X, float[] Advances, float Width);

/// <summary>A shaped single line: its runs in visual order.</summary>
public sealed record ShapedText(IReadOnlyList<ShapedRun> Runs, float Width);

/// <summary>
/// Keeps one label's image: asks the renderer again only when the key differs from the last one.
/// </summary>
public sealed class TextSlot
{
    private readonly TextRenderer _renderer;
    private TextLayoutKey? _key;
    private RenderedText? _last;

    public TextSlot(TextRenderer renderer) => _renderer = renderer;

    public TextLayoutKey? Key => _key;

    /// <summary>The label's image for <paramref name="key"/>: the previous one when the key is unchanged.</summary>
    public RenderedText Get(TextLayoutKey key)
    {
        if (_last is not null && key == _key)
            return _last;
        _last = _renderer.Render(key);
        _key = key;
        return _last;
    }

    /// <summary>Forget the image, so the next <see cref="Get"/> renders again.</summary>
    public void Invalidate()
    {
        _key = null;
        _last = null;
    }
}
