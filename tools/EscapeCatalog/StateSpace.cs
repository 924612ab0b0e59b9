using Mindora.Modes.Escape;

namespace EscapeCatalog;

/// <summary>
/// Every board reachable from one layout, with each board's shortest distance to the exit
/// (by a breadth-first pass over the reversed moves from the goal boards).
/// </summary>
public sealed class StateSpace
{
    public readonly List<Board> Boards = new();
    public int[] Distance = Array.Empty<int>();

    /// <summary>Explores from <paramref name="start"/> on the grid in force; null when more than <paramref name="limit"/> boards.</summary>
    public static StateSpace? Explore(Board start, int limit)
    {
        var space = new StateSpace();
        var index = new Dictionary<Board, int>();
        var edges = new List<int[]>();
        index[start] = 0;
        space.Boards.Add(start);
        var buffer = new List<int>();
        for (int i = 0; i < space.Boards.Count; i++)
        {
            buffer.Clear();
            foreach (Board next in space.Boards[i].GetLegalMoves())
            {
                // Keep the highlight index out of the stored boards: they are start boards.
                var clean = new Board(next.Blocks);
                if (!index.TryGetValue(clean, out int id))
                {
                    id = space.Boards.Count;
                    if (id >= limit) return null;
                    index[clean] = id;
                    space.Boards.Add(clean);
                }
                buffer.Add(id);
            }
            edges.Add(buffer.ToArray());
        }

        // Reverse the edges and walk out from every goal board.
        int n = space.Boards.Count;
        var reverse = new List<int>[n];
        for (int i = 0; i < n; i++) reverse[i] = new List<int>();
        for (int i = 0; i < n; i++)
            foreach (int j in edges[i])
                reverse[j].Add(i);
        var dist = new int[n];
        Array.Fill(dist, -1);
        var queue = new Queue<int>();
        for (int i = 0; i < n; i++)
        {
            if (space.Boards[i].Blocks[0].Column >= Board.Width - 1)
            {
                dist[i] = 0;
                queue.Enqueue(i);
            }
        }
        while (queue.Count > 0)
        {
            int j = queue.Dequeue();
            foreach (int i in reverse[j])
            {
                if (dist[i] < 0)
                {
                    dist[i] = dist[j] + 1;
                    queue.Enqueue(i);
                }
            }
        }
        space.Distance = dist;
        return space;
    }
}
