/*
 * Checks the object model beneath the game: callback order, activation, deferred destruction,
 * lookup by path and transform arithmetic, then end-of-frame memory release and the sprite cache.
 * The callback tests attach Recorder components, which write to one static log, and compare that
 * log after running frames. The log is emptied before each test, and a test may empty it again to
 * look only at what follows.
 */
using System.Collections;
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Engine;

[Collection("engine")]
public class LifecycleTests : EngineTest
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that several recorders write into one sequence, which is what lets a test
        /// compare order across objects.
        /// </summary>
        public static readonly List<string> Log = new();
        public string label = "";
        public override void Awake() => Log.Add(label + ".Awake");
        public override void OnEnable() => Log.Add(label + ".OnEnable");
        public override void Start() => Log.Add(label + ".Start");
        /// <summary>
        /// The cap holds back only the per-frame entries; one-off callbacks such as OnDestroy are
        /// logged however long the log is.
        /// </summary>
        public override void Update() { if (Log.Count < 40) Log.Add(label + ".Update"); }
        public override void LateUpdate() { if (Log.Count < 40) Log.Add(label + ".LateUpdate"); }
        public override void OnDisable() => Log.Add(label + ".OnDisable");
        public override void OnDestroy() => Log.Add(label + ".OnDestroy");
    }

    public LifecycleTests() => Recorder.Log.Clear();

    [Fact]
    public void Callbacks_run_in_lifecycle_and_hierarchy_order()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.AddComponent(new Recorder { label = "P" });
        child.AddComponent(new Recorder { label = "C" });
        Host.Frames(1);
        // Awake and OnEnable come as a pair for each component. After that each phase finishes for
        // parent and child before the next begins, so Start on one object can rely on Awake having
        // run on the other.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable", "P.Start", "C.Start", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_Start_runs_once()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent(new Recorder { label = "C" });
        Host.Frames(1);
        Recorder.Log.Clear();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Host.Frames(1);
        // Start is missing because it already ran in the first frame; switching an object off and
        // on repeats only OnDisable and OnEnable.
        Assert.Equal(new[] { "C.OnDisable", "C.OnEnable", "C.Update", "C.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var go = new GameObject("x");
        var r = go.AddComponent(new Recorder { label = "X" });
        Host.Frames(1);
        EngineObject.Destroy(go);
        // Destroy only marks the object. Until the frame ends it is still found by name, so code
        // later in the same frame can still meet it.
        Assert.False(go.IsDestroyed);
        Assert.Same(go, GameObject.Find("x"));
        Host.Frames(1);
        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find("x"));
        Assert.Contains("X.OnDestroy", Recorder.Log);
    }

    [Fact]
    public void Inactive_template_objects_never_wake()
    {
        var t = GameObject.CreateDetached("template");
        t.AddComponent(new Recorder { label = "T" });
        Host.Frames(2);
        Assert.Empty(Recorder.Log);
    }

    [Fact]
    public void Find_by_path_and_sibling_index()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A"); a.transform.SetParent(root.transform);
        var b = new GameObject("B"); b.transform.SetParent(root.transform);
        var deep = new GameObject("Deep"); deep.transform.SetParent(b.transform);
        Assert.Same(deep, GameObject.Find("Root/B/Deep"));
        // A path given to Transform.Find starts below the transform, while GameObject.Find starts
        // with the root's own name.
        Assert.Same(deep.transform, root.transform.Find("B/Deep"));
        Assert.Equal(1, b.transform.GetSiblingIndex());
        b.transform.SetAsFirstSibling();
        Assert.Equal(0, b.transform.GetSiblingIndex());
        Assert.Equal("Root/B/Deep", deep.transform.GetPath());
    }

    [Fact]
    public void SetParent_keeps_or_resets_world_position()
    {
        var p = new GameObject("p");
        p.transform.position = new Vector3(2, 3, 0);
        p.transform.localScale = new Vector3(2, 2, 1);
        var keep = new GameObject("keep");
        keep.transform.position = new Vector3(1, 1, 0);
        keep.transform.SetParent(p.transform, worldPositionStays: true);
        Assert.Equal(1f, keep.transform.position.X, 4);
        Assert.Equal(1f, keep.transform.position.Y, 4);
        // To stay at world x 1 under a parent at 2 with scale 2, the local x must be (1 - 2) / 2 =
        // -0.5.
        Assert.Equal(-0.5f, keep.transform.localPosition.X, 4);
        var reset = new GameObject("reset");
        reset.transform.localPosition = new Vector3(1, 1, 0);
        reset.transform.SetParent(p.transform, worldPositionStays: false);
        // The local position is kept and read in the parent's space: 2 + 1 * 2 = 4 across and 3 +
        // 1 * 2 = 5 up.
        Assert.Equal(4f, reset.transform.position.X, 4);
        Assert.Equal(5f, reset.transform.position.Y, 4);
    }

    /// <summary>
    /// The second row pins the order of turns. With z first, (1, 0) goes to (0, -1) and the flip
    /// about y leaves it there; with y first it would end at (0, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 1f)]      // a quarter turn maps x onto y
    [InlineData(0f, 180f, -90f, 1f, 0f, 0f, -1f)]  // turned a quarter clockwise, then flipped: x lands on -y
    [InlineData(0f, 180f, 0f, 1f, 0f, -1f, 0f)]    // a half turn about y mirrors x
    public void Euler_rotations_turn_points(float ex, float ey, float ez, float px, float py, float wx, float wy)
    {
        var go = new GameObject("r");
        go.transform.localEulerAngles = new Vector3(ex, ey, ez);
        var w = go.transform.TransformPoint(new Vector3(px, py, 0));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
    }

    [Fact]
    public void World_angle_adds_parent_turns()
    {
        var p = new GameObject("p"); p.transform.localAngle = 30;
        var c = new GameObject("c"); c.transform.SetParent(p.transform, false); c.transform.localAngle = 45;
        Assert.Equal(75f, c.transform.angle, 3);
        c.transform.angle = 10;
        // World 10 under a parent turned by 30 needs a local -20. The angle is wrapped because 340
        // would be the same turn.
        Assert.Equal(-20f, Mathf.WrapAngle(c.transform.localAngle), 3);
    }
}

