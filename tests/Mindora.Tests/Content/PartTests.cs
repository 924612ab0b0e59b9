/*
 * Checks part files that levels place by content path: overrides, paths that begin at the part's
 * own root, nesting, and error messages. A test writes the part first and then calls Level, which
 * writes and loads a level that places it under Level 1/Map. The cache is cleared before such a
 * load, so a test can rewrite a part or level and see the change. Failures must name the part file
 * as well as the level and object that placed it, because a fault may lie in either.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Content;
using Xunit;

namespace Mindora.Tests.Content;

/// <summary>Shared parts placed by level files: overrides, own-root paths, nesting, and faults named by part and placer.</summary>
[Collection("engine")]
public class PartTests : ContentTest
{
    /// <summary>
    /// The part the tests place. In its paths "~" stands for the root of the placed copy, so
    /// "~/Door" holds wherever the part ends up. Its position, count and title are defaults that a
    /// placement may replace or leave alone, and the "_" key is a note that the loader passes over.
    /// </summary>
    private const string Bubble = """
    { "_": "a speech bubble with a door that opens when it is told",
      "root": { "name": "Bubble", "position": [0, 1],
        "components": [ { "type": "Kitchen", "fields": { "count": 1, "title": "hi", "door": { "ref": "~/Door" },
          "onDone": [ { "target": "~/Door", "component": "Door", "op": "OpenBy", "arg": 2 } ] } } ],
        "children": [ { "name": "Door", "components": [ { "type": "Door" } ] } ] } }
    """;

    /// <summary>
    /// Wraps placements two levels down, under Map, so a "~" path wrongly taken from the level's
    /// root would not find its object.
    /// </summary>
    private GameObject Level(string children) => Load($$"""{ "root": { "name": "Level 1", "children": [ { "name": "Map", "children": [ {{children}} ] } ] } }""");

    private GameObject Load(string json)
    {
        Write("BrainQuiz/Level 1", json);
        // Without this, a second load of the same path would return the cached root and miss the
        // files just written.
        Resources.Clear();
        return Resources.Load("BrainQuiz/Level 1");
    }

    /// <summary>
    /// Places the part twice, once with overrides and once plain, so a change that leaks from one
    /// copy to the other is caught.
    /// </summary>
    [Fact]
    public void A_placed_part_takes_its_name_position_and_field_overrides_and_its_own_paths_follow_it()
    {
        Write("parts/Bubble", Bubble);
        var root = Level("""
            { "part": "parts/Bubble", "name": "Ask", "position": [2, 3], "set": { "Kitchen.title": "hello", "Door.active": false, "Kitchen.other": { "ref": "~/Door" } } },
            { "part": "parts/Bubble" }
            """);
        var ask = root.transform.Find("Map/Ask")!;
        // The placement's [2, 3] replaces the part's own [0, 1] and is not added to it.
        Assert.Equal(new Vector3(2, 3, 0), ask.localPosition);
        var k = ask.gameObject.GetComponent<Kitchen>()!;
        Assert.Equal("hello", k.title);
        Assert.Equal(1, k.count);                                    // not overridden: the part's own value
        Assert.Same(ask.Find("Door")!.gameObject.GetComponent<Door>(), k.door); // "~/Door" is this copy's door
        Assert.False(ask.Find("Door")!.gameObject.activeSelf);
        Assert.Same(ask.Find("Door")!.gameObject, k.other);          // "~" in an override is the placed part too

        var plain = root.transform.Find("Map/Bubble")!;
        Assert.Equal(new Vector3(0, 1, 0), plain.localPosition);
        Assert.Equal("hi", plain.gameObject.GetComponent<Kitchen>()!.title);
        Assert.Same(plain.Find("Door")!.gameObject.GetComponent<Door>(), plain.gameObject.GetComponent<Kitchen>()!.door);
        Assert.True(plain.Find("Door")!.gameObject.activeSelf);

        // Actions are fired on an instantiated copy. Ask's door receives 2 although its object is
        // inactive, and the plain Bubble's door stays at 0, so each "~/Door" stayed with its own
        // part.
        var live = EngineObject.Instantiate(root);
        live.transform.Find("Map/Ask")!.gameObject.GetComponent<Kitchen>()!.onDone.Invoke();
        Assert.Equal(2, live.transform.Find("Map/Ask/Door")!.gameObject.GetComponent<Door>()!.lastAmount);
        Assert.Equal(0, live.transform.Find("Map/Bubble/Door")!.gameObject.GetComponent<Door>()!.lastAmount);
    }

    /// <summary>
    /// Pair places Bubble twice and the level places Pair, so a part is loaded through another
    /// part. Children given at the placement join those the part already has.
    /// </summary>
    [Fact]
    public void A_change_to_a_part_reaches_every_level_that_places_it_and_parts_nest()
    {
        Write("parts/Bubble", Bubble);
        Write("parts/Pair", """{ "root": { "name": "Pair", "children": [ { "part": "parts/Bubble", "name": "Left" }, { "part": "parts/Bubble", "name": "Right", "position": [1, 0] } ] } }""");
        var root = Level("""{ "part": "parts/Pair", "children": [ { "name": "Extra" } ] }""");
        Assert.Equal("hi", root.transform.Find("Map/Pair/Right")!.gameObject.GetComponent<Kitchen>()!.title);
        Assert.NotNull(root.transform.Find("Map/Pair/Extra"));
        // Inside nested parts "~" means the innermost one: Left's path leads to Left/Door, not to
        // a Door directly under Pair.
        Assert.Same(root.transform.Find("Map/Pair/Left/Door")!.gameObject.GetComponent<Door>(), root.transform.Find("Map/Pair/Left")!.gameObject.GetComponent<Kitchen>()!.door);

        // Rewrites only the innermost file. The new title must reach the level through Pair, whose
        // own file has not changed.
        Write("parts/Bubble", Bubble.Replace("\"title\": \"hi\"", "\"title\": \"hey\""));
        root = Level("""{ "part": "parts/Pair" }""");
        Assert.Equal("hey", root.transform.Find("Map/Pair/Left")!.gameObject.GetComponent<Kitchen>()!.title);
    }

    /// <summary>
    /// Rows give the file to write, its JSON, and fragments the message must contain. The message
    /// resolves "~/Nowhere" to 'Map/Ask/Nowhere', a path from below the level's root. The row for
    /// parts/Other leaves parts/Bubble unwritten, so the level names a missing file, and the last
    /// row has Bubble place itself, which must be refused instead of being followed without end.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenParts => new()
    {
        // A fault inside the part file is named by the part and by the level that placed it.
        { "parts/Bubble", """{ "root": { "name": "Bubble", "components": [ { "type": "Kitchen", "fields": { "count": "many" } } ] } }""",
            new[] { "content/parts/Bubble.json (placed by content/BrainQuiz/Level 1.json as 'Level 1/Map/Ask'): object 'Level 1/Map/Ask', component Kitchen, field 'count': expected a whole number" } },
        { "parts/Bubble", """{ "root": { "name": "Bubble", "components": [ { "type": "Oven" } ] } }""",
            new[] { "content/parts/Bubble.json (placed by content/BrainQuiz/Level 1.json as 'Level 1/Map/Ask')", "unknown component type 'Oven'" } },
        { "parts/Bubble", """{ "root": { "name": "Bubble", """,
            new[] { "content/parts/Bubble.json (placed by content/BrainQuiz/Level 1.json as 'Level 1/Map/Ask') line 1", "malformed JSON" } },
        { "parts/Bubble", """{ "root": { "name": "Bubble" }, "walkthrough": [] }""",
            new[] { "content/parts/Bubble.json (placed by content/BrainQuiz/Level 1.json as 'Level 1/Map/Ask')", "unknown key 'walkthrough' (a part file holds \"root\" only)" } },
        { "parts/Bubble", """{ "root": { "name": "Bubble", "components": [ { "type": "Kitchen", "fields": { "door": { "ref": "~/Nowhere" } } } ] } }""",
            new[] { "content/parts/Bubble.json (placed by", "no object at 'Map/Ask/Nowhere'" } },
        // The level names a part that is not there, or overrides what the part does not have.
        { "parts/Other", """{ "root": { "name": "Other" } }""",
            new[] { "content/BrainQuiz/Level 1.json: object 'Level 1/Map/Ask': part 'parts/Bubble': no such content file content/parts/Bubble.json" } },
        { "parts/Bubble", """{ "root": { "name": "Bubble", "children": [ { "part": "parts/Bubble" } ] } }""",
            new[] { "part content/parts/Bubble.json places itself (content/parts/Bubble.json → content/parts/Bubble.json)" } },
    };

    /// <summary>
    /// The level is the same for each row and names the placed part "Ask", which is why the
    /// expected places read 'Level 1/Map/Ask'.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenParts))]
    public void A_broken_part_is_named_with_the_level_that_placed_it(string partPath, string partJson, string[] expected)
    {
        Write(partPath, partJson);
        var e = Assert.Throws<ContentException>(() => Level("""{ "part": "parts/Bubble", "name": "Ask" }"""));
        foreach (var part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"'{part}' missing from: {e.Message}");
    }

    /// <summary>
    /// Here the part file is good and the placement is at fault. A "set" key needs a component and
    /// a field, so "title" alone is refused. "Lid/Door.opened" fails at the object, while
    /// "Door/Kitchen.count" finds the object Door but no Kitchen on it.
    /// </summary>
    [Theory]
    [InlineData("""{ "part": "parts/Bubble", "colour": 3 }""", "unknown key 'colour' (a placed part has part, name,")]
    [InlineData("""{ "part": "parts/Bubble", "set": { "title": 3 } }""", "set 'title': a key is [object path/]Component.field")]
    [InlineData("""{ "part": "parts/Bubble", "set": { "Lid/Door.opened": 3 } }""", "set 'Lid/Door.opened': the part has no object 'Lid'")]
    [InlineData("""{ "part": "parts/Bubble", "set": { "Door/Kitchen.count": 3 } }""", "set 'Door/Kitchen.count': the part's object 'Door' has no Kitchen")]
    [InlineData("""{ "part": "../secrets" }""", "part '../secrets': content path '../secrets' leads outside the content folder")]
    [InlineData("""{ "part": 7 }""", "\"part\" must name a part file by its content path")]
    public void A_placement_the_part_cannot_take_is_refused_naming_the_level_and_the_object(string placement, string expected)
    {
        Write("parts/Bubble", Bubble);
        var e = Assert.Throws<ContentException>(() => Level(placement));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("content/", e.Message);
    }
}
