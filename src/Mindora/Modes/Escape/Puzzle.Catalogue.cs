using System.Text.Json;

namespace Mindora.Modes.Escape;

public static partial class Puzzle
{
    /// <summary>Where the catalogue lives inside the content folder.</summary>
    public const string CataloguePath = "Escape/catalogue.json";

    private static readonly object CatalogueLock = new();
    private static string? _contentFolder;
    private static Catalogue? _catalogue;

    /// <summary>
    /// The content folder the catalogue is read from. Null (the default) means the first folder
    /// named "content" found walking up from the program's own folder. Setting it drops the
    /// catalogue read so far, so the next use reads it again.
    /// </summary>
    public static string? ContentFolder
    {
        get { lock (CatalogueLock) return _contentFolder; }
        set
        {
            lock (CatalogueLock)
            {
                _contentFolder = value;
                _catalogue = null;
            }
        }
    }

    /// <summary>Why the catalogue could not be read, or null when it was read (or not yet tried).</summary>
    public static string? CatalogueError
    {
        get { lock (CatalogueLock) return _catalogue?.Error; }
    }

    /// <summary>The 14 easy start boards, each enumeration building every board anew.</summary>
    public static IEnumerable<Board> EasyPuzzles() => Enumerate(c => c.Easy);

    /// <summary>The 140 medium start boards, each enumeration building every board anew.</summary>
    public static IEnumerable<Board> MediumPuzzles() => Enumerate(c => c.Medium);

    /// <summary>The 3 hard start boards, each enumeration building every board anew.</summary>
    public static IEnumerable<Board> HardPuzzles() => Enumerate(c => c.Hard);

    private static IEnumerable<Board> Enumerate(Func<Catalogue, Block[][]> list)
    {
        // The catalogue is read when the first board is asked for; every board gets its own
        // car array, so play may move cars in place without touching the catalogue.
        foreach (Block[] cars in list(Load()))
            yield return new Board((Block[])cars.Clone());
    }

    private static Catalogue Load()
    {
        lock (CatalogueLock)
        {
            if (_catalogue == null)
            {
                _catalogue = Read(_contentFolder);
                if (_catalogue.Error != null)
                    Mindora.Engine.MyDebug.Error("escape catalogue: " + _catalogue.Error);
            }
            return _catalogue;
        }
    }

    private sealed class Catalogue
    {
        public Block[][] Easy = Array.Empty<Block[]>();
        public Block[][] Medium = Array.Empty<Block[]>();
        public Block[][] Hard = Array.Empty<Block[]>();
        public string? Error;

        public static Catalogue Failed(string error) => new() { Error = error };
    }

    /// <summary>
    /// Reads and checks the whole catalogue. Any fault leaves every list empty and names the file
    /// and the board, since a board dropped from a list would shift every later level onto the
    /// wrong puzzle.
    /// </summary>
    private static Catalogue Read(string? contentFolder)
    {
        string? folder = contentFolder ?? FindContentFolder();
        if (folder == null)
            return Catalogue.Failed($"no 'content' folder found in or above {AppContext.BaseDirectory}");
        string path = Path.Combine(folder, CataloguePath);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Catalogue.Failed($"{path}: cannot be read: {e.Message}");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return Catalogue.Failed($"{path}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Catalogue.Failed($"{path}: expected an object with the lists \"easy\", \"medium\" and \"hard\"");
            var result = new Catalogue();
            string? error = ReadList(doc.RootElement, "easy", path, out result.Easy)
                ?? ReadList(doc.RootElement, "medium", path, out result.Medium)
                ?? ReadList(doc.RootElement, "hard", path, out result.Hard);
            return error == null ? result : Catalogue.Failed(error);
        }
    }

    private static string? ReadList(JsonElement root, string name, string path, out Block[][] boards)
    {
        boards = Array.Empty<Block[]>();
        if (!root.TryGetProperty(name, out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            return $"{path}: the list \"{name}\" is missing or is not an array";
        var result = new List<Block[]>();
        foreach (JsonElement entry in list.EnumerateArray())
        {
            string where = $"{path}: {name} board {result.Count + 1}";
            if (entry.ValueKind != JsonValueKind.String)
                return $"{where}: expected a text such as \"H(2,0,2) V(2,3,2)\"";
            if (!BoardNotation.TryParse(entry.GetString(), out Block[] cars, out string parseError))
                return $"{where}: {parseError}";
            // The catalogue does not record the grid; no board may need more than the 6x6 one,
            // and a start board keeps the player's car on the grid.
            string? fault = BoardNotation.Validate(cars, 6);
            if (fault == null && cars[0].Column + cars[0].Length > 6)
                fault = $"car 0 {cars[0]} lies outside the 6x6 grid";
            if (fault != null)
                return $"{where}: {fault}";
            result.Add(cars);
        }
        boards = result.ToArray();
        return null;
    }

    // The game's one content-folder search (MINDORA_CONTENT, else the nearest "content" above the program).
    private static string? FindContentFolder()
    {
        try { return Mindora.Engine.Media.ContentPaths.Root; }
        catch (DirectoryNotFoundException) { return null; }
    }
}
