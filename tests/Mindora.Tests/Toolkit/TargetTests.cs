/*
 * Tests the components that decide when a goal is met: shapes covered by others, hidden objects
 * uncovered, animals sorted into sides, and objects that leave the screen or fall into a pit. Most
 * tests build a level, move objects by writing their positions directly, let some frames pass so
 * that the overlap checks can see the change, and then read flags or outcomes. Waits are set just
 * short of or just past the hold times in the content, so these numbers belong together. The
 * levels mostly report through an object that starts inactive and is switched on by the action
 * under test, or through the win counter.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>
/// Reads and replaces the shared map, so it belongs to the same collection as the other engine
/// tests; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("engine")]
public class TargetTests : ToolkitTest
{
    /// <summary>
    /// Places eight corners at steps of 45 degrees on a circle of radius r: for 0.3 the first is
    /// (0.3, 0) and the second about (0.21, 0.21). The flat sides come as close as about 0.92 r to
    /// the centre, so the small sun fits easily inside a moon of 0.8 placed on the same spot.
    /// </summary>
    private static string Octagon(float r)
    {
        var pts = Enumerable.Range(0, 8).Select(i => { var a = i * MathF.PI / 4; return $"[{F(r * MathF.Cos(a))}, {F(r * MathF.Sin(a))}]"; });
        return C("PolygonCollider2D", "\"paths\": [[" + string.Join(",", pts) + "]], \"isTrigger\": true");
    }

    private void Coverage()
    {
        // The moon starts well away from the sun, so nothing is covered until a test moves it.
        // When the sun has been covered for 0.5 s, its action asks Night to check whether the
        // level is won.
        Play(O("Sun", Octagon(0.3f) + "," + C("CheckInsideShape", """
                 "listPols": [ { "ref": "Map/Dynamic/Moon", "component": "PolygonCollider2D" } ], "timeDelay": 0.5,
                 "foundAction": [ { "target": "Map/Dynamic/Night", "component": "InsideController", "op": "Check" } ]
                 """), 1, 1),
             O("Moon", Octagon(0.8f) + "," + Kinematic, -1.5f, 1.5f),
             O("Night", C("InsideController")));
    }

    /// <summary>
    /// Jumps straight to the place without a drag. The change is noticed only as frames run, so a
    /// test has to advance the host afterwards.
    /// </summary>
    private void PutMoon(float x, float y) => Obj("Moon").transform.position = new Vector3(x, y, 0);

    [Fact]
    public void The_coverage_hold_restarts_after_one_uncovered_frame()
    {
        CountOutcomes();
        Coverage();
        var sun = Comp<CheckInsideShape>("Sun");
        PutMoon(1, 1);
        Host.Seconds(0.4f);
        Assert.False(sun.isSet);
        PutMoon(-1.5f, 1.5f);
        Host.Frames(1);
        PutMoon(1, 1);
        Host.Seconds(0.4f);
        Assert.False(sun.isSet);      // 0.8 s covered in all, but not 0.5 s in one go
        // Brings the second hold to 0.55 s, just past the 0.5 s needed.
        Host.Seconds(0.15f);
        Assert.True(sun.isSet);
        Assert.True(sun.isDeactive);
        Host.Frames(2);
        Assert.Equal(1, Wins);        // the controller's check wins once every shape is done
    }

    [Fact]
    public void A_shape_partly_covered_never_holds()
    {
        Coverage();
        // The moon's leftmost point is now at 0.8, while the sun's is at 0.7. The sun's centre is
        // still covered, so a test of the centre alone would wrongly hold; the wait of 1 s is
        // twice the hold time.
        PutMoon(1.6f, 1);             // the sun's left points stay outside the moon
        Host.Seconds(1f);
        Assert.False(Comp<CheckInsideShape>("Sun").isSet);
    }

    /// <summary>
    /// The mat covers x from -1 to 1, so a key at the default 0 starts hidden, while one at 2.2
    /// starts in the open. Once found, the key travels to Lock, and Open is switched on by its
    /// action.
    /// </summary>
    private void HiddenKey(float x = 0) =>
        Play(O("Key", Circle(0.3f) + "," + C("ClaimObj", """
                 "target": { "ref": "Map/Dynamic/Lock" },
                 "foundAction": [ { "target": "Map/Dynamic/Open", "op": "SetActive", "arg": true } ]
                 """), x, -1),
             O("Mat", Box(2, 1) + "," + Kinematic, 0, -1, tag: "Block"),
             O("Lock", "", 1, 1),
             O("Open", "", extra: ", \"active\": false"));

    private void PutMat(float x, float y) => Obj("Mat").transform.position = new Vector3(x, y, 0);

    [Fact]
    public void A_hidden_object_is_not_revealed_when_the_block_returns_within_half_a_second()
    {
        HiddenKey();
        var key = Comp<ClaimObj>("Key");
        // The mat leaves for 0.3 s, too short to reveal the key, and then returns. If that time
        // were kept, the later 0.4 s would make 0.7 and reveal it; the count must instead reach
        // half a second afresh.
        PutMat(0, -3);
        Host.Seconds(0.3f);
        Assert.True(key.isCountingDown);
        PutMat(0, -1);
        Host.Seconds(0.6f);
        Assert.False(key.isFound);
        // The countdown starts over when the block leaves again.
        PutMat(0, -3);
        Host.Seconds(0.4f);
        Assert.False(key.isFound);
        Host.Seconds(0.2f);
        Assert.True(key.isFound);
        Assert.False(Obj("Open").activeSelf);
        // Being found and being set are separate steps: the key first moves to its target, and
        // only on arrival does the action run. That is why Open is still inactive just before this
        // wait.
        Host.Seconds(0.55f);
        Assert.True(key.isSet);
        Assert.True(Obj("Open").activeSelf);
        Near(new Vector2(1, 1), At("Key"));
    }

    [Fact]
    public void An_object_never_covered_is_never_revealed()
    {
        // The key begins 0.9 clear of the mat's edge. Being uncovered is not enough, since an
        // object must have been covered before it can be revealed.
        HiddenKey(x: 2.2f);
        Host.Seconds(1.5f);
        Assert.False(Comp<ClaimObj>("Key").isFound);
    }

    [Fact]
    public void The_overlap_watcher_fires_once_the_last_cover_is_gone()
    {
        Play(O("Kitten", Circle(0.3f) + "," + C("OverlapPoint", """
                 "_col": { "ref": "Map/Dynamic/Kitten", "component": "CircleCollider2D" },
                 "listOtherCols": [ { "ref": "Map/Dynamic/B1", "component": "BoxCollider2D" }, { "ref": "Map/Dynamic/B2", "component": "BoxCollider2D" } ],
                 "action": [ { "target": "Map/Dynamic/Free", "op": "SetActive", "arg": true } ]
                 """)),
             O("B1", Box(1, 1) + "," + Kinematic, -0.3f, 0),
             O("B2", Box(1, 1) + "," + Kinematic, 0.3f, 0),
             O("Free", "", extra: ", \"active\": false"));
        // Both boxes overlap the kitten at the start: B1 spans -0.8 to 0.2 and B2 -0.2 to 0.8.
        // Moving one away leaves the other in place, so a full second passes without the action.
        Obj("B1").transform.position = new Vector3(-2, 2, 0);
        Host.Seconds(1f);
        Assert.False(Obj("Free").activeSelf);
        Obj("B2").transform.position = new Vector3(2, 2, 0);
        Host.Seconds(0.45f);
        Assert.True(Obj("Free").activeSelf);
        Assert.True(Comp<OverlapPoint>("Kitten").isAction);
    }

    /// <summary>
    /// The fields shared by both sorting theories: F1 and F2 form one group, W1 the other, and cp
    /// names the zone that must hold them. The second theory appends its side to this text.
    /// </summary>
    private const string Animals = """
        "listType1": [ { "ref": "Map/Dynamic/F1", "component": "TypeObj" }, { "ref": "Map/Dynamic/F2", "component": "TypeObj" } ],
        "listType2": [ { "ref": "Map/Dynamic/W1", "component": "TypeObj" } ],
        "cp": { "ref": "Map/Dynamic/Zone", "component": "CheckPointType" }
        """;

    /// <summary>
    /// The tag "Animal" matches the one the zone looks for. The animals start at y 3 with a radius
    /// of 0.3, above the zone's top at 2, so they count as inside only once a test has moved them.
    /// </summary>
    private static string Animal(string name, float x, float y) =>
        O(name, Circle(0.3f) + "," + Kinematic + "," + C("DragableInf") + "," + C("TypeObj"), x, y, "Drag", "Animal");

    [Theory]
    [InlineData(-1.5f, -1.0f, 1.5f, true)]    // flyers left, walker right
    [InlineData(-1.5f, -1.0f, -2.0f, true)]   // all on one side still passes: the sides need not differ
    [InlineData(-1.5f, 1.0f, 1.5f, false)]    // a flyer on the walkers' side
    [InlineData(-1.5f, -0.1f, 1.5f, false)]   // a flyer on the divider
    [InlineData(-1.5f, -1.0f, 3.2f, false)]   // a walker outside the zone
    public void The_sorting_check(float f1, float f2, float w1, bool wins)
    {
        CountOutcomes();
        Play(DragRig(),
             O("Zone", Box(5.4f, 4) + "," + C("CheckPointType", "\"s\": \"Animal\"")),
             O("Divider", Box(0.2f, 4) + "," + C("CheckLeftRight", Animals)),
             Animal("F1", 0.8f, 3), Animal("F2", 1.6f, 3), Animal("W1", 2.4f, 3));
        // The three heights keep animals with nearby x values from overlapping. The zone reaches
        // to 2.7, so a walker at 3.2, whose edge is at 2.9, lies wholly outside it.
        Obj("F1").transform.position = new Vector3(f1, 0, 0);
        Obj("F2").transform.position = new Vector3(f2, 1, 0);
        Obj("W1").transform.position = new Vector3(w1, -1, 0);
        // Lets the zone and divider register the new positions before Check, which the test calls
        // itself, judges them.
        Host.Frames(2);
        Comp<CheckLeftRight>("Divider").Check();
        Host.Seconds(0.2f);
        Assert.Equal(wins ? 1 : 0, Wins);
    }

    [Theory]
    [InlineData(-1, -1.5f, -1.0f, 1.5f, true)]    // flyers on their side (left), walker on the other
    [InlineData(-1, -1.5f, -1.0f, -2.0f, false)]  // everything on the flyers' side
    [InlineData(-1, 1.5f, 1.0f, -1.5f, false)]    // the groups apart but swapped
    [InlineData(1, 1.5f, 1.0f, -1.5f, true)]      // the flyers' side set to the right
    public void The_sorting_check_with_a_side_for_each_group(int side, float f1, float f2, float w1, bool wins)
    {
        CountOutcomes();
        Play(DragRig(),
             O("Zone", Box(5.4f, 4) + "," + C("CheckPointType", "\"s\": \"Animal\"")),
             O("Divider", Box(0.2f, 4) + "," + C("CheckLeftRight", Animals + $", \"sideType1\": {side}")),
             Animal("F1", 0.8f, 3), Animal("F2", 1.6f, 3), Animal("W1", 2.4f, 3));
        Obj("F1").transform.position = new Vector3(f1, 0, 0);
        Obj("F2").transform.position = new Vector3(f2, 1, 0);
        Obj("W1").transform.position = new Vector3(w1, -1, 0);
        Host.Frames(2);
        Comp<CheckLeftRight>("Divider").Check();
        Host.Seconds(0.2f);
        Assert.Equal(wins ? 1 : 0, Wins);
    }

    [Fact]
    public void The_exit_box_ignores_the_first_three_tenths_and_fires_once()
    {
        Play(O("Screen", Box(1, 1) + "," + C("CheckExitScreen", "\"action\": [ " + Show("Out") + " ]")),
             O("Rocket", Circle(0.3f) + "," + Kinematic, 0, 0, tag: "Object"),
             O("Out", "", extra: ", \"active\": false"));
        var box = Obj("Screen").GetComponent<BoxCollider2D>()!;
        // The content asks for a box of 1 by 1, but the component resizes it to the visible
        // screen, 10 high and 5.625 wide. The rocket at y 8 is therefore well outside.
        Assert.Equal(10f, box.size.Y, 3);
        Assert.Equal(5.625f, box.size.X, 3);
        // Out and back in during the first 0.3 s: ignored.
        Obj("Rocket").transform.position = new Vector3(0, 8, 0);
        Host.Frames(2);
        Assert.False(Obj("Out").activeSelf);
        Obj("Rocket").transform.position = Vector3.Zero;
        // Uses up the opening grace time with the rocket back inside, so the next exit is one that
        // counts.
        Host.Seconds(0.3f);
        Obj("Rocket").transform.position = new Vector3(0, 8, 0);
        Host.Frames(2);
        Assert.True(Obj("Out").activeSelf);
        Assert.True(Comp<CheckExitScreen>("Screen").isActived);
    }

    [Fact]
    public void The_edge_boxes_send_a_corner_touch_out_diagonally()
    {
        Play(O("Edges", C("CheckOutScreen", """
                 "other": { "ref": "Map/Dynamic/Mouse", "component": "CircleCollider2D" }, "otherTrans": { "ref": "Map/Dynamic/Mouse" },
                 "actionOnOut": [ { "target": "Map/Dynamic/Out", "op": "SetActive", "arg": true } ]
                 """)),
             O("Mouse", Circle(0.35f) + "," + Kinematic, 0, 0),
             O("Out", "", extra: ", \"active\": false"));
        Assert.NotNull(Obj("Edges").transform.Find("TopCollider"));
        // The component makes one collider for each screen edge by itself; none are written in the
        // content.
        Assert.Equal(4, Comp<CheckOutScreen>("Edges").listCols.Count);
        // With a radius of 0.35 the mouse reaches x 3.05 and y 5.25, past the edges at about 2.81
        // and 5. It touches the right and top boxes together, which gives a velocity with both
        // parts.
        Obj("Mouse").transform.position = new Vector3(2.7f, 4.9f, 0);
        Host.Frames(2);
        var edges = Comp<CheckOutScreen>("Edges");
        Assert.True(edges.isDeactive);
        Assert.Equal(new Vector3(0.03f, 0.03f, 0), edges.vel);
        var before = At("Mouse");
        // The velocity is added once per frame, so ten frames of 0.03 move the mouse 0.3 each way.
        // The action has not run yet; it comes only after the mouse has drifted further out.
        Host.Frames(10);
        Near(before + new Vector2(0.3f, 0.3f), At("Mouse"), 0.01f);
        Assert.False(Obj("Out").activeSelf);
        Host.Seconds(0.5f);
        Assert.True(Obj("Out").activeSelf);
    }

    [Fact]
    public void The_fall_zone_restarts_the_level_once_for_several_objects()
    {
        Play(O("Pit", Box(4, 1) + "," + C("RemoveZone", "\"timerWait\": 1"), 0, -3),
             O("A", Circle(0.3f) + "," + Kinematic, -1, 0, tag: "Object"),
             O("B", Circle(0.3f) + "," + Kinematic, 1, 0, tag: "Point"));
        // Both are taken before anything falls: the content object shows whether the level was
        // rebuilt, and the counter shows how many times.
        var first = Map.content;
        var copies = Map.t;
        Obj("A").transform.position = new Vector3(-1, -3, 0);
        Host.Frames(2);
        Obj("B").transform.position = new Vector3(1, -3, 0);
        // The pit waits 1 s after the first fall. At 0.9 s the old content must still be there,
        // and the next 0.2 s carries the clock past the restart.
        Host.Seconds(0.9f);
        Assert.Same(first, Map.content);
        Host.Seconds(0.2f);
        Assert.NotSame(first, Map.content);
        // The second object fell only two frames after the first, so a restart of its own would
        // have come within this wait and raised the counter by two.
        Host.Seconds(1.5f);
        Assert.Equal(copies + 1, Map.t);
    }
}
