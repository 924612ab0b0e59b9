using System.Diagnostics;
using System.Globalization;
using Mindora.Modes.BallSort;

// How long the ball-sort solver takes, and how many boards it looks at, on boards of growing size.
//   dotnet run -c Release --project bench/BallSortBench [-- --runs N]

CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
int runs = 5;
if (args.Length == 2 && args[0] == "--runs" && int.TryParse(args[1], out var r) && r > 0) runs = r;
else if (args.Length != 0)
{
    Console.Error.WriteLine("usage: BallSortBench [--runs N]");
    return 2;
}
#if DEBUG
Console.WriteLine("warning: Debug build; run with -c Release for real figures");
#endif
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, .NET {Environment.Version}");

var cases = new (string Name, int Capacity, string[] Holders)[]
{
    ("sample (3 kinds, 4 tubes of 3)", 3, new[] { "0.1.2", "2.0.1", "1.2.0", "" }),
    ("4 kinds, 5 tubes of 3", 3, new[] { "0.1.2", "3.0.1", "2.3.0", "1.2.3", "" }),
    ("4 kinds, 6 tubes of 4", 4, new[] { "0.1.2.3", "3.0.1.2", "2.3.0.1", "1.2.3.0", "", "" }),
    ("5 kinds, 7 tubes of 4", 4, new[] { "0.1.2.3", "4.0.1.2", "3.4.0.1", "2.3.4.0", "1.2.3.4", "", "" }),
    ("no way out (2 kinds, 2 full tubes)", 3, new[] { "0.1.0", "1.0.1" }),
    ("no way out, every board visited (one ball short, 5 tubes of 3)", 3, new[] { "0.1.2", "3.0.1", "2.3.0", "1.2", "" }),
};
foreach (var (name, cap, holders) in cases)
{
    var board = BallSortBoard.Parse(holders, cap);
    BallSortSolver.Solve(board); // warm up
    var times = new List<double>();
    BallSortSolver.Result? res = null;
    for (int i = 0; i < runs; i++)
    {
        var sw = Stopwatch.StartNew();
        res = BallSortSolver.Solve(board);
        times.Add(sw.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    var verdict = res!.Solvable ? $"{res.Moves.Count} moves" : res.GaveUp ? "gave up" : "unsolvable";
    Console.WriteLine($"{name,-62} {times[times.Count / 2],9:0.000} ms  {res.Explored,9} boards  {verdict}");
}
return 0;
