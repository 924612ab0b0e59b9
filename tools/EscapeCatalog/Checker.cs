/*
 * Verifies the finished puzzle catalogue against fixed expectations. Check first tests list sizes
 * and the validity of each board, and stops there if anything is wrong. Otherwise it calls
 * Measure, which solves every board and records facts about it, and compares those facts with the
 * expected boards, move counts, grid sizes, rows and repeats. Faults are collected as text, so one
 * run reports many of them, and an empty list means that the catalogue passed.
 */
using Mindora.Modes.Escape;

namespace EscapeCatalog;

/// <summary>The measured facts of one catalogue board.</summary>
public sealed record BoardFacts(string List, int Number, Board Board, int Grid, int Cars, int PlayerRow, int? Moves, int Dequeued, string? RepeatOf)
{
    /// <summary>
    /// Checks compare against this form, such as "hard 3", and RepeatOf holds it too, so changing
    /// the format breaks them.
    /// </summary>
    public string Name => $"{List} {Number}";
}

/// <summary>Checks every property the shipped catalogue promises, and lists the boards' facts.</summary>
public static class Checker
{
    /// <summary>
    /// Returns facts in catalogue order: easy, medium, hard, each numbered from 1. It reads car 0
    /// as the player's car and overwrites the static board size, which keeps the last board's grid
    /// afterwards.
    /// </summary>
    public static List<BoardFacts> Measure(IReadOnlyList<Board> easy, IReadOnlyList<Board> medium, IReadOnlyList<Board> hard)
    {
        var facts = new List<BoardFacts>();
        var earlier = new List<BoardFacts>();
        foreach (var (list, boards) in new[] { (Plan.Easy, easy), (Plan.Medium, medium), (Plan.Hard, hard) })
        {
            for (int i = 0; i < boards.Count; i++)
            {
                Board b = boards[i];
                int grid = Puzzle.FittingGridSize(b);
                // The solver takes no grid argument, so the static size must be set to this
                // board's grid before the search.
                Board.Width = Board.Height = grid;
                // Moves is null when no solution exists, while the number of dequeued boards is
                // kept either way.
                int? moves = Puzzle.FindSolutionBFS(b, out int dequeued)?.MoveCount;
                // The search covers all lists measured so far and takes the first match, so a
                // medium board can repeat an easy one, and a third copy names the first.
                string? repeatOf = earlier.FirstOrDefault(e => e.Board.Equals(b))?.Name;
                var f = new BoardFacts(list, i + 1, b, grid, b.Blocks.Length, b.Blocks[0].Row, moves, dequeued, repeatOf);
                facts.Add(f);
                earlier.Add(f);
            }
        }
        return facts;
    }

