using System.Globalization;
using System.Text;

namespace Mindora.Modes.BallSort;

/// <summary>One move of a ball-sort board: the top ball of holder <see cref="From"/> goes onto holder <see cref="To"/>.</summary>
public readonly record struct BallMove(int From, int To)
{
    public override string ToString() => $"{From}->{To}";
}

/// <summary>
/// A ball-sort board without the engine: holders as stacks of ball kinds (bottom first), all of one
/// capacity. Any top ball may go onto any other holder that still has room; the board is sorted when
/// every holder is empty or full of one kind.
/// </summary>
public sealed class BallSortBoard
{
    private readonly List<int>[] _holders;

    public int Capacity { get; }
    public int HolderCount => _holders.Length;

    public BallSortBoard(IEnumerable<IEnumerable<int>> holders, int capacity)
    {
        ArgumentNullException.ThrowIfNull(holders);
        Capacity = capacity;
        _holders = holders.Select(h => new List<int>(h ?? Enumerable.Empty<int>())).ToArray();
    }

    /// <summary>
    /// The board a level's data describes: one text per holder, kinds from the bottom up as decimal
    /// integers joined by "."; an empty text is an empty holder. A piece that is not a whole number is
    /// refused with the holder and the piece named.
    /// </summary>
    public static BallSortBoard Parse(IReadOnlyList<string> levelData, int capacity)
    {
        var holders = new List<List<int>>();
        for (int i = 0; i < levelData.Count; i++)
        {
            var s = levelData[i] ?? "";
            holders.Add(s.Length == 0 ? new List<int>() : ParseHolder(s, i));
        }
        return new BallSortBoard(holders, capacity);
    }

    /// <summary>"0.1.0" → [0, 1, 0]: the kinds of one holder, bottom first.</summary>
    public static List<int> ParseHolder(string data, int holder = 0)
    {
        var list = new List<int>();
        foreach (var piece in data.Split('.'))
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var k))
                throw new FormatException($"holder {holder}: '{piece}' in \"{data}\" is not a whole number");
            list.Add(k);
        }
        return list;
    }

    public IReadOnlyList<int> Holder(int i) => _holders[i];
    public int Count(int i) => _holders[i].Count;
    public bool IsFull(int i) => _holders[i].Count >= Capacity;

    /// <summary>A move is allowed from a holder with balls onto another holder with room.</summary>
    public bool CanMove(int from, int to) =>
        from >= 0 && from < _holders.Length && to >= 0 && to < _holders.Length && from != to
        && _holders[from].Count > 0 && !IsFull(to);

    /// <summary>Makes the move when it is allowed; a refused move changes nothing and answers false.</summary>
    public bool Move(int from, int to)
    {
        if (!CanMove(from, to)) return false;
        var src = _holders[from];
        var ball = src[^1];
        src.RemoveAt(src.Count - 1);
        _holders[to].Add(ball);
        return true;
    }

    public bool Move(BallMove m) => Move(m.From, m.To);

    /// <summary>
    /// A holder is complete when empty, or when it holds at least a capacity of balls and, with a capacity
    /// of 3 or 4, its first 3 (or 4) balls are of one kind; with any other capacity a holder with balls never is.
    /// </summary>
    public static bool IsCompleted(IReadOnlyList<int> holder, int capacity)
    {
        if (holder.Count == 0) return true;
        if (holder.Count < capacity) return false;
        if (capacity != 3 && capacity != 4) return false;
        for (int k = 1; k < capacity; k++) if (holder[k] != holder[0]) return false;
        return true;
    }

    public bool IsCompleted(int i) => IsCompleted(_holders[i], Capacity);

    public bool IsWon()
    {
        for (int i = 0; i < _holders.Length; i++) if (!IsCompleted(i)) return false;
        return true;
    }

    public BallSortBoard Clone() => new(_holders, Capacity);

    /// <summary>The board written as its level data ("0.1.0", "", ...).</summary>
    public IReadOnlyList<string> ToLevelData() =>
        _holders.Select(h => string.Join(".", h.Select(k => k.ToString(CultureInfo.InvariantCulture)))).ToArray();

    /// <summary>
    /// A key that is the same for boards that differ only in the order of their holders (holders are
    /// interchangeable for solving).
    /// </summary>
    internal string Key()
    {
        var parts = _holders.Select(h => string.Join(",", h)).ToArray();
        Array.Sort(parts, StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var p in parts) sb.Append(p).Append('|');
        return sb.ToString();
    }
}

