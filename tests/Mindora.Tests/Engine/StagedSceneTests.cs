/*
 * Exercises scenes that are built piece by piece while another scene stays on screen, and the
 * budgeted activation and start-up that go with it. ThreePieces is the usual builder: SceneManager
 * steps through it, and each yield gives control back, either until a later step or until the
 * yielded task completes. Recorder components write their callbacks and the current scene's name
 * into one static log, which the tests compare. The manager, the main camera and the stage budget
 * are static too, so the constructor, Dispose and a finally block put them back between tests.
 */
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Engine;

/// <summary>A scene built in pieces behind the one on screen, as the loading screen builds the main scene.</summary>
[Collection("engine")]
public class StagedSceneTests : EngineTest
{
    private const string Target = "staged-test-target";

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so that components in either scene write into one sequence whose order can be
        /// compared; SlowStart writes here as well. It outlives a test and must be cleared before
        /// use.
        /// </summary>
        public static readonly List<string> Log = new();
        public string label = "";
        public override void Awake() => Log.Add(label + ".Awake");
        public override void OnEnable() => Log.Add(label + ".OnEnable");
        /// <summary>
        /// The current scene's name is taken at call time, which tells a start made inside the new
        /// scene from one made in the scene on screen.
        /// </summary>
        public override void Start() => Log.Add(label + ".Start in " + Scene.Current?.name);
        public override void Update() => Log.Add(label + ".Update in " + Scene.Current?.name);
    }

    public StagedSceneTests()
    {
        Recorder.Log.Clear();
        SceneManager.Reset();
    }

    public override void Dispose()
    {
        SceneManager.Reset();
        Camera.main = null;
        base.Dispose();
    }

    /// <summary>Three pieces, each longer than a frame's share: a camera, an object, a piece that waits for a worker.</summary>
    private static IEnumerable<object?> ThreePieces(Scene scene, TaskCompletionSource worker, List<string> seen)
    {
        var cam = new GameObject("Built Camera").AddComponent(new Camera());
        Camera.main = cam;
        // Sleeping 3 ms overruns the 1 ms budget set by the frame-by-frame test, so just one piece
        // fits into a frame there.
        Thread.Sleep(3);
        seen.Add("camera");
        yield return null;
        new GameObject("Built").AddComponent(new Recorder { label = "B" });
        Thread.Sleep(3);
        seen.Add("object");
        // Yielding a task rather than null holds the builder here until the task completes,
        // however many frames pass.
        yield return worker.Task;
        // Camera.main is read after the wait to show that the build gets its own camera back when
        // it resumes, although the screen's camera was in place meanwhile.
        seen.Add("after worker: " + Camera.main?.gameObject.name);
    }

    [Fact]
    public void The_pieces_run_over_frames_behind_the_scene_on_screen_which_keeps_playing_until_the_switch()
    {
        var screenCam = new GameObject("Screen Camera").AddComponent(new Camera());
        Camera.main = screenCam;
        new GameObject("OnScreen").AddComponent(new Recorder { label = "S" });
        var worker = new TaskCompletionSource();
        var seen = new List<string>();
        SceneManager.RegisterStaged(Target, scene => ThreePieces(scene, worker, seen));
        var budget = SceneManager.StageBudgetMs;
        // The budget is static, so the old value is kept and restored in the finally block even
        // when an assertion fails.
        SceneManager.StageBudgetMs = 1;
        try
        {
            Host.Frames(1);
            var op = SceneManager.LoadSceneAsync(Target, frames: 2);
            Host.Frames(1);
            Assert.Equal(new[] { "camera" }, seen);          // one piece a frame: each outlasts the share
            Assert.Same(screenCam, Camera.main);               // between pieces the screen's camera is back
            Host.Frames(1);
            Assert.Equal(new[] { "camera", "object" }, seen);
            // Scene is still the scene on screen here, so a null result shows that "Built" did not
            // leak into it.
            Assert.Null(Scene.Find("Built"));                  // built objects join the new scene only
            Host.Frames(5);
            Assert.Equal(2, seen.Count);                       // the next piece waits for the worker
            Assert.False(op.isBuilt);
            Assert.True(op.progress < 0.9f);
            Assert.Same(Scene, Scene.Current);
            // The two log checks belong together: the old scene keeps updating, while the
            // half-built scene gets no updates yet.
            Assert.Contains("S.Update in test", Recorder.Log);
            Assert.DoesNotContain(Recorder.Log, l => l.StartsWith("B.Update"));

            worker.SetResult();
            Host.Frames(3);
            Assert.Equal("after worker: Built Camera", seen[^1]);
            Assert.True(op.isDone);
            Assert.Equal(Target, Scene.Current!.name);
            Assert.Equal("Built Camera", Camera.main!.gameObject.name);
            Assert.NotNull(GameObject.Find("Built"));
            Assert.Null(GameObject.Find("OnScreen"));        // the old scene is gone
            // The built scene's components started before the switch, in the new scene.
            int start = Recorder.Log.IndexOf("B.Start in " + Target);
            // IndexOf gives -1 for a missing entry, which would pass the next comparison if any
            // update was logged, so the start is checked first.
            Assert.True(start >= 0, string.Join(", ", Recorder.Log));
            Assert.True(start < Recorder.Log.IndexOf("B.Update in " + Target));
        }
        finally { SceneManager.StageBudgetMs = budget; }
    }

    [Fact]
    public void The_switch_waits_for_the_build_and_for_permission()
    {
        var seen = new List<string>();
        var worker = new TaskCompletionSource();
        // The worker is done before the load begins, so the third piece does not hold up the build
        // and only the missing permission keeps the switch back.
        worker.SetResult();
        SceneManager.RegisterStaged(Target, scene => ThreePieces(scene, worker, seen));
        var op = SceneManager.LoadSceneAsync(Target, frames: 1);
        op.allowSceneActivation = false;
        Host.Frames(10);
        Assert.True(op.isBuilt);
        // Progress stops at 0.9 when the build is finished but not activated, and reaches 1 only
        // with the switch below.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.Same(Scene, Scene.Current);
        op.allowSceneActivation = true;
        Host.Frames(1);
        Assert.Equal(Target, Scene.Current!.name);
        Assert.Equal(1f, op.progress);
    }

    [Fact]
    public void Loaded_at_once_the_pieces_run_one_after_another_and_wait_for_their_workers()
    {
        var seen = new List<string>();
        var worker = new TaskCompletionSource();
        // The worker finishes on another thread after about 20 ms. No frames are run in this test,
        // so LoadNow itself has to wait for the task before it can run the last piece.
        _ = Task.Run(async () => { await Task.Delay(20); worker.SetResult(); });
        SceneManager.RegisterStaged(Target, scene => ThreePieces(scene, worker, seen));

        var scene = SceneManager.LoadNow(Target);

        Assert.Equal(new[] { "camera", "object", "after worker: Built Camera" }, seen);
        Assert.Same(scene, Scene.Current);
        Assert.NotNull(scene.Find("Built"));
    }

    [Fact]
    public void A_piece_that_fails_leaves_the_scene_on_screen_in_place()
    {
        SceneManager.RegisterStaged(Target, Failing);
        var screenCam = new GameObject("Screen Camera").AddComponent(new Camera());
        Camera.main = screenCam;
        SceneManager.LoadSceneAsync(Target, frames: 1);
        // The builder's exception surfaces through Host.Frames with its own type and message. The
        // checks after it show that the old scene and its camera survive the failed build.
        var e = Assert.Throws<InvalidOperationException>(() => Host.Frames(3));
        Assert.Equal("the layout is broken", e.Message);
        Assert.Same(Scene, Scene.Current);
        Assert.Same(screenCam, Camera.main);
        Host.Frames(2); // the load is over: no second failure
        Assert.Same(Scene, Scene.Current);

        // An iterator body runs only as it is stepped, so the first step creates "Half" and the
        // throw comes from the second step, after part of the scene exists.
        static IEnumerable<object?> Failing(Scene scene)
        {
            new GameObject("Half");
            yield return null;
            throw new InvalidOperationException("the layout is broken");
        }
    }

    [Fact]
    public void Waking_a_child_at_a_time_calls_the_same_callbacks_in_the_same_order_as_waking_at_once()
    {
        // Builds the same tree each time and wakes it in one of two ways, returning the callbacks
        // that followed. The tree is R with children A, B and C, each with one grandchild.
        List<string> Wake(bool inStages)
        {
            Recorder.Log.Clear();
            var root = new GameObject("Root" + inStages);
            // The root is put to sleep before any component is added, so the callbacks in the log
            // come from the wake-up and not from the building.
            root.SetActive(false);
            root.AddComponent(new Recorder { label = "R" });
            foreach (var name in new[] { "A", "B", "C" })
            {
                var child = new GameObject(name);
                child.transform.SetParent(root.transform, false);
                child.AddComponent(new Recorder { label = name });
                var grandchild = new GameObject(name + "1");
                grandchild.transform.SetParent(child.transform, false);
                grandchild.AddComponent(new Recorder { label = name + "1" });
                // B is switched off on its own, so waking the root must skip B and B1; neither
                // appears in the expected list.
                if (name == "B") child.SetActive(false); // a sleeping child stays asleep
            }
            if (!inStages) root.SetActive(true);
            else
            {
                int pieces = 0;
                foreach (var _ in root.SetActiveInStages())
                {
                    pieces++;
                    // The root already counts as active at the first pause, while children may
                    // still be waiting for their turn.
                    Assert.True(root.activeInHierarchy);
                }
                Assert.Equal(3, pieces);
            }
            // A copy is returned because the next call clears the shared log.
            return new List<string>(Recorder.Log);
        }

        var atOnce = Wake(false);
        var inStages = Wake(true);
        Assert.Equal(new[] { "R.Awake", "R.OnEnable", "A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "C.Awake", "C.OnEnable", "C1.Awake", "C1.OnEnable" }, atOnce);
        Assert.Equal(atOnce, inStages);
    }

    [Fact]
    public void Starts_run_in_order_a_budget_at_a_time()
    {
        for (int i = 0; i < 4; i++) new GameObject("G" + i).AddComponent(new SlowStart { label = "S" + i });
        // Each start sleeps 2 ms, so the first one alone uses up 0.5 ms. True means starts are
        // left over; the second call has room for the other three and returns false.
        Assert.True(Scene.RunStarts(budgetMs: 0.5));
        Assert.Equal(new[] { "S0.Start in test" }, Recorder.Log);
        Assert.False(Scene.RunStarts(budgetMs: 100));
        Assert.Equal(new[] { "S0.Start in test", "S1.Start in test", "S2.Start in test", "S3.Start in test" }, Recorder.Log);
    }

    private sealed class SlowStart : Component
    {
        public string label = "";
        public override void Start() { Thread.Sleep(2); Recorder.Log.Add(label + ".Start in " + Scene.Current?.name); }
    }
}
