/*
 * Drives the level generators from the command line and reports what they cost. Arguments are read
 * first: a bench switch runs its benchmark and returns at once, the others set the content folder
 * and the check flag. The snake levels and then the dot-connect levels are generated in turn, and
 * each goes through Emit, which writes its file or compares it with the one on disk. The exit code
 * is 0 for success, 1 when a check finds differences and 2 for bad arguments or no content folder.
 */
using System.Diagnostics;

namespace Mindora.Tools.LevelGen;

/// <summary>
/// Writes content/SnakeMode/Level 1..70.json and content/DotConnect/Level 1..60.json.
/// Usage: LevelGen [--content DIR] [--check] | --bench | --play-bench
///   --content DIR  the content folder (default: "content" beside Mindora.sln above the working folder)
///   --check        write nothing; exit 1 when a shipped file differs from what would be written
///   --bench        time the covering-path search on 8x8 grids and write nothing
///   --play-bench   time the play of the largest snake and dot-connect levels and write nothing
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? content = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // As the last argument, with no folder after it, this fails the guard and falls to
                // the unknown-argument case. When given twice, the later folder wins.
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--check": check = true; break;
                case "--bench": SearchBench.Run(); return 0;
                case "--play-bench": PlayBench.Run(); return 0;
                default:
                    Console.Error.WriteLine($"LevelGen: unknown argument '{args[i]}'. Usage: LevelGen [--content DIR] [--check] | --bench | --play-bench");
                    return 2;
            }
        }
        content ??= FindContentFolder();
        if (content is null)
        {
            Console.Error.WriteLine("LevelGen: no Mindora.sln found above the working folder; pass --content DIR.");
            return 2;
        }

        int differences = 0;
        var total = Stopwatch.StartNew();
        var snakeClock = Stopwatch.StartNew();
        SnakeLevelStats? slowest = null;
        int rejected = 0;
        long nodes = 0;
        for (int level = 1; level <= SnakeLevels.LevelCount; level++)
        {
            // The first call builds the whole set of snake levels and caches it, so nearly all the
            // time on snakeClock is spent there; later calls only index the array.
            var (lv, stats) = SnakeLevels.Generate(level);
            differences += Emit(Path.Combine(content, "SnakeMode"), lv, check);
            // The level 1 test must come first: BandIndexOf(0) would throw. Levels 4 to 6, for
            // example, share one band and the same totals, so only level 4 adds them.
            if (level == 1 || SnakeLevels.BandIndexOf(level) != SnakeLevels.BandIndexOf(level - 1))
            {
                // Draws, rejections and search nodes are counted once per band.
                rejected += stats.Rejected;
                nodes += stats.Nodes;
            }
            // The longest search is a band-wide figure, so with the strict comparison the level
            // kept is the first of the band that holds the maximum.
            if (slowest is null || stats.LongestSearchMs > slowest.LongestSearchMs) slowest = stats;
            Console.WriteLine($"SnakeMode  Level {level,2}: {stats.Width}x{stats.Height}, {stats.Stones} stones, " +
                              $"{(stats.PathCount == 0 ? "-" : stats.PathCount >= SnakeLevels.CountCap ? $"{SnakeLevels.CountCap}+" : stats.PathCount.ToString())} paths, " +
                              $"band: {stats.Rejected} grids rejected, slowest search {stats.LongestSearchMs:F2} ms ({stats.LongestOutcome}, {stats.LongestNodes} nodes)");
        }
        snakeClock.Stop();

        var connectClock = Stopwatch.StartNew();
        for (int level = 1; level <= ConnectLevels.LevelCount; level++)
            differences += Emit(Path.Combine(content, "DotConnect"), ConnectLevels.Generate(level), check);
        connectClock.Stop();

        Console.WriteLine($"SnakeMode: {SnakeLevels.LevelCount} levels in {snakeClock.Elapsed.TotalSeconds:F2} s, " +
                          $"{rejected} uncoverable grids rejected, {nodes} search nodes, " +
                          $"slowest single search {slowest!.LongestSearchMs:F2} ms " +
                          $"(level {slowest.Level}, {slowest.LongestOutcome}, {slowest.LongestNodes} nodes).");
        Console.WriteLine($"DotConnect: {ConnectLevels.LevelCount} levels in {connectClock.Elapsed.TotalSeconds:F2} s.");
        Console.WriteLine($"Total {total.Elapsed.TotalSeconds:F2} s.");
        if (check && differences > 0)
        {
            Console.Error.WriteLine($"LevelGen: {differences} level files differ from the generator's output.");
            return 1;
        }
        return 0;
    }

    private static int Emit(string folder, GeneratedLevel level, bool check)
    {
        string file = Path.Combine(folder, $"Level {level.Level}.json");
        if (check)
        {
            // The whole text must match exactly, so a change in spacing or line endings counts as
            // a difference too.
            bool same = File.Exists(file) && File.ReadAllText(file) == level.Json;
            if (!same) Console.Error.WriteLine($"LevelGen: {file} is missing or out of date.");
            return same ? 0 : 1;
        }
        Directory.CreateDirectory(folder);
        File.WriteAllText(file, level.Json);
        return 0;
    }

    private static string? FindContentFolder()
    {
        // Climbs from the working folder to the drive root, where Parent is null. The nearest
        // folder with the solution file wins; whether its content folder exists is not tested
        // here.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Mindora.sln")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }
}
