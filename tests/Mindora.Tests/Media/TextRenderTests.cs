/*
 * Tests TextRenderer from shaping to pixels. A TextLayoutKey holds the text, font, size, colour,
 * box and options; Measure lays it out and Render also draws it. The tests check the layout,
 * meaning lines, widths, baselines and the Fits flag, and where that is not enough they look at
 * the ink in the image through MediaTestKit. The final test covers TextSlot, which keeps the last
 * rendered image and draws again when its key changes.
 */
using Mindora.Engine.Media;
using Xunit;

namespace Mindora.Tests.Media;

public class TextRenderTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so the renderer and its
    /// RenderCount are not shared between cases.
    /// </summary>
    private readonly TextRenderer _text = MediaTestKit.NewRenderer();
    private static readonly ColorRgba Ink = ColorRgba.FromHex("#3B2C4A");

    /// <summary>
    /// The samples include accents above capitals, Devanagari conjuncts and right-to-left text,
    /// which are easily lost or clipped.
    /// </summary>
    public static TheoryData<string, string> LanguageSamples => new()
    {
        { "en", "Which one is the heaviest?" },
        { "vi", "Cái nào nặng nhất?" },
        { "tr", "Hangisi en ağır? İğne" },
        { "ru", "Что самое тяжёлое?" },
        { "in", "सबसे भारी कौन सा है? क्षमा" },
        { "jp", "一番重いのはどれ？" },
        { "kr", "가장 무거운 것은 무엇일까요?" },
        { "ar", "أيهما الأثقل؟" },
    };

    [Theory]
    [MemberData(nameof(LanguageSamples))]
    public void Every_language_renders_visible_text_in_its_default_font_without_missing_glyphs(string code, string sample)
    {
        var font = FontLibrary.DefaultFontFor(code);

        var shaped = _text.Shape(sample, font, 32);
        // Glyph 0 is the "missing glyph" of a font, so its absence from every run means that each
        // character found a real glyph.
        foreach (var run in shaped.Runs)
            Assert.DoesNotContain((ushort)0, run.Glyphs);

        var rendered = _text.Render(new TextLayoutKey(sample, font, 32, Ink, 600, 80));
        Assert.Equal((600, 80), (rendered.Image.Width, rendered.Image.Height));
        var ink = MediaTestKit.InkBounds(rendered.Image);
        Assert.NotNull(ink);
        Assert.True(rendered.Image.CountVisible() > 300, $"{code}: only {rendered.Image.CountVisible()} visible pixels");
        // Ink inside the box, not touching its top or bottom edge (no clipped accents or descenders).
        Assert.InRange(ink.Value.Top, 1, 78);
        Assert.InRange(ink.Value.Bottom, 1, 78);
    }

    /// <summary>The key hints of every language (they carry arrows, which most text faces lack).</summary>
    public static TheoryData<string, string> KeyHints()
    {
        var d = new TheoryData<string, string>();
        // Sorted by ordinal comparison, because GetFiles promises no order and the test cases
        // should come out alike on every machine.
        foreach (var file in Directory.GetFiles(ContentPaths.Resolve("loc"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // Language files without a "Keys" object add no cases.
            if (!doc.RootElement.TryGetProperty("Keys", out var keys)) continue;
            foreach (var k in keys.EnumerateObject()) d.Add(Path.GetFileNameWithoutExtension(file), k.Value.GetString()!);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(KeyHints))]
    public void A_sign_no_text_face_has_is_drawn_by_a_font_that_has_it(string code, string hint)
    {
        var font = FontLibrary.DefaultFontFor(code);
        // The default font may lack the arrows, so Shape has to put them into a run with another
        // font. Bold is checked separately below, as it uses different faces.
        foreach (var run in _text.Shape(hint, font, 32).Runs)
            Assert.DoesNotContain((ushort)0, run.Glyphs);
        foreach (var run in _text.Shape(hint, font, 32, bold: true).Runs)
            Assert.DoesNotContain((ushort)0, run.Glyphs);
    }

    /// <summary>
    /// Splitting keeps empty parts: "a||b" has a blank line in the middle, and a lone bar gives two
    /// blank lines.
    /// </summary>
    [Theory]
    [InlineData("first|second", new[] { "first", "second" })]
    [InlineData("first\nsecond", new[] { "first", "second" })]
    [InlineData("a||b", new[] { "a", "", "b" })]
    [InlineData("|", new[] { "", "" })]
    public void A_bar_in_the_text_breaks_the_line(string text, string[] lines)
    {
        var rendered = _text.Render(new TextLayoutKey(text, FontLibrary.StandardFont, 30, Ink, 400, 200));

        Assert.Equal(lines, rendered.Layout.Lines.Select(l => l.Text));
        // Baselines must strictly increase, so a blank line takes up height too.
        for (var i = 1; i < lines.Length; i++)
            Assert.True(rendered.Layout.Lines[i].Baseline > rendered.Layout.Lines[i - 1].Baseline);
        if (text == "first|second")
        {
            // Two separate rows of ink, the first word above the second.
            var bands = MediaTestKit.InkBands(rendered.Image);
            // Letters such as f and t bridge the gap under the dot of the i, so each word forms a
            // single band.
            Assert.Equal(2, bands.Count);
            Assert.True(bands[0].Bottom < bands[1].Top);
        }
    }

    [Fact]
    public void Wrapping_breaks_between_words_and_keeps_every_line_inside_the_box()
    {
        const string text = "Drag the apple onto the sleeping dog to wake him up before the cat comes back";
        var key = new TextLayoutKey(text, FontLibrary.StandardFont, 30, Ink, 300, 400) { HAlign = HorizontalAlign.Left };

        var rendered = _text.Render(key);

        var layout = rendered.Layout;
        Assert.True(layout.Lines.Count >= 3);
        Assert.True(layout.Fits);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 300, $"'{l.Text}' is {l.Width} wide"));
        // Joining the lines with one space gives back the text, so a break consumes just the space
        // where it falls and no line keeps it at its end.
        Assert.Equal(text, string.Join(" ", layout.Lines.Select(l => l.Text)));
        var ink = MediaTestKit.InkBounds(rendered.Image)!.Value;
        Assert.True(ink.Right < 300);
        // A line would have taken its next word had it fitted: the greedy fill leaves no short line early.
        for (var i = 0; i + 1 < layout.Lines.Count; i++)
        {
            var withNext = layout.Lines[i].Text + " " + layout.Lines[i + 1].Text.Split(' ')[0];
            // A box width of 0 sets no limit, so the line and the next word are measured on a
            // single line. The check uses 298 instead of 300, which leaves two pixels of slack for
            // rounding.
            var wider = _text.Measure(key with { Text = withNext, BoxWidth = 0 });
            Assert.True(wider.Width > 298, $"'{withNext}' would have fitted ({wider.Width})");
        }
    }

    [Fact]
    public void Japanese_wraps_between_characters_but_not_before_closing_punctuation()
    {
        const string text = "長い日本語の文章は、文字の間で折り返されます。";
        var layout = _text.Measure(new TextLayoutKey(text, "ipagp", 28, Ink, 200, 300));

        Assert.True(layout.Lines.Count >= 3);
        // The lines are joined without a separator, since Japanese has no spaces to drop at a
        // break. Equality shows that no character was lost or added.
        Assert.Equal(text, string.Concat(layout.Lines.Select(l => l.Text)));
        // Comma and full stop have to stay with the character before them, so neither may start a
        // line.
        Assert.All(layout.Lines, l => Assert.DoesNotContain(l.Text[0], "、。"));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 200));
    }

    [Theory]
    [InlineData(150)]   // the longest word just fits
    [InlineData(170)]
    [InlineData(200)]
    [InlineData(260)]
    public void A_japanese_sentence_breaks_between_words_never_inside_one(int width)
    {
        const string text = "このサクランボはとてもおいしいですから、みんなでドラッグしてね。";
        // Only these words are guarded. Breaks elsewhere, such as after a particle, are allowed.
        string[] words = { "サクランボ", "おいしい", "ですから", "みんな", "ドラッグ" };
        var layout = _text.Measure(new TextLayoutKey(text, "ipagp", 28, Ink, width, 600));

        Assert.True(layout.Lines.Count >= 2);
        Assert.Equal(text, string.Concat(layout.Lines.Select(l => l.Text)));
        int at = 0;
        // The last line is skipped, as it ends with the text and not at a break.
        foreach (var line in layout.Lines.SkipLast(1))
        {
            // After this step at is the index in the text where the next line starts. That holds
            // because the lines joined together equal the text, as checked above.
            at += line.Text.Length;
            // Goes through every occurrence of each word. A break at its first character or right
            // after its last is fine: "サクランボ" starts at index 2 and has 5 characters, so breaks at
            // 2 and 7 pass while 3 to 6 fail.
            foreach (var w in words)
                for (int k = text.IndexOf(w, StringComparison.Ordinal); k >= 0; k = text.IndexOf(w, k + 1, StringComparison.Ordinal))
                    Assert.False(at > k && at < k + w.Length, $"a line ends inside '{w}': '{line.Text}'");
        }
        Assert.All(layout.Lines, l => Assert.DoesNotContain(l.Text[0], "、。"));
    }

    [Fact]
    public void No_break_spaces_keep_an_equation_on_one_line()
    {
        const string equation = "2\u00A0+\u00A02\u00A0×\u00A02\u00A0=\u00A06!";
        const string text = "The code was behind the painting, and multiplication comes first: " + equation;
        var layout = _text.Measure(new TextLayoutKey(text, FontLibrary.StandardFont, 30, Ink, 260, 600) { HAlign = HorizontalAlign.Left });

        Assert.True(layout.Lines.Count >= 3);
        // The equation moves to the last line as a whole. A break at one of its spaces would leave
        // just its tail there.
        Assert.Equal(equation, layout.Lines[^1].Text);
    }

    [Fact]
    public void A_word_longer_than_the_box_is_cut_rather_than_spilling_out()
    {
        var layout = _text.Measure(new TextLayoutKey("Supercalifragilisticexpialidocious", FontLibrary.StandardFont, 30, Ink, 150, 400));

        // Without a space to break at, the word is cut between letters. The joined lines must
        // equal the word, so no hyphen is put in and no letter is lost.
        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 150));
        Assert.Equal("Supercalifragilisticexpialidocious", string.Concat(layout.Lines.Select(l => l.Text)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shrink_to_fit_finds_the_largest_size_that_fits_the_box(bool wrap)
    {
        const string text = "This long hint text has to shrink to fit inside its little box";
        // Without wrapping the text has to fit on one line, so the width decides the size. With
        // wrapping it may use two lines and the height counts as well.
        var key = new TextLayoutKey(text, FontLibrary.StandardFont, 48, Ink, 320, 90) { ShrinkToFit = true, Wrap = wrap };

        var rendered = _text.Render(key);

        var layout = rendered.Layout;
        Assert.True(layout.Fits);
        Assert.True(layout.FontSize < 48);
        Assert.True(layout.Width <= 320 && layout.Height <= 90, $"{layout.Width}x{layout.Height}");
        Assert.Equal(wrap ? 2 : 1, layout.Lines.Count);
        // One pixel larger would no longer fit.
        var larger = _text.Measure(key with { Size = layout.FontSize + 1, ShrinkToFit = false });
        // Shrinking is off for this measurement, so Fits reports on the larger size itself. This
        // shows that the chosen size is the largest to within a pixel, and not merely one that
        // fits.
        Assert.False(larger.Fits);
        var ink = MediaTestKit.InkBounds(rendered.Image)!.Value;
        Assert.True(ink.Left >= 0 && ink.Right < 320 && ink.Top > 0 && ink.Bottom < 89);
    }

    [Fact]
    public void Shrink_to_fit_keeps_the_size_of_a_text_that_already_fits()
    {
        // The box has room to spare, yet 40 stays: the option may reduce the size but not raise
        // it.
        var layout = _text.Measure(new TextLayoutKey("Play", FontLibrary.TitleFont, 40, Ink, 300, 100) { ShrinkToFit = true });
        Assert.Equal(40, layout.FontSize);
        Assert.Single(layout.Lines);
    }

    [Fact]
    public void Shrink_to_fit_stops_at_the_minimum_size_and_then_cuts_words()
    {
        // At the minimum of 20 the word is still wider than 60, so shrinking ends there and the
        // word is split across lines. The width limit is kept at the cost of whole words.
        var layout = _text.Measure(new TextLayoutKey("Pneumonoultramicroscopic", FontLibrary.StandardFont, 40, Ink, 60, 400)
            { ShrinkToFit = true, MinSize = 20 });

        Assert.Equal(20, layout.FontSize);
        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 60));
    }

    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom)]
    public void Alignment_places_the_ink_at_the_chosen_side_of_the_box(HorizontalAlign h, VerticalAlign v)
    {
        var rendered = _text.Render(new TextLayoutKey("Level 7", FontLibrary.StandardFont, 30, Ink, 400, 160) { HAlign = h, VAlign = v });

        // The position is judged by the ink and not by the layout. Glyphs have some blank space at
        // their sides, so each range allows a few pixels.
        var ink = MediaTestKit.InkBounds(rendered.Image)!.Value;
        var centreX = (ink.Left + ink.Right) / 2;
        var centreY = (ink.Top + ink.Bottom) / 2;
        switch (h)
        {
            case HorizontalAlign.Left: Assert.InRange(ink.Left, 0, 6); break;
            case HorizontalAlign.Center: Assert.InRange(centreX, 195, 205); break;
            // The last column of the box is 399, so the ink may end up to six pixels before it.
            case HorizontalAlign.Right: Assert.InRange(ink.Right, 393, 399); break;
        }
        switch (v)
        {
            // The line has room for accents above the capitals, so the ink starts somewhat below
            // row 0.
            case VerticalAlign.Top: Assert.InRange(ink.Top, 0, 20); break;
            case VerticalAlign.Middle: Assert.InRange(centreY, 75, 85); break;
            case VerticalAlign.Bottom: Assert.InRange(ink.Bottom, 130, 159); break;
        }
    }

    [Fact]
    public void Arabic_text_aligned_right_ends_at_the_right_edge_with_its_first_word()
    {
        // "Level 12": the first word must be at the right, the number to its left.
        var rendered = _text.Render(new TextLayoutKey("المستوى 12", "NotoSansArabic-Regular", 36, Ink, 500, 90) { HAlign = HorizontalAlign.Right });
        var line = Assert.Single(rendered.Layout.Lines);
        // The direction comes from the text, since nothing in the key asks for right to left.
        Assert.True(line.RightToLeft);
        var ink = MediaTestKit.InkBounds(rendered.Image)!.Value;
        Assert.InRange(ink.Right, 490, 499);

        // The number drawn alone in the same font, size and box height serves as a template to
        // look for at the left end of the full line.
        var digitsOnly = _text.Render(new TextLayoutKey("12", "NotoSansArabic-Regular", 36, Ink, 500, 90) { HAlign = HorizontalAlign.Left });
        var digitsInk = MediaTestKit.InkBounds(digitsOnly.Image)!.Value;
        // The leftmost ink of the line is the number: same shape as "12" alone, shifted.
        var shift = ink.Left - digitsInk.Left;
        var matching = 0;
        for (var y = digitsInk.Top; y <= digitsInk.Bottom; y++)
        for (var x = digitsInk.Left; x <= digitsInk.Right; x++)
            if ((digitsOnly.Image.GetPixel(x, y).A > 128) == (rendered.Image.GetPixel(x + shift, y).A > 128))
                matching++;
        // The bounds include their last pixel, hence the + 1. Five percent may differ, as smoothed
        // edges can fall differently when the glyphs start at another fraction of a pixel.
        var area = (digitsInk.Right - digitsInk.Left + 1) * (digitsInk.Bottom - digitsInk.Top + 1);
        Assert.True(matching > area * 0.95, $"{matching} of {area} pixels match");
    }

    [Fact]
    public void Sprite_tag_draws_the_coin_inline_at_text_height()
    {
        // A box of 0 by 0 makes the image as large as the text, so the widths of the two images
        // can be compared.
        var with = _text.Render(new TextLayoutKey("250 <sprite=0>", FontLibrary.StandardFont, 40, Ink, 0, 0));
        // The space at the end is kept, so the extra width of the first image belongs to the
        // sprite.
        var without = _text.Render(new TextLayoutKey("250 ", FontLibrary.StandardFont, 40, Ink, 0, 0));

        Assert.True(with.Image.Width > without.Image.Width + 30);
        // The coin is golden: the text alone has no such pixels.
        static int Golden(RgbaImage img)
        {
            var n = 0;
            for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
            {
                // Strong red, fairly strong green and little blue make a pixel golden. The ink has
                // a red value of 59, far below the limit, and the alpha limit leaves out faint
                // edges.
                var c = img.GetPixel(x, y);
                if (c.A > 200 && c.R > 200 && c.G > 140 && c.B < 100)
                    n++;
            }
            return n;
        }
        Assert.True(Golden(with.Image) > 200);
        Assert.Equal(0, Golden(without.Image));
        // Its height is about the font size.
        var coinColumns = Enumerable.Range(without.Image.Width, with.Image.Width - without.Image.Width);
        // The columns beyond the width of the text-only image hold the coin, so its rows can be
        // measured without the digits getting in the way.
        var top = int.MaxValue; var bottom = -1;
        foreach (var x in coinColumns)
        for (var y = 0; y < with.Image.Height; y++)
            if (with.Image.GetPixel(x, y).A > 128) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
        Assert.InRange(bottom - top + 1, 30, 44);
    }

    [Fact]
    public void An_unknown_sprite_tag_stays_visible_as_written()
    {
        // A sprite number without a picture is left as plain text instead of vanishing, so a wrong
        // tag shows up on screen.
        var layout = _text.Measure(new TextLayoutKey("x <sprite=7> y", FontLibrary.StandardFont, 30, Ink, 0, 0));
        Assert.Equal("x <sprite=7> y", Assert.Single(layout.Lines).Text);
    }

    [Fact]
    public void Outline_surrounds_the_glyphs_with_its_own_colour()
    {
        var red = ColorRgba.FromHex("#FF0000");
        var key = new TextLayoutKey("WIN", FontLibrary.TitleFont, 60, ColorRgba.White, 300, 100);

        var plain = _text.Render(key).Image;
        // Apart from the outline the key is the same, box included, so the pixel counts of the two
        // images can be compared.
        var outlined = _text.Render(key with { OutlineColor = red, OutlineWidth = 4 }).Image;

        static int Reds(RgbaImage img)
        {
            var n = 0;
            // The limit on green keeps the white fill out, as white has full red and full green.
            for (var i = 0; i < img.Pixels.Length; i += 4)
                if (img.Pixels[i + 3] > 200 && img.Pixels[i] > 200 && img.Pixels[i + 1] < 60)
                    n++;
            return n;
        }
        Assert.Equal(0, Reds(plain));
        Assert.True(Reds(outlined) > 500);
        // More visible pixels show that the outline reaches beyond the letters and does not just
        // recolour their edge.
        Assert.True(outlined.CountVisible() > plain.CountVisible());
    }

    [Fact]
    public void Auto_sized_label_fits_its_text()
    {
        // No box is given, so the image takes its size from the text.
        var rendered = _text.Render(new TextLayoutKey("+50", FontLibrary.TitleFont, 40, Ink));
        var ink = MediaTestKit.InkBounds(rendered.Image)!.Value;
        // At most 12 columns may remain around the ink, which leaves room for the blank sides of
        // the glyphs but not for a fixed margin of any size.
        Assert.InRange(rendered.Image.Width - (ink.Right - ink.Left + 1), 0, 12);
        Assert.InRange(rendered.Image.Height, 40, 70);
    }

    [Fact]
    public void Empty_text_gives_a_blank_image_of_the_box()
    {
        // Empty text is valid input and still gives an image of the full box, so a caller needs no
        // special case for it.
        var rendered = _text.Render(new TextLayoutKey("", FontLibrary.StandardFont, 30, Ink, 120, 40));
        Assert.Equal((120, 40), (rendered.Image.Width, rendered.Image.Height));
        Assert.Equal(0, rendered.Image.CountVisible());
    }

    /// <summary>
    /// NaN needs its own case, because every comparison with it is false and a test such as size
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_size_that_is_not_positive_is_refused_naming_the_text(float size)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => _text.Render(new TextLayoutKey("Hint", FontLibrary.StandardFont, size, Ink, 100, 40)));
        Assert.Contains("Hint", e.Message);
    }

    [Fact]
    public void A_label_slot_renders_again_only_when_its_key_changes()
    {
        var slot = new TextSlot(_text);
        var key = new TextLayoutKey("Level 3", FontLibrary.StandardFont, 30, Ink, 200, 50);

        var first = slot.Get(key);
        // Taken after the first render, so the checks below rest on differences and not on the
        // absolute count.
        var count = _text.RenderCount;
        for (var frame = 0; frame < 100; frame++)
            Assert.Same(first, slot.Get(key with { }));   // an equal key built anew each frame
        Assert.Equal(count, _text.RenderCount);

        // Colour is part of the key, so changing it draws the text again although the layout stays
        // the same.
        var recoloured = slot.Get(key with { Color = ColorRgba.White });
        Assert.NotSame(first, recoloured);
        Assert.Equal(count + 1, _text.RenderCount);
        slot.Get(key with { Color = ColorRgba.White });
        Assert.Equal(count + 1, _text.RenderCount);

        slot.Get(key with { Text = "Level 4" });
        Assert.Equal(count + 2, _text.RenderCount);
        // Invalidate makes the slot forget its image, so the same key as before is drawn anew and
        // the count rises to 3 above the start.
        slot.Invalidate();
        slot.Get(key with { Text = "Level 4" });
        Assert.Equal(count + 3, _text.RenderCount);
    }
}
