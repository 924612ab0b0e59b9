/*
 * Covers the lookup of translated texts: how keys are matched, how languages are switched, what
 * happens when a vocabulary is missing or broken, and whether the shipped files are complete.
 * Localization is static, so each test class resets it on the way in and on the way out and joins
 * the profile collection. The first class works on small vocabularies it writes into a temporary
 * folder. The second reads the shipped files and compares them with the key catalogue, the
 * constants nested in Loc.ID, which it lists by reflection.
 */
using System.Reflection;
using Mindora.Core;
using Mindora.Engine.Storage;
using Mindora.Services;
using Mindora.Tests.Core;
using Xunit;

namespace Mindora.Tests.Services;

/// <summary>A label that remembers the fonts it was given.</summary>
internal sealed class FakeLabel : ILocalizedLabel
{
    /// <summary>
    /// Keeps every assignment and not just the last, so a test can tell a font set once from one
    /// set twice.
    /// </summary>
    public List<string> Fonts { get; } = new();

    public string Font { set => Fonts.Add(value); }
}

[Collection(ProfileCollection.Name)]
public sealed class LocalizationTests : IDisposable
{
    private readonly TempProfile _p = new();
    private readonly string _dir;

    public LocalizationTests()
    {
        // The small English file holds one of each form: a plain text, an entry with its own font,
        // a text with a bar and a key that starts with a space. Reset comes last, when the files
        // it is pointed at exist.
        _dir = Path.Combine(_p.Directory, "loc");
        Directory.CreateDirectory(_dir);
        Write("en", """
            {
              "Common": { "LevelText": "Level", "OkText": { "text": "OK", "font": "NotoSansBold" } },
              "Rate": { "EnjoyGameText": "Enjoying|the game?" },
              "LevelText": { " EscapeBlock": "Free the red car" }
            }
            """);
        Write("jp", """{ "Common": { "LevelText": "レベル" } }""");
        Localization.Reset(_dir);
    }

    public void Dispose()
    {
        // Sends the static state back to the default folder before the temporary profile that
        // holds the test folder is disposed.
        Localization.Reset();
        _p.Dispose();
    }

    /// <summary>
    /// Also replaces a file from the constructor. That works after Reset because a vocabulary is
    /// read at the first lookup or switch and not before.
    /// </summary>
    private void Write(string code, string json) => File.WriteAllText(Path.Combine(_dir, code + ".json"), json);

    [Theory]
    [InlineData("/Common/LevelText")]
    [InlineData("Common/LevelText")]
    [InlineData("/Common/LevelText/")]
    [InlineData("//Common/LevelText//")]
    public void Slashes_at_either_end_of_a_key_are_ignored(string key)
    {
        // The returned ID is the trimmed key, so all four spellings lead to the same entry.
        var entry = Localization.GetEntry(key, "");
        Assert.Equal("Level", entry.Content);
        Assert.Equal("Common/LevelText", entry.ID);
    }

    [Fact]
    public void A_bar_in_a_stored_text_is_a_line_break()
    {
        Assert.Equal("Enjoying\nthe game?", Localization.GetEntry("/Rate/EnjoyGameText", "").Content);
    }

    [Theory]
    [InlineData("/Hint/Level5", "")]
    [InlineData("/EndGame/Level201", "")]
    [InlineData("/Common/Nothing", "fallback")]
    [InlineData("", "")]
    [InlineData("Common", "")]
    public void A_key_the_vocabulary_lacks_answers_the_default_and_empty_fields(string key, string defaultText)
    {
        // A miss returns an empty ID and not the key that was asked for. A group name alone, such
        // as "Common", is a miss too, because only entries inside groups can be looked up.
        var entry = Localization.GetEntry(key, defaultText);
        Assert.Equal(new LocEntry("", defaultText, ""), entry);
    }

    /// <summary>
    /// Trimming removes slashes but not spaces, so the space in this catalogue key is significant:
    /// the stored key must have it, and the same key without it finds nothing.
    /// </summary>
    [Fact]
    public void A_key_with_a_space_after_the_slash_is_its_own_key()
    {
        Assert.Equal("/LevelText/ EscapeBlock", Loc.ID.LevelText.EscapeBlock);
        Assert.Equal("Free the red car", Localization.Text(Loc.ID.LevelText.EscapeBlock));
        Assert.Equal("", Localization.Text("/LevelText/EscapeBlock"));
    }

