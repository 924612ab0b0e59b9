/*
 * Checks the shipped escape level files from three sides: the set as a whole, each level's board,
 * and each level's stored walkthrough. Read turns one JSON file into a Named record, asserting the
 * expected structure on the way, and BoardOf uses that record's difficulty and number to pick a
 * board from the Puzzle lists. The per-level theories take their numbers from All.
 * Puzzle.ContentFolder and the Board size are static, so the tests set them before use.
 */
using System.Text.Json;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Modes.Escape;
using Mindora.Shell;
using Mindora.Tests.Engine;
using Mindora.Tests.Modes;
using Xunit;

namespace Mindora.Tests.Escape;

/// <summary>The shipped escape levels: what each one names, and that its walkthrough wins.</summary>
[Collection("engine")]
public class EscapeLevelTests : EngineTest
{
    public const int LevelCount = 70;

    public static TheoryData<int> All => ShippedLevels.Levels(LevelCount);

    private sealed record Named(string Difficulty, int Board, string Matrix, int HoleRow, bool Tutorial, JsonElement Fields);

    /// <summary>
    /// Walks the fixed path from the root to the EscapeController. GetProperty throws on a missing
    /// name, so a file with another shape fails here and not in a later comparison.
    /// </summary>
    private static Named Read(int n)
    {
        var json = ShippedLevels.Load("Escape", n);
        var root = json.GetProperty("root");
        Assert.Equal($"Level {n}", root.GetProperty("name").GetString());
        var map = root.GetProperty("components")[0];
        Assert.Equal("BrainQuizLevelMap", map.GetProperty("type").GetString());
        Assert.Equal("EscapeBlock", map.GetProperty("fields").GetProperty("hintType").GetString());
        var template = root.GetProperty("children")[0].GetProperty("children");
        Assert.Equal("Dynamic", template[0].GetProperty("name").GetString());
        Assert.Equal("Static", template[1].GetProperty("name").GetString());
        var escape = template[0].GetProperty("children")[0].GetProperty("components")[0];
        Assert.Equal("EscapeController", escape.GetProperty("type").GetString());
        var f = escape.GetProperty("fields");
        // isTut is optional: a level without it counts as not a tutorial, and t is read only when
        // the field was found.
        bool tut = f.TryGetProperty("isTut", out var t) && t.GetBoolean();
        return new Named(f.GetProperty("currDifficulty").GetString()!, f.GetProperty("currLevel").GetInt32(),
            f.GetProperty("matrixMap").GetString()!, f.GetProperty("holeRow").GetInt32(), tut, f);
    }

    /// <summary>
    /// Board numbers count from 1, so board 1 is boards[0]; the range check turns a bad number into
    /// a clear assertion failure.
    /// </summary>
    private static Board BoardOf(Named l)
    {
        Puzzle.ContentFolder = null;
        var list = l.Difficulty switch
        {
            "Easy" => Puzzle.EasyPuzzles(),
            "Medium" => Puzzle.MediumPuzzles(),
            "Hard" => Puzzle.HardPuzzles(),
            _ => throw new Xunit.Sdk.XunitException($"unknown difficulty {l.Difficulty}"),
        };
        var boards = list.ToList();
        Assert.InRange(l.Board, 1, boards.Count);
        return boards[l.Board - 1];
    }

    [Fact]
    public void The_mode_ships_levels_1_to_70_in_rising_order_of_difficulty()
    {
        var names = Directory.GetFiles(Path.Combine(ShippedLevels.ContentFolder, "Escape"), "Level *.json").Select(Path.GetFileName).Order();
        // Both sides are sorted as text, with Level 10 ahead of Level 2 in each, so the comparison
        // shows a missing or extra file whatever order the disk returns.
        Assert.Equal(Enumerable.Range(1, LevelCount).Select(i => $"Level {i}.json").Order(), names);
        var levels = Enumerable.Range(1, LevelCount).Select(Read).ToList();
        Assert.True(levels[0].Tutorial);
        Assert.Equal(("Easy", 1), (levels[0].Difficulty, levels[0].Board));
        Assert.All(levels.Skip(1), l => Assert.False(l.Tutorial));
        // Easy boards first, then Medium, the Hard boards among the last levels.
        int lastEasy = levels.FindLastIndex(l => l.Difficulty == "Easy");
        int firstMedium = levels.FindIndex(l => l.Difficulty == "Medium");
        // FindIndex gives -1 when there is no Medium level, so this also fails if the Medium
        // boards vanish.
        Assert.True(lastEasy < firstMedium);
        var hard = levels.Select((l, i) => (l, i)).Where(x => x.l.Difficulty == "Hard").Select(x => x.i + 1).ToList();
        Assert.Equal(3, hard.Count);
        Assert.All(hard, n => Assert.True(n > 60, $"Hard board at level {n}"));
        // No board is played twice.
        Assert.Equal(LevelCount, levels.Select(BoardOf).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Each_level_names_a_solvable_board_with_its_grid_and_exit_row(int n)
    {
        var l = Read(n);
        var board = BoardOf(l);
        int grid = Puzzle.FittingGridSize(board);
        Assert.Equal(grid == 6 ? "Cubic6x6" : "Cubic5x5", l.Matrix);
        // Car 0 is the player's, and it leaves along its own row, so that row must be the exit
        // row.
        Assert.Equal(board.Blocks[0].Row, l.HoleRow);
        Assert.False(l.Difficulty == "Medium" && l.Board is 107 or 110, $"level {n} uses an unsolvable board");
        // The search reads the static grid size, so it must be set first. The finally block
        // returns it to 5 even when the assertion throws, and the search works on its own copy of
        // the block array.
        Board.Width = Board.Height = grid;
        try { Assert.NotNull(Puzzle.FindSolutionBFS(new Board((Block[])board.Blocks.Clone()))); }
        finally { Board.Width = Board.Height = 5; }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Each_walkthrough_wins_its_level(int n)
    {
        GameContent.UseRoot(null);
        var doc = Resources.LoadDocument($"Escape/Level {n}");
        var outcome = LevelPlayer.Play(GameMode.Escape, n, doc.Walkthrough);
        Assert.True(outcome.Won, $"Escape {n}: {outcome.Message}");
    }
}
