using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Modes.Escape;

/// <summary>
/// One car on the board: the cell of its first (top or left) square, its length and its axis.
/// A horizontal car covers (row, col) .. (row, col + length - 1), a vertical one
/// (row, col) .. (row + length - 1, col).
/// </summary>
public readonly struct Block : IEquatable<Block>
{
    private readonly int _row;
    private readonly int _col;
    private readonly int _length;
    private readonly Orientation _orientation;

    /// <summary>Arguments in the catalogue's order: axis, row, column, length.</summary>
    public Block(Orientation orientation, int row, int col, int length)
    {
        _row = row;
        _col = col;
        _length = length;
        _orientation = orientation;
    }

    public int Row => _row;
    public int Column => _col;
    public int Length => _length;
    public Orientation Orientation => _orientation;

    /// <summary>Last row of a vertical car, last column of a horizontal one.</summary>
    private int End => _orientation == Orientation.Vertical ? _row + _length - 1 : _col + _length - 1;

    /// <summary>True when start &lt;= x &lt;= end.</summary>
    public static bool IsInRange(int x, int start, int end) => start <= x && x <= end;

    /// <summary>True when the two cars share at least one cell.</summary>
    public bool Intersects(Block other)
    {
        int end = End;
        int otherEnd = other.End;
        bool thisVertical = _orientation == Orientation.Vertical;
        bool otherVertical = other._orientation == Orientation.Vertical;

        if (!thisVertical && !otherVertical)
        {
            if (_row != other._row) return false;
            return IsInRange(_col, other._col, otherEnd) || IsInRange(end, other._col, otherEnd)
                || IsInRange(other._col, _col, end) || IsInRange(otherEnd, _col, end);
        }
        if (thisVertical && otherVertical)
        {
            if (_col != other._col) return false;
            return IsInRange(_row, other._row, otherEnd) || IsInRange(end, other._row, otherEnd)
                || IsInRange(other._row, _row, end) || IsInRange(otherEnd, _row, end);
        }
        if (thisVertical)
            return IsInRange(other._row, _row, end) && IsInRange(_col, other._col, otherEnd);
        return IsInRange(_row, other._row, otherEnd) && IsInRange(other._col, _col, end);
    }

    public bool Equals(Block other) =>
        _row == other._row && _col == other._col && _length == other._length && _orientation == other._orientation;

    public override bool Equals(object? obj) => obj is Block other && Equals(other);

    /// <summary>
    /// A well-mixed function of the four fields, so that the exclusive-or of several cars
    /// (the board's hash) still spreads boards evenly.
    /// </summary>
    public override int GetHashCode()
    {
        uint h = (uint)_row * 0x9E3779B1u;
        h = (h ^ (uint)_col) * 0x85EBCA77u;
        h = (h ^ (uint)_length) * 0xC2B2AE3Du;
        h = (h ^ (uint)_orientation) * 0x27D4EB2Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 13;
        return (int)h;
    }

    public static bool operator ==(Block left, Block right) => left.Equals(right);
    public static bool operator !=(Block left, Block right) => !left.Equals(right);

    /// <summary>The catalogue's notation: H(row,column,length) or V(row,column,length).</summary>
    public override string ToString() =>
        $"{(_orientation == Orientation.Vertical ? 'V' : 'H')}({_row},{_col},{_length})";
}
