/*
 * Checks how a skeleton described in JSON becomes an animated character, and then that the shipped
 * skeleton files hold up. The first class builds small characters from inline JSON through Make,
 * starts animations on track 0 and moves the engine clock with Host, so results depend on stepped
 * time and not on the wall clock. It covers part building, looping, queueing, events, speed and
 * the refusal of bad data. The second class loads the files under the content folder and plays
 * their animations to the end. Both derive from EngineTest and share the "engine" collection.
 */
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Animation;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests need that, because
/// EngineErrors is static and a parallel test would change its settings or add to its log.
/// </summary>
[Collection("engine")]
public class SkeletonAnimationTests : EngineTest
{
    // A body with a tail: "wag" turns the tail from -20 to 20 and back over 0.5 s; "jump" lifts the
    // body 1 unit over 0.4 s and says "land" at its end; "still" lasts 1 s and moves nothing.
    private const string Dog = """
    {
      "name": "dog", "defaultMix": 0,
      "parts": [
        { "name": "body", "shape": "ellipse", "size": [1, 0.6], "color": "#C08040" },
        { "name": "tail", "parent": "body", "shape": "capsule", "size": [0.4, 0.1], "position": [-0.5, 0.1], "pivot": [1, 0.5], "order": -1 }
      ],
      "animations": {
        "wag": { "tail": { "rotate": { "ease": "Linear", "keys": [[0, -20], [0.25, 20], [0.5, -20]] } } },
        "jump": { "duration": 0.4, "events": [ { "time": 0.4, "name": "land" } ], "body": { "y": { "ease": "Linear", "keys": [[0, 0], [0.4, 1]] } } },
        "still": { "duration": 1 }
      }
    }
    """;

    /// <summary>
    /// Builds the character on an inactive object and activates it last, so the component already
    /// has its skeleton data when it comes alive. Activating first would start it with no skeleton.
    /// </summary>
    private SkeletonAnimation Make(string json = Dog)
    {
        var go = new GameObject("dog");
        go.SetActive(false);
        var sk = go.AddComponent(new SkeletonAnimation());
        sk.skeletonData = SkeletonData.Parse(json, "test skeleton");
        go.SetActive(true);
        return sk;
    }

