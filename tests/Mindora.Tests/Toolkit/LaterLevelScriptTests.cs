/*
 * Builds a tiny level from JSON text for each script, plays it with a simulated finger, then reads
 * fields, labels, animations and counters. Play has to come first, directly or through Level47 and
 * Level65, because Comp and Obj look up objects of the level in play; CountOutcomes goes before it
 * wherever Wins is read. Action lists are observed through a Tally object: Count writes the call
 * into the list and Calls reads how many arrived. Frames or seconds are stepped after a gesture
 * where the script needs time to react. The engine collection keeps its tests from running in
 * parallel, as they share static state such as SoundManager.Instance.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Content;
using Mindora.Levels;
using Mindora.Services;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>The scripts of levels 39 to 176 in small versions of their levels, played with the finger.</summary>
[Collection("engine")]
public class LaterLevelScriptTests : ToolkitTest
{
    /// <summary>A counter that remembers how often an action list called it (100 − numberCount).</summary>
    private static string Tally(string name) => O(name, C("Lv80CounterAction", "\"numberCount\": 100"));
    /// <summary>
    /// Each Decrease takes one off the starting 100, so 98 left reads as 2 calls. This holds only
    /// while a test makes fewer than 100 calls.
    /// </summary>
    private static int Calls(string name) => 100 - Comp<Lv80CounterAction>(name).numberCount;
    private static string Count(string name) => Call(name, "Lv80CounterAction", "Decrease");

    /// <summary>
    /// Press and release follow each other with no frame between them; a test that needs the script
    /// to see a frame steps it afterwards, as Keys does.
    /// </summary>
    private void Tap(Vector2 p) { Press(p); Release(); }

    // ---- level 39: stamping -------------------------------------------------------------

    private static string Picture(string name, float x, string fields = "") => O(name,
        C("SpriteRenderer", "\"sprite\": \"shape/box\", \"size\": [1, 1]") + "," + C("DestructibleSprite", "\"eraseWithPointer\": false") + "," +
        C("StampObjLv39", "\"action\": [ " + Count("Done" + name) + " ]" + (fields.Length > 0 ? ", " + fields : "")), x, 0);

    /// <summary>
    /// StampObjLv39 sits on the picture itself and runs its own action, while StampController only
    /// watches the list of them and wins once both are done.
    /// </summary>
    [Fact]
    public void Stamping_a_picture_rubbed_below_5_percent_counts_once_and_never_acts_again()
    {
        CountOutcomes();
        // The pictures are one unit wide at -1.2 and 1.2, so A ends at -0.7 and B starts at 0.7,
        // and rubbing one leaves the other whole.
        Play(Picture("A", -1.2f), Picture("B", 1.2f), Tally("DoneA"), Tally("DoneB"),
             O("Rub", C("StampController", "\"listStampObjLv39s\": [ { \"ref\": \"Map/Dynamic/A\", \"component\": \"StampObjLv39\" }, { \"ref\": \"Map/Dynamic/B\", \"component\": \"StampObjLv39\" } ]")));
        var a = Comp<DestructibleSprite>("A");
        var stamp = Comp<StampObjLv39>("A");
        // The starting pixel count must already be taken here, since the share that is left is
        // measured against it.
        Assert.True(stamp.originalAlphacount > 0);
        // Rubbed to about half: counted as a drop, not done.
        a.Stamp(new Vector2(-1.7f, 0), 0.5f);
        // The stamp was centred on A's left edge (-1.2 - 0.5 = -1.7), so half of it fell outside
        // the picture and far more than 5 percent remains.
        Host.Frames(2);
        Assert.False(stamp.isActive);
        Assert.Equal(0, Calls("DoneA"));
        // Rubbed away: done, once.
        a.Stamp(new Vector2(-1.2f, 0), 1f);
        Host.Frames(2);
        Assert.True(stamp.isActive);
        Assert.Equal(1, Calls("DoneA"));
        // Once done, a picture reports 0 from Check, and the call must not run the action again.
        Assert.Equal(0, stamp.Check());
        // Restoring the pixels and rubbing them off again crosses the 5 percent mark a second
        // time, which proves that isActive, and not the pixel count alone, holds the action back.
        a.ResetPixels();
        a.Stamp(new Vector2(-1.2f, 0), 1f);
        Host.Frames(3);
        Assert.Equal(1, Calls("DoneA"));
        Assert.Equal(0, Wins);
        // The second picture done too: the level is won.
        Comp<DestructibleSprite>("B").Stamp(new Vector2(1.2f, 0), 1f);
        Assert.True(Host.Until(() => Wins > 0, 2f));
        Assert.Equal(1, Calls("DoneB"));
    }

    /// <summary>
    /// Here the pictures carry no script of their own: StampManager watches the DestructibleSprites
    /// and calls the ActionStamp listed for each. Both stamps count on the same tally, so T is the
    /// total, 1 after A and 2 after B.
    /// </summary>
    [Fact]
    public void Stamping_with_the_manager_runs_each_paired_action_once_and_wins_when_none_is_left()
    {
        CountOutcomes();
        string Pic(string n, float x) => O(n, C("SpriteRenderer", "\"sprite\": \"shape/box\", \"size\": [1, 1]") + "," + C("DestructibleSprite", "\"eraseWithPointer\": false"), x, 0);
        Play(Pic("A", -1.2f), Pic("B", 1.2f), Tally("T"),
             O("SA", C("ActionStamp", "\"action\": [ " + Count("T") + " ]")), O("SB", C("ActionStamp", "\"action\": [ " + Count("T") + " ]")),
             O("Man", C("StampManager", """
                "listStampObjs": [ { "ref": "Map/Dynamic/A", "component": "DestructibleSprite" }, { "ref": "Map/Dynamic/B", "component": "DestructibleSprite" } ],
                "listActionStamps": [ { "ref": "Map/Dynamic/SA", "component": "ActionStamp" }, { "ref": "Map/Dynamic/SB", "component": "ActionStamp" } ]
                """)));
        Comp<DestructibleSprite>("A").Stamp(new Vector2(-1.2f, 0), 1f);
        // Three frames instead of one, so that an action repeated in each frame would push the
        // tally past 1.
        Host.Frames(3);
        Assert.Equal(1, Calls("T"));
        Assert.Equal(0, Wins);
        Comp<DestructibleSprite>("B").Stamp(new Vector2(1.2f, 0), 1f);
        Assert.True(Host.Until(() => Wins > 0, 2f));
        Assert.Equal(2, Calls("T"));
    }

    // ---- level 47: the four-digit lock ---------------------------------------------------

    private static readonly Dictionary<string, Vector2> Keys47 = new()
    {
        ["1"] = new(-1.2f, 0), ["2"] = new(0, 0), ["3"] = new(1.2f, 0), ["4"] = new(-1.2f, -1.2f), ["enter"] = new(0, -1.2f), ["clear"] = new(1.2f, -1.2f),
    };

    /// <summary>
    /// Puts up the keypad, four dots and four labels at the same places, and the panel that ties
    /// them together. Digit keys have their own digit as role, enter is -1 and clear is -2. Fx
    /// starts inactive so that a test can see the panel switch it on.
    /// </summary>
    private void Level47()
    {
        // The key is placed from the same Keys47 entry that Keys taps, so moving a key there moves
        // the finger with it. Keys are 1 wide and 1.2 apart, so a tap on a centre reaches one key
        // only.
        string Key(string name, string value, int role) => O("Key" + name, Box(1, 1) + "," + C("ButtonLockLv47", $"\"value\": \"{value}\", \"role\": {role}"), Keys47[name].X, Keys47[name].Y, "Target");
        string Dot(int i) => O("Dot" + i, "", -1.5f + i, 2);
        string Text(int i) => O("Text" + i, C("WorldLabel", "\"size\": [0.8, 0.8]"), -1.5f + i, 2);
        // Writes the four references prefix0 to prefix3 as JSON. With an empty comp the component
        // field is left out, and the reference names the object itself, as the dots need.
        var refs = (string prefix, string comp) => string.Join(",", Enumerable.Range(0, 4).Select(i => $"{{ \"ref\": \"Map/Dynamic/{prefix}{i}\"{(comp.Length > 0 ? $", \"component\": \"{comp}\"" : "")} }}"));
        Play(Key("1", "1", 1), Key("2", "2", 2), Key("3", "3", 3), Key("4", "4", 4), Key("enter", "", -1), Key("clear", "", -2),
             Dot(0), Dot(1), Dot(2), Dot(3), Text(0), Text(1), Text(2), Text(3), Tally("Open"),
             O("Fx", "", 0, 3, extra: ", \"active\": false"),
             O("Lock", C("LockPanelLv47", $$"""
                "pass": "1234", "mask": {{TargetMask}}, "btnClickFx": { "ref": "Map/Dynamic/Fx" },
                "listDots": [ {{refs("Dot", "")}} ], "listShowPass": [ {{refs("Text", "WorldLabel")}} ],
                "btnClickSfx": "clickSFX", "wrongSfx": "falseAnswer", "completeSfx": "trueAnswer",
                "action": [ {{Count("Open")}} ]
                """)));
        // Init is called by hand after Play, so the panel is set up before the first key is
        // tapped.
        Comp<LockPanelLv47>("Lock").Init();
    }

    /// <summary>
    /// A frame passes after each key, so every tap reaches the panel as a press of its own, even
    /// when the same key comes twice.
    /// </summary>
    private void Keys(params string[] names) { foreach (var n in names) { Tap(Keys47[n]); Host.Frames(1); } }
    private static LockPanelLv47 Lock => Comp<LockPanelLv47>("Lock");
    /// <summary>
    /// Joins the four labels in order. An empty place adds nothing, so three digits read as "123"
    /// and a cleared panel as "".
    /// </summary>
    private static string Shown => string.Concat(Enumerable.Range(0, 4).Select(i => Comp<WorldLabel>("Text" + i).text));

    [Fact]
    public void Level_47_enter_before_four_digits_does_nothing_and_a_fifth_digit_is_ignored()
    {
        Level47();
        Keys("1", "2", "3", "enter");
        Assert.Equal("123", Shown);
        Assert.Equal(3, Lock.currentNumber);
        // A digit takes the place of its dot: the third digit hid Dot2, while the fourth place
        // still shows Dot3.
        Assert.False(Obj("Dot2").activeSelf);
        Assert.True(Obj("Dot3").activeSelf);
        // The number of sounds played is the witness that enter with too few digits is ignored
        // altogether, without even a click.
        var clicks = SoundManager.Instance!.Played.Count;
        Keys("enter");
        Assert.Equal(clicks, SoundManager.Instance!.Played.Count);
        // The 4 fills the last place and the 1 after it is dropped. A full and correct display
        // does not open the lock by itself; only enter judges it.
        Keys("4", "1");
        Assert.Equal("1234", Shown);
        Assert.Equal(4, Lock.currentNumber);
        Assert.Equal(0, Calls("Open"));
        Keys("enter");
        Assert.True(Lock.isOpen);
        Assert.Equal(1, Calls("Open"));
        // Open, the keys do nothing more.
        Keys("clear", "2");
        Assert.Equal("1234", Shown);
    }

    [Fact]
    public void Level_47_a_wrong_code_clears_the_display_and_clear_starts_again()
    {
        Level47();
        Keys("4", "3", "2", "1", "enter");
        Assert.False(Lock.isOpen);
        Assert.Equal("", Shown);
        Assert.Equal(0, Lock.currentNumber);
        // After a wrong code the dots are back in all four places, in step with the empty labels.
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(Obj("Dot" + i).activeSelf));
        Assert.True(Obj("Fx").activeSelf);
        // If clear left the first 1 behind, the next four keys would give "1123" and the lock
        // would stay shut.
        Keys("1", "clear");
        Assert.Equal("", Shown);
        Keys("1", "2", "3", "4", "enter");
        Assert.True(Lock.isOpen);
    }

    // ---- level 65: nearest-slot matching ------------------------------------------------

    private void Level65()
    {
        // Three slots with ids 1 to 3 hang above four items. Decoy has id 9, which fits no slot,
        // so a wrong item can fill the board while C, the right one for Slot2, still waits below.
        // Tick and Cross start inactive, so either one being active means the slot was judged.
        CountOutcomes();
        string Slot(int i, int id, float x) => O("Slot" + i, C("Lv65CheckPoint", $"\"id\": {id}, \"trueObj\": {{ \"ref\": \"Map/Dynamic/Slot{i}/Tick\" }}, \"falseObj\": {{ \"ref\": \"Map/Dynamic/Slot{i}/Cross\" }}"), x, 1.5f,
            extra: ", \"children\": [ { \"name\": \"Tick\", \"active\": false }, { \"name\": \"Cross\", \"active\": false } ]");
        string Item(string name, int id, float x) => O(name, Circle(0.4f) + "," + C("Lv65DragObj", $"\"id\": {id}"), x, -2, "Drag");
        const string slots = "{ \"ref\": \"Map/Dynamic/Slot0\", \"component\": \"Lv65CheckPoint\" }, { \"ref\": \"Map/Dynamic/Slot1\", \"component\": \"Lv65CheckPoint\" }, { \"ref\": \"Map/Dynamic/Slot2\", \"component\": \"Lv65CheckPoint\" }";
        Play(Slot(0, 1, -1.5f), Slot(1, 2, 0), Slot(2, 3, 1.5f),
             Item("A", 1, -2), Item("B", 2, -0.7f), Item("Decoy", 9, 0.7f), Item("C", 3, 2),
             O("Match", C("Lv65DragControl", $"\"lay\": {DragMask}, \"listChecks\": [ {slots} ], \"listChecksStatic\": [ {slots} ]")));
    }

    private void Carry(Vector2 from, Vector2 to)
    {
        // Returns straight after the release, so a caller that wants to see the item settle has to
        // let time pass.
        Press(from);
        Glide(from, to, 6);
        Release();
    }

    [Fact]
    public void Level_65_with_every_slot_filled_only_the_wrong_item_goes_home_and_the_level_waits_for_it()
    {
        Level65();
        Host.Seconds(0.3f);
        // Let go about 0.28 from Slot0 and 1.3 from Slot1, so the nearest slot is clear and the
        // item must snap exactly onto it.
        Carry(new(-2, -2), new(-1.3f, 1.3f));
        Host.Seconds(0.5f);
        Near(new(-1.5f, 1.5f), At("A"), 0.01f);
        // Not filled yet: nothing is judged.
        Assert.False(Obj("Slot0/Tick").activeSelf);
        Carry(new(-0.7f, -2), new(0.2f, 1.4f));
        Carry(new(0.7f, -2), new(1.4f, 1.7f));
        Host.Seconds(0.5f);
        Assert.True(Obj("Slot0/Tick").activeSelf);
        Assert.True(Obj("Slot1/Tick").activeSelf);
        // The decoy filled the last free slot, and that is the moment all three are judged: ids 1
        // and 2 match, 9 against 3 does not.
        Assert.True(Obj("Slot2/Cross").activeSelf);
        Host.Seconds(0.5f);
        Near(new(0.7f, -2), At("Decoy"), 0.01f);
        Near(new(-1.5f, 1.5f), At("A"), 0.01f);
        Near(new(0, 1.5f), At("B"), 0.01f);
        // Sending the decoy home must also free its slot, or C could never be placed there.
        Assert.False(Comp<Lv65CheckPoint>("Slot2").isFill);
        Host.Seconds(1f);
        Assert.Equal(0, Wins);
        // Let go out of reach of every free slot, an item stays where it is.
        Carry(new(2, -2), new(2, 0));
        // From (2, 0) the only free slot is about 1.58 away, too far to snap. The item is not sent
        // home either, so the next carry has to start from (2, 0).
        Host.Seconds(0.5f);
        Near(new(2, 0), At("C"), 0.01f);
        Carry(new(2, 0), new(1.6f, 1.4f));
        // Released about 0.14 from Slot2, C completes the board with three matching ids, and the
        // second judging wins.
        Assert.True(Host.Until(() => Wins > 0, 2f));
    }

    // ---- level 80 ----------------------------------------------------------------------

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void Level_80_the_counter_fires_on_the_call_that_brings_it_down_from_one_and_never_again(int start, int firesOn)
    {
        Play(Tally("T"), O("Counter", C("Lv80CounterAction", $"\"numberCount\": {start}, \"action\": [ {Count("T")} ]")));
        var c = Comp<Lv80CounterAction>("Counter");
        // Five calls run past the firing one. Starting from 3, the tally reads 0, 0, 1, 1, 1;
        // starting from 0, the first call already fires, just as it does from 1.
        for (int i = 1; i <= 5; i++)
        {
            c.Decrease();
            Assert.Equal(i >= firesOn ? 1 : 0, Calls("T"));
        }
    }

    // ---- level 90 ----------------------------------------------------------------------

    [Fact]
    public void Level_90_with_max_2_two_deliveries_show_a_coin_each_and_the_third_is_too_much()
    {
        // Pressing the treasure brings out the one Gold object, which is used again for every
        // delivery, and the pirate counts what it receives against max. Gold starts inactive, so
        // its state tells whether a delivery is under way.
        Play(O("Treasure", Box(1.2f, 1f) + "," + C("Lv90GoldTreasure", "\"goldObj\": { \"ref\": \"Map/Dynamic/Gold\" }"), -1.5f, -2),
             O("Gold", Circle(0.2f) + "," + Kinematic + "," + C("Lv90Gold"), 0, 0, tag: "Object", extra: ", \"active\": false"),
             O("Pirate", Box(1.2f, 1.6f) + "," + C("Lv90Pirate", $$"""
                "max": 2, "listGoldObj": [ { "ref": "Map/Dynamic/Pirate/C0" }, { "ref": "Map/Dynamic/Pirate/C1" } ],
                "receiveAction": [ {{Count("Got")}} ], "actionMax": [ {{Count("TooMuch")}} ]
                """), 1.5f, 1, extra: ", \"children\": [ { \"name\": \"C0\", \"active\": false }, { \"name\": \"C1\", \"active\": false } ]"),
             Tally("Got"), Tally("TooMuch"));
        void Deliver()
        {
            Press(new(-1.5f, -2));
            Assert.True(Obj("Gold").activeSelf);
            Glide(new(-1.5f, -2), new(1.5f, 1), 10);
            Host.Frames(3);
            // The gold is gone while the finger is still down: touching the pirate makes the
            // delivery, not letting go.
            Assert.False(Obj("Gold").activeSelf);
            Release();
        }
        Deliver();
        Assert.True(Obj("Pirate/C0").activeSelf);
        Assert.False(Obj("Pirate/C1").activeSelf);
        Deliver();
        Assert.True(Obj("Pirate/C1").activeSelf);
        Assert.Equal(2, Calls("Got"));
        Assert.Equal(0, Calls("TooMuch"));
        Deliver();
        // The third delivery runs actionMax in place of receiveAction, so Got stays at 2.
        Assert.Equal(1, Calls("TooMuch"));
        Assert.Equal(2, Calls("Got"));
        // Let go anywhere else, the gold is put away.
        Press(new(-1.5f, -2));
        // The finger stops at (0, -1), well short of the pirate's box, which begins at x 0.9 and y
        // 0.2.
        Glide(new(-1.5f, -2), new(0, -1), 4);
        Release();
        Assert.False(Obj("Gold").activeSelf);
    }

    // ---- level 98 ----------------------------------------------------------------------

    [Fact]
    public void Level_98_a_spin_from_sector_0_to_2_holds_full_speed_for_78_frames_then_acts()
    {
        Play(O("Wheel", ""), Tally("Stop"),
             O("Spin", C("Lv98Spin", $"\"wheelTrans\": {{ \"ref\": \"Map/Dynamic/Wheel\" }}, \"action\": [ {Count("Stop")} ]")));
        var spin = Comp<Lv98Spin>("Spin");
        // Three full turns plus two sectors of 45 degrees at 15 degrees a frame: (1080 + 90) ÷ 15
        // = 78.
        Assert.Equal(78, spin.FullSpeedFrames(2));
        spin.Spin(2);
        Assert.True(spin.isSpinning);
        // A second spin while one runs is ignored.
        spin.Spin(5);
        Assert.True(Host.Until(() => !spin.isSpinning, 20f));
        // Had the second call been taken, sector 5 would have given (1080 + 225) ÷ 15 = 87 frames
        // and prev would be 5.
        Assert.Equal(78, spin.fullSpeedFrames);
        Assert.Equal(2, spin.prev);
        Assert.Equal(1, Calls("Stop"));
        // From sector 2 the same sector is three turns only.
        Assert.Equal(72, spin.FullSpeedFrames(2));
        // The space key spins to sector 1: |(−1080 − 45 + 90) ÷ −15| = 69 frames.
        Host.Key(KeyCode.Space);
        Assert.True(spin.isSpinning);
        Assert.True(Host.Until(() => !spin.isSpinning, 20f));
        Assert.Equal(1, spin.prev);
        Assert.Equal(69, spin.fullSpeedFrames);
    }

    // ---- level 113 ---------------------------------------------------------------------

    [Fact]
    public void Level_113_the_lock_opens_on_the_tap_that_spells_the_code_and_later_taps_change_nothing()
    {
        // Each wheel shows its value on its own label and goes up by one for each tap, starting
        // from 0.
        string Wheel(int i) => O("W" + i, Box(1, 1) + "," + C("WorldLabel", "\"size\": [0.8, 0.8]") + "," +
            C("Lv113Button", $"\"showValueTmp\": {{ \"ref\": \"Map/Dynamic/W{i}\", \"component\": \"WorldLabel\" }}"), -1.2f + 1.2f * i, 0);
        Play(Wheel(0), Wheel(1), Wheel(2), Tally("Open"),
             O("Lock", C("Lv113Lock", $"\"pass\": \"121\", \"listBtns\": [ {{ \"ref\": \"Map/Dynamic/W0\", \"component\": \"Lv113Button\" }}, {{ \"ref\": \"Map/Dynamic/W1\", \"component\": \"Lv113Button\" }}, {{ \"ref\": \"Map/Dynamic/W2\", \"component\": \"Lv113Button\" }} ], \"openAction\": [ {Count("Open")} ]")));
        var lk = Comp<Lv113Lock>("Lock");
        Tap(new(-1.2f, 0));
        Tap(new(0, 0));
        Tap(new(0, 0));
        // One tap on the first wheel and two on the second give "120", one step from the code.
        Assert.Equal("120", lk.Code);
        Assert.False(lk.isOpen);
        Tap(new(1.2f, 0));
        Assert.True(lk.isOpen);
        Assert.Equal(1, Calls("Open"));
        Assert.Equal("1", Comp<WorldLabel>("W2").text);
        // These taps would turn the code into "132" if the wheels still moved, so an unchanged
        // "121" shows that opening freezes them.
        Tap(new(1.2f, 0));
        Tap(new(0, 0));
        Assert.Equal("121", lk.Code);
        Assert.Equal(1, Calls("Open"));
    }

    // ---- level 168 ---------------------------------------------------------------------

    [Fact]
    public void Level_168_the_third_tap_fells_the_tree_and_the_wedding_wins_and_a_fourth_does_nothing()
    {
        CountOutcomes();
        // The characters come from the game's own skeleton files.
        Directory.CreateDirectory(Path.Combine(ContentDir, "skeletons"));
        // The files have to be in place before Play, because the level refers to its skeletons by
        // their path in the content folder.
        foreach (var f in new[] { "tree", "groom", "bride" })
            File.Copy(Path.Combine(Mindora.Tests.Modes.ShippedLevels.ContentFolder, "skeletons", f + ".json"), Path.Combine(ContentDir, "skeletons", f + ".json"));
        // The start animation is named after the asset, so "groom" begins with "groom_idle".
        string Skel(string name, string asset, float x) => O(name, C("SkeletonAnimation", $"\"skeletonDataAsset\": \"skeletons/{asset}\", \"startingAnimation\": \"{asset}_idle\""), x, -2);
        // The tree does not call the story itself: MultiTimeTapAction passes each tap on to
        // Lv168.OnTap, which does the counting.
        Play(O("Tree", Box(2, 2.5f) + "," + C("SkeletonAnimation", "\"skeletonDataAsset\": \"skeletons/tree\", \"startingAnimation\": \"tree_idle\"") + "," +
                 C("MultiTimeTapAction", "\"action\": [ " + Call("Story", "Lv168", "OnTap") + " ]"), 0, 1),
             Skel("Groom", "groom", -1.5f), Skel("Bride", "bride", 1.5f),
             O("Story", C("Lv168", """
                "totalTap": 3, "timeDelay": 1,
                "appleTree": { "ref": "Map/Dynamic/Tree", "component": "SkeletonAnimation" },
                "groom": { "ref": "Map/Dynamic/Groom", "component": "SkeletonAnimation" },
                "bride": { "ref": "Map/Dynamic/Bride", "component": "SkeletonAnimation" }
                """)));
        var tree = Comp<SkeletonAnimation>("Tree");
        var story = Comp<Lv168>("Story");
        Tap(new(0, 1));
        Assert.Equal(1, story.currentTap);
        Assert.Equal("tree_tap", SkeletonTracks.Current(tree));
        Host.Seconds(1.5f);
        // The tap animation plays once and gives way to idle again, so the tree is at rest before
        // the second tap.
        Assert.Equal("tree_idle", SkeletonTracks.Current(tree));
        Tap(new(0, 1));
        Assert.Equal(2, story.currentTap);
        var played = SoundManager.Instance!.Played.Count;
        Tap(new(0, 1));
        Assert.Equal("tree_fall", SkeletonTracks.Current(tree));
        Assert.True(SoundManager.Instance!.Played.Count > played);
        Tap(new(0, 1));
        // The count stops at totalTap, so the extra tap neither raises it nor restarts the fall.
        Assert.Equal(3, story.currentTap);
        Assert.Equal("tree_fall", SkeletonTracks.Current(tree));
        // Just over timeDelay (1 second) after the fall the groom celebrates, the bride follows
        // within another 0.3 seconds, and only then may the win come.
        Host.Seconds(1.1f);
        Assert.Equal("groom_win", SkeletonTracks.Current(Comp<SkeletonAnimation>("Groom")));
        Assert.Equal(0, Wins);
        Host.Seconds(0.3f);
        Assert.Equal("bride_win", SkeletonTracks.Current(Comp<SkeletonAnimation>("Bride")));
        Assert.True(Host.Until(() => Wins > 0, 1f));
    }
}
