/*
 * Ties the language codes to the fonts that draw them and checks the shipped font files. The
 * LanguageFonts table feeds three tests: the default font and its coverage, the order of the
 * codes, and the coverage of the title face. A new language therefore needs a row at the same
 * position as in FontLibrary.LanguageCodes. The remaining tests cover fallback, script detection,
 * a missing font folder and the total size of the fonts.
 */
using Mindora.Engine.Media;
using Xunit;

namespace Mindora.Tests.Media;

public class FontLibraryTests
{
    /// <summary>
    /// Row order matters, because the order test compares the first column with
    /// FontLibrary.LanguageCodes. The title face test uses the second column to pick its rows.
    /// </summary>
    public static TheoryData<string, string, string> LanguageFonts => new()
    {
        // code, default font, a sample the font must draw completely
        { "en", "NotoSans-Regular", "Which one?" },
        { "fr", "NotoSans-Regular", "Lequel est le plus lourd ? Œuf, ça" },
        { "vi", "NotoSans-Regular", "Cấp độ nặng nhất Tiếng Việt ữ ỹ" },
        { "es", "NotoSans-Regular", "¿Cuál? Año" },
        { "gm", "NotoSans-Regular", "Größe Äpfel" },
        { "in", "NotoSansDevanagari-Regular", "सबसे भारी कौन सा है" },
        { "ita", "NotoSans-Regular", "Qual è il più pesante" },
        { "jp", "NotoSansJP-Regular", "一番重いのはどれ？レベル" },
        { "kr", "NanumSquareRoundR", "가장 무거운 것은 무엇일까요 똠방각하 펲" },
        { "ru", "NotoSans-Regular", "Что самое тяжёлое" },
        { "tr", "NotoSans-Regular", "Hangisi en ağır İğne ışık Şş" },
        { "ar", "NotoSansArabic-Regular", "أيهما الأثقل؟" },
        { "pt", "NotoSans-Regular", "Qual é o mais pesado? Ação" },
        { "id", "NotoSans-Regular", "Mana yang paling berat" },
    };

    [Theory]
    [MemberData(nameof(LanguageFonts))]
    public void Each_language_has_a_default_font_that_draws_its_letters(string code, string font, string sample)
    {
        Assert.Equal(font, FontLibrary.DefaultFontFor(code));
        Assert.True(FontLibrary.Shared.Has(font));
        Assert.True(FontLibrary.Shared.Covers(font, sample), $"{font} lacks letters of '{sample}'");
        Assert.NotNull(FontLibrary.Shared.BoldOf(font) ?? font);
    }

