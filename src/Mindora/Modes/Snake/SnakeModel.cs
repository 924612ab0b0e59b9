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
        private readonly int[] _seen, _disc, _low, _size, _zeros, _parent, _iter, _stack, _cut, _cutChild;
        private int _stamp;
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
            _seen = new int[_n];
            _disc = new int[_n];
            _low = new int[_n];
            _size = new int[_n];
            _zeros = new int[_n];
            _parent = new int[_n];
            _iter = new int[_n];
            _stack = new int[_n];
            _cut = new int[_n];
            _cutChild = new int[_n];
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
        /// wrong chequer colour, unvisited cells that do not hang together, or a cell whose loss
        /// would split them so that the snake could not come back for every part.
        /// Leaves <c>_links</c> filled for move ordering.
        /// </summary>
        private bool RestCanBeFinished(int head, int depth)
        {
            int remaining = _total - depth;
            int ends = 0, end = -1;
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
                    end = i;
                }
            }
            return SplitsCanBeWalked(head, remaining, end);
        }

        /// <summary>
        /// Depth-first walk from the head over the unvisited cells (Tarjan's cut cells). The walk
        /// must reach every unvisited cell through one neighbour of the head. A cell whose loss
        /// cuts off one part must be passed once, so the path ends in that part, and the chequer
        /// colours must fit on both sides of it; a cell cutting off two parts, or parts that
        /// cannot all hold the end, leaves no path.
        /// </summary>
        private bool SplitsCanBeWalked(int head, int remaining, int end)
        {
            _stamp++;
            int time = 0, top = 0;
            _seen[head] = _stamp;
            _disc[head] = _low[head] = time++;
            _size[head] = 1;
            _zeros[head] = 1 - Colour(head);
            _parent[head] = -1;
            _iter[head] = 0;
            _stack[top++] = head;
            int rootChildren = 0;
            while (top > 0)
            {
                int v = _stack[top - 1];
                var adj = _adj[v];
                if (_iter[v] < adj.Length)
                {
                    int w = adj[_iter[v]++];
                    if (_visited[w] && w != head) continue;
                    if (_seen[w] != _stamp)
                    {
                        _seen[w] = _stamp;
                        _disc[w] = _low[w] = time++;
                        _size[w] = 1;
                        _zeros[w] = 1 - Colour(w);
                        _parent[w] = v;
                        _iter[w] = 0;
                        _cut[w] = 0;
                        _stack[top++] = w;
                    }
                    else if (w != _parent[v] && _disc[w] < _low[v])
                    {
                        _low[v] = _disc[w];
                    }
                    continue;
                }
                top--;
                int p = _parent[v];
                if (p < 0) continue;
                if (_low[v] < _low[p]) _low[p] = _low[v];
                _size[p] += _size[v];
                _zeros[p] += _zeros[v];
                if (p == head) rootChildren++;
                else if (_low[v] >= _disc[p]) { _cut[p]++; _cutChild[p] = v; }
            }
            // Unreached cells, or unvisited cells in more than one piece around the head.
            if (time != remaining + 1 || rootChildren > 1) return false;

            // Where the path may end: inside every part that some cut cell separates from the head.
            int lo = 0, hi = time;
            for (int k = 0; k < _n; k++)
            {
                if (_seen[k] != _stamp || k == head || _cut[k] == 0) continue;
                if (_cut[k] > 1) return false;
                int c = _cutChild[k];
                // The path walks everything else first, then k, then k's cut-off part D to the end:
                // k's place in the path fixes its colour, and D with k must alternate from k.
                int before = time - 1 - _size[c];
                if ((Colour(k) ^ Colour(head)) != (before & 1)) return false;
                int m = _size[c] + 1;
                int sameAsK = Colour(k) == 0 ? _zeros[c] + 1 : m - _zeros[c];
                if (sameAsK != (m + 1) / 2) return false;
                int clo = _disc[c], chi = _disc[c] + _size[c];
                if (clo > lo) lo = clo;
                if (chi < hi) hi = chi;
                if (lo >= hi) return false;
            }
            return end < 0 || (_disc[end] >= lo && _disc[end] < hi);
        }

        private bool IsNeighbour(int a, int b)
        {
            foreach (int nb in _adj[a]) if (nb == b) return true;
            return false;
        }
    }
}

/// <summary>
/// The same puzzle seen turned or mirrored: a grid's eight symmetries (four turns, each also
/// mirrored) carry its stones and start onto another grid that plays exactly alike.
/// </summary>
public static class SnakeSymmetry
{
    /// <summary>
    /// A text that is equal for two grids exactly when one is a turned or mirrored copy of the
    /// other: the smallest description among the grid's eight images.
    /// </summary>
    public static string Key(SnakeGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        string? best = null;
        for (int s = 0; s < 8; s++)
        {
            var (w, h) = s % 2 == 0 ? (grid.Width, grid.Height) : (grid.Height, grid.Width);
            var stones = grid.Stones.Select(c => Map(c, s, grid.Width, grid.Height)).OrderBy(c => c.Row).ThenBy(c => c.Col);
            var start = Map(grid.Start, s, grid.Width, grid.Height);
            var text = $"{w}x{h} start {start.Col},{start.Row} stones " + string.Join(" ", stones.Select(c => $"{c.Col},{c.Row}"));
            if (best == null || string.CompareOrdinal(text, best) < 0) best = text;
        }
        return best!;
    }

    /// <summary>Cell <paramref name="c"/> under symmetry <paramref name="s"/> (0–7): odd ones swap the sides.</summary>
    public static GridCell Map(GridCell c, int s, int width, int height)
    {
        int x = c.Col, y = c.Row, w1 = width - 1, h1 = height - 1;
        return s switch
        {
            0 => new GridCell(x, y),
            1 => new GridCell(y, w1 - x),        // a quarter turn
            2 => new GridCell(w1 - x, h1 - y),   // a half turn
            3 => new GridCell(h1 - y, x),        // three quarter turns
            4 => new GridCell(w1 - x, y),        // mirrored left to right
            5 => new GridCell(y, x),             // mirrored on the diagonal
            6 => new GridCell(x, h1 - y),        // mirrored top to bottom
            7 => new GridCell(h1 - y, w1 - x),   // mirrored on the other diagonal
            _ => throw new ArgumentOutOfRangeException(nameof(s), s, "a grid has eight symmetries, 0 to 7"),
        };
    }
}
