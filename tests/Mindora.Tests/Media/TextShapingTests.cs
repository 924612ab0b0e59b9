using Mindora.Engine.Media;
using Xunit;

namespace Mindora.Tests.Media;

public class TextShapingTests
{
    private readonly TextRenderer _text = MediaTestKit.NewRenderer();
    private const string Arabic = "NotoSansArabic-Regular";

    [Theory]
    [InlineData("بيت")]   // house: b, y, t, all joining
    [InlineData("نعم")]   // yes
    [InlineData("شمس")]   // sun
    public void Arabic_word_joins_its_letters_and_runs_right_to_left(string word)
    {
        var joined = _text.Shape(word, Arabic, 40);

        var run = Assert.Single(joined.Runs);
        Assert.True(run.RightToLeft);
        Assert.Equal(word.Length, run.Glyphs.Length);
        // Visual order is the reverse of reading order: the leftmost glyph is the last letter.
        Assert.Equal(Enumerable.Range(0, word.Length).Reverse(), run.Clusters);

        // Each letter takes a joining form: initial, medial, final, never its isolated glyph.
        float isolatedWidth = 0;
        for (var i = 0; i < word.Length; i++)
        {
            var alone = Assert.Single(_text.Shape(word[i].ToString(), Arabic, 40).Runs);
            isolatedWidth += alone.Width;
            var glyphOfLetter = run.Glyphs[Array.IndexOf(run.Clusters, i)];
            Assert.NotEqual(alone.Glyphs.Single(), glyphOfLetter);
        }
        Assert.True(joined.Width < isolatedWidth, $"joined {joined.Width} vs isolated {isolatedWidth}");
    }

    [Fact]
    public void Arabic_paragraph_puts_numbers_left_of_the_words_before_them()
    {
        // "Level 12: which is heavier?" reads right to left: the first word is rightmost.
        var shaped = _text.Shape("المستوى 12: أيهما الأثقل؟", Arabic, 30);

        Assert.Equal(3, shaped.Runs.Count);
        Assert.True(shaped.Runs[0].RightToLeft);      // "أيهما الأثقل؟" with its ": " at the left end
        Assert.False(shaped.Runs[1].RightToLeft);     // "12", left to right
        Assert.Equal(new[] { 8, 9 }, shaped.Runs[1].Clusters);
        Assert.True(shaped.Runs[2].RightToLeft);      // "المستوى " rightmost
        Assert.Equal(0, shaped.Runs[2].Clusters.Min());
    }

    [Theory]
    [InlineData("القلب التالي بعد 00:29:58", "00:29:58")]
    [InlineData("السعر 1,5", "1,5")]
    public void A_time_or_a_number_with_separators_in_an_arabic_paragraph_reads_as_one_number(string text, string number)
    {
        var shaped = _text.Shape(text, Arabic, 30);
        int start = text.IndexOf(number, StringComparison.Ordinal);
        // The whole number is one left-to-right run, in its own order.
        var run = Assert.Single(shaped.Runs, r => !r.RightToLeft);
        Assert.Equal(Enumerable.Range(start, number.Length), run.Clusters.Distinct().Order());
        Assert.True(run.Clusters.SequenceEqual(run.Clusters.Order()));
    }

    [Fact]
    public void Arabic_words_inside_a_latin_sentence_keep_the_spaces_on_their_sides()
    {
        var shaped = _text.Shape("Hello مرحبا بك world", FontLibrary.StandardFont, 30);

        Assert.Equal(new[] { false, true, false }, shaped.Runs.Select(r => r.RightToLeft));
        Assert.Equal(FontLibrary.StandardFont, shaped.Runs[0].FontKey);
        Assert.Equal(Arabic, shaped.Runs[1].FontKey);
        // The space after the Arabic words belongs to the left-to-right " world", not to the Arabic run.
        Assert.Equal(new[] { 13, 12, 11, 10, 9, 8, 7, 6 }, shaped.Runs[1].Clusters);
        Assert.Equal(14, shaped.Runs[2].Clusters[0]);
    }

    [Theory]
    [InlineData("क्षमा", 5)]     // the conjunct क्ष is one glyph
    [InlineData("स्तर", 4)]      // the conjunct स्त
    public void Devanagari_forms_conjuncts(string word, int characters)
    {
        var run = Assert.Single(_text.Shape(word, "NotoSansDevanagari-Regular", 40).Runs);
        Assert.Equal(characters, word.Length);
        Assert.True(run.Glyphs.Length < characters, $"{run.Glyphs.Length} glyphs for {characters} characters");
    }

    public static TheoryData<string, string, string> FallbackCases => new()
    {
        // requested font, text, font that must draw it
        { FontLibrary.StandardFont, "レベル一番", "NotoSansJP-Regular" },  // the Japanese face with its real bold
        { FontLibrary.StandardFont, "憂鬱", "ipagp" },                  // characters no text uses: the full face
        { FontLibrary.StandardFont, "가장 무거운", "NanumSquareRoundR" },
        { FontLibrary.StandardFont, "सबसे भारी", "NotoSansDevanagari-Regular" },
        { FontLibrary.StandardFont, "مرحبا", "NotoSansArabic-Regular" },
        { FontLibrary.TitleFont, "مرحبا", "NotoSansArabic-Bold" },        // a bold title font asks for the bold fallback
        { "ipagp", "Level", "ipagp" },                                   // the Japanese font has Latin letters itself
        { "NotoSansArabic-Regular", "Level", FontLibrary.StandardFont }, // the Arabic font has none
        { FontLibrary.TitleFont, "Cấp độ nặng nhất", FontLibrary.TitleFont },
        { FontLibrary.TitleFont, "Уровень ağır", FontLibrary.TitleFont },
        { "NoSuchFont", "Level", FontLibrary.StandardFont },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void Each_run_is_drawn_by_a_font_that_has_its_letters(string font, string text, string expected)
    {
        var shaped = _text.Shape(text, font, 30);

        var run = Assert.Single(shaped.Runs);
        Assert.Equal(expected, run.FontKey);
        Assert.DoesNotContain((ushort)0, run.Glyphs);
    }

    [Theory]
    [InlineData("NotoSansArabic-Bold", "نصائح · BRAIN QUIZ")]   // a title of the break card in Arabic
    [InlineData(FontLibrary.TitleFont, "نصائح · BRAIN QUIZ")]
    [InlineData("NotoSansArabic-Regular", "المستوى • ١٢")]
    public void A_sign_the_script_font_lacks_is_drawn_by_a_font_that_has_it(string font, string text)
    {
        var shaped = _text.Shape(text, font, 30);

        Assert.All(shaped.Runs, r => Assert.DoesNotContain((ushort)0, r.Glyphs));
    }

    [Theory]
    [InlineData("NotoSans-Regular", "NotoSans-Bold")]
    [InlineData("NanumSquareRoundR", "NanumSquareRoundB")]
    [InlineData("Comfortaa-Regular", "Comfortaa-Bold")]
    [InlineData("ipagp", "ipagp")]   // no bold face: the regular one is thickened when drawn
    public void Bold_picks_the_bold_face_when_there_is_one(string font, string expected)
    {
        var sample = font == "NanumSquareRoundR" ? "레벨" : font == "ipagp" ? "レベル" : "Level";
        var run = Assert.Single(_text.Shape(sample, font, 30, bold: true).Runs);
        Assert.Equal(expected, run.FontKey);
    }
}
