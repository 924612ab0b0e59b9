/*
 * Pins down the rules of the sliding-car board: which moves are offered and in what order, how far
 * a car can go, when boards are equal and hash alike, and when two cars overlap. Boards are
 * written as text such as "V(0,3,2)", meaning axis, row, column and length, and parsed by the Cars
 * helper. Car 0 is the player's car and alone may run one column past the normal limit, into the
 * exit. The grid size is not an argument of the move methods, so tests that ask for moves call
 * Cars.Grid first.
 */
using Mindora.Modes.Escape;
using Xunit;
using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Tests.Escape;

[Collection(EscapeCollection.Name)]
public class BoardModelTests
{
    [Fact]
    public void A_board_without_cars_has_no_moves_and_hash_zero()
    {
        Cars.Grid(5);
        var empty = new Board(Array.Empty<Block>());
        Assert.Empty(empty.GetLegalMoves());
        Assert.Equal(0, empty.GetHashCode());
        // default(Board) comes about without a constructor call, so hashing and comparing must
        // work even if no car array was ever assigned.
        Assert.Equal(0, default(Board).GetHashCode());
        Assert.Equal(empty, default(Board));
    }

    // Expected moves in generator order as "car>new column or row".
    [Theory]
    [InlineData(5, "H(2,0,2)", "0>4 0>3 0>2 0>1")] // the player's car may run into the exit, farthest first
    [InlineData(5, "H(4,0,2) H(2,2,2)", "0>4 0>3 0>2 0>1 1>3 1>0 1>1")] // right run, then left run from column 0
    [InlineData(5, "H(4,0,2) V(0,3,3)", "0>4 0>3 0>2 0>1 1>2 1>1")] // length 3 at row 0: bottom-most first, nothing up
    [InlineData(6, "H(5,3,2) V(2,1,2)", "0>5 0>4 0>0 0>1 0>2 1>0 1>1 1>4 1>3")] // up run topmost first, then down run bottom-most first
    [InlineData(5, "H(2,0,2) V(2,3,2) H(4,3,2)", "0>1 1>0 1>1 2>0 2>1 2>2")] // first search level of Easy 1
    [InlineData(5, "H(2,3,2)", "0>4 0>0 0>1 0>2")] // touching the right edge: one step into the exit
    [InlineData(5, "H(2,4,2)", "0>0 0>1 0>2 0>3")] // already in the exit: only back to the left
    [InlineData(5, "H(2,0,2) V(0,2,2) H(2,2,2)", "2>3")] // cars 0 and 1 are boxed in
    [InlineData(6, "H(2,0,2) H(0,1,3)", "0>5 0>4 0>3 0>2 0>1 1>3 1>2 1>0")] // 6 wide: exit at column 5
    [InlineData(6, "H(3,1,2) V(0,5,3)", "0>5 0>4 0>3 0>2 0>0 1>3 1>2 1>1")] // car 0 passes under a car in the last column
    public void Legal_moves_come_in_the_fixed_order(int size, string cars, string expected)
    {
        // Ordinary cars stop at size minus length, while car 0 may reach size minus 1. On a 5 wide
        // grid with "H(4,0,2) H(2,2,2)", car 1 gets no further than column 3 but car 0 is offered
        // column 4.
        Cars.Grid(size);
        Board board = Cars.Board(cars);
        // A copy is needed for the later comparison: if the generator changed the array in place,
        // board.Blocks compared with itself would still match.
        Block[] before = (Block[])board.Blocks.Clone();

        List<Board> moves = board.GetLegalMoves().ToList();

        // Comparing one joined string checks the order along with the set of moves, so a generator
        // that yields the right boards in another sequence fails.
        Assert.Equal(expected, string.Join(" ", moves.Select(Cars.Describe)));
        Assert.Equal(before, board.Blocks);
        foreach (Board move in moves)
        {
            Assert.NotSame(board.Blocks, move.Blocks);
            // HighlightIndex names the car that was moved; the other cars must be carried over
            // unchanged.
            for (int i = 0; i < before.Length; i++)
                if (i != move.HighlightIndex) Assert.Equal(before[i], move.Blocks[i]);
        }
        // Arrays are counted by identity, so the counts differ as soon as two moves share one
        // array and a later in-place change to one would show in the other.
        Assert.Equal(moves.Count, moves.Select(m => m.Blocks).Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void The_players_car_at_the_right_edge_is_offered_the_step_it_may_be_pushed()
    {
        Cars.Grid(5);
        Board board = Cars.Board("H(2,3,2) V(0,1,2)");
        Assert.Equal(4, Assert.Single(board.GetLegalMoves(), m => m.HighlightIndex == 0 && m.Blocks[0].Column > 3).Blocks[0].Column);
        Board.Movement m = board.CalculateMovement(0);
        // The car covers columns 3 and 4, so it already touches the edge; the one step right leads
        // into the exit at column 4, and three steps left reach column 0.
        Assert.Equal(1, m.Right);
        Assert.Equal(3, m.Left);
    }

    [Theory]
    [InlineData(5, "H(2,3,2)", 0, 3, 1, 0, 0)]
    [InlineData(5, "H(2,0,2)", 0, 0, 4, 0, 0)]
    [InlineData(5, "H(2,4,2)", 0, 4, 0, 0, 0)]
    [InlineData(5, "H(4,0,2) H(2,2,2)", 1, 2, 1, 0, 0)] // other cars stop at the edge
    [InlineData(5, "H(2,0,2) H(2,3,2)", 0, 0, 1, 0, 0)] // the exit is no use behind another car
    [InlineData(5, "H(4,0,2) V(0,3,3)", 1, 0, 0, 0, 2)]
    [InlineData(5, "H(0,0,2) V(2,1,2)", 1, 0, 0, 1, 1)]
    [InlineData(5, "H(2,0,2) V(0,2,2) H(2,2,2)", 1, 0, 0, 0, 0)] // blocked on both sides
    [InlineData(6, "H(2,4,2)", 0, 4, 1, 0, 0)]
    [InlineData(6, "H(2,0,2) V(0,3,3) V(3,3,2)", 2, 0, 0, 0, 1)]
    public void Free_distances_along_the_cars_axis(int size, string cars, int index, int left, int right, int up, int down)
    {
        Cars.Grid(size);
        // The distances count free steps, not target positions. With "H(2,0,2) H(2,3,2)" car 0
        // covers columns 0 and 1 and the next car begins at 3, so only column 2 is free and Right
        // is 1.
        Board.Movement m = Cars.Board(cars).CalculateMovement(index);
        Assert.Equal((left, right, up, down), (m.Left, m.Right, m.Up, m.Down));
    }

    [Fact]
    public void A_car_blocked_on_both_sides_yields_no_boards()
    {
        Cars.Grid(5);
        Board board = Cars.Board("H(2,0,2) V(0,2,2) H(2,2,2)");
        // Car 2 can still move to column 3, so the list is not empty and only cars 0 and 1 are
        // ruled out.
        Assert.DoesNotContain(board.GetLegalMoves(), m => m.HighlightIndex is 0 or 1);
        Assert.Equal(new Board.Movement(0, 0, 0, 0), board.CalculateMovement(0));
    }

    [Fact]
    public void Cars_in_another_order_hash_alike_but_are_not_equal()
    {
        // Both boards hold the same four cars with the last three rearranged. The hash ignores
        // that order, while equality compares cars place by place.
        Board a = Cars.Board("H(2,0,2) V(0,3,2) H(4,1,3) V(1,4,3)");
        Board b = Cars.Board("H(2,0,2) V(1,4,3) V(0,3,2) H(4,1,3)");
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, b);
        Assert.False(a.Equals((object)b));
    }

    [Fact]
    public void Boards_differing_only_in_highlight_are_equal()
    {
        Block[] cars = Cars.Parse("H(2,0,2) V(0,3,2)");
        var a = new Board(cars);
        // The array is cloned so that equality has to come from the cars' values and not from a
        // shared reference.
        var b = new Board(1, (Block[])cars.Clone());
        Assert.Equal(a, b);
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal(-1, a.HighlightIndex);
        Assert.Equal(1, b.HighlightIndex);
    }

    [Theory]
    [InlineData("H(2,0,2) V(0,3,2)", "H(2,0,2) V(0,3,3)")] // length differs
    [InlineData("H(2,0,2) V(0,3,2)", "H(2,0,2) H(0,3,2)")] // axis differs
    [InlineData("H(2,0,2) V(0,3,2)", "H(2,0,2) V(1,3,2)")] // row differs
    [InlineData("H(2,0,2) V(0,3,2)", "H(2,0,2) V(0,4,2)")] // column differs
    [InlineData("H(2,0,2) V(0,3,2)", "H(2,0,2) V(0,3,2) H(4,0,2)")] // car count differs
    public void Boards_with_any_field_different_are_not_equal(string first, string second)
    {
        // Both directions are checked because, with differing car counts, a comparison that runs
        // only over the shorter board's cars would find them all matching.
        Assert.NotEqual(Cars.Board(first), Cars.Board(second));
        Assert.NotEqual(Cars.Board(second), Cars.Board(first));
        Assert.False(Cars.Board(first).Equals("not a board"));
    }

    [Fact]
    public void Boards_hash_well_enough_to_fill_a_set()
    {
        // Every placement of two vertical cars in one 6x6 grid: a poor car hash would fold many onto one value.
        var hashes = new HashSet<int>();
        int boards = 0;
        // A car of length 2 has start rows 0 to 4 and one of length 3 has 0 to 3, which makes 6 *
        // 5 * 6 * 4 = 720 boards. Overlapping cars are included, since only hashing matters here.
        for (int c1 = 0; c1 < 6; c1++)
            for (int r1 = 0; r1 < 5; r1++)
                for (int c2 = 0; c2 < 6; c2++)
                    for (int r2 = 0; r2 < 4; r2++)
                    {
                        // The two vertical cars differ in length, so no two boards hold the same
                        // cars in swapped order. Such pairs would hash alike by design and spoil
                        // the count.
                        var b = new Board(new[]
                        {
                            new Block(Orientation.Horizontal, 5, 0, 2),
                            new Block(Orientation.Vertical, r1, c1, 2),
                            new Block(Orientation.Vertical, r2, c2, 3),
                        });
                        hashes.Add(b.GetHashCode());
                        boards++;
                    }
        Assert.Equal(boards, hashes.Count);
    }

    [Theory]
    [InlineData(Orientation.Horizontal, 2, 1, 2, "H(2,3,2)")]
    [InlineData(Orientation.Vertical, 0, 1, 3, "V(2,1,3)")]
    public void AddNewValue_moves_the_car_along_its_axis_for_every_copy(Orientation axis, int row, int col, int length, string expected)
    {
        Block[] cars = { new(Orientation.Horizontal, 4, 0, 2), new(axis, row, col, length) };
        var board = new Board(cars);
        Board copy = board;
        // The plain copy and this board with another highlight both hold the same array, so a car
        // moved through one board is seen through all three.
        var sharing = new Board(3, board.Blocks);

        // The second argument is the new column or row, not a step: the horizontal car starts at
        // column 1 and is given 3, and ends at column 3, not 4.
        Block moved = board.AddNewValue(1, axis == Orientation.Horizontal ? 3 : 2);

        Assert.Equal(expected, moved.ToString());
        Assert.Equal(moved, copy.Blocks[1]);
        Assert.Equal(moved, sharing.Blocks[1]);
        Assert.Equal(board, copy);
        Assert.Equal(new Block(Orientation.Horizontal, 4, 0, 2), board.Blocks[0]);
    }

    [Theory]
    [InlineData("H(1,0,2)", "H(1,1,2)", true)]
    [InlineData("H(1,0,2)", "H(1,2,2)", false)] // side by side
    [InlineData("H(1,0,3)", "H(1,1,1)", true)] // one inside the other
    [InlineData("H(1,1,1)", "H(1,0,3)", true)]
    [InlineData("H(1,0,3)", "H(2,0,3)", false)] // different rows
    [InlineData("V(0,2,2)", "V(1,2,2)", true)]
    [InlineData("V(0,2,2)", "V(2,2,2)", false)]
    [InlineData("V(0,2,3)", "V(0,3,3)", false)] // different columns
    [InlineData("V(0,2,3)", "H(2,1,2)", true)] // crossing at the vertical car's last cell
    [InlineData("V(0,2,2)", "H(2,1,2)", false)] // just below
    [InlineData("H(2,1,2)", "V(0,2,3)", true)]
    [InlineData("H(2,0,2)", "V(1,2,2)", false)] // just to the right
    [InlineData("H(2,0,3)", "V(1,2,2)", true)]
    public void Intersects_means_sharing_a_cell(string a, string b, bool expected)
    {
        // Each pair is tested both ways round, since the answer must not depend on which car is
        // asked. V(0,2,3) covers rows 0 to 2 of column 2 and so meets H(2,1,2) at row 2, column 2.
        Block first = Cars.Parse(a)[0], second = Cars.Parse(b)[0];
        Assert.Equal(expected, first.Intersects(second));
        Assert.Equal(expected, second.Intersects(first));
    }

    [Fact]
    public void Array_helpers_build_new_arrays()
    {
        int[] source = { 10, 11, 12, 13 };
        Assert.Equal(new[] { 10, 12, 13 }, source.ExceptElement(1));
        Assert.Equal(new[] { 11, 12, 13 }, source.ExceptElement(0));
        Assert.Equal(new[] { 10, 11, 12 }, source.ExceptElement(3));
        int[] replaced = source.ReplaceElement(2, 99);
        Assert.Equal(new[] { 10, 11, 99, 13 }, replaced);
        Assert.Equal(new[] { 10, 11, 12, 13 }, source);
        // The arguments are the first value and the count, going down: 3 and 4 give 3, 2, 1, 0. A
        // zero or negative count gives an empty range instead of an error.
        Assert.Equal(new[] { 3, 2, 1, 0 }, Extensions.ReverseRange(3, 4));
        Assert.Empty(Extensions.ReverseRange(3, 0));
        Assert.Empty(Extensions.ReverseRange(3, -2));
    }
}
