/*
 * Drives the toolkit's action components in small levels that are written as JSON strings and
 * started with Play. The tests then move bodies or feed taps, glides and accelerations frame by
 * frame, and read the result from component fields or from what the action list did. Two probes
 * make a firing visible: a counter that drops by one, and an inactive object that the action
 * switches on. Actions and references find objects by the path Map/Dynamic/ plus the name, so a
 * name must be the same in the object, in its references and in the lookups. The classes share the
 * "engine" collection and so do not run side by side.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

[Collection("engine")]
public class TriggerAndTapTests : ToolkitTest
{
    /// <summary>
    /// The count starts at 100, far above the three firings expected at most, so the counter does
    /// not run out during a test.
    /// </summary>
    private string Counter => O("Count", C("CountingEvidenceToAction", "\"numberOfEvidence\": 100"));
    /// <summary>
    /// Firings are what is missing from the starting 100: with 97 left, three have happened. The
    /// number must match the one in Counter.
    /// </summary>
    private int Fired => 100 - Comp<CountingEvidenceToAction>("Count").numberOfEvidence;
    /// <summary>
    /// One action entry that lowers the counter by one. A level using it must also contain Counter,
    /// as the entry targets the object named Count.
    /// </summary>
    private static string Tick => Call("Count", "CountingEvidenceToAction", "DecreaseEvidence");

    /// <summary>
    /// The two components keep the accepted tag in differently named fields, so the field name is
    /// part of the test data.
    /// </summary>
    [Theory]
    [InlineData("TriggerActionPoint", "tag", 3)]
    [InlineData("TriggerActionOneTime", "tagActive", 1)]
    public void Trigger_points_fire_on_every_entry_or_on_the_first(string type, string tagField, int expected)
    {
        Play(O("Point", Circle(0.5f) + "," + C(type, $"\"{tagField}\": \"Object\", \"action\": [ {Tick} ]")),
             O("Ball", Circle(0.3f) + "," + Kinematic, 3, 0, tag: "Object"),
             O("Other", Circle(0.3f) + "," + Kinematic, -3, 0, tag: "Hero"),
             Counter);
        // Each round brings the ball in from 3 units away and takes it out again. The frames
        // between let the physics notice both changes; without the exit there would be no second
        // entry to count.
        for (int i = 0; i < 3; i++)
        {
            Obj("Ball").transform.position = new Vector3(0, 0, 0);
            Host.Frames(3);
            Obj("Ball").transform.position = new Vector3(3, 0, 0);
            Host.Frames(3);
        }
        Obj("Other").transform.position = Vector3.Zero;   // another tag never fires
        Host.Frames(3);
        Assert.Equal(expected, Fired);
    }

    [Fact]
    public void The_two_time_trigger_fires_its_next_action_half_a_second_later()
    {
        Play(O("Point", Circle(0.5f) + "," + C("TriggerTwoTimeAction", $"\"tagActive\": \"Object\", \"action\": [ {Tick} ], \"nextAction\": [ {Tick} ]")),
             O("Ball", Circle(0.3f) + "," + Kinematic, 3, 0, tag: "Object"),
             Counter);
        Obj("Ball").transform.position = Vector3.Zero;
        Host.Frames(2);
        Assert.Equal(1, Fired);
        // Two checks bracket the delay: at about 0.4 s the second action must still be waiting,
        // and at about 0.55 s it must have run.
        Host.Seconds(0.4f);
        Assert.Equal(1, Fired);
        Host.Seconds(0.15f);
        Assert.Equal(2, Fired);
    }

    /// <summary>
    /// isOnceTime makes the repeating component behave like the one-shot one, hence 1 in the third
    /// case and 3 in the second.
    /// </summary>
    [Theory]
    [InlineData("TapActionObj", "", 1)]
    [InlineData("MultiTimeTapAction", "", 3)]
    [InlineData("MultiTimeTapAction", "\"isOnceTime\": true, ", 1)]
    [InlineData("SpriteButton", "", 3)]
    public void Taps_fire_once_or_every_time(string type, string fields, int expected)
    {
        Play(O("Button", Circle(0.5f, false) + "," + C(type, fields + $"\"action\": [ {Tick} ]")), Counter);
        for (int i = 0; i < 3; i++) { Host.Tap(Vector2.Zero); Host.Frames(1); }
        Assert.Equal(expected, Fired);
    }

    [Theory]
    [InlineData("TapActionObj", 0)]
    [InlineData("MultiTimeTapAction", 0)]
    [InlineData("SpriteButton", 1)]   // a plain button takes every tap
    public void Taps_while_the_level_is_frozen_do_nothing_and_do_not_use_the_object_up(string type, int whileFrozen)
    {
        Play(O("Button", Circle(0.5f, false) + "," + C(type, $"\"action\": [ {Tick} ]")), Counter);
        GC.canTap = false;
        Host.Tap(Vector2.Zero);
        Assert.Equal(whileFrozen, Fired);
        GC.canTap = true;
        Host.Tap(Vector2.Zero);
        // One more firing than before shows that the frozen tap did not spend the object. This
        // matters most for TapActionObj, which has a single firing to give.
        Assert.Equal(whileFrozen + 1, Fired);
    }

    [Fact]
    public void Countdowns_run_side_by_side_and_stop_together()
    {
        Play(O("Timer", C("CountingToActionObj", $"\"timeToAction\": 1, \"action\": [ {Tick} ]")), Counter);
        var timer = Comp<CountingToActionObj>("Timer");
        // The first countdown would end at 1.0 s and the second, started at 0.5 s, at 1.5 s. At
        // 1.05 s one has fired; StopCount then cancels the other, and the extra second runs past
        // its end to prove it.
        timer.CountDown();
        Host.Seconds(0.5f);
        timer.CountDown();
        Host.Seconds(0.55f);
        Assert.Equal(1, Fired);
        timer.StopCount();
        Host.Seconds(1f);
        Assert.Equal(1, Fired);
    }
}

[Collection("engine")]
public class BombTests : ToolkitTest
{
    /// <summary>
    /// The float nearest to 0.29 lies slightly below it, so this case guards against cutting it
    /// down to 0.28s.
    /// </summary>
    [Theory]
    [InlineData(4f, "4.00s")]
    [InlineData(4.5f, "4.50s")]
    [InlineData(4.53f, "4.53s")]
    [InlineData(4.538f, "4.53s")]  // cut, not rounded
    [InlineData(0.29f, "0.29s")]
    [InlineData(0f, "0.00s")]
    public void The_bomb_time_text(float remaining, string text) => Assert.Equal(text, TouchBombHandler.TimeText(remaining));

    /// <summary>
    /// The bomb writes its time into the label of the Timer object, so both must be in the same
    /// level. It runs for 5 seconds.
    /// </summary>
    private string Bomb => O("Bomb", Circle(0.8f, false) + "," + C("TouchBombHandler", """
        "timerText": { "ref": "Map/Dynamic/Timer", "component": "UILabel" }, "timer": 5
        """));
    private static string Timer => O("Timer", C("UILabel"), 0, 3);

    [Fact]
    public void A_bomb_left_alone_for_five_seconds_wins_and_reads_defused()
    {
        CountOutcomes();
        Play(Bomb, Timer);
        Host.Seconds(2f);
        Assert.EndsWith("s", Comp<UILabel>("Timer").text);
        // Two seconds of play bring the 5-second timer just below 3.00, which is why the text
        // starts with 2.
        Assert.StartsWith("2.", Comp<UILabel>("Timer").text);
        // This makes 5.2 s in total, a little past the end of the timer.
        Host.Seconds(3.2f);
        Assert.Equal(1, Wins);
        Assert.Equal("BOMB DEFUSED!", Comp<UILabel>("Timer").text);
    }

    [Fact]
    public void A_bomb_touched_loses_and_stops_counting()
    {
        CountOutcomes();
        Play(Bomb, Timer);
        Host.Seconds(2.3f);
        Host.Tap(Vector2.Zero);
        // The level counts as finished right at the touch. The loss itself is checked 1.2 s later,
        // which leaves time for it to be reported.
        Assert.True(Map.isFinished);
        Assert.Equal("", Comp<UILabel>("Timer").text);
        Assert.False(Comp<TouchBombHandler>("Bomb").isActive);
        Host.Seconds(0.5f);
        // The label is read again after half a second because a timer still running would have
        // written a new time into it.
        Assert.Equal("", Comp<UILabel>("Timer").text);
        Host.Seconds(0.7f);
        Assert.Equal(1, Losses);
        Assert.Equal(0, Wins);
    }
}

[Collection("engine")]
public class GestureTests : ToolkitTest
{
    /// <summary>
    /// The spider's throwRb points to its own body. Its action list only shows the flag Thrown, so
    /// the body is not thrown unless a test calls Throw itself.
    /// </summary>
    private static string Spider => O("Spider", Circle(0.5f) + "," + Kinematic + "," + C("CheckThrow",
        "\"throwRb\": { \"ref\": \"Map/Dynamic/Spider\", \"component\": \"Rigidbody2D\" }, \"force\": 500, \"action\": [ " + Show("Thrown") + " ]"));
    /// <summary>
    /// An object that starts inactive. Finding it active later means that the action showing it has
    /// run.
    /// </summary>
    private static string Flag(string name) => O(name, "", extra: ", \"active\": false");

    [Theory]
    [InlineData(0.25f, true)]   // 0.6 units within one 0.3 s window
    [InlineData(1.0f, false)]   // the same distance spread over a second
    public void A_throw_is_a_quick_flick(float seconds, bool fires)
    {
        Play(Spider, Flag("Thrown"));
        Press(Vector2.Zero);
        // Seconds become frames at 60 a second. Over 15 frames the whole 0.6 units fit into the
        // 0.3 s window; over 60 frames each one moves 0.01, so a window of 18 frames holds just
        // 0.18.
        Glide(Vector2.Zero, new Vector2(0.6f, 0), (int)MathF.Round(seconds * 60));
        Host.Frames(2);
        // Checked before the release, so a quick flick has to fire while the finger is still down.
        Assert.Equal(fires, Obj("Thrown").activeSelf);
        Release();
    }

    [Fact]
    public void The_screen_box_of_an_exit_check_does_not_take_taps_from_the_objects_on_it()
    {
        // The Screen box lies over the spider, so the press has two colliders under it and must
        // still reach the spider.
        Play(Spider, Flag("Thrown"), O("Screen", Box(1, 1) + "," + C("CheckExitScreen")));
        Host.Swipe(Vector2.Zero, new Vector2(1.5f, 0.8f), 0.15f);
        Assert.True(Obj("Thrown").activeSelf);
    }

    [Fact]
    public void A_thrown_body_flies_along_the_flick()
    {
        Play(Spider, Flag("Thrown"));
        var check = Comp<CheckThrow>("Spider");
        Press(Vector2.Zero);
        Glide(Vector2.Zero, new Vector2(0.8f, 0.6f), 6);
        Release();
        Assert.True(check.isActived);
        // The glide from (0, 0) to (0.8, 0.6) has length 1, so its end point is also its unit
        // direction and can be compared with dir as it is.
        Near(new Vector2(0.8f, 0.6f), check.dir, 0.01f);
        check.Throw();
        Host.Seconds(0.2f);
        var rb = Obj("Spider").GetComponent<Rigidbody2D>()!;
        // The body was kinematic until now, and a kinematic body ignores forces, so the throw has
        // to make it dynamic to get it moving.
        Assert.Equal(RigidbodyType2D.Dynamic, rb.bodyType);
        Assert.True(rb.velocity.X > 5);
    }

    private void Accel(float x) { Host.Script.Acceleration = new Vector3(x, -1, 0); Host.Frames(1); }

    [Fact]
    public void A_slow_tilt_does_not_shake_and_a_sharp_jolt_against_the_calm_side_does()
    {
        Play(O("Shake", C("CheckShake", "\"action\": [ " + Show("Shaken") + " ]")), Flag("Shaken"));
        // The side value climbs to 1.5 in small steps, which sets the positive side as the calm
        // one. The jump to 2.5 stays on that side and does nothing, while -2.5 crosses over and
        // fires.
        for (int i = 1; i <= 30; i++) Accel(i * 0.05f);   // 0.05 g a frame: always calm
        Assert.False(Obj("Shaken").activeSelf);
        Accel(2.5f);                                         // strong, same side as the calm frames
        Assert.False(Obj("Shaken").activeSelf);
        Accel(-2.5f);                                        // strong, the other side
        Assert.True(Obj("Shaken").activeSelf);
        // Here isActive is true until the shake fires, so false means that the check is used up.
        Assert.False(Comp<CheckShake>("Shake").isActive);
    }

    /// <summary>
    /// The face is put on the Target layer because DragToRotate looks for it through TargetMask.
    /// </summary>
    private static string Rotatable(float angle) =>
        O("Face", Circle(1f, false), 0, 0, "Target", extra: $", \"rotation\": {F(angle)}");
    /// <summary>
    /// The range is the allowed distance from upright in degrees: a face at 3 passes with range 4.
    /// </summary>
    private static string Rotate(float range) => O("Rotate", C("DragToRotate",
        $"\"lay\": {TargetMask}, \"range\": {F(range)}, \"listTrans\": [ {{ \"ref\": \"Map/Dynamic/Face\" }} ], \"action\": [ " + Show("Done") + " ]"));

    [Fact]
    public void An_object_already_near_upright_is_accepted_at_the_first_drag_frame()
    {
        Play(Rotatable(3), Rotate(4), Flag("Done"));
        Press(new Vector2(0.5f, 0));
        Assert.True(Obj("Done").activeSelf);
        // The angle must be exactly upright, not merely within range, so acceptance also snaps the
        // face. Its collider is switched off at the same time.
        Assert.Equal(0f, Obj("Face").transform.angle, 3);
        Assert.False(Obj("Face").GetComponent<CircleCollider2D>()!.enabled);
        Release();
    }

    [Fact]
    public void Turning_with_the_finger_around_the_centre_rights_the_object()
    {
        Play(Rotatable(180), Rotate(10), Flag("Done"));
        // Nineteen points from -90 to 90 degrees in steps of 10 form a half circle, the 180
        // degrees the face is off. The radius of 0.8 keeps the finger inside the face's own radius
        // of 1.
        var path = Enumerable.Range(0, 19).Select(i => { var a = (-90 + i * 10) * MathF.PI / 180; return new Vector2(0.8f * MathF.Cos(a), 0.8f * MathF.Sin(a)); }).ToArray();
        Press(path[0]);
        // The loop may end early, since a face within 10 degrees of upright is already accepted.
        for (int i = 1; i < path.Length && !Obj("Done").activeSelf; i++) MoveTo(path[i]);
        Release();
        Assert.True(Obj("Done").activeSelf);
        Assert.Equal(0f, Obj("Face").transform.angle, 3);
    }

    [Fact]
    public void Angle_alignment_snaps_each_aligned_object_and_fires_when_all_are()
    {
        // A stands at 358 degrees, which is 2 short of a full turn, so closeness must be measured
        // across the wrap to 0. It snaps on its own while B, at 90, still holds the action back.
        Play(O("A", "", extra: ", \"rotation\": 358"), O("B", "", extra: ", \"rotation\": 90"),
             O("Check", C("CheckAngleToAction", "\"listTrans\": [ { \"ref\": \"Map/Dynamic/A\" }, { \"ref\": \"Map/Dynamic/B\" } ], \"action\": [ " + Show("Done") + " ]")),
             Flag("Done"));
        Assert.Equal(0f, Obj("A").transform.angle, 3);
        Assert.False(Obj("Done").activeSelf);
        Obj("B").transform.angle = 2;
        Host.Frames(1);
        Assert.True(Obj("Done").activeSelf);
        Assert.Equal(0f, Obj("B").transform.angle, 3);
    }
}

[Collection("engine")]
public class ActingItemTests : ToolkitTest
{
    /// <summary>
    /// The pot's home is (-2, -2), and timeMove gives it 0.3 s to walk back there. The trigger list
    /// decides what it does on reaching the point.
    /// </summary>
    private static string Pot(string actionTrigger) =>
        O("Pot", Circle(0.4f) + "," + Kinematic + "," + C("DragAction", $"\"timeMove\": 0.3, \"actionTrigger\": [ {actionTrigger} ]"), -2, -2, "Drag", "Object");

    private static string Point(string action = "") =>
        O("Point", Circle(0.4f) + "," + C("PointCheckDragAction", $"\"action\": [ {action} ]"), 0, 1);

    [Fact]
    public void An_item_released_while_acting_stays_and_walks_home_when_the_action_ends()
    {
        // The pot's trigger starts its own action for 0.6 s, and the times below are measured
        // against that.
        Play(DragRig(), Pot(Call("Pot", "DragAction", "ActionAnim", "0.6")), Point());
        Press(new(-2, -2));
        Glide(new(-2, -2), new(0, 1), 15);
        Assert.True(Comp<DragAction>("Pot").isDoing);
        Assert.True(TapToDragControl.Instance!.isWaitting);
        Assert.False(TapToDragControl.Instance!.isDragging);
        var stopped = At("Pot");
        // The finger moves on without the pot, because the controller stopped dragging when the
        // action began.
        Glide(new(0, 1), new(2, 2), 5);
        Release();
        Host.Seconds(0.3f);
        Near(stopped, At("Pot"));
        // Together with the 5 glide frames and the 0.3 s before, more than 0.6 s have passed, so
        // the action is over. The next 0.4 s cover the 0.3 s walk home.
        Host.Seconds(0.35f);
        Assert.False(TapToDragControl.Instance!.isWaitting);
        Host.Seconds(0.4f);
        Near(new Vector2(-2, -2), At("Pot"));
        Assert.True(Obj("Pot").GetComponent<CircleCollider2D>()!.enabled);
    }

    [Fact]
    public void A_drag_action_point_fires_for_the_first_acting_item_only()
    {
        // With an empty trigger list the pot does not start acting, so it stays in the hand and
        // the point's own action can be watched alone.
        Play(DragRig(), Pot(""), Point(Show("Wet")), O("Wet", "", extra: ", \"active\": false"));
        Press(new(-2, -2)); Glide(new(-2, -2), new(0, 1), 15);
        Assert.True(Obj("Wet").activeSelf);
        Release();
        // The pot needs its 0.3 s to get home before it can be picked up there again. The flag is
        // then hidden, or a second firing could not be told from the first.
        Host.Seconds(0.5f);
        Obj("Wet").SetActive(false);
        Press(new(-2, -2)); Glide(new(-2, -2), new(0, 1), 15);
        Assert.False(Obj("Wet").activeSelf);
        Assert.True(TapToDragControl.Instance!.isDragging);
        Release();
    }
}

[Collection("engine")]
public class AnimatedItemTests : ToolkitTest
{
    /// <summary>
    /// The level text names RecordingSkeleton as a component, so the type must be registered before
    /// a test calls Play.
    /// </summary>
    public AnimatedItemTests() => Mindora.Engine.Content.ComponentRegistry.Default.Register<RecordingSkeleton>();

    /// <summary>
    /// Builds an item that acts on itself for 0.5 s and lowers the counter when its animation ends,
    /// so the level needs an object named Count. The $$ prefix makes {{name}} the inserted part and
    /// leaves single braces to the JSON.
    /// </summary>
    private static string Cat(string name, float x) =>
        O(name, Circle(0.4f) + "," + Kinematic + "," + C("RecordingSkeleton") + "," + C("DragActionWithAnim",
            $$"""
            "timeMove": 0.3, "actionAnim": "eat", "anim": { "ref": "Map/Dynamic/{{name}}", "component": "RecordingSkeleton" },
            "actionTrigger": [ { "target": "Map/Dynamic/{{name}}", "component": "DragActionWithAnim", "op": "ActionAnim", "arg": 0.5 } ],
            "endAnim": [ { "target": "Map/Dynamic/Count", "component": "CountingEvidenceToAction", "op": "DecreaseEvidence" } ]
            """), x, -2, "Drag", "Object");

    [Fact]
    public void An_animation_point_fires_again_for_a_later_item_once_the_controller_is_free()
    {
        Play(DragRig(), Cat("A", -2), Cat("B", 2),
             O("Bowl", Circle(0.4f) + "," + C("PointCheckDragAnim"), 0, 1),
             O("Count", C("CountingEvidenceToAction", "\"numberOfEvidence\": 100")));
        Press(new(-2, -2)); Glide(new(-2, -2), new(0, 1), 12); Release();
        Assert.Equal(new[] { "eat" }, Comp<RecordingSkeleton>("A").played);
        Assert.True(TapToDragControl.Instance!.isWaitting);
        // While the first acts, a press grabs nothing.
        Press(new(2, -2)); Glide(new(2, -2), new(0, 1), 6); Release();
        Near(new Vector2(2, -2), At("B"));
        // This outlasts the 0.5 s action, after which the controller is free again. The count of
        // 99 shows that the end action ran once.
        Host.Seconds(0.6f);
        Assert.False(TapToDragControl.Instance!.isWaitting);
        Assert.Equal(99, Comp<CountingEvidenceToAction>("Count").numberOfEvidence);
        Assert.False(Obj("A").GetComponent<CircleCollider2D>()!.enabled);   // it stays, out of play
        Press(new(2, -2)); Glide(new(2, -2), new(0, 1), 12); Release();
        Assert.Equal(new[] { "eat" }, Comp<RecordingSkeleton>("B").played);
    }
}

[Collection("engine")]
public class InterfaceCoverTests : ToolkitTest
{
    /// <summary>An interface image covering the screen's bottom half (reference pixels).</summary>
    private void CoverBottomHalf()
    {
        var canvasObj = new GameObject("Cover");
        canvasObj.AddComponent(new Canvas { sortingOrder = 100 });
        var go = new GameObject("Shade");
        go.transform.SetParent(canvasObj.transform, false);
        var r = UIRect.Of(go);
        // Anchors and pivot at zero tie the image's lower left corner to that of the canvas, so a
        // size of 1080 by 960 covers the bottom half.
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.pivot = Vector2.Zero;
        r.anchoredPosition = Vector2.Zero;
        r.sizeDelta = new Vector2(1080, 960);
        go.AddComponent(new UIImage());
        // One frame passes so that the cover takes part in the scene before the first press.
        Host.Frames(1);
    }

    [Fact]
    public void A_tap_through_the_interface_does_nothing_and_does_not_use_the_object_up()
    {
        Play(O("Button", Circle(0.5f, false) + "," + C("TapActionObj", "\"action\": [ " + Show("Done") + " ]"), 0, -2),
             O("Done", "", extra: ", \"active\": false"));
        CoverBottomHalf();
        Host.Tap(new(0, -2));
        Assert.False(Obj("Done").activeSelf);
        // For this component isActive becomes true with use, so false means the tap is still
        // available. CheckShake uses the same name the other way round.
        Assert.False(Comp<TapActionObj>("Button").isActive);
        GameObject.Find("Cover")!.SetActive(false);
        Host.Tap(new(0, -2));
        Assert.True(Obj("Done").activeSelf);
    }

    [Fact]
    public void A_press_on_the_interface_grabs_nothing_but_a_drag_may_pass_over_it()
    {
        // Item lies under the cover and Top above it. The pair shows that the place where the
        // press begins decides, not the places the finger passes later.
        Play(DragRig(), O("Item", Circle(0.4f) + "," + Kinematic + "," + C("DragableInf"), 0, -2, "Drag", "Object"),
             O("Top", Circle(0.4f) + "," + Kinematic + "," + C("DragableInf"), 0, 2, "Drag", "Object"));
        CoverBottomHalf();
        Press(new(0, -2)); MoveTo(new(1, 1)); Release();
        Near(new Vector2(0, -2), At("Item"));
        Press(new(0, 2)); Glide(new(0, 2), new(1, -3), 10); Release();
        Near(new Vector2(1, -3), At("Top"));
    }
}
