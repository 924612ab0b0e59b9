using Mindora.Modes.Escape;

namespace EscapeCatalog;

/// <summary>How one catalogue slot is filled.</summary>
public abstract record Slot(string List, int Number)
{
    public string Name => $"{List} {Number}";
}

/// <summary>A board written out by hand.</summary>
public sealed record FixedSlot(string List, int Number, string Cars) : Slot(List, Number);

/// <summary>The same board as an earlier slot.</summary>
public sealed record RepeatSlot(string List, int Number, string SourceList, int SourceNumber) : Slot(List, Number);

/// <summary>A board made by the generator: grid, the player's row, car count range and shortest solution.</summary>
public sealed record GeneratedSlot(string List, int Number, int Grid, int PlayerRow, int MinCars, int MaxCars, int Moves)
    : Slot(List, Number);

/// <summary>The layout of the whole catalogue: which board goes where.</summary>
public static class Plan
{
    public const string Easy = "easy";
    public const string Medium = "medium";
    public const string Hard = "hard";

    // Boards every build of the game ships at these places.
    public static readonly Dictionary<(string, int), string> KnownBoards = new()
    {
        [(Easy, 1)] = "H(2,0,2) V(2,3,2) H(4,3,2)",
        [(Easy, 2)] = "H(2,0,2) H(0,2,2) V(1,2,2) V(2,3,2) H(4,3,2)",
        [(Easy, 3)] = "H(2,1,2) H(0,0,2) H(1,2,2) V(1,4,2) V(2,3,2) H(4,2,2)",
        [(Easy, 12)] = "H(2,0,2) H(0,1,2) H(0,4,2) H(1,1,2) V(1,3,2) V(1,4,3) V(1,5,3) V(2,2,2) V(3,3,2) H(4,4,2) H(5,2,3)",
        [(Medium, 1)] = "H(2,0,2) V(2,2,2)",
        [(Medium, 2)] = "H(1,0,2) V(1,2,2) H(3,2,2)",
        [(Medium, 107)] = "H(2,1,2) V(0,0,2) V(0,2,2) H(0,3,2) V(1,3,2) V(1,4,2) V(2,0,2) V(3,1,2) V(3,4,2) H(4,2,2)",
        [(Medium, 110)] = "H(2,1,2) H(0,3,2) V(0,5,3) V(1,0,3) H(1,2,3) V(3,3,3) H(3,4,2) V(4,1,2) H(5,4,2)",
        [(Hard, 1)] = "H(2,1,2) V(0,0,3) V(2,5,3) V(0,2,2) V(1,3,2) H(0,3,3) H(3,0,2) H(4,0,2) H(5,0,2) H(3,2,2) H(4,2,2)",
        [(Hard, 2)] = "H(2,3,2) V(0,0,3) V(0,3,2) H(0,4,2) V(1,2,2) V(1,5,3) H(3,0,2) H(3,2,2) V(4,1,2) V(4,2,2) V(4,3,2) H(5,4,2)",
        [(Hard, 3)] = "H(2,0,2) V(0,0,2) V(0,3,2) H(0,4,2) H(1,1,2) V(1,4,3) V(2,3,2) H(3,0,3) V(3,5,2) V(4,2,2) H(4,3,2) H(5,0,2)",
    };

    // Medium boards that repeat an earlier board: (place, source list, source place).
    public static readonly (int Number, string SourceList, int SourceNumber)[] MediumRepeats =
    {
        (3, Easy, 2), (6, Easy, 4), (9, Easy, 5), (13, Easy, 7), (18, Easy, 8), (70, Easy, 13),
        (25, Medium, 4), (33, Medium, 15), (50, Medium, 10), (57, Medium, 41), (64, Medium, 30),
        (80, Medium, 72), (95, Medium, 84), (105, Medium, 88), (116, Medium, 38), (120, Medium, 99),
        (128, Medium, 101), (131, Medium, 112), (136, Medium, 118), (139, Medium, 124), (140, Medium, 130),
    };

    // Medium boards whose exit is not in row 2.
    public static readonly int[] MediumRowOne = { 2, 20, 45, 75, 90, 125, 133 };
    public const int MediumRowThree = 100;

    /// <summary>Every slot of the three lists, in catalogue order.</summary>
    public static List<Slot> Build()
    {
        var slots = new List<Slot>();

        int[] easyMoves = { 2, 4, 4, 4, 5, 5, 6, 6, 7, 7, 8, 9, 8, 9 };
        for (int n = 1; n <= 14; n++)
        {
            if (KnownBoards.TryGetValue((Easy, n), out string? cars))
                slots.Add(new FixedSlot(Easy, n, cars));
            else
            {
                int grid = n == 13 ? 6 : 5;
                int minCars = grid == 6 ? 7 : 4;
                int maxCars = grid == 6 ? 10 : 7;
                slots.Add(new GeneratedSlot(Easy, n, grid, 2, minCars, maxCars, easyMoves[n - 1]));
            }
        }

        var repeats = MediumRepeats.ToDictionary(r => r.Number);
        for (int n = 1; n <= 140; n++)
        {
            if (KnownBoards.TryGetValue((Medium, n), out string? cars))
            {
                slots.Add(new FixedSlot(Medium, n, cars));
                continue;
            }
            if (repeats.TryGetValue(n, out var r))
            {
                slots.Add(new RepeatSlot(Medium, n, r.SourceList, r.SourceNumber));
                continue;
            }
            // The first half climbs on the 5x5 grid, the second half on the 6x6 grid.
            bool large = n == 38 || n >= 69;
            int row = MediumRowOne.Contains(n) ? 1 : n == MediumRowThree ? 3 : 2;
            if (large)
            {
                int moves = n == 38 ? 7 : (int)Math.Round(6 + (n - 69) * 10.0 / 71, MidpointRounding.AwayFromZero);
                slots.Add(new GeneratedSlot(Medium, n, 6, row, 6, 12, moves));
            }
            else
            {
                int moves = (int)Math.Round(2 + (n - 1) * 9.0 / 67, MidpointRounding.AwayFromZero);
                slots.Add(new GeneratedSlot(Medium, n, 5, row, 3, 8, Math.Max(moves, 2)));
            }
        }

        for (int n = 1; n <= 3; n++)
            slots.Add(new FixedSlot(Hard, n, KnownBoards[(Hard, n)]));
        return slots;
    }
}
