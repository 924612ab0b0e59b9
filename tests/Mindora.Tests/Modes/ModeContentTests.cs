/*
 * Reads the shipped JSON levels of both modes, rebuilds each as the mode's own model (a SnakeGrid
 * or a ConnectBoard) and checks it with the validator, solver, catalogue and generator.
 * ShippedLevels finds the content folder, loads a file and checks its outer frame; the Read method
 * of each test class goes through Load and Fields before it builds the model. Walkthroughs are
 * replayed on the model alone, without the engine. The level totals 70 and 60 are written out in
 * some tests, so adding levels means changing them as well as the generator's LevelCount.
 */
using System.Numerics;
using System.Text.Json;
using Mindora.Modes.DotConnect;
using Mindora.Modes.Snake;
using Mindora.Tools.LevelGen;
using Xunit;

namespace Mindora.Tests.Modes;

/// <summary>Reads the shipped level files of the snake and dot-connect modes.</summary>
internal static class ShippedLevels
{
    /// <summary>
    /// Edges of the play area, centred on x = 0: HalfWidth is 2.8125, and the height runs from -3.5
    /// to 3.2, 6.7 in all.
    /// </summary>
    public const double Top = 3.2, Bottom = -3.5, HalfWidth = 5.625 / 2;

    public static string ContentFolder { get; } = Find();

    private static string Find()
    {
        // Climbs from the test output folder to the nearest parent holding Mindora.sln. This runs
        // in a static initializer, so a failed search reaches the tests wrapped in a
        // TypeInitializationException.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Mindora.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No Mindora.sln above " + AppContext.BaseDirectory);
    }

    public static string FileOf(string mode, int level) => Path.Combine(ContentFolder, mode, $"Level {level}.json");

    public static JsonElement Load(string mode, int level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(FileOf(mode, level)));
        // The clone outlives the document, which is disposed on return; an element still tied to
        // it would throw when read.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// The fields of the mode's component, after checking the level's frame: a root named "Level n"
    /// carrying the level map, its "Map" template with "Dynamic" and "Static" parts, and the mode's
    /// object in "Dynamic" carrying the component.
    /// </summary>
    public static JsonElement Fields(JsonElement level, string type, int n)
    {
        var root = level.GetProperty("root");
        Assert.Equal($"Level {n}", root.GetProperty("name").GetString());
        var rootComps = root.GetProperty("components");
        Assert.Equal(1, rootComps.GetArrayLength());
        Assert.Equal("BrainQuizLevelMap", rootComps[0].GetProperty("type").GetString());
        var map = root.GetProperty("children")[0];
        Assert.Equal("Map", map.GetProperty("name").GetString());
        var parts = map.GetProperty("children");
        Assert.Equal("Dynamic", parts[0].GetProperty("name").GetString());
        Assert.Equal("Static", parts[1].GetProperty("name").GetString());
        // Position matters here: only the first child of "Dynamic" is searched, and exactly one
        // component of the wanted type may sit on it.
        var board = parts[0].GetProperty("children")[0];
        var comps = board.GetProperty("components").EnumerateArray().Where(c => c.GetProperty("type").GetString() == type).ToList();
        Assert.Single(comps);
        return comps[0].GetProperty("fields");
    }

    public static Vector2 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>
    /// Keeps the walkthrough's order and passes over steps of other kinds, so a level without drags
    /// gives an empty list.
    /// </summary>
    public static List<JsonElement> Drags(JsonElement level) =>
        level.GetProperty("walkthrough").EnumerateArray()
            .Where(s => s.TryGetProperty("drag", out _)).Select(s => s.GetProperty("drag")).ToList();

    public static TheoryData<int> Levels(int count)
    {
        var d = new TheoryData<int>();
        for (int i = 1; i <= count; i++) d.Add(i);
        return d;
    }
}

public class SnakeContentTests
{
    public static TheoryData<int> All => ShippedLevels.Levels(SnakeLevels.LevelCount);

    private sealed record Level(SnakeGrid Grid, double CellSize, Vector2 Origin, JsonElement Fields, JsonElement Json);

