/*
 * Checks the ball-sort board rules, the solver and the shipped puzzles without running a level.
 * Boards are built from level-data strings, one per holder, and compared as such strings again
 * after moves. A solver answer is trusted only once its moves have been replayed with Move up to
 * IsWon, and on random small boards its verdict is also compared with PlainSolvable, an exhaustive
 * search. BallSortContentTests applies the same solver to the puzzles it collects from the content
 * JSON, one test case per puzzle.
 */
using Mindora.Modes.BallSort;
using Xunit;

namespace Mindora.Tests.Modes;

/// <summary>The ball-sort rules and solver on boards written as level data.</summary>
public class BallSortModelTests
{
    /// <summary>
    /// The position of a string is its holder's index, so an empty string still takes up an index.
    /// </summary>
    private static BallSortBoard B(int capacity, params string[] holders) => BallSortBoard.Parse(holders, capacity);

    [Fact]
    public void Level_data_reads_bottom_up_and_an_empty_text_is_an_empty_holder()
    {
        // Balls are listed from the bottom, so the last number is the top ball. The empty middle
        // text keeps its place, which makes "2" holder 2 and not holder 1.
        var b = B(3, "0.1.0", "", "2");
        Assert.Equal(new[] { 0, 1, 0 }, b.Holder(0));
        Assert.Empty(b.Holder(1));
        Assert.Equal(new[] { 2 }, b.Holder(2));
        Assert.Equal(new[] { "0.1.0", "", "2" }, b.ToLevelData());
    }

    /// <summary>
    /// A null error marks the row that must parse: "1.5" is two balls, 1 and 5, not a decimal. In
    /// "0..1" the piece between the dots is empty and is refused, although a wholly empty text is a
    /// valid empty holder.
    /// </summary>
    [Theory]
    [InlineData("0.x.1", "holder 0: 'x'")]
    [InlineData("0..1", "holder 0: ''")]
    [InlineData("1.5", null)]
    public void A_piece_that_is_not_a_whole_number_is_named(string data, string? error)
    {
        if (error == null) { Assert.Equal(new[] { 1, 5 }, BallSortBoard.ParseHolder(data)); return; }
        var e = Assert.Throws<FormatException>(() => BallSortBoard.Parse(new[] { data }, 3));
        Assert.Contains(error, e.Message);
    }

    [Fact]
    public void A_move_onto_a_full_holder_is_refused_and_changes_nothing()
    {
        // Holders 0 and 1 are full at three balls and holder 2 is empty, so the only legal targets
        // are moves into holder 2.
        var b = B(3, "0.1.0", "1.0.1", "");
        Assert.False(b.CanMove(0, 1));
        Assert.False(b.Move(0, 1));
        Assert.Equal("0.1.0|1.0.1|", string.Join("|", b.ToLevelData()));
        // From an empty holder, onto itself, or outside the board: refused too.
        Assert.False(b.Move(2, 0));
        Assert.False(b.Move(0, 0));
        Assert.False(b.Move(0, 7));
        // Onto a holder with room, any colour on any colour.
        Assert.True(b.Move(0, 2));
        // The top 0 of "0.1.0" has left, so its two lower balls stay in order and the ball is
        // alone in holder 2.
        Assert.Equal(new[] { "0.1", "1.0.1", "0" }, b.ToLevelData());
    }

    /// <summary>
    /// Being full of one kind is not enough by itself: the last two rows are, yet capacities 2 and
    /// 5 give false, while 3 and 4 give true.
    /// </summary>
    [Theory]
    [InlineData(3, "0.0.0", true)]
    [InlineData(3, "0.0", false)]
    [InlineData(3, "", true)]
    [InlineData(3, "0.1.0", false)]
    [InlineData(4, "2.2.2.2", true)]
    [InlineData(4, "2.2.2.1", false)]
    [InlineData(2, "1.1", false)]
    [InlineData(5, "1.1.1.1.1", false)]
    public void A_holder_is_complete_when_empty_or_full_of_one_kind(int capacity, string holder, bool complete) =>
        Assert.Equal(complete, B(capacity, holder).IsCompleted(0));

