using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Modes.Escape;
using Mindora.Screens;
using Mindora.Services;
using Mindora.Tests.Game;
using Xunit;
using static Mindora.Modes.Escape.EscapeController;

namespace Mindora.Tests.Escape;

public class SwipeArithmeticTests
{
    [Theory]
    [InlineData(2.5f, 1f, 2)]   // halves go to the even cell
    [InlineData(3.5f, 1f, 4)]
    [InlineData(0.5f, 1f, 0)]
    [InlineData(2.4f, 1f, 2)]
    [InlineData(2.6f, 1f, 3)]
    [InlineData(-1.9f, 1f, 2)]  // the distance from the board origin counts, whichever way
    [InlineData(6.2f, 1f, 5)]   // never beyond cell 5
    [InlineData(2.385f, 0.954f, 2)] // 2.5 cells of the 5x5 board
    public void A_swipe_snaps_to_the_nearest_cell(float distance, float cell, int expected) =>
        Assert.Equal(expected, BlockMovement.SnapCell(distance, cell));

    [Theory]
    [InlineData(3f, 3f, 0.1f)]
    [InlineData(3f, 2.9f, 0.1f)]
    [InlineData(3f, 3.25f, 0.25f)]
    public void A_swipe_that_took_no_time_counts_as_a_tenth_of_a_second(float started, float now, float expected) =>
        Assert.Equal(expected, BlockMovement.SwipeSeconds(started, now), 5);
}

/// <summary>Escape levels played on the headless game: a level file naming a catalogue board, swipes on its cars.</summary>
[Collection("engine")]
public class EscapePlayTests : GameTest
{
    private static EscapeController Esc => EscapeController.Instance ?? throw new InvalidOperationException("no escape level is running");

    private bool _won;

    private void OnWon(int level, GameMode mode) => _won = true;

    public EscapePlayTests() => GameController.LevelWon += OnWon;

    public override void Dispose()
    {
        GameController.LevelWon -= OnWon;
        base.Dispose();
    }

    private static string EscapeLevel(Difficulty d, int board, MatrixMap grid = MatrixMap.Cubic5x5, int holeRow = 2) => $$"""
        { "root": { "name": "Level 1", "components": [ { "type": "BrainQuizLevelMap", "fields": { "hintType": "EscapeBlock" } } ],
          "children": [ { "name": "Map", "children": [
            { "name": "Dynamic", "children": [ { "name": "Escape", "components": [ { "type": "EscapeController", "fields": {
                "levelMap": { "ref": "", "component": "BrainQuizLevelMap" }, "currDifficulty": "{{d}}", "currLevel": {{board}},
                "matrixMap": "{{grid}}", "holeRow": {{holeRow}}, "mapRender": { "ref": "Map/Static/Board", "component": "SpriteRenderer" } } } ] } ] },
            { "name": "Static", "children": [ { "name": "Board", "components": [ { "type": "SpriteRenderer" } ] } ] } ] } ] } }
        """;

    /// <summary>Starts the game on level 1 of the escape mode, holding the given board.</summary>
    private void Play(Difficulty d, int board, MatrixMap grid = MatrixMap.Cubic5x5)
    {
        WriteLevel(GameMode.Escape, 1, EscapeLevel(d, board, grid));
        StartGame();
        GC.SetUp(1, GameMode.Escape, false, false);
        Host.Frames(3);
        Assert.Equal(grid == MatrixMap.Cubic6x6 ? 6 : 5, Board.Width);
    }

    private float Cell => Esc.BoxSize / 100f;

    private GameObject Car(int i) => Esc.gameObjs[i];

    private Block BoardCar(int i) => Esc.GameBoard.Blocks[i];

    /// <summary>The middle of car <paramref name="i"/> as it stands on the board.</summary>
    private Vector2 Centre(int i)
    {
        var b = BoardCar(i);
        var p = Esc.GetBlockPosition(b);
        return b.Orientation == BlockOrientation.Orientation.Horizontal
            ? new Vector2(p.X + Cell * b.Length / 2, p.Y - Cell / 2)
            : new Vector2(p.X + Cell / 2, p.Y - Cell * b.Length / 2);
    }

    /// <summary>A quick swipe on car <paramref name="i"/>: pressed, moved by the offset in one frame, released in the next.</summary>
    private void Flick(int i, Vector2 offset)
    {
        var from = Centre(i);
        Host.Press(from);
        Host.Move(from + offset);
        Host.Release();
        Host.Seconds(0.3f);
    }

