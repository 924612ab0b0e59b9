using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.Media;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Levels;

/// <summary>The checks every block of brain-quiz levels makes of its levels, written once.</summary>
internal static class LevelChecks
{
    /// <summary>The levels from..to that are shipped.</summary>
    public static TheoryData<int> Shipped(int from, int to)
    {
        var d = new TheoryData<int>();
        for (int n = from; n <= to; n++)
            if (File.Exists(Path.Combine(ContentPaths.Root, "BrainQuiz", $"Level {n}.json"))) d.Add(n);
        return d;
    }

    /// <summary>Plays steps written as a walkthrough (JSON) on the level.</summary>
    public static LevelPlayer.Outcome Play(int level, string steps) =>
        LevelPlayer.Play(GameMode.BrainQuiz, level, ScriptParser.ParseFile(steps, $"move of level {level}").Steps);

    /// <summary>The level's own walkthrough wins it, with no loss on the way.</summary>
    public static void WalkthroughWins(int level)
    {
        var doc = Resources.LoadDocument($"BrainQuiz/Level {level}");
        Assert.NotEmpty(doc.Walkthrough);
        var o = LevelPlayer.Play(GameMode.BrainQuiz, level, doc.Walkthrough);
        Assert.True(o.Won, $"level {level}: {o.Message}");
        Assert.False(o.Lost, $"level {level} reported a loss as well");
    }

    /// <summary>The question, the explanation, a text hint and every label's key are in the vocabulary of each language given.</summary>
    public static void TextsInVocabulary(int level, IEnumerable<string> languages)
    {
        var root = Resources.LoadDocument($"BrainQuiz/Level {level}").Root;
        var keys = root.GetComponentsInChildren<WorldLabel>(true).Where(l => l.key.Length > 0).Select(l => l.key).ToList();
        Assert.Contains($"/LevelText/Level{level}", keys);
        keys.Add($"/EndGame/Level{level}");
        if (root.GetComponent<BrainQuizLevelMap>()!.hintType == HintType.Text) keys.Add($"/Hint/Level{level}");
        var missing = new List<string>();
        try
        {
            foreach (var lang in languages)
            {
                Localization.SwitchLanguage(lang);
                missing.AddRange(keys.Where(k => Localization.GetEntry(k).ID.Length == 0).Select(k => $"{lang} {k}"));
            }
        }
        finally { Localization.SwitchLanguage("en"); }
        Assert.True(missing.Count == 0, $"level {level} names texts the vocabulary lacks: {string.Join(", ", missing)}");
    }

    /// <summary>
    /// What the finger must hit (things on the drag layer, things with one of <paramref name="tapTypes"/>)
    /// is at least 0.8 units across and starts inside the play band between the HUD bars. Answers how
    /// many such things the level has.
    /// </summary>
    public static int TargetsFitTheFinger(int level, IReadOnlyList<Type> tapTypes)
    {
        var root = Resources.LoadDocument($"BrainQuiz/Level {level}").Root;
        int drag = Layers.NameToLayer("Drag");
        var problems = new List<string>();
        int count = 0;
        foreach (var col in root.GetComponentsInChildren<Collider2D>(true))
        {
            var go = col.gameObject;
            if (go.layer != drag && !tapTypes.Any(t => go.GetComponent(t) != null)) continue;
            count++;
            var s = go.transform.lossyScale;
            float across = col switch
            {
                CircleCollider2D c => 2 * c.radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
                BoxCollider2D b => MathF.Min(b.size.X * MathF.Abs(s.X), b.size.Y * MathF.Abs(s.Y)),
                PolygonCollider2D p => p.points.Length == 0 ? 0 : MathF.Min(p.points.Max(v => v.X) - p.points.Min(v => v.X), p.points.Max(v => v.Y) - p.points.Min(v => v.Y)),
                _ => 1f,
            };
            var at = go.transform.position;
            float x = at.X + col.offset.X, y = at.Y + col.offset.Y;
            if (across < 0.8f - 1e-4f) problems.Add($"{go.transform.GetPath()} is {across:0.00} across");
            if (x < -2.6f || x > 2.6f || y < -3.4f || y > 3.2f) problems.Add($"{go.transform.GetPath()} starts at ({x:0.00}, {y:0.00})");
        }
        Assert.True(problems.Count == 0, $"level {level}: {string.Join("; ", problems)}");
        return count;
    }

    /// <summary>A level played by tilting the phone: the finger has nothing to hit.</summary>
    public static bool PlayedByTilting(GameObject root) =>
        root.GetComponentsInChildren<IDeviceMotionReader>(true).Any(r => r.Motion.HasFlag(MotionKind.Tilt));

    /// <summary>Reads steps written as a walkthrough (JSON).</summary>
    public static List<ScriptStep> Steps(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return ScriptParser.ParseSteps(doc.RootElement, "test", "steps");
    }

    /// <summary>Plays steps on the level, set up from its own file.</summary>
    public static LevelPlayer.Outcome Play(int level, IReadOnlyList<ScriptStep> steps, Action<HeadlessHost>? afterSetUp = null) =>
        LevelPlayer.PlaySample($"BrainQuiz/Level {level}", steps, afterSetUp);

    /// <summary>A move that skips the trick: the level is neither won nor lost, and still waits.</summary>
    public static void NeitherWinsNorLoses(int level, string steps)
    {
        var o = Play(level, Steps(steps));
        Assert.False(o.Won, $"level {level} was won without its trick");
        Assert.False(o.Lost, $"level {level}: {o.Message}");
        Assert.StartsWith("not won", o.Message);
    }

    /// <summary>A wrong move loses the level and does not win it.</summary>
    public static void Loses(int level, string steps)
    {
        var o = Play(level, Steps(steps));
        Assert.False(o.Won, $"level {level} was won by a wrong move");
        Assert.True(o.Lost, $"level {level}: {o.Message}");
    }

    /// <summary>The level's in-level hint marker stays hidden until the hint is asked for, then shows.</summary>
    public static void HintMarkerShowsOnlyWhenAsked(int level, string marker)
    {
        var hidden = Play(level, Steps($$$"""[ {"wait": 0.5}, {"expect": {"inactive": "{{{marker}}}"}} ]"""));
        Assert.StartsWith("not won", hidden.Message);
        var shown = Play(level, Steps($$$"""[ {"wait": 0.5}, {"expect": {"active": "{{{marker}}}"}} ]"""), _ => LevelMap.Current!.ShowHint());
        Assert.StartsWith("not won", shown.Message);
    }
}

/// <summary>A test that plays levels from the shipped content and leaves none of it loaded behind it.</summary>
public abstract class ShippedLevelTest : Mindora.Tests.Engine.EngineTest
{
    protected ShippedLevelTest() => GameContent.UseRoot(null);

    public override void Dispose()
    {
        GameContent.UseRoot(null);
        Resources.Clear();
        base.Dispose();
    }
}
