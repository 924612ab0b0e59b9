/*
 * Compares Board.GetLegalMoves and Board.CalculateMovement with a slow, plain statement of the
 * same rules. RandomBoards supplies seeded boards, RuleMoves lists the expected moves in their
 * exact order, and RuleMovement counts the free cells on each side of a car. The static grid size
 * must be set before any of them runs, because the rules read Board.Width and Board.Height.
 */
using Mindora.Modes.Escape;
using Xunit;
using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Tests.Escape;

/// <summary>
/// The board's move generator and free distances against the rule written out step by step:
/// each candidate place tried against every other car with Intersects, runs collected and reversed.
/// </summary>
[Collection(EscapeCollection.Name)]
public class MoveRuleTests
{
    /// <summary>
    /// Builds the moves car by car, in index order. A horizontal car lists its moves to the right
    /// before those to the left, a vertical one its moves up before those down. The test compares
    /// by position, so changing this order breaks it even when the set of moves is the same.
    /// </summary>
    private static List<Board> RuleMoves(Board board)
    {
        Block[] blocks = board.Blocks;
        var result = new List<Board>();
        for (int i = 0; i < blocks.Length; i++)
        {
            Block c = blocks[i];
            // The car itself is left out; otherwise it would collide with the place it is leaving.
            Block[] others = blocks.ExceptElement(i);
            bool Free(Block p) => others.All(o => !p.Intersects(o));
            Block At(int place) => c.Orientation == Orientation.Horizontal
                ? new Block(c.Orientation, c.Row, place, c.Length)
                : new Block(c.Orientation, place, c.Column, c.Length);
            // Places must come nearest first, since the walk stops at the first blocked one and a
            // car cannot jump over another. Reversing then puts the farthest move first: an
            // upright car at row 2 with a clear way up tries 1, 0 and yields 0, 1.
            List<int> Run(IEnumerable<int> places)
            {
                var run = places.TakeWhile(p => Free(At(p))).ToList();
                run.Reverse();
                return run;
            }

            List<int> first, second;
            if (c.Orientation == Orientation.Horizontal)
            {
                // The last column a car may start in. On a 5-wide grid a car of length 2 stops at
                // column 3, but car 0 may go on to 4, which is the exit.
                int limit = Board.Width - c.Length + (i == 0 ? 1 : 0);
                // A car touching the right edge has nowhere to go that way, but for the player's
                // car, whose one step from there takes it into the exit.
                first = c.Column + c.Length == Board.Width && i != 0 ? new List<int>()
                    : Run(Enumerable.Range(c.Column + 1, Math.Max(0, limit - c.Column)));
                second = c.Column == 0 ? new List<int>() : Run(Extensions.ReverseRange(c.Column - 1, c.Column));
            }
            else
            {
                first = c.Row == 0 ? new List<int>() : Run(Extensions.ReverseRange(c.Row - 1, c.Row));
                int limit = Board.Height - c.Length;
                second = c.Row + c.Length == Board.Height ? new List<int>()
                    : Run(Enumerable.Range(c.Row + 1, Math.Max(0, limit - c.Row)));
            }
            foreach (int p in first.Concat(second))
                result.Add(new Board(i, blocks.ReplaceElement(i, At(p))));
        }
        return result;
    }

    /// <summary>
    /// Counts free cells in the order left, right, up, down; the two directions across the car's
    /// axis are 0. Car 0 at column 0 of an empty 5-wide row gets 5 - 2 - 0 + 1 = 4 to the right,
    /// the exit step included.
    /// </summary>
    private static Board.Movement RuleMovement(Board board, int index)
    {
        Block c = board.Blocks[index];
        Block[] others = board.Blocks.ExceptElement(index);
        int Count(Func<int, Block> at, IEnumerable<int> places) => places.TakeWhile(p => others.All(o => !at(p).Intersects(o))).Count();
        if (c.Orientation == Orientation.Horizontal)
        {
            Block At(int col) => new(c.Orientation, c.Row, col, c.Length);
            int rightLimit = Board.Width - c.Length - c.Column + (index == 0 ? 1 : 0);
            return new Board.Movement(Count(At, Extensions.ReverseRange(c.Column - 1, c.Column)),
                Count(At, Enumerable.Range(c.Column + 1, Math.Max(0, rightLimit))), 0, 0);
        }
        else
        {
            Block At(int row) => new(c.Orientation, row, c.Column, c.Length);
            return new Board.Movement(0, 0, Count(At, Extensions.ReverseRange(c.Row - 1, c.Row)),
                Count(At, Enumerable.Range(c.Row + 1, Math.Max(0, Board.Height - c.Length - c.Row))));
        }
    }

    /// <summary>Random boards; some with overlapping cars, and the player's car now and then in the exit position.</summary>
    private static IEnumerable<Board> RandomBoards(int size, int seed, int count)
    {
        // A fixed seed gives the same boards on each run, so a reported mismatch can be
        // reproduced.
        var rng = new Random(seed);
        for (int k = 0; k < count; k++)
        {
            bool allowOverlap = rng.Next(5) == 0;
            // Car 0 may start in the last column, where its second cell is already past the edge:
            // that is the exit position.
            var cars = new List<Block> { new(Orientation.Horizontal, rng.Next(size), rng.Next(size), 2) };
            int wanted = rng.Next(1, 13);
            // The cap on tries ends the loop on a crowded grid, so a board may hold fewer cars
            // than wanted.
            for (int tries = 0; tries < 200 && cars.Count < wanted; tries++)
            {
                var axis = rng.Next(2) == 0 ? Orientation.Horizontal : Orientation.Vertical;
                int length = rng.Next(2, 4);
                // The start is limited only along the car's own axis, so that it fits: length 3 on
                // a grid of 5 starts at 0, 1 or 2.
                int row = axis == Orientation.Vertical ? rng.Next(size - length + 1) : rng.Next(size);
                int col = axis == Orientation.Horizontal ? rng.Next(size - length + 1) : rng.Next(size);
                var car = new Block(axis, row, col, length);
                if (allowOverlap || !cars.Any(c => c.Intersects(car))) cars.Add(car);
            }
            yield return new Board(cars.ToArray());
        }
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 3)] // too large for the cell-mask path: cars are checked one against another
    public void Generated_moves_and_free_distances_follow_the_rule(int size, int seed)
    {
        Cars.Grid(size);
        foreach (Board board in RandomBoards(size, seed, 400))
        {
            List<Board> expected = RuleMoves(board);
            List<Board> actual = board.GetLegalMoves().ToList();
            // Checked first, so that the loop below can index both lists and a wrong count is
            // reported with its board.
            Assert.True(expected.Count == actual.Count, $"{board}: {actual.Count} moves, the rule gives {expected.Count}");
            for (int m = 0; m < expected.Count; m++)
            {
                Assert.True(expected[m].Equals(actual[m]) && expected[m].HighlightIndex == actual[m].HighlightIndex,
                    $"{board}: move {m} is {Cars.Describe(actual[m])}, the rule gives {Cars.Describe(expected[m])}");
            }
            for (int i = 0; i < board.Blocks.Length; i++)
                Assert.Equal(RuleMovement(board, i), board.CalculateMovement(i));
        }
    }
}
