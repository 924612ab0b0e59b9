/*
 * Measures how long SnakeSolver.Search takes and prints the figures to the console. Run warms the
 * search up, times two open grids through Time, then sorts the timings of a random batch by
 * outcome and hands them to Report. The fixed seed gives the same grids on each run, so node
 * counts can be compared between changes to the solver while the times vary with the machine.
 */
using System.Diagnostics;
using Mindora.Modes.Snake;

namespace Mindora.Tools.LevelGen;

/// <summary>
/// Times the covering-path search on 8x8 grids: open ones and a seeded batch with stones.
/// Run in Release: LevelGen --bench
/// </summary>
public static class SearchBench
{
    public static void Run(int grids = 500)
    {
        // Warm the search up once so the first timing is not the JIT.
        SnakeSolver.Search(new SnakeGrid(5, 5, [], new GridCell(0, 0)));

        Time("8x8 open, corner start", new SnakeGrid(8, 8, [], new GridCell(0, 0)));
        Time("8x8 open, inner start", new SnakeGrid(8, 8, [], new GridCell(3, 4)));

        var rng = new Rng(0xBE7C_8888UL);
        var found = new List<double>();
        var impossible = new List<double>();
        int gaveUp = 0;
        long maxNodes = 0;
        for (int i = 0; i < grids; i++)
        {
            var cells = new List<GridCell>();
            for (int r = 0; r < 8; r++) for (int c = 0; c < 8; c++) cells.Add(new GridCell(c, r));
            rng.Shuffle(cells);
            int stones = rng.Between(2, 8);
            // The first cells of the shuffled list become stones and the next one the start, so
            // the start is never on a stone.
            var grid = new SnakeGrid(8, 8, cells.Take(stones), cells[stones]);
            var clock = Stopwatch.StartNew();
            var result = SnakeSolver.Search(grid);
            double ms = clock.Elapsed.TotalMilliseconds;
            maxNodes = Math.Max(maxNodes, result.Nodes);
            switch (result.Outcome)
            {
                case SearchOutcome.Found: found.Add(ms); break;
                case SearchOutcome.Impossible: impossible.Add(ms); break;
                default: gaveUp++; break;
            }
        }
        Console.WriteLine($"{grids} random 8x8 grids with 2-8 stones: {found.Count} coverable, {impossible.Count} not, {gaveUp} gave up " +
                          $"(budget {SnakeSolver.DefaultNodeBudget} nodes); most nodes {maxNodes}");
        Report("  coverable", found);
        Report("  not coverable", impossible);
    }

    private static void Time(string what, SnakeGrid grid)
    {
        var clock = Stopwatch.StartNew();
        var r = SnakeSolver.Search(grid);
        Console.WriteLine($"{what}: {r.Outcome}, {r.Nodes} nodes, {clock.Elapsed.TotalMilliseconds:F3} ms");
    }

    private static void Report(string what, List<double> ms)
    {
        // An empty list would make the indexing below fail, so an outcome that did not occur
        // prints no line.
        if (ms.Count == 0) return;
        ms.Sort();
        // Positions in the sorted list: for 500 timings the median is item 250 and the 95th
        // percentile item 475; a single timing serves as all three.
        Console.WriteLine($"{what}: median {ms[ms.Count / 2]:F3} ms, 95th {ms[(int)(ms.Count * 0.95)]:F3} ms, max {ms[^1]:F3} ms");
    }
}
