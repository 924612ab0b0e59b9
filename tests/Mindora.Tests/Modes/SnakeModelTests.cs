/*
 * Tests the snake rules as plain data, with no engine: the solver, the path validator, the grid
 * constructor and the symmetry key. GridText turns small text maps into grids and counts covering
 * paths by brute force, and the solver's pruned search is held against that count. Cells are
 * (column, row) with row 0 at the bottom, so maps read as they look on screen. The validator also
 * serves the solver tests, where it judges the paths that the search returns.
 */
using Mindora.Modes.Snake;
using Xunit;

namespace Mindora.Tests.Modes;

/// <summary>Grids drawn as text, top line = highest row: '.' free, '#' stone, 'S' start.</summary>
internal static class GridText
{
    public static SnakeGrid Parse(params string[] lines)
    {
        int h = lines.Length, w = lines[0].Length;
        var stones = new List<GridCell>();
        GridCell? start = null;
        for (int i = 0; i < h; i++)
        {
            Assert.Equal(w, lines[i].Length);
            int row = h - 1 - i;
            for (int c = 0; c < w; c++)
            {
                if (lines[i][c] == '#') stones.Add(new GridCell(c, row));
                else if (lines[i][c] == 'S') start = new GridCell(c, row);
            }
        }
        return new SnakeGrid(w, h, stones, start ?? throw new ArgumentException("no start"));
    }

    /// <summary>Plain exhaustive count of covering paths, with no pruning at all: the reference answer.</summary>
    public static long BruteCount(SnakeGrid g)
    {
        // Holds the cells of the path being walked, with the start already in it. A grid whose
        // only free cell is the start is thus covered at once and counts as one path.
        var seen = new HashSet<GridCell> { g.Start };
        long count = 0;
        void Walk(GridCell head)
        {
            if (seen.Count == g.FreeCellCount) { count++; return; }
            foreach (var d in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = new GridCell(head.Col + d.Item1, head.Row + d.Item2);
                // The order of the two tests matters: a stone or an outside cell must not get into
                // the set, because its size is compared with FreeCellCount.
                if (!g.IsFree(n) || !seen.Add(n)) continue;
                Walk(n);
                // Takes the cell back so that the next direction starts from the same path;
                // without it later branches would find cells wrongly occupied.
                seen.Remove(n);
            }
        }
        Walk(g.Start);
        return count;
    }
}

public class SnakeSolverTests
{
    /// <summary>
    /// The parity cases rest on a chessboard colouring: each step changes colour, so with an odd
    /// number of cells the path must start on the colour that has one more. An open 3x3 has 5 cells
    /// coloured like its corners and 4 others, and a start at (1, 0) is one of the 4.
    /// </summary>
    public static TheoryData<string, string[]> Uncoverable => new()
    {
        { "split in two by a stone wall", ["S.#..", "..#..", "..#.."] },
        { "parity: start on the minority colour of an open 3x3", ["...", "...", ".S."] },
        { "parity: 4x4 missing a corner, start on the short colour", ["....", "....", ".S..", "#..."] },
        { "start walled in by stones", ["S#.", "#..", "..."] },
        { "start in the middle of a corridor", ["..S.."] },
        { "start at the hub of a plus", ["#.#", ".S.", "#.#"] },
        { "two dead-end pockets besides the start", [".#.", "...", "S.."] },
        { "parity: open 8x8 less one cell", ["........", "........", "........", "...S....", "........", "........", "........", "...#...."] },
        { "a free cell cut off in a corner", ["S...", "..#.", "..#.", "...#", "..#."] },
    };

    [Theory]
    [MemberData(nameof(Uncoverable))]
    public void Search_refuses_grids_no_path_can_cover(string why, string[] map)
    {
        var grid = GridText.Parse(map);
        var result = SnakeSolver.Search(grid);
        // Impossible is a firm answer and differs from GaveUp, so a search that merely ran out of
        // budget fails here too.
        Assert.True(result.Outcome == SearchOutcome.Impossible, $"{why}: {result.Outcome}");
        Assert.Null(result.Path);
        Assert.Null(SnakeSolver.FindPath(grid));
        // The plain enumeration confirms the small ones.
        if (grid.FreeCellCount <= 20) Assert.Equal(0, GridText.BruteCount(grid));
    }

