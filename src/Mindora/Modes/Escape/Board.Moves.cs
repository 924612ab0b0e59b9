using System.Runtime.InteropServices;
using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Modes.Escape;

/// <summary>Receives the moves of <see cref="Board.ForEachLegalMove{TSink}"/>, in order.</summary>
internal interface IMoveSink
{
    void Add(int carIndex, Block moved);
}

public readonly partial struct Board
{
    // Cells of the grid as bits of one 64-bit word: row r, column c at bit r * (Width + 1) + c.
    // The extra column holds the player's car's second cell when it stands in the exit position.
    private const int MaxMaskedCars = 64;

    private struct ListSink : IMoveSink
    {
        public Block[] Blocks;
        public List<Board> Moves;

        public void Add(int carIndex, Block moved) =>
            Moves.Add(new Board(carIndex, Blocks.ReplaceElement(carIndex, moved)));
    }

    /// <summary>
    /// Hands every move of <see cref="GetLegalMoves"/> to <paramref name="sink"/> as (car, car at its
    /// new place), in the same order, without building boards.
    /// </summary>
    internal void ForEachLegalMove<TSink>(ref TSink sink) where TSink : struct, IMoveSink
    {
        Block[] blocks = Blocks;
        int n = blocks.Length;
        int stride = Width + 1;
        Span<ulong> masks = n <= MaxMaskedCars ? stackalloc ulong[n] : new ulong[n];
        bool masked = TryBuildMasks(blocks, masks, stride);
        ulong before = 0; // cells of cars 0 .. i - 1
        Span<ulong> suffix = n <= MaxMaskedCars ? stackalloc ulong[n + 1] : new ulong[n + 1];
        if (masked)
        {
            suffix[n] = 0;
            for (int i = n - 1; i >= 0; i--) suffix[i] = suffix[i + 1] | masks[i];
        }

        for (int i = 0; i < n; i++)
        {
            Block c = blocks[i];
            int back, forward;
            if (masked)
            {
                Runs(c, i, masks[i], before | suffix[i + 1], stride, out back, out forward);
                before |= masks[i];
            }
            else
            {
                RunsByIntersection(blocks, i, out back, out forward);
            }

            if (c.Orientation == Orientation.Horizontal)
            {
                // Right run, farthest column first; then left run, column 0 side first.
                for (int col = c.Column + forward; col > c.Column; col--)
                    sink.Add(i, new Block(c.Orientation, c.Row, col, c.Length));
                for (int col = c.Column - back; col < c.Column; col++)
                    sink.Add(i, new Block(c.Orientation, c.Row, col, c.Length));
            }
            else
            {
                // Up run, topmost row first; then down run, bottom-most row first.
                for (int row = c.Row - back; row < c.Row; row++)
                    sink.Add(i, new Block(c.Orientation, row, c.Column, c.Length));
                for (int row = c.Row + forward; row > c.Row; row--)
                    sink.Add(i, new Block(c.Orientation, row, c.Column, c.Length));
            }
        }
    }

    /// <summary>
    /// Free cells behind (left or up) and ahead (right or down) of car <paramref name="index"/>.
    /// </summary>
    private static void FreeRuns(Block[] blocks, int index, out int back, out int forward)
    {
        int n = blocks.Length;
        int stride = Width + 1;
        Span<ulong> masks = n <= MaxMaskedCars ? stackalloc ulong[n] : new ulong[n];
        if (TryBuildMasks(blocks, masks, stride))
        {
            ulong others = 0;
            for (int j = 0; j < n; j++)
                if (j != index) others |= masks[j];
            Runs(blocks[index], index, masks[index], others, stride, out back, out forward);
        }
        else
        {
            RunsByIntersection(blocks, index, out back, out forward);
        }
    }

    /// <summary>The run lengths by cell masks: a place is free when the car's cells there meet no other car's cell.</summary>
    private static void Runs(Block c, int index, ulong mask, ulong others, int stride, out int back, out int forward)
    {
        back = 0;
        forward = 0;
        if (c.Orientation == Orientation.Horizontal)
        {
            int limit = ForwardLimit(c, index);
            for (int col = c.Column + 1; col <= limit && ((mask << (col - c.Column)) & others) == 0; col++)
                forward++;
            for (int col = c.Column - 1; col >= 0 && ((mask >> (c.Column - col)) & others) == 0; col--)
                back++;
        }
        else
        {
            int limit = ForwardLimit(c, index);
            for (int row = c.Row + 1; row <= limit && ((mask << ((row - c.Row) * stride)) & others) == 0; row++)
                forward++;
            for (int row = c.Row - 1; row >= 0 && ((mask >> ((c.Row - row) * stride)) & others) == 0; row--)
                back++;
        }
    }

    /// <summary>The run lengths tried place by place against every other car with <see cref="Block.Intersects"/>.</summary>
    private static void RunsByIntersection(Block[] blocks, int index, out int back, out int forward)
    {
        Block c = blocks[index];
        back = 0;
        forward = 0;
        int limit = ForwardLimit(c, index);
        if (c.Orientation == Orientation.Horizontal)
        {
            for (int col = c.Column + 1; col <= limit && IsFree(blocks, index, new Block(c.Orientation, c.Row, col, c.Length)); col++)
                forward++;
            for (int col = c.Column - 1; col >= 0 && IsFree(blocks, index, new Block(c.Orientation, c.Row, col, c.Length)); col--)
                back++;
        }
        else
        {
            for (int row = c.Row + 1; row <= limit && IsFree(blocks, index, new Block(c.Orientation, row, c.Column, c.Length)); row++)
                forward++;
            for (int row = c.Row - 1; row >= 0 && IsFree(blocks, index, new Block(c.Orientation, row, c.Column, c.Length)); row--)
                back++;
        }
    }

    /// <summary>
    /// The farthest column (horizontal) or row (vertical) a car may be moved to. The player's car may
    /// go one cell past the right edge, into the exit, also as a one-cell step from a place touching it.
    /// </summary>
    private static int ForwardLimit(Block c, int index)
    {
        if (c.Orientation == Orientation.Vertical)
            return Height - c.Length;
        return Width - c.Length + (index == 0 ? 1 : 0);
    }

    /// <summary>True when <paramref name="candidate"/> meets none of the cars but car <paramref name="skip"/>.</summary>
    private static bool IsFree(Block[] blocks, int skip, Block candidate)
    {
        for (int j = 0; j < blocks.Length; j++)
            if (j != skip && candidate.Intersects(blocks[j])) return false;
        return true;
    }

    /// <summary>
    /// Fills each car's cell mask. False when the word cannot hold the grid or a car lies off it
    /// (rows 0..Height-1, columns 0..Width); such boards are checked car against car instead.
    /// </summary>
    private static bool TryBuildMasks(Block[] blocks, Span<ulong> masks, int stride)
    {
        if (Width < 1 || Height < 1 || Height * stride > 64) return false;
        for (int i = 0; i < blocks.Length; i++)
        {
            Block b = blocks[i];
            if (b.Length < 1 || b.Row < 0 || b.Column < 0) return false;
            ulong mask;
            if (b.Orientation == Orientation.Horizontal)
            {
                if (b.Row >= Height || b.Column + b.Length > stride) return false;
                mask = (b.Length >= 64 ? ulong.MaxValue : (1UL << b.Length) - 1) << (b.Row * stride + b.Column);
            }
            else
            {
                if (b.Row + b.Length > Height || b.Column >= stride) return false;
                mask = 0;
                for (int k = 0; k < b.Length; k++)
                    mask |= 1UL << ((b.Row + k) * stride + b.Column);
            }
            masks[i] = mask;
        }
        return true;
    }

    /// <summary>Car by car, the four fields compared as one run of integers.</summary>
    private static bool SameCars(Block[] a, Block[] b) =>
        MemoryMarshal.Cast<Block, int>(a.AsSpan()).SequenceEqual(MemoryMarshal.Cast<Block, int>(b.AsSpan()));
}
