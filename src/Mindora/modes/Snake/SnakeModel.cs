namespace Mindora.Modes.Snake;

/// <summary>One cell of a snake grid: column from the left, row from the bottom.</summary>
public readonly record struct GridCell(int Col, int Row)
{
    /// <summary>True when the two cells share a side ((Δcol)² + (Δrow)² = 1); diagonals never count.</summary>
    public bool IsNeighbourOf(GridCell other)
    {
        int dc = Col - other.Col, dr = Row - other.Row;
        return dc * dc + dr * dr == 1;
    }

    public override string ToString() => $"[{Col}, {Row}]";
}

/// <summary>
/// A snake level's grid: its size, its stones and the cell the snake's head starts on.
/// Every cell that is not a stone holds a fruit the snake has to eat.
/// </summary>
public sealed class SnakeGrid
{
    private readonly bool[] _stone;

    public int Width { get; }
    public int Height { get; }
    public GridCell Start { get; }
    public IReadOnlyList<GridCell> Stones { get; }

    /// <summary>Number of cells the snake must cover, the start cell included.</summary>
    public int FreeCellCount { get; }

    public SnakeGrid(int width, int height, IEnumerable<GridCell> stones, GridCell start)
    {
        if (width < 1 || height < 1)
            throw new ArgumentException($"Snake grid size {width}x{height} is not allowed: both sides must be at least 1.");
        ArgumentNullException.ThrowIfNull(stones);
        Width = width;
        Height = height;
        _stone = new bool[width * height];
        var list = new List<GridCell>();
        foreach (var s in stones)
        {
            if (!Contains(s))
                throw new ArgumentException($"Stone {s} lies outside the {width}x{height} snake grid.");
            if (_stone[Index(s)])
                throw new ArgumentException($"Stone {s} is listed twice.");
            _stone[Index(s)] = true;
            list.Add(s);
        }
        if (!Contains(start))
            throw new ArgumentException($"Start cell {start} lies outside the {width}x{height} snake grid.");
        if (_stone[Index(start)])
            throw new ArgumentException($"Start cell {start} is a stone.");
        Start = start;
        Stones = list;
        FreeCellCount = width * height - list.Count;
    }

    public bool Contains(GridCell c) => c.Col >= 0 && c.Col < Width && c.Row >= 0 && c.Row < Height;

    public bool IsStone(GridCell c) => Contains(c) && _stone[Index(c)];

    /// <summary>Inside the grid and not a stone.</summary>
    public bool IsFree(GridCell c) => Contains(c) && !_stone[Index(c)];

    internal int Index(GridCell c) => c.Row * Width + c.Col;

    internal GridCell CellAt(int index) => new(index % Width, index / Width);
}

/// <summary>What is wrong with a proposed snake path, if anything.</summary>
public enum PathFault
{
    None,
    Empty,
    WrongStart,
    OutsideGrid,
    OnStone,
    NotOrthogonalStep,
    Repeated,
    Incomplete,
}

/// <summary>Verdict on a path: the fault and the index of the first offending cell (-1 when none).</summary>
public readonly record struct PathCheck(PathFault Fault, int Index)
{
    public bool IsValid => Fault == PathFault.None;

    public static readonly PathCheck Valid = new(PathFault.None, -1);
}

/// <summary>Checks a path the snake would take across a grid.</summary>
public static class SnakePathValidator
{
    /// <summary>
    /// A path wins the level when it starts on the start cell, moves one orthogonal step at a time,
    /// never enters a stone or leaves the grid, never repeats a cell, and covers every free cell.
    /// </summary>
    public static PathCheck Check(SnakeGrid grid, IReadOnlyList<GridCell> path)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0) return new PathCheck(PathFault.Empty, -1);
        if (path[0] != grid.Start) return new PathCheck(PathFault.WrongStart, 0);
        var seen = new HashSet<GridCell>();
        for (int i = 0; i < path.Count; i++)
        {
            var c = path[i];
            if (!grid.Contains(c)) return new PathCheck(PathFault.OutsideGrid, i);
            if (grid.IsStone(c)) return new PathCheck(PathFault.OnStone, i);
            if (i > 0 && !path[i - 1].IsNeighbourOf(c)) return new PathCheck(PathFault.NotOrthogonalStep, i);
            if (!seen.Add(c)) return new PathCheck(PathFault.Repeated, i);
        }
        return seen.Count == grid.FreeCellCount ? PathCheck.Valid : new PathCheck(PathFault.Incomplete, path.Count);
    }
}

