namespace Mindora.Modes.Escape;

/// <summary>
/// A shortest way out: popping <see cref="Moves"/> yields the start board first, then the board
/// after each move; the last one has the player's car in the exit position.
/// </summary>
public sealed class BoardSolution
{
    public BoardSolution(int moveCount, Stack<Board> moves)
    {
        MoveCount = moveCount;
        Moves = moves;
    }

    /// <summary>Number of moves; <see cref="Moves"/> holds one board more.</summary>
    public int MoveCount { get; }

    public Stack<Board> Moves { get; }
}
