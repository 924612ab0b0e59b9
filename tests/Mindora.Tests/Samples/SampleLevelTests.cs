/*
 * Plays whole sample levels from scripted input and checks just the outcome: won, lost or neither.
 * Samples turns each JSON file in the samples folder into a theory case, played with the
 * walkthrough stored in that same file. The other tests parse short step scripts of their own and
 * send them through the same LevelPlayer.PlayFile.
 */
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Samples;

/// <summary>
/// The one-level samples of the toolkit's mechanics (content/Samples): each one's walkthrough wins it,
/// and the wrong moves of the mechanics that can lose end in a loss.
/// </summary>
[Collection("engine")]
public class SampleLevelTests : EngineTest
{
    public SampleLevelTests() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        Resources.Clear();
        base.Dispose();
    }

    /// <summary>
    /// A new sample file becomes a case without any code change, and must bring a walkthrough.
    /// Ordinal sorting keeps the case order independent of file system and culture.
    /// </summary>
    public static TheoryData<string> Samples()
    {
        var d = new TheoryData<string>();
        var dir = Path.Combine(ContentRoot.Path, "Samples");
        foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            d.Add(Path.GetFileNameWithoutExtension(f));
        return d;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_walkthrough_wins_the_sample(string sample)
    {
        var doc = Resources.LoadDocument("Samples/" + sample);
        Assert.NotEmpty(doc.Walkthrough);
        var o = LevelPlayer.PlayFile("Samples/" + sample, doc.Walkthrough);
        // Won and Lost are separate flags, so a win does not by itself rule out a loss.
        Assert.True(o.Won, $"sample {sample}: {o.Message}");
        Assert.False(o.Lost, $"sample {sample} reported a loss as well");
    }

    [Theory]
    [InlineData("Rope", "cutting the rock's rope", """[ {"wait": 1.0}, {"swipe": {"from": [0.2, 1.7], "to": [1.9, 1.7], "duration": 0.25}} ]""")]
    public void The_wrong_move_loses_the_sample(string sample, string move, string steps)
    {
        var o = LevelPlayer.PlayFile("Samples/" + sample, ScriptParser.ParseFile(steps, $"wrong move of {sample}").Steps);
        Assert.True(o.Lost, $"sample {sample}, {move}: {o.Message}");
        Assert.False(o.Won, $"sample {sample}, {move}: won");
    }

    /// <summary>
    /// The swipe runs at the same height as the losing one but from x = -0.5 to 0.5. The final
    /// two-second wait gives a late win or loss time to show.
    /// </summary>
    [Theory]
    [InlineData("Rope", "a swipe beside both ropes", """[ {"wait": 1.0}, {"swipe": {"from": [-0.5, 1.7], "to": [0.5, 1.7], "duration": 0.25}}, {"wait": 2.0} ]""")]
    public void A_move_that_misses_neither_wins_nor_loses(string sample, string move, string steps)
    {
        var o = LevelPlayer.PlayFile("Samples/" + sample, ScriptParser.ParseFile(steps, $"idle move of {sample}").Steps);
        Assert.False(o.Won || o.Lost, $"sample {sample}, {move}: {o.Message}");
    }
}
