using System.Text.Json;

namespace Mindora.Modes.DotConnect;

/// <summary>How the two pictures of a pair belong together.</summary>
public static class PairKinds
{
    public const string GoesWith = "goes-with", ToolUse = "tool-use", Opposite = "opposite",
        ParentYoung = "parent-young", SameLook = "same-look", SoundSource = "sound-source";

    public static readonly string[] All = { GoesWith, ToolUse, Opposite, ParentYoung, SameLook, SoundSource };
}

/// <summary>Two pictures that are a right answer (names of the emoji set, without the folder).</summary>
public sealed record PicturePair(string A, string B, string Kind, bool Easy);

/// <summary>
/// The dot-connect pairs and the links a player may try at first sight ("the mouse goes with the
/// cheese, but so does the mouse trap"). A board is fair when, taking every such link as a possible
/// join, its pictures still have exactly one full answer.
/// </summary>
public sealed class ConnectCatalogue
{
    public const string ContentFile = "DotConnect/pairs.json";
    public const string PicturePrefix = "art/emoji/";

    private readonly HashSet<(string, string)> _fits = new();
    private readonly Dictionary<string, PicturePair> _pairOf = new(StringComparer.Ordinal);

    public IReadOnlyList<PicturePair> Pairs { get; }
    public IReadOnlyList<(string A, string B)> AlsoFits { get; }

    public ConnectCatalogue(IReadOnlyList<PicturePair> pairs, IReadOnlyList<(string A, string B)> alsoFits)
    {
        Pairs = pairs;
        AlsoFits = alsoFits;
        foreach (var p in pairs)
        {
            if (p.A == p.B) throw new FormatException($"pair '{p.A}' joins a picture to itself");
            foreach (var pic in new[] { p.A, p.B })
                if (!_pairOf.TryAdd(pic, p)) throw new FormatException($"picture '{pic}' is in two pairs");
            _fits.Add(Key(p.A, p.B));
        }
        foreach (var (a, b) in alsoFits)
        {
            if (!_pairOf.ContainsKey(a) || !_pairOf.ContainsKey(b))
                throw new FormatException($"alsoFits link '{a}'–'{b}' names a picture that is in no pair");
            _fits.Add(Key(a, b));
        }
    }

    /// <summary>Reads the catalogue file; a <see cref="FormatException"/> names the file and what is wrong.</summary>
    public static ConnectCatalogue Load(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            var pairs = root.GetProperty("pairs").EnumerateArray().Select(p => new PicturePair(
                p.GetProperty("a").GetString()!, p.GetProperty("b").GetString()!, p.GetProperty("kind").GetString()!,
                p.TryGetProperty("easy", out var e) && e.GetBoolean())).ToList();
            foreach (var p in pairs)
                if (!PairKinds.All.Contains(p.Kind)) throw new FormatException($"pair '{p.A}'–'{p.B}' has the unknown kind '{p.Kind}'");
            var also = root.GetProperty("alsoFits").EnumerateArray().Select(a => (a[0].GetString()!, a[1].GetString()!)).ToList();
            return new ConnectCatalogue(pairs, also);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            throw new FormatException($"{file}: {e.Message}", e);
        }
    }

    /// <summary>The pair a picture belongs to ("art/emoji/" in front is allowed), or null.</summary>
    public PicturePair? PairOf(string picture) => _pairOf.GetValueOrDefault(Name(picture));

    /// <summary>Whether a player could take the two pictures for a pair.</summary>
    public bool Fits(string x, string y) => _fits.Contains(Key(Name(x), Name(y)));

    /// <summary>Links between pictures of different pairs on the board that look like answers (its decoys).</summary>
    public int DecoyCount(ConnectBoard board)
    {
        int n = 0;
        foreach (var a in board.Dots.Where(d => d.Side == ConnectSide.Left))
            foreach (var b in board.Dots.Where(d => d.Side == ConnectSide.Right))
                if (a.PairId != b.PairId && Fits(a.Picture, b.Picture)) n++;
        return n;
    }

    /// <summary>
    /// How many full answers a player could give that use only links that look right (counted up to
    /// <paramref name="cap"/>): a fair board has exactly one.
    /// </summary>
    public int CountFullAnswers(ConnectBoard board, int cap = 2)
    {
        var left = board.Dots.Where(d => d.Side == ConnectSide.Left).ToList();
        var right = board.Dots.Where(d => d.Side == ConnectSide.Right).ToList();
        if (left.Count != right.Count) return 0;
        var fits = left.Select(a => right.Select(b => Fits(a.Picture, b.Picture)).ToArray()).ToArray();
        var taken = new bool[right.Count];
        int found = 0;
        void Match(int i)
        {
            if (found >= cap) return;
            if (i == left.Count) { found++; return; }
            for (int j = 0; j < right.Count; j++)
                if (!taken[j] && fits[i][j]) { taken[j] = true; Match(i + 1); taken[j] = false; }
        }
        Match(0);
        return found;
    }

    private static string Name(string picture) => picture.StartsWith(PicturePrefix, StringComparison.Ordinal) ? picture[PicturePrefix.Length..] : picture;

    private static (string, string) Key(string x, string y) => string.CompareOrdinal(x, y) <= 0 ? (x, y) : (y, x);
}
