/*
 * Guards the shipped puzzle lists, the reading of catalogue files and the solver's answers.
 * ShippedCatalogue loads the three lists, picks a grid for each board, solves it and keeps the
 * results, which CatalogueTests and CatalogueAnswerTests receive as a class fixture.
 * CatalogueFileTests instead writes small files to a temporary folder and points
 * Puzzle.ContentFolder at it. The content folder and the grid size are shared state, so the folder
 * is set back to null after use and Cars.Grid must match a board before it is solved.
 */
using Mindora.Modes.Escape;
using Xunit;

namespace Mindora.Tests.Escape;

/// <summary>Every shipped board, measured once: the grid it needs and its shortest solution there.</summary>
public sealed class ShippedCatalogue
{
    /// <summary>
    /// Number counts from 1 within its list. Moves is null when the search finds no way out;
    /// Dequeued is filled in even then and measures the work of the search.
    /// </summary>
    public sealed record Entry(string List, int Number, Board Board, int Grid, int? Moves, int Dequeued)
    {
        public string Name => $"{List} {Number}";
        public Block Player => Board.Blocks[0];
    }

    public readonly List<Entry> Entries = new();
    public readonly string? Error;

    public ShippedCatalogue()
    {
        Puzzle.ContentFolder = null;
        // The order of the lists matters: entries are stored in it, an "earlier" board is judged
        // by it, and the recorded answers are matched to it by position.
        var lists = new[] { ("Easy", Puzzle.EasyPuzzles()), ("Medium", Puzzle.MediumPuzzles()), ("Hard", Puzzle.HardPuzzles()) };
        foreach (var (name, boards) in lists)
        {
            int number = 1;
            foreach (Board board in boards)
            {
                // A board needs the 6x6 grid when a car reaches column 5 or row 5.
                bool large = board.Blocks.Any(b => b.Orientation == BlockOrientation.Orientation.Horizontal
                    ? b.Column + b.Length - 1 >= 5 || b.Row >= 5
                    : b.Row + b.Length - 1 >= 5 || b.Column >= 5);
                // The last cell of a car is its start plus length minus 1. H(4,3,2) ends at column
                // 3 + 2 - 1 = 4 and fits a 5x5 grid, while H(0,4,2) ends at column 5 and needs
                // 6x6.
                int grid = large ? 6 : 5;
                // The grid has to be set before the search, because it decides where the exit lies
                // and how far cars can slide.
                Cars.Grid(grid);
                int? moves = Puzzle.FindSolutionBFS(board, out int dequeued)?.MoveCount;
                Entries.Add(new Entry(name, number++, board, grid, moves, dequeued));
            }
        }
        // The error is kept rather than thrown, so the test classes can report it from their
        // constructors.
        Error = Puzzle.CatalogueError;
    }

    /// <summary>
    /// Single fails loudly when an entry is missing or listed twice, instead of returning a wrong
    /// board.
    /// </summary>
    public Entry this[string list, int number] => Entries.Single(e => e.List == list && e.Number == number);
    public IEnumerable<Entry> In(string list) => Entries.Where(e => e.List == list);
}

[Collection(EscapeCollection.Name)]
public class CatalogueTests : IClassFixture<ShippedCatalogue>
{
    private readonly ShippedCatalogue _shipped;

    public CatalogueTests(ShippedCatalogue shipped)
    {
        _shipped = shipped;
        // xUnit runs this constructor before each test, so a catalogue that failed to load shows
        // its own message instead of a wrong count or a missing entry.
        Assert.Null(shipped.Error);
    }

    [Theory]
    [InlineData("Easy", 14)]
    [InlineData("Medium", 140)]
    [InlineData("Hard", 3)]
    public void Each_list_has_its_number_of_boards(string list, int count) =>
        Assert.Equal(count, _shipped.In(list).Count());