    /// <summary>
    /// A part's order is added to the base given to SetSortingOrder: the body has none and gets 10,
    /// the tail has -1 and gets 9, behind the body. The art offset follows from pivot and size:
    /// (0.5 - 1) * 0.4 = -0.2.
    /// </summary>
    [Fact]
    public void Parts_are_built_as_child_objects_with_sprites_in_sorting_order()
    {
        var sk = Make();
        sk.SetSortingOrder(10);
        var body = sk.FindPart("body")!;
        var tail = sk.FindPart("tail")!;
        Assert.Same(body, tail.parent);
        Assert.Equal(10, body.Find("art")!.gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(9, tail.Find("art")!.gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
        // The tail's picture hangs left of its joint (pivot on its right edge).
        Assert.Equal(-0.2f, tail.Find("art")!.localPosition.X, 4);
    }

    /// <summary>
    /// At 0.25 s the tail is on its middle key, 20 degrees, compared to the whole degree because
    /// frames may not land exactly on it. After 1.35 s in all, the 0.5 s loop has ended at 0.5 and
    /// 1.0 but not yet at 1.5, hence two completions.
    /// </summary>
    [Fact]
    public void A_looping_animation_moves_its_parts_by_its_keys_and_completes_every_loop()
    {
        var sk = Make();
        int completes = 0;
        var entry = sk.SetAnimation(0, "wag", true)!;
        entry.Complete += _ => completes++;
        Assert.Equal(0.5f, entry.AnimationEnd);
        Host.Seconds(0.25f);
        Assert.Equal(20f, sk.FindPart("tail")!.localAngle, 0);
        Host.Seconds(1.1f);
        Assert.Equal(2, completes);
        Assert.Equal("wag", sk.CurrentAnimationName);
    }

    /// <summary>
    /// The "land" event sits at 0.4 s, the very end of the animation, so the list also fixes the
    /// order: events of the last moment come before Complete. The remaining 0.6 s would reveal a
    /// second completion or a body falling back from height 1.
    /// </summary>
    [Fact]
    public void A_single_play_completes_once_holds_its_last_pose_and_fires_its_events()
    {
        var sk = Make();
        var seen = new List<string>();
        var entry = sk.SetAnimation(0, "jump", false)!;
        entry.Complete += e => seen.Add("complete " + e);
        sk.AnimationState!.Event += (_, name) => seen.Add(name);
        Host.Seconds(1f);
        Assert.Equal(new[] { "land", "complete jump" }, seen);
        Assert.Equal(1f, sk.FindPart("body")!.localPosition.Y, 3);
    }

    /// <summary>
    /// The jump lasts 0.4 s, so it is still current at 0.3 s and has given way to the queued loop
    /// at 0.5 s. The Start handler is attached before the first SetAnimation, which is why "jump"
    /// is in the list too.
    /// </summary>
    [Fact]
    public void A_queued_animation_starts_when_the_current_one_ends()
    {
        var sk = Make();
        var started = new List<string>();
        sk.AnimationState!.Start += e => started.Add(e.ToString());
        sk.SetAnimation(0, "jump", false);
        sk.AddAnimation(0, "wag", true);
        Host.Seconds(0.3f);
        Assert.Equal("jump", sk.CurrentAnimationName);
        Host.Seconds(0.2f);
        Assert.Equal("wag", sk.CurrentAnimationName);
        Assert.Equal(new[] { "jump", "wag" }, started);
        Assert.Equal("wag", sk.AnimationState.ToString());
    }

    /// <summary>
    /// End is raised for the queued jump as well, although it never started, and it comes before
    /// the End of the "still" animation being replaced. The looping "wag" adds nothing during the 2
    /// s that follow.
    /// </summary>
    [Fact]
    public void Setting_an_animation_drops_the_queue_and_ends_the_one_replaced()
    {
        var sk = Make();
        var ended = new List<string>();
        sk.AnimationState!.End += e => ended.Add(e.ToString());
        sk.SetAnimation(0, "still", false);
        sk.AddAnimation(0, "jump", false);
        sk.SetAnimation(0, "wag", true);
        Host.Seconds(2f);
        Assert.Equal("wag", sk.CurrentAnimationName);
        Assert.Equal(new[] { "jump", "still" }, ended);
    }

    /// <summary>
    /// Animation time is seconds times timeScale, measured against the 0.4 s jump: 0.6 completes,
    /// 0.3 and 0.35 do not, 0.45 does.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.3f, true)]
    [InlineData(1f, 0.3f, false)]
    [InlineData(0.5f, 0.7f, false)]
    [InlineData(0.5f, 0.9f, true)]
    public void The_time_scale_sets_the_speed(float timeScale, float seconds, bool expectComplete)
    {
        var sk = Make();
        sk.timeScale = timeScale;
        var entry = sk.SetAnimation(0, "jump", false)!;
        Host.Seconds(seconds);
        Assert.Equal(expectComplete, entry.IsComplete);
    }

    /// <summary>
    /// A refused name gives a null entry and a logged message, and leaves the track as it was.
    /// </summary>
    [Fact]
    public void An_unknown_animation_is_refused_and_the_current_one_goes_on()
    {
        var sk = Make();
        sk.SetAnimation(0, "wag", true);
        EngineErrors.Rethrow = false;
        var warnings = new List<string>();
        void OnLog(string m) => warnings.Add(m);
        EngineErrors.Logged += OnLog;
        // The event is static, so the handler is removed even when the assertion fails; otherwise
        // it would go on collecting messages from later tests.
        try { Assert.Null(sk.SetAnimation(0, "fly", true)); }
        finally { EngineErrors.Logged -= OnLog; }
        Assert.Equal("wag", sk.CurrentAnimationName);
        Assert.Contains(warnings, w => w.Contains("no animation 'fly'"));
    }

    /// <summary>
    /// Each row breaks one rule and expects the message to name the place. The path given to Parse
    /// only labels the source, since the JSON is passed in directly, and the message must start
    /// with it.
    /// </summary>
    [Theory]
    [InlineData("""{ "parts": [] }""", "\"parts\" must be a list of at least one part")]
    [InlineData("""{ "parts": [ { "name": "a", "parent": "b", "size": [1, 1] } ] }""", "part 'a': parent 'b' must be a part listed before it")]
    [InlineData("""{ "parts": [ { "name": "a", "shape": "star", "size": [1, 1] } ] }""", "part 'a': shape 'star' is not one of")]
    [InlineData("""{ "parts": [ { "name": "a", "size": [1, 1] } ], "animations": { "run": { "leg": { "rotate": [[0, 1]] } } } }""", "animation 'run': 'leg' is not a part")]
    [InlineData("""{ "parts": [ { "name": "a", "size": [1, 1] } ], "animations": { "run": { "a": { "spin": [[0, 1]] } } } }""", "animation 'run', part 'a', spin: not a property")]
    [InlineData("""{ "parts": [ { "name": "a", "size": [1, 1] } ], "animations": { "run": { "a": { "x": [[1, 0], [0.5, 1]] } } } }""", "key times must not go back")]
    [InlineData("""{ "parts": [ { "name": "a", "size": [1, 1] } ], "animations": { "run": { "a": { "x": [[0, "far"]] } } } }""", "expected a number, found \"far\"")]
    [InlineData("""{ "parts": [ { "name": "a" """, "malformed JSON at line 1")]
    public void A_broken_skeleton_is_refused_with_the_place_named(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => SkeletonData.Parse(json, "content/skeletons/x.json"));
        Assert.StartsWith("content/skeletons/x.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The log handler is attached before the object is activated, so a warning raised during
    /// loading is caught. The asset name has no extension; the warning shows it with ".json" added.
    /// </summary>
    [Fact]
    public void A_missing_skeleton_file_leaves_the_object_quiet_with_a_warning()
    {
        EngineErrors.Rethrow = false;
        var warnings = new List<string>();
        void OnLog(string m) => warnings.Add(m);
        EngineErrors.Logged += OnLog;
        try
        {
            var go = new GameObject("ghost");
            go.SetActive(false);
            var sk = go.AddComponent(new SkeletonAnimation { skeletonDataAsset = "skeletons/no_such_thing", startingAnimation = "idle" });
            go.SetActive(true);
            Host.Frames(2);
            Assert.False(sk.valid);
            Assert.Null(sk.SetAnimation(0, "idle", true));
        }
        finally { EngineErrors.Logged -= OnLog; }
        Assert.Contains(warnings, w => w.Contains("skeletons/no_such_thing.json"));
    }

    /// <summary>
    /// The dog has two parts with one renderer each. If the copy built its parts again on top of
    /// the copied children, four renderers would be found.
    /// </summary>
    [Fact]
    public void A_copy_of_a_built_character_reuses_its_parts()
    {
        var sk = Make();
        var copy = EngineObject.Instantiate(sk.gameObject);
        var copySk = copy.GetComponent<SkeletonAnimation>()!;
        copySk.skeletonData = sk.skeletonData;
        Assert.Single(copy.GetComponentsInChildren<SkeletonAnimation>());
        Assert.Equal(2, copy.GetComponentsInChildren<SpriteRenderer>().Length);
    }
}

[Collection("engine")]
public class SkeletonContentTests : EngineTest
{
    /// <summary>
    /// Yields one test case per JSON file, so a skeleton added to the folder is covered without
    /// touching the tests. Names lose their extension because the loader is given "skeletons/" plus
    /// the bare name.
    /// </summary>
    public static IEnumerable<object[]> Files() =>
        Directory.GetFiles(Path.Combine(ContentRoot.Path, "skeletons"), "*.json").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    /// <summary>
    /// One component plays the file's animations in turn, each SetAnimation replacing the finished
    /// one before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Every_skeleton_of_the_game_loads_and_each_animation_has_a_length(string name)
    {
        var data = SkeletonData.Load("skeletons/" + name);
        Assert.NotEmpty(data.animations);
        Assert.All(data.animations, a => Assert.True(a.duration > 0, $"{name}: {a.name} has no length"));
        var go = new GameObject(name);
        go.SetActive(false);
        var sk = go.AddComponent(new SkeletonAnimation { skeletonDataAsset = "skeletons/" + name });
        go.SetActive(true);
        foreach (var a in data.animations)
        {
            Assert.NotNull(sk.SetAnimation(0, a.name, false));
            // The extra 0.05 s carries the clock past the end even when frames do not land on it:
            // a 0.4 s animation gets 0.45 s.
            Host.Seconds(a.duration + 0.05f);
            Assert.True(sk.AnimationState!.GetCurrent(0)!.IsComplete);
        }
    }

    /// <summary>
    /// Animations are looked up by name, so renaming one in a skeleton file fails here. The values
    /// after the first in each row are gathered into the params array.
    /// </summary>
    [Theory]
    [InlineData("dog", "dog_run", "dog_happy", "dog_angry", "dog_sad")]
    [InlineData("tree", "tree_tap", "tree_idle", "tree_fall")]
    [InlineData("groom", "groom_win", "groom_win2")]
    [InlineData("bride", "bride_win", "bride_win2")]
    public void The_characters_know_the_animations_the_levels_play(string name, params string[] animations)
    {
        var data = SkeletonData.Load("skeletons/" + name);
        foreach (var a in animations) Assert.NotNull(data.FindAnimation(a));
    }
}