[Collection("engine")]
public class MemoryReleaseTests : EngineTest
{
    [Fact]
    public void A_release_asked_for_runs_once_at_the_end_of_that_frame()
    {
        int raised = 0;
        void OnRelease() => raised++;
        MemoryRelease.Releasing += OnRelease;
        try
        {
            Host.Frames(1);
            Assert.Equal(0, raised);
            // Asked for twice on purpose: requests within a frame must merge into one release, and
            // it must not repeat in later frames.
            MemoryRelease.AfterThisFrame();
            MemoryRelease.AfterThisFrame();
            Host.Frames(1);
            Assert.Equal(1, raised);
            Host.Frames(3);
            Assert.Equal(1, raised);
        }
        finally { MemoryRelease.Releasing -= OnRelease; }
    }

    [Fact]
    public void A_sprite_loaded_again_while_held_is_the_same_one()
    {
        var old = Sprite.Loader;
        Sprite.Loader = path => Sprite.Solid(4, 4, Color.white, name: path);
        try
        {
            // Emptied before, so no earlier sprite answers for these paths, and again in the
            // finally block, so the solid test sprites don't stay behind for other tests.
            Sprite.ClearCache();
            var a = Sprite.Load("art/test/held");
            Assert.Same(a, Sprite.Load("art/test/held"));
            Assert.NotSame(a, Sprite.Load("art/test/other"));
        }
        finally
        {
            Sprite.Loader = old;
            Sprite.ClearCache();
        }
    }
}