public enum SearchOutcome
{
    /// <summary>A covering path was found.</summary>
    Found,
    /// <summary>The whole search space was ruled out: no path covers the grid.</summary>
    Impossible,
    /// <summary>The node budget ran out before an answer.</summary>
    GaveUp,
}

public sealed record SnakeSearchResult(SearchOutcome Outcome, IReadOnlyList<GridCell>? Path, long Nodes);

/// <summary>Result of counting covering paths: how many were seen, and whether the count is exact.</summary>
public sealed record SnakePathCount(long Count, bool Exact, long Nodes);

/// <summary>
/// Finds one orthogonal path from the start cell through every free cell (a Hamiltonian path).
/// The depth-first search prunes a branch as soon as the rest of the grid cannot be finished:
/// the colour balance of a chequered grid, free cells cut off from the head, cells left with
/// no way in, and more than one cell that could only be the last one.
/// </summary>
public static class SnakeSolver
{
    public const long DefaultNodeBudget = 20_000_000;

    /// <summary>The covering path, or null when there is none (or the search gave up).</summary>
    public static IReadOnlyList<GridCell>? FindPath(SnakeGrid grid) => Search(grid).Path;

    public static SnakeSearchResult Search(SnakeGrid grid, long nodeBudget = DefaultNodeBudget)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var s = new SearchState(grid, nodeBudget, countCap: 1);
        s.Run();
        if (s.Found > 0) return new SnakeSearchResult(SearchOutcome.Found, s.FirstPath, s.Nodes);
        return new SnakeSearchResult(s.OutOfBudget ? SearchOutcome.GaveUp : SearchOutcome.Impossible, null, s.Nodes);
    }

    /// <summary>
    /// Counts covering paths up to <paramref name="cap"/>. Few paths means many forced turns,
    /// which is how the level generator grades a grid.
    /// </summary>
    public static SnakePathCount CountPaths(SnakeGrid grid, long cap, long nodeBudget = DefaultNodeBudget)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (cap < 1) throw new ArgumentOutOfRangeException(nameof(cap), cap, "The count cap must be at least 1.");
        var s = new SearchState(grid, nodeBudget, cap);
        s.Run();
        return new SnakePathCount(s.Found, !s.OutOfBudget && s.Found < cap, s.Nodes);
    }

    private sealed class SearchState
    {
        private readonly SnakeGrid _grid;
        private readonly int _n;
        private readonly bool[] _free;
        private readonly bool[] _visited;
        private readonly int[][] _adj;
        private readonly int[] _path;
        private readonly int[] _links;
        private readonly int[] _queue;
        private readonly int[] _mark;
        private int _markStamp;
        private readonly int _endColour;
        private readonly long _budget;
        private readonly long _cap;
        private readonly int _total;

        public long Nodes;
        public long Found;
        public bool OutOfBudget;
        public IReadOnlyList<GridCell>? FirstPath;

        public SearchState(SnakeGrid grid, long budget, long countCap)
        {
            _grid = grid;
            _n = grid.Width * grid.Height;
            _free = new bool[_n];
            _visited = new bool[_n];
            _links = new int[_n];
            _queue = new int[_n];
            _mark = new int[_n];
            _path = new int[_n];
            _adj = new int[_n][];
            _budget = budget;
            _cap = countCap;
            for (int i = 0; i < _n; i++) _free[i] = grid.IsFree(grid.CellAt(i));
            for (int i = 0; i < _n; i++)
            {
                var c = grid.CellAt(i);
                var list = new List<int>(4);
                foreach (var d in Steps)
                {
                    var o = new GridCell(c.Col + d.Col, c.Row + d.Row);
                    if (grid.IsFree(o)) list.Add(grid.Index(o));
                }
                _adj[i] = list.ToArray();
            }
            _total = grid.FreeCellCount;
            // Along the path the chequer colour alternates, so the last cell's colour is fixed.
            int startColour = Colour(grid.Index(grid.Start));
            _endColour = _total % 2 == 1 ? startColour : 1 - startColour;
        }

        private static readonly GridCell[] Steps = [new(1, 0), new(0, 1), new(-1, 0), new(0, -1)];

        private int Colour(int i) => ((i % _grid.Width) + (i / _grid.Width)) & 1;

        public void Run()
        {
            int start = _grid.Index(_grid.Start);
            if (!ColourBalanceFits(start)) return;
            _visited[start] = true;
            _path[0] = start;
            Dfs(start, 1);
        }

        private bool ColourBalanceFits(int start)
        {
            int same = 0, other = 0, sc = Colour(start);
            for (int i = 0; i < _n; i++)
                if (_free[i]) { if (Colour(i) == sc) same++; else other++; }
            // A path of k cells from the start holds ceil(k/2) cells of the start's colour.
            return same == (_total + 1) / 2 && other == _total / 2;
        }

        /// <returns>true when the search must stop (count cap reached or budget spent).</returns>
        private bool Dfs(int head, int depth)
        {
            if (depth == _total)
            {
                if (Found == 0) FirstPath = _path.Take(depth).Select(_grid.CellAt).ToArray();
                Found++;
                return Found >= _cap;
            }
            if (++Nodes > _budget) { OutOfBudget = true; return true; }
            if (!RestCanBeFinished(head, depth)) return false;

            // Try the tightest neighbours first (fewest onward links), a cell with one way in is taken at once.
            Span<int> order = stackalloc int[4];
            Span<int> keys = stackalloc int[4];
            int m = 0;
            foreach (int nb in _adj[head])
            {
                if (_visited[nb]) continue;
                int k = _links[nb];
                int pos = m++;
                while (pos > 0 && keys[pos - 1] > k) { keys[pos] = keys[pos - 1]; order[pos] = order[pos - 1]; pos--; }
                keys[pos] = k;
                order[pos] = nb;
            }
            for (int j = 0; j < m; j++)
            {
                int nb = order[j];
                _visited[nb] = true;
                _path[depth] = nb;
                bool stop = Dfs(nb, depth + 1);
                _visited[nb] = false;
                if (stop) return true;
            }
            return false;
        }

        /// <summary>
        /// Prunes a position whose unvisited cells cannot all be walked from the head:
        /// a cell with no way in, two cells that could each only be the end, an end cell of the
        /// wrong chequer colour, or an unvisited cell that cannot be reached from the head.
        /// Leaves <c>_links</c> filled for move ordering.
        /// </summary>
        private bool RestCanBeFinished(int head, int depth)
        {
            int remaining = _total - depth;
            int ends = 0;
            int seed = -1;
            for (int i = 0; i < _n; i++)
            {
                if (!_free[i] || _visited[i]) continue;
                int links = 0;
                foreach (int nb in _adj[i])
                    if (!_visited[nb] || nb == head) links++;
                _links[i] = links;
                if (links == 0) return false;
                if (links == 1)
                {
                    // The cell can only be entered, never left: it must be the last one.
                    if (++ends > 1) return false;
                    if (Colour(i) != _endColour) return false;
                    // A cell next to the head whose only way in is the head ends the path now.
                    if (remaining > 1 && IsNeighbour(head, i)) return false;
                }
            }
            foreach (int nb in _adj[head])
                if (!_visited[nb]) { seed = nb; break; }
            if (seed < 0) return false;

            // Every unvisited cell must hang together with the head's free neighbours.
            _markStamp++;
            int qh = 0, qt = 0, reached = 0;
            _queue[qt++] = seed;
            _mark[seed] = _markStamp;
            while (qh < qt)
            {
                int cur = _queue[qh++];
                reached++;
                foreach (int nb in _adj[cur])
                {
                    if (_visited[nb] || _mark[nb] == _markStamp) continue;
                    _mark[nb] = _markStamp;
                    _queue[qt++] = nb;
                }
            }
            return reached == remaining;
        }

        private bool IsNeighbour(int a, int b)
        {
            foreach (int nb in _adj[a]) if (nb == b) return true;
            return false;
        }
    }
}