    /// <summary>
    /// Stones and start are stored as [column, row]. They go through the SnakeGrid constructor,
    /// which throws on a stone or start outside the grid, so a broken file fails here before the
    /// calling test asserts anything.
    /// </summary>
    private static Level Read(int n)
    {
        var json = ShippedLevels.Load("SnakeMode", n);
        var f = ShippedLevels.Fields(json, "SnakeCreateLevel", n);
        var stones = f.GetProperty("stones").EnumerateArray().Select(s => new GridCell(s[0].GetInt32(), s[1].GetInt32()));
        var start = f.GetProperty("start");
        var grid = new SnakeGrid(f.GetProperty("width").GetInt32(), f.GetProperty("height").GetInt32(), stones,
            new GridCell(start[0].GetInt32(), start[1].GetInt32()));
        return new Level(grid, f.GetProperty("cellSize").GetDouble(), ShippedLevels.Vec(f.GetProperty("origin")), f, json);
    }

    [Fact]
    public void The_mode_ships_exactly_levels_1_to_70()
    {
        // Both lists are sorted as text, which puts "Level 10.json" before "Level 2.json" on
        // either side, so they still line up. Any extra JSON file in the folder makes the test
        // fail.
        var names = Directory.GetFiles(Path.Combine(ShippedLevels.ContentFolder, "SnakeMode"), "*.json").Select(Path.GetFileName).Order();
        Assert.Equal(Enumerable.Range(1, 70).Select(i => $"Level {i}.json").Order(), names);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Walkthrough_drag_covers_the_grid_from_the_start_cell(int n)
    {
        var lv = Read(n);
        var drags = ShippedLevels.Drags(lv.Json);
        Assert.Single(drags);
        var points = drags[0].GetProperty("path").EnumerateArray().Select(ShippedLevels.Vec).ToList();

        // Each point must be a cell centre; map it back to its cell.
        var cells = points.Select(p =>
        {
            // Inverts centre = origin + index * cellSize. With origin -1.2 and size 1.2, x = 0
            // gives column 1 exactly, while x = 0.1 gives 1.083 and is refused, as the slack is a
            // hundredth of a cell.
            double c = (p.X - lv.Origin.X) / lv.CellSize, r = (p.Y - lv.Origin.Y) / lv.CellSize;
            Assert.True(Math.Abs(c - Math.Round(c)) < 0.01 && Math.Abs(r - Math.Round(r)) < 0.01, $"Level {n}: {p} is no cell centre");
            return new GridCell((int)Math.Round(c), (int)Math.Round(r));
        }).ToList();
        var check = SnakePathValidator.Check(lv.Grid, cells);
        Assert.True(check.IsValid, $"Level {n}: {check.Fault} at {check.Index}");
        // The duration is 0.12 for each step between cells, not for each cell: 9 cells make 8
        // steps and need 0.96.
        Assert.Equal(0.12 * (cells.Count - 1), drags[0].GetProperty("duration").GetDouble(), 2);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Grid_fits_the_play_area_and_every_cell_has_its_fruit(int n)
    {
        var lv = Read(n);
        var g = lv.Grid;
        // The origin is the centre of cell (0, 0), so the outer edges lie half a cell beyond the
        // first and last centres. Width 3, size 1.2 and origin -1.2 span -1.8 to 1.8.
        double half = lv.CellSize / 2;
        double left = lv.Origin.X - half, right = lv.Origin.X + (g.Width - 1) * lv.CellSize + half;
        double bottom = lv.Origin.Y - half, top = lv.Origin.Y + (g.Height - 1) * lv.CellSize + half;
        Assert.InRange(left, -ShippedLevels.HalfWidth, 0);
        Assert.InRange(right, 0, ShippedLevels.HalfWidth);
        Assert.InRange(bottom, ShippedLevels.Bottom - 1e-6, 0);
        Assert.InRange(top, 0, ShippedLevels.Top + 1e-6);

        var fruits = lv.Fields.GetProperty("fruits").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Equal(g.Width * g.Height, fruits.Count);
        for (int i = 0; i < fruits.Count; i++)
        {
            // Fruits are listed row by row from row 0: on a grid 4 wide, index 6 is column 2 of
            // row 1. A stone keeps its place in the list with an empty string, otherwise the later
            // entries would shift to the wrong cells.
            var cell = new GridCell(i % g.Width, i / g.Width);
            if (g.IsStone(cell)) Assert.Equal("", fruits[i]);
            else Assert.StartsWith("art/emoji/", fruits[i]);
        }
        Assert.Equal("art/emoji/rock", lv.Fields.GetProperty("stone").GetString());
    }

    [Fact]
    public void Grids_grow_from_small_open_ones_to_large_ones_with_stones()
    {
        var levels = Enumerable.Range(1, 70).Select(Read).ToList();
        var areas = levels.Select(l => l.Grid.Width * l.Grid.Height).ToList();
        // A list equal to its sorted copy never falls, though neighbouring levels may have the
        // same area.
        Assert.Equal(areas.Order(), areas);
        Assert.True(areas[0] <= 16 && levels[0].Grid.Stones.Count == 0);
        Assert.All(levels, l => Assert.True(l.Grid.Width <= 7 && l.Grid.Height <= 8));
        Assert.True(levels[^1].Grid.Width * levels[^1].Grid.Height >= 49);
        // Skipping 50 leaves levels 51 to 70.
        Assert.All(levels.Skip(50), l => Assert.True(l.Grid.Stones.Count >= 3));
    }

    [Fact]
    public void No_two_levels_are_the_same_puzzle_turned_or_mirrored()
    {
        var seen = new Dictionary<string, int>();
        for (int n = 1; n <= SnakeLevels.LevelCount; n++)
        {
            // The key is equal for a grid and its turned or mirrored copies, so one lookup
            // compares this level with all the earlier ones.
            var key = SnakeSymmetry.Key(Read(n).Grid);
            Assert.False(seen.TryGetValue(key, out var earlier), $"Level {n} is level {earlier} turned or mirrored");
            seen[key] = n;
        }
    }

    [Fact]
    public void Difficulty_never_falls_from_one_level_to_the_next_and_the_head_gives_no_way_away()
    {
        double last = double.NegativeInfinity;
        for (int n = 1; n <= SnakeLevels.LevelCount; n++)
        {
            var lv = Read(n);
            var counted = SnakeSolver.CountPaths(lv.Grid, SnakeLevels.CountCap, SnakeLevels.CountBudget);
            // A count cut short by the cap or the budget says little about the true number, so
            // such a grid is rated as if it had CountCap paths. The generator's order can only be
            // confirmed with the same cap and budget.
            var d = SnakeLevels.Difficulty(lv.Grid, counted.Exact ? counted.Count : SnakeLevels.CountCap);
            Assert.True(d >= last - 1e-9, $"Level {n} (difficulty {d:F2}) is easier than level {n - 1} ({last:F2})");
            last = d;
            // Descends from the root through "Map" and "Dynamic" to the board object, taking the
            // first child each time. Single throws when SnakeControl is missing or present twice.
            var control = lv.Json.GetProperty("root").GetProperty("children")[0].GetProperty("children")[0].GetProperty("children")[0]
                .GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "SnakeControl");
            // One fixed angle in each level means the head's first direction tells the player
            // nothing about the way to go.
            Assert.Equal(SnakeLevels.StartAngle, control.GetProperty("fields").GetProperty("startAngle").GetInt32());
        }
    }

    /// <summary>The generator is seeded: running it again must give the shipped files byte for byte.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(27)]
    [InlineData(48)]
    [InlineData(70)]
    public void Shipped_file_is_what_the_generator_writes(int n)
    {
        var (level, _) = SnakeLevels.Generate(n);
        Assert.Equal(level.Json, File.ReadAllText(ShippedLevels.FileOf("SnakeMode", n)));
    }
}

public class ConnectContentTests
{
    public static TheoryData<int> All => ShippedLevels.Levels(ConnectLevels.LevelCount);