    [Fact]
    public void A_lookup_before_any_switch_uses_the_first_language_and_gives_the_label_its_font()
    {
        Assert.Null(Localization.CurrentLanguage);
        var label = new FakeLabel();

        var entry = Localization.GetEntry(label, "/Common/OkText", "");

        // The lookup itself loaded English, as no language was current before it.
        Assert.Equal("en", Localization.CurrentLanguage);
        // The label receives the language's default font. The entry's own NotoSansBold comes back
        // only in the entry, and applying it is left to the caller.
        Assert.Equal(["NotoSans-Regular"], label.Fonts);
        Assert.Equal(new LocEntry("Common/OkText", "OK", "NotoSansBold"), entry);
    }

    [Fact]
    public void A_label_gets_the_language_font_even_when_the_key_is_missing()
    {
        Localization.SwitchLanguage("jp");
        var label = new FakeLabel();
        // The Japanese test file has no OkText although the English one does. A single missing key
        // is not filled in from English; that fallback applies to whole vocabularies.
        Assert.Equal("", Localization.GetEntry(label, "/Common/OkText", "").Content);
        Assert.Equal(["NotoSansJP-Regular"], label.Fonts);
    }

    [Fact]
    public void A_switch_changes_texts_and_font_then_calls_every_subscriber_in_order()
    {
        // The first subscriber reads a text and the font while it is being called, which proves
        // that both have changed by then. The second throws: its error becomes a warning and the
        // rest are still called. The last is added twice and runs twice, since the list does not
        // remove duplicates.
        var calls = new List<string>();
        Action home = () => calls.Add("home " + Localization.Text("/Common/LevelText") + " " + Localization.CurrentDefaultFont);
        Action broken = () => throw new InvalidOperationException("screen gone");
        Action hud = () => calls.Add("hud");
        Localization.AddOnSwitchLanguageDelegate(home);
        Localization.AddOnSwitchLanguageDelegate(broken);
        Localization.AddOnSwitchLanguageDelegate(hud);
        Localization.AddOnSwitchLanguageDelegate(hud); // subscribed again at the next set-up

        Localization.SwitchLanguage("jp");

        Assert.Equal(["home レベル NotoSansJP-Regular", "hud", "hud"], calls);
        Assert.Equal("jp", Localization.CurrentLanguage);
        Assert.Contains(_p.Warnings, w => w.Contains("screen gone"));
    }

    [Fact]
    public void The_switch_event_and_the_subscribe_call_share_one_list()
    {
        var calls = 0;
        Action handler = () => calls++;
        Localization.LanguageSwitched += handler;
        Localization.AddOnSwitchLanguageDelegate(handler);
        Localization.SwitchLanguage("en");
        Localization.LanguageSwitched -= handler;
        Localization.SwitchLanguage("en");
        // The first switch calls both registrations and the second only the one left after a
        // single removal: 2 + 1 = 3. The second switch also shows that choosing the language
        // already in use still notifies.
        Assert.Equal(3, calls);
    }

    [Theory]
    [InlineData("fr")]   // a language without a file
    [InlineData("zz")]   // not a language of the game
    [InlineData("../en")]
    [InlineData("")]
    public void A_switch_to_a_language_without_vocabulary_logs_it_and_falls_back_to_english(string code)
    {
        // Counts notifications: the failed attempt and the fallback together must tell subscribers
        // once, not twice.
        var switched = 0;
        Localization.AddOnSwitchLanguageDelegate(() => switched++);

        Localization.SwitchLanguage(code);

        Assert.Equal("en", Localization.CurrentLanguage);
        Assert.Equal("NotoSans-Regular", Localization.CurrentDefaultFont);
        Assert.Equal("Level", Localization.Text("/Common/LevelText"));
        Assert.Equal(1, switched);
        // LastError stays set after the fallback has worked, so a caller can still learn that the
        // language asked for was not loaded.
        Assert.NotNull(Localization.LastError);
        Assert.Contains(_p.Warnings, w => w.Contains($"'{code}'"));
        // Only "fr" is checked for a file path in the error, being the case of a game language
        // whose file is absent.
        if (code == "fr") Assert.Contains(Path.Combine(_dir, "fr.json"), Localization.LastError);
    }

