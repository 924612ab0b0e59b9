using System.Numerics;
using System.Runtime.CompilerServices;
using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Modes.Escape;

/// <summary>
/// The breadth-first search on packed boards. A board of the search is one 64-bit key holding each
/// car's place along its axis (its column when horizontal, its row when vertical) in a few bits, since
/// a car's axis, length and cross position never change. Cells taken are bits of one occupancy word.
/// The queue is the array of nodes itself (key, parent node, moved car), the visited set an
/// open-addressing table of keys; both are kept per thread and reused, so a search allocates nothing
/// but its answer once they have grown. Boards are built only for the answer, from the parent links.
/// </summary>
internal sealed class CompactSearch
{
    [ThreadStatic] private static CompactSearch? _perThread;

    // The queue: node i is the i-th board enqueued; nodes before the head have been dequeued.
    private ulong[] _keys = new ulong[1024];
    private int[] _parents = new int[1024];
    private byte[] _movedCars = new byte[1024];

    // Visited keys, stored plus one so that 0 marks an empty slot.
    private ulong[] _table = new ulong[1 << 12];
    private int _tableCount;

    // Per car: its masks at every place along its axis, and how its key field is found.
    private ulong[] _placeMasks = new ulong[64];
    private readonly int[] _shifts = new int[64];

    /// <summary>
    /// Solves <paramref name="initial"/> when it fits the packed form; false (and nothing else) when
    /// the board is too large for it, for the caller to search board by board.
    /// </summary>
    public static bool TrySolve(Board initial, out BoardSolution? solution, out int boardsDequeued)
    {
        solution = null;
        boardsDequeued = 0;
        Block[] cars = initial.Blocks;
        int width = Board.Width, height = Board.Height;
        int stride = width + 1;
        int places = Math.Max(width, height); // a car's place runs 0 .. places - 1 at most
        int bits = places <= 1 ? 1 : 32 - BitOperations.LeadingZeroCount((uint)(places - 1));
        if (cars.Length == 0 || width < 1 || height < 1
            || height * stride > 64 || cars.Length * bits > 63)
            return false;
        ulong taken = 0;
        foreach (Block b in cars)
        {
            if (b.Length < 1 || b.Row < 0 || b.Column < 0) return false;
            if (b.Orientation == Orientation.Horizontal
                ? b.Row >= height || b.Column + b.Length > stride
                : b.Row + b.Length > height || b.Column >= stride)
                return false;
            ulong cells = 0;
            for (int k = 0; k < b.Length; k++)
                cells |= b.Orientation == Orientation.Horizontal
                    ? 1UL << (b.Row * stride + b.Column + k)
                    : 1UL << ((b.Row + k) * stride + b.Column);
            // One occupancy word cannot tell whose a shared cell is: overlapping cars are searched board by board.
            if ((taken & cells) != 0) return false;
            taken |= cells;
        }
        CompactSearch search = _perThread ??= new CompactSearch();
        solution = search.Solve(initial, bits, places, out boardsDequeued);
        return true;
    }

