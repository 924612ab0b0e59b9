using Mindora.Modes.Escape;
using static Mindora.Modes.Escape.BlockOrientation;

namespace EscapeCatalog;

/// <summary>
/// Fills the catalogue's open slots. Each slot draws from its own seeded random source, so a
/// change to one slot leaves every other slot's board as it was.
/// </summary>
public static class Generator
{
    public const int DefaultSeed = 20240517;
    private const int SpaceLimit = 150_000;

    public static Dictionary<(string, int), Block[]> Fill(List<Slot> slots, int seed, TextWriter log)
    {
        var boards = new Dictionary<(string, int), Block[]>();
        var taken = new HashSet<string>();
        int searchLimit = LargestSearch();
        log.WriteLine($"every generated board's search stays below Hard 3's {searchLimit} boards dequeued");
        foreach (Slot slot in slots)
        {
            Block[] cars = slot switch
            {
                FixedSlot f => Parse(f.Cars),
                RepeatSlot r => (Block[])boards[(r.SourceList, r.SourceNumber)].Clone(),
                GeneratedSlot g => Generate(g, new Random(unchecked(seed * 7919 + SlotKey(g))), taken, searchLimit, log),
                _ => throw new InvalidOperationException(slot.Name),
            };
            if (slot is not RepeatSlot) taken.Add(CarSetKey(cars));
            boards[(slot.List, slot.Number)] = cars;
        }
        return boards;
    }

    /// <summary>Boards the solver takes off its queue for Hard 3, the catalogue's largest search.</summary>
    public static int LargestSearch()
    {
        Board.Width = Board.Height = 6;
        Puzzle.FindSolutionBFS(new Board(Parse(Plan.KnownBoards[(Plan.Hard, 3)])), out int dequeued);
        return dequeued;
    }

    private static int SlotKey(Slot s) => (s.List == Plan.Easy ? 1000 : s.List == Plan.Medium ? 2000 : 3000) + s.Number;

    public static Block[] Parse(string cars)
    {
        if (!BoardNotation.TryParse(cars, out Block[] blocks, out string error))
            throw new FormatException(error);
        return blocks;
    }

    /// <summary>The cars as a set, whatever their order: two boards with equal keys are the same puzzle.</summary>
    public static string CarSetKey(Block[] cars) =>
        cars[0] + "|" + string.Join(" ", cars.Skip(1).Select(c => c.ToString()).Order(StringComparer.Ordinal));

    private static Block[] Generate(GeneratedSlot slot, Random rng, HashSet<string> taken, int searchLimit, TextWriter log)
    {
        Board.Width = Board.Height = slot.Grid;
        for (int attempt = 1; ; attempt++)
        {
            int carCount = rng.Next(slot.MinCars, slot.MaxCars + 1);
            Block[]? layout = RandomLayout(rng, slot.Grid, slot.PlayerRow, carCount);
            if (layout == null) continue;
            StateSpace? space = StateSpace.Explore(new Board(layout), SpaceLimit);
            if (space == null) continue;

            var fits = new List<Block[]>();
            for (int i = 0; i < space.Boards.Count; i++)
            {
                if (space.Distance[i] != slot.Moves) continue;
                Block[] cars = space.Boards[i].Blocks;
                // The player's car starts on the grid and clear of the right edge.
                if (cars[0].Column + cars[0].Length >= slot.Grid) continue;
                if (Puzzle.FittingGridSize(new Board(cars)) != slot.Grid) continue;
                Block[] tidy = Tidy(cars);
                if (taken.Contains(CarSetKey(tidy))) continue;
                fits.Add(tidy);
            }
            // Of the boards that fit, take one whose search stays small.
            for (int tries = 0; tries < 24 && fits.Count > 0; tries++)
            {
                int pick = rng.Next(fits.Count);
                Block[] chosen = fits[pick];
                fits.RemoveAt(pick);
                BoardSolution? solution = Puzzle.FindSolutionBFS(new Board(chosen), out int dequeued);
                if (solution?.MoveCount != slot.Moves)
                    throw new InvalidOperationException($"{slot.Name}: solver and state space disagree on {BoardNotation.Format(chosen)}");
                if (dequeued >= searchLimit) continue;
                log.WriteLine($"{slot.Name,-11} {slot.Grid}x{slot.Grid} {chosen.Length,2} cars {slot.Moves,2} moves {dequeued,5} dequeued  (layout {attempt}, {space.Boards.Count} boards)");
                return chosen;
            }
        }
    }

    /// <summary>Car 0 first, the other cars top to bottom, left to right.</summary>
    private static Block[] Tidy(Block[] cars) =>
        cars.Take(1).Concat(cars.Skip(1).OrderBy(c => c.Row).ThenBy(c => c.Column)).ToArray();

    private static Block[]? RandomLayout(Random rng, int grid, int playerRow, int carCount)
    {
        var cars = new List<Block> { new(Orientation.Horizontal, playerRow, rng.Next(0, grid - 2), 2) };
        int tries = 0;
        while (cars.Count < carCount)
        {
            if (++tries > 400) return null;
            var orientation = rng.Next(2) == 0 ? Orientation.Horizontal : Orientation.Vertical;
            int length = rng.Next(10) < 3 ? 3 : 2;
            int row = orientation == Orientation.Vertical ? rng.Next(0, grid - length + 1) : rng.Next(0, grid);
            int col = orientation == Orientation.Horizontal ? rng.Next(0, grid - length + 1) : rng.Next(0, grid);
            // A horizontal car in the player's own row could never leave it: such a board has no way out.
            if (orientation == Orientation.Horizontal && row == playerRow) continue;
            var car = new Block(orientation, row, col, length);
            if (cars.Any(c => c.Intersects(car))) continue;
            cars.Add(car);
        }
        return cars.ToArray();
    }
}