    /// <summary>
    /// Each row holds a label, the JSON, the expected line and column, both counted from 1, and
    /// part of the reason. A missing comma is reported at the token that follows it, an unclosed
    /// text one past the last character (31 characters, column 32), and an entry without text at
    /// its closing brace. The last row expects column 37 because columns count characters: é takes
    /// two bytes in UTF-8, so counting bytes would give 38.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Broken => new()
    {
        { "missing comma", "{\n  \"Common\": {\n    \"LevelText\": \"Niveau\"\n    \"OkText\": \"OK\"\n  }\n}", 4, 5, "broken JSON" },
        { "unclosed text", "{ \"Common\": { \"LevelText\": \"Niv", 1, 32, "broken JSON" },
        { "group is a text", "{\n\"Common\": \"Niveau\"\n}", 2, 11, "the group \"Common\" must be an object" },
        { "entry is a number", "{\n\"Common\": {\n  \"LevelText\": 12\n}}", 3, 16, "\"Common/LevelText\" must be a text" },
        { "entry without text", "{\"Common\": {\"OkText\": {\"font\": \"X\"}}}", 1, 35, "has no \"text\"" },
        { "a list at the top", "[1, 2]", 1, 1, "one object of groups" },
        { "empty file", "", 1, 1, "empty" },
        { "text after the end", "{}\n{}", 2, 1, "broken JSON" },
        { "only a comment", "// nothing yet\n", 2, 1, "does not contain any JSON" },
        { "non-ASCII before the fault", "{\"Common\": {\"LevelText\": \"Niveau é\" \"x\": \"y\"}}", 1, 37, "broken JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_vocabulary_names_file_line_and_column_and_english_takes_over(
        string what, string json, int line, int column, string reason)
    {
        Write("fr", json);
        var path = Path.Combine(_dir, "fr.json");

        // The same file is read in two ways: Load throws with the position, while SwitchLanguage
        // turns that failure into a warning and continues in English.
        var e = Assert.Throws<VocabularyException>(() => Vocabulary.Load(path));
        // Compared as a pair, so a failure shows both actual numbers together with the parser's
        // message.
        Assert.True((line, column) == (e.Line, e.Column), $"{what}: line {e.Line}, column {e.Column}: {e.Message}");
        Assert.Contains(reason, e.Message);
        Assert.StartsWith($"{path}: line {line}, column {column}: ", e.Message);

        Localization.SwitchLanguage("fr");
        Assert.Equal("en", Localization.CurrentLanguage);
        Assert.Equal("Level", Localization.Text("/Common/LevelText"));
        Assert.Contains(_p.Warnings, w => w.Contains(path) && w.Contains($"line {line}"));
    }

    [Fact]
    public void A_vocabulary_may_carry_comments_trailing_commas_and_a_byte_order_mark()
    {
        // The mark is put in front as raw bytes because a u8 literal does not contain one.
        File.WriteAllBytes(Path.Combine(_dir, "fr.json"),
            [0xEF, 0xBB, 0xBF, .. "// French\n{ \"Common\": { \"LevelText\": \"Niveau\", }, }"u8.ToArray()]);
        Localization.SwitchLanguage("fr");
        Assert.Equal("fr", Localization.CurrentLanguage);
        Assert.Equal("Niveau", Localization.Text("/Common/LevelText"));
    }

    [Fact]
    public void A_key_given_twice_keeps_the_later_text_and_warns()
    {
        Write("fr", "{ \"Common\": { \"LevelText\": \"A\",\n \"LevelText\": \"B\" } }");
        Localization.SwitchLanguage("fr");
        Assert.Equal("B", Localization.Text("/Common/LevelText"));
        Assert.Contains(_p.Warnings, w => w.Contains("fr.json: line 2") && w.Contains("Common/LevelText"));
    }

    [Fact]
    public void Without_any_usable_vocabulary_every_lookup_answers_its_default()
    {
        // English is itself the fallback, so with it broken nothing is left to switch to. The two
        // lookups produce a single warning, which means a failed load is not reported again at
        // each lookup.
        Write("en", "{ broken");
        Assert.Equal("dflt", Localization.GetEntry("/Common/LevelText", "dflt").Content);
        Assert.Equal("", Localization.Text("/Common/LevelText"));
        Assert.Single(_p.Warnings, w => w.Contains("en.json"));
    }

    [Fact]
    public void The_stored_language_is_used_at_start()
    {
        Prefs.SetString(PrefKeys.Language, "jp");
        Localization.SwitchToStoredLanguage();
        Assert.Equal("jp", Localization.CurrentLanguage);
        Assert.Equal("jp", Localization.StoredLanguage);
        Prefs.DeleteKey(PrefKeys.Language);
        // With the preference gone the stored language reads as English, so a new profile needs no
        // entry.
        Assert.Equal("en", Localization.StoredLanguage);
    }
}

/// <summary>The vocabularies shipped in content/loc and the key catalogue.</summary>
[Collection(ProfileCollection.Name)]
public sealed class ShippedVocabularyTests : IDisposable
{
    private readonly TempProfile _p = new();

