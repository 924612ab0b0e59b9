/*
 * Tests the escape solver as a command, first by calling EscapeSolveCommand.Run directly and then
 * through the program's own argument handling. The exit code tells the outcomes apart: 0 for a
 * solved board, 1 for a valid board without a solution, 2 for bad input. Solutions and "no
 * solution" go to the output writer, complaints to the error writer. Cars are numbered from 0 in
 * the order given, and car 0 is the one to be freed.
 */
using Mindora.Modes.Escape;
using Xunit;

namespace Mindora.Tests.Escape;

[Collection(EscapeCollection.Name)]
public class SolveCommandTests
{
    /// <summary>
    /// Fixes the line ending of both writers to \n, so the expected strings match on every
    /// platform.
    /// </summary>
    private static (int Code, string Output, string Error) Run(string cars, int size)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        int code = EscapeSolveCommand.Run(cars, size, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Car 0 is out when its column is the grid size minus 1: 4 on a 5x5 grid, 5 on a 6x6 one.
    /// Already standing there takes 0 moves. In the first row the upright car fills rows 2 and 3;
    /// at row 1 it would still cover row 2, so it has to go to row 0.
    /// </summary>
    [Theory]
    [InlineData("H(2,0,2) V(2,3,2) H(4,3,2)", 5, 0, "moves: 2\ncar 1 to row 0\ncar 0 to column 4\n")]
    [InlineData("  H(2,0,2)   V(2,2,2)  ", 5, 0, "moves: 2\ncar 1 to row 0\ncar 0 to column 4\n")]
    [InlineData("H(2, 0, 2) V(2, 2, 2)", 5, 0, "moves: 2\ncar 1 to row 0\ncar 0 to column 4\n")]
    [InlineData("H(2,0,2) V(2,2,2) V(0,2,2)", 6, 0, "moves: 2\ncar 1 to row 4\ncar 0 to column 5\n")]
    [InlineData("H(2,3,2) V(0,0,2)", 5, 0, "moves: 1\ncar 0 to column 4\n")]
    [InlineData("H(2,3,2) V(1,2,3)", 5, 0, "moves: 1\ncar 0 to column 4\n")]
    [InlineData("H(2,4,2) V(0,0,2)", 5, 0, "moves: 0\n")]
    [InlineData("H(2,1,2) V(0,0,2) V(0,2,2) H(0,3,2) V(1,3,2) V(1,4,2) V(2,0,2) V(3,1,2) V(3,4,2) H(4,2,2)", 5, 1, "no solution\n")]
    public void Prints_the_moves_or_no_solution(string cars, int size, int code, string expected)
    {
        var result = Run(cars, size);
        Assert.Equal(expected, result.Output);
        Assert.Equal("", result.Error);
        Assert.Equal(code, result.Code);
    }

    [Fact]
    public void Prints_one_line_per_move_of_a_long_solution()
    {
        var result = Run("H(2,1,2) V(0,0,3) V(2,5,3) V(0,2,2) V(1,3,2) H(0,3,3) H(3,0,2) H(4,0,2) H(5,0,2) H(3,2,2) H(4,2,2)", 6);
        string[] lines = result.Output.TrimEnd('\n').Split('\n');
        Assert.Equal("moves: 34", lines[0]);
        // The heading plus one line for each of the 34 moves.
        Assert.Equal(35, lines.Length);
        Assert.Equal("car 0 to column 5", lines[^1]);
        Assert.All(lines.Skip(1), l => Assert.Matches(@"^car \d+ to (row|column) \d$", l));
    }

    /// <summary>
    /// Character positions count from 1, while cars count from 0: H(2,0,2) takes characters 1 to 8
    /// and the space is 9, so the second car starts at 10. Only car 0 may reach past the right
    /// edge, and only by one cell, so H(0,4,2) is refused as car 1 on a 5x5 grid.
    /// </summary>
    [Theory]
    [InlineData("H(2,0,2) V(1,1,2)", 5, "cars 0 H(2,0,2) and 1 V(1,1,2) overlap")]
    [InlineData("H(2,0,2) H(0,2,2) H(0,3,2)", 5, "cars 1 H(0,2,2) and 2 H(0,3,2) overlap")]
    [InlineData("H(2,0,2) H(0,4,2)", 5, "car 1 H(0,4,2) lies outside the 5x5 grid")]
    [InlineData("H(2,0,2) V(4,1,2)", 5, "car 1 V(4,1,2) lies outside the 5x5 grid")]
    [InlineData("H(2,0,2) V(0,5,2)", 5, "car 1 V(0,5,2) lies outside the 5x5 grid")]
    [InlineData("H(2,5,2)", 5, "car 0 H(2,5,2) lies outside the 5x5 grid")]
    [InlineData("H(6,0,2)", 6, "car 0 H(6,0,2) lies outside the 6x6 grid")]
    [InlineData("", 5, "no cars")]
    [InlineData("   ", 5, "no cars")]
    [InlineData("V(2,0,2) H(0,0,2)", 5, "car 0 V(2,0,2) must be horizontal of length 2")]
    [InlineData("H(2,0,3)", 5, "car 0 H(2,0,3) must be horizontal of length 2")]
    [InlineData("H(2,0,2) V(0,4,4)", 6, "car 1 V(0,4,4) has length 4")]
    [InlineData("H(2,0,2) V(0,4,1)", 6, "car 1 V(0,4,1) has length 1")]
    [InlineData("H(2,0) V(0,4,2)", 5, "cannot read car 0 at character 1: 'H(2,0)'")]
    [InlineData("H(2,0,2) X(0,4,2)", 5, "cannot read car 1 at character 10: 'X(0,4,2)'")]
    [InlineData("H(2,0,2) V(0,4,2", 5, "cannot read car 1 at character 10: 'V(0,4,2'")]
    [InlineData("H(2,0,2) V(a,4,2)", 5, "cannot read car 1 at character 10: 'V(a,4,2)'")]
    [InlineData("H(2,0,2) V(-1,4,2)", 5, "cannot read car 1 at character 10: 'V(-1,4,2)'")]
    [InlineData("H(2,0,2),V(0,4,2)", 5, "cannot read car 1 at character 9: ',V(0,4,2)'")]
    [InlineData("H(2,0,2) V(0,4,2)", 7, "--size must be 5 or 6, not 7")]
    [InlineData("H(2,0,2) V(0,4,2)", 0, "--size must be 5 or 6, not 0")]
    public void A_malformed_board_gets_one_clear_error_line(string cars, int size, string expected)
    {
        var result = Run(cars, size);
        Assert.Equal(2, result.Code);
        Assert.Equal("", result.Output);
        // Single fails on a second line, so a board with a fault must produce exactly one message.
        string error = Assert.Single(result.Error.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("error: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_grid_in_force_is_put_back()
    {
        // Starts from a size other than the one solved for; otherwise a size left behind by the
        // command would go unnoticed. The size is static, so a leftover 6 would change the rules
        // for whatever runs next.
        Cars.Grid(5);
        Run("H(2,0,2) V(2,2,2) V(0,2,2)", 6);
        Assert.Equal((5, 5), (Board.Width, Board.Height));
    }
}

/// <summary>The game's own command line hands --solve to the solver.</summary>
[Collection("engine")]
public class SolveCommandLineTests : Mindora.Tests.Engine.EngineTest
{
    [Theory]
    [InlineData("H(2,0,2) V(2,3,2) H(4,3,2)", "5", 0, "moves: 2\ncar 1 to row 0\ncar 0 to column 4\n", "")]
    [InlineData("H(2,1,2) V(0,0,2) V(0,2,2) H(0,3,2) V(1,3,2) V(1,4,2) V(2,0,2) V(3,1,2) V(3,4,2) H(4,2,2)", "5", 1, "no solution\n", "")]
    [InlineData("H(2,0,2) Q", "5", 2, "", "error: --solve: cannot read car 1")]
    [InlineData("H(2,0,2)", "7", 2, "", "error: --size must be 5 or 6")]
    public void The_game_solves_a_board_given_on_the_command_line(string cars, string size, int code, string output, string error)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.Equal(code, Mindora.Program.Run(new[] { "--solve", cars, "--size", size }, o, e));
        // These writers keep the platform's line ending, so it is evened out before comparing.
        Assert.Equal(output, o.ToString().Replace("\r\n", "\n"));
        // Only the start is compared, because the message goes on with details that the tests
        // above check.
        Assert.StartsWith(error, e.ToString());
    }
}
