using System.Text.Json;
using Mindora.Engine.Content;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Mindora.Tests.Modes;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>
/// The one-level samples of content/Samples, one per toolkit mechanic: each is won by its own
/// walkthrough, and its "_wrongMove" steps (a move the mechanic refuses or punishes) do not win it.
/// </summary>
[Collection("engine")]
public sealed class SampleTests : EngineTest
{
    public SampleTests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        GameContent.UseRoot(null);
        base.Dispose();
    }

    private static string Folder => Path.Combine(ShippedLevels.ContentFolder, LevelPlayer.SampleFolder);

    public static TheoryData<string> Samples()
    {
        var d = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            d.Add(Path.GetFileNameWithoutExtension(f));
        return d;
    }

    private static string PathOf(string name) => LevelPlayer.SampleFolder + "/" + name;

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_sample_is_won_by_its_walkthrough(string name)
    {
        var o = LevelPlayer.PlaySample(PathOf(name));
        Assert.True(o.Won, $"{name}: {o.Message}");
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_wrong_move_in_a_sample_does_not_win(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, name + ".json")));
        Assert.True(doc.RootElement.TryGetProperty("_wrongMove", out var wrong), $"{name}: the sample shows no wrong move (\"_wrongMove\")");
        var steps = ScriptParser.ParseSteps(wrong, name, "_wrongMove");
        var o = LevelPlayer.PlaySample(PathOf(name), steps);
        Assert.False(o.Won, $"{name}: the wrong move won ({o.Message})");
        // The steps' own expectations (what the wrong move visibly did) must hold.
        Assert.False(o.Message.StartsWith("step ", StringComparison.Ordinal) || o.Message.StartsWith("failed", StringComparison.Ordinal), $"{name}: {o.Message}");
    }
}
