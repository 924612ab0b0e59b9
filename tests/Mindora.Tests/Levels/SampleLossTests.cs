using System.Text.Json;
using Mindora.Engine.Content;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>The samples whose mechanic can lose: their wrong move ends the level in a loss, not just without a win.</summary>
[Collection("engine")]
public sealed class SampleLossTests : EngineTest
{
    public SampleLossTests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        GameContent.UseRoot(null);
        base.Dispose();
    }

    [Theory]
    [InlineData("Rope")]
    [InlineData("Draw")]
    public void The_wrong_move_loses(string name)
    {
        var file = Path.Combine(Mindora.Engine.Content.ContentRoot.Path, LevelPlayer.SampleFolder, name + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var steps = ScriptParser.ParseSteps(doc.RootElement.GetProperty("_wrongMove"), name, "_wrongMove");
        var o = LevelPlayer.PlaySample(LevelPlayer.SampleFolder + "/" + name, steps);
        Assert.True(o.Lost, $"{name}: {o.Message}");
    }
}
