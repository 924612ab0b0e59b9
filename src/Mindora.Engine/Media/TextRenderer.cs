using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Mindora.Engine.Media;

/// <summary>
/// Lays text out and draws it into an <see cref="RgbaImage"/>: HarfBuzz shapes each run (Arabic joins
/// and runs right to left, Devanagari forms its conjuncts), each run takes the requested font when that
/// font has its letters and the script's own font otherwise, and lines break at "|", at new lines and,
/// when wrapping, at spaces and between the words of CJK text. "&lt;sprite=N&gt;" draws the picture of
/// <see cref="Sprites"/>[N] (0 is the coin) at text height.
/// </summary>
public sealed class TextRenderer
{
    /// <summary>The picture of "&lt;sprite=0&gt;".</summary>
    public const string CoinSprite = "art/emoji/coin.svg";

    private const char SpriteMark = '\uFFFC';

    /// <summary>Height of an inline sprite as a multiple of the font size.</summary>
    private const float SpriteHeight = 1.0f;

    /// <summary>Space left and right of an inline sprite as a multiple of the font size.</summary>
    private const float SpriteGap = 0.06f;

    /// <summary>Tallest ascent and descent a line reserves, as multiples of the font size.</summary>
    private const float MaxAscent = 1.1f, MaxDescent = 0.5f;

    private static readonly Regex SpriteTag = new(@"<sprite=(\d+)>", RegexOptions.CultureInvariant);
    private const string NoBreakBefore = "、。，．・：；？！ー）」』】〕〉》’”…〜ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!?.,:;)]}";
    private const string NoBreakAfter = "（「『【〔〈《‘“([{";

    private readonly FontLibrary _fonts;
    private readonly SvgRaster _svgs;
    private readonly object _gate = new();
    private int _renderCount;

    private static readonly Lazy<TextRenderer> SharedInstance = new(() => new TextRenderer(FontLibrary.Shared, SvgRaster.Shared));

    /// <summary>The renderer of the running game (content-folder fonts and pictures).</summary>
    public static TextRenderer Shared => SharedInstance.Value;

    public TextRenderer(FontLibrary fonts, SvgRaster svgs)
    {
        _fonts = fonts;
        _svgs = svgs;
    }

    /// <summary>The pictures of the inline sprite tags, by number (content paths of SVG files).</summary>
    public IDictionary<int, string> Sprites { get; } = new Dictionary<int, string> { [0] = CoinSprite };

    /// <summary>How many labels were rendered so far.</summary>
    public int RenderCount => Volatile.Read(ref _renderCount);

    public FontLibrary Fonts => _fonts;

    /// <summary>Lays the text out and draws it.</summary>
    public RenderedText Render(TextLayoutKey key)
    {
        lock (_gate)
        {
            var layout = LayOut(key);
            var image = Draw(key, layout);
            Interlocked.Increment(ref _renderCount);
            return new RenderedText(image, layout.Info);
        }
    }

    /// <summary>Lays the text out without drawing it.</summary>
    public TextLayoutInfo Measure(TextLayoutKey key)
    {
        lock (_gate)
            return LayOut(key).Info;
    }

    /// <summary>Shapes one line of text (no line breaks, no sprites) and returns its runs in visual order.</summary>
    public ShapedText Shape(string text, string font, float size, bool bold = false)
    {
        lock (_gate)
        {
            var p = Prepare(text.Replace('|', ' ').Replace('\n', ' '), _fonts.ResolveKey(font), bold, resolveSprites: false);
            var pieces = ShapeRange(p, 0, p.Text.Length, size);
            var runs = new List<ShapedRun>();
            float x = 0;
            foreach (var piece in VisualOrder(p, pieces))
            {
                if (piece.Run is { } run)
                {
                    runs.Add(run);
                    x += run.Width;
                }
            }
            return new ShapedText(runs, x);
        }
    }

    // ---------------------------------------------------------------- preparing a paragraph

    private sealed record RunStyle(string Font, bool Synthetic, bool Rtl, string? Sprite);