    [Theory]
    [InlineData("Easy", 1, "H(2,0,2) V(2,3,2) H(4,3,2)", 2)]
    [InlineData("Easy", 2, "H(2,0,2) H(0,2,2) V(1,2,2) V(2,3,2) H(4,3,2)", 4)]
    [InlineData("Easy", 3, "H(2,1,2) H(0,0,2) H(1,2,2) V(1,4,2) V(2,3,2) H(4,2,2)", 4)]
    [InlineData("Easy", 12, "H(2,0,2) H(0,1,2) H(0,4,2) H(1,1,2) V(1,3,2) V(1,4,3) V(1,5,3) V(2,2,2) V(3,3,2) H(4,4,2) H(5,2,3)", 9)]
    [InlineData("Medium", 1, "H(2,0,2) V(2,2,2)", 2)]
    [InlineData("Medium", 2, "H(1,0,2) V(1,2,2) H(3,2,2)", 3)]
    [InlineData("Medium", 107, "H(2,1,2) V(0,0,2) V(0,2,2) H(0,3,2) V(1,3,2) V(1,4,2) V(2,0,2) V(3,1,2) V(3,4,2) H(4,2,2)", -1)]
    [InlineData("Medium", 110, "H(2,1,2) H(0,3,2) V(0,5,3) V(1,0,3) H(1,2,3) V(3,3,3) H(3,4,2) V(4,1,2) H(5,4,2)", -1)]
    [InlineData("Hard", 1, "H(2,1,2) V(0,0,3) V(2,5,3) V(0,2,2) V(1,3,2) H(0,3,3) H(3,0,2) H(4,0,2) H(5,0,2) H(3,2,2) H(4,2,2)", 34)]
    [InlineData("Hard", 2, "H(2,3,2) V(0,0,3) V(0,3,2) H(0,4,2) V(1,2,2) V(1,5,3) H(3,0,2) H(3,2,2) V(4,1,2) V(4,2,2) V(4,3,2) H(5,4,2)", 26)]
    [InlineData("Hard", 3, "H(2,0,2) V(0,0,2) V(0,3,2) H(0,4,2) H(1,1,2) V(1,4,3) V(2,3,2) H(3,0,3) V(3,5,2) V(4,2,2) H(4,3,2) H(5,0,2)", 23)]
    public void Listed_boards_stand_at_their_places(string list, int number, string cars, int moves)
    {
        var entry = _shipped[list, number];
        Assert.Equal(cars, entry.Board.ToString());
        // In the test data, -1 stands for a board without a solution, which the entry holds as
        // null.
        Assert.Equal(moves < 0 ? null : moves, entry.Moves);
    }

    [Fact]
    public void Every_board_is_a_sound_start_board()
    {
        foreach (var e in _shipped.Entries)
        {
            // Validate returns null for a sound board and a message otherwise. It is given the
            // grid measured for this board, which is stricter than 6x6 for the small ones.
            Assert.True(BoardNotation.Validate(e.Board.Blocks, e.Grid) == null, $"{e.Name}: {BoardNotation.Validate(e.Board.Blocks, e.Grid)}");
            // Column + 2 is the first column to the right of a car of length 2. On a 5 wide grid,
            // column 2 gives 4 and passes, while column 3 gives 5 and fails.
            Assert.True(e.Player.Column + 2 < e.Grid, $"{e.Name}: the player's car starts against the right edge");
            Assert.Equal(-1, e.Board.HighlightIndex);
        }
    }

    [Theory]
    [InlineData("Easy", "12,13")]
    [InlineData("Hard", "1,2,3")]
    public void The_6x6_boards_of_the_small_lists(string list, string numbers) =>
        Assert.Equal(numbers, string.Join(",", _shipped.In(list).Where(e => e.Grid == 6).Select(e => e.Number)));

    [Fact]
    public void Seventy_two_medium_boards_need_the_6x6_grid() =>
        Assert.Equal(72, _shipped.In("Medium").Count(e => e.Grid == 6));

    [Fact]
    public void The_exit_is_in_row_2_but_for_eight_medium_boards()
    {
        var offRow = _shipped.Entries.Where(e => e.Player.Row != 2).ToList();
        Assert.All(offRow, e => Assert.Equal("Medium", e.List));
        Assert.Equal(7, offRow.Count(e => e.Player.Row == 1));
        Assert.Equal(1, offRow.Count(e => e.Player.Row == 3));
        // Seven boards in row 1 and one in row 3 add up to the total, so no other row occurs.
        Assert.Equal(8, offRow.Count);
        Assert.Contains(offRow, e => e.Number == 2);
    }

