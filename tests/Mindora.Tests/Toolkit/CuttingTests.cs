/*
 * Builds ropes as chains of jointed bodies in JSON, lets them hang, and cuts them with swipes.
 * RopeAt and Cutter produce the level text and Swipe gives the input; the result is read from
 * isSliced, the active state and layer of the links, the height of the ball and the number of
 * slice sounds. The parts of a rope are tied by name: Left has LeftPin, LeftBall and the children
 * S0, S1 and so on, and both the joints and the checks look them up that way. The last test covers
 * the Hook, which needs neither rope nor cutter.
 */
using System.Numerics;
using Mindora.Screens;
using Mindora.Services;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>Cut levels: the swipe cutter, ropes with and without a load, and the sticky hook.</summary>
[Collection("engine")]
public class CuttingTests : ToolkitTest
{
    /// <summary>
    /// The mask has the single bit of the cuttable layer, so a link moved to another layer is out
    /// of the cutter's reach.
    /// </summary>
    private const int CutMask = 1 << Rope.CuttableLayer;

    /// <summary>A rope of <paramref name="n"/> links hanging from a pin at (x, 3), with a ball on its end unless <paramref name="load"/> is false.</summary>
    private static string RopeAt(string name, float x, int n = 8, bool pinned = true, bool load = true)
    {
        var links = new List<string>();
        for (int k = 0; k < n; k++)
        {
            // Each link hangs by its top from the one before it. Link 0 gets no connected body
            // here; what it hangs on is left to the rope's HangFirstSegment and topHook.
            var joints = new List<string> { C("HingeJoint2D", "\"anchor\": [0, 0.15]" + (k > 0 ? $", \"connectedBody\": {{ \"ref\": \"Map/Dynamic/{name}/S{k - 1}\" }}" : "")) };
            // The last link of a loaded rope gets two more joints: a hinge at its lower end for
            // the ball, and a distance joint to the pin that limits how far the chain can stretch.
            if (k == n - 1 && load)
            {
                joints.Add(C("HingeJoint2D", "\"anchor\": [0, -0.15]"));
                joints.Add(C("DistanceJoint2D", $"\"connectedBody\": {{ \"ref\": \"Map/Dynamic/{name}Pin\" }}, \"maxDistanceOnly\": true"));
            }
            // Links are 0.3 long and stacked without gaps below the rope's origin at y 3. The
            // centre of link 6 is 3 - 0.15 - 1.8 = 1.05.
            links.Add(O($"S{k}", string.Join(", ", new[] { C("Rigidbody2D", "\"mass\": 0.15"), Box(0.14f, 0.3f) }.Concat(joints)), 0, -0.15f - 0.3f * k));
        }
        var rope = C("Rope", $"\"HangFirstSegment\": {(pinned ? "true" : "false")}, \"topHook\": {{ \"ref\": \"Map/Dynamic/{name}Pin\" }}"
            + (load ? $", \"HangLastSegment\": true, \"belowHook\": {{ \"ref\": \"Map/Dynamic/{name}Ball\" }}" : ""));
        var parts = new List<string>
        {
            O(name + "Pin", C("Rigidbody2D", "\"bodyType\": \"Static\""), x, 3),
            O(name, rope, x, 3, extra: ", \"children\": [ " + string.Join(", ", links) + " ]"),
        };
        // Eight links end at 3 - 2.4 = 0.6, so the ball's centre is at 0.3 and its radius of 0.3
        // makes it touch the end of the rope.
        if (load) parts.Add(O(name + "Ball", C("Rigidbody2D", "\"mass\": 1") + ", " + Circle(0.3f, false), x, 3 - 0.3f * n - 0.3f));
        return string.Join(",\n", parts);
    }

    private static string Cutter(string fields = "") => O("Cutter", C("SliceController", $"\"mask\": {CutMask}" + (fields.Length > 0 ? ", " + fields : "")));

    private int Cuts => Mindora.Services.SoundManager.Instance!.Played.Count(p => p.clip == "sfx/slice");

