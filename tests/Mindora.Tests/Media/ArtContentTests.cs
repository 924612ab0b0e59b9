/*
 * Checks the emoji folder against its index.json, which maps a short name to hexadecimal code
 * points joined by hyphens. The tests read the real content through ContentPaths.Resolve, so
 * adding, removing or renaming a drawing without changing the index makes them fail. Index()
 * parses the file afresh on every call, and the tests share no state.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Mindora.Engine.Media;
using Xunit;

namespace Mindora.Tests.Media;

public class ArtContentTests
{
    private static Dictionary<string, string> Index() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(ContentPaths.Resolve("art/emoji/index.json")))!;

    [Fact]
    public void Every_indexed_emoji_has_its_file_and_every_file_is_indexed()
    {
        var index = Index();
        var folder = ContentPaths.Resolve("art/emoji");
        var files = Directory.GetFiles(folder, "*.svg").Select(Path.GetFileNameWithoutExtension).ToHashSet();

        Assert.True(index.Count > 1000);
        // Both sides are sorted because neither a set nor a dictionary promises an order. A
        // drawing without an entry and an entry without a drawing both break the equality.
        Assert.Equal(files.OrderBy(x => x), index.Keys.OrderBy(x => x));
        Assert.All(index, kv =>
        {
            Assert.Matches(new Regex("^[a-z0-9]+(_[a-z0-9]+)*$"), kv.Key);
            Assert.Matches(new Regex("^[0-9A-F]{4,6}(-[0-9A-F]{4,6})*$"), kv.Value);
        });
    }

    [Theory]
    [InlineData("red_apple", "1F34E")]
    [InlineData("dog_face", "1F436")]
    [InlineData("rock", "1FAA8")]
    [InlineData("bone", "1F9B4")]
    [InlineData("key", "1F511")]
    [InlineData("locked", "1F512")]
    [InlineData("coin", "1FA99")]
    [InlineData("keycap_number_sign", "0023-FE0F-20E3")]
    public void Emoji_are_named_by_their_short_names(string name, string codepoints) =>
        Assert.Equal(codepoints, Index()[name]);

    [Fact]
    public void Only_the_flags_of_the_language_countries_are_kept_and_no_skin_tones()
    {
        var index = Index();
        var flags = index.Keys.Where(k => Regex.IsMatch(k, "^flag_[a-z]{2}$")).OrderBy(x => x);
        Assert.Equal(new[] { "de", "es", "fr", "gb", "id", "in", "it", "jp", "kr", "pt", "ru", "sa", "tr", "us", "vn" }.Select(c => "flag_" + c), flags);
        // The pattern has no anchors, so a modifier inside a longer sequence, such as 1F44B-1F3FD,
        // is caught as well.
        Assert.DoesNotContain(index.Values, v => Regex.IsMatch(v, "1F3F[B-F]"));
    }

    [Fact]
    public void The_art_carries_its_licence_and_attribution()
    {
        Assert.Contains("CC BY 4.0", File.ReadAllText(ContentPaths.Resolve("art/LICENSE.md")));
        Assert.Contains("Twemoji", File.ReadAllText(ContentPaths.Resolve("art/ATTRIBUTION.md")));
    }
}
