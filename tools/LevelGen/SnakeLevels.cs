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
/// Builds the snake levels. Each level draws grids of its size with a few stones and a start cell,
/// throws away every grid the covering-path search cannot finish, and among the grids kept picks
/// the one with the fewest covering paths: the later the level, the more grids are compared, so
/// later levels leave fewer choices and force more turns.
/// </summary>
public static class SnakeLevels
{
    public const int LevelCount = 70;
    public const ulong Seed = 0x5A4E_4B45_2024UL;
    public const double SecondsPerCell = 0.12;
    public const string StoneAsset = "art/emoji/rock";

    /// <summary>Paths are counted up to this many; above it a grid is simply "open".</summary>
    private const long CountCap = 400;
    private const long CountBudget = 400_000;
    private const long SearchBudget = 5_000_000;

    public static readonly string[] Fruits =
    [
        "art/emoji/red_apple", "art/emoji/grapes", "art/emoji/cherries", "art/emoji/strawberry",
        "art/emoji/tangerine", "art/emoji/watermelon", "art/emoji/pear", "art/emoji/peach",
        "art/emoji/lemon", "art/emoji/kiwi_fruit", "art/emoji/blueberries", "art/emoji/pineapple",
        "art/emoji/green_apple", "art/emoji/melon", "art/emoji/mango", "art/emoji/banana",
    ];

    /// <summary>Grid size, stone range and number of grids compared, by level band.</summary>
    private static readonly (int UpTo, int W, int H, int MinStones, int MaxStones, int Candidates)[] Bands =
    [
        (3, 3, 3, 0, 0, 1),
        (6, 3, 4, 0, 0, 1),
        (8, 4, 4, 0, 0, 2),
        (10, 4, 4, 1, 1, 3),
        (15, 4, 5, 1, 2, 4),
        (20, 5, 5, 1, 2, 5),
        (26, 5, 6, 2, 3, 6),
        (33, 6, 6, 2, 4, 7),
        (40, 6, 7, 3, 4, 8),
        (48, 6, 8, 3, 5, 9),
        (58, 7, 7, 4, 6, 10),
        (70, 7, 8, 4, 7, 12),
    ];

    public static (int W, int H, int MinStones, int MaxStones, int Candidates) BandOf(int level)
    {
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Snake levels run from 1 to {LevelCount}.");
        var b = Bands.First(x => level <= x.UpTo);
        return (b.W, b.H, b.MinStones, b.MaxStones, b.Candidates);
    }

    public static (GeneratedLevel Level, SnakeLevelStats Stats) Generate(int level)
    {
        var (w, h, minStones, maxStones, wanted) = BandOf(level);
        var rng = Rng.ForLevel(Seed, level);
        SnakeGrid? best = null;
        IReadOnlyList<GridCell>? bestPath = null;
        long bestCount = long.MaxValue;
        int kept = 0, rejected = 0;
        double longest = 0;
        var longestOutcome = SearchOutcome.Found;
        long longestNodes = 0;
        long nodes = 0;
        var clock = new Stopwatch();
        for (int attempt = 0; kept < wanted; attempt++)
        {
            if (attempt > 20_000)
                throw new InvalidOperationException($"Snake level {level}: no coverable {w}x{h} grid found in 20000 draws.");
            var grid = Draw(rng, w, h, rng.Between(minStones, maxStones));
            clock.Restart();
            var found = SnakeSolver.Search(grid, SearchBudget);
            if (clock.Elapsed.TotalMilliseconds > longest)
            {
                longest = clock.Elapsed.TotalMilliseconds;
                longestOutcome = found.Outcome;
                longestNodes = found.Nodes;
            }
            nodes += found.Nodes;
            if (found.Outcome != SearchOutcome.Found || found.Path is null)
            {
                rejected++;
                continue;
            }
            kept++;
            long count = 0;
            if (wanted > 1)
            {
                // A count cut short by the budget means plenty of paths: grade it as open.
                var counted = SnakeSolver.CountPaths(grid, CountCap, CountBudget);
                count = counted.Exact ? counted.Count : CountCap;
            }
            if (count < bestCount)
            {
                best = grid;
                bestPath = found.Path;
                bestCount = count;
            }
        }
        var json = ToJson(level, best!, bestPath!, rng);
        return (new GeneratedLevel(level, json),
                new SnakeLevelStats(level, w, h, best!.Stones.Count, rejected, bestCount, longest, longestOutcome, longestNodes, nodes));
    }

    /// <summary>A random grid: stones anywhere, the start on any other cell (the first levels start in a corner).</summary>
    private static SnakeGrid Draw(Rng rng, int w, int h, int stones)
    {
        var cells = new List<GridCell>();
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                cells.Add(new GridCell(c, r));
        rng.Shuffle(cells);
        GridCell start;
        if (stones == 0 && w * h <= 12)
        {
            GridCell[] corners = [new(0, 0), new(w - 1, 0), new(0, h - 1), new(w - 1, h - 1)];
            start = corners[rng.Next(4)];
        }
        else
        {
            start = cells[stones];
        }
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

        // The head starts facing a side it cannot go, so it does not show the first step.
        int startAngle = grid.RestingAngle(path.Count > 1 ? path[1] : null);

        var root = new JsonObject
        {
            ["root"] = LevelFile.Root(level, "Snake", new JsonArray(
                LevelFile.Component("SnakeCreateLevel", fields),
                LevelFile.Component("SnakeControl", new JsonObject
                {
                    ["startAngle"] = startAngle,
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