    private int AppearPlays() => SoundManager.Instance!.Played.Count(p => p.clip == SoundManager.Instance.soundBank?.appearClip?.Name);

    [Fact]
    public void The_level_lays_out_the_catalogue_board_on_the_grid()
    {
        Play(Difficulty.Easy, 1);
        // Easy 1: H(2,0,2) V(2,3,2) H(4,3,2), the Easy board centred like the others: its corner at (-2.385, 2.76), cells 0.954 wide.
        Assert.Equal(3, Esc.gameObjs.Length);
        Assert.Equal(new[] { "0", "1", "2" }, Esc.gameObjs.Select(g => g.name));
        var upright = Car(1).GetComponent<SpriteRenderer>()!.bounds;
        Assert.Equal(-2.385f + 3 * 0.954f, upright.min.X, 3);
        Assert.Equal(-2.385f + 4 * 0.954f, upright.max.X, 3);
        Assert.Equal(2.76f - 2 * 0.954f, upright.max.Y, 3);
        Assert.Equal(2.76f - 4 * 0.954f, upright.min.Y, 3);
        // Turned a quarter and over: the picture's length runs down the board.
        Assert.Equal(0f, Car(1).transform.right.X, 4);
        Assert.Equal(-1f, Car(1).transform.right.Y, 4);
        // Touches find each car where it is drawn, the turned car included.
        for (int i = 0; i < 3; i++) Assert.Same(Car(i), Physics2D.OverlapPoint(Centre(i))?.gameObject);
    }

    [Fact]
    public void A_swipe_moves_the_car_by_its_fling_and_the_board_changes_when_it_ends()
    {
        Play(Difficulty.Easy, 1);
        var car = Car(2).GetComponent<BlockMovement>()!;
        // A press and a release in the same frame: no time passes, so the fling is the offset over 0.1 s over 5,
        // two cells for one cell of finger travel (a frame's time would throw the car to the wall).
        var from = Centre(2);
        car.OnSwipeStart(from);
        car.OnSwipeEnd(from - new Vector2(Cell, 0));
        Assert.Equal(1, BoardCar(2).Column);
        Assert.True(car.LerpStart);
        Host.Seconds(0.3f);
        Assert.Equal(Esc.GetBlockPosition(BoardCar(2)).X, Car(2).transform.position.X, 4);
        Assert.Equal(1, AppearPlays());
        Assert.False(_won);
    }

    [Theory]
    [InlineData(1.0f, 1.2f, 2)]   // dragged a cell and held: it stays a cell on, under the finger
    [InlineData(1.3f, 0.5f, 2)]   // let go between cells: the nearer one
    [InlineData(1.7f, 0.0f, 1)]
    [InlineData(9.0f, 0.3f, 0)]   // past the free cells: it stops at the wall
    public void A_slow_drag_puts_the_car_where_the_finger_is_and_a_held_car_stays(float cells, float hold, int column)
    {
        Play(Difficulty.Easy, 1);
        Assert.Equal(3, BoardCar(2).Column);
        var from = Centre(2);
        var startX = Car(2).transform.position.X;
        Host.Press(from);
        for (int f = 1; f <= 18; f++) Host.Move(from - new Vector2(cells * Cell * f / 18, 0)); // 0.3 s of steady dragging
        for (int f = 0; f < (int)(hold * 60); f++)
        {
            Host.Move(from - new Vector2(cells * Cell, 0));
            Assert.Equal(Math.Max(startX - cells * Cell, startX - 3 * Cell), Car(2).transform.position.X, 3);
        }
        Host.Release();
        Host.Seconds(0.3f);
        Assert.Equal(column, BoardCar(2).Column);
        Assert.Equal(Esc.GetBlockPosition(BoardCar(2)).X, Car(2).transform.position.X, 4);
    }

