/*
 * Measures how fast Puzzle.FindSolutionBFS solves the catalogue boards. Main collects the boards
 * of three difficulties as cases and hands them to Run, which makes one warm-up pass and then the
 * timed rounds through Measure, and prints medians, dequeues and allocation. The board size is
 * static state that Measure sets before each solve, so cases must be solved one after another.
 */
using System.Diagnostics;
using System.Reflection;
using Mindora.Modes.Escape;

namespace EscapeBench;

/// <summary>
/// Times the car-escape solver on one thread: every catalogue board in turn, then Hard 1 alone.
/// Run with: dotnet run -c Release --project bench/EscapeBench [-- --rounds N]
/// </summary>
public static class Program
{
    /// <summary>
    /// Grid is worked out once while the cases are collected, which keeps that work out of the
    /// timed rounds.
    /// </summary>
    private sealed record Case(string Name, Board Board, int Grid);

    public static int Main(string[] args)
    {
        int rounds = 5;
        // Only no arguments or exactly "--rounds" with a positive number are accepted; anything
        // else prints the usage and returns 2.
        if (args.Length == 2 && args[0] == "--rounds" && int.TryParse(args[1], out int r) && r > 0) rounds = r;
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: EscapeBench [--rounds N]");
            return 2;
        }

        var game = typeof(Puzzle).Assembly;
        // This looks at the assembly that holds the solver, not at the benchmark's own. A missing
        // attribute counts as optimized, since null != true.
        bool optimized = game.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;
        if (!optimized)
            Console.WriteLine("warning: the game assembly is a Debug build; run with -c Release for real figures");

        var cases = new List<Case>();
        void AddList(string name, IEnumerable<Board> boards)
        {
            // Numbering restarts at 1 for each list, and the "Hard 1" filter below depends on
            // these names.
            int n = 1;
            foreach (Board b in boards)
                cases.Add(new Case($"{name} {n++}", b, Puzzle.FittingGridSize(b)));
        }
        AddList("Easy", Puzzle.EasyPuzzles());
        AddList("Medium", Puzzle.MediumPuzzles());
        AddList("Hard", Puzzle.HardPuzzles());
        if (Puzzle.CatalogueError != null || cases.Count == 0)
        {
            Console.Error.WriteLine("cannot read the catalogue: " + (Puzzle.CatalogueError ?? "it is empty"));
            return 1;
        }

        Console.WriteLine($"{cases.Count} boards, {rounds} timed rounds after one warm-up round, one thread");
        Run("whole catalogue", cases, rounds);
        // A single board gives a short round, so it gets 20 times as many: 100 with the default of
        // 5.
        Run("Hard 1 alone", cases.Where(c => c.Name == "Hard 1").ToList(), rounds * 20);
        return 0;
    }

    private static void Run(string title, List<Case> cases, int rounds)
    {
        // Indexed by board, then round, so one row holds all the times of one board and can go
        // straight to Median.
        var perBoard = new double[cases.Count][];
        for (int i = 0; i < cases.Count; i++) perBoard[i] = new double[rounds];
        Measure(cases, perBoard, 0, out _); // warm-up: JIT and tiering, overwritten below
        var totals = new double[rounds];
        long dequeued = 0;
        // The precise count is taken outside the timed solves, and after the result arrays are
        // made, so those arrays are not charged to the solver.
        long allocatedBefore = GC.GetTotalAllocatedBytes(true);
        for (int round = 0; round < rounds; round++)
            totals[round] = Measure(cases, perBoard, round, out dequeued);
        double allocatedPerRound = (GC.GetTotalAllocatedBytes(true) - allocatedBefore) / (double)rounds;

        double median = Median(totals);
        // Picks the index rather than the time, because the index leads to both the board's name
        // and its row of times.
        int slowest = Enumerable.Range(0, cases.Count).MaxBy(i => Median(perBoard[i]));
        Console.WriteLine();
        Console.WriteLine($"{title}:");
        Console.WriteLine($"  total time      median {median:F1} ms, best {totals.Min():F1} ms over {rounds} rounds");
        Console.WriteLine($"  slowest board   {cases[slowest].Name}, median {Median(perBoard[slowest]):F2} ms");
        Console.WriteLine($"  boards dequeued {dequeued:N0} per round");
        // The median is in milliseconds, hence the division: 50,000 dequeues in 250 ms are 200,000
        // a second.
        Console.WriteLine($"  dequeues/s      {dequeued / (median / 1000):N0} (median round)");
        Console.WriteLine($"  allocated       {allocatedPerRound / (1024 * 1024):F1} MiB per round");
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, so the caller's array keeps its round order. An even count gives the upper
        // middle value.
        double[] sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>Solves every case once; returns the total time in milliseconds.</summary>
    private static double Measure(List<Case> cases, double[][] perBoard, int round, out long dequeued)
    {
        dequeued = 0;
        double total = 0;
        for (int i = 0; i < cases.Count; i++)
        {
            Case c = cases[i];
            // The solver's grid size is shared by all boards, so it must be set again for each
            // case, before the clock starts.
            Board.Width = Board.Height = c.Grid;
            long start = Stopwatch.GetTimestamp();
            Puzzle.FindSolutionBFS(c.Board, out int boards);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            perBoard[i][round] = ms;
            // The total adds up the solve times alone; setting the size and storing results are
            // not in it.
            total += ms;
            dequeued += boards;
        }
        return total;
    }
}