    private BoardSolution? Solve(Board initial, int bits, int places, out int boardsDequeued)
    {
        Block[] cars = initial.Blocks;
        int n = cars.Length;
        int width = Board.Width, height = Board.Height;
        int stride = width + 1;
        ulong fieldMask = (1UL << bits) - 1;

        if (_placeMasks.Length < n * places) _placeMasks = new ulong[n * places];
        Span<int> limits = stackalloc int[n];
        Span<bool> vertical = stackalloc bool[n];
        ulong start = 0;
        for (int i = 0; i < n; i++)
        {
            Block c = cars[i];
            vertical[i] = c.Orientation == Orientation.Vertical;
            // The player's car may stand one cell past the right edge: that is the exit position.
            limits[i] = vertical[i] ? height - c.Length : width - c.Length + (i == 0 ? 1 : 0);
            int cellsAlong = Math.Max(limits[i], vertical[i] ? c.Row : c.Column);
            for (int p = 0; p < places; p++)
            {
                ulong mask = 0;
                if (p <= cellsAlong)
                    for (int k = 0; k < c.Length; k++)
                        mask |= vertical[i]
                            ? 1UL << ((p + k) * stride + c.Column)
                            : 1UL << (c.Row * stride + p + k);
                _placeMasks[i * places + p] = mask;
            }
            _shifts[i] = i * bits;
            start |= (ulong)(vertical[i] ? c.Row : c.Column) << _shifts[i];
        }

        ClearTable();
        int head = 0, tail = 0;
        Enqueue(ref tail, start, -1, 0);
        int exitColumn = width - 1;
        Span<int> place = stackalloc int[n];
        boardsDequeued = 0;

        while (head < tail)
        {
            int node = head++;
            ulong key = _keys[node];
            boardsDequeued++;
            if ((int)(key & fieldMask) >= exitColumn)
                return Unwind(initial, node, bits);

            ulong occupied = 0;
            for (int i = 0; i < n; i++)
            {
                place[i] = (int)((key >> _shifts[i]) & fieldMask);
                occupied |= _placeMasks[i * places + place[i]];
            }

            for (int i = 0; i < n; i++)
            {
                int p = place[i];
                int row = i * places;
                ulong others = occupied & ~_placeMasks[row + p];
                ulong cleared = key & ~(fieldMask << _shifts[i]);
                int limit = limits[i];
                int forward = 0, back = 0;
                while (p + forward < limit && (_placeMasks[row + p + forward + 1] & others) == 0) forward++;
                while (p - back > 0 && (_placeMasks[row + p - back - 1] & others) == 0) back++;

                if (!vertical[i])
                {
                    // Right run, farthest column first; then left run, column 0 side first.
                    for (int q = p + forward; q > p; q--) Offer(ref tail, cleared | ((ulong)q << _shifts[i]), node, i);
                    for (int q = p - back; q < p; q++) Offer(ref tail, cleared | ((ulong)q << _shifts[i]), node, i);
                }
                else
                {
                    // Up run, topmost row first; then down run, bottom-most row first.
                    for (int q = p - back; q < p; q++) Offer(ref tail, cleared | ((ulong)q << _shifts[i]), node, i);
                    for (int q = p + forward; q > p; q--) Offer(ref tail, cleared | ((ulong)q << _shifts[i]), node, i);
                }
            }
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Offer(ref int tail, ulong key, int parent, int car)
    {
        // The start board is never recorded as visited: only boards the moves produce are.
        if (TryAdd(key)) Enqueue(ref tail, key, parent, car);
    }

    private void Enqueue(ref int tail, ulong key, int parent, int car)
    {
        if (tail == _keys.Length)
        {
            int grown = _keys.Length * 2;
            Array.Resize(ref _keys, grown);
            Array.Resize(ref _parents, grown);
            Array.Resize(ref _movedCars, grown);
        }
        _keys[tail] = key;
        _parents[tail] = parent;
        _movedCars[tail] = (byte)car;
        tail++;
    }

    private void ClearTable()
    {
        if (_tableCount > 0) Array.Clear(_table);
        _tableCount = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Slot(ulong key, int shift) => (int)((key * 0x9E3779B97F4A7C15UL) >> shift);

    /// <summary>Adds <paramref name="key"/> to the visited set; false when it was there already.</summary>
    private bool TryAdd(ulong key)
    {
        ulong stored = key + 1;
        ulong[] table = _table;
        int mask = table.Length - 1;
        int shift = 64 - BitOperations.Log2((uint)table.Length);
        for (int slot = Slot(key, shift); ; slot = (slot + 1) & mask)
        {
            ulong here = table[slot];
            if (here == stored) return false;
            if (here == 0)
            {
                table[slot] = stored;
                if (++_tableCount * 2 > table.Length) Grow();
                return true;
            }
        }
    }

    private void Grow()
    {
        ulong[] old = _table;
        var table = new ulong[old.Length * 2];
        int mask = table.Length - 1;
        int shift = 64 - BitOperations.Log2((uint)table.Length);
        foreach (ulong stored in old)
        {
            if (stored == 0) continue;
            int slot = Slot(stored - 1, shift);
            while (table[slot] != 0) slot = (slot + 1) & mask;
            table[slot] = stored;
        }
        _table = table;
    }

    /// <summary>The boards from the start to <paramref name="goal"/>, rebuilt from the parent links.</summary>
    private BoardSolution Unwind(Board initial, int goal, int bits)
    {
        int moveCount = 0;
        for (int node = goal; _parents[node] >= 0; node = _parents[node]) moveCount++;
        var moves = new Stack<Board>(moveCount + 1);
        ulong fieldMask = (1UL << bits) - 1;
        Block[] cars = initial.Blocks;
        for (int node = goal; _parents[node] >= 0; node = _parents[node])
        {
            ulong key = _keys[node];
            var blocks = new Block[cars.Length];
            for (int i = 0; i < cars.Length; i++)
            {
                Block c = cars[i];
                int p = (int)((key >> _shifts[i]) & fieldMask);
                blocks[i] = c.Orientation == Orientation.Vertical
                    ? new Block(c.Orientation, p, c.Column, c.Length)
                    : new Block(c.Orientation, c.Row, p, c.Length);
            }
            moves.Push(new Board(_movedCars[node], blocks));
        }
        moves.Push(initial);
        return new BoardSolution(moveCount, moves);
    }
}