    /// <summary>
    /// Returns the faults found. The measured facts stay empty when the first stage fails, because
    /// no board is solved then.
    /// </summary>
    public static List<string> Check(IReadOnlyList<Board> easy, IReadOnlyList<Board> medium, IReadOnlyList<Board> hard, out List<BoardFacts> measured)
    {
        var faults = new List<string>();
        measured = new List<BoardFacts>();
        // The fault text is built before the call even when the condition holds, so every
        // expression in it must be able to run on a correct catalogue.
        void Expect(bool ok, string fault)
        {
            if (!ok) faults.Add(fault);
        }

        Expect(easy.Count == 14, $"easy list has {easy.Count} boards, not 14");
        Expect(medium.Count == 140, $"medium list has {medium.Count} boards, not 140");
        Expect(hard.Count == 3, $"hard list has {hard.Count} boards, not 3");
        foreach (var (list, boards) in new[] { (Plan.Easy, easy), (Plan.Medium, medium), (Plan.Hard, hard) })
        {
            for (int i = 0; i < boards.Count; i++)
            {
                Block[] cars = boards[i].Blocks;
                // Validation uses 6, the larger of the two grid sizes, and returns null for a
                // valid board. The following check uses the board's own fitting grid: a car at
                // column 3 of length 2 on a 5 grid reaches 5 and is reported.
                string? fault = BoardNotation.Validate(cars, 6);
                if (fault != null)
                    faults.Add($"{list} {i + 1}: {fault}");
                else if (cars[0].Column + cars[0].Length >= Puzzle.FittingGridSize(boards[i]))
                    faults.Add($"{list} {i + 1}: the player's car {cars[0]} starts against the right edge");
            }
        }
        // Later checks index boards such as medium 116 directly and would throw if a list were too
        // short, so wrong counts must end the run here.
        if (faults.Count > 0) return faults;

        List<BoardFacts> facts = Measure(easy, medium, hard);
        measured = facts;
        var byName = facts.ToDictionary(f => (f.List, f.Number));

        foreach (var ((list, number), cars) in Plan.KnownBoards)
            Expect(byName.TryGetValue((list, number), out var f) && f.Board.ToString() == cars,
                $"{list} {number} is not the shipped board {cars}");

        var stated = new Dictionary<(string, int), int>
        {
            [(Plan.Easy, 1)] = 2, [(Plan.Easy, 2)] = 4, [(Plan.Easy, 3)] = 4, [(Plan.Easy, 12)] = 9,
            [(Plan.Medium, 1)] = 2, [(Plan.Medium, 2)] = 3,
            [(Plan.Hard, 1)] = 34, [(Plan.Hard, 2)] = 26, [(Plan.Hard, 3)] = 23,
        };
        foreach (var (key, moves) in stated)
            Expect(byName[key].Moves == moves, $"{key.Item1} {key.Item2} solves in {byName[key].Moves} moves, not {moves}");

        // Facts keep catalogue order, so the joined numbers come out ascending and can be compared
        // as one string.
        string LargeList(string list) => string.Join(",", facts.Where(f => f.List == list && f.Grid == 6).Select(f => f.Number));
        Expect(LargeList(Plan.Easy) == "12,13", $"easy boards needing 6x6 are {LargeList(Plan.Easy)}, not 12,13");
        int mediumLarge = facts.Count(f => f.List == Plan.Medium && f.Grid == 6);
        Expect(mediumLarge == 72, $"{mediumLarge} medium boards need 6x6, not 72");
        Expect(LargeList(Plan.Hard) == "1,2,3", $"hard boards needing 6x6 are {LargeList(Plan.Hard)}, not 1,2,3");

        // Medium boards alone may leave row 2. Requiring a total of 8 besides the 7 and 1 also
        // catches an easy or hard board off that row, or a medium one in some other row.
        var offRow = facts.Where(f => f.PlayerRow != 2).ToList();
        int rowOne = offRow.Count(f => f.List == Plan.Medium && f.PlayerRow == 1);
        int rowThree = offRow.Count(f => f.List == Plan.Medium && f.PlayerRow == 3);
        Expect(offRow.Count == 8 && rowOne == 7 && rowThree == 1,
            $"player's car off row 2: {string.Join(", ", offRow.Select(f => $"{f.Name} row {f.PlayerRow}"))}; wanted seven medium in row 1, one in row 3");

        int minCars = facts.Min(f => f.Cars), maxCars = facts.Max(f => f.Cars);
        Expect(minCars == 2 && maxCars == 12, $"car counts run {minCars}..{maxCars}, not 2..12");

        foreach (var (list, low, high) in new[] { (Plan.Easy, 2, 9), (Plan.Medium, 2, 16), (Plan.Hard, 23, 34) })
        {
            // Unsolvable boards have no move count and are left out here; they are checked by name
            // below. Min and Max throw on an empty list, hence the early continue.
            var solved = facts.Where(f => f.List == list && f.Moves != null).Select(f => f.Moves!.Value).ToList();
            if (solved.Count == 0) { faults.Add($"no {list} board is solvable"); continue; }
            Expect(solved.Min() == low && solved.Max() == high,
                $"{list} shortest solutions run {solved.Min()}..{solved.Max()}, not {low}..{high}");
        }
        string unsolvable = string.Join(", ", facts.Where(f => f.Moves == null).Select(f => f.Name));
        Expect(unsolvable == "medium 107, medium 110", $"unsolvable boards: {unsolvable}; wanted medium 107, medium 110");

        // MaxBy returns one board even on a tie, so the count requires that no other board matches
        // its search size.
        BoardFacts largest = facts.MaxBy(f => f.Dequeued)!;
        Expect(largest.Name == "hard 3" && facts.Count(f => f.Dequeued == largest.Dequeued) == 1,
            $"the largest search is {largest.Name} ({largest.Dequeued} boards dequeued), not hard 3");

        var repeats = facts.Where(f => f.RepeatOf != null).ToList();
        Expect(repeats.Count == 21, $"{repeats.Count} boards repeat an earlier one, not 21");
        Expect(byName[(Plan.Medium, 3)].RepeatOf == "easy 2", $"medium 3 repeats {byName[(Plan.Medium, 3)].RepeatOf ?? "nothing"}, not easy 2");
        Expect(byName[(Plan.Medium, 116)].RepeatOf == "medium 38", $"medium 116 repeats {byName[(Plan.Medium, 116)].RepeatOf ?? "nothing"}, not medium 38");

        // Apart from the exact repeats, no board is an earlier one with its cars shuffled.
        var seen = new Dictionary<string, string>();
        foreach (var f in facts)
        {
            // The key keeps the player's car first and sorts the others, so boards that differ
            // only in car order get the same key. Exact repeats are exempt through RepeatOf, and
            // TryAdd keeps the name of the first board with that key.
            string key = Generator.CarSetKey(f.Board.Blocks);
            if (seen.TryGetValue(key, out string? first) && f.RepeatOf == null)
                faults.Add($"{f.Name} has the cars of {first} in another order");
            seen.TryAdd(key, f.Name);
        }
        return faults;
    }
}
