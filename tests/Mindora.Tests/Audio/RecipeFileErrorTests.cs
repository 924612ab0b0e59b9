/*
 * Feeds small faulty recipe texts to SoundBook and checks both the message and what survives. Two
 * kinds of failure are kept apart: a fault inside one entry goes into Problems and the rest still
 * loads, while a file that can't be read as a recipe object throws SoundRecipeException.
 * LoadStrict turns the first kind into the second. Tests about files go through Write and a
 * temporary directory; the others hand their text to Parse with a made-up file name.
 */
using Mindora.Engine.Audio;
using Xunit;

namespace Mindora.Tests.Audio;

/// <summary>A broken recipe file says what is wrong, in which file and which entry, and keeps the good entries.</summary>
public class RecipeFileErrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the GUID gives each case its
    /// own directory, which the constructor creates and Dispose removes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mindora-recipes-" + Guid.NewGuid().ToString("N"));

    public RecipeFileErrorTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns the full path because the messages are expected to begin with it.
    /// </summary>
    private string Write(string json)
    {
        var path = Path.Combine(_dir, "recipes.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// A valid recipe body without a name, pasted beside the broken entries to show that neighbours
    /// are kept.
    /// </summary>
    private const string Good = """{"wave":"sine","freq":600,"sustain":0.05,"decay":0.05}""";

    /// <summary>
    /// Layers and steps are counted from zero in the messages, so the volume of 9 in the second
    /// layer is reported as layer 1. The long case adds up 40 + 50 + 50 = 140 s, which is past the
    /// limit of 120 s.
    /// </summary>
    [Theory]
    [InlineData("""{"wave":"sqare"}""", "unknown wave \"sqare\"")]
    [InlineData("""{"frq":500}""", "unknown field \"frq\"")]
    [InlineData("""{"freq":"high"}""", "field \"freq\" must be a number, got the text \"high\"")]
    [InlineData("""{"freq":-5}""", "field \"freq\" is -5, outside")]
    [InlineData("""{"notes":"C4 H9 E4"}""", "field \"notes\": note \"H9\"")]
    [InlineData("""{"layers":[{"wave":"sine"},{"volume":9}]}""", "layer 1: field \"volume\" is 9")]
    [InlineData("""{"layers":[]}""", "field \"layers\" is empty")]
    [InlineData("""{"loop":true}""", "a loop needs")]
    [InlineData("""{"use":"music/nowhere"}""", "\"use\" refers to \"music/nowhere\"")]
    [InlineData("""{"arp":[{"at":0.1}]}""", "field \"arp\" step 0: field \"mult\" is missing")]
    [InlineData("""{"scatter":{"count":0}}""", "field \"scatter\": field \"count\" is 0")]
    [InlineData("""{"attack":40,"sustain":50,"decay":50}""", "longer than 120 s")]
    [InlineData("[1,2]", "a recipe must be an object")]
    public void A_broken_entry_is_named_with_its_file_and_field_and_the_others_still_load(string entry, string expected)
    {
        // With three dollar signs, three braces mark an inserted value, and the single and double
        // braces of the JSON stay as they are.
        var path = Write($$$"""{"sfx": {"clickSFX": {{{Good}}}, "broken": {{{entry}}}, "spin": {{{Good}}} }}""");

        var book = SoundBook.Load(path);

        // Exactly one problem is allowed, so a broken entry must not set off follow-up messages.
        var problem = Assert.Single(book.Problems);
        Assert.StartsWith($"{path}: entry \"sfx/broken\": ", problem);
        Assert.Contains(expected, problem);
        Assert.Equal(["sfx/clickSFX", "sfx/spin"], book.Keys.Order(StringComparer.Ordinal));
        // A book with problems can still be built; the broken name then simply gives null.
        var library = SoundLibrary.Build(book);
        Assert.NotNull(library.Sfx("clickSFX"));
        Assert.Null(library.Sfx("broken"));

        // The same file read strictly throws, and the exception has to carry the same detail that
        // Problems held.
        var strict = Assert.Throws<SoundRecipeException>(() => SoundBook.LoadStrict(path));
        Assert.Equal(path, strict.File);
        Assert.Contains("sfx/broken", strict.Message);
        Assert.Contains(expected, strict.Message);
    }

    [Fact]
    public void A_broken_group_member_is_named_by_its_place_and_its_neighbours_stay_in_the_group()
    {
        // The faulty member sits in the middle, so it is named by its index in the file, 1, while
        // the group built from the rest has two clips.
        var path = Write($$$"""{"groups": {"coin": [{{{Good}}}, {"duty": 2}, {{{Good}}}]}}""");
        var book = SoundBook.Load(path);
        Assert.Contains("entry \"groups/coin/1\": field \"duty\" is 2", Assert.Single(book.Problems));
        Assert.Equal(2, SoundLibrary.Build(book).Group("coin").Count);
    }

    [Theory]
    [InlineData("{\"sfx\": {\"clickSFX\": {\"freq\": 500,}\n  \"spin\" {}}}", "line 2")]
    [InlineData("{\"sfx\": {", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[]", "the top level must be an object")]
    public void A_file_that_is_not_a_recipe_object_is_refused_naming_the_file(string text, string expected)
    {
        var path = Write(text);
        var e = Assert.Throws<SoundRecipeException>(() => SoundBook.Load(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_naming_it()
    {
        // The directory exists but Write is not called, so the file is the one thing missing.
        var path = Path.Combine(_dir, "nope.json");
        var e = Assert.Throws<SoundRecipeException>(() => SoundBook.Load(path));
        Assert.StartsWith(path + ": cannot read the recipe file", e.Message);
    }

    [Fact]
    public void An_unknown_section_is_reported_and_known_sections_still_load()
    {
        // The misspelt section is empty and still counts as a problem. The name x.json is not
        // opened; it just appears in the message.
        var book = SoundBook.Parse($$$"""{"sfxx": {}, "sfx": {"spin": {{{Good}}} }}""", "x.json");
        Assert.Contains("x.json: entry \"sfxx\": unknown section", Assert.Single(book.Problems));
        Assert.Single(book.Recipes);
    }

    [Fact]
    public void An_alias_must_point_at_a_recipe_not_at_another_alias()
    {
        // Good is joined with plus signs because this raw string has no insertions. Here a leads
        // to music/menu and resolves, while b leads to a, itself an alias, and so resolves to null
        // and is reported.
        var book = SoundBook.Parse("""{"music": {"menu": """ + Good + """}, "sfx": {"a": {"use": "music/menu"}, "b": {"use": "sfx/a"}}}""", "x.json");
        Assert.Equal("music/menu", book.Resolve("sfx/a"));
        Assert.Null(book.Resolve("sfx/b"));
        Assert.Contains("entry \"sfx/b\"", Assert.Single(book.Problems));
    }

    [Fact]
    public void The_later_of_two_entries_with_one_name_is_used()
    {
        // A repeated name is legal: 900 replaces 300, no problem is noted and the name is listed
        // once.
        var book = SoundBook.Parse("""{"sfx": {"spin": {"freq": 300}, "spin": {"freq": 900}}}""", "x.json");
        Assert.Empty(book.Problems);
        Assert.Equal(900, book.Recipes["sfx/spin"].Layers[0].Voice.Freq);
        Assert.Equal(["spin"], book.SfxNames);
    }
}