    /// <summary>
    /// Passes the same frame check as the snake files, then turns each entry of "points" into a
    /// dot. The stored number and point size are returned beside the board, so that tests can
    /// compare them with what the dots give.
    /// </summary>
    private static (ConnectBoard Board, int Number, double Size, JsonElement Json) Read(int n)
    {
        var json = ShippedLevels.Load("DotConnect", n);
        var f = ShippedLevels.Fields(json, "ConnectController", n);
        var dots = f.GetProperty("points").EnumerateArray().Select(p => new ConnectDot(
            (ConnectSide)p.GetProperty("id").GetInt32(), p.GetProperty("idPoint").GetInt32(),
            p.GetProperty("picture").GetString()!, ShippedLevels.Vec(p.GetProperty("position")))).ToList();
        return (new ConnectBoard(dots), f.GetProperty("number").GetInt32(), f.GetProperty("pointSize").GetDouble(), json);
    }

    [Fact]
    public void The_mode_ships_exactly_levels_1_to_60()
    {
        // Only names of the form "Level *.json" are listed, so other JSON in this folder is
        // ignored, unlike in the snake test.
        var names = Directory.GetFiles(Path.Combine(ShippedLevels.ContentFolder, "DotConnect"), "Level *.json").Select(Path.GetFileName).Order();
        Assert.Equal(Enumerable.Range(1, 60).Select(i => $"Level {i}.json").Order(), names);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Walkthrough_joins_every_pair_rightly(int n)
    {
        var (board, number, _, json) = Read(n);
        // The stored number counts points, not pairs: a level of 3 pairs must say 6. The same
        // figure is expected below for the taps and for the points judged right.
        Assert.Equal(2 * board.PairCount, number);
        // Tap a picture, then the one it goes with.
        var taps = json.GetProperty("walkthrough").EnumerateArray().Where(s => s.TryGetProperty("tap", out _))
            .Select(s => IndexAt(board, ShippedLevels.Vec(s.GetProperty("tap")))).ToList();
        Assert.Equal(2 * board.PairCount, taps.Count);
        // Taps are paired in order, 0 with 1, then 2 with 3. The count asserted just before is
        // even, so the second entry of each chunk exists.
        var joins = taps.Chunk(2).Select(t => new ConnectJoin(t[0], t[1])).ToList();
        var verdict = board.Judge(joins);
        Assert.True(verdict.IsComplete && verdict.AllCorrect, $"Level {n}: {verdict.Fault} {verdict.FaultText}, wrong {verdict.Wrong.Count}");
        Assert.Equal(number, verdict.RightPoints);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Points_fit_the_play_area_and_no_picture_repeats_or_sits_level_with_its_partner(int n)
    {
        var (board, _, size, _) = Read(n);
        Assert.Equal(board.Dots.Count, board.Dots.Select(d => d.Picture).Distinct().Count());
        Assert.All(board.Dots, d =>
        {
            Assert.StartsWith("art/emoji/", d.Picture);
            Assert.InRange(Math.Abs(d.Position.X) + size / 2, 0, ShippedLevels.HalfWidth);
            Assert.InRange(d.Position.Y - size / 2, ShippedLevels.Bottom - 1e-3, ShippedLevels.Top);
            Assert.InRange(d.Position.Y + size / 2, ShippedLevels.Bottom, ShippedLevels.Top + 1e-3);
        });
        // Nobody faces its partner: in columns not on the same row, in bands not in the same place of the row.
        bool columns = board.Dots.Where(d => d.Side == ConnectSide.Left).Select(d => d.Position.X).Distinct().Count() == 1;
        // In bands, partners face each other when they share x and their heights lie evenly about
        // CentreY. Heights 1 above and 1 below it add up to exactly twice CentreY and are refused;
        // 1 above and 2 below are allowed.
        foreach (var j in board.CorrectJoins())
            if (columns) Assert.NotEqual(board.Dots[j.A].Position.Y, board.Dots[j.B].Position.Y);
            else Assert.False(board.Dots[j.A].Position.X == board.Dots[j.B].Position.X
                              && Math.Abs(board.Dots[j.A].Position.Y + board.Dots[j.B].Position.Y - 2 * Layout.CentreY) < 1e-3);
    }

    [Fact]
    public void Pairs_grow_from_two_to_seven()
    {
        var pairs = Enumerable.Range(1, 60).Select(n => Read(n).Board.PairCount).ToList();
        // Equality with the sorted list allows several levels in a row with the same number of
        // pairs, but no drop.
        Assert.Equal(pairs.Order(), pairs);
        Assert.Equal(2, pairs[0]);
        Assert.Equal(7, pairs[^1]);
    }

    [Fact]
    public void Shipped_files_are_what_the_generator_writes()
    {
        // Comparing inside Assert.True makes a failure name the level, where Assert.Equal would
        // show an extract of the two texts.
        for (int n = 1; n <= ConnectLevels.LevelCount; n++)
            Assert.True(ConnectLevels.Generate(n).Json == File.ReadAllText(ShippedLevels.FileOf("DotConnect", n)), $"Level {n} differs");
    }

    [Fact]
    public void Every_level_has_exactly_one_full_answer_even_taking_its_decoys_as_answers()
    {
        var cat = ConnectLevels.Catalogue;
        for (int n = 1; n <= ConnectLevels.LevelCount; n++)
        {
            var board = Read(n).Board;
            foreach (var j in board.CorrectJoins())
            {
                // The level's own joins must be pairs of the catalogue as well. That makes them
                // one full answer by the catalogue's reckoning, so a count of 1 below means there
                // is no other.
                var pair = cat.PairOf(board.Dots[j.A].Picture);
                Assert.True(pair != null && pair == cat.PairOf(board.Dots[j.B].Picture), $"Level {n}: {board.Dots[j.A].Picture} and {board.Dots[j.B].Picture} are no pair of the catalogue");
            }
            Assert.True(cat.CountFullAnswers(board) == 1, $"Level {n} has a second full answer");
            Assert.True(cat.DecoyCount(board) >= ConnectLevels.DecoysOf(n), $"Level {n} has fewer than {ConnectLevels.DecoysOf(n)} decoys");
            // DecoysOf is a minimum for levels that ask for decoys, but levels that ask for none
            // must have exactly none.
            if (ConnectLevels.DecoysOf(n) == 0) Assert.Equal(0, cat.DecoyCount(board));
        }
    }

    [Fact]
    public void The_levels_use_over_200_pairs_none_more_than_twice_of_every_kind_in_both_layouts()
    {
        var cat = ConnectLevels.Catalogue;
        var uses = new Dictionary<PicturePair, int>();
        var layouts = new HashSet<bool>();
        for (int n = 1; n <= ConnectLevels.LevelCount; n++)
        {
            // Each pair is counted through its left dot alone; taking both sides would count it
            // twice per level and break the limit of two uses.
            var dots = Read(n).Board.Dots.Where(d => d.Side == ConnectSide.Left).ToList();
            // True stands for columns, where the left dots share one x, and false for bands. The
            // set reaches a size of 2 only when both layouts occur.
            layouts.Add(dots.Select(d => d.Position.X).Distinct().Count() == 1);
            foreach (var d in dots)
            {
                var p = cat.PairOf(d.Picture)!;
                uses[p] = uses.GetValueOrDefault(p) + 1;
            }
        }
        Assert.True(uses.Count >= 200, $"only {uses.Count} different pairs");
        Assert.True(uses.Values.Max() <= 2, "a pair is used more than twice");
        // Compares the whole sets, so this fails for a kind no level uses as well as for a kind
        // missing from PairKinds.All.
        Assert.Equal(PairKinds.All.Order(), uses.Keys.Select(p => p.Kind).Distinct().Order());
        Assert.Equal(2, layouts.Count);
    }

    /// <summary>
    /// Finds the dot whose centre is within 0.001 of the tap. A walkthrough tap that lands on a
    /// picture but off its centre therefore fails the test, although a player's tap need not be so
    /// exact.
    /// </summary>
    private static int IndexAt(ConnectBoard board, Vector2 p)
    {
        for (int i = 0; i < board.Dots.Count; i++)
            if (Vector2.Distance(board.Dots[i].Position, p) < 1e-3f) return i;
        throw new Xunit.Sdk.XunitException($"No point at {p}");
    }
}