    /// <summary>
    /// Runs from a single cell, where the path is the start alone, up to all 64 cells of an 8x8.
    /// Both corner and inner starts are included.
    /// </summary>
    public static TheoryData<string, string[]> Coverable => new()
    {
        { "single cell", ["S"] },
        { "corridor from its end", ["S...."] },
        { "open 3x3 from a corner", ["S..", "...", "..."] },
        { "open 3x3 from the centre", ["...", ".S.", "..."] },
        { "4x4 with a stone", ["....", ".#..", "....", "S..."] },
        { "5x5 with stones forcing turns", [".....", ".#...", "...#.", ".....", "S...."] },
        { "7x8 with stones", [".......", "..#....", "....#..", ".......", "...S...", ".#.....", ".......", "......."] },
        { "open 8x8 from a corner", ["S.......", "........", "........", "........", "........", "........", "........", "........"] },
        { "open 8x8 from an inner cell", ["........", "........", "........", "...S....", "........", "........", "........", "........"] },
        { "8x8 with stones", ["........", ".#....#.", "........", "...#....", "....S...", "....#...", ".#....#.", "........"] },
    };

    [Theory]
    [MemberData(nameof(Coverable))]
    public void Search_finds_a_valid_covering_path(string why, string[] map)
    {
        var grid = GridText.Parse(map);
        var result = SnakeSolver.Search(grid);
        Assert.True(result.Outcome == SearchOutcome.Found, $"{why}: {result.Outcome} after {result.Nodes} nodes");
        Assert.NotNull(result.Path);
        // The path is judged by the rules rather than compared with a stored one, so the solver
        // may change which covering path it finds first.
        Assert.Equal(PathCheck.Valid, SnakePathValidator.Check(grid, result.Path!));
    }

    /// <summary>
    /// Every grid of 3x3, 3x4 and 4x3 cells, with every set of stones and every start: the pruned
    /// search must agree with the plain exhaustive count, so no pruning ever throws away a real path.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 3)]
    public void Pruned_search_agrees_with_exhaustive_search_on_every_small_grid(int w, int h)
    {
        int n = w * h, checkedGrids = 0;
        // Each bit of the mask is one cell, numbered row by row. On a 3x3, mask 18 has bits 1 and
        // 4 set and puts stones on (1, 0) and (1, 1). Cells whose bit is clear then take turns as
        // the start, so the full mask yields no grid.
        for (int mask = 0; mask < 1 << n; mask++)
        {
            var stones = Enumerable.Range(0, n).Where(i => (mask & (1 << i)) != 0).Select(i => new GridCell(i % w, i / w)).ToList();
            for (int s = 0; s < n; s++)
            {
                if ((mask & (1 << s)) != 0) continue;
                var grid = new SnakeGrid(w, h, stones, new GridCell(s % w, s / w));
                long expected = GridText.BruteCount(grid);
                // With the largest possible cap the count cannot be cut short by it, so it has to
                // match the brute count in full.
                var counted = SnakeSolver.CountPaths(grid, long.MaxValue);
                Assert.True(counted.Exact);
                Assert.True(expected == counted.Count, $"{w}x{h} stones {mask:X} start {grid.Start}: expected {expected}, got {counted.Count}");
                var found = SnakeSolver.Search(grid);
                Assert.Equal(expected > 0 ? SearchOutcome.Found : SearchOutcome.Impossible, found.Outcome);
                if (found.Path is not null) Assert.True(SnakePathValidator.Check(grid, found.Path).IsValid);
                checkedGrids++;
            }
        }
        // Guards against loops that check nothing. The smallest size, 3x3, already gives 9 starts
        // times 256 stone sets, or 2304 grids.
        Assert.True(checkedGrids > 1000);
    }