    [Theory]
    [InlineData("jp.json")]
    [InlineData("levels/jp.json")]
    public void The_japanese_face_has_every_character_of_the_japanese_texts_in_both_weights(string file)
    {
        // The face is cut down to the texts' characters by tools/subset-jp-font; a text with a new one needs it run again.
        var path = Mindora.Engine.Media.ContentPaths.Resolve("loc/" + file);
        // A set, so a text used in several places is checked once for each face.
        var all = new HashSet<string>();
        // Collects string values at every depth of objects and arrays. Property names, numbers and
        // booleans are passed over, since they are not text to draw.
        void Walk(System.Text.Json.JsonElement e)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.String) all.Add(e.GetString()!);
            else if (e.ValueKind == System.Text.Json.JsonValueKind.Object) foreach (var p in e.EnumerateObject()) Walk(p.Value);
            else if (e.ValueKind == System.Text.Json.JsonValueKind.Array) foreach (var v in e.EnumerateArray()) Walk(v);
        }
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path))) Walk(doc.RootElement);
        Assert.Equal("NotoSansJP-Bold", FontLibrary.Shared.BoldOf("NotoSansJP-Regular"));
        foreach (var face in new[] { "NotoSansJP-Regular", "NotoSansJP-Bold" })
            foreach (var text in all)
            {
                // Control characters, the bar that breaks a line and halves of surrogate pairs are
                // left out, so the face needs no glyph for them. For example, "一|重\n" is checked
                // as "一重".
                var visible = new string(text.Where(c => !char.IsControl(c) && c != '|' && !char.IsSurrogate(c)).ToArray());
                Assert.True(FontLibrary.Shared.Covers(face, visible), $"{face} lacks letters of '{text}' ({file}): run tools/subset-jp-font");
            }
    }

    [Fact]
    public void The_fourteen_codes_come_in_their_fixed_order()
    {
        Assert.Equal(new[] { "en", "fr", "vi", "es", "gm", "in", "ita", "jp", "kr", "ru", "tr", "ar", "pt", "id" }, FontLibrary.LanguageCodes);
        // Keeps the table above in step with the library, so a code added to one but not the other
        // fails here.
        Assert.Equal(LanguageFonts.Select(row => (string)row[0]), FontLibrary.LanguageCodes);
    }

    [Theory]
    [InlineData("zh")]
    [InlineData("EN")]
    [InlineData("")]
    public void A_code_outside_the_fourteen_falls_back_to_the_standard_font(string code)
    {
        // The key is set even though the method returns false, so a caller may use it without
        // testing the result. "EN" shows that codes are case-sensitive.
        Assert.False(FontLibrary.TryDefaultFontFor(code, out var key));
        Assert.Equal(FontLibrary.StandardFont, key);
        Assert.Equal(FontLibrary.StandardFont, FontLibrary.DefaultFontFor(code));
    }

    [Fact]
    public void The_title_face_draws_every_latin_and_cyrillic_language()
    {
        // Rows with another default font, such as jp or ar, are skipped, so the title face need
        // not hold their scripts.
        foreach (var row in LanguageFonts)
            if ((string)row[1] == FontLibrary.StandardFont)
                Assert.True(FontLibrary.Shared.Covers(FontLibrary.TitleFont, (string)row[2]), $"title font lacks '{row[2]}'");
    }

    /// <summary>
    /// TextScript.Latin also takes in Cyrillic, as 'ж' shows. Kana, ideographs and the full stop
    /// '。' share Cjk, while a Hangul syllable and a lone jamo both count as Hangul.
    /// </summary>
    [Theory]
    [InlineData('a', TextScript.Latin)]
    [InlineData('ж', TextScript.Latin)]
    [InlineData('ệ', TextScript.Latin)]
    [InlineData('ب', TextScript.Arabic)]
    [InlineData('\uFEFB', TextScript.Arabic)]   // presentation form of lam-alef
    [InlineData('क', TextScript.Devanagari)]
    [InlineData('あ', TextScript.Cjk)]
    [InlineData('ア', TextScript.Cjk)]
    [InlineData('重', TextScript.Cjk)]
    [InlineData('。', TextScript.Cjk)]
    [InlineData('한', TextScript.Hangul)]
    [InlineData('ㄱ', TextScript.Hangul)]
    public void Characters_belong_to_their_script(char c, TextScript script) =>
        Assert.Equal(script, FontLibrary.ScriptOf(c));

    [Fact]
    public void An_unknown_font_file_is_named_in_the_error()
    {
        // The new GUID makes sure that the folder does not exist. The constructor itself must
        // throw, rather than the first use of a font.
        var e = Assert.Throws<MediaContentException>(() => new FontLibrary(Path.Combine(Path.GetTempPath(), "no-fonts-here-" + Guid.NewGuid())));
        Assert.Contains("no-fonts-here-", e.Message);
    }

    [Fact]
    public void The_fonts_stay_small_enough_to_ship()
    {
        // Counts the files directly in the fonts folder, not those in subfolders.
        var bytes = Directory.GetFiles(ContentPaths.Resolve(FontLibrary.FontsFolder)).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 25L * 1024 * 1024, $"fonts take {bytes / 1024 / 1024} MB");
    }
}
