/*
 * Reads the level and language files straight from disk as JSON, without starting the game, and
 * checks each level's hint type against the hint texts of the languages.
 */
using System.Text.Json;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>Every brain-quiz level offers a hint, and a text hint is written in every language.</summary>
[Collection("engine")]
public sealed class BrainQuizHintTests : EngineTest
{
    public BrainQuizHintTests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        Resources.Clear();
        base.Dispose();
    }

    [Fact]
    public void Every_level_has_a_hint_and_every_text_hint_is_in_all_languages()
    {
        var root = Mindora.Engine.Media.ContentPaths.Root;
        // Maps each language code, taken from the file name, to its Hint object. The documents are
        // left open because these elements still read from them.
        var languages = Directory.GetFiles(Path.Combine(root, "loc", "levels"), "*.json")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f)!, f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetProperty("Hint"));
        Assert.Equal(14, languages.Count);
        // Stops at the first missing number, so levels after a gap would not be checked.
        for (int n = 1; File.Exists(Path.Combine(root, "BrainQuiz", $"Level {n}.json")); n++)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "BrainQuiz", $"Level {n}.json")));
            var fields = doc.RootElement.GetProperty("root").GetProperty("components")[0].GetProperty("fields");
            // A level that leaves the field out counts as having no hint and fails below.
            var type = fields.TryGetProperty("hintType", out var t) ? t.GetString() : "NoHint";
            Assert.True(type != "NoHint", $"level {n} has no hint");
            if (type != "Text") continue;
            foreach (var (code, hints) in languages)
                Assert.True(hints.TryGetProperty($"Level{n}", out var h) && h.GetString()!.Length > 0, $"level {n}: no text hint in {code}");
        }
    }
}
