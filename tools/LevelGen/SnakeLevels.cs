using System.Diagnostics;
using System.Text.Json.Nodes;
using Mindora.Modes.Snake;

namespace Mindora.Tools.LevelGen;

/// <summary>What one generated snake level cost: candidates tried and thrown away, and the slowest search.</summary>
public sealed record SnakeLevelStats(
    int Level, int Width, int Height, int Stones, int Rejected, long PathCount,
    double LongestSearchMs, SearchOutcome LongestOutcome, long LongestNodes, long Nodes);

public sealed record GeneratedLevel(int Level, string Json);

/// <summary>
/// Builds the snake levels band by band. A band is a grid size with a range of stones; its levels
/// are drawn as random grids, thrown away when no path covers them or when they are a turned or
/// mirrored copy of a grid already used (in any band), graded by how many covering paths they
/// leave (fewer paths: more forced turns, a harder puzzle), and the hardest of them are shipped,
/// easiest first. So difficulty rises in steps: a bigger grid at each band, fewer ways through
/// within a band.
/// </summary>
public static class SnakeLevels
{
    public const int LevelCount = 70;
    public const ulong Seed = 0x5A4E_4B45_2025UL;
    public const double SecondsPerCell = 0.12;
    public const string StoneAsset = "art/emoji/rock";

    /// <summary>The head's angle at the start: the same on every level, so it tells nothing of the way.</summary>
    public const int StartAngle = 90;

    /// <summary>Paths are counted up to this many; above it a grid is graded as "open".</summary>
    public const long CountCap = 2000;
    public const long CountBudget = 3_000_000;
    private const long SearchBudget = 5_000_000;

    public static readonly string[] Fruits =
    [
        "art/emoji/red_apple", "art/emoji/grapes", "art/emoji/cherries", "art/emoji/strawberry",
        "art/emoji/tangerine", "art/emoji/watermelon", "art/emoji/pear", "art/emoji/peach",
        "art/emoji/lemon", "art/emoji/kiwi_fruit", "art/emoji/blueberries", "art/emoji/pineapple",
        "art/emoji/green_apple", "art/emoji/melon", "art/emoji/mango", "art/emoji/banana",
    ];

    /// <summary>Grid size, stone range and how many graded grids a level is picked from, by band (last level of the band first).</summary>
    public static readonly (int UpTo, int W, int H, int MinStones, int MaxStones, int PoolPerLevel)[] Bands =
    [
        (2, 3, 3, 0, 0, 1),
        (3, 3, 3, 1, 1, 4),
        (6, 3, 4, 0, 0, 1),
        (8, 4, 4, 0, 0, 1),
        (10, 4, 4, 1, 1, 4),
        (15, 4, 5, 1, 2, 4),
        (20, 5, 5, 1, 2, 4),
        (26, 5, 6, 2, 3, 4),
        (33, 6, 6, 2, 4, 4),
        (40, 6, 7, 3, 4, 4),
        (48, 6, 8, 3, 5, 4),
        (58, 7, 7, 4, 6, 4),
        (70, 7, 8, 4, 7, 4),
    ];

    public static (int W, int H, int MinStones, int MaxStones, int Candidates) BandOf(int level)
    {
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Snake levels run from 1 to {LevelCount}.");
        var b = Bands.First(x => level <= x.UpTo);
        return (b.W, b.H, b.MinStones, b.MaxStones, b.PoolPerLevel);
    }

    /// <summary>The band a level belongs to (0 for the first).</summary>
    public static int BandIndexOf(int level)
    {
        BandOf(level);
        return Array.FindIndex(Bands, x => level <= x.UpTo);
    }

    private static (GeneratedLevel Level, SnakeLevelStats Stats)[]? _all;

    public static (GeneratedLevel Level, SnakeLevelStats Stats) Generate(int level)
    {
        BandOf(level);
        return (_all ??= GenerateAll())[level - 1];
    }

