/*
 * Checks how JSON content files become object trees, field values, references, actions and
 * walkthrough steps, and how faulty files are refused. A test writes files through the fixture's
 * Write, loads them through Resources, then inspects either the resulting template or the
 * ContentException message. Small helpers wrap a JSON fragment in a fixed tree of L, Board and
 * Cell, so the expected places in messages are known beforehand. Some tests go on to instantiate
 * the template, because actions and Awake matter on live copies. The last tests build clips and
 * action lists in code, to show that the callable rule holds there too.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Content;
using Xunit;

namespace Mindora.Tests.Content;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which the static
/// loader, content root and resolvers depend on.
/// </summary>
[Collection("engine")]
public class ContentLoaderTests : ContentTest
{
    /// <summary>
    /// One level that exercises the accepted spellings of a value. Reference paths start below the
    /// root, so "Board/Cell 2" leaves out "Level 7", and an empty ref means the root itself. A Spot
    /// appears both as an object and as a list, v3 is given two numbers, and keys starting with an
    /// underscore, such as "_note", are let through. The order of the onDone entries matters, since
    /// a later test compares the recorded calls in sequence.
    /// </summary>
    private const string GoodLevel = """
    {
      "root": {
        "name": "Level 7",
        "components": [
          { "type": "Kitchen", "fields": {
              "count": 3, "speed": 2.5, "flag": true, "title": "Hello", "big": 5000000000,
              "mood": "Angry", "v2": [1, 2], "v3": [1, 2], "tint": "#FF000080",
              "numbers": [4, 5, 6], "words": ["a", "b"],
              "pair": { "target": { "ref": "Board/Cell 2" }, "amount": 9, "mood": "Sleepy" },
              "pairs": [ { "amount": 1 }, { "target": { "ref": "" }, "amount": 2 } ],
              "cell": [3, 4], "spot": [2, 5], "spots": [ { "col": 1, "row": 2 }, [7, 8] ],
              "other": { "ref": "Board" },
              "otherTransform": { "ref": "Board/Cell 2" },
              "door": { "ref": "Board" },
              "anyComponent": { "ref": "Board", "component": "Door" },
              "icon": "art/emoji/apple",
              "icons": ["art/a", "art/b"],
              "secret": 42,
              "onDone": [
                { "target": "Board", "component": "Door", "op": "Open" },
                { "target": "Board", "component": "Door", "op": "OpenBy", "arg": 2 },
                { "target": "Board", "component": "Door", "op": "Speed", "arg": 3 },
                { "target": "Board", "component": "Door", "op": "Feel", "arg": "Sleepy" },
                { "target": "Board", "component": "Door", "op": "Say", "arg": "hi" },
                { "target": "Board", "component": "Door", "op": "Point", "arg": { "ref": "Board/Cell 2" } },
                { "target": "Board/Cell 2", "op": "SetActive", "arg": false }
              ]
          } }
        ],
        "children": [
          { "name": "Board", "tag": "Board", "layer": "Drag", "position": [0, -1], "rotation": 30, "scale": 2,
            "components": [ { "type": "Door", "enabled": false } ],
            "children": [
              { "name": "Cell 1", "layer": 13, "position": [1, 2, 3], "rotation": [10, 20, 30], "scale": [2, 3] },
              { "name": "Cell 2", "active": false, "_note": "starts hidden" }
            ] }
        ]
      },
      "walkthrough": [ { "wait": 0.5 }, { "drag": { "path": [[0, 0], [1.2, 0]], "duration": 0.4 } }, { "expect": { "condition": "won" } } ]
    }
    """;

    /// <summary>
    /// Loads the level as a document, because the walkthrough belongs to the document and not to
    /// the root object, and compares the values with those written in GoodLevel.
    /// </summary>
    [Fact]
    public void A_good_file_builds_objects_transforms_and_every_kind_of_field()
    {
        Write("Test/Level 7", GoodLevel);
        var doc = Resources.LoadDocument("Test/Level 7");
        var root = doc.Root;
        // A loaded root is a template and belongs to no scene until it is instantiated.
        Assert.Null(root.scene);
        var board = root.transform.Find("Board")!.gameObject;
        var cell1 = root.transform.Find("Board/Cell 1")!.gameObject;
        var cell2 = root.transform.Find("Board/Cell 2")!.gameObject;

        Assert.Equal(("Level 7", "Untagged", 0, true), (root.name, root.tag, root.layer, root.activeSelf));
        // The layer name "Drag" is looked up and gives 11, whereas Cell 1 states its layer as the
        // number 13 and keeps it.
        Assert.Equal(("Board", 11), (board.tag, board.layer));
        Assert.Equal(new Vector3(0, -1, 0), board.transform.localPosition);
        Assert.Equal(30f, board.transform.localAngle);
        // A single scale number applies to three axes, so 2 becomes (2, 2, 2). A list of two
        // leaves z at 1, so Cell 1's [2, 3] becomes (2, 3, 1); a position of two numbers leaves z
        // at 0 instead.
        Assert.Equal(new Vector3(2, 2, 2), board.transform.localScale);
        Assert.Equal(13, cell1.layer);
        Assert.Equal(new Vector3(1, 2, 3), cell1.transform.localPosition);
        Assert.Equal(new Vector3(10, 20, 30), cell1.transform.localEulerAngles);
        Assert.Equal(new Vector3(2, 3, 1), cell1.transform.localScale);
        Assert.False(cell2.activeSelf);
        Assert.False(board.GetComponent<Door>()!.enabled);

        var k = root.GetComponent<Kitchen>()!;
        // 5000000000 is above int.MaxValue (2147483647), so this also shows that a long field is
        // not read through an int.
        Assert.Equal((3, 2.5f, true, "Hello", 5000000000L, Mood.Angry), (k.count, k.speed, k.flag, k.title, k.big, k.mood));
        Assert.Equal(new Vector2(1, 2), k.v2);
        Assert.Equal(new Vector3(1, 2, 0), k.v3);
        // The colour is written as red, green, blue, alpha: FF gives 1 and the final 80 is
        // hexadecimal for 128, hence 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.tint);
        Assert.Equal(new[] { 4, 5, 6 }, k.numbers);
        Assert.Equal(new[] { "a", "b" }, k.words);
        Assert.Same(cell2, k.pair.target);
        Assert.Equal((9, Mood.Sleepy), (k.pair.amount, k.pair.mood));
        Assert.Equal(2, k.pairs.Count);
        // An absent target and an empty ref differ: the first pair has no target key and stays
        // null, the second has "ref": "" and points at the root.
        Assert.Null(k.pairs[0].target);
        Assert.Same(root, k.pairs[1].target);
        Assert.Equal((3, 4), (k.cell.x, k.cell.y));
        Assert.Equal(new Spot(2, 5), k.spot);
        // The keys "col" and "row" match the record's Col and Row despite the different case, and
        // the list [7, 8] fills them in constructor order.
        Assert.Equal(new[] { new Spot(1, 2), new Spot(7, 8) }, k.spots);
        Assert.Same(board, k.other);
        Assert.Same(cell2.transform, k.otherTransform);
        Assert.Same(board.GetComponent<Door>(), k.door);
        // The field's type is plain Component, so the "component" key in the reference is what
        // selects the Door on Board.
        Assert.Same(board.GetComponent<Door>(), k.anyComponent);
        Assert.Equal("art/emoji/apple", k.icon!.Path);
        Assert.Equal(new[] { "art/a", "art/b" }, k.icons.Select(i => i.Path));
        Assert.Equal(42, k.Secret);
        Assert.Equal(7, k.onDone.Count);
        // Building the template must not run Awake; that waits for an instantiated copy.
        Assert.Equal(0, k.woke);

        Assert.Equal(new[] { ScriptStepKind.Wait, ScriptStepKind.Drag, ScriptStepKind.Expect }, doc.Walkthrough.Select(s => s.Kind));
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1.2f, 0) }, doc.Walkthrough[1].Path);
        Assert.Equal(0.4f, doc.Walkthrough[1].Seconds);
        Assert.Equal("won", doc.Walkthrough[2].Expectation!.Condition);
    }

    /// <summary>
    /// Guards the remapping done on instantiation. If a copy kept a reference into the template or
    /// into its sibling, an action fired on one level would change another.
    /// </summary>
    [Fact]
    public void Two_instances_point_their_references_and_actions_at_their_own_objects()
    {
        Write("Test/Level 7", GoodLevel);
        var template = Resources.Load("Test/Level 7");
        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);

        foreach (var copy in new[] { first, second })
        {
            var k = copy.GetComponent<Kitchen>()!;
            var board = copy.transform.Find("Board")!.gameObject;
            var cell2 = copy.transform.Find("Board/Cell 2")!.gameObject;
            Assert.Same(board, k.other);
            Assert.Same(board.GetComponent<Door>(), k.door);
            Assert.Same(cell2, k.pair.target);
            // The empty ref must follow the copy as well: it points at the copied root, not at the
            // template's.
            Assert.Same(copy, k.pairs[1].target);
            Assert.Same(cell2.transform, k.otherTransform);
            Assert.Equal(1, k.woke);
        }
        // Instantiating twice must leave the template itself asleep, or later copies would start
        // from used state.
        Assert.Equal(0, template.GetComponent<Kitchen>()!.woke);

        var cellOfFirst = first.transform.Find("Board/Cell 2")!.gameObject;
        // Cell 2 starts inactive in the file. It is switched on first so that the final
        // SetActive(false) action has a visible effect to check.
        cellOfFirst.SetActive(true);
        first.GetComponent<Kitchen>()!.onDone.Invoke();
        var door1 = first.transform.Find("Board")!.gameObject.GetComponent<Door>()!;
        var door2 = second.transform.Find("Board")!.gameObject.GetComponent<Door>()!;
        // Seven actions give six recorded calls, because the seventh, SetActive, goes to the Cell
        // 2 object and not to a Door.
        Assert.Equal(new[] { "Open", "OpenBy", "Speed", "Feel", "Say", "Point" }, door1.calls);
        Assert.Equal((1, 2, 3f, Mood.Sleepy, "hi"), (door1.opened, door1.lastAmount, door1.lastFloat, door1.lastMood, door1.lastText));
        Assert.Same(cellOfFirst, door1.lastObject);
        Assert.False(cellOfFirst.activeSelf);
        // The second copy and the template must have heard nothing, which shows that the actions
        // were bound to the first copy's own door.
        Assert.Empty(door2.calls);
        Assert.Empty(template.transform.Find("Board")!.gameObject.GetComponent<Door>()!.calls);
    }

    /// <summary>
    /// Runs once with the property's name and once with the field's name; both must end in the same
    /// colour on the renderer.
    /// </summary>
    [Theory]
    [InlineData("color")]
    [InlineData("_color")]
    public void A_property_kept_in_a_serialised_field_is_set_by_either_name(string key)
    {
        // The fixture does not register SpriteRenderer, so without this line the load would stop
        // at an unknown component type.
        Registry.Register(typeof(SpriteRenderer));
        Write("Test/Tint", "{ \"root\": { \"name\": \"T\", \"components\": [ { \"type\": \"SpriteRenderer\", \"fields\": { \"" + key + "\": \"#FF000080\" } } ] } }");
        var sr = Resources.Load("Test/Tint").GetComponent<SpriteRenderer>()!;
        Assert.Equal(1f, sr.color.r);
        // Compared to two decimals because hexadecimal 80 is 128 / 255, about 0.502, and not
        // exactly one half.
        Assert.Equal(0.5f, sr.color.a, 2);
    }

    /// <summary>
    /// Covers two promises of Resources: one read per file however its path is spelled, and a level
    /// count that ends at the first missing number.
    /// </summary>
    [Fact]
    public void The_cache_reads_a_file_once_and_counts_levels_without_gaps()
    {
        Write("Test/Level 7", GoodLevel);
        // FilesRead runs on across loads, so the test compares it with a reading taken just before
        // instead of with a fixed number.
        var before = Resources.FilesRead;
        var a = Resources.Load("Test/Level 7");
        // A backslash is treated as a slash, so this asks for the cached entry and must return the
        // same object without another read.
        var b = Resources.Load("Test\\Level 7");
        Assert.Same(a, b);
        Assert.Equal(before + 1, Resources.FilesRead);

        // Level 4 is left out. Counting goes 1, 2, 3 and stops at the gap, so the result is 3 even
        // though Level 5 exists and can be found by name.
        foreach (var n in new[] { 1, 2, 3, 5 }) Write($"Mode/Level {n}", """{ "root": { "name": "L" } }""");
        Assert.Equal(3, Resources.Count("Mode"));
        // Count takes either the folder or the path up to the number, here with its trailing
        // space, and gives the same answer.
        Assert.Equal(3, Resources.Count("Mode/Level "));
        Assert.Equal(0, Resources.Count("Nothing"));
        Assert.True(Resources.Exists("Mode/Level 5"));
        Assert.False(Resources.Exists("Mode/Level 4"));
    }

    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        { "malformed JSON", "{ \"root\": { \"name\": \"L\",\n  \"children\": [ } }", new[] { "line 2, position 17", "malformed JSON" } },
        { "unknown component", Obj("""{ "type": "Nope" }"""), new[] { "object 'L/Board'", "unknown component type 'Nope'" } },
        { "unknown field", Kit("""{ "speedd": 1 }"""), new[] { "object 'L/Board'", "component Kitchen", "field 'speedd'", "did you mean 'speed'" } },
        { "wrong value type", Kit("""{ "count": "many" }"""), new[] { "field 'count'", "expected a whole number", "\"many\"" } },
        { "fraction for a whole number", Kit("""{ "count": 2.5 }"""), new[] { "field 'count'", "found 2.5" } },
        { "reference to a missing path", Kit("""{ "other": { "ref": "Nowhere" } }"""), new[] { "field 'other'", "no object at 'Nowhere'" } },
        { "component missing on the target", Kit("""{ "door": { "ref": "Board/Cell" } }"""), new[] { "field 'door'", "object 'Board/Cell' has no Door" } },
        { "op not marked callable", Act("""{ "target": "Board", "component": "Door", "op": "Secretly" }"""), new[] { "field 'onDone[0]'", "'Secretly' of Door is not marked callable" } },
        { "op with two parameters", Act("""{ "target": "Board", "component": "Door", "op": "Twice", "arg": 1 }"""), new[] { "field 'onDone[0]'", "takes 2 parameters" } },
        { "op with a non-constant parameter", Act("""{ "target": "Board", "component": "Door", "op": "TakesList", "arg": 1 }"""), new[] { "not a constant" } },
        { "argument of the wrong type", Act("""{ "target": "Board", "component": "Door", "op": "OpenBy", "arg": "two" }"""), new[] { "does not fit", "found \"two\"" } },
        { "argument missing", Act("""{ "target": "Board", "component": "Door", "op": "OpenBy" }"""), new[] { "needs an argument (int)" } },
        { "clip event naming an op not marked callable", Clip("Secretly"), new[] { "object 'L/Board'", "component Animator", "field 'clips[0].events[0].op'", "'Secretly' of Door is not marked callable" } },
        { "clip event naming an op no component has", Clip("Fly"), new[] { "field 'clips[0].events[0].op'", "no component of object 'Board' has an operation 'Fly'" } },
        { "clip event naming an op that needs an argument", Clip("OpenBy"), new[] { "field 'clips[0].events[0].op'", "needs an argument" } },
        { "asset path leaving the folder", Kit("""{ "picture": "../../etc/passwd" }"""), new[] { "component Kitchen", "field 'picture'", "\"../../etc/passwd\" leads outside the content folder" } },
        { "absolute asset path", Kit("""{ "pictures": ["art/a", "/etc/passwd"] }"""), new[] { "field 'pictures[1]'", "is absolute" } },
        { "asset path with a drive", Kit("""{ "picture": "C:\\Windows\\win.ini" }"""), new[] { "field 'picture'", "names a drive, a scheme or a device" } },
        { "asset path to a share", Kit("""{ "picture": "\\\\host\\share\\x" }"""), new[] { "field 'picture'", "is absolute" } },
        { "asset path with a scheme", Kit("""{ "icon": "file:///etc/passwd" }"""), new[] { "field 'icon'", "names a drive, a scheme or a device" } },
        { "second root", "{ \"root\": { \"name\": \"A\" },\n  \"root\": { \"name\": \"B\" } }", new[] { "malformed JSON", "line 2", "root" } },
        { "path with an empty part", Kit("""{ "other": { "ref": "Board//Cell" } }"""), new[] { "field 'other'", "the path 'Board//Cell' has an empty part" } },
        { "unknown op", Act("""{ "target": "Board", "component": "Door", "op": "Fly" }"""), new[] { "Door has no operation 'Fly'" } },
        { "nested field", Kit("""{ "pairs": [ { "amount": 1 }, { "amout": 2 } ] }"""), new[] { "field 'pairs[1].amout'", "Pair has no field 'amout'" } },
        { "private field", Kit("""{ "hidden": 1 }"""), new[] { "field 'hidden'", "cannot be set from content" } },
        { "runtime state", Kit("""{ "runtimeOnly": 1 }"""), new[] { "field 'runtimeOnly'", "cannot be set from content" } },
        { "missing asset", Kit("""{ "icon": "art/none" }"""), new[] { "field 'icon'", "no TestSprite at 'art/none'" } },
        { "record with a wrong member", Kit("""{ "spot": { "col": 1, "line": 2 } }"""), new[] { "field 'spot.line'", "Spot is made from Col, Row; 'line' is not one of them" } },
        { "record of the wrong length", Kit("""{ "spot": [1, 2, 3] }"""), new[] { "field 'spot'", "expected an object with the fields of Spot" } },
        { "number too big for a float", Kit("""{ "speed": 1e400 }"""), new[] { "field 'speed'", "expected a number, found 1e400" } },
        { "rotation too big", """{ "root": { "name": "L", "rotation": 1e999 } }""", new[] { "object 'L'", "field 'rotation'", "found 1e999" } },
        { "bad enum name", Kit("""{ "mood": "Happy" }"""), new[] { "field 'mood'", "one of Calm, Angry, Sleepy" } },
        { "bad colour", Kit("""{ "tint": "red" }"""), new[] { "field 'tint'", "#RRGGBB" } },
        { "vector too short", Kit("""{ "v2": [1] }"""), new[] { "field 'v2'", "a list of 2 numbers" } },
        { "unknown layer", """{ "root": { "name": "L", "layer": "Sky" } }""", new[] { "object 'L'", "field 'layer'", "unknown layer \"Sky\"" } },
        { "unknown object key", """{ "root": { "name": "L", "childs": [] } }""", new[] { "object 'L'", "unknown key 'childs'" } },
        { "no root", """{ "walkthrough": [] }""", new[] { "no \"root\" object" } },
        { "too many objects", "{ \"root\": { \"name\": \"L\", \"children\": [" + string.Join(",", Enumerable.Repeat("{}", ContentLoader.MaxObjects)) + "] } }", new[] { "more than 20000 objects" } },
        { "bad walkthrough step", """{ "root": { "name": "L" }, "walkthrough": [ { "wait": 1 }, { "jump": 2 } ] }""", new[] { "walkthrough step 2", "unknown step 'jump'" } },
        { "step with two keys", """{ "root": { "name": "L" }, "walkthrough": [ { "wait": 1, "tap": [0, 0] } ] }""", new[] { "walkthrough step 1", "one key" } },
    };

    /// <summary>
    /// Puts the given component text on Board, so faults are reported at 'L/Board' and "Board/Cell"
    /// is a path that exists. The text is inserted as it stands inside the list, so it may hold
    /// several components separated by commas. With the $$ prefix, double braces mark the insertion
    /// and single braces stay JSON.
    /// </summary>
    private static string Obj(string component) =>
        $$"""{ "root": { "name": "L", "children": [ { "name": "Board", "components": [ {{component}} ], "children": [ { "name": "Cell" } ] } ] } }""";

    /// <summary>
    /// Adds a Door beside the Kitchen on Board, so references and actions aimed at "Board" have a
    /// real target and a row fails for its own fault. The argument must be a complete JSON object.
    /// </summary>
    private static string Kit(string fields) =>
        $$"""{ "root": { "name": "L", "children": [ { "name": "Board", "components": [ { "type": "Door" }, { "type": "Kitchen", "fields": {{fields}} } ], "children": [ { "name": "Cell" } ] } ] } }""";

    /// <summary>
    /// Wraps a single action, which is why the expected messages speak of 'onDone[0]'.
    /// </summary>
    private static string Act(string action) => Kit($$"""{ "onDone": [ {{action}} ] }""");

    /// <summary>
    /// Uses Obj's free insertion to put a Door and an Animator on the same object, since a clip
    /// event looks for its operation among that object's components. The event carries no argument,
    /// so naming OpenBy must be refused.
    /// </summary>
    private static string Clip(string op) =>
        Obj($$"""{ "type": "Door" }, { "type": "Animator", "fields": { "clips": [ { "name": "go", "events": [ { "time": 0.1, "op": "{{op}}" } ] } ] } }""");

    /// <summary>
    /// Besides the message, this checks that a refusal leaves nothing behind, neither objects in
    /// the scene nor a stored failure for the path.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_a_message_naming_file_place_and_field(string what, string json, string[] expected)
    {
        Write("Broken/Level 1", json);
        // The number of scene roots is taken before the load, so a half-built tree left behind by
        // the exception would show up as a difference.
        var rootsBefore = Scene.Roots.Count;
        var e = Assert.Throws<ContentException>(() => Resources.Load("Broken/Level 1"));
        Assert.StartsWith("content/Broken/Level 1.json", e.Message);
        // Fragments are checked one at a time with a custom message, so a failure tells which row
        // and which fragment were missing and prints the whole text.
        foreach (var part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"{what}: '{part}' missing from: {e.Message}");
        Assert.Equal(rootsBefore, Scene.Roots.Count);

        // Nothing else is harmed: a good file still loads, and the repaired file loads on the next try.
        Write("Test/Level 7", GoodLevel);
        Assert.NotNull(Resources.Load("Test/Level 7"));
        // Reuses the path that has just failed, without clearing the cache: it must be read again
        // and give the repaired object.
        Write("Broken/Level 1", """{ "root": { "name": "Fixed" } }""");
        Assert.Equal("Fixed", Resources.Load("Broken/Level 1").name);
    }

    /// <summary>
    /// Such a path is refused as a path, before the question of a file arises, and an empty path
    /// counts among them. In "Test/../../outside" the first step up cancels "Test" and the second
    /// leaves the folder.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Test/../../outside")]
    [InlineData("")]
    public void Paths_that_leave_the_content_folder_are_refused(string path)
    {
        var e = Assert.Throws<ContentException>(() => Resources.Load(path));
        Assert.Contains("content path", e.Message);
        // The same refusal through TryLoad must come back as false with an error, not as an
        // exception.
        Assert.False(Resources.TryLoad(path, out _, out var error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// Compares the whole message, which names the file relative to the content folder and not by
    /// its place in the temporary directory.
    /// </summary>
    [Fact]
    public void A_missing_file_is_named()
    {
        var e = Assert.Throws<ContentException>(() => Resources.Load("BrainQuiz/Level 999"));
        Assert.Equal("content/BrainQuiz/Level 999.json: no such content file", e.Message);
    }

    /// <summary>
    /// Takes away the resolver that the fixture registered, so that a path which otherwise resolves
    /// fails. The fault must appear at load, not when the icon is first used.
    /// </summary>
    [Fact]
    public void An_asset_type_without_a_resolver_is_refused_at_load()
    {
        AssetResolver.Unregister(typeof(TestSprite));
        Write("Broken/Level 1", Kit("""{ "icon": "art/emoji/apple" }"""));
        var e = Assert.Throws<ContentException>(() => Resources.Load("Broken/Level 1"));
        Assert.Contains("field 'icon': no asset resolver is registered for TestSprite", e.Message);
    }

    /// <summary>
    /// Registering a second Door makes the short name unclear, and the loader must refuse it
    /// instead of picking one of the two.
    /// </summary>
    [Fact]
    public void Short_names_shared_by_two_types_must_be_written_in_full()
    {
        Registry.Register<Clash.Door>();
        Write("Broken/Level 1", Obj("""{ "type": "Door" }"""));
        var e = Assert.Throws<ContentException>(() => Resources.Load("Broken/Level 1"));
        Assert.Contains("ambiguous", e.Message);
        // The full name of a nested type joins the outer and inner names with a plus sign, as in
        // Clash+Door.
        Write("Test/Level 2", Obj("""{ "type": "Mindora.Tests.Content.Clash+Door" }"""));
        Assert.NotNull(Resources.Load("Test/Level 2").transform.Find("Board")!.gameObject.GetComponent<Clash.Door>());
    }

    /// <summary>
    /// The callable rule is kept at two points: when a file is loaded, covered by the broken rows,
    /// and when a clip made in code plays, covered here.
    /// </summary>
    [Fact]
    public void A_clip_event_reaches_only_operations_marked_callable()
    {
        Write("Test/Clip", Clip("Open"));
        var template = Resources.Load("Test/Clip");
        Assert.Equal("Open", template.transform.Find("Board")!.gameObject.GetComponent<Animator>()!.clips[0].events[0].op);

        // A clip made by code that names an unmarked operation does not reach it either.
        var go = new GameObject("Door");
        var door = go.AddComponent<Door>();
        var ani = go.AddComponent(new Animator());
        // Clips built in code do not pass the loader's checks, so the refusal has to happen during
        // play. Secretly comes first, which shows that a refused event does not stop the one after
        // it.
        ani.clips.Add(new AnimClip { name = "go", length = 1f }.Event(0f, "Secretly").Event(0f, "Open"));
        // Both events lie at time 0 and are expected as soon as Play returns; the test does not
        // advance any time.
        ani.Play("go");
        Assert.Equal(new[] { "Open" }, door.calls);
    }

    /// <summary>
    /// Add checks an operation when it is added, so a bad one throws there and the list keeps the
    /// entries it already had.
    /// </summary>
    [Fact]
    public void Code_can_add_actions_but_only_callable_ones()
    {
        var go = new GameObject("Door");
        var door = go.AddComponent<Door>();
        var list = new ActionList();
        list.Add(door, "OpenBy", 4);
        // The int 2 is accepted for a float parameter and arrives as 2f.
        list.Add(door, "Speed", 2);
        // The target may be the object itself and not a component on it, which is how SetActive is
        // reached.
        list.Add(go, "SetActive", false);
        var heard = 0;
        list.AddListener(() => heard++);
        Assert.Throws<ArgumentException>(() => list.Add(door, "Secretly"));
        Assert.Throws<ArgumentException>(() => list.Add(door, "Twice", 1));
        list.Invoke();
        Assert.Equal((4, 2f, false, 1), (door.lastAmount, door.lastFloat, go.activeSelf, heard));
        // Invoking an empty list must simply do nothing; a throw here would fail the test.
        new ActionList().Invoke();
    }
}

/// <summary>
/// Holds a second type with the short name Door. The fixture leaves it unregistered, since
/// otherwise "Door" would be ambiguous in the other tests too.
/// </summary>
public static class Clash
{
    public sealed class Door : Component { }
}
