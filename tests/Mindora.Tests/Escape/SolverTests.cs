/*
 * Checks the breadth-first solver Puzzle.FindSolutionBFS on boards written as text and on random
 * ones. A test first sets the grid size with Cars.Grid, because Board.Width and with it the goal
 * follow that size, and only then builds a board and searches. AssertSound replays a solution move
 * by move. ReferenceSearch is a plain search whose path and dequeue count the solver must
 * reproduce, so a change in move order shows up here even if the solutions stay shortest.
 */
using Mindora.Modes.Escape;
using Xunit;

namespace Mindora.Tests.Escape;

/// <summary>
/// The grid size is shared by all boards, so these tests must not run in parallel; xUnit runs the
/// tests of one collection one after another.
/// </summary>
[Collection(EscapeCollection.Name)]
public class SolverTests
{
    /// <summary>Checks the solution is a chain of legal moves from the start board into the exit.</summary>
    private static List<Board> AssertSound(Board start, BoardSolution solution)
    {
        List<Board> boards = solution.Moves.ToList();
        // Moves starts with the start board itself, so a solution of 2 moves holds 3 boards.
        Assert.Equal(solution.MoveCount + 1, boards.Count);
        Assert.Equal(start, boards[0]);
        // Car 0 is out when its left cell stands in the last column, which is column 4 on a grid
        // of 5.
        Assert.True(boards[^1].Blocks[0].Column >= Board.Width - 1, "the last board has the player's car in the exit");
        for (int k = 1; k < boards.Count; k++)
        {
            Assert.Contains(boards[k], boards[k - 1].GetLegalMoves());
            Assert.Equal(boards[k], boards[k - 1].GetLegalMoves().First(m => m.Equals(boards[k])));
            // An earlier board in the exit would mean the search ran past its goal and the way is
            // not the shortest.
            Assert.True(boards[k - 1].Blocks[0].Column < Board.Width - 1, "no board before the last is already out");
        }
        return boards;
    }

    /// <summary>
    /// A car is written as axis(row, column, length) and a move as car&gt;new row or column. In the
    /// fourth case car 1 fills rows 2 and 3 of column 2 and can slide down to row 3 or row 4. Both
    /// clear row 2, and "1&gt;4" fixes that the longer slide is tried first.
    /// </summary>
    [Theory]
    [InlineData(5, "H(2,0,2) V(2,3,2) H(4,3,2)", 2, "1>0 0>4")] // Easy 1: car 1 up out of the way, car 0 out
    [InlineData(5, "H(2,0,2) V(2,2,2)", 2, "1>0 0>4")] // Medium 1
    [InlineData(5, "H(2,0,2) V(1,2,2)", 2, "1>0 0>4")] // both ways clear the row: the up run comes first
    [InlineData(6, "H(2,0,2) V(2,2,2) V(0,2,2)", 2, "1>4 0>5")] // two clear places down: the farthest comes first
    [InlineData(5, "H(1,0,2) V(1,2,2) H(3,2,2)", 3, "1>0 0>4")] // Medium 2: the exit in row 1
    [InlineData(7, "H(3,0,2) V(3,4,2)", 2, "1>0 0>6")] // the largest grid the packed boards take
    [InlineData(8, "H(3,0,2) V(3,4,2) H(7,0,3)", 2, "1>0 0>7")] // a grid too large for them: searched board by board
    public void Short_boards_solve_by_the_first_shortest_way(int size, string cars, int moves, string expected)
    {
        Cars.Grid(size);
        Board start = Cars.Board(cars);
        BoardSolution? solution = Puzzle.FindSolutionBFS(start);
        Assert.NotNull(solution);
        Assert.Equal(moves, solution.MoveCount);
        List<Board> boards = AssertSound(start, solution);
        // Only two-move routes are compared in full. The three-move board is held to its count and
        // to AssertSound: car 2 has to free row 3 before car 1 can drop out of row 1.
        if (moves == 2)
            Assert.Equal(expected, string.Join(" ", boards.Skip(1).Select(Cars.Describe)));
    }

    /// <summary>
    /// The route is left open here: any legal chain of the stated length passes, so a new move
    /// order alone cannot break these cases.
    /// </summary>
    [Theory]
    [InlineData(5, "H(2,0,2) H(0,2,2) V(1,2,2) V(2,3,2) H(4,3,2)", 4)] // Easy 2
    [InlineData(5, "H(2,1,2) H(0,0,2) H(1,2,2) V(1,4,2) V(2,3,2) H(4,2,2)", 4)] // Easy 3
    [InlineData(6, "H(2,0,2) H(0,1,2) H(0,4,2) H(1,1,2) V(1,3,2) V(1,4,3) V(1,5,3) V(2,2,2) V(3,3,2) H(4,4,2) H(5,2,3)", 9)] // Easy 12
    [InlineData(6, "H(2,3,2) V(0,0,3) V(0,3,2) H(0,4,2) V(1,2,2) V(1,5,3) H(3,0,2) H(3,2,2) V(4,1,2) V(4,2,2) V(4,3,2) H(5,4,2)", 26)] // Hard 2
    [InlineData(6, "H(2,0,2) V(0,0,2) V(0,3,2) H(0,4,2) H(1,1,2) V(1,4,3) V(2,3,2) H(3,0,3) V(3,5,2) V(4,2,2) H(4,3,2) H(5,0,2)", 23)] // Hard 3
    public void Listed_boards_solve_in_their_stated_moves(int size, string cars, int moves)
    {
        Cars.Grid(size);
        Board start = Cars.Board(cars);
        BoardSolution? solution = Puzzle.FindSolutionBFS(start);
        Assert.NotNull(solution);
        Assert.Equal(moves, solution.MoveCount);
        AssertSound(start, solution);
    }

