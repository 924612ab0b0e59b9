using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Modes.Escape;

public readonly partial struct Board
{
    /// <summary>Adds the boards of <see cref="GetLegalMoves"/> to <paramref name="moves"/>, in order.</summary>
    internal void AppendLegalMoves(List<Board> moves)
    {
        Block[] blocks = Blocks;
        for (int i = 0; i < blocks.Length; i++)
        {
            Block c = blocks[i];
            if (c.Orientation == Orientation.Horizontal)
            {
                // Right run, farthest column first. A car touching the right edge gets none,
                // the player's car included: it is offered no one-cell step into the exit.
                int runStart = moves.Count;
                if (c.Column + c.Length != Width)
                {
                    int limit = Width - c.Length + (i == 0 ? 1 : 0);
                    for (int col = c.Column + 1; col <= limit; col++)
                    {
                        var at = new Block(c.Orientation, c.Row, col, c.Length);
                        if (!IsFree(blocks, i, at)) break;
                        moves.Add(new Board(i, blocks.ReplaceElement(i, at)));
                    }
                }
                moves.Reverse(runStart, moves.Count - runStart);

                // Left run, column 0 side first.
                runStart = moves.Count;
                for (int col = c.Column - 1; col >= 0; col--)
                {
                    var at = new Block(c.Orientation, c.Row, col, c.Length);
                    if (!IsFree(blocks, i, at)) break;
                    moves.Add(new Board(i, blocks.ReplaceElement(i, at)));
                }
                moves.Reverse(runStart, moves.Count - runStart);
            }
            else
            {
                // Up run, topmost row first.
                int runStart = moves.Count;
                for (int row = c.Row - 1; row >= 0; row--)
                {
                    var at = new Block(c.Orientation, row, c.Column, c.Length);
                    if (!IsFree(blocks, i, at)) break;
                    moves.Add(new Board(i, blocks.ReplaceElement(i, at)));
                }
                moves.Reverse(runStart, moves.Count - runStart);

                // Down run, bottom-most row first; no extra row for any car.
                runStart = moves.Count;
                int limit = Height - c.Length;
                for (int row = c.Row + 1; row <= limit; row++)
                {
                    var at = new Block(c.Orientation, row, c.Column, c.Length);
                    if (!IsFree(blocks, i, at)) break;
                    moves.Add(new Board(i, blocks.ReplaceElement(i, at)));
                }
                moves.Reverse(runStart, moves.Count - runStart);
            }
        }
    }

    /// <summary>True when <paramref name="candidate"/> meets none of the cars but car <paramref name="skip"/>.</summary>
    private static bool IsFree(Block[] blocks, int skip, Block candidate)
    {
        for (int j = 0; j < blocks.Length; j++)
            if (j != skip && candidate.Intersects(blocks[j])) return false;
        return true;
    }
}
