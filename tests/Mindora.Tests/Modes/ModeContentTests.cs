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
    public const double Top = 3.2, Bottom = -3.5, HalfWidth = 5.625 / 2;

    public static string ContentFolder { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Mindora.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No Mindora.sln above " + AppContext.BaseDirectory);
    }

    public static string FileOf(string mode, int level) => Path.Combine(ContentFolder, mode, $"Level {level}.json");

    public static JsonElement Load(string mode, int level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(FileOf(mode, level)));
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
        var board = parts[0].GetProperty("children")[0];
        var comps = board.GetProperty("components").EnumerateArray().Where(c => c.GetProperty("type").GetString() == type).ToList();
        Assert.Single(comps);
        return comps[0].GetProperty("fields");
    }

    public static Vector2 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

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
            double c = (p.X - lv.Origin.X) / lv.CellSize, r = (p.Y - lv.Origin.Y) / lv.CellSize;
            Assert.True(Math.Abs(c - Math.Round(c)) < 0.01 && Math.Abs(r - Math.Round(r)) < 0.01, $"Level {n}: {p} is no cell centre");
            return new GridCell((int)Math.Round(c), (int)Math.Round(r));
        }).ToList();
        var check = SnakePathValidator.Check(lv.Grid, cells);
        Assert.True(check.IsValid, $"Level {n}: {check.Fault} at {check.Index}");
        Assert.Equal(0.12 * (cells.Count - 1), drags[0].GetProperty("duration").GetDouble(), 2);

        // The head does not start facing the way the walkthrough goes first.
        var control = ShippedLevels.Fields(lv.Json, "SnakeControl", n);
        int angle = control.GetProperty("startAngle").GetInt32();
        var faced = angle switch { 0 => (1, 0), 90 => (0, 1), 180 => (-1, 0), _ => (0, -1) };
        Assert.NotEqual((cells[1].Col - cells[0].Col, cells[1].Row - cells[0].Row), faced);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Grid_fits_the_play_area_and_every_cell_has_its_fruit(int n)
    {
        var lv = Read(n);
        var g = lv.Grid;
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
        Assert.Equal(areas.Order(), areas);
        Assert.True(areas[0] <= 16 && levels[0].Grid.Stones.Count == 0);
        Assert.All(levels, l => Assert.True(l.Grid.Width <= 7 && l.Grid.Height <= 8));
        Assert.True(levels[^1].Grid.Width * levels[^1].Grid.Height >= 49);
        Assert.All(levels.Skip(50), l => Assert.True(l.Grid.Stones.Count >= 3));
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
        var names = Directory.GetFiles(Path.Combine(ShippedLevels.ContentFolder, "DotConnect"), "*.json").Select(Path.GetFileName).Order();
        Assert.Equal(Enumerable.Range(1, 60).Select(i => $"Level {i}.json").Order(), names);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Walkthrough_joins_every_pair_rightly(int n)
    {
        var (board, number, _, json) = Read(n);
        Assert.Equal(2 * board.PairCount, number);
        var joins = ShippedLevels.Drags(json).Select(d =>
        {
            var path = d.GetProperty("path").EnumerateArray().Select(ShippedLevels.Vec).ToList();
            Assert.Equal(0.4, d.GetProperty("duration").GetDouble(), 3);
            int from = IndexAt(board, path[0]), to = IndexAt(board, path[^1]);
            Assert.Equal(ConnectSide.Left, board.Dots[from].Side);
            return new ConnectJoin(from, to);
        }).ToList();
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
        foreach (var j in board.CorrectJoins())
            Assert.NotEqual(board.Dots[j.A].Position.Y, board.Dots[j.B].Position.Y);
    }

    [Fact]
    public void Pairs_grow_from_two_to_seven()
    {
        var pairs = Enumerable.Range(1, 60).Select(n => Read(n).Board.PairCount).ToList();
        Assert.Equal(pairs.Order(), pairs);
        Assert.Equal(2, pairs[0]);
        Assert.Equal(7, pairs[^1]);
    }

    [Fact]
    public void Shipped_files_are_what_the_generator_writes()
    {
        for (int n = 1; n <= ConnectLevels.LevelCount; n++)
            Assert.True(ConnectLevels.Generate(n).Json == File.ReadAllText(ShippedLevels.FileOf("DotConnect", n)), $"Level {n} differs");
    }

    [Fact]
    public void No_level_shows_two_pairs_a_player_could_mix_up()
    {
        var byPicture = ConnectLevels.Pairs.SelectMany(p => new[] { (p.Left, p), (p.Right, p) }).ToDictionary(x => x.Item1, x => x.p);
        for (int n = 1; n <= ConnectLevels.LevelCount; n++)
        {
            var used = Read(n).Board.Dots.Where(d => d.Side == ConnectSide.Left).Select(d => byPicture[d.Picture]).ToList();
            for (int i = 0; i < used.Count; i++)
                for (int k = i + 1; k < used.Count; k++)
                    Assert.False(used[i].SharesThemeWith(used[k]), $"Level {n}: {used[i].Left} and {used[k].Left}");
        }
    }

    private static int IndexAt(ConnectBoard board, Vector2 p)
    {
        for (int i = 0; i < board.Dots.Count; i++)
            if (Vector2.Distance(board.Dots[i].Position, p) < 1e-3f) return i;
        throw new Xunit.Sdk.XunitException($"No point at {p}");
    }
}