    /// <summary>
    /// How hard a grid plays: the cells to cover, less the bits of choice its covering paths leave
    /// (log2 of their number, counted up to <see cref="CountCap"/>). More cells and fewer ways
    /// through make it harder.
    /// </summary>
    public static double Difficulty(SnakeGrid grid, long pathCount) => grid.FreeCellCount - Math.Log2(Math.Max(1, pathCount));

    private sealed record Candidate(SnakeGrid Grid, IReadOnlyList<GridCell> Path, long Count);

    /// <summary>Every level, in order: bands share one record of the grids used so far.</summary>
    public static (GeneratedLevel Level, SnakeLevelStats Stats)[] GenerateAll()
    {
        var result = new (GeneratedLevel, SnakeLevelStats)[LevelCount];
        var used = new HashSet<string>(StringComparer.Ordinal);
        double lastDifficulty = double.NegativeInfinity;
        int first = 1;
        for (int b = 0; b < Bands.Length; b++)
        {
            var (upTo, w, h, minStones, maxStones, poolPer) = Bands[b];
            int count = upTo - first + 1;
            var rng = Rng.ForLevel(Seed, 1000 + b);
            var pool = new List<Candidate>();
            var poolKeys = new HashSet<string>(StringComparer.Ordinal);
            int rejected = 0;
            double longest = 0;
            var longestOutcome = SearchOutcome.Found;
            long longestNodes = 0, nodes = 0;
            var clock = new Stopwatch();
            // Draw until the pool is full and holds enough grids at least as hard as the last level.
            for (int attempt = 0; attempt < 50_000 && (pool.Count < count * poolPer
                     || pool.Count(c => Difficulty(c.Grid, c.Count) >= lastDifficulty - 1e-9) < count); attempt++)
            {
                var grid = Draw(rng, w, h, rng.Between(minStones, maxStones));
                var key = SnakeSymmetry.Key(grid);
                if (used.Contains(key) || !poolKeys.Add(key)) continue;
                clock.Restart();
                var found = SnakeSolver.Search(grid, SearchBudget);
                if (clock.Elapsed.TotalMilliseconds > longest)
                {
                    longest = clock.Elapsed.TotalMilliseconds;
                    longestOutcome = found.Outcome;
                    longestNodes = found.Nodes;
                }
                nodes += found.Nodes;
                if (found.Outcome != SearchOutcome.Found || found.Path is null) { rejected++; continue; }
                var counted = SnakeSolver.CountPaths(grid, CountCap, CountBudget);
                pool.Add(new Candidate(grid, found.Path, counted.Exact ? counted.Count : CountCap));
            }
            if (pool.Count < count)
                throw new InvalidOperationException($"Snake band {w}x{h}: only {pool.Count} different coverable grids for {count} levels.");
            // Graded easiest first; only grids at least as hard as the level before qualify, and
            // the band's levels are spread over what qualifies, ending on the hardest.
            var graded = pool.OrderBy(c => Difficulty(c.Grid, c.Count)).ThenBy(c => SnakeSymmetry.Key(c.Grid), StringComparer.Ordinal).ToList();
            var harder = graded.Where(c => Difficulty(c.Grid, c.Count) >= lastDifficulty - 1e-9).ToList();
            if (harder.Count < count)
                throw new InvalidOperationException($"Snake band {w}x{h}: only {harder.Count} grids at least as hard as the level before, for {count} levels.");
            var chosen = new List<Candidate>();
            for (int i = 0; i < count; i++)
                chosen.Add(harder[count == 1 ? harder.Count - 1 : (int)Math.Round(i * (harder.Count - 1) / (double)(count - 1))]);
            lastDifficulty = Difficulty(chosen[^1].Grid, chosen[^1].Count);
            for (int i = 0; i < count; i++)
            {
                int level = first + i;
                var c = chosen[i];
                used.Add(SnakeSymmetry.Key(c.Grid));
                var json = ToJson(level, c.Grid, c.Path, Rng.ForLevel(Seed, level));
                result[level - 1] = (new GeneratedLevel(level, json),
                    new SnakeLevelStats(level, w, h, c.Grid.Stones.Count, rejected, c.Count, longest, longestOutcome, longestNodes, nodes));
            }
            first = upTo + 1;
        }
        return result;
    }

