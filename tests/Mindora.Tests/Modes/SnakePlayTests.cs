/*
 * Plays a real level in the headless engine with a simulated finger and checks how the snake
 * answers. Begin writes the level, sets the game up and finds the SnakeControl; the tests then
 * press, move and wait through Host and read the control's path, point states, line, head and
 * played sounds. Nearly all helpers use the Snake field, so Begin has to run first. Timing
 * matters, because a cut or a bounce pauses input and eating sounds are spaced out. The "engine"
 * collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Modes.Snake;
using Mindora.Services;
using Mindora.Tests.Game;
using Xunit;

namespace Mindora.Tests.Modes;

/// <summary>
/// Snake play on a small board: a 3x3 grid, cells 1.2 apart with cell (0, 0) at (-1.2, -1.2), the
/// start on (0, 0) and a stone on (0, 2), so eight points to cover.
/// </summary>
[Collection("engine")]
public class SnakePlayTests : GameTest
{
    /// <summary>
    /// Must match the cellSize in the level text, just as the -1.2 in At must match its origin;
    /// otherwise the finger misses the cells.
    /// </summary>
    private const float Cell = 1.2f;

    /// <summary>
    /// The doubled dollar sign lets single braces stand as JSON, with double braces for inserted
    /// values. Leaving fruits empty fills in a fitting list from the stones, while any other text,
    /// even a wrong one, goes in as given.
    /// </summary>
    private static string Level(string stones = "[[0, 2]]", string fruits = "") => $$"""
        { "root": { "name": "Level", "components": [ { "type": "BrainQuizLevelMap", "fields": { "hintType": "NoHint" } } ],
          "children": [ { "name": "Map", "children": [
            { "name": "Dynamic", "children": [ { "name": "Snake", "components": [
              { "type": "SnakeCreateLevel", "fields": {
                  "width": 3, "height": 3, "cellSize": 1.2, "origin": [-1.2, -1.2],
                  "stones": {{stones}}, "start": [0, 0], "stone": "art/emoji/rock",
                  "fruits": {{(fruits == "" ? FruitsFor(stones) : fruits)}} } },
              { "type": "SnakeControl", "fields": { "startAngle": 90 } } ] } ] },
            { "name": "Static" } ] } ] } }
        """;

    /// <summary>
    /// Stones are found by searching the text for "[column, row]", so they must be written with the
    /// space: "[0,2]" would leave an apple on the stone. By default index 6, cell (0, 2), gets the
    /// empty entry.
    /// </summary>
    private static string FruitsFor(string stones) =>
        "[" + string.Join(", ", Enumerable.Range(0, 9).Select(i => stones.Contains($"[{i % 3}, {i / 3}]") ? "\"\"" : "\"art/emoji/red_apple\"")) + "]";

    private SnakeControl Snake = null!;

    /// <summary>
    /// The two frames let the board come to life before the control is looked up. The sound list is
    /// emptied last, so that later counts hold only what the test itself causes.
    /// </summary>
    private void Begin(string? level = null)
    {
        WriteLevel(GameMode.SnakeMode, 1, level ?? Level());
        StartGame();
        GC.SetUp(1, GameMode.SnakeMode, false, false);
        Host.Frames(2);
        Snake = GameObject.FindObjectOfType<SnakeControl>()!;
        Assert.NotNull(Snake);
        SoundManager.Instance!.Played.Clear();
    }

    /// <summary>
    /// Rounded to three decimals like Xy, so positions can be compared for equality despite float
    /// error. Cell (2, 0) is at (1.2, -1.2).
    /// </summary>
    private static Vector2 At(int c, int r) => new(MathF.Round(-1.2f + c * Cell, 3), MathF.Round(-1.2f + r * Cell, 3));

    /// <summary>
    /// The board leaves out stones, so all points below the control are searched after it. A cell
    /// with no point makes First throw.
    /// </summary>
    private SnakePoint P(int c, int r) => Snake.board.Concat(AllPoints()).First(p => p.col == c && p.row == r);

    private IEnumerable<SnakePoint> AllPoints() => Snake.GetComponentsInChildren<SnakePoint>(true);

    /// <summary>
    /// Writes the path as column and row digits: "00 10 11" goes right and then up. This stays
    /// readable because each index is a single digit.
    /// </summary>
    private string Cells() => string.Join(" ", Snake.ways.Select(p => $"{p.col}{p.row}"));

    /// <summary>Presses on the first cell and moves through the others, one frame per cell; the finger stays down.</summary>
    private void Hold(params (int c, int r)[] cells)
    {
        Host.Press(At(cells[0].c, cells[0].r));
        foreach (var (c, r) in cells.Skip(1)) Host.Move(At(c, r));
    }

    /// <summary>Moves through cells waiting out each pause, as a player at an even pace.</summary>
    private void Walk(params (int c, int r)[] cells)
    {
        // Only moves are sent, so the finger must already be down. The 0.25 seconds after each
        // cell outlast the delay between eating sounds.
        foreach (var (c, r) in cells)
        {
            Host.Move(At(c, r));
            Host.Seconds(0.25f);
        }
    }

    /// <summary>
    /// Counts by clip name. The clip is checked first, because a missing one must not pass as a
    /// sound played zero times.
    /// </summary>
    private int PlayedCount(Mindora.Engine.Audio.PcmClip? clip)
    {
        Assert.NotNull(clip);
        return SoundManager.Instance!.Played.Count(p => p.clip == clip!.Name);
    }

    [Fact]
    public void The_board_is_built_from_the_level_fields_with_the_stone_left_out_of_the_points_to_cover()
    {
        Begin();
        Assert.Equal(8, Snake.board.Count);
        Assert.Equal(9, AllPoints().Count());
        Assert.Equal(SnakePoint.Stone, P(0, 2).state);
        Assert.DoesNotContain(P(0, 2), Snake.board);
        Assert.Same(P(0, 0), Snake.firstPoints);
        Assert.Equal("00", Cells());
        // The start counts as eaten from the outset: its fruit is hidden, the line has one
        // position and the head shows the level's startAngle.
        Assert.False(P(0, 0).fruitObj!.activeSelf);
        Assert.True(P(1, 0).fruitObj!.activeSelf);
        Assert.Equal(1, Snake.lr!.positionCount);
        Assert.Equal(90f, Snake.headTrans!.localAngle, 3);
        Assert.Equal(At(1, 1), new Vector2(P(1, 1).transform.position.X, P(1, 1).transform.position.Y));
    }

    [Fact]
    public void Tapping_the_start_point_while_the_snake_is_only_the_start_changes_nothing()
    {
        Begin();
        Host.Tap(At(0, 0));
        Host.Frames(2);
        Assert.Equal("00", Cells());
        Assert.False(Snake.isHurting);
        Assert.Equal(0, PlayedCount(Snake.cutClip));
        // Skip(1) passes over the start, which comes first in the board and is the one point whose
        // fruit is hidden.
        Assert.All(Snake.board.Skip(1), p => Assert.True(p.fruitObj!.activeSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entering_or_tapping_the_start_point_resets_the_snake_and_pauses_input(bool tapAgain)
    {
        Begin();
        Hold((0, 0), (1, 0), (1, 1));
        Host.Seconds(0.1f);
        Assert.Equal("00 10 11", Cells());
        if (tapAgain)
        {
            Host.Release();
            Host.Press(At(0, 0));
        }
        else Host.Move(At(0, 0)); // diagonal from the head, still the start point

        Assert.Equal("00", Cells());
        Assert.True(Snake.isHurting);
        // A reset frees each point except the start, which stays covered and without fruit, just
        // as after the set-up.
        Assert.All(Snake.board, p => Assert.Equal(p == Snake.firstPoints ? SnakePoint.Covered : SnakePoint.Free, p.state));
        Assert.All(Snake.board, p => Assert.Equal(p != Snake.firstPoints, p.fruitObj!.activeSelf));
        Assert.Equal(1, Snake.lr!.positionCount);
        Assert.Equal(90f, Snake.headTrans!.localAngle, 3);
        Assert.Equal(1, PlayedCount(Snake.cutClip));

        // Input waits out the pause. A finger that slid onto the start is still followed after it;
        // one put down on the start is not, and has to be put down again.
        Host.Move(At(1, 0));
        // Three frames fall within the pause, so this move is ignored. The further 0.2 seconds
        // carry past it, and the same move sent again then decides between the two cases.
        Host.Frames(3);
        Assert.Equal("00", Cells());
        Host.Seconds(0.2f);
        Host.Move(At(1, 0));
        Assert.Equal(tapAgain ? "00" : "00 10", Cells());
        if (tapAgain)
        {
            Host.Release();
            Hold((0, 0), (1, 0));
            Assert.Equal("00 10", Cells());
        }
    }

    [Fact]
    public void Stepping_back_onto_the_point_before_the_head_removes_the_head_and_shows_its_fruit()
    {
        Begin();
        Hold((0, 0), (1, 0), (2, 0));
        Assert.Equal("00 10 20", Cells());
        Assert.False(P(2, 0).fruitObj!.activeSelf);
        // (1, 0) is second to last in the path, so only the head (2, 0) goes. The line keeps one
        // position per cell and drops from 3 to 2.
        Host.Move(At(1, 0));
        Assert.Equal("00 10", Cells());
        Assert.Same(P(1, 0), Snake.currentPoint);
        Assert.Equal(SnakePoint.Free, P(2, 0).state);
        Assert.True(P(2, 0).fruitObj!.activeSelf);
        Assert.Equal(2, Snake.lr!.positionCount);
        Assert.Equal(At(1, 0), Xy(Snake.headTrans!.position));
        Assert.Equal(1, PlayedCount(Snake.cutClip));
        Assert.True(Snake.isHurting);
    }

    [Fact]
    public void Going_round_a_square_and_onto_the_fourth_last_point_cuts_three_points()
    {
        Begin();
        Host.Press(At(0, 0));
        Walk((1, 0), (2, 0), (2, 1), (1, 1));
        Assert.Equal("00 10 20 21 11", Cells());
        // (1, 0) is the fourth cell from the end of "00 10 20 21 11" and lies right below the
        // head. Entering it keeps the path up to that cell and frees the three after it.
        Host.Move(At(1, 0));
        Assert.Equal("00 10", Cells());
        Assert.All(new[] { P(2, 0), P(2, 1), P(1, 1) }, p => Assert.True(p.fruitObj!.activeSelf && p.state == SnakePoint.Free));
        Assert.Equal(2, Snake.lr!.positionCount);
        // The head faces along the remaining body: from (0, 0) to (1, 0), to the right.
        Assert.Equal(0f, Snake.headTrans!.localAngle, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stone_bounces_the_head_and_input_waits_until_the_finger_is_lifted(bool putDownOnStone)
    {
        Begin();
        Host.Press(At(0, 0));
        Walk((0, 1));
        if (putDownOnStone)
        {
            Host.Release();
            Host.Press(At(0, 2));
        }
        else Host.Move(At(0, 2));

        // The head jumps onto the stone, facing it, and the body reaches out to it.
        Assert.True(Snake.isHurting);
        Assert.Equal("00 01", Cells());
        // Two cells of the path plus a passing position on the stone make three. The path itself
        // does not grow, as the cells checked before show.
        Assert.Equal(3, Snake.lr!.positionCount);
        Assert.Equal(At(0, 2), Xy(Snake.lr.GetPosition(2)));
        Assert.Equal(At(0, 2), Xy(Snake.headTrans!.position));
        Assert.Equal(90f, Snake.headTrans.localAngle, 3);
        Assert.Equal(1, PlayedCount(Snake.colClip));

        // Outlasts the bounce: the extra line position is gone and the head is back on the last
        // cell of the path.
        Host.Seconds(0.45f);
        Assert.False(Snake.isHurting);
        Assert.Equal(2, Snake.lr.positionCount);
        Assert.Equal(At(0, 1), Xy(Snake.headTrans.position));
        Assert.Equal(SnakePoint.Stone, P(0, 2).state);

        // Still held: moving onto a free neighbour does nothing.
        Host.Move(At(1, 1));
        Host.Frames(2);
        Assert.Equal("00 01", Cells());

        // Lifted and put down again on the head, play goes on.
        Host.Release();
        Host.Press(At(0, 1));
        Host.Move(At(1, 1));
        Assert.Equal("00 01 11", Cells());
    }

    [Fact]
    public void A_diagonal_or_skipped_point_is_never_added_and_a_returning_finger_is_followed()
    {
        Begin();
        // (1, 1) is diagonal from the head and (2, 0) is two cells away, so neither is added nor
        // bridged. The finger stays down, and (1, 0), a true neighbour, is then accepted without a
        // new press.
        Hold((0, 0), (1, 1));
        Host.Frames(2);
        Assert.Equal("00", Cells());
        Host.Move(At(2, 0));
        Assert.Equal("00", Cells());
        Host.Move(At(1, 0));
        Assert.Equal("00 10", Cells());
    }

    [Fact]
    public void Two_fruits_eaten_within_the_delay_play_one_eating_sound()
    {
        Begin();
        // Both fruits are eaten on neighbouring frames, and the second makes no sound of its own.
        // After 0.25 seconds the third is heard, which makes two sounds for three fruits.
        Hold((0, 0), (1, 0), (2, 0));
        Assert.Equal("00 10 20", Cells());
        Assert.Equal(1, PlayedCount(Snake.eatClip));
        Host.Seconds(0.25f);
        Host.Move(At(2, 1));
        Assert.Equal(2, PlayedCount(Snake.eatClip));
        Assert.All(SoundManager.Instance!.Played.Where(p => p.clip == Snake.eatClip!.Name), p => Assert.Equal(0.7f, p.volume, 3));
    }

    [Fact]
    public void Covering_every_point_wins_once_and_shows_the_winning_head()
    {
        Begin();
        int wins = 0;
        void Won(int l, GameMode m) => wins++;
        // LevelWon belongs to the class and not to one game, so the handler must come off in the
        // finally block or it would stay attached during later tests.
        GameController.LevelWon += Won;
        try
        {
            Host.Press(At(0, 0));
            // Visits all seven remaining cells, passing by the stone on (0, 2), and ends on (0,
            // 1). Walk waits after each cell, the last included, before the win is checked.
            Walk((1, 0), (2, 0), (2, 1), (2, 2), (1, 2), (1, 1), (0, 1));
            Assert.True(Snake.isFinish);
            Assert.True(LevelMap.CurrentFinished);
            Assert.Same(Snake.headWinSprite, Snake.headSr!.sprite);
            // (1, 1) is the cell before the head, and moving there would normally cut the head
            // off. After the win it must change nothing and not count as a second win.
            Host.Move(At(1, 1));
            Host.Release();
            Assert.Equal(8, Snake.ways.Count);
            Assert.Equal(1, wins);
        }
        finally { GameController.LevelWon -= Won; }
    }

    [Fact]
    public void A_retry_plays_on_a_fresh_board()
    {
        Begin();
        Hold((0, 0), (1, 0), (2, 0));
        Host.Release();
        GC.Retry();
        Host.Frames(2);
        var again = GameObject.FindObjectOfType<SnakeControl>()!;
        Assert.NotSame(Snake, again);
        Assert.True(Snake.IsDestroyed);
        // The helpers read the board through this field, so it must point to the new control
        // before Cells or AllPoints is used again.
        Snake = again;
        Assert.Equal("00", Cells());
        Assert.Equal(9, AllPoints().Count());
        Assert.All(Snake.board.Skip(1), p => Assert.True(p.fruitObj!.activeSelf));
        Hold((0, 0), (1, 0));
        Assert.Equal("00 10", Cells());
    }

    [Fact]
    public void No_input_is_taken_while_taps_are_closed()
    {
        Begin();
        GC.canTap = false;
        Hold((0, 0), (1, 0));
        // The press and the move made while canTap is false leave no trace. Once it is true again,
        // lifting the finger and repeating the same moves extends the snake.
        Assert.Equal("00", Cells());
        GC.canTap = true;
        Host.Release();
        Hold((0, 0), (1, 0));
        Assert.Equal("00 10", Cells());
    }

    [Theory]
    [InlineData("[[0, 2]]", "[\"\"]", "fruits holds 1 entries; a 3x3 grid needs 9")]
    [InlineData("[[3, 0]]", "", "stone [3, 0] lies outside the 3x3 grid")]
    [InlineData("[[0, 0]]", "", "start [0, 0] is a stone")]
    public void A_grid_that_cannot_be_built_is_reported_by_level_and_leaves_the_level_empty(string stones, string fruits, string problem)
    {
        // Does not use Begin, because the log handler must be attached before the set-up, when the
        // error is reported. In the stone cases the empty fruits text gives nine entries, so the
        // stone is the one thing wrong.
        var logged = new List<string>();
        void Log(string line) => logged.Add(line);
        EngineErrors.Logged += Log;
        try
        {
            WriteLevel(GameMode.SnakeMode, 1, Level(stones, fruits));
            StartGame();
            GC.SetUp(1, GameMode.SnakeMode, false, false);
            Host.Frames(3);
            var builder = GameObject.FindObjectOfType<SnakeCreateLevel>()!;
            // The builder keeps the bare problem text, while the logged line must also contain the
            // object's name. No points may remain from a half-built board.
            Assert.Equal(problem, builder.buildError);
            Assert.Contains(logged, l => l.Contains(problem) && l.Contains("Snake"));
            Assert.Empty(builder.GetComponentsInChildren<SnakePoint>(true));
            Host.Tap(At(0, 0));
            Host.Frames(2);
        }
        finally { EngineErrors.Logged -= Log; }
    }

    /// <summary>
    /// Drops the depth and rounds as At does, so the two can be compared directly.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