    [Fact]
    public void The_last_move_that_sorts_every_holder_wins()
    {
        // The first move gives 0.0 / 1.1.1 / 0, where two holders are still part full. The second
        // gives 0.0.0 / 1.1.1 / empty, and the empty holder counts as complete, so the board is
        // won.
        var b = B(3, "0.0.1", "1.1", "0");
        Assert.False(b.IsWon());
        Assert.True(b.Move(0, 1));
        Assert.False(b.IsWon());
        Assert.True(b.Move(2, 0));
        Assert.True(b.IsWon());
    }

    [Theory]
    [InlineData(3, new[] { "0.1.0", "1.0.1", "" })]
    [InlineData(3, new[] { "0.1.2", "2.0.1", "1.2.0", "" })]
    [InlineData(4, new[] { "0.1.0.1", "1.0.1.0", "" })]
    public void The_solver_finds_moves_that_really_sort_the_board(int capacity, string[] holders)
    {
        var b = B(capacity, holders);
        // The moves are replayed on this same board, so the test also relies on Solve leaving it
        // in its starting position.
        var r = BallSortSolver.Solve(b);
        Assert.True(r.Solvable);
        Assert.NotEmpty(r.Moves);
        foreach (var m in r.Moves) Assert.True(b.Move(m), $"move {m} refused");
        Assert.True(b.IsWon());
    }

    [Theory]
    // No free room at all: nothing can move.
    [InlineData(3, new[] { "0.1.0", "1.0.1" })]
    // Holders of two are never complete, however the balls are sorted.
    [InlineData(2, new[] { "0.1", "1.0", "" })]
    // Five balls of one kind cannot fill holders of three.
    [InlineData(3, new[] { "0.0.0", "0.0", "" })]
    public void The_solver_tells_a_board_that_cannot_be_sorted(int capacity, string[] holders)
    {
        var r = BallSortSolver.Solve(B(capacity, holders));
        Assert.False(r.Solvable);
        // Not giving up matters here: it separates a search that ran to its end from one that
        // stopped early, which proves nothing.
        Assert.False(r.GaveUp);
        Assert.Empty(r.Moves);
    }

    /// <summary>Plain breadth-first search over every allowed move, with no pruning: the reference answer.</summary>
    private static bool PlainSolvable(BallSortBoard start)
    {
        // A position is keyed by its level data in holder order, so two boards that differ only by
        // swapped holders count as different. The set also ends the search, since a move can often
        // be undone and would otherwise loop.
        var seen = new HashSet<string> { string.Join("|", start.ToLevelData()) };
        var queue = new Queue<BallSortBoard>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            // Testing on the way out of the queue covers the start board too, so a board already
            // sorted is solvable with no move.
            if (b.IsWon()) return true;
            for (int f = 0; f < b.HolderCount; f++)
                for (int t = 0; t < b.HolderCount; t++)
                {
                    if (!b.CanMove(f, t)) continue;
                    // Each move is tried on a copy, because b must stay unchanged for the
                    // remaining pairs of holders.
                    var n = b.Clone();
                    n.Move(f, t);
                    if (seen.Add(string.Join("|", n.ToLevelData()))) queue.Enqueue(n);
                }
        }
        return false;
    }

    [Fact]
    public void The_solver_agrees_with_a_plain_search_on_many_small_boards()
    {
        // The fixed seed repeats the same sequence of boards, so a failure can be reproduced.
        var rng = new Random(11);
        int solvable = 0, not = 0;
        for (int round = 0; round < 150; round++)
        {
            // Small enough for the plain search to visit every board: at most 9 balls in at most 4 holders.
            int cap = rng.Next(2) == 0 ? 3 : 4, kinds = cap == 3 ? rng.Next(1, 4) : rng.Next(1, 3), holders = Math.Min(4, rng.Next(kinds + 1, kinds + 3));
            // Each kind gets exactly cap balls, enough to fill one holder, and the random sort key
            // shuffles them.
            var balls = Enumerable.Range(0, kinds).SelectMany(k => Enumerable.Repeat(k, cap)).OrderBy(_ => rng.Next()).ToList();
            // Now and then one ball too few, so some boards cannot be sorted.
            if (rng.Next(4) == 0) balls.RemoveAt(0);
            var stacks = Enumerable.Range(0, holders).Select(_ => new List<int>()).ToList();
            foreach (var b in balls)
            {
                // Each ball goes on a random holder that still has room, so no stack grows past
                // cap.
                var room = stacks.Where(h => h.Count < cap).ToList();
                if (room.Count == 0) break;
                room[rng.Next(room.Count)].Add(b);
            }
            var board = new BallSortBoard(stacks, cap);
            var expected = PlainSolvable(board.Clone());
            var r = BallSortSolver.Solve(board);
            // Without this check a search that stopped early could pass for a correct "not
            // solvable".
            Assert.False(r.GaveUp);
            Assert.True(expected == r.Solvable, $"{string.Join("|", board.ToLevelData())} (capacity {cap}): solver says {r.Solvable}");
            if (r.Solvable)
            {
                solvable++;
                var b = board.Clone();
                foreach (var m in r.Moves) Assert.True(b.Move(m));
                Assert.True(b.IsWon());
            }
            else not++;
        }
        // The sample of boards holds both kinds of answer.
        Assert.True(solvable > 20 && not > 10, $"{solvable} solvable, {not} not");
    }

    [Fact]
    public void A_sorted_board_needs_no_move()
    {
        // An empty move list alone says nothing: a board that cannot be sorted gives one too, so
        // Solvable has to be read first.
        var r = BallSortSolver.Solve(B(3, "1.1.1", "", "0.0.0"));
        Assert.True(r.Solvable);
        Assert.Empty(r.Moves);
    }
}

