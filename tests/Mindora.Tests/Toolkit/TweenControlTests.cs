/*
 * Runs TweenControl operations from an action list or by direct calls, and checks the other object
 * or its own after a stretch of simulated time. Settings such as the duration live on the
 * component, so they must be set before the operation that uses them.
 */
using System.Numerics;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>The tween receiver driven through action lists, as levels wire it.</summary>
[Collection("engine")]
public class TweenControlTests : ToolkitTest
{
    private static string Tc(string fields = "") => O("Tc", C("TweenControl", fields), 1, 1);
    private static string Box() => O("Box", C("SpriteRenderer", "\"sprite\": \"shape/box\", \"size\": [1, 1]"), -1, -1);
    private static string Trigger(params string[] calls) => O("Go", C("ActionObject", "\"action\": [ " + string.Join(",", calls) + " ]"));
    /// <summary>
    /// Passed to Call as raw JSON, so the argument arrives as an object reference and not as a
    /// string.
    /// </summary>
    private const string BoxRef = "{ \"ref\": \"Map/Dynamic/Box\" }";

    [Fact]
    public void Scale_move_and_colour_of_another_object_take_the_set_time()
    {
        // The time and the scale are set by the first two calls, the position and the colour by
        // the fields.
        Play(Tc("\"toPos\": [2, -3], \"color\": \"#FF000080\""), Box(),
             Trigger(Call("Tc", "TweenControl", "SetTimeAction", "0.2"), Call("Tc", "TweenControl", "SetToScale", "2"),
                     Call("Tc", "TweenControl", "ScaleObject", BoxRef), Call("Tc", "TweenControl", "MoveObjectToPos", BoxRef),
                     Call("Tc", "TweenControl", "ToColor", BoxRef)));
        Comp<ActionObject>("Go").Action();
        Host.Seconds(0.1f);
        var box = Obj("Box").transform;
        // Halfway through the 0.2 s the scale must lie strictly between 1 and 2; the wide range
        // leaves room for easing.
        Assert.InRange(box.localScale.X, 1.05f, 1.95f);
        Host.Seconds(0.15f);
        Assert.Equal(new Vector3(2, 2, 2), box.localScale);
        Near(new Vector2(2, -3), At("Box"));
        var c = Comp<Mindora.Engine.SpriteRenderer>("Box").color;
        Assert.Equal(1f, c.r, 3);
        // Alpha 80 in hex is 128 / 255, about 0.502, hence only two decimals.
        Assert.Equal(0.5f, c.a, 2);
    }

    [Fact]
    public void Its_own_moves_go_to_another_object_and_stop_when_cancelled()
    {
        Play(Tc("\"timeAction\": 0.4, \"toRotate\": [0, 0, 90]"), Box(),
             Trigger(Call("Tc", "TweenControl", "MoveToTransfom", BoxRef), Call("Tc", "TweenControl", "Rotate")));
        Comp<ActionObject>("Go").Action();
        Host.Seconds(0.5f);
        Near(new Vector2(-1, -1), At("Tc"));
        Assert.Equal(90f, Obj("Tc").transform.localEulerAngles.Z, 1);
        var tc = Comp<TweenControl>("Tc");
        tc.MoveLocalX(3);
        Host.Seconds(0.2f);
        tc.CancelLean();
        var x = At("Tc").X;
        // The move runs from -1 to 3 in 0.4 s and is cancelled after 0.2 s, so it must have
        // stopped in between.
        Assert.InRange(x, -0.99f, 2.99f);
        // Longer than the 0.2 s that were left, so a move still running would show.
        Host.Seconds(0.5f);
        Assert.Equal(x, At("Tc").X, 4);
        tc.SetTransform(Obj("Box").transform);
        Near(new Vector2(-1, -1), At("Tc"));
    }
}
