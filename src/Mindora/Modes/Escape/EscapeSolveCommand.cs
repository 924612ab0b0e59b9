namespace Mindora.Modes.Escape;

/// <summary>
/// The command-line solver: reads a board in the catalogue's notation and prints a shortest
/// way out, one move a line.
/// </summary>
public static class EscapeSolveCommand
{
    /// <summary>
    /// Solves <paramref name="cars"/> (car 0 first, e.g. "H(2,0,2) V(2,3,2) H(4,3,2)") on a
    /// <paramref name="size"/>-square grid. Prints "moves: N" and then one line per move naming the
    /// car and its new row or column, or "no solution". Returns 0 when solved, 1 when there is no
    /// solution, 2 (with one line on <paramref name="error"/>) when the board cannot be read.
    /// </summary>
    public static int Run(string cars, int size, TextWriter output, TextWriter error)
    {
        if (size != 5 && size != 6)
        {
            error.WriteLine($"error: --size must be 5 or 6, not {size}");
            return 2;
        }
        if (!BoardNotation.TryParse(cars, out Block[] blocks, out string parseError))
        {
            error.WriteLine($"error: --solve: {parseError}");
            return 2;
        }
        string? fault = BoardNotation.Validate(blocks, size);
        if (fault != null)
        {
            error.WriteLine($"error: --solve: {fault}");
            return 2;
        }

        // The grid size is process-wide; the command puts back whatever was in force.
        int width = Board.Width, height = Board.Height;
        BoardSolution? solution;
        try
        {
            Board.Width = Board.Height = size;
            solution = Puzzle.FindSolutionBFS(new Board(blocks));
        }
        finally
        {
            Board.Width = width;
            Board.Height = height;
        }

        if (solution == null)
        {
            output.WriteLine("no solution");
            return 1;
        }
        output.WriteLine($"moves: {solution.MoveCount}");
        foreach (Board board in solution.Moves.Skip(1))
        {
            int car = board.HighlightIndex;
            Block moved = board.Blocks[car];
            output.WriteLine(moved.Orientation == BlockOrientation.Orientation.Horizontal
                ? $"car {car} to column {moved.Column}"
                : $"car {car} to row {moved.Row}");
        }
        return 0;
    }
}
