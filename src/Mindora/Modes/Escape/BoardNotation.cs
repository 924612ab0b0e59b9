using static Mindora.Modes.Escape.BlockOrientation;

namespace Mindora.Modes.Escape;

/// <summary>
/// Reads and checks boards written as the catalogue writes them: cars separated by spaces,
/// car 0 first, each H(row,column,length) or V(row,column,length).
/// </summary>
public static class BoardNotation
{
    /// <summary>
    /// Parses <paramref name="text"/> into cars. On failure returns false and a one-line
    /// <paramref name="error"/> naming the car and the text at fault.
    /// </summary>
    public static bool TryParse(string? text, out Block[] blocks, out string error)
    {
        blocks = Array.Empty<Block>();
        error = "";
        var cars = new List<Block>();
        string s = text ?? "";
        int pos = 0;
        while (true)
        {
            while (pos < s.Length && char.IsWhiteSpace(s[pos])) pos++;
            if (pos >= s.Length) break;
            int start = pos;
            int end = start;
            int close = s.IndexOf(')', start);
            if (start + 1 < s.Length && s[start + 1] == '(' && close > start)
                end = close + 1;
            else
                while (end < s.Length && !char.IsWhiteSpace(s[end])) end++;
            string token = s.Substring(start, end - start);
            if (!TryParseCar(token, out Block car))
            {
                error = $"cannot read car {cars.Count} at character {start + 1}: '{token}' "
                    + "(expected H(row,column,length) or V(row,column,length))";
                return false;
            }
            cars.Add(car);
            pos = end;
        }
        blocks = cars.ToArray();
        return true;
    }

    private static bool TryParseCar(string token, out Block car)
    {
        car = default;
        if (token.Length < 4 || token[^1] != ')') return false;
        Orientation orientation;
        if (token[0] == 'H') orientation = Orientation.Horizontal;
        else if (token[0] == 'V') orientation = Orientation.Vertical;
        else return false;
        if (token[1] != '(') return false;
        string[] parts = token.Substring(2, token.Length - 3).Split(',');
        if (parts.Length != 3) return false;
        var values = new int[3];
        for (int k = 0; k < 3; k++)
        {
            string p = parts[k].Trim();
            if (p.Length == 0 || p.Length > 3) return false;
            foreach (char ch in p)
                if (ch < '0' || ch > '9') return false;
            values[k] = int.Parse(p, System.Globalization.CultureInfo.InvariantCulture);
        }
        car = new Block(orientation, values[0], values[1], values[2]);
        return true;
    }

    /// <summary>
    /// Checks that the cars form a playable board on a <paramref name="size"/>-square grid:
    /// car 0 present, horizontal, of length 2; every car of length 2 or 3 inside the grid (car 0
    /// may also stand in the exit position, one cell past the right edge); no two cars overlapping.
    /// Returns null when sound, else a one-line description of the first fault.
    /// </summary>
    public static string? Validate(Block[] blocks, int size)
    {
        if (blocks.Length == 0)
            return "no cars: the board needs at least car 0, the player's car";
        Block player = blocks[0];
        if (player.Orientation != Orientation.Horizontal || player.Length != 2)
            return $"car 0 {player} must be horizontal of length 2";
        for (int i = 0; i < blocks.Length; i++)
        {
            Block b = blocks[i];
            if (b.Length < 2 || b.Length > 3)
                return $"car {i} {b} has length {b.Length}; cars are 2 or 3 cells long";
            int lastRow = b.Orientation == Orientation.Vertical ? b.Row + b.Length - 1 : b.Row;
            int lastCol = b.Orientation == Orientation.Horizontal ? b.Column + b.Length - 1 : b.Column;
            int colLimit = i == 0 ? size : size - 1;
            if (b.Row < 0 || b.Column < 0 || lastRow > size - 1 || lastCol > colLimit)
                return $"car {i} {b} lies outside the {size}x{size} grid";
        }
        for (int i = 0; i < blocks.Length; i++)
            for (int j = i + 1; j < blocks.Length; j++)
                if (blocks[i].Intersects(blocks[j]))
                    return $"cars {i} {blocks[i]} and {j} {blocks[j]} overlap";
        return null;
    }

    /// <summary>The board's cars in this notation, car 0 first.</summary>
    public static string Format(Block[] blocks) => string.Join(" ", blocks);
}