    private sealed class Paragraph
    {
        public required string Text;
        public required int[] Style;
        public required List<RunStyle> Styles;
        public required bool Rtl;
        public List<Word> Words = [];
        /// <summary>Where the dictionary's words start in CJK text (null without CJK): the first places to cut a phrase too long for a line.</summary>
        public bool[]? DictionaryWords;
    }

    private sealed class Word
    {
        public int Start, TrimEnd, End;
        public float Trim, Full;
        public List<Piece>? Pieces;
    }

    /// <summary>A shaped stretch of one style: a glyph run, or one inline sprite.</summary>
    private sealed record Piece(int Start, int End, RunStyle Style, ShapedRun? Run, float SpriteWidth)
    {
        public float Width => Run?.Width ?? SpriteWidth;
    }

    private Paragraph Prepare(string raw, string font, bool bold, bool resolveSprites = true)
    {
        // Sprite tags become one mark character each.
        var text = new StringBuilder(raw.Length);
        var sprites = new List<(int Index, string Path)>();
        var last = 0;
        if (resolveSprites)
        {
            foreach (Match m in SpriteTag.Matches(raw))
            {
                text.Append(raw, last, m.Index - last);
                if (int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && Sprites.TryGetValue(n, out var path))
                {
                    sprites.Add((text.Length, path));
                    text.Append(SpriteMark);
                }
                else
                {
                    MediaLog.Warn($"Text \"{raw}\" asks for sprite {m.Groups[1].Value}, which is not known; the tag is shown as written.");
                    text.Append(m.Value);
                }
                last = m.Index + m.Length;
            }
        }
        text.Append(raw, last, raw.Length - last);
        var s = text.ToString();

        var isSprite = new bool[s.Length];
        foreach (var (index, _) in sprites)
            isSprite[index] = true;
        var (script, rtl, rtlParagraph) = ResolveDirections(s, isSprite);

        // Each stretch of one script takes the requested font when it has the letters, else the script's font.
        var wantBold = bold || _fonts.IsBoldFace(font);
        var styles = new List<RunStyle>();
        var styleOf = new int[s.Length];
        int StyleIndex(RunStyle st)
        {
            var at = styles.IndexOf(st);
            if (at >= 0)
                return at;
            styles.Add(st);
            return styles.Count - 1;
        }
        (string Key, bool Synthetic) Face(string key)
        {
            if (!wantBold)
                return (key, false);
            var b = _fonts.BoldOf(key);
            return b is null ? (key, true) : (b, false);
        }
        var spritePaths = sprites.ToDictionary(x => x.Index, x => x.Path);
        for (var i = 0; i < s.Length;)
        {
            if (isSprite[i])
            {
                styleOf[i] = StyleIndex(new RunStyle(font, false, rtl[i], spritePaths[i]));
                i++;
                continue;
            }
            var j = i;
            while (j < s.Length && !isSprite[j] && script[j] == script[i] && rtl[j] == rtl[i])
                j++;
            var segment = s[i..j];
            var chosen = Face(font);
            if (!_fonts.Covers(chosen.Key, segment))
            {
                var candidates = FontLibrary.FontsForScript(script[i]);
                var fallback = Face(_fonts.ResolveKey(candidates[^1]));
                foreach (var c in candidates)
                    if (_fonts.Has(c) && _fonts.Covers(Face(c).Key, segment)) { fallback = Face(c); break; }
                var standard = Face(FontLibrary.StandardFont);
                chosen = _fonts.Covers(fallback.Key, segment) || !_fonts.Covers(standard.Key, segment) ? fallback : standard;
            }
            var st = StyleIndex(new RunStyle(chosen.Key, chosen.Synthetic, rtl[i], null));
            for (var k = i; k < j; k++)
                styleOf[k] = st;
            if (!_fonts.Covers(chosen.Key, segment))
            {
                // A sign the chosen font lacks (a middle dot between Arabic words) is drawn by the standard
                // font, or when that lacks it too (the arrows of a key hint) by the first shipped font that has it.
                var standard = Face(FontLibrary.StandardFont);
                for (var k = i; k < j; k++)
                {
                    var len = char.IsHighSurrogate(s[k]) && k + 1 < j ? 2 : 1;
                    var one = s.Substring(k, len);
                    if (_fonts.Covers(chosen.Key, one)) { k += len - 1; continue; }
                    (string Key, bool Synthetic)? by = _fonts.Covers(standard.Key, one) ? standard : null;
                    if (by == null)
                        foreach (var c in FontLibrary.SignFonts)
                            if (_fonts.Has(c) && _fonts.Covers(Face(c).Key, one)) { by = Face(c); break; }
                    if (by is { } sign)
                    {
                        var other = StyleIndex(new RunStyle(sign.Key, sign.Synthetic, rtl[i], null));
                        for (var q = 0; q < len; q++)
                            styleOf[k + q] = other;
                    }
                    k += len - 1;
                }
            }
            i = j;
        }

        return new Paragraph { Text = s, Style = styleOf, Styles = styles, Rtl = rtlParagraph };
    }