/// <summary>
/// Finds a sequence of moves that sorts a ball-sort board, or tells that there is none. The search is
/// best-first over the boards reachable by allowed moves (holders taken as interchangeable), ordered by
/// how many balls still sit on a ball of another kind or above a wrongly started stack, so a solvable
/// board is solved after a small part of its boards; when no solution exists every board is visited.
/// Moves that cannot help are never tried: a ball out of a complete holder, or the top of a holder of
/// one kind into an empty holder.
/// </summary>
public static class BallSortSolver
{
    /// <summary>The outcome of a search.</summary>
    public sealed record Result(bool Solvable, IReadOnlyList<BallMove> Moves, int Explored, bool GaveUp);

    /// <summary>Boards remembered before the search gives up (a level this large is not a level any player finishes).</summary>
    public const int DefaultLimit = 2_000_000;

    public static Result Solve(BallSortBoard start, int limit = DefaultLimit)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (start.IsWon()) return new Result(true, Array.Empty<BallMove>(), 1, false);
        int n = start.HolderCount, cap = start.Capacity;
        // Each remembered board keeps the board it came from.
        var parent = new Dictionary<string, string>();
        var startKey = start.Key();
        parent[startKey] = startKey;
        var open = new PriorityQueue<(BallSortBoard board, string key, int depth), (int, int)>();
        open.Enqueue((start.Clone(), startKey, 0), (Misplaced(start), 0));
        int explored = 0;
        while (open.Count > 0)
        {
            var (board, key, depth) = open.Dequeue();
            explored++;
            for (int from = 0; from < n; from++)
            {
                if (board.Count(from) == 0 || board.IsCompleted(from)) continue;
                bool pure = OneKind(board.Holder(from));
                for (int to = 0; to < n; to++)
                {
                    if (!board.CanMove(from, to)) continue;
                    if (pure && board.Count(to) == 0) continue;
                    var next = board.Clone();
                    next.Move(from, to);
                    var nk = next.Key();
                    if (parent.ContainsKey(nk)) continue;
                    parent[nk] = key;
                    if (next.IsWon()) return new Result(true, Replay(start, parent, nk), explored, false);
                    if (parent.Count >= limit) return new Result(false, Array.Empty<BallMove>(), explored, true);
                    open.Enqueue((next, nk, depth + 1), (Misplaced(next), depth + 1));
                }
            }
        }
        return new Result(false, Array.Empty<BallMove>(), explored, false);
    }

    private static bool OneKind(IReadOnlyList<int> h)
    {
        for (int i = 1; i < h.Count; i++) if (h[i] != h[0]) return false;
        return true;
    }

    /// <summary>
    /// Balls that must still move at least once: those above the bottom run of one kind in their holder,
    /// and, for a kind that starts several holders, the smaller of those runs.
    /// </summary>
    internal static int Misplaced(BallSortBoard b)
    {
        int m = 0;
        var bestRun = new Dictionary<int, int>();
        for (int i = 0; i < b.HolderCount; i++)
        {
            var h = b.Holder(i);
            if (h.Count == 0) continue;
            int run = 1;
            while (run < h.Count && h[run] == h[0]) run++;
            m += h.Count - run;
            if (bestRun.TryGetValue(h[0], out var other)) { m += Math.Min(other, run); bestRun[h[0]] = Math.Max(other, run); }
            else bestRun[h[0]] = run;
        }
        return m;
    }

    /// <summary>
    /// The moves back to the start, re-played on the real holder order: the search keyed boards without
    /// the holder order, so each step is matched to the holders of the board as it stands.
    /// </summary>
    private static IReadOnlyList<BallMove> Replay(BallSortBoard start, Dictionary<string, string> parent, string end)
    {
        var keys = new List<string>();
        for (var k = end; parent[k] != k; k = parent[k]) keys.Add(k);
        keys.Reverse();
        var board = start.Clone();
        var moves = new List<BallMove>();
        foreach (var target in keys)
        {
            var found = false;
            for (int from = 0; from < board.HolderCount && !found; from++)
                for (int to = 0; to < board.HolderCount && !found; to++)
                {
                    if (!board.CanMove(from, to)) continue;
                    var next = board.Clone();
                    next.Move(from, to);
                    if (next.Key() != target) continue;
                    board = next;
                    moves.Add(new BallMove(from, to));
                    found = true;
                }
            if (!found) throw new InvalidOperationException("ball-sort solution could not be replayed");
        }
        return moves;
    }
}
