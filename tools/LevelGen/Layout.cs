namespace Mindora.Tools.LevelGen;

/// <summary>
/// The portrait play area in world units: the view is 10 tall and 5.625 wide around the origin,
/// the top 1.8 and the bottom 1.5 belong to the level screen's bar and buttons.
/// </summary>
public static class Layout
{
    public const double ViewHalfWidth = 5.625 / 2;
    public const double Top = 5 - 1.8;
    public const double Bottom = -5 + 1.5;
    public const double CentreY = (Top + Bottom) / 2;
    public const double SideMargin = 0.25;
    public const double UsableWidth = 2 * ViewHalfWidth - 2 * SideMargin;
    public const double UsableHeight = Top - Bottom;

    /// <summary>Largest cell size (a multiple of 0.05, at most 1.2) that fits a grid into the play area.</summary>
    public static double SnakeCellSize(int width, int height)
    {
        double fit = Math.Min(UsableWidth / width, UsableHeight / height);
        return Math.Min(1.2, Math.Floor(fit * 20 + 1e-9) / 20);
    }

    /// <summary>World position of cell (0, 0)'s centre for a grid centred in the play area.</summary>
    public static (double X, double Y) SnakeOrigin(int width, int height, double cellSize) =>
        (-(width - 1) / 2.0 * cellSize, CentreY - (height - 1) / 2.0 * cellSize);

    public const double ConnectColumnX = 1.55;

    /// <summary>Vertical distance between two points of a column (a multiple of 0.05, at most 1.4).</summary>
    public static double ConnectSpacing(int pairs) =>
        Math.Min(1.4, Math.Floor(UsableHeight / pairs * 20 + 1e-9) / 20);

    /// <summary>Picture size of a point: fills most of a row, never wider than 1.1.</summary>
    public static double ConnectPointSize(int pairs) => Math.Min(1.1, Math.Round(ConnectSpacing(pairs) * 0.85, 2));

    /// <summary>Y of row k (0 at the top) of a column of n points, centred in the play area.</summary>
    public static double ConnectRowY(int k, int n) => CentreY + ((n - 1) / 2.0 - k) * ConnectSpacing(n);

    /// <summary>Picture size of a point in the two-bands layout.</summary>
    public const double ConnectBandPointSize = 1.0;

    /// <summary>Row, place in the row and pictures in that row of slot k of a band of n (four to a row at most).</summary>
    public static (int Row, int Col, int InRow) ConnectBandSlot(int k, int n)
    {
        int rows = n <= 4 ? 1 : 2;
        int first = (n + rows - 1) / rows;
        return k < first ? (0, k, first) : (1, k - first, n - first);
    }

    /// <summary>X of place col of a row of inRow pictures, centred.</summary>
    public static double ConnectBandX(int col, int inRow) => (col - (inRow - 1) / 2.0) * 1.25;

    /// <summary>Y of a band's row: side 0 is the top band, side 1 the bottom one, rows counted from the middle outwards.</summary>
    public static double ConnectBandY(int side, int row, int n)
    {
        bool two = n > 4;
        double inner = 1.3, outer = 2.6;
        double y = two ? (row == 0 ? outer : inner) : 1.75;
        return side == 0 ? CentreY + y : CentreY - y;
    }
}