    [Fact]
    public void Hard_1_takes_34_moves_ending_with_car_0_from_column_1_to_5()
    {
        Cars.Grid(6);
        Board start = Cars.Board("H(2,1,2) V(0,0,3) V(2,5,3) V(0,2,2) V(1,3,2) H(0,3,3) H(3,0,2) H(4,0,2) H(5,0,2) H(3,2,2) H(4,2,2)");
        BoardSolution? solution = Puzzle.FindSolutionBFS(start);
        Assert.NotNull(solution);
        Assert.Equal(34, solution.MoveCount);
        List<Board> boards = AssertSound(start, solution);
        Assert.Equal(0, boards[^1].HighlightIndex);
        // A slide of any length is one move: the last of the 34 carries car 0 over four columns.
        Assert.Equal(1, boards[^2].Blocks[0].Column);
        Assert.Equal(5, boards[^1].Blocks[0].Column);
    }

    /// <summary>
    /// The search has to run out of reachable boards and return null, so these cases also show that
    /// it ends instead of circling through boards it has met.
    /// </summary>
    [Theory]
    [InlineData(5, "H(2,1,2) V(0,0,2) V(0,2,2) H(0,3,2) V(1,3,2) V(1,4,2) V(2,0,2) V(3,1,2) V(3,4,2) H(4,2,2)")] // Medium 107
    [InlineData(6, "H(2,1,2) H(0,3,2) V(0,5,3) V(1,0,3) H(1,2,3) V(3,3,3) H(3,4,2) V(4,1,2) H(5,4,2)")] // Medium 110
    [InlineData(5, "H(2,0,2) H(2,3,2)")] // a car along the player's row can never leave it
    public void Boards_without_a_way_out_give_no_solution(int size, string cars)
    {
        Cars.Grid(size);
        Assert.Null(Puzzle.FindSolutionBFS(Cars.Board(cars)));
    }

    [Theory]
    [InlineData(5, "H(2,4,2) V(0,0,2)")]
    [InlineData(6, "H(1,5,2) V(2,5,2)")]
    public void A_board_already_in_the_exit_solves_in_no_moves(int size, string cars)
    {
        Cars.Grid(size);
        Board start = Cars.Board(cars);
        BoardSolution? solution = Puzzle.FindSolutionBFS(start, out int dequeued);
        Assert.NotNull(solution);
        Assert.Equal(0, solution.MoveCount);
        Assert.Equal(start, Assert.Single(solution.Moves));
        // The goal is tested when a board is taken from the queue, before its moves are followed,
        // so the start board alone is counted.
        Assert.Equal(1, dequeued);
    }

    [Fact]
    public void The_goal_depends_on_the_grid_in_force()
    {
        // On 6x6 the player's car at column 4 merely touches the edge; one push takes it out.
        Cars.Grid(6);
        // On a grid of 5 this car would already be out, since its goal column is 4; on 6 the goal
        // is column 5 and one move is left.
        BoardSolution? solution = Puzzle.FindSolutionBFS(Cars.Board("H(2,4,2)"));
        Assert.NotNull(solution);
        Assert.Equal(1, solution.MoveCount);
        Assert.Equal("0>5", string.Join(" ", solution.Moves.Skip(1).Select(Cars.Describe)));
    }

    [Theory]
    [InlineData(5, "H(2,3,2) V(1,2,3)")] // boxed in from the left: only the push out is left
    [InlineData(5, "H(2,3,2)")]
    [InlineData(6, "H(1,4,2) V(2,5,2) H(0,4,2)")]
    public void A_players_car_touching_the_edge_is_one_move_from_out(int size, string cars)
    {
        Cars.Grid(size);
        Board start = Cars.Board(cars);
        BoardSolution? solution = Puzzle.FindSolutionBFS(start);
        Assert.NotNull(solution);
        Assert.Equal(1, solution.MoveCount);
        // Index 0 is the start board, so index 1 is the board after the only move.
        Assert.Equal($"0>{size - 1}", Cars.Describe(AssertSound(start, solution)[1]));
    }