    /// <summary>Seeded random grids too many to list in full, checked against the plain enumeration the same way.</summary>
    [Theory]
    [InlineData(4, 4, 0, 5)]
    [InlineData(5, 4, 1, 6)]
    [InlineData(6, 3, 1, 5)]
    public void Pruned_search_agrees_with_exhaustive_search_on_random_grids(int w, int h, int minStones, int maxStones)
    {
        // The seed comes from the size, 404 for 4x4, so each run meets the same grids and a
        // failure can be repeated.
        var rng = new Random(w * 100 + h);
        for (int i = 0; i < 600; i++)
        {
            // Shuffles all cells, then deals them out: the first ones become stones and the next
            // one the start. Stones therefore never repeat or fall on the start. Next excludes its
            // upper bound, hence the + 1 on maxStones.
            var cells = Enumerable.Range(0, w * h).Select(k => new GridCell(k % w, k / w)).OrderBy(_ => rng.Next()).ToList();
            int stones = rng.Next(minStones, maxStones + 1);
            var grid = new SnakeGrid(w, h, cells.Take(stones), cells[stones]);
            long expected = GridText.BruteCount(grid);
            var counted = SnakeSolver.CountPaths(grid, long.MaxValue);
            Assert.True(expected == counted.Count, $"{w}x{h} stones {string.Join(" ", grid.Stones)} start {grid.Start}: expected {expected}, got {counted.Count}");
        }
    }

    [Fact]
    public void Counting_stops_at_the_cap_and_says_it_is_not_exact()
    {
        var open = GridText.Parse("S...", "....", "....", "....");
        var full = SnakeSolver.CountPaths(open, long.MaxValue);
        Assert.True(full.Exact);
        Assert.Equal(GridText.BruteCount(open), full.Count);

        // The open 4x4 has more than three covering paths from a corner, so a cap of 3 is really
        // reached. The count then equals the cap, and Exact tells the caller it is only a lower
        // limit.
        var capped = SnakeSolver.CountPaths(open, 3);
        Assert.Equal(3, capped.Count);
        Assert.False(capped.Exact);
    }

    [Fact]
    public void A_spent_budget_gives_up_instead_of_calling_the_grid_impossible()
    {
        // Covering 64 cells takes 63 steps, so five nodes cannot settle it. The same map is among
        // the coverable grids above, where the default budget does find a path.
        var grid = GridText.Parse("........", "........", "........", "...S....", "........", "........", "........", "........");
        var result = SnakeSolver.Search(grid, nodeBudget: 5);
        Assert.Equal(SearchOutcome.GaveUp, result.Outcome);
        Assert.Null(result.Path);
    }
}

public class SnakePathValidatorTests
{
    // ". . ."
    // ". # ."
    // "S . ."   start (0,0), stone (1,1)
    private static readonly SnakeGrid Ring = GridText.Parse("...", ".#.", "S..");

    /// <summary>
    /// Runs once round the stone through all eight free cells: along the bottom, up the right side,
    /// back along the top and down to (0, 1).
    /// </summary>
    private static readonly int[][] RingPath = [[0, 0], [1, 0], [2, 0], [2, 1], [2, 2], [1, 2], [0, 2], [0, 1]];

