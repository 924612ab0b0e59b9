namespace Mindora.Modes.Escape;

/// <summary>
/// The car-escape puzzles: the built-in catalogue of start boards in three difficulty lists,
/// and the breadth-first solver that finds a shortest way out for the player's car.
/// </summary>
public static partial class Puzzle
{
    /// <summary>A shortest solution of <paramref name="initial"/>, or null when none exists.</summary>
    public static BoardSolution? FindSolutionBFS(Board initial) => FindSolutionBFS(initial, out _);

    /// <summary>
    /// A shortest solution of <paramref name="initial"/>, or null when none exists, with the number
    /// of boards taken off the queue. The goal is car 0 standing in the exit position, a column of at
    /// least <see cref="Board.Width"/> - 1; it is tested when a board leaves the queue. Among shortest
    /// solutions the first goal board to reach the front of the queue wins, which the fixed order of
    /// <see cref="Board.GetLegalMoves"/> settles.
    /// </summary>
    public static BoardSolution? FindSolutionBFS(Board initial, out int boardsDequeued)
    {
        boardsDequeued = 0;
        // A board without cars has no player's car to bring out.
        if (initial.Blocks.Length == 0) return null;
        if (CompactSearch.TrySolve(initial, out BoardSolution? found, out boardsDequeued))
            return found;
        return SearchBoardByBoard(initial, out boardsDequeued);
    }

    /// <summary>
    /// The same search on whole boards, for boards too large for the packed keys of
    /// <see cref="CompactSearch"/>; it visits the same boards in the same order.
    /// </summary>
    private static BoardSolution? SearchBoardByBoard(Board initial, out int boardsDequeued)
    {
        boardsDequeued = 0;

        int exitColumn = Board.Width - 1;
        var queue = new Queue<BoardMove>(1024);
        queue.Enqueue(new BoardMove(initial, 0, null, new HashSet<Board>()));
        // The start board itself is not recorded: only boards the moves produce are.
        var visited = new HashSet<Board>();
        var sink = new SearchSink { Queue = queue, Visited = visited };

        while (queue.Count > 0)
        {
            BoardMove cur = queue.Dequeue();
            boardsDequeued++;
            Block[] cars = cur.Board.Blocks;
            if (cars[0].Column >= exitColumn)
                return Unwind(cur);

            // Each move is tried on one scratch copy of the cars; only a board not seen before
            // gets its own array.
            if (sink.Scratch == null || sink.Scratch.Length != cars.Length)
                sink.Scratch = new Block[cars.Length];
            cars.CopyTo(sink.Scratch, 0);
            sink.Current = cur;
            cur.Board.ForEachLegalMove(ref sink);
        }
        return null;
    }

    private struct SearchSink : IMoveSink
    {
        public Queue<BoardMove> Queue;
        public HashSet<Board> Visited;
        public Block[]? Scratch;
        public BoardMove? Current;

        public void Add(int carIndex, Block moved)
        {
            Block[] scratch = Scratch!;
            Block old = scratch[carIndex];
            scratch[carIndex] = moved;
            if (!Visited.Contains(new Board(carIndex, scratch)))
            {
                var board = new Board(carIndex, (Block[])scratch.Clone());
                Visited.Add(board);
                Queue.Enqueue(new BoardMove(board, Current!.MoveCount + 1, Current));
            }
            scratch[carIndex] = old;
        }
    }

    private static BoardSolution Unwind(BoardMove goal)
    {
        var moves = new Stack<Board>(goal.MoveCount);
        for (BoardMove? node = goal; node != null; node = node.PreviousMove)
            moves.Push(node.Board);
        return new BoardSolution(goal.MoveCount, moves);
    }

    /// <summary>
    /// The grid a start board needs: 6 when a car reaches column 5 or row 5, else 5.
    /// </summary>
    public static int FittingGridSize(Board board)
    {
        Block[] blocks = board.Blocks;
        foreach (Block b in blocks)
        {
            int lastRow = b.Orientation == BlockOrientation.Orientation.Vertical ? b.Row + b.Length - 1 : b.Row;
            int lastCol = b.Orientation == BlockOrientation.Orientation.Horizontal ? b.Column + b.Length - 1 : b.Column;
            if (lastRow >= 5 || lastCol >= 5) return 6;
        }
        return 5;
    }
}