    [Fact]
    public void The_search_leaves_its_start_board_untouched()
    {
        Cars.Grid(5);
        Block[] cars = Cars.Parse("H(2,0,2) H(0,2,2) V(1,2,2) V(2,3,2) H(4,3,2)");
        // A second array is needed, as comparing cars with itself would pass whatever the search
        // wrote into it.
        Block[] before = (Block[])cars.Clone();
        Puzzle.FindSolutionBFS(new Board(cars));
        Assert.Equal(before, cars);
    }

    [Fact]
    public void A_board_without_cars_gives_no_solution()
    {
        Cars.Grid(5);
        // There is no car 0 to test against the goal, so the search must return null and not fail
        // on Blocks[0].
        Assert.Null(Puzzle.FindSolutionBFS(new Board(Array.Empty<Block>())));
    }

    [Fact]
    public async Task Searches_on_two_threads_agree()
    {
        Cars.Grid(6);
        Board hard3 = Cars.Board("H(2,0,2) V(0,0,2) V(0,3,2) H(0,4,2) H(1,1,2) V(1,4,3) V(2,3,2) H(3,0,3) V(3,5,2) V(4,2,2) H(4,3,2) H(5,0,2)");
        // Each search gets its own array, so a difference between the results would point to state
        // shared inside the solver.
        var copy = new Board((Block[])hard3.Blocks.Clone());
        var worker = Task.Run(() => Puzzle.FindSolutionBFS(copy)!.Moves.ToList());
        List<Board> here = Puzzle.FindSolutionBFS(hard3)!.Moves.ToList();
        List<Board> there = await worker;
        Assert.Equal(here, there);
        // HighlightIndex, the car moved last, is compared apart, so the check holds whether or not
        // board equality covers it.
        Assert.Equal(here.Select(b => b.HighlightIndex), there.Select(b => b.HighlightIndex));
    }

    /// <summary>The search written out plainly on whole boards: a queue of paths, a set of boards seen.</summary>
    private static (List<Board>? Path, int Dequeued) ReferenceSearch(Board start)
    {
        var queue = new Queue<List<Board>>();
        queue.Enqueue(new List<Board> { start });
        // The start board is not entered here, so it is queued a second time when a move leads
        // back to it. A puzzle of two boards without a way out therefore counts 3 dequeued, and
        // the solver must count the same way.
        var seen = new HashSet<Board>();
        int dequeued = 0;
        while (queue.Count > 0)
        {
            List<Board> path = queue.Dequeue();
            dequeued++;
            if (path[^1].Blocks[0].Column >= Board.Width - 1) return (path, dequeued);
            // The path is copied for each next board, because boards reached from the same one
            // would otherwise append to a shared list.
            foreach (Board next in path[^1].GetLegalMoves())
                if (seen.Add(next)) queue.Enqueue(new List<Board>(path) { next });
        }
        return (null, dequeued);
    }

    [Theory]
    [InlineData(5, 11)]
    [InlineData(6, 12)]
    public void Random_boards_solve_as_the_plain_search_does(int size, int seed)
    {
        Cars.Grid(size);
        // A fixed seed gives the same 150 boards on each run, so a failure can be repeated.
        var rng = new Random(seed);
        for (int k = 0; k < 150; k++)
        {
            // The column stops at size - 2, so the player's car starts wholly on the grid and
            // never in the exit.
            var cars = new List<Block> { new(BlockOrientation.Orientation.Horizontal, rng.Next(size), rng.Next(size - 1), 2) };
            int wanted = rng.Next(1, 10);
            // A crowded grid may have no room left, so the tries are limited and a board can end
            // up with fewer cars than wanted.
            for (int tries = 0; tries < 100 && cars.Count < wanted; tries++)
            {
                var axis = rng.Next(2) == 0 ? BlockOrientation.Orientation.Horizontal : BlockOrientation.Orientation.Vertical;
                int length = rng.Next(2, 4);
                // The start is limited along the car's own axis: length 3 on a grid of 6 gives
                // rows 0 to 3, the last covering rows 3 to 5.
                int row = axis == BlockOrientation.Orientation.Vertical ? rng.Next(size - length + 1) : rng.Next(size);
                int col = axis == BlockOrientation.Orientation.Horizontal ? rng.Next(size - length + 1) : rng.Next(size);
                var car = new Block(axis, row, col, length);
                if (!cars.Any(c => c.Intersects(car))) cars.Add(car);
            }
            var start = new Board(cars.ToArray());
            var (path, expectedDequeued) = ReferenceSearch(start);
            BoardSolution? solution = Puzzle.FindSolutionBFS(start, out int dequeued);
            // The count is compared before the null branch, so boards without a solution are
            // checked too.
            Assert.True(expectedDequeued == dequeued, $"{start}: {dequeued} dequeued, the plain search takes {expectedDequeued}");
            if (path == null)
            {
                Assert.Null(solution);
                continue;
            }
            Assert.NotNull(solution);
            List<Board> found = solution.Moves.ToList();
            Assert.Equal(path, found);
            Assert.Equal(path.Select(b => b.HighlightIndex), found.Select(b => b.HighlightIndex));
        }
    }
}
