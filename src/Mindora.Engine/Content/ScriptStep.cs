/*
 * Turns JSON walkthroughs and test scripts into lists of steps, and defines the step and
 * expectation data that ScriptRunner plays. ParseFile handles a script file and ParseSteps a bare
 * list; ParseStep then picks a helper by the step's one key and builds a flat object whose Kind
 * tells which properties count. The first bad value throws a ContentException, so a caller gets
 * the whole list or nothing. The parser keeps no state between calls. The ToString methods supply
 * the wording that the runner puts into its failure messages.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Mindora.Engine.Content;

/// <summary>
/// A new kind needs a key in ParseStep and StepKeys, a text in ScriptStep.ToString and a case in
/// ScriptRunner.Execute. That last switch has no default, so a kind without a case there runs
/// nothing and its step counts as passed.
/// </summary>
public enum ScriptStepKind { Wait, Frames, Tap, TapScreen, TapObject, TapUI, Press, Move, Release, Drag, Swipe, Key, Shake, Tilt, Expect }

/// <summary>
/// One step of a walkthrough or test script. World points are in world units (y up); a
/// <see cref="ScriptStepKind.TapScreen"/> point is in reference pixels as written (1080x1920, y down).
/// </summary>
public sealed class ScriptStep
{
    /// <summary>
    /// Decides which of the other properties mean anything; the rest keep their defaults. Wait is
    /// the zero value, so a step built without a Kind is a wait of 0 seconds, which runs no frame.
    /// </summary>
    public ScriptStepKind Kind { get; init; }

    /// <summary>1-based position in its list, for messages.</summary>
    public int Number { get; init; }

    /// <summary>Seconds to wait (scaled time), or the duration of a drag, swipe or shake.</summary>
    public float Seconds { get; init; }

    /// <summary>Frames to run.</summary>
    public int Count { get; init; }

    /// <summary>The point of a tap, tapScreen, press or move; the start of a swipe.</summary>
    public Vector2 Point { get; init; }

    /// <summary>The end of a swipe.</summary>
    public Vector2 To { get; init; }

    /// <summary>The points of a drag.</summary>
    public IReadOnlyList<Vector2> Path { get; init; } = Array.Empty<Vector2>();

    /// <summary>The object path of a tapObject, or the UI element path of a tapUI.</summary>
    public string Target { get; init; } = "";

    /// <summary>
    /// Set for a key step. The parser refuses KeyCode.None, so a parsed key step names a real key.
    /// </summary>
    public KeyCode Key { get; init; }

    /// <summary>The sideways acceleration of a shake, in g.</summary>
    public float ShakeX { get; init; }

    /// <summary>The side a tilt holds the phone to: −1 fully left … 1 fully right.</summary>
    public float TiltSide { get; init; }

    /// <summary>
    /// Set by the parser for an expect step and null for other kinds. The runner uses it without a
    /// null check, so an Expect step built in code must fill it in.
    /// </summary>
    public ScriptExpectation? Expectation { get; init; }

    /// <summary>
    /// The runner puts this in brackets after the step number. A swipe from (0, 0) to (3, 1.5)
    /// lasting 0.2 s reads "swipe [0, 0] to [3, 1.5] over 0.2 s".
    /// </summary>
    public override string ToString() => Kind switch
    {
        ScriptStepKind.Wait => $"wait {F(Seconds)} s",
        ScriptStepKind.Frames => $"frames {Count}",
        ScriptStepKind.Tap => $"tap {P(Point)}",
        ScriptStepKind.TapScreen => $"tapScreen {P(Point)}",
        ScriptStepKind.TapObject => $"tapObject '{Target}'",
        ScriptStepKind.TapUI => $"tapUI '{Target}'",
        ScriptStepKind.Press => $"press {P(Point)}",
        ScriptStepKind.Move => $"move {P(Point)}",
        ScriptStepKind.Release => "release",
        ScriptStepKind.Drag => $"drag through {Path.Count} points over {F(Seconds)} s",
        ScriptStepKind.Swipe => $"swipe {P(Point)} to {P(To)} over {F(Seconds)} s",
        ScriptStepKind.Key => $"key {Key}",
        ScriptStepKind.Shake => $"shake {F(ShakeX)} for {F(Seconds)} s",
        ScriptStepKind.Tilt => $"tilt {F(TiltSide)} for {F(Seconds)} s",
        ScriptStepKind.Expect => "expect " + Expectation,
        _ => Kind.ToString(),
    };

    /// <summary>
    /// Rounds to at most three decimals and drops trailing zeros: 2 gives "2", 0.5 gives "0.5",
    /// 0.12345 gives "0.123". The invariant culture keeps the decimal point a point on every
    /// machine. For messages only, since the rounding loses digits.
    /// </summary>
    internal static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    internal static string P(Vector2 v) => $"[{F(v.X)}, {F(v.Y)}]";
}

public enum ExpectKind { Active, Inactive, Exists, Missing, Label, Pref, Condition }

/// <summary>What an expect step checks.</summary>
public sealed class ScriptExpectation
{
    /// <summary>
    /// Chooses the fields that ScriptRunner.Check reads: Path alone for the four object kinds, Path
    /// and Text for a label, PrefKey and PrefValue for a pref, Condition for a condition. Within
    /// applies to all of them.
    /// </summary>
    public ExpectKind Kind { get; init; }

    /// <summary>The object path (active, inactive, exists, missing) or the label path.</summary>
    public string Path { get; init; } = "";

    /// <summary>The label text expected.</summary>
    public string Text { get; init; } = "";

    /// <summary>
    /// The runner picks the getter for this key by the runtime type of PrefValue. It asks with a
    /// default of 0 or empty text, so expecting the int 0 can hold for a key that was never stored;
    /// only the failure message mentions "(not stored)".
    /// </summary>
    public string PrefKey { get; init; } = "";

    /// <summary>The stored value expected: an int, a float or a string.</summary>
    public object? PrefValue { get; init; }

    /// <summary>
    /// Looked up when the step runs, first in the runner's own Conditions and then in ScriptHooks.
    /// Both compare names ordinally, so case matters.
    /// </summary>
    public string Condition { get; init; } = "";

    /// <summary>Seconds (real time) the expectation may take to come true; 0 checks once.</summary>
    public float Within { get; init; }

    /// <summary>
    /// The "within" suffix is added to the result of the whole switch, so it follows every kind:
    /// "active 'Door' within 2 s". The last arm lowercases the enum name, which gives back the key
    /// as the script writes it.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ExpectKind.Label => $"label '{Path}' reads \"{Text}\"",
        ExpectKind.Pref => $"pref '{PrefKey}' = {Show(PrefValue)}",
        ExpectKind.Condition => $"condition '{Condition}'",
        _ => $"{Kind.ToString().ToLowerInvariant()} '{Path}'",
    } + (Within > 0 ? $" within {ScriptStep.F(Within)} s" : "");

    /// <summary>
    /// Formats both the expected and the found value of a pref. Text is quoted so that the string
    /// "5" can be told from the number 5 in a message.
    /// </summary>
    internal static string Show(object? v) => v switch
    {
        string s => "\"" + s + "\"",
        float f => ScriptStep.F(f),
        null => "nothing",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };
}

/// <summary>A test script file: the steps, and optionally what to start them on.</summary>
public sealed class ScriptFile
{
    /// <summary>
    /// Names the script in error messages; the parser does not open it as a file.
    /// </summary>
    public string Source { get; init; } = "";

    /// <summary>A content path of a level or template to play on ("BrainQuiz/Level 3"), or null.</summary>
    public string? Level { get; init; }

    /// <summary>A registered scene to start, or null.</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// May be empty, and then a run passes with 0 steps.
    /// </summary>
    public IReadOnlyList<ScriptStep> Steps { get; init; } = Array.Empty<ScriptStep>();
}

/// <summary>Reads script steps: a walkthrough in a level file, or a script file of its own.</summary>
public static class ScriptParser
{
    /// <summary>Reads a script file: a list of steps, or an object with "steps" and optional "level" and "scene".</summary>
    public static ScriptFile ParseFile(string json, string source)
    {
        // The document is disposed on return, so the result must hold only copied strings, numbers
        // and vectors. A JsonElement stored in a step would be unusable afterwards.
        using var doc = ContentLoader.ParseJson(json, source);
        var top = doc.RootElement;
        // The short form, a bare list, has nowhere to name a level or scene, so both stay null.
        if (top.ValueKind == JsonValueKind.Array) return new ScriptFile { Source = source, Steps = ParseSteps(top, source, "steps") };
        if (top.ValueKind != JsonValueKind.Object)
            throw new ContentException(source, null, null, null, $"a script is a list of steps or an object with \"steps\", found {ContentLoader.Found(top)}");
        string? level = null, scene = null;
        IReadOnlyList<ScriptStep>? steps = null;
        // Keys may come in any order. If one is repeated, each occurrence must parse, and the last
        // one wins.
        foreach (var p in top.EnumerateObject())
        {
            switch (p.Name)
            {
                case "steps": steps = ParseSteps(p.Value, source, "steps"); break;
                case "level": level = Text(p.Value, source, "level"); break;
                case "scene": scene = Text(p.Value, source, "scene"); break;
                default:
                    // A key with a leading underscore is skipped and can hold a note. ParseStep
                    // and Keys follow the same rule.
                    if (p.Name.StartsWith('_')) break;
                    throw new ContentException(source, null, null, null, $"unknown key '{p.Name}' (a script has steps, level, scene)");
            }
        }
        // Only a missing "steps" key ends here; an empty list is not null and is accepted.
        if (steps == null) throw new ContentException(source, null, null, null, "the script has no \"steps\"");
        return new ScriptFile { Source = source, Level = level, Scene = scene, Steps = steps };
    }

    /// <summary>
    /// A JSON null is refused like a number, so leaving the key out is the only way to get a null
    /// level or scene. Empty text passes.
    /// </summary>
    private static string Text(JsonElement v, string source, string key) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ContentException(source, null, null, null, $"\"{key}\" must be text, found {ContentLoader.Found(v)}");

    /// <summary>The longest a wait, a duration or a "within" may be, in seconds.</summary>
    public const float MaxSeconds = 600f;

    /// <summary>The most frames one "frames" step may run (ten minutes at 60 frames a second).</summary>
    public const int MaxFrames = 36000;

    /// <summary>The most steps a walkthrough or script may have.</summary>
    public const int MaxSteps = 10000;

    /// <summary>Parses a list of steps; <paramref name="listName"/> names it in messages ("walkthrough").</summary>
    public static List<ScriptStep> ParseSteps(JsonElement list, string source, string listName)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new ContentException(source, null, null, null, $"\"{listName}\" must be a list of steps, found {ContentLoader.Found(list)}");
        // Checked before the loop, so an oversized list is refused without building a single step.
        if (list.GetArrayLength() > MaxSteps)
            throw new ContentException(source, null, null, null, $"\"{listName}\" has {list.GetArrayLength()} steps, more than the {MaxSteps} it may have");
        var steps = new List<ScriptStep>();
        int n = 0;
        foreach (var e in list.EnumerateArray())
        {
            // Counts up before use, so the first step is 1, matching the numbers ScriptRunner
            // reports for a failed step.
            n++;
            steps.Add(ParseStep(e, n, new StepPlace(source, listName, n)));
        }
        return steps;
    }

    /// <summary>
    /// Travels down through the parsing helpers so that each can report where it is without knowing
    /// about the list.
    /// </summary>
    private readonly record struct StepPlace(string Source, string List, int Number)
    {
        /// <summary>
        /// Gives messages such as "intro.json: steps step 3: the step is empty". It returns the
        /// exception and leaves the throw to the caller, which lets the compiler see that the path
        /// ends there.
        /// </summary>
        public ContentException Fail(string reason) => new(Source + ": " + List + " step " + Number + ": " + reason);
    }

    /// <summary>
    /// Used only for the "unknown step" message. The switch in ParseStep decides what is accepted,
    /// so the two must be changed together.
    /// </summary>
    private static readonly string[] StepKeys =
        { "wait", "frames", "tap", "tapScreen", "tapObject", "tapUI", "press", "move", "release", "drag", "swipe", "key", "shake", "tilt", "expect" };

    private static ScriptStep ParseStep(JsonElement e, int number, StepPlace at)
    {
        if (e.ValueKind != JsonValueKind.Object) throw at.Fail($"a step must be an object with one key, found {ContentLoader.Found(e)}");
        // Underscore keys go before the count, so {"_note": "open", "tap": [1, 2]} is a valid step
        // with one key. The same key given twice counts as two and is refused.
        var props = e.EnumerateObject().Where(p => !p.Name.StartsWith('_')).ToList();
        if (props.Count != 1)
            throw at.Fail(props.Count == 0 ? "the step is empty" : $"a step has one key, found {string.Join(", ", props.Select(p => p.Name))}");
        var key = props[0].Name;
        var v = props[0].Value;
        switch (key)
        {
            case "wait": return new ScriptStep { Kind = ScriptStepKind.Wait, Number = number, Seconds = Seconds(v, at, "wait") };
            case "frames":
                // The kind is tested first because TryGetInt32 throws on anything that is not a
                // number. It returns false for 2.5, so fractions are refused rather than rounded.
                // 0 is allowed and runs nothing.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var frames) && frames >= 0 && frames <= MaxFrames)
                    return new ScriptStep { Kind = ScriptStepKind.Frames, Number = number, Count = frames };
                throw at.Fail($"\"frames\" takes a whole number of frames from 0 to {MaxFrames}, found {ContentLoader.Found(v)}");
            case "tap": return new ScriptStep { Kind = ScriptStepKind.Tap, Number = number, Point = Point(v, at, "tap") };
            // The point is stored as written, with y down. The runner flips it when it plays the
            // step: on a screen 1920 high, y = 100 becomes 1820.
            case "tapScreen": return new ScriptStep { Kind = ScriptStepKind.TapScreen, Number = number, Point = Point(v, at, "tapScreen") };
            case "press": return new ScriptStep { Kind = ScriptStepKind.Press, Number = number, Point = Point(v, at, "press") };
            case "move": return new ScriptStep { Kind = ScriptStepKind.Move, Number = number, Point = Point(v, at, "move") };
            case "tapObject": return new ScriptStep { Kind = ScriptStepKind.TapObject, Number = number, Target = PathText(v, at, "tapObject") };
            case "tapUI": return new ScriptStep { Kind = ScriptStepKind.TapUI, Number = number, Target = PathText(v, at, "tapUI") };
            case "release":
                // Only true is taken; false is an error, not a step that does nothing.
                if (v.ValueKind == JsonValueKind.True) return new ScriptStep { Kind = ScriptStepKind.Release, Number = number };
                throw at.Fail($"\"release\" takes true, found {ContentLoader.Found(v)}");
            case "drag": return Drag(v, number, at);
            case "swipe": return Swipe(v, number, at);
            case "key":
                // Enum.TryParse also accepts numbers written as text, so a leading digit is
                // refused first, and IsDefined then refuses a value that no member has. Case is
                // ignored: "escape" and "Escape" are the same key.
                if (v.ValueKind == JsonValueKind.String && v.GetString() is { } ks && ks.Length > 0 && !char.IsDigit(ks[0])
                    && Enum.TryParse<KeyCode>(ks, ignoreCase: true, out var k) && Enum.IsDefined(k) && k != KeyCode.None)
                    return new ScriptStep { Kind = ScriptStepKind.Key, Number = number, Key = k };
                throw at.Fail($"\"key\" takes a key name such as \"Escape\", found {ContentLoader.Found(v)}");
            case "shake": return Shake(v, number, at);
            case "tilt": return Tilt(v, number, at);
            case "expect": return new ScriptStep { Kind = ScriptStepKind.Expect, Number = number, Expectation = Expect(v, at) };
            default: throw at.Fail($"unknown step '{key}' (steps are {string.Join(", ", StepKeys)})");
        }
    }

    private static float Seconds(JsonElement v, StepPlace at, string what)
    {
        // Both ends are allowed. NaN fails both comparisons and so is refused without a test of
        // its own. A duration of 0 makes a drag jump to its last point in one move.
        if (ContentLoader.TryFloat(v, out var f) && f >= 0 && f <= MaxSeconds) return f;
        throw at.Fail($"\"{what}\" takes seconds (a number from 0 to {MaxSeconds:0}), found {ContentLoader.Found(v)}");
    }

    private static Vector2 Point(JsonElement v, StepPlace at, string what)
    {
        // The kind is tested first because GetArrayLength throws on a non-array. Exactly two
        // numbers are needed; their size is not limited here.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
        {
            var a = v.EnumerateArray().ToArray();
            if (ContentLoader.TryFloat(a[0], out var x) && ContentLoader.TryFloat(a[1], out var y))
                return new Vector2(x, y);
        }
        throw at.Fail($"\"{what}\" takes a point [x, y], found {ContentLoader.Found(v)}");
    }

    /// <summary>
    /// Checks only that the value is text. Whether the path leads anywhere shows when the step is
    /// played, not when it is loaded. Expect also uses this for pref keys and condition names.
    /// </summary>
    private static string PathText(JsonElement v, StepPlace at, string what)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        throw at.Fail($"\"{what}\" takes a path, found {ContentLoader.Found(v)}");
    }

    /// <summary>
    /// Collects the keys of a step's object and refuses any that are not allowed, so a misspelt
    /// "duration" is an error and does not quietly leave the default in force. The values still
    /// belong to the open document and must be read before it is disposed.
    /// </summary>
    private static Dictionary<string, JsonElement> Keys(JsonElement v, StepPlace at, string what, params string[] allowed)
    {
        if (v.ValueKind != JsonValueKind.Object) throw at.Fail($"\"{what}\" takes an object ({string.Join(", ", allowed)}), found {ContentLoader.Found(v)}");
        var d = new Dictionary<string, JsonElement>();
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name.StartsWith('_')) continue;
            if (!allowed.Contains(p.Name)) throw at.Fail($"unknown key '{p.Name}' in \"{what}\" (it has {string.Join(", ", allowed)})");
            // The indexer replaces an earlier value, so a repeated key takes its last value; Add
            // would throw an exception that does not name the step.
            d[p.Name] = p.Value;
        }
        return d;
    }

    /// <summary>
    /// One point is enough: the path then has length 0, and the runner presses, holds still for the
    /// duration and releases.
    /// </summary>
    private static ScriptStep Drag(JsonElement v, int number, StepPlace at)
    {
        var k = Keys(v, at, "drag", "path", "duration");
        if (!k.TryGetValue("path", out var pathEl) || pathEl.ValueKind != JsonValueKind.Array || pathEl.GetArrayLength() == 0)
            throw at.Fail("\"drag\" needs a \"path\" of one or more points [x, y]");
        // ToList reads the points at once. A lazy sequence would report a bad point only later,
        // and would read from the document after it was closed.
        var pts = pathEl.EnumerateArray().Select(p => Point(p, at, "drag path")).ToList();
        var dur = k.TryGetValue("duration", out var d) ? Seconds(d, at, "duration") : 0.5f;
        return new ScriptStep { Kind = ScriptStepKind.Drag, Number = number, Path = pts, Seconds = dur };
    }

    /// <summary>
    /// Played as a drag through two points, so it differs from "drag" only in its form and its
    /// shorter default of 0.2 s against 0.5 s.
    /// </summary>
    private static ScriptStep Swipe(JsonElement v, int number, StepPlace at)
    {
        var k = Keys(v, at, "swipe", "from", "to", "duration");
        if (!k.TryGetValue("from", out var f) || !k.TryGetValue("to", out var t)) throw at.Fail("\"swipe\" needs \"from\" and \"to\" points");
        var dur = k.TryGetValue("duration", out var d) ? Seconds(d, at, "duration") : 0.2f;
        return new ScriptStep { Kind = ScriptStepKind.Swipe, Number = number, Point = Point(f, at, "from"), To = Point(t, at, "to"), Seconds = dur };
    }

    /// <summary>
    /// Both keys are optional, so an empty object is a shake of 3 for 0.5 s. The runner flips the
    /// sign on each frame (3, -3, 3, ...), so the sign of x sets only the direction of the first
    /// one. A duration of 0 still plays one frame.
    /// </summary>
    private static ScriptStep Shake(JsonElement v, int number, StepPlace at)
    {
        var k = Keys(v, at, "shake", "x", "duration");
        float x = 3f;
        if (k.TryGetValue("x", out var xe))
        {
            if (!ContentLoader.TryFloat(xe, out x)) throw at.Fail($"\"x\" of \"shake\" takes a number, found {ContentLoader.Found(xe)}");
        }
        var dur = k.TryGetValue("duration", out var d) ? Seconds(d, at, "duration") : 0.5f;
        return new ScriptStep { Kind = ScriptStepKind.Shake, Number = number, ShakeX = x, Seconds = dur };
    }

    /// <summary>{"tilt": {"side": -1, "duration": 1.5}}: the phone held tilted to a side (−1 … 1, not 0) for a while.</summary>
    private static ScriptStep Tilt(JsonElement v, int number, StepPlace at)
    {
        var k = Keys(v, at, "tilt", "side", "duration");
        if (!k.TryGetValue("side", out var se)) throw at.Fail("\"tilt\" needs a \"side\": -1 tilts fully left, 1 fully right");
        // IsFinite is what catches NaN here: every comparison after it is false for NaN, so the
        // range test alone would let it through.
        if (!ContentLoader.TryFloat(se, out var side) || !float.IsFinite(side) || side == 0 || side < -1 || side > 1)
            throw at.Fail($"\"side\" of \"tilt\" takes a number from -1 (left) to 1 (right), not 0, found {ContentLoader.Found(se)}");
        // The time the tilt is held. The runner then plays further frames until the phone has
        // eased back to level, so the step lasts longer than this.
        var dur = k.TryGetValue("duration", out var d) ? Seconds(d, at, "duration") : 1f;
        return new ScriptStep { Kind = ScriptStepKind.Tilt, Number = number, TiltSide = side, Seconds = dur };
    }

    /// <summary>
    /// Checks in two passes: Keys refuses names that no expectation has, then Only refuses those
    /// that do not fit the kind chosen.
    /// </summary>
    private static ScriptExpectation Expect(JsonElement v, StepPlace at)
    {
        var k = Keys(v, at, "expect", "active", "inactive", "exists", "missing", "label", "text", "pref", "int", "float", "string", "condition", "within");
        // Without "within" this is 0, and the runner checks once without playing a frame.
        float within = k.TryGetValue("within", out var w) ? Seconds(w, at, "within") : 0f;
        // "text", "int", "float" and "string" are left out because they only accompany a kind.
        // {"active": "Door", "exists": "Key"} gives two entries and is refused, so a script needs
        // a separate step for each check.
        var kinds = new[] { "active", "inactive", "exists", "missing", "label", "pref", "condition" }.Where(k.ContainsKey).ToList();
        if (kinds.Count != 1)
            throw at.Fail(kinds.Count == 0
                ? "\"expect\" needs one of active, inactive, exists, missing, label, pref, condition"
                : $"\"expect\" checks one thing, found {string.Join(", ", kinds)}");
        var kind = kinds[0];
        // Every kind has text as its main value: an object or label path, a pref key or a
        // condition name.
        var main = PathText(k[kind], at, kind);
        // Called first in each case below. {"active": "Door", "text": "Hi"} passes Keys, since
        // "text" is a known name, but stops here because "text" does not belong with "active".
        void Only(params string[] extra)
        {
            foreach (var key in k.Keys)
                if (key != kind && key != "within" && !extra.Contains(key)) throw at.Fail($"\"{key}\" does not belong with \"{kind}\" in \"expect\"");
        }
        switch (kind)
        {
            case "label":
                Only("text");
                // Empty text is a valid expectation. The runner compares with ==, so case and
                // spaces must match exactly.
                if (!k.TryGetValue("text", out var te) || te.ValueKind != JsonValueKind.String) throw at.Fail("a label expectation needs the \"text\" it should read");
                return new ScriptExpectation { Kind = ExpectKind.Label, Path = main, Text = te.GetString()!, Within = within };
            case "pref":
                Only("int", "float", "string");
                object? value = null;
                // Counts the value keys, because a second one would simply overwrite value:
                // {"int": 1, "float": 1} reaches 2 and is refused below.
                int given = 0;
                if (k.TryGetValue("int", out var ie))
                {
                    given++;
                    if (ie.ValueKind != JsonValueKind.Number || !ie.TryGetInt32(out var iv)) throw at.Fail($"\"int\" takes a whole number, found {ContentLoader.Found(ie)}");
                    // Boxed as an int on purpose of the later type test: the runner compares an
                    // int exactly, but a float with a tolerance of 0.00001 times the larger of 1
                    // and the expected size, so about 0.002 for 200.
                    value = iv;
                }
                if (k.TryGetValue("float", out var fe))
                {
                    given++;
                    if (!ContentLoader.TryFloat(fe, out var fv)) throw at.Fail($"\"float\" takes a number, found {ContentLoader.Found(fe)}");
                    value = fv;
                }
                if (k.TryGetValue("string", out var se))
                {
                    given++;
                    if (se.ValueKind != JsonValueKind.String) throw at.Fail($"\"string\" takes text, found {ContentLoader.Found(se)}");
                    value = se.GetString();
                }
                if (given != 1) throw at.Fail("a pref expectation needs exactly one of \"int\", \"float\", \"string\"");
                return new ScriptExpectation { Kind = ExpectKind.Pref, PrefKey = main, PrefValue = value, Within = within };
            case "condition":
                Only();
                return new ScriptExpectation { Kind = ExpectKind.Condition, Condition = main, Within = within };
            default:
                Only();
                // The last arm means "missing" only because the other kinds have been handled by
                // now. A name added to the kinds list without a case of its own would be read as
                // Missing.
                var ek = kind switch { "active" => ExpectKind.Active, "inactive" => ExpectKind.Inactive, "exists" => ExpectKind.Exists, _ => ExpectKind.Missing };
                return new ScriptExpectation { Kind = ek, Path = main, Within = within };
        }
    }
}