    /// <summary>
    /// Reset without a folder selects the shipped vocabularies.
    /// </summary>
    public ShippedVocabularyTests() => Localization.Reset();

    public void Dispose()
    {
        Localization.Reset();
        _p.Dispose();
    }

    /// <summary>
    /// In these two groups every key is left out of the interface set; in EndGame and Hint only the
    /// keys that begin with Level are.
    /// </summary>
    private static readonly string[] LevelTextGroups = ["BubbleText", "LevelText"];

    /// <summary>Every catalogue key, with the level-by-level texts (added with the levels) left out.</summary>
    private static IEnumerable<string> InterfaceKeys() =>
        CatalogueKeys().Where(k =>
        {
            var parts = k.Trim('/').Split('/');
            if (LevelTextGroups.Contains(parts[0])) return false;
            // The pattern covers both group names before the && applies, so "/Hint/Level3" is left
            // out while "/Hint/EscapeBlock" and "/EndGame/Random1" stay.
            if (parts[0] is "EndGame" or "Hint" && parts[1].StartsWith("Level", StringComparison.Ordinal)) return false;
            return true;
        });

    /// <summary>
    /// Reads each public constant of each group nested in Loc.ID, so a new constant joins these
    /// tests by itself. GetRawConstantValue works on constants only; a static readonly field in a
    /// group would make it throw.
    /// </summary>
    private static IEnumerable<string> CatalogueKeys() =>
        typeof(Loc.ID).GetNestedTypes().SelectMany(g =>
            g.GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetRawConstantValue()!));

    private static Vocabulary Shipped(string code) => Vocabulary.Load(Localization.VocabularyPath(code));

    public static TheoryData<string> Languages => new(Localization.LanguageCodes);

    [Theory]
    [InlineData("/LevelText/Level1")]
    [InlineData("/EndGame/Level1")]
    [InlineData("/Common/LevelText")]
    public void Level_texts_are_looked_up_beside_the_interface_texts(string key)
    {
        // Text gives an empty string for a missing key, so a non-empty answer proves the key
        // exists. Level texts lie in a separate file, yet the same call must find them.
        Localization.SwitchLanguage("en");
        Assert.NotEqual("", Localization.Text(key));
    }

    [Fact]
    public void Every_shipped_level_text_is_a_catalogue_key()
    {
        // Vocabulary keys have no leading slash, so the catalogue is trimmed to match. Inner
        // spaces survive the trimming.
        var catalogue = CatalogueKeys().Select(k => k.Trim('/')).ToHashSet();
        var levels = Vocabulary.Load(Path.Combine(Localization.VocabularyDirectory, "levels", "en.json"));
        Assert.DoesNotContain(levels.Keys, k => !catalogue.Contains(k));
    }

    [Theory]
    [InlineData("BubbleText", 145)]
    [InlineData("EndGame", 210)]
    [InlineData("Hint", 166)]
    [InlineData("LevelText", 198)]
    [InlineData("Common", 34)]
    [InlineData("Settings", 12)]
    public void The_catalogue_groups_hold_their_keys(string group, int count)
    {
        var type = typeof(Loc.ID).GetNestedType(group)!;
        var values = type.GetFields().Select(f => (string)f.GetRawConstantValue()!).ToList();
        // The counts are exact, so adding or removing a catalogue key means changing the number
        // here as well.
        Assert.Equal(count, values.Count);
        // Each value must repeat its group and field name. The Replace allows for the one
        // difference a C# name cannot express, a space after the slash.
        Assert.All(type.GetFields(), f => Assert.Equal($"/{group}/{f.Name}", ((string)f.GetRawConstantValue()!).Replace("/ ", "/")));
    }

    /// <summary>
    /// Unusual spellings such as LangugeText and NoTks are part of the key. Changing one in the
    /// catalogue alone would cut it off from the stored texts.
    /// </summary>
    [Theory]
    [InlineData("/Language/LangugeText")]
    [InlineData("/ContinuePanel/NoTks")]
    [InlineData("/LevelText/pharaoh")]
    [InlineData("/BubbleText/Level36")]
    [InlineData("/BubbleText/Level104Mom")]
    [InlineData("/Hint/Level199")]
    [InlineData("/EndGame/Level200")]
    public void Catalogue_keys_are_spelled_exactly(string key) => Assert.Contains(key, CatalogueKeys());