    [Fact]
    public void Car_counts_run_from_2_to_12()
    {
        Assert.Equal(2, _shipped.Entries.Min(e => e.Board.Blocks.Length));
        Assert.Equal(12, _shipped.Entries.Max(e => e.Board.Blocks.Length));
    }

    [Theory]
    [InlineData("Easy", 2, 9)]
    [InlineData("Medium", 2, 16)]
    [InlineData("Hard", 23, 34)]
    public void Shortest_solutions_span_the_lists_range(string list, int fewest, int most)
    {
        // Unsolvable boards are left out first, since they have no move count to compare.
        var moves = _shipped.In(list).Where(e => e.Moves != null).Select(e => e.Moves!.Value).ToList();
        Assert.Equal(fewest, moves.Min());
        Assert.Equal(most, moves.Max());
    }

    [Fact]
    public void Only_medium_107_and_110_have_no_way_out() =>
        Assert.Equal(new[] { "Medium 107", "Medium 110" }, _shipped.Entries.Where(e => e.Moves == null).Select(e => e.Name));

    [Fact]
    public void Twenty_one_boards_repeat_an_earlier_board()
    {
        var repeats = new Dictionary<string, string>();
        for (int i = 0; i < _shipped.Entries.Count; i++)
        {
            var e = _shipped.Entries[i];
            // Only boards before this one are searched, and the first match wins. A third copy
            // therefore points to the first one, and each later copy adds one to the count.
            var first = _shipped.Entries.Take(i).FirstOrDefault(x => x.Board.Equals(e.Board));
            if (first != null) repeats[e.Name] = first.Name;
            else
            {
                // A board that is no repeat is not an earlier one with its cars in another order either.
                var key = e.Board.Blocks.Skip(1).Select(b => b.ToString()).Order().Prepend(e.Player.ToString());
                // The key keeps the player's car in front and sorts the others, so two boards
                // match whenever they differ only in the order of the other cars. Board equality
                // alone would miss that.
                Assert.DoesNotContain(_shipped.Entries.Take(i), x =>
                    x.Board.Blocks.Skip(1).Select(b => b.ToString()).Order().Prepend(x.Player.ToString()).SequenceEqual(key));
            }
        }
        Assert.Equal(21, repeats.Count);
        Assert.Equal("Easy 2", repeats["Medium 3"]);
        Assert.Equal("Medium 38", repeats["Medium 116"]);
    }

    [Fact]
    public void Hard_3_is_the_largest_search()
    {
        var largest = _shipped.Entries.MaxBy(e => e.Dequeued)!;
        Assert.Equal("Hard 3", largest.Name);
        Assert.InRange(largest.Dequeued, 4000, 4600);
        // MaxBy returns the first of several equal maxima, so this makes sure that no other board
        // ties with it.
        Assert.Single(_shipped.Entries, e => e.Dequeued == largest.Dequeued);
    }

    [Fact]
    public void Each_enumeration_builds_fresh_boards()
    {
        Puzzle.ContentFolder = null;
        List<Board> first = Puzzle.MediumPuzzles().ToList();
        // This changes the car array inside first[0], moving its vertical car from row 2 to row 0.
        // If enumerations shared arrays, second[0] would show the change.
        first[0].AddNewValue(1, 0); // play moves a car in place
        List<Board> second = Puzzle.MediumPuzzles().ToList();

        Assert.Equal("H(2,0,2) V(2,2,2)", second[0].ToString());
        Assert.NotEqual(first[0], second[0]);
        // Starts at 1 because board 0 was altered on purpose above.
        for (int i = 1; i < first.Count; i++)
        {
            Assert.Equal(first[i], second[i]);
            Assert.NotSame(first[i].Blocks, second[i].Blocks);
        }
        Assert.All(second, b => Assert.Equal(-1, b.HighlightIndex));
        // A repeated board is a board of its own too.
        Assert.NotSame(Puzzle.EasyPuzzles().ElementAt(1).Blocks, second[2].Blocks);
    }
}

