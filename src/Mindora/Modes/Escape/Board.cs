using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Modes.Escape;

/// <summary>
/// A car-escape board: the cars, car 0 being the player's horizontal car of length 2.
/// The board holds its car array by reference, so copies of a board value share it; every
/// operation but <see cref="AddNewValue"/> leaves the array alone and builds fresh arrays.
/// </summary>
public readonly partial struct Board : IEquatable<Board>
{
    /// <summary>Columns of the grid in force (set when an escape level starts).</summary>
    public static int Width = 5;

    /// <summary>Rows of the grid in force (set when an escape level starts).</summary>
    public static int Height = 5;

    /// <summary>The exit row as the level sets it; moves never read it.</summary>
    public static int HoleRow = 2;

    private readonly Block[] _blocks;
    private readonly int _highlightIndex;

    public Board(Block[] blocks) : this(-1, blocks)
    {
    }

    public Board(int highlightIndex, Block[] blocks)
    {
        _blocks = blocks;
        _highlightIndex = highlightIndex;
    }

    /// <summary>All cars; the array itself, shared with every copy of this board.</summary>
    public Block[] Blocks => _blocks ?? Array.Empty<Block>();

    /// <summary>Index of the car whose move produced this board; -1 for a board built from cars alone.</summary>
    public int HighlightIndex => _highlightIndex;

    /// <summary>
    /// Every board reached by sliding one car any number of free cells in one direction:
    /// cars in index order; a horizontal car's right run (farthest first) then its left run
    /// (column 0 side first); a vertical car's up run (topmost first) then its down run
    /// (bottom-most first). The player's car may run one cell past the right edge, into the exit.
    /// </summary>
    public IEnumerable<Board> GetLegalMoves()
    {
        var sink = new ListSink { Blocks = Blocks, Moves = new List<Board>() };
        ForEachLegalMove(ref sink);
        return sink.Moves;
    }

    /// <summary>
    /// Moves car <paramref name="index"/> along its axis to <paramref name="val"/> (column of a
    /// horizontal car, row of a vertical one), writing into the shared car array. The caller
    /// makes sure the new place is free.
    /// </summary>
    public Block AddNewValue(int index, int val)
    {
        Block old = _blocks[index];
        Block moved = old.Orientation == Orientation.Horizontal
            ? new Block(old.Orientation, old.Row, val, old.Length)
            : new Block(old.Orientation, val, old.Column, old.Length);
        _blocks[index] = moved;
        return moved;
    }

    /// <summary>
    /// Free cells on each side of car <paramref name="index"/> along its axis; a player's car touching
    /// the right edge counts the free exit cell: Right = 1.
    /// </summary>
    public Movement CalculateMovement(int index)
    {
        Block c = Blocks[index];
        FreeRuns(Blocks, index, out int back, out int forward);
        return c.Orientation == Orientation.Horizontal
            ? new Movement(back, forward, 0, 0)
            : new Movement(0, 0, back, forward);
    }

    /// <summary>Equal when the car arrays match position by position; the highlight index takes no part.</summary>
    public bool Equals(Board other)
    {
        Block[] a = Blocks;
        Block[] b = other.Blocks;
        if (ReferenceEquals(a, b)) return true;
        return a.Length == b.Length && SameCars(a, b);
    }

    public override bool Equals(object? obj) => obj is Board other && Equals(other);

    /// <summary>Exclusive-or of the cars' hashes: independent of the cars' order, 0 for no cars.</summary>
    public override int GetHashCode()
    {
        int hash = 0;
        foreach (Block b in Blocks)
            hash ^= b.GetHashCode();
        return hash;
    }

    public static bool operator ==(Board left, Board right) => left.Equals(right);
    public static bool operator !=(Board left, Board right) => !left.Equals(right);

    /// <summary>The cars in the catalogue's notation, car 0 first.</summary>
    public override string ToString() => string.Join(" ", Blocks);
}
