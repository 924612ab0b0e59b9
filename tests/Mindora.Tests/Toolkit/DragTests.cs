/*
 * Checks two ways of dragging with a finger. Each test builds a small level from JSON strings,
 * starts it with Play, moves a simulated finger with Press, Glide, MoveTo and Release, then reads
 * positions and state from the running components. In the first class the item under the finger is
 * grabbed through TapToDragControl, and a CheckPoint may take it out of the drag. In the second,
 * TapToScreenToDrag moves the nearest object in its list by the finger's displacement, so the
 * press need not touch it. Simulated time matters: delayed moves and wins are checked only after
 * Host has advanced far enough.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. These tests need that because they share
/// static state such as TapToDragControl.Instance and GC.canTap.
/// </summary>
[Collection("engine")]
public class PickedDragTests : ToolkitTest
{
    /// <summary>
    /// Builds a kinematic circle on layer "Drag" with tag "Object"; the type argument chooses the
    /// drag component, so one helper serves both DragableInf and DragNormal.
    /// </summary>
    private static string Item(string type, float x, float y, string fields = "", string name = "Item") =>
        O(name, Circle(0.4f) + "," + Kinematic + "," + C(type, fields), x, y, "Drag", "Object");

    [Fact]
    public void An_item_accepted_while_the_finger_is_down_stops_following()
    {
        Play(DragRig(),
             Item("DragableInf", 0, -2, "\"id\": 1, \"timeMove\": 0.2"),
             O("Target", Circle(0.5f) + "," + C("CheckPoint", "\"id\": 1"), 0, 1));
        // The press lands on the item's centre, so there is no grab offset and the item reaches
        // the target exactly when the finger does.
        Press(new(0, -2));
        Glide(new(0, -2), new(0, 1), 20);
        var item = Comp<DragableInf>("Item");
        Assert.True(item.isSet);
        // The finger is still down here, so the drag was ended by the checkpoint taking the item,
        // not by a release.
        Assert.False(TapToDragControl.Instance!.isDragging);
        // Later finger motion and the release leave it alone: it settles on the target.
        Glide(new(0, 1), new(2, -3), 10);
        Release();
        // 0.4 s is twice the item's timeMove of 0.2 s, so the settling move is over before the
        // position is compared.
        Host.Seconds(0.4f);
        Near(new Vector2(0, 1), At("Item"));
        Assert.True(Comp<CheckPoint>("Target").isActive);
    }

    [Theory]
    [InlineData(1, 1, true)]   // the first matching item is taken
    [InlineData(2, 1, false)]  // another id passes over it and the drag goes on
    public void A_checkpoint_takes_only_an_item_with_its_id(int itemId, int targetId, bool taken)
    {
        Play(DragRig(),
             Item("DragableInf", 0, -2, $"\"id\": {itemId}"),
             O("Target", Circle(0.5f) + "," + C("CheckPoint", $"\"id\": {targetId}, \"isNotMove\": true"), 0, 0));
        Press(new(0, -2));
        // The finger crosses the target at the origin and stops beyond it at y = 2. An item that
        // is taken must therefore stop early, while one that is passed over ends at 2.
        Glide(new(0, -2), new(0, 2), 24);
        Assert.Equal(taken, Comp<DragableInf>("Item").isSet);
        Assert.Equal(!taken, TapToDragControl.Instance!.isDragging);
        // With isNotMove a taken item stays where the finger left it.
        var y = At("Item").Y;
        // Circles of 0.4 and 0.5 meet about 0.9 apart, so a taken item stops a little below the
        // target's centre, hence the range -1 to 0. The other item follows to exactly 2.
        if (taken) Assert.InRange(y, -1f, 0f); else Assert.Equal(2f, y, 3);
        Release();
    }

    [Fact]
    public void A_checkpoint_accepts_the_first_matching_item_only()
    {
        // A and B carry the same id, so only the order of arrival can explain why B is refused.
        Play(DragRig(),
             Item("DragableInf", -1, -2, "\"id\": 1", "A"),
             Item("DragableInf", 1, -2, "\"id\": 1", "B"),
             O("Target", Circle(0.5f) + "," + C("CheckPoint", "\"id\": 1, \"isNotMove\": true"), 0, 1));
        Press(new(-1, -2)); Glide(new(-1, -2), new(0, 1), 20); Release();
        // B is left under the finger with no release, so the checks below can show that its drag
        // is still running on top of the used target.
        Press(new(1, -2)); Glide(new(1, -2), new(0, 1), 20);
        Assert.True(Comp<DragableInf>("A").isSet);
        Assert.False(Comp<DragableInf>("B").isSet);
        Assert.True(TapToDragControl.Instance!.isDragging);
        Near(new Vector2(0, 1), At("B"));
        Release();
    }

    [Fact]
    public void A_returning_DragNormal_cannot_touch_targets_on_its_way_home()
    {
        // The target lies between the release point and home: the collider is off for the whole return.
        Play(DragRig(),
             Item("DragNormal", 0, -2, "\"id\": 1, \"timeMove\": 0.5"),
             O("Target", Circle(0.4f) + "," + C("CheckPoint", "\"id\": 1"), 2, 0));
        Press(new(0, -2));
        // The straight path comes within about 0.89 of the target's centre, just outside the 0.8
        // at which two 0.4 circles touch.
        Glide(new(0, -2), new(2, 2), 10);   // passes beside, never over the target
        Release();
        var col = Obj("Item").GetComponent<CircleCollider2D>()!;
        Host.Frames(2);
        Assert.False(col.enabled);
        // Still inside the 0.5 s return, so this second look shows the collider stays off during
        // the move and not just at its start.
        Host.Seconds(0.2f);
        Assert.False(col.enabled);
        // Brings the total past 0.6 s, beyond timeMove, so the item is home and its collider must
        // be back on.
        Host.Seconds(0.4f);
        Assert.True(col.enabled);
        Near(new Vector2(0, -2), At("Item"));
        Assert.False(Comp<DragNormal>("Item").isSet);
    }

    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, -2f)]
    public void The_height_lock_keeps_the_grab_height(bool isMaxY, float expectedY)
    {
        Play(DragRig($"\"isMaxY\": {(isMaxY ? "true" : "false")}"), Item("DragableInf", 0, -2));
        // Grabbing off centre gives the offset (-0.2, 0.1). With the finger at (1.2, 1.4) the item
        // belongs at (1, 1.5), or at y = -2 when the height is locked.
        Press(new(0.2f, -2.1f));
        Glide(new(0.2f, -2.1f), new(1.2f, 1.4f), 10);
        Assert.Equal(1f, At("Item").X, 3);
        Assert.Equal(expectedY, At("Item").Y, 3);
        Release();
        Near(new Vector2(1f, expectedY), At("Item"));
    }

    [Fact]
    public void A_press_while_the_level_is_frozen_grabs_nothing()
    {
        Play(DragRig(), Item("DragableInf", 0, -2));
        GC.canTap = false;
        Press(new(0, -2)); MoveTo(new(1, 0)); Release();
        Near(new Vector2(0, -2), At("Item"));
        // The same gesture is repeated with canTap on, which shows that the flag caused the first
        // refusal and not a press that missed the item.
        GC.canTap = true;
        Press(new(0, -2)); MoveTo(new(1, 0)); Release();
        Near(new Vector2(1, 0), At("Item"));
    }

    [Fact]
    public void A_suspended_controller_ignores_presses_until_resumed()
    {
        Play(DragRig(), Item("DragableInf", 0, -2));
        // Waitting(true) suspends the controller and Waitting(false) resumes it; the identical
        // gesture after each call isolates its effect.
        TapToDragControl.Instance!.Waitting(true);
        Press(new(0, -2)); MoveTo(new(1, 0)); Release();
        Near(new Vector2(0, -2), At("Item"));
        TapToDragControl.Instance!.Waitting(false);
        Press(new(0, -2)); MoveTo(new(1, 0)); Release();
        Near(new Vector2(1, 0), At("Item"));
    }
}

[Collection("engine")]
public class NearestObjectDragTests : ToolkitTest
{
    /// <summary>A controller at the origin with its draggable objects as direct children.</summary>
    private static string Rig(string fields, params string[] objs) =>
        $$"""{ "name": "Rig", "components": [ {{C("TapToScreenToDrag", fields)}} ], "children": [ {{string.Join(",", objs)}} ] }""";

    private static string Piece(string name, float x, float y, string fields = "") =>
        O(name, Box(0.6f, 0.6f) + "," + Kinematic + "," + C("DragableObject", fields), x, y, tag: "Object");

    /// <summary>
    /// Writes the dragObjs field as references to children of Rig, so the names must match the
    /// pieces passed to Rig. The order given here is the order of the list, which decides ties.
    /// </summary>
    private static string List(params string[] names) => "\"dragObjs\": [" + string.Join(",", names.Select(n => $$"""{ "ref": "Map/Dynamic/Rig/{{n}}" }""")) + "]";

    [Theory]
    [InlineData(1, 0, 2.0f, -1.0f)]  // sideways only: the height stays
    [InlineData(0, 1, 0.0f, 1.5f)]   // up and down only
    [InlineData(1, 1, 2.0f, 1.5f)]
    public void Dir_locks_an_axis(float dx, float dy, float x, float y)
    {
        Play(Rig($"\"dir\": [{F(dx)}, {F(dy)}], " + List("A"), Piece("A", 0, -1, "\"notAutoMove\": true")));
        // The press is outside the 0.6 box at (0, -1), yet the piece moves by the finger's
        // displacement (2, 2.5). From there, dir (1, 0) gives (2, -1), (0, 1) gives (0, 1.5) and
        // (1, 1) gives (2, 1.5).
        Press(new(0.5f, -2f));
        Glide(new(0.5f, -2f), new(2.5f, 0.5f), 10);
        Release();
        Near(new Vector2(x, y), At("Rig/A"));
    }

    [Fact]
    public void A_press_on_an_IsSet_collider_is_ignored_even_with_objects_near()
    {
        // Both presses in this test are 1 unit from A, so distance cannot explain the different
        // results; only the IsSet box at (1, 0) can.
        Play(Rig(List("A"), Piece("A", 0, 0, "\"notAutoMove\": true")),
             O("Done", Box(1, 1), 1, 0, layer: "IsSet"));
        Press(new(1, 0));
        Glide(new(1, 0), new(2, 2), 5);
        Release();
        Near(new Vector2(0, 0), At("Rig/A"));
        // Beside it the same press drags.
        Press(new(-1, 0));
        Glide(new(-1, 0), new(-2, 0), 5);
        Release();
        Near(new Vector2(-1, 0), At("Rig/A"));
    }

    [Fact]
    public void Of_two_entries_at_the_same_distance_the_earlier_is_dragged()
    {
        // The list names B first while the children are created A first. Both are equally far from
        // the press at (0, -2), so B moving shows that list order breaks the tie.
        Play(Rig(List("B", "A"), Piece("A", -1, 0, "\"notAutoMove\": true"), Piece("B", 1, 0, "\"notAutoMove\": true")));
        Press(new(0, -2));
        Glide(new(0, -2), new(0, -3), 5);
        Release();
        Near(new Vector2(1, -1), At("Rig/B"));
        Near(new Vector2(-1, 0), At("Rig/A"));
    }

    [Fact]
    public void A_released_object_goes_home_unless_set_within_a_tenth_of_a_second()
    {
        Play(Rig("\"numberObjDrags\": 2, " + List("A", "B"), Piece("A", -1, 0), Piece("B", 1, 0)));
        // A: released, set after 0.05 s: it stays.
        Press(new(-1, 0)); Glide(new(-1, 0), new(-1, 2), 5); Release();
        Host.Seconds(0.05f);
        Comp<DragableObject>("Rig/A").OnSet();
        // Longer than the 0.1 s wait plus the 0.4 s trip, so a return that had not been cancelled
        // would have moved A by now.
        Host.Seconds(0.6f);
        Near(new Vector2(-1, 2), At("Rig/A"));
        // A set object also leaves dragObjs, so later presses cannot pick it as the nearest.
        Assert.DoesNotContain(Obj("Rig/A").transform, TapToScreenToDrag.Instance!.dragObjs);
        // B: released and left alone: home within 0.1 + 0.4 s.
        Press(new(1, 0)); Glide(new(1, 0), new(1, 2), 5); Release();
        // 0.2 s is past the 0.1 s wait but before the end of the 0.4 s trip, so autoMove must be
        // on at this moment.
        Host.Seconds(0.2f);
        Assert.True(Comp<DragableObject>("Rig/B").autoMove);
        Host.Seconds(0.4f);
        Near(new Vector2(1, 0), At("Rig/B"));
        Assert.False(Comp<DragableObject>("Rig/B").autoMove);
    }

    [Fact]
    public void The_last_set_object_wins_and_the_map_finishes_twice_the_delay_later()
    {
        CountOutcomes();
        Play(Rig("\"timeDelayFinish\": 0.3, " + List("A"), Piece("A", 0, 0)));
        // Called directly in place of a real placement; with one object in the list, a single call
        // is enough to win.
        TapToScreenToDrag.Instance!.UpdateState();
        Assert.False(TapToScreenToDrag.Instance!.isActive);
        // Twice the 0.3 s delay is 0.6 s. Nothing may be counted at 0.5 s, and the win must be
        // there at 0.65 s.
        Host.Seconds(0.5f);
        Assert.Equal(0, Wins);
        Host.Seconds(0.15f);
        Assert.Equal(1, Wins);
    }

    [Fact]
    public void Limits_clamp_the_dragged_position()
    {
        // The axes are clamped separately: a drag of (3, 3) ends at (1, 0.5), the upper limit of
        // each.
        Play(Rig("\"isLimitPos\": true, \"minV2\": [-1, -1], \"maxV2\": [1, 0.5], " + List("A"), Piece("A", 0, 0, "\"notAutoMove\": true")));
        Press(new(0, 0)); Glide(new(0, 0), new(3, 3), 8); Release();
        Near(new Vector2(1, 0.5f), At("Rig/A"));
    }
}