[Collection(EscapeCollection.Name)]
public sealed class CatalogueFileTests : IDisposable
{
    /// <summary>
    /// The name is unique for each test instance, and the folder is not created until Write is
    /// called.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "escape-catalogue-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The content folder is static; left in place, it would make later tests read a catalogue
        // that is deleted here.
        Puzzle.ContentFolder = null;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    private void Write(string json)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Escape"));
        File.WriteAllText(Path.Combine(_folder, "Escape", "catalogue.json"), json);
        // Assigned after the file is written, because setting the folder is what makes the
        // catalogue be read afresh. That must hold even when the same path is set again.
        Puzzle.ContentFolder = _folder;
    }

    [Fact]
    public void A_sound_file_gives_its_boards_in_order()
    {
        Write("""{ "easy": ["H(2,0,2) V(2,3,2)", "H(1,1,2)"], "medium": [], "hard": ["H(2,0,2) V(0,5,3)"] }""");
        Assert.Equal(new[] { "H(2,0,2) V(2,3,2)", "H(1,1,2)" }, Puzzle.EasyPuzzles().Select(b => b.ToString()));
        Assert.Empty(Puzzle.MediumPuzzles());
        Assert.Equal("H(2,0,2) V(0,5,3)", Assert.Single(Puzzle.HardPuzzles()).ToString());
        Assert.Null(Puzzle.CatalogueError);
    }

    [Theory]
    [InlineData("{ \"easy\": [\"H(2,0,2)\"], \"medium\": [\"H(2,0,2)\"], ", "not valid JSON")]
    [InlineData("[]", "expected an object")]
    [InlineData("{ \"easy\": [], \"hard\": [] }", "the list \"medium\" is missing")]
    [InlineData("{ \"easy\": [], \"medium\": {}, \"hard\": [] }", "the list \"medium\" is missing or is not an array")]
    [InlineData("{ \"easy\": [\"H(2,0,2)\", 7], \"medium\": [], \"hard\": [] }", "easy board 2: expected a text")]
    [InlineData("{ \"easy\": [], \"medium\": [\"H(2,0,2)\", \"H(2,0,2) Q(1,1,2)\"], \"hard\": [] }", "medium board 2: cannot read car 1")]
    [InlineData("{ \"easy\": [], \"medium\": [], \"hard\": [\"H(2,0,2) V(1,1,2)\"] }", "hard board 1: cars 0 H(2,0,2) and 1 V(1,1,2) overlap")]
    [InlineData("{ \"easy\": [\"H(2,0,2) V(3,2,4)\"], \"medium\": [], \"hard\": [] }", "easy board 1: car 1 V(3,2,4) has length 4")]
    [InlineData("{ \"easy\": [\"H(2,0,2) V(3,6,2)\"], \"medium\": [], \"hard\": [] }", "easy board 1: car 1 V(3,6,2) lies outside the 6x6 grid")]
    [InlineData("{ \"easy\": [\"H(2,5,2)\"], \"medium\": [], \"hard\": [] }", "easy board 1: car 0 H(2,5,2) lies outside the 6x6 grid")]
    [InlineData("{ \"easy\": [\"\"], \"medium\": [], \"hard\": [] }", "easy board 1: no cars")]
    public void A_broken_file_is_named_and_leaves_every_list_empty(string json, string expected)
    {
        Write(json);
        // One fault empties all three lists, including those that are sound by themselves, so a
        // half-loaded catalogue cannot pass for a whole one.
        Assert.Empty(Puzzle.EasyPuzzles());
        Assert.Empty(Puzzle.MediumPuzzles());
        Assert.Empty(Puzzle.HardPuzzles());
        string? error = Puzzle.CatalogueError;
        Assert.NotNull(error);
        Assert.Contains(Path.Combine(_folder, "Escape", "catalogue.json"), error);
        // Boards are counted from 1 in the messages but cars from 0: "medium board 2: cannot read
        // car 1" points at the second car of the second board.
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // Write is not called, so neither the folder nor the file exists when the lists are asked
        // for.
        Puzzle.ContentFolder = _folder;
        Assert.Empty(Puzzle.EasyPuzzles());
        Assert.Contains(Path.Combine(_folder, "Escape", "catalogue.json"), Puzzle.CatalogueError);
    }

    [Fact]
    public void Setting_the_folder_reads_the_catalogue_again()
    {
        Write("""{ "easy": ["H(2,0,2)"], "medium": [], "hard": [] }""");
        Assert.Single(Puzzle.EasyPuzzles());
        // Replaces the file under the same path; a cache that looked only for a changed folder
        // name would still return one board.
        Write("""{ "easy": ["H(2,0,2)", "H(3,0,2)"], "medium": [], "hard": [] }""");
        Assert.Equal(2, Puzzle.EasyPuzzles().Count());
    }
}

