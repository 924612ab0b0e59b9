namespace Mindora.Modes.Escape;

/// <summary>A node of the solver's search: the board reached and how it was reached.</summary>
public sealed class BoardMove
{
    public BoardMove(Board board, int moveCount, BoardMove? previousMove, HashSet<Board>? knownBoards = null)
    {
        Board = board;
        MoveCount = moveCount;
        PreviousMove = previousMove;
        KnownBoards = knownBoards;
    }

    /// <summary>The board reached.</summary>
    public Board Board { get; }

    /// <summary>Moves from the start board.</summary>
    public int MoveCount { get; }

    /// <summary>The node this board was reached from; null for the start node.</summary>
    public BoardMove? PreviousMove { get; }

    /// <summary>Created, empty, on the start node only.</summary>
    public HashSet<Board>? KnownBoards { get; }
}