    /// <summary>
    /// These lie just beside existing keys, and a lookup for them has to end in the default text.
    /// </summary>
    [Theory]
    [InlineData("/Hint/Level5")]
    [InlineData("/LevelText/Level125")]
    [InlineData("/EndGame/Level201")]
    [InlineData("/BubbleText/Level36a")]
    public void Keys_outside_the_catalogue_are_absent(string key) => Assert.DoesNotContain(key, CatalogueKeys());

    [Theory]
    [InlineData("/Common/MessageText")]
    [InlineData("/Common/LevelText")]
    [InlineData("/Common/Page")]
    [InlineData("/Common/AvailableNextUpdateText")]
    [InlineData("/Common/ComingSoonText")]
    [InlineData("/Common/CongratulationText")]
    [InlineData("/Common/YouReceived")]
    [InlineData("/Common/UnlockEmojiMode")]
    [InlineData("/Common/WatchAds")]
    [InlineData("/Daily/Day")]
    [InlineData("/EndGame/Random1")]
    [InlineData("/EndGame/Random10")]
    [InlineData("/FeedbackPanel/FeedbackSuccess")]
    [InlineData("/FinishMode/KeepPlayingText")]
    [InlineData("/Hint/EscapeBlock")]
    [InlineData("/Hint/MoveCat")]
    [InlineData("/Home/NewLevelEveryWeek")]
    [InlineData("/IQPack/UnlockAt")]
    [InlineData("/Message/ReceiveHeartText")]
    [InlineData("/Rate/ThankForReviewText")]
    [InlineData("/Settings/VersionText")]
    [InlineData("/Shop/NotEnoughMoney")]
    public void English_has_every_key_the_code_builds(string key)
    {
        Localization.SwitchLanguage("en");
        Assert.NotEqual("", Localization.Text(key));
    }

    [Fact]
    public void English_has_every_interface_key_of_the_catalogue_and_nothing_else()
    {
        var en = Shipped("en").Keys.Select(k => "/" + k).ToHashSet();
        var ui = InterfaceKeys().ToHashSet();
        // The two directions use different sets. Every interface key must be in the main English
        // file, but the reverse check allows the whole catalogue, so a level text placed in that
        // file would not fail.
        Assert.Empty(ui.Except(en));
        Assert.Empty(en.Except(CatalogueKeys()));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_every_english_key_with_the_same_markup(string code)
    {
        var en = Shipped("en");
        var lang = Shipped(code);
        Assert.Empty(lang.Warnings);
        // Keys are compared both ways, so a text added to English has to be added to each
        // language, and one dropped from English must be dropped everywhere.
        Assert.Empty(en.Keys.Except(lang.Keys));
        Assert.Empty(lang.Keys.Except(en.Keys));
        foreach (var key in en.Keys)
        {
            en.TryGet(key, out var english, out _);
            lang.TryGet(key, out var text, out _);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: {key} is empty");
            // A lost {0} or an altered tag would show up only when that text is displayed in that
            // language, so it is caught here for every key.
            Assert.True(Markup(english).SequenceEqual(Markup(text)), $"{code}: {key} changes the placeholders or tags");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_switches_and_has_a_default_font(string code)
    {
        Localization.SwitchLanguage(code);
        Assert.Equal(code, Localization.CurrentLanguage);
        // An unreadable file would leave English in force and an error behind; null here shows
        // that the language's own file was loaded.
        Assert.Null(Localization.LastError);
        Assert.NotEqual("", Localization.CurrentDefaultFont);
        Assert.NotEqual("", Localization.Text(Loc.ID.Common.LevelText));
    }

    [Fact]
    public void After_a_switch_to_japanese_the_level_label_is_japanese_in_the_japanese_font()
    {
        var label = new FakeLabel();
        Localization.SwitchLanguage("jp");
        var text = Localization.GetEntry(label, Loc.ID.Common.LevelText, "").Content + " " + 12;
        Assert.Equal("レベル 12", text);
        Assert.Equal(["NotoSansJP-Regular"], label.Fonts);
    }

    /// <summary>
    /// Collects placeholders such as {0} and tags in angle brackets. Sorting lets a translation
    /// move them, so "{0} of {1}" matches "{1}: {0}", but repeats are kept, so using {0} twice in
    /// place of once is a difference.
    /// </summary>
    private static IEnumerable<string> Markup(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}|<[^>]+>").Select(m => m.Value).Order();
}