/// <summary>
/// The solver's answer on every shipped board, as recorded: the grid, the number of moves, the
/// first move and the number of boards taken off the queue. A faster search must find the same
/// shortest solution by the same tie-break, visiting the same boards.
/// </summary>
[Collection(EscapeCollection.Name)]
public class CatalogueAnswerTests : IClassFixture<ShippedCatalogue>
{
    private readonly ShippedCatalogue _shipped;

    public CatalogueAnswerTests(ShippedCatalogue shipped)
    {
        _shipped = shipped;
        Assert.Null(shipped.Error);
    }

    /// <summary>
    /// Reads the expected answers from a resource embedded in the test assembly, one line for each
    /// board. Trimming the entries makes the result the same for both kinds of line ending.
    /// </summary>
    private static List<string> Recorded()
    {
        using Stream stream = typeof(CatalogueAnswerTests).Assembly.GetManifestResourceStream("CatalogueAnswers.txt")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
    }

    [Fact]
    public void Every_board_solves_as_recorded()
    {
        var answers = new List<string>();
        foreach (var e in _shipped.Entries)
        {
            // Boards of both sizes are mixed in the lists, so the grid is set anew for each one
            // before solving.
            Cars.Grid(e.Grid);
            BoardSolution? solution = Puzzle.FindSolutionBFS(e.Board, out int dequeued);
            // Moves begins with the start board itself, so the first real move is the second
            // element.
            answers.Add(solution == null
                ? $"{e.Name}: grid {e.Grid}, no solution, {dequeued} dequeued"
                : $"{e.Name}: grid {e.Grid}, {solution.MoveCount} moves, first {Cars.Describe(solution.Moves.Skip(1).First())}, {dequeued} dequeued");
        }
        List<string> recorded = Recorded();
        // 157 is 14 + 140 + 3, the sizes of the three lists. The check keeps a shortened record
        // from passing with fewer comparisons.
        Assert.Equal(157, recorded.Count);
        for (int i = 0; i < recorded.Count; i++)
            Assert.Equal(recorded[i], answers[i]);
    }

    [Fact]
    public void Every_solution_is_a_chain_of_legal_moves_into_the_exit()
    {
        foreach (var e in _shipped.Entries.Where(e => e.Moves != null))
        {
            Cars.Grid(e.Grid);
            List<Board> boards = Puzzle.FindSolutionBFS(e.Board)!.Moves.ToList();
            Assert.Equal(e.Board, boards[0]);
            for (int k = 1; k < boards.Count; k++)
            {
                // First throws if the next board is not among the legal moves. Board equality
                // ignores the highlight, so the moved car is compared separately.
                Board expected = boards[k - 1].GetLegalMoves().First(m => m.Equals(boards[k]));
                Assert.Equal(expected.HighlightIndex, boards[k].HighlightIndex);
            }
            // The car is out once its left cell is in the last column: column 4 on a 5 wide grid,
            // column 5 on a 6 wide one.
            Assert.True(boards[^1].Blocks[0].Column >= e.Grid - 1, $"{e.Name}: the last board is not out");
        }
    }
}
