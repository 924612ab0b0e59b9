using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Tests.Game;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>
/// A brain-quiz level built from a few objects under "Dynamic", loaded through the real content path,
/// set up as the menus would and played headless with scripted touches in world coordinates.
/// </summary>
public abstract class ToolkitTest : GameTest
{
    protected const int DragMask = 1 << 11;   // layer "Drag"
    protected const int TargetMask = 1 << 12; // layer "Target"

    protected static LevelMap Map => LevelManager.Instance!.selectedLevelMap!;

    /// <summary>Writes level 1 with these objects under "Dynamic", starts the game and sets the level up.</summary>
    protected void Play(params string[] dynamicObjects)
    {
        WriteLevel(GameMode.BrainQuiz, 1, PlainLevel(string.Join(",\n", dynamicObjects)));
        StartGame(0.2f);
        GC.SetUp(1, GameMode.BrainQuiz, false, false);
        var err = LevelManager.Instance!.LastLoadError;
        Assert.True(err == null, err);
        Host.Frames(2);
    }

    /// <summary>The live object at a path below "Dynamic".</summary>
    protected static GameObject Obj(string path) =>
        Map.content!.transform.Find("Dynamic/" + path)?.gameObject ?? throw new InvalidOperationException("no object Dynamic/" + path);

    protected static T Comp<T>(string path) where T : class =>
        Obj(path).GetComponent<T>() ?? throw new InvalidOperationException($"Dynamic/{path} has no {typeof(T).Name}");

    protected static Vector2 At(string path) { var p = Obj(path).transform.position; return new Vector2(p.X, p.Y); }

    /// <summary>An object in the level format.</summary>
    protected static string O(string name, string components, float x = 0, float y = 0, string layer = "Default", string tag = "Untagged", string extra = "") =>
        $$"""{ "name": "{{name}}", "layer": "{{layer}}", "tag": "{{tag}}", "position": [{{F(x)}}, {{F(y)}}] {{extra}}, "components": [ {{components}} ] }""";

    protected static string C(string type, string fields = "") => $$"""{ "type": "{{type}}", "fields": { {{fields}} } }""";

    protected static string Circle(float r, bool trigger = true) => C("CircleCollider2D", $"\"radius\": {F(r)}, \"isTrigger\": {(trigger ? "true" : "false")}");
    protected static string Box(float w, float h, bool trigger = true) => C("BoxCollider2D", $"\"size\": [{F(w)}, {F(h)}], \"isTrigger\": {(trigger ? "true" : "false")}");
    protected const string Kinematic = """{ "type": "Rigidbody2D", "fields": { "bodyType": "Kinematic", "gravityScale": 0 } }""";

    /// <summary>The picked-drag rig of a level.</summary>
    protected static string DragRig(string fields = "") => O("Drag", C("TapToDragControl", $"\"lay\": {DragMask}" + (fields.Length > 0 ? ", " + fields : "")));

    /// <summary>An action entry calling an operation of a component of a level object.</summary>
    protected static string Call(string path, string component, string op, string? arg = null) =>
        $$"""{ "target": "Map/Dynamic/{{path}}", "component": "{{component}}", "op": "{{op}}" {{(arg == null ? "" : ", \"arg\": " + arg)}} }""";

    protected static string Show(string path, bool on = true) =>
        $$"""{ "target": "Map/Dynamic/{{path}}", "op": "SetActive", "arg": {{(on ? "true" : "false")}} }""";

    protected static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Holds the finger down at a world point (one frame).</summary>
    protected void Press(Vector2 p) => Host.Press(p);
    protected void MoveTo(Vector2 p) => Host.Move(p);
    protected void Release() => Host.Release();

    /// <summary>Moves the held finger in even steps, one per frame.</summary>
    protected void Glide(Vector2 from, Vector2 to, int frames)
    {
        for (int i = 1; i <= frames; i++) Host.Move(Vector2.Lerp(from, to, i / (float)frames));
    }

    /// <summary>Positions agree to a thousandth of a unit (screen round trips are not exact).</summary>
    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    protected int Wins { get; private set; }
    protected int Losses { get; private set; }

    protected void CountOutcomes()
    {
        GameController.LevelWon += (l, m) => Wins++;
        GameController.LevelLost += (l, m) => Losses++;
    }
}
