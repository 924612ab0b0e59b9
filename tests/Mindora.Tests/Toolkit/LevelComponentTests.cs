/*
 * Plays small JSON levels with a simulated finger and checks how one-level scripts and small
 * components move, count, win or lose. Most tests call Play, let the scripts start, make a
 * gesture, then step time before reading positions or fields; CountOutcomes comes before Play
 * where Wins or Losses matter. Actions are observed through Tally, Count and Calls, which share a
 * named counter in the level. The shuffle and the scrolled picture are tested directly, without a
 * level. The engine collection keeps its tests from running in parallel, since they use static
 * state such as SharedRandom and Lv104Control.showLose.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Levels;
using Mindora.Tests.Rendering;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>More one-level scripts and the small level components, played with the finger.</summary>
[Collection("engine")]
public class LevelComponentTests : ToolkitTest
{
    private static string Tally(string name) => O(name, C("Lv80CounterAction", "\"numberCount\": 100"));
    /// <summary>
    /// The counter starts at 100 and loses one for each Decrease an action list makes, so what is
    /// missing is the number of runs.
    /// </summary>
    private static int Calls(string name) => 100 - Comp<Lv80CounterAction>(name).numberCount;
    private static string Count(string name) => Call(name, "Lv80CounterAction", "Decrease");

    [Fact]
    public void Level_76_rubbing_up_and_down_acts_on_the_third_turn_once()
    {
        Play(O("Lamp", Box(1.5f, 1.5f) + "," + C("Lv76CheckDrag", $"\"dragCount\": 3, \"action\": [ {Count("T")} ]")), Tally("T"));
        var p = new Vector2(0, 0);
        Press(p);
        Glide(p, new(0, 0.5f), 4);
        Glide(new(0, 0.5f), new(0, -0.5f), 4);
        Glide(new(0, -0.5f), new(0, 0.5f), 4);
        // The first stroke only sets a direction. Going down is turn 1 and going up again is turn
        // 2, so the action is still one turn away.
        Assert.Equal(2, Comp<Lv76CheckDrag>("Lamp").count);
        Assert.Equal(0, Calls("T"));
        Glide(new(0, 0.5f), new(0, -0.5f), 4);
        Assert.Equal(1, Calls("T"));
        // Two more turns in the same press must leave the tally at 1, since the action runs when
        // the count reaches dragCount and not on each turn after it.
        Glide(new(0, -0.5f), new(0, 0.5f), 4);
        Glide(new(0, 0.5f), new(0, -0.5f), 4);
        Release();
        Assert.Equal(1, Calls("T"));
    }

    /// <summary>
    /// The lamp reaches only 0.5 from the middle and the finger goes down at (2, 2). Eight strokes
    /// to and fro then count nothing, because the press did not begin on the object.
    /// </summary>
    [Fact]
    public void Level_76_moving_the_finger_without_pressing_on_the_object_counts_nothing()
    {
        Play(O("Lamp", Box(1f, 1f) + "," + C("Lv76CheckDrag", $"\"action\": [ {Count("T")} ]")), Tally("T"));
        var p = new Vector2(2, 2);
        Press(p);
        for (int i = 0; i < 4; i++) { Glide(p, p + new Vector2(0.5f, 0), 3); Glide(p + new Vector2(0.5f, 0), p, 3); }
        Release();
        Assert.Equal(0, Comp<Lv76CheckDrag>("Lamp").count);
        Assert.Equal(0, Calls("T"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_156_on_the_rail_the_item_slides_at_its_own_height_between_its_ends(bool rail)
    {
        // The rail flag is written into isMaxY. When it is true the cart keeps its starting height
        // and its x is held between minX and maxX; when false it follows the finger freely and the
        // ends have no effect.
        Play(O("Rail", C("Lv156DragControl", $"\"lay\": {DragMask}, \"isMaxY\": {(rail ? "true" : "false")}")),
             O("Cart", Circle(0.4f) + "," + Kinematic + "," + C("Lv156DragObj", "\"minX\": -1, \"maxX\": 1.5, \"isMoveStart\": false"), 0, -1, "Drag"));
        Host.Seconds(0.2f);
        Press(new(0, -1));
        Glide(new(0, -1), new(2.5f, 1), 6);
        // The finger is at x 2.5, beyond maxX, so on the rail the cart stops at 1.5 and stays at y
        // -1.
        Near(rail ? new(1.5f, -1) : new(2.5f, 1), At("Cart"));
        // The same press goes on to the other side, which shows that a cart stopped at one end
        // comes away again and is held at minX, -1.
        Glide(new(2.5f, 1), new(-2.5f, 0), 6);
        Near(rail ? new(-1, -1) : new(-2.5f, 0), At("Cart"));
        Release();
    }

    [Fact]
    public void Level_156_a_released_item_goes_home_unless_told_not_to()
    {
        Play(O("Rail", C("Lv156DragControl", $"\"lay\": {DragMask}")),
             O("Cart", Circle(0.4f) + "," + Kinematic + "," + C("Lv156DragObj", "\"timeMove\": 0.3"), 0, -1, "Drag"));
        Host.Seconds(0.2f);
        Host.Drag(new[] { new Vector2(0, -1), new Vector2(1, 1) }, 0.3f);
        // The wait is longer than timeMove (0.3 seconds), so the way home is over when the
        // position is read.
        Host.Seconds(0.5f);
        Near(new(0, -1), At("Cart"));
        // Switched off at run time, the return is skipped on the next release, and the cart stays
        // at (1, 1).
        Comp<Lv156DragObj>("Cart").SetMoveStart(false);
        Host.Drag(new[] { new Vector2(0, -1), new Vector2(1, 1) }, 0.3f);
        Host.Seconds(0.5f);
        Near(new(1, 1), At("Cart"));
    }

    /// <summary>
    /// Whatever its name suggests, isLockX does not decide about x, which stays at 0.5 in both
    /// cases. It turns on the limits for y: between the starting height, -1, and yMax, 2.
    /// </summary>
    [Theory]
    [InlineData(false, 3.5f)]
    [InlineData(true, 2f)]
    public void Level_176_the_item_keeps_its_x_and_with_the_lock_stays_between_its_start_and_the_top(bool locked, float top)
    {
        Play(O("Lift", C("Lv176TapToDrag", $"\"lay\": {DragMask}, \"isLockX\": {(locked ? "true" : "false")}, \"yMax\": 2")),
             O("Box", Circle(0.4f) + "," + Kinematic + "," + C("DragableInf"), 0.5f, -1, "Drag"));
        Host.Seconds(0.2f);
        Press(new(0.5f, -1));
        Glide(new(0.5f, -1), new(2, 3.5f), 6);
        Near(new(0.5f, top), At("Box"));
        Glide(new(2, 3.5f), new(0, -3), 6);
        // With the finger at y -3 the locked box stops at its start, -1, while the free one goes
        // all the way down.
        Near(new(0.5f, locked ? -1 : -3), At("Box"));
        Release();
    }

    /// <summary>
    /// Lays out a board of 5 by 5 cells and an EscapeControl that fills it with three pieces: the
    /// escaping one on cells 10 and 11, an upright one on 4, 9 and 14, and a flat one on 22 to 24.
    /// </summary>
    private void Yard()
    {
        const float u = 0.825f;
        // Cells are numbered row by row from the top left. Cell 14 is column 4 of row 2, which
        // puts it at x (4 - 2) × 0.825 = 1.65 and y 0.
        var grid = string.Join(",", Enumerable.Range(0, 25).Select(c => O(c.ToString(), "", (c % 5 - 2) * u, (2 - c / 5) * u)));
        // These are only templates for the control to copy, so they start inactive and must not be
        // found by the finger.
        string Piece(string name, float w, float h) => O(name, Box(w, h) + "," + Kinematic + "," + C("EscapeObject", $"\"lay\": {DragMask}"), 0, 0, "Drag", extra: ", \"active\": false");
        // Writes one objList entry, with each cell number turned into a reference to the child of
        // Grid that has this number as its name.
        string Entry(string dir, string len, params int[] cells) =>
            $"{{ \"dir\": \"{dir}\", \"lengthObj\": \"{len}\", \"posList\": [ {string.Join(",", cells.Select(c => $"{{ \"ref\": \"Map/Dynamic/Grid/{c}\" }}"))} ] }}";
        Play(O("Grid", "", extra: ", \"children\": [ " + grid + " ]"),
             Piece("Car", 1.5f, 0.7f), Piece("H2", 1.5f, 0.7f), Piece("V2", 0.7f, 1.5f), Piece("H3", 2.3f, 0.7f), Piece("V3", 0.7f, 2.3f),
             O("Pieces", ""),
             O("Yard", C("EscapeControl", $$"""
                "objList": [ {{Entry("Horizontal", "Two", 10, 11)}}, {{Entry("Vertical", "Three", 4, 9, 14)}}, {{Entry("Horizontal", "Three", 22, 23, 24)}} ],
                "escapeObj": { "ref": "Map/Dynamic/Car" }, "horizontalObstacles2": { "ref": "Map/Dynamic/H2" }, "verticalObstacles2": { "ref": "Map/Dynamic/V2" },
                "horizontalObstacles3": { "ref": "Map/Dynamic/H3" }, "verticalObstacles3": { "ref": "Map/Dynamic/V3" }, "spawnParent": { "ref": "Map/Dynamic/Pieces" }
                """)));
    }

    [Fact]
    public void Sliding_obstacles_sit_on_the_middle_of_their_cells_which_leave_the_free_list()
    {
        Yard();
        var yard = Comp<EscapeControl>("Yard");
        Assert.Equal(3, yard.spawned.Count);
        // Each piece sits at the mean of its cells. Cells 10 and 11 are at x -1.65 and -0.825,
        // which gives -1.2375; cells 4, 9 and 14 share x 1.65 and have y 1.65, 0.825 and 0, which
        // gives 0.825.
        Near(new(-1.2375f, 0), At("Pieces/Escape"));
        Near(new(1.65f, 0.825f), At("Pieces/Obstacle 1"));
        Near(new(0.825f, -1.65f), At("Pieces/Obstacle 2"));
        Assert.Equal(Dir.Vertical, yard.spawned[1].direction);
        Assert.Equal(new[] { 4, 9, 14 }, yard.spawned[1].currentPosList);
        // Eight of the 25 cells are taken. The comparison also fixes the order: the 17 free ones
        // stay in rising order.
        Assert.Equal(Enumerable.Range(0, 25).Except(new[] { 10, 11, 4, 9, 14, 22, 23, 24 }), yard.freePosList);
        // The templates themselves stay out of play.
        Assert.False(Obj("V3").activeSelf);
    }

    [Fact]
    public void A_sliding_piece_follows_the_finger_along_its_axis_only_and_through_the_others()
    {
        Yard();
        Host.Seconds(0.2f);
        Host.Drag(new[] { new Vector2(-1.2375f, 0), new Vector2(0, 1), new Vector2(1.5f, 0.3f) }, 0.4f);
        // Only x follows the finger; the detour over y 1 and the end at 0.3 leave y at 0. At x 1.5
        // the piece lies across Obstacle 1, so pieces do not stop each other.
        Near(new(1.5f, 0), At("Pieces/Escape"));
        // The escape piece now covers part of this obstacle but reaches up only to y 0.35, so a
        // press at 0.825 picks up the obstacle alone.
        Host.Drag(new[] { new Vector2(1.65f, 0.825f), new Vector2(0, 2f) }, 0.3f);
        Near(new(1.65f, 2f), At("Pieces/Obstacle 1"));
    }

    [Fact]
    public void Water_loses_the_level_after_its_delay_and_the_characters_hear_of_it_first()
    {
        CountOutcomes();
        int told = 0;
        void Heard() => told++;
        // showLose is static and outlives the level, so the handler has to come off again in the
        // finally block, or later tests would still call it. Heard is a named function so that Add
        // and Remove speak of the same handler.
        Lv104Control.showLose.Add(Heard);
        try
        {
            Play(DragRig(), O("Control", C("Lv104Control")),
                 O("Water", Box(5, 1) + "," + C("Lv104Water", "\"timeDelay\": 0.5"), 0, -3),
                 O("Duck", Circle(0.3f) + "," + Kinematic + "," + C("DragableInf"), 0, 1, "Drag", "Object"));
            Host.Seconds(0.2f);
            Host.Drag(new[] { new Vector2(0, 1), new Vector2(0, -3) }, 0.3f);
            Host.Frames(2);
            Assert.False(Obj("Duck").activeSelf);
            // The duck vanishes on touching the water, but the characters are told only after
            // timeDelay, half a second later.
            Assert.Equal(0, told);
            Host.Seconds(0.6f);
            Assert.Equal(1, told);
            Assert.True(Host.Until(() => Losses > 0, 2f));
        }
        finally { Lv104Control.showLose.Remove(Heard); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_selection_wins_when_it_is_the_right_one_and_loses_otherwise(bool right)
    {
        CountOutcomes();
        Play(O("Answer", Box(1, 1) + "," + C("SelectionHandler", $"\"isCorrect\": {(right ? "true" : "false")}")));
        Host.Seconds(0.2f);
        Host.Tap(Vector2.Zero);
        // Waiting for either outcome means that a right answer which loses fails at once on the
        // count below, and that zero wins can only mean a loss.
        Assert.True(Host.Until(() => Wins + Losses > 0, 3f));
        Assert.Equal(right ? 1 : 0, Wins);
    }

    [Fact]
    public void The_gates_swing_until_the_second_reads_345_degrees()
    {
        Play(O("G1", ""), O("G2", ""), O("Gates", C("OpenGates", "\"Gate1\": { \"ref\": \"Map/Dynamic/G1\" }, \"Gate2\": { \"ref\": \"Map/Dynamic/G2\" }")));
        Host.Frames(5);
        // Until SetRotateOn is called the gates stand still, however many frames pass.
        Assert.Equal(0f, Obj("G2").transform.localEulerAngles.Z, 3);
        Comp<OpenGates>("Gates").SetRotateOn();
        Host.Frames(80);
        var g2 = Obj("G2").transform.localEulerAngles.Z;
        // The second gate turns the negative way from 0, so 15 degrees of swing read as 345, while
        // the first one reads 15.
        Assert.Equal(345, (int)MathF.Round(g2));
        Assert.Equal(15f, Obj("G1").transform.localEulerAngles.Z, 0);
        // Ten more frames without a change show that the gates have stopped and were not just
        // passing 345.
        Host.Frames(10);
        Assert.Equal(g2, Obj("G2").transform.localEulerAngles.Z, 4);
    }

    [Fact]
    public void Shuffling_keeps_every_element_and_moves_each_one_everywhere()
    {
        // A fixed seed makes the 400 shuffles the same in every run, so the test cannot fail by
        // chance from one run to the next.
        SharedRandom.Seed(3);
        var seen = new bool[5, 5];
        for (int t = 0; t < 400; t++)
        {
            var a = new[] { 0, 1, 2, 3, 4 };
            MixArray.Shuffle(a);
            // Sorting a shuffled array must give back 0 to 4, so a lost or doubled element shows
            // up at once.
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, a.OrderBy(x => x));
            // The first index is the element and the second its place. With an even shuffle, an
            // element misses a given place 400 times running with a chance of 0.8 to the power
            // 400, which is practically nil.
            for (int i = 0; i < 5; i++) seen[a[i], i] = true;
        }
        // Unrolls the 5 by 5 table into 0 to 24: k = 13 stands for element 2 at place 3.
        Assert.All(Enumerable.Range(0, 25), k => Assert.True(seen[k / 5, k % 5], $"{k / 5} never at {k % 5}"));
        var one = new[] { "only" };
        MixArray.Shuffle(one);
        Assert.Equal("only", one[0]);
        // Nothing to compare here: an empty array only has to pass without an exception.
        MixArray.Shuffle(Array.Empty<int>());
    }

    /// <summary>
    /// An offset inside the picture cuts it in two along that axis, so one axis gives 2 pieces and
    /// both give 2 × 2 = 4. Only the fraction counts, so 1.25 behaves like 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(0f, 0.25f, 2)]
    [InlineData(0.5f, 0.25f, 4)]
    [InlineData(0f, 1.25f, 2)]
    public void A_scrolled_picture_is_drawn_wrapped_round_inside_its_box(float ox, float oy, int pieces)
    {
        var go = new GameObject("water");
        var r = go.AddComponent(new SpriteRenderer { sprite = Sprite.Solid(4, 4, Color.white), size = new Vector2(1, 2), textureOffset = new Vector2(ox, oy) });
        var surface = new RecordingSurface();
        r.Draw(surface);
        var quads = surface.Quads.ToList();
        Assert.Equal(pieces, quads.Count);
        // The pieces tile the box exactly.
        var area = quads.Sum(q => (q.Max.X - q.Min.X) * (q.Max.Y - q.Min.Y));
        // The outline is measured from the pieces themselves, so the check does not depend on the
        // surface's scale. A gap would make the sum of the areas smaller than the outline, an
        // overlap larger.
        var whole = (quads.Max(q => q.Max.X) - quads.Min(q => q.Min.X)) * (quads.Max(q => q.Max.Y) - quads.Min(q => q.Min.Y));
        Assert.Equal(whole, area, 2);
        if (pieces == 2 && oy > 0)
        {
            // A quarter up: the lower three quarters of the box show the picture from a quarter of its height up.
            var low = quads.OrderBy(q => q.Min.Y).First();
            // The piece with the smallest y takes v from 0 to 0.75, and the other piece has the
            // remaining quarter. Offset 1.25 must give the same numbers as 0.25.
            Assert.Equal(0.75f, low.Uv.v1, 3);
            Assert.Equal(0f, low.Uv.v0, 3);
        }
    }

    /// <summary>
    /// The ground's top is at -3, so a pig of radius 0.4 rests at -2.6. Dropped from -2.4 it falls
    /// 0.2 and stays whole; dropped from 4.5 it falls about 7.1 and lands harder than forceToBreak
    /// allows.
    /// </summary>
    [Theory]
    [InlineData(-2.4f, false)]
    [InlineData(4.5f, true)]
    public void Level_55_the_piggy_bank_breaks_only_when_it_lands_hard_enough(float dropFrom, bool breaks)
    {
        Play(DragRig(),
             O("Ground", Box(6, 1, trigger: false), 0, -3.5f, tag: "Ground"),
             O("Pig", Circle(0.4f, trigger: false) + "," + """{ "type": "Rigidbody2D", "fields": { "gravityScale": 1 } }""" + "," +
                 C("Lv55Pig", $"\"forceToBreak\": 300, \"actionBreak\": [ {Count("Broke")} ]"), 0, -2.6f, "Drag"),
             Tally("Broke"));
        // The pig settles first, and its real resting place is then used for the press.
        Host.Seconds(0.5f);
        var at = At("Pig");
        Press(at);
        Glide(at, new(0, dropFrom), 8);
        // While it is carried the pig is kinematic, so gravity does not pull it out of the finger;
        // it falls only after the release.
        Assert.Equal(RigidbodyType2D.Kinematic, Comp<Rigidbody2D>("Pig").bodyType);
        Release();
        Host.Seconds(2f);
        Assert.Equal(breaks ? 1 : 0, Calls("Broke"));
        Assert.Equal(breaks, Comp<Lv55Pig>("Pig").isDeactive);
    }

    [Fact]
    public void Level_128_the_water_keeps_the_item_it_takes_and_both_act()
    {
        Play(DragRig(),
             O("Pond", Box(2, 1) + "," + C("Lv128CheckTrigger", $"\"tag\": \"Object\", \"actionEnter\": [ {Count("Splash")} ]"), 1.5f, -2.5f),
             O("Boat", Circle(0.3f) + "," + Kinematic + "," + C("Lv128DragObject", $"\"timeMove\": 0.3, \"actionOnTrigger\": [ {Count("Float")} ]"), -1.5f, 1, "Drag", "Object"),
             Tally("Splash"), Tally("Float"));
        Host.Seconds(0.2f);
        // Let go on dry land: home again.
        Host.Drag(new[] { new Vector2(-1.5f, 1), new Vector2(0, 0) }, 0.3f);
        Host.Seconds(0.5f);
        Near(new(-1.5f, 1), At("Boat"));
        // Carried over the pond: taken at once, the drag ends there and it stays.
        Press(new(-1.5f, 1));
        Glide(new(-1.5f, 1), new(1.5f, -2.5f), 8);
        Host.Frames(3);
        // The drag is over although the finger is still down, so the moves that follow no longer
        // carry the boat.
        Assert.False(TapToDragControlOpen());
        Assert.Equal(1, Calls("Splash"));
        Assert.Equal(1, Calls("Float"));
        Glide(new(1.5f, -2.5f), new(-2f, 2f), 4);
        Release();
        Host.Seconds(0.5f);
        // The boat is taken on touching the pond, perhaps short of its centre, so the limit is
        // loose. Had it followed the finger to (-2, 2), it would be about 5.7 away.
        Assert.True(Vector2.Distance(At("Boat"), new(1.5f, -2.5f)) < 1.2f, $"the boat left the pond: {At("Boat")}");
    }

    /// <summary>
    /// Reads the drag control shared through Instance, so it may be called only after a Play that
    /// includes DragRig.
    /// </summary>
    private static bool TapToDragControlOpen() => Mindora.Toolkit.TapToDragControl.Instance!.isDragging;

    private const string Falling = """{ "type": "Rigidbody2D", "fields": { "gravityScale": 1 } }""";

    [Fact]
    public void Level_39_an_apple_moves_sideways_only_drops_when_let_go_and_hangs_again_once_it_left_play()
    {
        Play(O("Tree", C("AppleControlLv39", $"\"lay\": {DragMask}, \"timeDelay\": 0.5, \"listApples\": [ {{ \"ref\": \"Map/Dynamic/Apple\", \"component\": \"AppleDragLv39\" }} ]")),
             O("Apple", Circle(0.3f) + "," + """{ "type": "Rigidbody2D", "fields": { "bodyType": "Kinematic", "gravityScale": 1 } }""" + "," + C("AppleDragLv39"), -1, 2, "Drag", "Object"),
             O("Bowl", Box(1.5f, 0.4f, trigger: false) + "," + C("CollisionLv39", $"\"tag\": \"Object\", \"isOnceTime\": true, \"action\": [ {Count("Caught")} ]"), 1, -1.5f),
             O("Floor", Box(6, 0.5f) + "," + C("RemoveAppleZoneLv39"), 0, -4f),
             Tally("Caught"));
        Host.Seconds(0.2f);
        Press(new(-1, 2));
        Glide(new(-1, 2), new(1, 0), 6);
        // The finger ends at (1, 0), but the apple keeps the height it hangs at, which leaves it
        // right above the bowl.
        Near(new(1, 2), At("Apple"));
        Release();
        Assert.Equal(RigidbodyType2D.Dynamic, Comp<Rigidbody2D>("Apple").bodyType);
        Assert.True(Host.Until(() => Calls("Caught") == 1, 2f));
        // A dropped apple cannot be carried again.
        var fallen = At("Apple");
        Press(fallen);
        Glide(fallen, fallen + new Vector2(-1.5f, 0), 4);
        Release();
        // isDeactive is set by the drop and holds until the apple hangs again; it is what keeps a
        // second press from carrying it.
        Assert.True(Comp<AppleDragLv39>("Apple").isDeactive);
        // Pushed off the bowl by hand it falls through the floor, leaves play and hangs up again.
        Obj("Apple").transform.position = new Vector3(-2, -2, 0);
        // At x -2 the apple is clear of the bowl, which starts at 0.25, but still over the floor
        // zone. The zone takes it out of play, and it returns after timeDelay, half a second.
        Assert.True(Host.Until(() => !Obj("Apple").activeSelf, 2f));
        Assert.True(Host.Until(() => Obj("Apple").activeSelf, 1f));
        Host.Seconds(0.4f);
        Near(new(-1, 2), At("Apple"));
        Assert.Equal(RigidbodyType2D.Kinematic, Comp<Rigidbody2D>("Apple").bodyType);
        // Hanging up again undoes all that the drop changed: place, body type and the block on
        // dragging.
        Assert.False(Comp<AppleDragLv39>("Apple").isDeactive);
        Assert.Equal(1, Calls("Caught"));
    }

    /// <summary>
    /// The ledge stands a little to the right of the fall and is tilted by 30 degrees, so the
    /// person bumps into it and slides off instead of coming to rest above yTarget.
    /// </summary>
    [Fact]
    public void Level_94_the_person_acts_once_on_the_first_bump_and_once_on_falling_below_the_mark()
    {
        Play(O("Peo", Circle(0.3f, trigger: false) + "," + Falling + "," +
                 C("Lv94Peo", $"\"tagg\": \"Ground\", \"yTarget\": -3, \"action\": [ {Count("Bump")} ], \"actionOnDrop\": [ {Count("Drop")} ]"), 0, 2),
             O("Ledge", Box(0.6f, 0.2f, trigger: false), 0.45f, 0.5f, tag: "Ground", extra: ", \"rotation\": 30"),
             Tally("Bump"), Tally("Drop"));
        Assert.True(Host.Until(() => Calls("Drop") == 1, 4f));
        // The person keeps falling below the mark for another half second, which would raise the
        // tally again if the drop were judged anew in each frame.
        Host.Seconds(0.5f);
        Assert.Equal(1, Calls("Bump"));
        Assert.Equal(1, Calls("Drop"));
        // Even a direct call does nothing more, so the guard against a second run lies in OnDrop
        // itself.
        Comp<Lv94Peo>("Peo").OnDrop();
        Assert.Equal(1, Calls("Drop"));
        Comp<Lv94Peo>("Peo").ClearVel();
        Assert.Equal(Vector2.Zero, Comp<Rigidbody2D>("Peo").velocity);
    }

    /// <summary>
    /// The heart, tagged Point, comes to rest on the floor first and the ball lands on it slightly
    /// off centre. Without sticking, the ball would roll off to the side.
    /// </summary>
    [Fact]
    public void A_love_ball_sticks_to_the_point_it_meets_and_acts_once()
    {
        Play(O("Ball", Circle(0.3f, trigger: false) + "," + Falling + "," + C("LoveBallObject", $"\"action\": [ {Count("Met")} ]"), 0, 2),
             O("Heart", Circle(0.3f, trigger: false) + "," + Falling, 0.1f, -0.5f, tag: "Point"),
             O("Floor", Box(6, 0.5f, trigger: false), 0, -1.5f),
             Tally("Met"));
        Host.Seconds(0.5f);
        Assert.True(Host.Until(() => Calls("Met") == 1, 3f));
        var ball = Comp<Rigidbody2D>("Ball");
        Assert.Equal(RigidbodyType2D.Kinematic, ball.bodyType);
        Assert.Equal(RigidbodyType2D.Kinematic, Comp<Rigidbody2D>("Heart").bodyType);
        var at = At("Ball");
        Host.Seconds(0.5f);
        // Both bodies have become kinematic, so half a second of gravity must not move the ball
        // from the place where they met.
        Near(at, At("Ball"));
        Assert.Equal(1, Calls("Met"));
    }

    /// <summary>
    /// The trigger is set off by Tip, a child of the spoon with a collider and the Object tag of
    /// its own, while the finger drags the parent. The spoon has isMoveStart off, so its return
    /// comes from what the pot does and not from the release.
    /// </summary>
    [Fact]
    public void Level_58_the_first_object_to_reach_the_point_acts_and_its_item_is_put_back_home()
    {
        Play(DragRig(),
             O("Spoon", Circle(0.4f) + "," + Kinematic + "," + C("DragAction", "\"isMoveStart\": false"), -1.5f, -1.5f, "Drag",
                 extra: ", \"children\": [ " + O("Tip", Circle(0.2f) + "," + Kinematic, 0, 0, tag: "Object") + " ]"),
             O("Pot", Box(1, 1) + "," + C("Lv58PointCheckTrigger", $"\"moveToStartPoint\": true, \"action\": [ {Count("Stir")}, {Call("Drag", "TapToDragControl", "ResetState")} ]"), 1.5f, 1.5f),
             Tally("Stir"));
        Host.Seconds(0.2f);
        Press(new(-1.5f, -1.5f));
        Glide(new(-1.5f, -1.5f), new(1.5f, 1.5f), 8);
        Host.Frames(3);
        Release();
        Host.Frames(2);
        Assert.Equal(1, Calls("Stir"));
        Assert.True(Comp<Lv58PointCheckTrigger>("Pot").isActive);
        Near(new(-1.5f, -1.5f), At("Spoon"), 0.05f);
    }

    [Fact]
    public void Level_105_covering_the_board_runs_its_actions_and_the_head_starts_facing_up()
    {
        CountOutcomes();
        // The column gives the place, -1 + c, so the three points lie at x -1, 0 and 1 and one
        // straight drag covers the board.
        string Pt(int c) => O("P" + c, Circle(0.35f) + "," + C("Lv105Point", $"\"row\": 0, \"col\": {c}"), -1 + c, 0, "Target");
        var board = string.Join(",", Enumerable.Range(0, 3).Select(c => $"{{ \"ref\": \"Map/Dynamic/P{c}\", \"component\": \"Lv105Point\" }}"));
        Play(Pt(0), Pt(1), Pt(2), O("Head", ""), Tally("Covered"),
             O("Snake", C("Lv105Control", $$"""
                "board": [ {{board}} ], "firstPoints": { "ref": "Map/Dynamic/P0", "component": "Lv105Point" },
                "headTrans": { "ref": "Map/Dynamic/Head" }, "startAngle": 0,
                "actionOnWin": [ {{Count("Covered")}} ]
                """)));
        Host.Frames(2);
        // A startAngle of 0 is shown as 90 degrees, so the head is turned a quarter further than
        // the angle it is given.
        Assert.Equal(90f, Obj("Head").transform.localEulerAngles.Z, 3);
        Host.Drag(new[] { new Vector2(-1, 0), new Vector2(0, 0), new Vector2(1, 0) }, 0.5f);
        Assert.Equal(1, Calls("Covered"));
        // A second passes so that a late win would have time to appear.
        Host.Seconds(1f);
        // The covered board is the quiz level's business: the map is not won by it.
        Assert.Equal(0, Wins);
    }

    [Fact]
    public void Level_119_the_snake_swallows_the_object_and_the_level_is_lost()
    {
        CountOutcomes();
        Play(DragRig(), O("Control", C("Lv104Control")),
             O("Snake", Box(1, 1) + "," + C("Lv119Snake"), 1.5f, 0),
             O("Egg", Circle(0.3f) + "," + Kinematic + "," + C("DragableInf"), -1.5f, 0, "Drag", "Object"));
        Host.Seconds(0.2f);
        Host.Drag(new[] { new Vector2(-1.5f, 0), new Vector2(1.5f, 0) }, 0.3f);
        Host.Frames(2);
        // The egg is hidden by the touch itself, and the loss may follow up to two seconds later.
        Assert.False(Obj("Egg").activeSelf);
        Assert.True(Host.Until(() => Losses > 0, 2f));
    }
}