    private float BallY(string rope) => At(rope + "Ball").Y;

    /// <summary>
    /// With one frame the finger jumps the whole way at once, so the cutter has to test the line
    /// between two positions and not just the points.
    /// </summary>
    private void Swipe(Vector2 from, Vector2 to, int frames = 1)
    {
        Press(from);
        Glide(from, to, frames);
        Release();
    }

    [Fact]
    public void A_swipe_across_two_ropes_in_one_frame_cuts_both_and_sounds_once()
    {
        Play(Cutter(), RopeAt("Left", -0.6f), RopeAt("Right", 0.6f));
        Host.Seconds(0.5f);
        float left = BallY("Left"), right = BallY("Right");
        // Both ends of this swipe are clear of the ropes at -0.6 and 0.6, and the jump between
        // them crosses both in the same frame. That is why one sound is expected for two cuts.
        Swipe(new Vector2(-1.5f, 1.5f), new Vector2(1.5f, 1.5f));
        Assert.True(Comp<Rope>("Left").isSliced);
        Assert.True(Comp<Rope>("Right").isSliced);
        Assert.Equal(1, Cuts);
        Host.Seconds(0.6f);
        Assert.True(BallY("Left") < left - 1, $"the left ball fell from {left} to {BallY("Left")}");
        Assert.True(BallY("Right") < right - 1, $"the right ball fell from {right} to {BallY("Right")}");
        // Hung at both ends, the rope is gone entirely.
        for (int k = 0; k < 8; k++) Assert.False(Obj($"Left/S{k}").activeSelf);
    }

    [Fact]
    public void An_uncut_rope_holds_its_load_and_a_swipe_beside_it_cuts_nothing()
    {
        Play(Cutter(), RopeAt("Left", -0.8f));
        Host.Seconds(0.5f);
        var start = BallY("Left");
        // The rope hangs at -0.8 and the swipe starts at 0, so it passes beside the rope and moves
        // away from it.
        Swipe(new Vector2(0, 1.5f), new Vector2(2, 1.5f), 6);
        Host.Seconds(1.5f);
        Assert.False(Comp<Rope>("Left").isSliced);
        Assert.Equal(0, Cuts);
        Assert.True(MathF.Abs(BallY("Left") - start) < 0.3f, $"the ball moved from {start} to {BallY("Left")}");
        Assert.All(Enumerable.Range(0, 8), k => Assert.Equal(Rope.CuttableLayer, Obj($"Left/S{k}").layer));
    }

    [Fact]
    public void A_rope_is_cut_once_its_loose_top_keeps_three_links_cut_away_and_the_rest_cannot_be_cut_again()
    {
        Play(Cutter(), RopeAt("Left", 0, pinned: false));
        Host.Seconds(0.3f);
        // Cut at link 6 (y about 1.05): links 6 and 7 go with the load, 5, 4 and 3 above; 0 to 2 stay.
        Swipe(new Vector2(-1, 1.05f), new Vector2(1, 1.05f));
        Assert.True(Comp<Rope>("Left").isSliced);
        Assert.Equal(new[] { true, true, true, false, false, false, false, false }, Enumerable.Range(0, 8).Select(k => Obj($"Left/S{k}").activeSelf));
        // The remaining links are taken off the cuttable layer. The swipe at 2.7 below passes
        // through their height and therefore finds nothing to cut.
        Assert.All(Enumerable.Range(0, 3), k => Assert.Equal(0, Obj($"Left/S{k}").layer));
        Swipe(new Vector2(-1, 2.7f), new Vector2(1, 2.7f));
        Assert.Equal(1, Cuts);
        Assert.True(Obj("Left/S0").activeSelf);
    }