    [Theory]
    [InlineData(0, 0f, 1.5f)]   // the player's car lies along x: an upward swipe leaves it
    [InlineData(0, 0f, -1.5f)]
    [InlineData(1, 1.5f, 0f)]   // the upright car: a sideways swipe leaves it
    [InlineData(1, -1.5f, 0f)]
    public void A_car_moves_only_along_its_own_axis(int car, float dx, float dy)
    {
        Play(Difficulty.Easy, 1);
        var before = BoardCar(car);
        var at = Car(car).transform.position;
        Flick(car, new Vector2(dx, dy));
        Assert.Equal(before, BoardCar(car));
        Assert.Equal(at, Car(car).transform.position);
        Assert.Equal(0, AppearPlays());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    public void Only_a_swipe_that_moves_a_car_plays_and_can_win(int cells, bool wins)
    {
        Play(Difficulty.Easy, 1);
        // The player's car stands against the right edge on the play board, as after a push there.
        Esc.GameBoard.AddNewValue(0, 3);
        var car = Car(2).GetComponent<BlockMovement>()!;
        var from = Centre(2);
        car.OnSwipeStart(from);
        car.OnSwipeEnd(from + new Vector2(cells * Cell, 0));
        Host.Seconds(0.5f);
        Assert.Equal(wins, _won);
        Assert.Equal(wins ? 1 : 0, AppearPlays());
        Assert.Equal(wins, LevelMap.CurrentFinished);
    }

    [Fact]
    public void Pushing_the_player_car_out_wins_and_it_drives_off()
    {
        Play(Difficulty.Easy, 1);
        Flick(1, new Vector2(0, 2 * Cell / 6.0333f));
        Assert.Equal(0, BoardCar(1).Row);
        Flick(0, new Vector2(4 * Cell / 6.0333f, 0));
        Assert.Equal(4, BoardCar(0).Column);
        Assert.True(_won);
        Host.Seconds(0.5f);
        Assert.Equal(BlockMovement.DriveOutX, Car(0).transform.position.X, 3);
        // The cars take no touches once the level is won.
        Assert.All(Esc.gameObjs, g => Assert.False(g.GetComponent<BoxCollider2D>()!.enabled));
    }

    [Fact]
    public void A_medium_board_is_won_as_soon_as_the_way_out_is_clear()
    {
        // Medium 1: H(2,0,2) V(2,2,2). Moving the upright car out of row 2 frees the way.
        Play(Difficulty.Medium, 1);
        var player = Car(0).GetComponent<BlockMovement>()!;
        Assert.False(player.canWin);
        Assert.False(Esc.lightSprite!.activeSelf);
        Flick(1, new Vector2(0, 2 * Cell / 6.0333f));
        Assert.Equal(0, BoardCar(1).Row);
        Assert.True(_won);
        Assert.Equal(0, BoardCar(0).Column);
        Assert.True(player.canWin);
        Assert.True(Esc.lightSprite.activeSelf);
        Assert.Same(Esc.playerHappySprite, Car(0).GetComponent<SpriteRenderer>()!.sprite);
        Assert.True(Esc.smokeEffect!.isPlaying);
        Host.Seconds(2f);
        Assert.Equal(BlockMovement.DriveOutX, Car(0).transform.position.X, 3);
    }

    [Fact]
    public void A_medium_board_is_not_won_while_a_car_still_blocks_the_row()
    {
        // Medium 2: H(1,0,2) V(1,2,2) H(3,2,2); the upright car can only leave row 1 upwards, by one cell it still blocks.
        Play(Difficulty.Medium, 2);
        Host.Seconds(1f);
        Assert.False(_won);
        Flick(1, new Vector2(0, Cell / 6.0333f));
        Assert.Equal(0, BoardCar(1).Row);
        Host.Seconds(0.5f);
        Assert.False(_won);
        Assert.False(Car(0).GetComponent<BlockMovement>()!.canWin);
    }

    [Fact]
    public void In_hint_mode_without_a_hinted_car_nothing_moves()
    {
        Play(Difficulty.Easy, 1);
        Esc.HintMode = true;
        var start = Esc.GameBoard.Blocks.ToArray();
        Flick(1, new Vector2(0, 2 * Cell / 6.0333f));
        Flick(2, new Vector2(-2 * Cell / 6.0333f, 0));
        Assert.Equal(start, Esc.GameBoard.Blocks);
        Assert.Equal(0, AppearPlays());
    }

    /// <summary>
    /// Runs frames until the solver's answer is shown. The search runs on its own thread in real time,
    /// while headless frames take next to none, so the frames are paced by the clock.
    /// </summary>
    private bool HintShown()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 10)
        {
            Host.Frames(1);
            if (!Esc.isSolving && Esc.hintNext != null) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    private void AskHint()
    {
        (LevelMap.Current as BrainQuizLevelMap)!.ShowHint();
        Assert.True(HintShown());
        CloseHintPanel();
    }

    /// <summary>The hint panel freezes the level while it is up; the player closes it to play on.</summary>
    private void CloseHintPanel()
    {
        var panel = HintPanel.Instance!;
        if (!panel.gameObject.activeSelf) return;
        panel.Close();
        Host.Seconds(0.5f);
    }

    private int[] Hinted() => Esc.gameObjs.Select((g, i) => (g, i)).Where(x => x.g.GetComponent<BlockMovement>()!.isthiscurrHintObj).Select(x => x.i).ToArray();

    [Fact]
    public void The_hint_shows_its_text_then_lets_only_the_car_of_the_next_move_move_until_the_player_is_out()
    {
        Play(Difficulty.Easy, 1);
        AskHint();
        Assert.Equal(Localization.Text("/Hint/EscapeBlock"), HintPanel.Instance!.lastText);
        Assert.True(Esc.HintMode);
        // The solution of Easy 1: the upright car to row 0, then the player's car out.
        Assert.Equal(new[] { 1 }, Hinted());
        Flick(0, new Vector2(4 * Cell / 6.0333f, 0));
        Assert.Equal(0, BoardCar(0).Column);
        Flick(2, new Vector2(-2 * Cell / 6.0333f, 0));
        Assert.Equal(3, BoardCar(2).Column);
        Flick(1, new Vector2(0, 2 * Cell / 6.0333f));
        Assert.Equal(0, BoardCar(1).Row);
        Assert.Equal(new[] { 0 }, Hinted());
        Flick(0, new Vector2(4 * Cell / 6.0333f, 0));
        Assert.True(_won);
    }

    [Fact]
    public void A_hinted_car_moved_elsewhere_gets_a_fresh_hint_from_the_new_board()
    {
        // Easy 2: the solution starts with car 1 (H(0,2,2)) going to column 0; one cell leaves it at column 1.
        Play(Difficulty.Easy, 2);
        AskHint();
        Assert.Equal(new[] { 1 }, Hinted());
        Flick(1, new Vector2(-Cell / 6.0333f, 0));
        Assert.Equal(1, BoardCar(1).Column);
        Assert.True(HintShown());
        Assert.True(Esc.HintMode);
        Assert.Single(Hinted());
        var next = Esc.hintNext!.Value;
        // The new hint is a move from the board as it is now.
        Assert.Single(next.Blocks.Where((b, i) => !b.Equals(Esc.GameBoard.Blocks[i])));
    }

    [Fact]
    public void A_level_naming_a_board_beyond_its_list_has_no_cars()
    {
        Play(Difficulty.Hard, 9);
        Assert.Empty(Esc.gameObjs);
        Assert.Empty(Esc.GameBoard.Blocks);
        Host.Seconds(0.5f);
        Assert.False(_won);
    }
}

public class EscapeArtTests
{
    [Fact]
    public void The_drawn_pictures_have_their_pivot_where_the_layout_expects_it()
    {
        var car = EscapeArt.Car(EscapeArt.Paint.Player, 2, false);
        Assert.Equal(new Vector2(0, 1), car.pivot);
        Assert.Equal(2 * EscapeArt.CellPixels, car.width);
        Assert.Equal(100f, car.pixelsPerUnit);
        // The board's pivot is the top-left corner of its first cell, one rim in from the edge.
        var board = EscapeArt.Board(5, 0.954f, 2);
        Assert.Equal(EscapeArt.BoardRim / board.worldSize.X, board.pivot.X, 3);
        Assert.Equal(1 - EscapeArt.BoardRim / board.worldSize.Y, board.pivot.Y, 3);
        Assert.Equal(5 * 0.954f + 2 * EscapeArt.BoardRim, board.worldSize.X, 2);
    }

    [Fact]
    public void Soft_layers_drawn_over_each_other_keep_their_colour()
    {
        // The headlight is pale yellow glows stacked on each other: no pixel may turn blue at their edges.
        var light = EscapeArt.HeadLight();
        var px = light.pixels;
        for (int i = 0; i < px.Length; i += 4)
            if (px[i + 3] > 0) Assert.True(px[i] >= px[i + 2], $"pixel {i / 4} is ({px[i]}, {px[i + 1]}, {px[i + 2]}, {px[i + 3]})");
    }
}
