using Mindora.Modes.Escape;
using static Mindora.Modes.Escape.EscapeController;

namespace EscapeLevels;

/// <summary>One level of the escape mode: which board of which list, and how it plays out.</summary>
public sealed record LevelEntry(int Level, Difficulty Difficulty, int BoardNumber, Board Start, int Grid, int HoleRow,
    BoardSolution Solution, int WinAfterMoves, bool IsTutorial)
{
    public MatrixMap Matrix => Grid == 6 ? MatrixMap.Cubic6x6 : MatrixMap.Cubic5x5;
}

/// <summary>
/// Picks the 70 levels: the tutorial board first, the Easy boards by length of their solution, then
/// Medium boards spread from the shortest to the longest, with the three Hard boards near the end.
/// Unsolvable boards, repeats of a board already used and Medium boards whose way is clear from the
/// start are left out.
/// </summary>
public static class LevelPlan
{
    public const int LevelCount = 70;

    /// <summary>Levels that take the Hard boards, shortest solution first.</summary>
    public static readonly int[] HardLevels = { 64, 67, 70 };

    public static List<LevelEntry> Build(TextWriter log)
    {
        var easy = Puzzle.EasyPuzzles().ToList();
        var medium = Puzzle.MediumPuzzles().ToList();
        var hard = Puzzle.HardPuzzles().ToList();
        if (Puzzle.CatalogueError != null) throw new InvalidOperationException(Puzzle.CatalogueError);

        var used = new HashSet<Board>();
        var easyEntries = new List<LevelEntry>();
        for (int i = 0; i < easy.Count; i++)
        {
            var e = Describe(Difficulty.Easy, i + 1, easy[i]);
            if (e == null || !used.Add(e.Start)) continue;
            easyEntries.Add(e);
        }
        // The tutorial board stays first; the rest go by solution length.
        var first = easyEntries[0];
        var ordered = new List<LevelEntry> { first with { IsTutorial = true } };
        ordered.AddRange(easyEntries.Skip(1).OrderBy(e => e.Solution.MoveCount).ThenBy(e => e.BoardNumber));

        var mediumPool = new List<LevelEntry>();
        for (int i = 0; i < medium.Count; i++)
        {
            var e = Describe(Difficulty.Medium, i + 1, medium[i]);
            if (e == null) { log.WriteLine($"  Medium {i + 1}: no solution, left out"); continue; }
            if (e.WinAfterMoves == 0) { log.WriteLine($"  Medium {i + 1}: the way is clear from the start, left out"); continue; }
            if (!used.Add(e.Start)) continue;
            mediumPool.Add(e);
        }
        mediumPool = mediumPool.OrderBy(e => e.WinAfterMoves).ThenBy(e => e.Solution.MoveCount)
            .ThenBy(e => e.Start.Blocks.Length).ThenBy(e => e.BoardNumber).ToList();

        var hardEntries = hard.Select((b, i) => Describe(Difficulty.Hard, i + 1, b)).OfType<LevelEntry>()
            .OrderBy(e => e.Solution.MoveCount).ToList();

        int mediumSlots = LevelCount - ordered.Count - hardEntries.Count;
        if (mediumPool.Count < mediumSlots) throw new InvalidOperationException($"only {mediumPool.Count} Medium boards for {mediumSlots} levels");
        // Spread the picks evenly over the sorted pool, so the levels climb from short to long.
        var picks = new List<LevelEntry>();
        for (int k = 0; k < mediumSlots; k++)
        {
            int idx = mediumSlots == 1 ? 0 : (int)Math.Round(k * (mediumPool.Count - 1) / (double)(mediumSlots - 1));
            picks.Add(mediumPool[idx]);
        }

        var levels = new List<LevelEntry>();
        int m = 0, h = 0;
        for (int level = 1; level <= LevelCount; level++)
        {
            LevelEntry e;
            if (level <= ordered.Count) e = ordered[level - 1];
            else if (h < hardEntries.Count && HardLevels[h] == level) e = hardEntries[h++];
            else e = picks[m++];
            levels.Add(e with { Level = level });
        }
        return levels;
    }

    /// <summary>The facts of one board, or null when it has no solution.</summary>
    public static LevelEntry? Describe(Difficulty d, int number, Board start)
    {
        int grid = Puzzle.FittingGridSize(start);
        int width = Board.Width, height = Board.Height;
        BoardSolution? sln;
        try
        {
            Board.Width = Board.Height = grid;
            sln = Puzzle.FindSolutionBFS(new Board((Block[])start.Blocks.Clone()));
        }
        finally
        {
            Board.Width = width;
            Board.Height = height;
        }
        if (sln == null) return null;
        var boards = sln.Moves.ToArray();
        int winAfter = sln.MoveCount;
        if (d == Difficulty.Medium)
            for (int i = 0; i < boards.Length; i++)
                if (WayClear(boards[i])) { winAfter = i; break; }
        return new LevelEntry(0, d, number, start, grid, start.Blocks[0].Row, sln, winAfter, false);
    }

    /// <summary>True when no car stands in the player's row to the right of the player's car.</summary>
    public static bool WayClear(Board b)
    {
        var cars = b.Blocks;
        var p = cars[0];
        for (int i = 1; i < cars.Length; i++)
        {
            var c = cars[i];
            if (c.Orientation == BlockOrientation.Orientation.Horizontal)
            {
                if (c.Row == p.Row && c.Column + c.Length - 1 >= p.Column + 2) return false;
            }
            else if (c.Column >= p.Column + 2 && p.Row >= c.Row && p.Row <= c.Row + c.Length - 1) return false;
        }
        return true;
    }
}