    private enum Strength { Neutral, Left, Right, Number, ArabicNumber }

    /// <summary>
    /// Script and direction of every character, and whether the paragraph runs right to left (its
    /// first letter is Arabic). Directions follow the two-level form of the Unicode bidirectional
    /// rules: Arabic letters run right to left, everything else left to right; digits after a Latin
    /// letter are left-to-right text; numbers stand for right-to-left letters when deciding a neutral;
    /// neutral characters (spaces, punctuation, sprites) between two letters of one direction take it,
    /// otherwise the paragraph's direction. A neutral takes the script of a neighbour of its direction.
    /// A single separator between two digits (":", ",", ".", "/") stays inside the number.
    /// </summary>
    private static (TextScript[] Script, bool[] Rtl, bool RtlParagraph) ResolveDirections(string s, bool[] isSprite)
    {
        var n = s.Length;
        var kind = new Strength[n];
        var script = new TextScript[n];
        for (var i = 0; i < n; i++)
        {
            if (isSprite[i] || char.IsLowSurrogate(s[i]))
            {
                kind[i] = i > 0 && char.IsLowSurrogate(s[i]) ? kind[i - 1] : Strength.Neutral;
                script[i] = i > 0 && char.IsLowSurrogate(s[i]) ? script[i - 1] : TextScript.Latin;
                continue;
            }
            var cp = char.IsHighSurrogate(s[i]) && i + 1 < n ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
            script[i] = FontLibrary.ScriptOf(cp);
            kind[i] = cp is >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9 ? Strength.ArabicNumber
                : CharUnicodeInfo.GetUnicodeCategory(cp) == UnicodeCategory.DecimalDigitNumber ? Strength.Number
                : FontLibrary.IsNeutral(cp) ? Strength.Neutral
                : script[i] == TextScript.Arabic ? Strength.Right
                : Strength.Left;
        }

        var firstLetter = Array.FindIndex(kind, k => k is Strength.Left or Strength.Right);
        var rtlParagraph = firstLetter >= 0 && kind[firstLetter] == Strength.Right;
        var paragraph = rtlParagraph ? Strength.Right : Strength.Left;

        // Digits after a Latin letter (or at the start of a left-to-right paragraph) are Latin text.
        var lastLetter = paragraph;
        for (var i = 0; i < n; i++)
        {
            if (kind[i] is Strength.Left or Strength.Right)
                lastLetter = kind[i];
            else if (kind[i] == Strength.Number && lastLetter == Strength.Left)
                kind[i] = Strength.Left;
        }

        // What each non-neutral character counts as for its neutral neighbours.
        static Strength Effective(Strength k) => k == Strength.Left ? Strength.Left : Strength.Right;

        var rtl = new bool[n];
        for (var i = 0; i < n;)
        {
            if (kind[i] != Strength.Neutral)
            {
                rtl[i] = kind[i] == Strength.Right;
                i++;
                continue;
            }
            var j = i;
            while (j < n && kind[j] == Strength.Neutral)
                j++;
            // One separator between two digits (a time "00:29:58", "1,5", "3/4") belongs to the number.
            if (j == i + 1 && s[i] is ':' or ',' or '.' or '/' && i > 0 && j < n &&
                kind[i - 1] is Strength.Number or Strength.ArabicNumber && kind[j] == kind[i - 1])
            {
                rtl[i] = rtl[i - 1] = false;
                script[i] = script[i - 1];
                i = j;
                continue;
            }
            var before = i > 0 ? Effective(kind[i - 1]) : paragraph;
            var after = j < n ? Effective(kind[j]) : paragraph;
            var resolved = before == after ? before : paragraph;
            var isRtl = resolved == Strength.Right;
            // The neutral stretch borrows the script of a neighbour that runs its way.
            var from = i > 0 && (kind[i - 1] == Strength.Right) == isRtl ? i - 1
                : j < n && (kind[j] == Strength.Right) == isRtl ? j
                : i > 0 ? i - 1 : j < n ? j : -1;
            var sc = from >= 0 ? script[from] : TextScript.Latin;
            for (var k = i; k < j; k++)
            {
                rtl[k] = isRtl;
                script[k] = sc;
            }
            i = j;
        }
        return (script, rtl, rtlParagraph);
    }

