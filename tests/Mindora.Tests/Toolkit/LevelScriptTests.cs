/*
 * Plays small versions of four puzzle levels from start to finish and checks the scripts that
 * decide whether they are won or lost. A level method, or the test itself, hands Play a list of
 * content strings whose objects refer to one another by path under Map/Dynamic, so renaming an
 * object means changing every reference to it. Each test then advances the host's clock, feeds in
 * drags along waypoints, and reads component state, positions and the Wins and Losses counters.
 * Timing matters throughout: the waits are chosen to fall before or after the delays written into
 * the content. The engine, the map and the drag controllers are reached through static members,
 * and the xUnit collection keeps these classes from running in parallel with each other.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Engine.UI;
using Mindora.Levels;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>A skeletal-animation adapter for tests: remembers what it was told to play.</summary>
public sealed class RecordingSkeleton : Component
{
    /// <summary>
    /// Reported by CurrentAnimName until something is played. It never enters the played list, so
    /// the expected sequences in the tests begin with the first animation a script asks for.
    /// </summary>
    public string start = "idle";
    public readonly List<string> played = new();
    public string CurrentAnimName => played.Count > 0 ? played[^1] : start;
    /// <summary>
    /// Appends every request, including one for the animation already playing, so a test that
    /// compares the whole list also catches repeats and wrong order.
    /// </summary>
    [ContentCallable] public void ChangeAnim(string name) => played.Add(name);
}

/// <summary>
/// The scripts of levels 6, 12, 18 and 21 in small versions of their levels, played with the
/// design's own gestures.
/// </summary>
[Collection("engine")]
public class LevelScriptTests : ToolkitTest
{
    /// <summary>
    /// Content names its components as strings, so this test-only type has to be registered before
    /// Play can build the dog from "RecordingSkeleton". xUnit creates a new instance for each test
    /// case, so the registration runs again before each one.
    /// </summary>
    public LevelScriptTests() => ComponentRegistry.Default.Register<RecordingSkeleton>();

    /// <summary>
    /// The object through which levels 6, 12 and 21 end. Other scripts call OnFinish or OnLose on
    /// it through Judged, and the outcome is counted only after the delay, so a test must wait at
    /// least that long before it reads Wins or Losses.
    /// </summary>
    private static string Judge(float delay = 0.8f) => O("Judge", C("MiniControllerDelay", $"\"timeDelayFinish\": {F(delay)}"));
    private static string Judged(string op) => Call("Judge", "MiniControllerDelay", op);

    [Fact]
    public void Level_6_the_rocket_carried_to_the_sky_edge_is_pulled_out_and_wins()
    {
        CountOutcomes();
        Play(DragRig(),
             O("Rocket", Circle(0.5f) + "," + Kinematic + "," + C("DragableInf") + "," + C("Lv6CheckNew", "\"vel\": 0.1"), 0, -2.05f, "Drag", "Object"),
             O("SkyEdge", C("ColliderWithScreenSize", "\"colDepth\": 4, \"s\": \"Ground\"")),
             O("Screen", Box(1, 1) + "," + C("CheckExitScreen", $"\"action\": [ {Judged("OnFinish")} ]")),
             Judge());
        // The edge collider is a child created by ColliderWithScreenSize, not written in the
        // content, and it carries the tag given in the "s" field.
        Assert.Equal("Ground", Obj("SkyEdge").transform.Find("TopCollider")!.gameObject.tag);
        Host.Seconds(0.8f);
        // The press lands 0.4 below the rocket's centre, inside its 0.5 radius, so it takes hold.
        // The path ends at 4.9, just under the screen's top edge at 5, where the edge collider can
        // meet the rocket.
        Host.Drag(new[] { new Vector2(0, -2.45f), new Vector2(0, 1), new Vector2(0, 4.9f) }, 1f);
        var script = Comp<Lv6CheckNew>("Rocket");
        Assert.True(script.isMoving);
        Near(new Vector2(0, 1), script.dir, 0.01f);
        // The win passes through a chain: the rocket leaves the Screen box, CheckExitScreen runs
        // its action, and Judge finishes after 0.8 s. Waiting for the condition with a 3 s limit
        // avoids tying the test to the rocket's exact speed.
        Assert.True(Host.Until(() => Wins > 0, 3f));
    }

    /// <summary>
    /// The dog and its child Point refer to each other: Point plays the sniff on the dog's skeleton
    /// and then calls its own Action with 0.8, while the dog holds the run target and the win
    /// action. Point's circle of 0.8 is what a dragged item has to touch.
    /// </summary>
    private string Dog12() => O("Dog", C("RecordingSkeleton", "\"start\": \"dog_idle\"") + "," + C("DogLv12", """
            "timeRun": 1, "animControl": { "ref": "Map/Dynamic/Dog", "component": "RecordingSkeleton" },
            "target": { "ref": "Map/Dynamic/Sunny" },
            "onWin": [ { "target": "Map/Dynamic/Judge", "component": "MiniControllerDelay", "op": "OnFinish" } ]
            """), -1.3f, -1.8f, extra: $$""", "children": [ {{O("Point", Circle(0.8f) + "," + C("PointAnimLv12", """
            "dog": { "ref": "Map/Dynamic/Dog", "component": "DogLv12" }, "anim": { "ref": "Map/Dynamic/Dog", "component": "RecordingSkeleton" },
            "actionAnim": "dog_sniff", "action": [ { "target": "Map/Dynamic/Dog/Point", "component": "PointAnimLv12", "op": "Action", "arg": 0.8 } ]
            """))}} ]""");

    /// <summary>
    /// The two items differ only in place and in actionTrigger, the list of calls that gives each
    /// its effect on the dog. Both have the same 0.5 s move time.
    /// </summary>
    private static string Item12(string name, float x, float y, string actionTrigger) =>
        O(name, Circle(0.45f) + "," + Kinematic + "," + C("DragObjLv12", $"\"timeMove\": 0.5, \"actionTrigger\": [ {actionTrigger} ]") + "," + C("MoveSupport", "\"timeMoveTrans\": 0.5"), x, y, "Drag", "Object");

    private void Level12()
    {
        // The two items start separate chains. The sun moves to SunHigh and starts Warm, which
        // makes the dog run after 1 s; the dog's onWin then calls Judge. The hot dog makes the dog
        // growl and starts Sulk, which reports the loss to Judge after 2.6 s. Judge adds its own
        // 0.8 s to either ending.
        CountOutcomes();
        Play(DragRig(), Dog12(), O("Sunny", "", 1.1f, -1.9f), O("SunHigh", "", 1.1f, 1.7f),
             Item12("Sun", 1.6f, 1.6f, string.Join(",",
                 Call("Sun", "DragObjLv12", "TurnOfMoveStart"), Call("Sun", "MoveSupport", "MoveToTrans", "{ \"ref\": \"Map/Dynamic/SunHigh\" }"),
                 Call("Warm", "CountingToActionObj", "CountDown"))),
             Item12("HotDog", 2.2f, -0.3f, string.Join(",", Call("Dog", "DogLv12", "Growl"), Call("Sulk", "CountingToActionObj", "CountDown"))),
             O("Warm", C("CountingToActionObj", "\"timeToAction\": 1, \"action\": [ " + Call("Dog", "DogLv12", "Run") + " ]")),
             O("Sulk", C("CountingToActionObj", "\"timeToAction\": 2.6, \"action\": [ " + Judged("OnLose") + " ]")),
             Judge());
    }

    [Fact]
    public void Level_12_the_sun_on_the_dog_makes_it_sniff_then_run_happily_and_win()
    {
        Level12();
        var dog = Comp<RecordingSkeleton>("Dog");
        Host.Seconds(1.5f);
        // The sun's radius of 0.45 and Point's 0.8 make them touch once their centres are 1.25
        // apart, so contact comes before the drag ends, 0.3 above the dog. That is why the sniff
        // can be checked with no further wait.
        Host.Drag(new[] { new Vector2(1.6f, 1.6f), new Vector2(0, 0), new Vector2(-1.3f, -1.5f) }, 0.8f);
        Assert.Equal("dog_sniff", dog.played[^1]);
        Assert.True(TapToDragControl.Instance!.isWaitting);
        // Input is suspended while the dog sniffs: a grab now does nothing.
        Host.Drag(new[] { new Vector2(2.2f, -0.3f), new Vector2(0, -2) }, 0.2f);
        Near(new Vector2(2.2f, -0.3f), At("HotDog"));
        Assert.True(Host.Until(() => Wins > 0, 4f));
        // Compares the whole history, so an extra, missing or repeated animation fails the test,
        // and the joined names are shown as the failure message.
        Assert.True(new[] { "dog_sniff", "dog_idle", "dog_run", "dog_happy" }.SequenceEqual(dog.played), string.Join(" ", dog.played));
        // The dog has run to Sunny and the sun has gone to SunHigh, not back to where it was
        // picked up.
        Near(new Vector2(1.1f, -1.9f), At("Dog"));
        Near(new Vector2(1.1f, 1.7f), At("Sun"));
        Assert.Equal(0, Losses);
    }

    [Fact]
    public void Level_12_the_hot_dog_makes_it_growl_and_sulk_and_loses()
    {
        Level12();
        var dog = Comp<RecordingSkeleton>("Dog");
        Host.Seconds(0.5f);
        Host.Drag(new[] { new Vector2(2.2f, -0.3f), new Vector2(-1.3f, -1.7f) }, 0.6f);
        Host.Seconds(0.3f);
        Assert.Equal(0, Losses);
        // This carries the clock to 2.8 s after the drag, past Sulk's 2.6 s count. The map is
        // checked as finished here, and the loss only after another 1.1 s, which leaves room for
        // Judge's 0.8 s delay.
        Host.Seconds(2.5f);
        Assert.True(Map.isFinished);
        Assert.Equal(new[] { "dog_sniff", "dog_idle", "dog_angry", "dog_sad" }, dog.played);
        // The sausage went home when the sniff let go of it.
        Near(new Vector2(2.2f, -0.3f), At("HotDog"));
        Host.Seconds(1.1f);
        Assert.Equal(1, Losses);
        Assert.Equal(0, Wins);
    }

    /// <summary>
    /// The bar and both verdict marks start inactive, so finding one active later proves that the
    /// slot's script switched it on.
    /// </summary>
    private const string SlotChildren = """
        [ { "name": "Bar", "active": false, "children": [ { "name": "Fill", "components": [ { "type": "UIImage" } ] } ] },
          { "name": "Right", "active": false }, { "name": "Wrong", "active": false } ]
        """;

    /// <summary>
    /// Only Cam0 starts active. The order of listGo sets the index that ShowIndex takes, so it must
    /// match the numbers used by the Chan objects.
    /// </summary>
    private const string TvChildren = """
        [ { "name": "Screen", "components": [ { "type": "MonitorLv21", "fields": {
            "listGo": [ { "ref": "Map/Dynamic/TV/Screen/Cam0" }, { "ref": "Map/Dynamic/TV/Screen/Cam1" }, { "ref": "Map/Dynamic/TV/Screen/Cam2" }, { "ref": "Map/Dynamic/TV/Screen/Cam3" } ] } } ],
            "children": [ { "name": "Cam0" }, { "name": "Cam1", "active": false }, { "name": "Cam2", "active": false }, { "name": "Cam3", "active": false } ] } ]
        """;

    private void Level18()
    {
        CountOutcomes();
        // Each card refers to its own collider and to the one shared slot. Only isTrueAnswer, the
        // name and the side differ, so the verdict depends on that flag alone.
        string Card(string name, float x, bool right) => O(name, Box(1.3f, 1.5f) + "," + Kinematic + "," + C("Drag18New", $$"""
            "isTrueAnswer": {{(right ? "true" : "false")}}, "timeMove": 0.4,
            "_col": { "ref": "Map/Dynamic/{{name}}", "component": "BoxCollider2D" }, "cp": { "ref": "Map/Dynamic/Slot", "component": "CheckPoint18New" }
            """), x, -2, "Drag");
        Play(O("Slot", Box(2, 1.1f) + "," + C("CheckPoint18New", """
                 "timeCount": 1, "_col": { "ref": "Map/Dynamic/Slot", "component": "BoxCollider2D" },
                 "processImg": { "ref": "Map/Dynamic/Slot/Bar/Fill", "component": "UIImage" },
                 "countDownCanvas": { "ref": "Map/Dynamic/Slot/Bar" },
                 "falseObj": { "ref": "Map/Dynamic/Slot/Wrong" }, "trueObj": { "ref": "Map/Dynamic/Slot/Right" }
                 """), 0, 0.4f, extra: ", \"children\": " + SlotChildren),
             Card("Iron", -1.8f, false), Card("Same", 1.8f, true),
             O("Quiz", C("TapToDragMini", $"\"lay\": {DragMask}, \"timeDelayFinish\": 0.8")));
    }

    [Theory]
    [InlineData(1.8f, true)]
    [InlineData(-1.8f, false)]
    public void Level_18_a_card_in_the_slot_is_judged_after_the_one_second_count(float x, bool right)
    {
        Level18();
        Host.Seconds(0.6f);
        // The sign of x picks the card: 1.8 is Same, the right answer, and -1.8 is Iron, the wrong
        // one. Both are dropped on the slot's centre.
        Host.Drag(new[] { new Vector2(x, -2), new Vector2(x / 2, -0.8f), new Vector2(0, 0.4f) }, 0.6f);
        Host.Seconds(0.5f);
        Assert.True(Obj("Slot/Bar").activeSelf);
        Assert.True(TapToDragMini.Instance!.isWaitting);
        Host.Seconds(0.5f);
        // One second after the drop, a 0.4 s card move followed by the 1 s count would leave about
        // 0.6 s counted. The wide range allows for frame steps.
        Assert.InRange(Comp<UIImage>("Slot/Bar/Fill").fillAmount, 0.3f, 0.8f);
        Assert.False(Map.isFinished);   // nothing is decided before the count ends
        // Now 1.6 s after the drop, past 0.4 + 1, so the bar is gone and exactly one mark shows.
        // The outcome itself needs the further 0.8 s of timeDelayFinish.
        Host.Seconds(0.6f);
        Assert.False(Obj("Slot/Bar").activeSelf);
        Assert.Equal(right, Obj("Slot/Right").activeSelf);
        Assert.Equal(!right, Obj("Slot/Wrong").activeSelf);
        Host.Seconds(1.2f);
        Assert.Equal(right ? 1 : 0, Wins);
        Assert.Equal(right ? 0 : 1, Losses);
    }

    [Fact]
    public void Level_18_a_card_dropped_beside_the_slot_goes_home_and_after_a_card_is_taken_nothing_moves()
    {
        Level18();
        // Dropped at x -1.8, the 1.3 wide card reaches only to -1.15, while the slot begins at -1.
        // The miss is narrow, 0.15 units, and must not activate the slot.
        Host.Drag(new[] { new Vector2(-1.8f, -2), new Vector2(-1.8f, 1.5f) }, 0.3f);
        Host.Seconds(0.5f);
        Near(new Vector2(-1.8f, -2), At("Iron"));
        Assert.False(Comp<CheckPoint18New>("Slot").isActive);
        Host.Drag(new[] { new Vector2(1.8f, -2), new Vector2(0, 0.4f) }, 0.3f);
        Host.Seconds(0.5f);
        Assert.True(Comp<CheckPoint18New>("Slot").isActive);
        // The slot has taken its card: the cards can no longer be moved.
        Host.Drag(new[] { new Vector2(-1.8f, -2), new Vector2(0, 0.4f) }, 0.3f);
        Near(new Vector2(-1.8f, -2), At("Iron"));
    }

    [Fact]
    public void Level_21_the_knob_flips_channels_and_moving_the_tv_reveals_the_cat()
    {
        CountOutcomes();
        // The channel points lie 0.9 apart on the knob's row. The knob's radius of 0.28 plus half
        // a point's width, 0.15, is 0.43, less than half that gap, so the knob touches at most one
        // point at a time.
        string Chan(int k, float x) => O("Chan" + k, Box(0.3f, 0.6f) + "," + C("TriggerActionPoint",
            $"\"tag\": \"Knob\", \"action\": [ {Call("TV/Screen", "MonitorLv21", "ShowIndex", k.ToString())} ]"), x, -0.9f);
        Play(DragRig("\"isMaxY\": true"),
             O("Cat", Circle(0.4f) + "," + C("ClaimObj", $"\"target\": {{ \"ref\": \"Map/Dynamic/Sofa\" }}, \"foundAction\": [ {Judged("OnFinish")} ]"), 0.3f, 1.1f),
             O("TV", Box(2.8f, 2.2f) + "," + Kinematic + "," + C("DragObjLv21"), 0, 1.1f, "Drag", "Block", extra: ", \"children\": " + TvChildren),
             O("Knob", Circle(0.28f) + "," + Kinematic + "," + C("DragObjLv21"), -1.35f, -0.9f, "Drag", "Knob"),
             Chan(0, -1.35f), Chan(1, -0.45f), Chan(2, 0.45f), Chan(3, 1.35f),
             O("Sofa", "", 1.6f, -2.15f),
             Judge());
        Host.Seconds(1.5f);
        Host.Drag(new[] { new Vector2(-1.35f, -0.9f), new Vector2(-0.45f, -0.9f), new Vector2(0.45f, -0.9f), new Vector2(1.35f, -0.9f) }, 1.2f);
        Assert.True(Obj("TV/Screen/Cam3").activeSelf);
        Assert.False(Obj("TV/Screen/Cam0").activeSelf);
        Near(new Vector2(1.35f, -0.9f), At("Knob"));
        Host.Seconds(0.8f);
        // The TV moves 1.7 to the left, so its right edge goes from 1.4 to -0.3. The cat's left
        // edge is at -0.1, so it is now fully uncovered and can travel to the sofa, which calls
        // Judge.
        Host.Drag(new[] { new Vector2(-0.9f, 1.6f), new Vector2(-2.6f, 1.6f) }, 0.6f);
        Assert.Equal(1.1f, At("TV").Y, 3);   // it slides sideways only
        Assert.True(Host.Until(() => Wins > 0, 3f));
        Near(new Vector2(1.6f, -2.15f), At("Cat"));
    }
}