/// <summary>Every ball-sort puzzle shipped in the content folder (levels and samples) can be sorted.</summary>
public class BallSortContentTests
{
    public static TheoryData<string, int, string[]> Shipped()
    {
        var d = new TheoryData<string, int, string[]>();
        // Ordinal sorting keeps the order of the cases the same whatever order the file system
        // lists them in.
        foreach (var file in Directory.GetFiles(ShippedLevels.ContentFolder, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            // The separators on both sides match only a folder named exactly "art", at any depth
            // below the root.
            if (file.Contains(Path.DirectorySeparatorChar + "art" + Path.DirectorySeparatorChar)) continue;
            var text = File.ReadAllText(file);
            // A cheap text test that spares parsing most unrelated files; Puzzles still checks
            // that the name is the value of a "type" property.
            if (!text.Contains("\"BallSortControl\"", StringComparison.Ordinal)) continue;
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            var name = Path.GetRelativePath(ShippedLevels.ContentFolder, file);
            int n = 0;
            // Puzzles is lazy and reads from doc, so it is run to its end here, before doc is
            // disposed. The count restarts in each file: "#2" is the second puzzle found in that
            // file.
            foreach (var (cap, data) in Puzzles(doc.RootElement)) d.Add($"{name} #{++n}", cap, data);
        }
        return d;
    }

    /// <summary>
    /// Walks the JSON depth first and yields the capacity and holders of each object whose type is
    /// BallSortControl, wherever it is nested.
    /// </summary>
    private static IEnumerable<(int, string[])> Puzzles(System.Text.Json.JsonElement e)
    {
        if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            // The kind is checked before GetString, which throws on a value such as a number.
            if (e.TryGetProperty("type", out var t) && t.ValueKind == System.Text.Json.JsonValueKind.String && t.GetString() == "BallSortControl")
            {
                // A puzzle that leaves out totalBallFor1Holder gets three balls per holder, and a
                // null entry in levelData is read as an empty holder.
                int cap = 3;
                var data = Array.Empty<string>();
                if (e.TryGetProperty("fields", out var f))
                {
                    if (f.TryGetProperty("totalBallFor1Holder", out var c)) cap = c.GetInt32();
                    if (f.TryGetProperty("levelData", out var l)) data = l.EnumerateArray().Select(x => x.GetString() ?? "").ToArray();
                }
                yield return (cap, data);
            }
            // The search goes on inside a puzzle object as well, so a puzzle nested in another is
            // found.
            foreach (var p in e.EnumerateObject())
                foreach (var x in Puzzles(p.Value)) yield return x;
        }
        else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                foreach (var x in Puzzles(item)) yield return x;
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_ball_sort_puzzle_can_be_sorted(string where, int capacity, string[] levelData)
    {
        var board = BallSortBoard.Parse(levelData, capacity);
        // A sorted board would pass the solver check with no moves at all, so it is ruled out
        // first.
        Assert.False(board.IsWon(), $"{where}: already sorted");
        var r = BallSortSolver.Solve(board);
        Assert.True(r.Solvable, $"{where}: no sequence of moves sorts it{(r.GaveUp ? " (search gave up)" : "")}");
    }
}
