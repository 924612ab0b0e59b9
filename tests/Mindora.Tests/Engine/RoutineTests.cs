/*
 * Checks the engine's timed work: coroutines and named delayed calls first, then tweens. Both run
 * on the host's simulated frames, so Host.Seconds moves them on without real waiting. Tests set
 * Time.timeScale to zero to tell game time from real time, and the fixture resets the clock
 * afterwards.
 */
using System.Collections;
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Engine;

[Collection("engine")]
public class RoutineTests : EngineTest
{
    private sealed class Host2 : Component
    {
        public readonly List<string> Seen = new();
        public int calls;
        /// <summary>
        /// Called by its name as a string through Invoke, so renaming it means changing those
        /// strings too.
        /// </summary>
        public void SetBack() => calls++;
        public IEnumerator Wait(object wait, string tag) { yield return wait; Seen.Add(tag); }
        /// <summary>
        /// The inner routine must finish before the outer one goes on, which gives the order
        /// "inner", "outer".
        /// </summary>
        public IEnumerator Nested() { yield return Wait(new WaitForSeconds(0.1f), "inner"); Seen.Add("outer"); }
    }

    private Host2 Make() { var go = new GameObject("h"); var h = go.AddComponent(new Host2()); Host.Frames(1); return h; }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_and_real_time_waits_do_not()
    {
        var h = Make();
        Time.timeScale = 0;
        h.StartCoroutine(h.Wait(new WaitForSeconds(0.5f), "scaled"));
        h.StartCoroutine(h.Wait(new WaitForSecondsRealtime(0.5f), "real"));
        Host.Seconds(1f);
        Assert.Equal(new[] { "real" }, h.Seen);
        Time.timeScale = 1;
        // The frozen second counted for nothing, so the scaled wait still needs its full 0.5 s,
        // and 0.6 s covers that.
        Host.Seconds(0.6f);
        Assert.Equal(new[] { "real", "scaled" }, h.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_ends_when_its_object_is_deactivated_or_destroyed(bool destroy)
    {
        var h = Make();
        h.StartCoroutine(h.Wait(new WaitForSeconds(0.2f), "done"));
        if (destroy) EngineObject.Destroy(h.gameObject); else h.gameObject.SetActive(false);
        Host.Seconds(0.5f);
        // Switching the object on again must not revive the routine: deactivation ends it and does
        // not pause it.
        if (!destroy) h.gameObject.SetActive(true);
        Host.Seconds(0.5f);
        Assert.Empty(h.Seen);
    }

    [Fact]
    public void One_frame_wait_end_of_frame_until_and_nested_routines()
    {
        var h = Make();
        bool flag = false;
        h.StartCoroutine(h.Wait(null!, "frame"));
        h.StartCoroutine(h.Wait(WaitForEndOfFrame.Instance, "eof"));
        h.StartCoroutine(h.Wait(new WaitUntil(() => flag), "until"));
        h.StartCoroutine(h.Nested());
        Assert.Empty(h.Seen);
        Host.Frames(1);
        // Both finish in the same frame, but the plain one-frame wait resumes before the
        // end-of-frame one, whatever their waits have in common.
        Assert.Equal(new[] { "frame", "eof" }, h.Seen);
        flag = true;
        Host.Seconds(0.2f);
        // "until" comes first because its condition holds at the next check, while the nested wait
        // still has most of its 0.1 s to go.
        Assert.Equal(new[] { "frame", "eof", "until", "inner", "outer" }, h.Seen);
    }

    [Fact]
    public void Delayed_call_by_name_waits_game_time_and_can_be_cancelled()
    {
        var h = Make();
        h.Invoke("SetBack", 1f);
        Host.Seconds(0.9f);
        Assert.Equal(0, h.calls);
        Assert.True(h.IsInvoking("SetBack"));
        Host.Seconds(0.2f);
        Assert.Equal(1, h.calls);
        h.Invoke("SetBack", 0.5f);
        // Cancelled before its half second is up, so the count must stay at 1 from the first call.
        h.CancelInvoke("SetBack");
        Host.Seconds(1f);
        Assert.Equal(1, h.calls);
    }
}

[Collection("engine")]
public class TweenTests : EngineTest
{
    /// <summary>
    /// The least a fade needs: a component with a colour to read and write.
    /// </summary>
    private sealed class Tint : Component, IColorTarget { public Color color { get; set; } = Color.white; }

    [Fact]
    public void Tweens_reach_their_end_values_and_call_completion_once()
    {
        var go = new GameObject("t");
        var tint = go.AddComponent(new Tint());
        int done = 0;
        Tweens.Move(go.transform, new Vector3(3, -2, 0), 0.5f).SetEase(Ease.InOutQuad).OnComplete(() => done++);
        Tweens.Scale(go.transform, 2f, 0.25f);
        Tweens.Fade(tint, 0f, 0.3f).SetEase(Ease.Linear);
        float v = 0; Tweens.Value(0, 10, 0.4f, x => v = x);
        // Longer than the longest tween, 0.5 s. The values are then compared exactly, so the last
        // step must set the end value itself and finished tweens must leave the active list.
        Host.Seconds(0.6f);
        Assert.Equal(new Vector3(3, -2, 0), go.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.Equal(0f, tint.color.a);
        Assert.Equal(10f, v);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_an_objects_tweens_stops_them_where_they_are()
    {
        var go = new GameObject("t");
        Tweens.MoveX(go.transform, 10, 1f).SetEase(Ease.Linear);
        Host.Seconds(0.5f);
        // Kill answers how many tweens it stopped. Halfway along a linear move to 10, x is near 5,
        // and the 4 to 6 range allows for frame steps.
        Assert.Equal(1, Tweens.Kill(go));
        var x = go.transform.position.X;
        Host.Seconds(1f);
        Assert.InRange(x, 4f, 6f);
        Assert.Equal(x, go.transform.position.X);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly_and_unscaled_tweens_run_while_frozen()
    {
        var go = new GameObject("t");
        bool completed = false;
        Tweens.Move(go.transform, Vector3.One, 0.5f).OnComplete(() => completed = true);
        EngineObject.Destroy(go);
        Host.Seconds(1f);
        // Completion must not be reported for a destroyed object, so code that relies on
        // OnComplete gets no call in that case.
        Assert.False(completed);
        var ui = new GameObject("ui");
        Time.timeScale = 0;
        // SetUpdate(true) puts this tween on unscaled time. The move beside it lacks the call and
        // stays at 0 while the game is frozen.
        Tweens.Scale(ui.transform, 3f, 0.2f).SetUpdate(true);
        Tweens.MoveX(ui.transform, 5f, 0.2f);
        Host.Seconds(0.5f);
        Assert.Equal(3f, ui.transform.localScale.X);
        Assert.Equal(0f, ui.transform.position.X);
    }

    /// <summary>
    /// InOutQuad joins two halves: 2 * 0.25 * 0.25 = 0.125 on the way in, and 1 - 2 * 0.25 * 0.25 =
    /// 0.875 on the way out.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    public void Easing_curves(Ease e, float t, float expected) => Assert.Equal(expected, Tweens.Evaluate(e, t), 4);
}
