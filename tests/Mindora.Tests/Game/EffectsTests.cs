/*
 * Checks the camera rig, the effect pools, the talk bubbles and the animation adapters by stepping
 * a headless engine and reading the state they leave. Time moves only through Host.Frames and
 * Host.Seconds, at 60 frames a second, so delays and durations can be checked closely. Objects are
 * mostly built inactive, given their fields and children, and then activated, so that components
 * start with complete data; helpers such as Rig, Manager and Control keep that order.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Game;

[Collection("engine")]
public class CameraRigTests : EngineTest
{
    private (CameraShake rig, Camera cam) Rig()
    {
        var root = new GameObject("CameraRig");
        // The rig stays inactive until the camera is its child and cams is filled, so activation
        // finds both.
        root.SetActive(false);
        var camGo = new GameObject("Main Camera");
        camGo.transform.SetParent(root.transform, false);
        camGo.transform.localPosition = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent(new Camera());
        Camera.main = cam;
        var rig = root.AddComponent(new CameraShake { cams = new[] { camGo } });
        root.SetActive(true);
        return (rig, cam);
    }

    /// <summary>
    /// The size falls in steps from 6.4 to 5.0 as the screen widens to 0.563 and jumps back up to
    /// 6.0 from 0.6 on. The pairs fix values on each step, not the exact borders between them.
    /// </summary>
    [Theory]
    [InlineData(0.40f, 6.4f)]
    [InlineData(0.451f, 6.4f)]
    [InlineData(0.46f, 6.2f)]
    [InlineData(0.474f, 6.2f)]
    [InlineData(0.49f, 5.7f)]
    [InlineData(0.5f, 5.7f)]
    [InlineData(0.5625f, 5.0f)]
    [InlineData(0.563f, 5.0f)]
    [InlineData(0.6f, 6.0f)]
    [InlineData(0.75f, 6.0f)]
    public void The_view_size_follows_the_aspect_ratio_and_takes_effect_at_restore(float aspect, float size)
    {
        var (rig, cam) = Rig();
        rig.SetSize(aspect);
        Assert.Equal(size, rig.defaultSize);
        // SetSize only stores the default. The camera and the rig are moved off here so that the
        // checks below can pass only if Restore writes both.
        cam.orthographicSize = 2f;
        rig.transform.localPosition = new Vector3(3, 1, 0);
        rig.Restore();
        Assert.Equal(size, cam.orthographicSize);
        Assert.Equal(Vector3.Zero, rig.transform.localPosition);
    }

    [Fact]
    public void A_shake_moves_the_cameras_for_its_time_then_halves_the_offset_each_frame()
    {
        var (rig, cam) = Rig();
        // The seed makes the random offsets, and so the largest one measured below, the same on
        // each run.
        SharedRandom.Seed(3);
        Host.Frames(2);
        rig.Shake(0.2f, 0.5f);
        Assert.True(rig.isShaking());
        float moved = 0;
        int frames = 0;
        // Steps one frame at a time until the timer falls below zero, keeping the largest sideways
        // offset. The second argument of Shake is the time: 0.5 s is 30 frames, and the range
        // leaves up to two more for passing zero.
        while (rig.shakeTimer >= 0f) { Host.Frames(1); frames++; moved = MathF.Max(moved, MathF.Abs(cam.transform.localPosition.X)); }
        Assert.InRange(frames, 30, 32); // half a second at 60 frames a second
        Assert.True(moved > 0f);
        Assert.False(rig.isShaking());
        // The shake must leave the depth alone, or the camera would lose its distance of 10 from
        // the scene.
        Assert.Equal(-10f, cam.transform.localPosition.Z);
        for (int i = 0; i < 4; i++)
        {
            // After the shake the offset fades by halves, so 0.08 would go to 0.04 and then 0.02.
            // It is compared with the frame before, not with a fixed value.
            var before = cam.transform.localPosition;
            Host.Frames(1);
            var after = cam.transform.localPosition;
            Assert.Equal(before.X / 2f, after.X, 5);
            Assert.Equal(before.Y / 2f, after.Y, 5);
        }
    }

    [Fact]
    public void Zooming_in_reaches_the_point_and_size_and_restore_stops_it()
    {
        var (rig, cam) = Rig();
        Host.Frames(1);
        var p = new Vector3(1, 2, 0);
        rig.ZoomIn(p, 3f);
        Host.Seconds(3f);
        Assert.Equal(p, rig.transform.localPosition);
        // The zoom may step a little past the wanted size, so only the upper bound is checked; the
        // way back has to end exactly on 5.
        Assert.True(cam.orthographicSize <= 3f);
        rig.ZoomOut();
        Host.Seconds(3f);
        Assert.Equal(Vector3.Zero, rig.transform.localPosition);
        Assert.Equal(5f, cam.orthographicSize);

        rig.ZoomIn(p, 1f);
        // Five frames leave the zoom under way, so Restore has to stop it as well as reset the
        // values. A zoom still running would change the size or position during the ten frames
        // that follow.
        Host.Frames(5);
        rig.Restore();
        var size = cam.orthographicSize;
        Host.Frames(10);
        Assert.Equal(Vector3.Zero, rig.transform.localPosition);
        Assert.Equal(size, cam.orthographicSize);
        Assert.Equal(5f, size);
    }
}

[Collection("engine")]
public class EffectPoolTests : EngineTest
{
    private EffectManager Manager()
    {
        var go = new GameObject("EffectManager");
        go.SetActive(false);
        // The templates are built under the inactive manager; activation and one frame then let it
        // fill its pools before a test asks for an effect.
        EffectTemplates.Build(go);
        go.SetActive(true);
        Host.Frames(1);
        return go.GetComponent<EffectManager>()!;
    }

    [Fact]
    public void Every_type_starts_with_four_sleeping_copies_and_a_fifth_explosion_grows_its_pool()
    {
        var m = Manager();
        Assert.Equal(5, m.list.Count);
        Assert.All(m.list, pool => Assert.Equal(4, pool.Count));
        Assert.All(m.list.SelectMany(p => p), e => Assert.False(e.gameObject.activeSelf));

        var used = new List<EffectAbstract>();
        for (int i = 0; i < 5; i++)
        {
            // Active is what marks a copy as busy, so each round must activate its copy before the
            // next Get. The first four rounds use up the pool and the fifth finds none free, which
            // makes the pool grow from 4 to 5.
            var e = m.Get(EffectManager.EXPLOSION)!;
            Assert.DoesNotContain(e, used);
            e.Active(new Vector3(i, 0, 0));
            used.Add(e);
        }
        Assert.Equal(5, m.list[EffectManager.EXPLOSION].Count);
        Assert.All(used, e => Assert.True(e.isUsing));
    }

    [Fact]
    public void Effects_without_the_busy_flag_hand_out_the_first_copy()
    {
        var m = Manager();
        var first = m.Get(EffectManager.SMOKE)!;
        first.Active(Vector3.Zero);
        // Smoke is handed out again although IsUsing() is true, so a second puff takes over the
        // copy of the first instead of growing the pool.
        Assert.Same(first, m.Get(EffectManager.SMOKE));
        Assert.True(first.IsUsing());
        // A type number without a pool gives null, not an exception, so callers with a computed
        // number must check the result.
        Assert.Null(m.Get(42));
    }

    [Fact]
    public void An_explosion_frees_and_hides_itself_once_played_out()
    {
        var m = Manager();
        var e = m.Get(EffectManager.EXPLOSION)!;
        e.Active(new Vector3(1, 1, 0));
        Host.Frames(2);
        Assert.True(e.gameObject.activeSelf);
        Host.Seconds(3f);
        Assert.False(e.isUsing);
        Assert.False(e.gameObject.activeSelf);
        // The freed copy comes back first, so explosions that do not overlap share one object.
        Assert.Same(e, m.Get(EffectManager.EXPLOSION));
    }

    [Fact]
    public void Unsupported_variants_are_refused()
    {
        var m = Manager();
        // Each effect takes only some forms of Active: smoke refuses a colour, fire and explosion
        // refuse a direction. A caller has to pick the form that fits the type.
        Assert.Throws<NotImplementedException>(() => m.Get(EffectManager.SMOKE)!.Active(Vector3.Zero, Color.red));
        Assert.Throws<NotImplementedException>(() => m.Get(EffectManager.FIRE)!.Active(Vector3.Zero, Vector3.UnitX));
        Assert.Throws<NotImplementedException>(() => m.Get(EffectManager.EXPLOSION)!.Active(Vector3.Zero, Vector3.UnitX));
        m.Get(EffectManager.EXPLOSION)!.Active(Vector3.Zero, Color.red); // does nothing
    }

    [Fact]
    public void The_pulse_repeats_every_forty_frames()
    {
        var m = Manager();
        var seen = new List<float>();
        // 81 samples are two periods of 40 and one more, so index i + 40 reaches 80 at most. A
        // frame is 9 degrees of the wave, so some sample lies within 4.5 degrees of the peak,
        // where the sine is still about 0.997; hence the limit of 0.99.
        for (int i = 0; i < 81; i++) { Host.Frames(1); seen.Add(m.GetSinValue()); }
        for (int i = 0; i < 41; i++) Assert.Equal(seen[i], seen[i + 40], 4);
        Assert.InRange(seen.Max(), 0.99f, 1f);
        Assert.InRange(seen.Min(), -1f, -0.99f);
    }

    [Fact]
    public void The_result_fireworks_show_and_play_and_are_hidden_again()
    {
        var m = Manager();
        Assert.All(m.fireworks2, f => Assert.False(f.gameObject.activeSelf));
        m.PlayFireWork2();
        Host.Frames(1);
        Assert.All(m.fireworks2, f => Assert.True(f.isPlaying));
        m.StopFireWork2();
        Assert.All(m.fireworks2, f => Assert.False(f.gameObject.activeSelf));
        m.PlayFireWork();
        // The first set is checked after a second and a half, by which time each of its fireworks
        // must be playing.
        Host.Seconds(1.5f);
        Assert.All(m.fireworks, f => Assert.True(f.isPlaying));
        // These fireworks have to be in the overlay list of the renderer, not only active.
        Assert.Contains(RenderRegistry.Overlay, r => r.gameObject == m.fireworks[0].gameObject);
    }
}

[Collection("engine")]
public class BubbleAndAnimationTests : EngineTest
{
    [Fact]
    public void Removing_the_bubbles_while_they_are_revealed_stops_the_rest()
    {
        var root = new GameObject("Talk");
        root.SetActive(false);
        // ToList at the end matters: a lazy Select would create new bubbles each time it is read,
        // and the checks would look at other objects than the controller.
        var bubbles = Enumerable.Range(0, 3).Select(i =>
        {
            var b = new GameObject("Bubble " + i);
            b.transform.SetParent(root.transform, false);
            b.transform.localScale = Vector3.Zero;
            b.SetActive(false);
            return b;
        }).ToList();
        // The controller gets its own list copies, so whatever it removes from them leaves the
        // test's list whole.
        var bc = root.AddComponent(new BubbleController { listBubbles = bubbles.ToList(), listBubblesAction = bubbles.ToList() });
        root.SetActive(true);
        // At 1.2 s two of the three bubbles are out, so the removal falls in the middle of the
        // reveal.
        Host.Seconds(1.2f);
        Assert.True(bubbles[0].activeSelf);
        Assert.True(bubbles[1].activeSelf);
        Assert.False(bubbles[2].activeSelf);
        bc.RemoveBubble();
        Assert.False(bc.isTalking);
        // Three more seconds are well past the time the third bubble would have needed, as the
        // next test has all three full size by 2.5 s.
        Host.Seconds(3f);
        Assert.False(bubbles[2].activeSelf);
        Assert.Equal(Vector3.Zero, bubbles[0].transform.localScale);
        Assert.Equal(Vector3.Zero, bubbles[1].transform.localScale);
    }

    [Fact]
    public void All_bubbles_appear_one_after_another()
    {
        var root = new GameObject("Talk");
        root.SetActive(false);
        var bubbles = Enumerable.Range(0, 3).Select(i => { var b = new GameObject("B" + i); b.SetActive(false); b.transform.localScale = Vector3.Zero; return b; }).ToList();
        root.AddComponent(new BubbleController { listBubbles = bubbles, listBubblesAction = bubbles.ToList() });
        root.SetActive(true);
        Host.Seconds(2.5f);
        Assert.All(bubbles, b => Assert.Equal(Vector3.One, b.transform.localScale));
    }

    /// <summary>
    /// The tests below count on these durations: a tap is over after 0.3 s and a fall after 0.8 s.
    /// </summary>
    private const string Tree = """
    { "name": "tree", "defaultMix": 0,
      "parts": [ { "name": "trunk", "shape": "box", "size": [0.3, 1] } ],
      "animations": { "tree_idle": { "duration": 1 }, "tree_tap": { "duration": 0.3 }, "tree_fall": { "duration": 0.8, "trunk": { "rotate": [[0, 0], [0.8, -90]] } } } }
    """;

    private AnimSkeletonControl Control()
    {
        var go = new GameObject("tree");
        go.SetActive(false);
        var sk = go.AddComponent(new SkeletonAnimation());
        // The skeleton data must be set before activation, so that the control finds its
        // animations when it starts.
        sk.skeletonData = SkeletonData.Parse(Tree, "tree");
        var c = go.AddComponent(new AnimSkeletonControl());
        go.SetActive(true);
        Host.Frames(1);
        return c;
    }

    [Fact]
    public void A_serial_animation_with_no_time_left_switches_at_once_and_a_countdown_delays_it()
    {
        var c = Control();
        c.ChangeAnim("tree_idle");
        c.SerialAnimation("tree_fall");
        Assert.Equal("tree_fall", c.anim!.CurrentAnimationName);

        c.ChangeAnim("tree_idle");
        // The countdown holds the switch back for 0.5 s: after 0.4 s the idle animation still
        // runs, after 0.6 s the tap has taken over and is not yet finished.
        c.ChangeTimeCount(0.5f);
        c.SerialAnimation("tree_tap");
        Host.Seconds(0.4f);
        Assert.Equal("tree_idle", c.anim.CurrentAnimationName);
        Host.Seconds(0.2f);
        Assert.Equal("tree_tap", c.anim.CurrentAnimationName);
    }

    [Fact]
    public void The_adapter_plays_looped_or_once_queues_and_sets_speed_and_order()
    {
        var c = Control();
        c.SetLoop(false);
        c.ChangeAnim("tree_tap");
        // SetLoop affects only animations started or queued later: the tap already playing stays
        // unlooped, while the queued idle loops once the 0.3 s of the tap are over.
        c.SetLoop(true);
        c.AddAnim("tree_idle");
        Assert.False(c.anim!.AnimationState!.GetCurrent(0)!.Loop);
        Host.Seconds(0.4f);
        Assert.Equal("tree_idle", c.anim.CurrentAnimationName);
        Assert.True(c.anim.AnimationState.GetCurrent(0)!.Loop);

        c.FixTimeScale(2f);
        c.SetLoop(false);
        c.ChangeAnim("tree_fall");
        // At double speed 0.45 s plays 0.9 s of animation, enough for the fall of 0.8 s; at normal
        // speed it would be little more than half done.
        Host.Seconds(0.45f);
        Assert.True(c.anim.AnimationState.GetCurrent(0)!.IsComplete);
        c.ChangeSortingOrder(7);
        Assert.Equal(7, c.gameObject.GetComponentInChildren<SpriteRenderer>()!.sortingOrder);
    }

    [Fact]
    public void A_random_start_holds_the_frame_animation_back_for_at_most_half_a_second()
    {
        var go = new GameObject("bird");
        go.SetActive(false);
        var ani = go.AddComponent(new Animator());
        var sr = go.AddComponent(new SpriteRenderer());
        var frames = new[] { Sprite.Solid(2, 2, Color.red), Sprite.Solid(2, 2, Color.green) };
        var c = go.AddComponent(new AnimFrameControl { isRandomAnim = true, listSprite = frames });
        go.SetActive(true);
        Host.Frames(1);
        // The animator is switched off during the random wait. Waiting 0.55 s passes the longest
        // delay of 0.5 s, so the result does not depend on the number drawn.
        Assert.False(ani.enabled);
        Host.Seconds(0.55f);
        Assert.True(ani.enabled);
        c.ChangeSprite(1);
        Assert.Same(frames[1], sr.sprite);
        c.ChangeSprite(5); // no such picture: nothing changes
        Assert.Same(frames[1], sr.sprite);
    }
}