    /// <summary>
    /// A line may break before position <paramref name="i"/>: after a space (not a no-break one), or
    /// where CJK text has a word boundary (<paramref name="words"/>, from the dictionary), unless the
    /// character may not start a line (closing marks, small kana) or the one before may not end it.
    /// </summary>
    private static bool CanBreakBefore(string s, int i, bool[]? words)
    {
        if (i <= 0 || i >= s.Length)
            return false;
        var prev = s[i - 1];
        var cur = s[i];
        if (char.IsLowSurrogate(cur) || char.IsWhiteSpace(cur))
            return false;
        if (char.IsWhiteSpace(prev))
            return prev is not ('\u00A0' or '\u202F' or '\u2007'); // no-break spaces hold their neighbours together
        if (NoBreakBefore.Contains(cur) || NoBreakAfter.Contains(prev))
            return false;
        return (IsCjk(prev) || IsCjk(cur)) && (words == null || words[i]);

        static bool IsCjk(char c) => !char.IsSurrogate(c) && FontLibrary.ScriptOf(c) == TextScript.Cjk;
    }

    private static bool CanSplitBefore(string s, int i)
    {
        if (i <= 0 || i >= s.Length || char.IsLowSurrogate(s[i]))
            return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(s[i]);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            return false;
        var prev = s[i - 1];
        return prev != '\u094D' && prev != '\u200D' && s[i] != '\u200D' && s[i] != '\u200C';
    }

    // ---------------------------------------------------------------- shaping

    private List<Piece> ShapeRange(Paragraph p, int start, int end, float size)
    {
        var pieces = new List<Piece>();
        var i = start;
        while (i < end)
        {
            var style = p.Styles[p.Style[i]];
            if (style.Sprite is { } sprite)
            {
                var aspect = SpriteAspect(sprite);
                pieces.Add(new Piece(i, i + 1, style, null, size * (SpriteHeight * aspect + 2 * SpriteGap)));
                i++;
                continue;
            }
            var j = i;
            while (j < end && p.Style[j] == p.Style[i])
                j++;
            pieces.Add(new Piece(i, j, style, ShapeRun(p.Text, i, j, style, size), 0));
            i = j;
        }
        return pieces;
    }

    private float SpriteAspect(string path)
    {
        try
        {
            return _svgs.NaturalAspect(path);
        }
        catch (MediaContentException e)
        {
            MediaLog.Warn(e.Message);
            return 1f;
        }
    }

    private ShapedRun ShapeRun(string text, int start, int end, RunStyle style, float size)
    {
        var face = _fonts.FaceOf(style.Font);
        using var font = MakeFont(face.Typeface, size, style.Synthetic);
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text, start, end - start);
        buffer.GuessSegmentProperties();
        buffer.Direction = style.Rtl ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
        var result = face.Shaper.Shape(buffer, 0, 0, font);