    /// <summary>
    /// The last value is the place in the path of the first bad cell. It is -1 for a valid or empty
    /// path, and the path's length when the path stops short: 4 cells out of 8 give 4. Staying on a
    /// cell is reported as a bad step, not as a repeat, so the step test has to come first.
    /// </summary>
    public static TheoryData<string, int[][], PathFault, int> Cases => new()
    {
        { "full ring", RingPath, PathFault.None, -1 },
        { "empty", [], PathFault.Empty, -1 },
        { "starts elsewhere", [[1, 0], [0, 0]], PathFault.WrongStart, 0 },
        { "leaves the grid", [[0, 0], [-1, 0]], PathFault.OutsideGrid, 1 },
        { "steps onto the stone", [[0, 0], [1, 0], [1, 1]], PathFault.OnStone, 2 },
        { "diagonal step", [[0, 0], [1, 0], [2, 1]], PathFault.NotOrthogonalStep, 2 },
        { "jumps two cells", [[0, 0], [2, 0]], PathFault.NotOrthogonalStep, 1 },
        { "stays on a cell", [[0, 0], [0, 0]], PathFault.NotOrthogonalStep, 1 },
        { "goes back over itself", [[0, 0], [1, 0], [0, 0]], PathFault.Repeated, 2 },
        { "stops short", [[0, 0], [1, 0], [2, 0], [2, 1]], PathFault.Incomplete, 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Check_names_the_first_fault(string why, int[][] cells, PathFault fault, int index)
    {
        var path = cells.Select(c => new GridCell(c[0], c[1])).ToList();
        Assert.True(new PathCheck(fault, index) == SnakePathValidator.Check(Ring, path), why);
    }

    [Theory]
    [InlineData(0, 3, "size")]
    [InlineData(3, -1, "size")]
    public void Grid_rejects_an_empty_size(int w, int h, string word)
    {
        // The start (0, 0) lies outside such a grid as well. Looking for "size" in the message
        // makes sure the size is what gets reported.
        var e = Assert.Throws<ArgumentException>(() => new SnakeGrid(w, h, [], new GridCell(0, 0)));
        Assert.Contains(word, e.Message);
    }

    /// <summary>
    /// The grid is 3x3, so valid columns and rows are 0 to 2, and [3, 0] is one column too far. The
    /// messages must name the cell, since that is how a faulty level is traced.
    /// </summary>
    public static TheoryData<string, int[][], int[], string> BadGrids => new()
    {
        { "stone outside", [[3, 0]], [0, 0], "Stone [3, 0] lies outside" },
        { "stone twice", [[1, 1], [1, 1]], [0, 0], "listed twice" },
        { "start outside", [], [0, 5], "Start cell [0, 5] lies outside" },
        { "start on a stone", [[0, 0]], [0, 0], "Start cell [0, 0] is a stone" },
    };

    [Theory]
    [MemberData(nameof(BadGrids))]
    public void Grid_rejects_bad_stones_and_start_by_name(string why, int[][] stones, int[] start, string message)
    {
        var e = Assert.Throws<ArgumentException>(() =>
            new SnakeGrid(3, 3, stones.Select(s => new GridCell(s[0], s[1])), new GridCell(start[0], start[1])));
        Assert.True(e.Message.Contains(message), $"{why}: {e.Message}");
    }
}

public class SnakeSymmetryTests
{
    /// <summary>
    /// The sides differ on purpose of the test: a quarter turn that failed to swap width and height
    /// would put cells outside the grid.
    /// </summary>
    private static readonly SnakeGrid Grid = new(4, 3, new[] { new GridCell(1, 0), new GridCell(3, 2) }, new GridCell(0, 2));

    public static TheoryData<int> Symmetries => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Symmetries))]
    public void A_turned_or_mirrored_copy_is_the_same_puzzle(int s)
    {
        // Odd numbers are the symmetries that swap the sides, so s = 1 needs a 3x4 copy while s =
        // 2 stays 4x3. This must agree with the numbering in SnakeSymmetry.Map.
        var (w, h) = s % 2 == 0 ? (Grid.Width, Grid.Height) : (Grid.Height, Grid.Width);
        var copy = new SnakeGrid(w, h, Grid.Stones.Select(c => SnakeSymmetry.Map(c, s, Grid.Width, Grid.Height)),
            SnakeSymmetry.Map(Grid.Start, s, Grid.Width, Grid.Height));
        Assert.Equal(SnakeSymmetry.Key(Grid), SnakeSymmetry.Key(copy));
        Assert.Equal(SnakeSolver.CountPaths(Grid, 1000).Count, SnakeSolver.CountPaths(copy, 1000).Count);
    }

    [Fact]
    public void Another_start_or_another_stone_is_another_puzzle()
    {
        // No turn or mirroring can hide these changes, because corners stay corners: the start
        // moves from a corner to an edge cell, and in the second grid a corner stone does the
        // same.
        var otherStart = new SnakeGrid(4, 3, Grid.Stones, new GridCell(2, 2));
        var otherStone = new SnakeGrid(4, 3, new[] { new GridCell(1, 0), new GridCell(2, 2) }, Grid.Start);
        Assert.NotEqual(SnakeSymmetry.Key(Grid), SnakeSymmetry.Key(otherStart));
        Assert.NotEqual(SnakeSymmetry.Key(Grid), SnakeSymmetry.Key(otherStone));
    }
}