    [Fact]
    public void The_cutter_works_only_while_the_hud_is_up_and_until_it_is_switched_off()
    {
        Play(Cutter(), RopeAt("Left", -0.6f), RopeAt("Right", 0.6f));
        GameUI.Instance!.gameObject.SetActive(false);
        // This swipe ends at -0.1, short of the right rope, which stays whole for the second half.
        // There the HUD is back, so Deactive alone must stop the cut.
        Swipe(new Vector2(-1.5f, 1.5f), new Vector2(-0.1f, 1.5f));
        Assert.False(Comp<Rope>("Left").isSliced);
        GameUI.Instance!.gameObject.SetActive(true);
        Comp<SliceController>("Cutter").Deactive();
        Swipe(new Vector2(0.1f, 1.5f), new Vector2(1.5f, 1.5f));
        Assert.False(Comp<Rope>("Right").isSliced);
        Assert.Equal(0, Cuts);
    }

    [Fact]
    public void A_cut_runs_the_callback_every_time_and_the_one_shot_once()
    {
        Play(Cutter("\"callback\": [ " + Show("Flag") + " ]"), O("Flag", "", extra: ", \"active\": false"), RopeAt("Left", -0.6f), RopeAt("Right", 0.6f));
        int once = 0;
        // The registered event is dropped after its first call: two separate swipes make two cuts
        // but raise the number to 1.
        Comp<SliceController>("Cutter").RegisterSliceEvent(() => once++);
        Swipe(new Vector2(-1.5f, 1.5f), new Vector2(-0.1f, 1.5f));
        Swipe(new Vector2(0.1f, 1.5f), new Vector2(1.5f, 1.5f));
        Assert.Equal(2, Cuts);
        Assert.Equal(1, once);
        Assert.True(Obj("Flag").activeSelf);
    }

    [Fact]
    public void Cutting_without_a_segment_lets_the_rope_go_from_the_top()
    {
        Play(RopeAt("Left", 0));
        Host.Seconds(0.3f);
        var start = BallY("Left");
        // No cutter is in this level, and Slice is called without naming a link. The whole chain
        // disappears and the ball drops.
        Comp<Rope>("Left").Slice();
        Host.Seconds(0.6f);
        Assert.True(Comp<Rope>("Left").isSliced);
        Assert.All(Enumerable.Range(0, 8), k => Assert.False(Obj($"Left/S{k}").activeSelf));
        Assert.True(BallY("Left") < start - 1);
    }

    [Fact]
    public void The_hook_takes_the_first_sticky_body_and_a_block_for_good()
    {
        Play(O("Hook", C("Rigidbody2D", "\"bodyType\": \"Kinematic\"") + ", " + Circle(0.4f) + ", " + C("HingeJoint2D") + ", " + C("Hook"), 0, 0),
             O("Crate", Kinematic + ", " + Box(0.5f, 0.5f), 3, 0, tag: "Block"),
             O("Floor", Kinematic + ", " + Box(0.5f, 0.5f), -3, 0, tag: "Ground"),
             O("Cloud", Kinematic + ", " + Box(0.5f, 0.5f), 0, 3, tag: "Cloud"));
        var hook = Comp<Hook>("Hook");
        // The cloud's tag is not one the hook takes, so the hinge stays empty even with the cloud
        // right on it.
        Obj("Cloud").transform.position = Vector3.Zero;
        Host.Frames(3);
        Assert.Null(Obj("Hook").GetComponent<Mindora.Engine.HingeJoint2D>()!.connectedBody);
        Obj("Crate").transform.position = Vector3.Zero;
        Host.Frames(3);
        Assert.Same(Obj("Crate").GetComponent<Mindora.Engine.Rigidbody2D>(), Obj("Hook").GetComponent<Mindora.Engine.HingeJoint2D>()!.connectedBody);
        Assert.True(hook.check);
        // The floor arrives while the crate is held. The hinge must keep the crate, as the first
        // body caught is not exchanged.
        Obj("Floor").transform.position = Vector3.Zero;
        Host.Frames(3);
        Assert.Same(Obj("Crate").GetComponent<Mindora.Engine.Rigidbody2D>(), Obj("Hook").GetComponent<Mindora.Engine.HingeJoint2D>()!.connectedBody);
    }
}
