/*
 * Plays dot-connect levels through simulated touches and checks the state that the controller and
 * its points are left in. A test writes a level as JSON, starts the game, sets the level up and
 * lets frames pass before it looks up the controller; the drags and taps that follow aim at the
 * positions written in that JSON. Most checks go through two helpers that describe a joined pair
 * and a free point. The tests share one collection because the game keeps its services and current
 * controller in static members, and xUnit runs the tests of a collection one after another.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Modes.DotConnect;
using Mindora.Services;
using Mindora.Tests.Game;
using Xunit;

namespace Mindora.Tests.Modes;

/// <summary>
/// Dot-connect play on two pairs: left A (pair 1, top) and B (pair 2, bottom), right C (pair 2, top)
/// and D (pair 1, bottom). The right answer is A–D and B–C, which cross.
/// </summary>
[Collection("engine")]
public class ConnectPlayTests : GameTest
{
    /// <summary>
    /// These must equal the positions in Level, since touches are aimed at them.
    /// </summary>
    private static readonly Vector2 PA = new(-1.5f, 1f), PB = new(-1.5f, -1f), PC = new(1.5f, 1f), PD = new(1.5f, -1f);

    /// <summary>
    /// In each point, id is the side (0 left, 1 right) and idPoint the pair number. The order of
    /// the entries fixes the indices behind A, B, C and D. The 0.5 s finish delay is why tests wait
    /// 0.6 s for a win.
    /// </summary>
    private const string Level = """
        { "root": { "name": "Level", "components": [ { "type": "BrainQuizLevelMap", "fields": { "hintType": "NoHint" } } ],
          "children": [ { "name": "Map", "children": [
            { "name": "Dynamic", "children": [ { "name": "Board", "components": [
              { "type": "ConnectController", "fields": { "timeDelayFinish": 0.5, "number": 4, "pointSize": 1.0, "points": [
                { "id": 0, "idPoint": 1, "position": [-1.5, 1], "picture": "art/emoji/key" },
                { "id": 0, "idPoint": 2, "position": [-1.5, -1], "picture": "art/emoji/dog_face" },
                { "id": 1, "idPoint": 2, "position": [1.5, 1], "picture": "art/emoji/bone" },
                { "id": 1, "idPoint": 1, "position": [1.5, -1], "picture": "art/emoji/locked" } ] } } ] } ] },
            { "name": "Static" } ] } ] } }
        """;

    /// <summary>
    /// Begin fills this in, so it must run before A to D are used. Those four look the point up at
    /// each use, so after a retry it is enough to assign the new controller here.
    /// </summary>
    private ConnectController Board = null!;
    private ConnectPoint A => Board.listPoints[0];
    private ConnectPoint B => Board.listPoints[1];
    private ConnectPoint C => Board.listPoints[2];
    private ConnectPoint D => Board.listPoints[3];

    /// <summary>
    /// The level has to be written before it is set up. The count of 4 guards the tests against a
    /// board that failed to build, which would otherwise show up as an index error later.
    /// </summary>
    private void Begin(int level = 1)
    {
        WriteLevel(GameMode.DotConnect, level, Level);
        StartGame();
        GC.SetUp(level, GameMode.DotConnect, false, false);
        Host.Frames(2);
        Board = GameObject.FindObjectOfType<ConnectController>()!;
        Assert.NotNull(Board);
        Assert.Equal(4, Board.listPoints.Count);
    }

    private void DragLine(Vector2 from, Vector2 to) => Host.Drag(new[] { from, (from + to) / 2, to }, 0.2f);

    private static bool FrameShown(ConnectPoint p) => p.trueFrame!.activeSelf;

    private static Color FrameColour(ConnectPoint p) => p.trueFrame!.GetComponent<SpriteRenderer>()!.color;

    /// <summary>The far end of the point's line, or null when the line is retracted.</summary>
    private static Vector2? LineEnd(ConnectPoint p)
    {
        var a = p.lr!.GetPosition(0);
        var b = p.lr.GetPosition(1);
        // A line whose two ends coincide counts as retracted. Rounding to three decimals removes
        // float noise, so tests can compare the end with an exact position.
        return Vector3.Distance(a, b) < 1e-4f ? null : new Vector2(MathF.Round(b.X, 3), MathF.Round(b.Y, 3));
    }

    /// <summary>
    /// Only the source, the point that drew the line, holds a visible line; the target keeps its
    /// own retracted and shows its frame instead. Swapping the two arguments therefore fails even
    /// though the partner links are mutual.
    /// </summary>
    private static void AssertJoined(ConnectPoint source, ConnectPoint target, Vector2 targetAt)
    {
        Assert.True(source.isConnect && target.isConnect);
        Assert.Same(target, source.otherPoint);
        Assert.Same(source, target.otherPoint);
        Assert.Equal(targetAt, LineEnd(source));
        Assert.Null(LineEnd(target));
        Assert.True(FrameShown(target));
    }

    /// <summary>
    /// Being free covers all four traces of a join: the flag, the partner link, the frame and the
    /// line.
    /// </summary>
    private static void AssertFree(ConnectPoint p)
    {
        Assert.False(p.isConnect);
        Assert.Null(p.otherPoint);
        Assert.False(FrameShown(p));
        Assert.Null(LineEnd(p));
    }

    /// <summary>
    /// A and B are both left points. The drag ends (isDraw is false) but the selection survives
    /// (isClick is true and tempPoint is A), which lets a tap finish what the drag began.
    /// </summary>
    [Fact]
    public void A_drag_onto_the_same_side_joins_nothing_and_leaves_the_first_point_selected()
    {
        Begin();
        DragLine(PA, PB);
        Assert.All(Board.listPoints, p => Assert.False(p.isConnect));
        Assert.True(Board.isClick);
        Assert.False(Board.isDraw);
        Assert.Same(A, Board.tempPoint);
        Assert.True(FrameShown(A));
        Assert.False(FrameShown(B));
        Assert.Null(LineEnd(A));

        // Still selected: a tap on the other side joins them.
        Host.Tap(PD);
        AssertJoined(A, D, PD);
        Assert.False(Board.isClick);
        Assert.Null(Board.tempPoint);
    }

    /// <summary>
    /// The carrot at (0, 1) lies exactly on the line from the rabbit at (-2.5, 1) to the bone at
    /// (2.5, 1). Rabbit and bone share idPoint 1, while the carrot belongs with the dog.
    /// </summary>
    private const string RowLevel = """
        { "root": { "name": "Level", "components": [ { "type": "BrainQuizLevelMap", "fields": { "hintType": "NoHint" } } ],
          "children": [ { "name": "Map", "children": [
            { "name": "Dynamic", "children": [ { "name": "Board", "components": [
              { "type": "ConnectController", "fields": { "timeDelayFinish": 0.5, "number": 4, "pointSize": 1.0, "points": [
                { "id": 0, "idPoint": 1, "position": [-2.5, 1], "picture": "art/emoji/rabbit_face" },
                { "id": 1, "idPoint": 2, "position": [0, 1], "picture": "art/emoji/carrot" },
                { "id": 1, "idPoint": 1, "position": [2.5, 1], "picture": "art/emoji/bone" },
                { "id": 0, "idPoint": 2, "position": [-2.5, -1.5], "picture": "art/emoji/dog_face" } ] } } ] } ] },
            { "name": "Static" } ] } ] } }
        """;

    [Fact]
    public void A_straight_drag_across_a_card_joins_only_the_card_it_ends_on()
    {
        WriteLevel(GameMode.DotConnect, 1, RowLevel);
        StartGame();
        GC.SetUp(1, GameMode.DotConnect, false, false);
        Host.Frames(2);
        Board = GameObject.FindObjectOfType<ConnectController>()!;
        var (rabbit, carrot, bone) = (Board.listPoints[0], Board.listPoints[1], Board.listPoints[2]);
        // The middle stop is the carrot's centre, so the finger really passes over a card on the
        // opposite side that could be joined.
        Host.Drag(new[] { new Vector2(-2.5f, 1), new Vector2(0, 1), new Vector2(2.5f, 1) }, 0.4f);
        AssertJoined(rabbit, bone, new Vector2(2.5f, 1));
        AssertFree(carrot);

        // Let go over the card in the middle and that one is joined instead.
        DragLine(new Vector2(-2.5f, 1), new Vector2(0, 1));
        // Pressing the rabbit again breaks its join to the bone, which is why the bone must be
        // free afterwards.
        AssertJoined(rabbit, carrot, new Vector2(0, 1));
        AssertFree(bone);
    }

    [Fact]
    public void While_dragging_the_line_follows_the_finger()
    {
        Begin();
        Host.Press(PA);
        // No release yet: the line must already reach the finger at (0, 0.5), where there is no
        // point to snap to.
        Host.Move(new Vector2(0, 0.5f));
        Assert.Equal(new Vector2(0, 0.5f), LineEnd(A));
        Assert.Equal(ConnectPoint.Green, A.lr!.startColor);
        Assert.Equal(ConnectPoint.Green, A.lr.endColor);
        Host.Release();
        Assert.Null(LineEnd(A));
    }

    [Fact]
    public void A_tap_on_the_same_side_moves_the_selection_and_a_tap_on_empty_space_cancels_it()
    {
        Begin();
        Host.Tap(PA);
        Host.Tap(PB);
        Assert.Same(B, Board.tempPoint);
        Assert.False(FrameShown(A));
        Assert.True(FrameShown(B));
        // No point lies near (0, 3), so this tap counts as empty space.
        Host.Tap(new Vector2(0, 3));
        Assert.False(Board.isClick);
        Assert.Null(Board.tempPoint);
        Assert.All(Board.listPoints, AssertFree);

        Host.Tap(PB);
        Host.Tap(PC);
        AssertJoined(B, C, PC);
        // A cancelled tap leaves a joined point's frame alone.
        Host.Tap(PA);
        // Cancelling must clear only the selected point. If it hid every frame, C would lose the
        // one that marks it as joined.
        Host.Tap(new Vector2(0, 3));
        Assert.True(FrameShown(C));
        AssertFree(A);
    }

    [Theory]
    [InlineData(0)] // the point that drew the line
    [InlineData(3)] // the point the line was drawn to
    public void Tapping_a_joined_point_breaks_the_join_and_selects_it(int tapped)
    {
        Begin();
        DragLine(PA, PD);
        AssertJoined(A, D, PD);
        var p = Board.listPoints[tapped];
        var other = p == A ? D : A;
        // Press without release shows that the join breaks as soon as the finger goes down.
        Host.Press(new Vector2(p.transform.position.X, p.transform.position.Y));
        Assert.False(p.isConnect);
        Assert.Same(p, Board.tempPoint);
        Assert.True(FrameShown(p));
        Host.Release();
        AssertFree(other);
        // Only A had drawn a line, but both ends are checked, because when D is tapped the line to
        // remove belongs to its partner.
        Assert.Null(LineEnd(A));
        Assert.Null(LineEnd(D));
    }

    [Fact]
    public void Joining_a_point_to_a_new_partner_frees_its_former_partner()
    {
        Begin();
        DragLine(PA, PD);
        // D is already taken by A. The new join must clear A's flag, link and line as well, or A
        // would still point at D.
        DragLine(PB, PD);
        AssertJoined(B, D, PD);
        AssertFree(A);
    }

    [Fact]
    public void Moving_the_selection_onto_a_joined_point_frees_it_and_its_partner()
    {
        Begin();
        DragLine(PB, PC);
        Host.Tap(PA);
        // B is joined to C at this moment, so the tap both moves the selection from A to B and
        // breaks the join.
        Host.Tap(PB);
        Assert.Same(B, Board.tempPoint);
        AssertFree(C);
        Host.Tap(PD);
        AssertJoined(B, D, PD);
        AssertFree(C);
        AssertFree(A);
    }

    [Fact]
    public void A_full_answer_with_a_crossed_pair_turns_red_is_logged_and_does_not_win_until_fixed()
    {
        // Level 7 shows up in the event name as 007, padded to three digits.
        Begin(7);
        // A-C and B-D each link pair 1 with pair 2, so the answer is complete but wholly wrong.
        DragLine(PA, PC);
        DragLine(PB, PD);
        Assert.All(Board.listPoints, p => Assert.Equal(ConnectPoint.Red, FrameColour(p)));
        Assert.Equal(ConnectPoint.Red, A.lr!.startColor);
        Assert.Equal(ConnectPoint.Red, B.lr!.endColor);
        Assert.Contains("CHECKWIN_MODE_DotConnect_LEVEL_007", AnalyticsManager.Instance.Events);
        // Three times the 0.5 s finish delay, so a win that was merely late would have appeared.
        Host.Seconds(1.5f);
        Assert.False(LevelMap.CurrentFinished);
        Assert.False(GC.isLevelDone);

        // Rejoining A to D frees C and B; with B–C the answer is complete and right.
        DragLine(PA, PD);
        AssertFree(B);
        AssertFree(C);
        // Red belongs to the wrong full answer only; once that is broken up, a new join is green
        // again.
        Assert.Equal(ConnectPoint.Green, FrameColour(D));
        DragLine(PB, PC);
        Assert.All(Board.listPoints, p => Assert.Equal(ConnectPoint.Green, FrameColour(p)));
        // Still the one event from the wrong answer: completing the right one adds no CHECKWIN_
        // entry.
        Assert.Single(AnalyticsManager.Instance.Events, e => e.StartsWith("CHECKWIN_", StringComparison.Ordinal));
        Assert.False(LevelMap.CurrentFinished); // the win comes after the controller's delay
        Host.Seconds(0.6f);
        Assert.True(LevelMap.CurrentFinished);
        Assert.True(GC.isLevelDone);

        // A finished level takes no more input.
        Host.Tap(PA);
        // On an unfinished level this tap would have broken A's join and selected A.
        Assert.True(A.isConnect);
        Assert.Null(Board.tempPoint);
    }

    [Fact]
    public void A_retry_plays_on_fresh_points_with_the_new_controller_in_charge()
    {
        Begin();
        DragLine(PA, PD);
        var before = Board;
        GC.Retry();
        Host.Frames(2);
        Board = GameObject.FindObjectOfType<ConnectController>()!;
        Assert.NotSame(before, Board);
        // The static Instance must move on to the new controller, or points that reach for it
        // would talk to the board that was replaced.
        Assert.Same(Board, ConnectController.Instance);
        Assert.All(Board.listPoints, AssertFree);
        DragLine(PA, PD);
        DragLine(PB, PC);
        Host.Seconds(0.6f);
        Assert.True(LevelMap.CurrentFinished);
    }

    [Fact]
    public void Each_join_plays_the_appear_sound_once()
    {
        Begin();
        var appear = SoundManager.Instance!.soundBank!.appearClip;
        Assert.NotNull(appear);
        // Sounds from starting the level are dropped, so only those of the joins are counted.
        SoundManager.Instance.Played.Clear();
        DragLine(PA, PD);
        Host.Tap(PB);
        Host.Tap(PC);
        // One join is made by a drag and one by two taps. A total of 2 also shows that the tap
        // which only selects B does not play this clip at full volume.
        Assert.Equal(2, SoundManager.Instance.Played.Count(p => p.clip == appear!.Name && p.volume == 1f));
    }

    /// <summary>
    /// After the replacements two points remain: the one given here as points[0], and a right point
    /// of pair 3. In the first case id 2 is no side at all; in the second the point is valid, but
    /// pair 1 has nobody on side 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": 2, "idPoint": 1, "position": [0, 0], "picture": "art/emoji/key" }""", "points[0] has id 2; only 0 (left) and 1 (right) exist")]
    [InlineData("""{ "id": 0, "idPoint": 1, "position": [0, 0], "picture": "art/emoji/key" }""", "points[0] (pair 1) has no partner on side 1")]
    public void Points_that_cannot_be_built_are_reported_by_level(string point, string problem)
    {
        var logged = new List<string>();
        void Log(string line) => logged.Add(line);
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise it would go on collecting lines during later tests.
        EngineErrors.Logged += Log;
        try
        {
            // Replace matches the exact text of Level and changes nothing when it finds no match,
            // so an edit to the points in Level must be repeated here.
            WriteLevel(GameMode.DotConnect, 1, Level.Replace("""{ "id": 0, "idPoint": 1, "position": [-1.5, 1], "picture": "art/emoji/key" },""", "")
                .Replace("""{ "id": 0, "idPoint": 2, "position": [-1.5, -1], "picture": "art/emoji/dog_face" },""", point + ",")
                .Replace("""{ "id": 1, "idPoint": 2, "position": [1.5, 1], "picture": "art/emoji/bone" },""", "")
                .Replace("""{ "id": 1, "idPoint": 1, "position": [1.5, -1], "picture": "art/emoji/locked" }""", """{ "id": 1, "idPoint": 3, "position": [1.5, -1], "picture": "art/emoji/locked" }"""));
            StartGame();
            GC.SetUp(1, GameMode.DotConnect, false, false);
            Host.Frames(2);
            var ctl = GameObject.FindObjectOfType<ConnectController>()!;
            Assert.Equal(problem, ctl.buildError);
            // "Board" is the name of the object in the level, so the log line tells which object
            // is at fault as well as what is wrong.
            Assert.Contains(logged, l => l.Contains(problem) && l.Contains("Board"));
            Assert.Empty(ctl.listPoints);
            // With no points built, a tap must still pass without an exception.
            Host.Tap(PA);
        }
        finally { EngineErrors.Logged -= Log; }
    }
}
