using Mindora.Modes.Escape;
using Xunit;

namespace Mindora.Tests.Escape;

/// <summary>
/// The board size and the catalogue folder are process-wide, so every escape test runs in this
/// one collection, one test at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class EscapeCollection
{
    public const string Name = "Escape board";
}

internal static class Cars
{
    /// <summary>Cars in the catalogue's notation, e.g. "H(2,0,2) V(2,3,2)".</summary>
    public static Block[] Parse(string cars)
    {
        Assert.True(BoardNotation.TryParse(cars, out Block[] blocks, out string error), error);
        return blocks;
    }

    public static Board Board(string cars) => new(Parse(cars));

    public static void Grid(int size)
    {
        Mindora.Modes.Escape.Board.Width = size;
        Mindora.Modes.Escape.Board.Height = size;
    }

    /// <summary>A move as "car&gt;place": the moved car's new column (horizontal) or row (vertical).</summary>
    public static string Describe(Board board)
    {
        Block b = board.Blocks[board.HighlightIndex];
        int place = b.Orientation == BlockOrientation.Orientation.Horizontal ? b.Column : b.Row;
        return $"{board.HighlightIndex}>{place}";
    }
}