    /// <summary>A random grid: stones anywhere, the start on any other cell.</summary>
    private static SnakeGrid Draw(Rng rng, int w, int h, int stones)
    {
        var cells = new List<GridCell>();
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                cells.Add(new GridCell(c, r));
        rng.Shuffle(cells);
        var start = cells[stones];
        var stoneCells = cells.Where(c => c != start).Take(stones).ToList();
        return new SnakeGrid(w, h, stoneCells, start);
    }

    /// <summary>
    /// One fruit per cell, row by row from row 0 ("" on stones), drawn from the level's few fruits
    /// so that a cell rarely shows the same fruit as the cell left of it or below it.
    /// </summary>
    private static JsonArray FruitsPerCell(SnakeGrid grid, string[] fruits, Rng rng)
    {
        var chosen = new string[grid.Width * grid.Height];
        for (int r = 0; r < grid.Height; r++)
            for (int c = 0; c < grid.Width; c++)
            {
                int i = r * grid.Width + c;
                if (grid.IsStone(new GridCell(c, r))) { chosen[i] = ""; continue; }
                var allowed = fruits.Where(f => (c == 0 || chosen[i - 1] != f) && (r == 0 || chosen[i - grid.Width] != f)).ToArray();
                chosen[i] = allowed.Length > 0 ? allowed[rng.Next(allowed.Length)] : fruits[rng.Next(fruits.Length)];
            }
        return new JsonArray(chosen.Select(f => (JsonNode)f).ToArray());
    }

    private static string ToJson(int level, SnakeGrid grid, IReadOnlyList<GridCell> path, Rng rng)
    {
        double cs = Layout.SnakeCellSize(grid.Width, grid.Height);
        var (ox, oy) = Layout.SnakeOrigin(grid.Width, grid.Height, cs);

        var fruitPool = Fruits.ToList();
        rng.Shuffle(fruitPool);
        int fruitCount = level <= 6 ? 2 : level <= 20 ? 3 : 4;

        var stones = new JsonArray();
        foreach (var s in grid.Stones.OrderBy(s => s.Row).ThenBy(s => s.Col))
            stones.Add(new JsonArray(s.Col, s.Row));

        var fields = new JsonObject
        {
            ["width"] = grid.Width,
            ["height"] = grid.Height,
            ["cellSize"] = JsonText.Num(cs),
            ["origin"] = JsonText.Vec(ox, oy),
            ["stones"] = stones,
            ["start"] = new JsonArray(grid.Start.Col, grid.Start.Row),
            ["fruits"] = FruitsPerCell(grid, fruitPool.Take(fruitCount).ToArray(), rng),
            ["stone"] = StoneAsset,
        };

        var dragPath = new JsonArray();
        foreach (var c in path)
            dragPath.Add(JsonText.Vec(ox + c.Col * cs, oy + c.Row * cs));

        var root = new JsonObject
        {
            ["root"] = LevelFile.Root(level, "Snake", new JsonArray(
                LevelFile.Component("SnakeCreateLevel", fields),
                LevelFile.Component("SnakeControl", new JsonObject
                {
                    ["startAngle"] = StartAngle,
                    ["delayTime"] = 0.2,
                    ["timeHurting"] = 0.2,
                })),
                // The first level shows how the snake is led: the hand drags its head the first steps.
                level == 1 ? LevelFile.TutorialHand(path.Take(3).Select(c => (ox + c.Col * cs, oy + c.Row * cs)), cs * 0.8) : null),
            ["walkthrough"] = new JsonArray(
                new JsonObject { ["wait"] = 0.5 },
                new JsonObject
                {
                    ["drag"] = new JsonObject
                    {
                        ["path"] = dragPath,
                        ["duration"] = JsonText.Num(SecondsPerCell * (path.Count - 1)),
                    },
                }),
        };
        return JsonText.Write(root);
    }
}