        var n = result.Codepoints.Length;
        var positions = buffer.GetGlyphPositionSpan();
        long units = 0;
        for (var g = 0; g < n; g++)
            units += positions[g].XAdvance;
        var scale = units != 0 ? result.Width / units : 0f;

        var glyphs = new ushort[n];
        var clusters = new int[n];
        var x = new float[n];
        var advances = new float[n];
        for (var g = 0; g < n; g++)
        {
            glyphs[g] = (ushort)result.Codepoints[g];
            clusters[g] = (int)result.Clusters[g];
            x[g] = result.Points[g].X;
            advances[g] = positions[g].XAdvance * scale;
        }
        return new ShapedRun(style.Font, style.Rtl, glyphs, clusters, x, advances, result.Width);
    }

    private static SKFont MakeFont(SKTypeface typeface, float size, bool synthetic) => new(typeface, size)
    {
        Subpixel = true,
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        LinearMetrics = true,
        Embolden = synthetic,
    };

    /// <summary>Width of the characters before <paramref name="index"/> in shaped pieces.</summary>
    private static float PrefixWidth(List<Piece> pieces, int index)
    {
        float w = 0;
        foreach (var piece in pieces)
        {
            if (piece.Start >= index)
                break;
            if (piece.Run is null)
            {
                w += piece.SpriteWidth;
                continue;
            }
            var run = piece.Run;
            for (var g = 0; g < run.Glyphs.Length; g++)
                if (run.Clusters[g] < index)
                    w += run.Advances[g];
        }
        return w;
    }

    /// <summary>Pieces in the order they appear from left to right.</summary>
    private static List<Piece> VisualOrder(Paragraph p, List<Piece> logical)
    {
        if (logical.Count <= 1)
            return logical;
        var rtl = logical.Select(x => x.Style.Rtl).ToArray();
        var groups = new List<List<Piece>>();
        for (var i = 0; i < logical.Count; i++)
        {
            if (i == 0 || rtl[i] != rtl[i - 1])
                groups.Add([]);
            groups[^1].Add(logical[i]);
        }
        for (var gi = 0; gi < groups.Count; gi++)
            if (rtl[logical.IndexOf(groups[gi][0])])
                groups[gi].Reverse();
        if (p.Rtl)
            groups.Reverse();
        return groups.SelectMany(g => g).ToList();
    }

    // ---------------------------------------------------------------- layout

    private sealed record LineSpan(Paragraph Paragraph, int Start, int End);

    private sealed record Layout(TextLayoutInfo Info, IReadOnlyList<LineSpan> Spans, float Ascent, float Descent, float Pad, int ImageWidth, int ImageHeight);

    private Layout LayOut(TextLayoutKey key)
    {
        if (!(key.Size > 0) || float.IsInfinity(key.Size))
            throw new ArgumentOutOfRangeException(nameof(key), $"Text size must be a positive number of pixels, not {key.Size} (text \"{key.Text}\").");
        var font = _fonts.ResolveKey(key.Font);
        var raw = (key.Text ?? "").Replace("\r\n", "\n").Replace('\r', '\n').Replace('|', '\n');
        var paragraphs = raw.Split('\n').Select(t => Prepare(t, font, key.Bold)).ToList();

        var refSize = key.Size;
        foreach (var p in paragraphs)
            MeasureWords(p, refSize);

        // Vertical metrics: the tallest of the fonts the text uses, so mixed lines keep one rhythm.
        float ascent = 0, descent = 0, capHeight = 0;
        foreach (var f in paragraphs.SelectMany(p => p.Styles).Select(st => st.Font).Append(font).Distinct())
        {
            using var skFont = MakeFont(_fonts.FaceOf(f).Typeface, refSize, false);
            var m = skFont.Metrics;
            // Some fonts (Arabic) declare room for rare stacked marks; lines keep to a sane height.
            ascent = Math.Max(ascent, Math.Min(-m.Ascent, refSize * MaxAscent));
            descent = Math.Max(descent, Math.Min(m.Descent, refSize * MaxDescent));
            capHeight = Math.Max(capHeight, m.CapHeight > 0 ? m.CapHeight : refSize * 0.7f);
        }

        var pad = key.OutlineWidth > 0 ? MathF.Ceiling(key.OutlineWidth) + 1 : 1;
        var autoWidth = key.BoxWidth <= 0;
        var autoHeight = key.BoxHeight <= 0;
        var maxW = autoWidth ? float.PositiveInfinity : Math.Max(1, key.BoxWidth - 2 * pad);
        var maxH = autoHeight ? float.PositiveInfinity : Math.Max(1, key.BoxHeight - 2 * pad);
        var wrap = key.Wrap && !autoWidth;

        var size = refSize;
        var lines = Break(paragraphs, size / refSize, maxW, wrap, allowSplit: !key.ShrinkToFit);
        bool Fits(List<(LineSpan Span, float Width)> ls, float s) =>
            ls.All(l => l.Width <= maxW + 0.5f) && BlockHeight(ls.Count, s) <= maxH + 0.5f;
        float BlockHeight(int count, float s) =>
            (s / refSize) * ((ascent + descent) + (count - 1) * (ascent + descent) * key.LineSpacing);

        if (key.ShrinkToFit && !Fits(lines, size))
        {
            var lo = key.MinSize > 0 ? Math.Min(key.MinSize, refSize) : Math.Max(6f, refSize / 4);
            lo = Math.Min(lo, refSize);
            var low = Break(paragraphs, lo / refSize, maxW, wrap, allowSplit: false);
            if (!Fits(low, lo))
            {
                size = lo;
                lines = Break(paragraphs, lo / refSize, maxW, wrap, allowSplit: true);
            }
            else
            {
                // Largest fitting size, to a hundredth of a pixel or ten steps.
                float good = lo, bad = refSize;
                var best = low;
                for (var step = 0; step < 12 && bad - good > 0.05f; step++)
                {
                    var mid = (good + bad) / 2;
                    var attempt = Break(paragraphs, mid / refSize, maxW, wrap, allowSplit: false);
                    if (Fits(attempt, mid))
                    {
                        good = mid;
                        best = attempt;
                    }
                    else
                        bad = mid;
                }
                size = MathF.Floor(good * 100) / 100;
                lines = Break(paragraphs, size / refSize, maxW, wrap, allowSplit: false);
                if (!Fits(lines, size))
                    lines = best;
            }
        }

        var f2 = size / refSize;
        var asc = ascent * f2;
        var desc = descent * f2;
        var advance = (ascent + descent) * f2 * key.LineSpacing;
        var blockWidth = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        var blockHeight = BlockHeight(lines.Count, size);

        var imageW = autoWidth ? Math.Max(1, (int)MathF.Ceiling(blockWidth + 2 * pad)) : key.BoxWidth;
        var imageH = autoHeight ? Math.Max(1, (int)MathF.Ceiling(blockHeight + 2 * pad)) : key.BoxHeight;
        var innerW = imageW - 2 * pad;
        var innerH = imageH - 2 * pad;

        float top;
        if (key.VAlign == VerticalAlign.Top)
            top = pad;
        else if (key.VAlign == VerticalAlign.Bottom)
            top = pad + innerH - blockHeight;
        else
        {
            // Centre what the eye sees, the band from the first line's cap height down to the last
            // baseline, as long as ascenders and descenders stay inside the box.
            var cap = capHeight * f2;
            var optical = (lines.Count - 1) * advance + cap;
            top = pad + (innerH - optical) / 2 + cap - asc;
            if (innerH >= blockHeight)
                top = Math.Clamp(top, pad, pad + innerH - blockHeight);
            else
                top = pad + (innerH - blockHeight) / 2;
        }
        var infoLines = new List<TextLine>();
        for (var i = 0; i < lines.Count; i++)
        {
            var (span, width) = lines[i];
            var x = pad + key.HAlign switch
            {
                HorizontalAlign.Left => 0,
                HorizontalAlign.Right => innerW - width,
                _ => (innerW - width) / 2,
            };
            infoLines.Add(new TextLine(span.Paragraph.Text[span.Start..span.End], x, top + asc + i * advance, width, span.Paragraph.Rtl));
        }
        var fits = Fits(lines, size);
        var info = new TextLayoutInfo(size, infoLines, blockWidth, blockHeight, fits);
        return new Layout(info, lines.Select(l => l.Span).ToList(), asc, desc, pad, imageW, imageH);
    }

    private void MeasureWords(Paragraph p, float size)
    {
        var s = p.Text;
        var starts = new List<int> { 0 };
        var found = WordBreaks.Find(s);
        var words = found?.Phrases;
        p.DictionaryWords = found?.Words;
        for (var i = 1; i < s.Length; i++)
            if (CanBreakBefore(s, i, words))
                starts.Add(i);
        for (var k = 0; k < starts.Count; k++)
        {
            var start = starts[k];
            var end = k + 1 < starts.Count ? starts[k + 1] : s.Length;
            var trimEnd = end;
            while (trimEnd > start && char.IsWhiteSpace(s[trimEnd - 1]))
                trimEnd--;
            var pieces = ShapeRange(p, start, end, size);
            var full = pieces.Sum(x => x.Width);
            var trim = trimEnd == end ? full : PrefixWidth(pieces, trimEnd);
            p.Words.Add(new Word { Start = start, TrimEnd = trimEnd, End = end, Trim = trim, Full = full, Pieces = pieces });
        }
    }

    /// <summary>Greedy line filling at <paramref name="scale"/> times the measured size.</summary>
    private static List<(LineSpan Span, float Width)> Break(List<Paragraph> paragraphs, float scale, float maxW, bool wrap, bool allowSplit)
    {
        var lines = new List<(LineSpan, float)>();
        foreach (var p in paragraphs)
        {
            if (p.Words.Count == 0)
            {
                lines.Add((new LineSpan(p, 0, 0), 0));
                continue;
            }
            int lineStart = -1, lineEnd = 0;
            float fullWidth = 0, trimWidth = 0;
            void Close()
            {
                if (lineStart >= 0)
                    lines.Add((new LineSpan(p, lineStart, lineEnd), trimWidth));
                lineStart = -1;
                fullWidth = trimWidth = 0;
            }
            foreach (var w in p.Words)
            {
                var trim = w.Trim * scale;
                var full = w.Full * scale;
                if (lineStart >= 0 && wrap && fullWidth + trim > maxW)
                    Close();
                if (lineStart < 0 && wrap && allowSplit && trim > maxW)
                {
                    // A word wider than the box is cut between characters.
                    var from = w.Start;
                    var fromWidth = 0f;
                    while (true)
                    {
                        var restWidth = w.Trim * scale - fromWidth;
                        if (restWidth <= maxW)
                            break;
                        var cut = -1;
                        // A phrase is cut between its dictionary words when one fits, else between characters.
                        if (p.DictionaryWords is { } dict)
                            for (var j = from + 1; j < w.TrimEnd; j++)
                            {
                                if (!CanBreakBefore(p.Text, j, dict))
                                    continue;
                                if (PrefixWidth(w.Pieces!, j) * scale - fromWidth <= maxW)
                                    cut = j;
                                else
                                    break;
                            }
                        if (cut < 0)
                            for (var j = from + 1; j < w.TrimEnd; j++)
                            {
                                if (!CanSplitBefore(p.Text, j))
                                    continue;
                                if (PrefixWidth(w.Pieces!, j) * scale - fromWidth <= maxW || cut < 0)
                                    cut = j;
                                else
                                    break;
                            }
                        if (cut < 0)
                            break;
                        var cutWidth = PrefixWidth(w.Pieces!, cut) * scale;
                        lines.Add((new LineSpan(p, from, cut), cutWidth - fromWidth));
                        from = cut;
                        fromWidth = cutWidth;
                    }
                    lineStart = from;
                    lineEnd = w.TrimEnd;
                    trimWidth = trim - fromWidth;
                    fullWidth = full - fromWidth;
                    continue;
                }
                if (lineStart < 0)
                {
                    lineStart = w.Start;
                    fullWidth = 0;
                }
                trimWidth = fullWidth + trim;
                fullWidth += full;
                lineEnd = w.TrimEnd;
            }
            Close();
        }
        return lines;
    }

    // ---------------------------------------------------------------- drawing

    private RgbaImage Draw(TextLayoutKey key, Layout layout)
    {
        var size = layout.Info.FontSize;
        using var target = new DrawTarget(layout.ImageWidth, layout.ImageHeight);
        var canvas = target.Canvas;
        {
            using var fill = new SKPaint { Color = key.Color.ToSk(), IsAntialias = true, Style = SKPaintStyle.Fill };
            using var stroke = new SKPaint
            {
                Color = key.OutlineColor.ToSk(), IsAntialias = true, Style = SKPaintStyle.Stroke,
                StrokeWidth = key.OutlineWidth * 2, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
            };
            var fonts = new Dictionary<(string, bool), SKFont>();
            try
            {
                for (var i = 0; i < layout.Spans.Count; i++)
                {
                    var span = layout.Spans[i];
                    var line = layout.Info.Lines[i];
                    if (span.End <= span.Start)
                        continue;
                    var pieces = VisualOrder(span.Paragraph, ShapeRange(span.Paragraph, span.Start, span.End, size));
                    // Shaped at the final size the line may differ a hair from its measure; keep its alignment.
                    var width = pieces.Sum(x => x.Width);
                    var x = line.X + key.HAlign switch
                    {
                        HorizontalAlign.Left => 0,
                        HorizontalAlign.Right => line.Width - width,
                        _ => (line.Width - width) / 2,
                    };
                    using var builder = new SKTextBlobBuilder();
                    var sprites = new List<(string Path, SKRect Rect)>();
                    var any = false;
                    foreach (var piece in pieces)
                    {
                        if (piece.Run is { } run)
                        {
                            if (run.Glyphs.Length > 0)
                            {
                                if (!fonts.TryGetValue((piece.Style.Font, piece.Style.Synthetic), out var skFont))
                                {
                                    skFont = MakeFont(_fonts.FaceOf(piece.Style.Font).Typeface, size, piece.Style.Synthetic);
                                    fonts[(piece.Style.Font, piece.Style.Synthetic)] = skFont;
                                }
                                var positions = new SKPoint[run.Glyphs.Length];
                                for (var g = 0; g < positions.Length; g++)
                                    positions[g] = new SKPoint(x + run.X[g], line.Baseline);
                                builder.AddPositionedRun(run.Glyphs, skFont, positions);
                                any = true;
                            }
                        }
                        else if (piece.Style.Sprite is { } path)
                        {
                            var h = size * SpriteHeight;
                            var w = piece.SpriteWidth - 2 * SpriteGap * size;
                            var centreY = line.Baseline - size * 0.35f;
                            sprites.Add((path, SKRect.Create(x + SpriteGap * size, centreY - h / 2, w, h)));
                        }
                        x += piece.Width;
                    }
                    if (any)
                    {
                        using var blob = builder.Build();
                        if (blob is not null)
                        {
                            if (key.OutlineWidth > 0 && key.OutlineColor.A > 0)
                                canvas.DrawText(blob, 0, 0, stroke);
                            canvas.DrawText(blob, 0, 0, fill);
                        }
                    }
                    foreach (var (path, rect) in sprites)
                    {
                        try
                        {
                            _svgs.DrawInto(canvas, path, rect);
                        }
                        catch (MediaContentException e)
                        {
                            MediaLog.Warn(e.Message);
                        }
                    }
                }
            }
            finally
            {
                foreach (var f in fonts.Values)
                    f.Dispose();
            }
        }
        return target.Finish();
    }
}
