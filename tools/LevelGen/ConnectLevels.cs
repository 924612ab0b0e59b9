using System.Numerics;
using System.Text.Json.Nodes;
using Mindora.Modes.DotConnect;

namespace Mindora.Tools.LevelGen;

/// <summary>How a level places its two sides: two columns (left, right) or two bands of rows (top, bottom).</summary>
public enum ConnectLayout { Columns, Rows }

/// <summary>
/// Builds the dot-connect levels from the picture pairs of content/DotConnect/pairs.json. Levels
/// grow from two pairs to seven; every pair of the catalogue is used before any is used again, and
/// none more than twice. From level 11 the sides may be two bands of rows as well as two columns,
/// and a pair's pictures may sit either way round; from level 31 a level holds decoys (pictures
/// that seem to fit two partners), more of them later, and every level is checked to have exactly
/// one full answer when each decoy link is taken as a possible join.
/// </summary>
public static class ConnectLevels
{
    public const int LevelCount = 60;
    public const ulong Seed = 0xD07C_0221_2025UL;
    public const double TapWait = 0.15;

    private static ConnectCatalogue? _catalogue;

    /// <summary>The catalogue of pairs (read from the content folder on first use).</summary>
    public static ConnectCatalogue Catalogue =>
        _catalogue ??= ConnectCatalogue.Load(Mindora.Engine.Media.ContentPaths.Resolve(ConnectCatalogue.ContentFile));

    /// <summary>Number of pairs by level: 2 for the first levels, up to 7 for the last.</summary>
    public static int PairsOf(int level)
    {
        if (level < 1 || level > LevelCount)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"Dot-connect levels run from 1 to {LevelCount}.");
        return level switch
        {
            <= 6 => 2,
            <= 16 => 3,
            <= 28 => 4,
            <= 40 => 5,
            <= 52 => 6,
            _ => 7,
        };
    }

    /// <summary>The layout of a level: columns for the first ten, then rows and columns by turns.</summary>
    public static ConnectLayout LayoutOf(int level) => level <= 10 || level % 2 == 1 ? ConnectLayout.Columns : ConnectLayout.Rows;

    /// <summary>The fewest decoy links a level holds: none before level 31, then one, then two from level 49.</summary>
    public static int DecoysOf(int level) => level <= 30 ? 0 : level <= 48 ? 1 : 2;

    private static GeneratedLevel[]? _all;

    public static GeneratedLevel Generate(int level)
    {
        PairsOf(level);
        return (_all ??= GenerateAll())[level - 1];
    }

    /// <summary>Every level in order (the pairs' use is counted across levels).</summary>
    public static GeneratedLevel[] GenerateAll()
    {
        var cat = Catalogue;
        var uses = cat.Pairs.ToDictionary(p => p, _ => 0);
        var result = new GeneratedLevel[LevelCount];
        for (int level = 1; level <= LevelCount; level++)
        {
            var rng = Rng.ForLevel(Seed, level);
            var board = Build(level, cat, uses, rng);
            foreach (var d in board.Dots.Where(d => d.Side == ConnectSide.Left)) uses[cat.PairOf(d.Picture)!]++;
            result[level - 1] = new GeneratedLevel(level, ToJson(level, board));
        }
        return result;
    }

    private static ConnectBoard Build(int level, ConnectCatalogue cat, Dictionary<PicturePair, int> uses, Rng rng)
    {
        int n = PairsOf(level), decoys = DecoysOf(level);
        bool easyOnly = level <= 16;
        for (int attempt = 0; attempt < 5000; attempt++)
        {
            // The least used pairs first; after a while pairs used once may join in.
            int least = uses.Where(u => u.Value < 2 && (!easyOnly || u.Key.Easy)).Min(u => u.Value);
            var pool = uses.Where(u => u.Value < 2 && (!easyOnly || u.Key.Easy) && u.Value <= least + (attempt > 2000 ? 1 : 0))
                .Select(u => u.Key).ToList();
            rng.Shuffle(pool);
            var chosen = new List<PicturePair>();
            for (int d = 0; d < decoys && chosen.Count + 2 <= n; d++)
            {
                // Seed the level with decoys: pairs tied by a link that looks like an answer.
                var links = cat.AlsoFits.Select(l => (P: cat.PairOf(l.A)!, Q: cat.PairOf(l.B)!))
                    .Where(l => l.P != l.Q && uses[l.P] < 2 && uses[l.Q] < 2 && !(chosen.Contains(l.P) && chosen.Contains(l.Q))).ToList();
                if (links.Count == 0) break;
                int Cost((PicturePair P, PicturePair Q) l) => (chosen.Contains(l.P) ? 0 : uses[l.P]) + (chosen.Contains(l.Q) ? 0 : uses[l.Q]);
                int fewest = links.Min(Cost);
                if (attempt < 2000) links = links.Where(l => Cost(l) == fewest).ToList();
                var (p, q) = links[rng.Next(links.Count)];
                if (!chosen.Contains(p)) chosen.Add(p);
                if (!chosen.Contains(q)) chosen.Add(q);
            }
            foreach (var p in pool)
            {
                if (chosen.Count == n) break;
                if (!chosen.Contains(p)) chosen.Add(p);
            }
            if (chosen.Count < n) continue;
            // Either way round from level 11 on.
            var sides = chosen.Select(p => level > 10 && rng.Next(2) == 1 ? (p.B, p.A) : (p.A, p.B)).ToList();
            var board = Place(level, sides, rng);
            int found = cat.DecoyCount(board);
            if (decoys == 0 ? found != 0 : found < decoys) continue;
            if (cat.CountFullAnswers(board) != 1) continue;
            return board;
        }
        throw new InvalidOperationException($"Dot-connect level {level}: no fair set of {n} pairs with {decoys} decoys found.");
    }

    /// <summary>Puts the pictures on the board: side A in a shuffled order, side B shuffled so more lines cross as the levels go on.</summary>
    private static ConnectBoard Place(int level, List<(string A, string B)> pairs, Rng rng)
    {
        int n = pairs.Count;
        double t = (level - 1) / (double)(LevelCount - 1);
        int maxCross = n * (n - 1) / 2;
        double target = maxCross * (0.35 + 0.4 * t);
        int[]? best = null;
        double bestGap = double.MaxValue;
        for (int attempt = 0; attempt < 200; attempt++)
        {
            var perm = Enumerable.Range(0, n).ToArray();
            rng.Shuffle(perm);
            if (perm.Where((v, i) => v == i).Any()) continue; // nobody faces its partner
            double gap = Math.Abs(Inversions(perm) - target);
            if (gap < bestGap) { best = perm; bestGap = gap; }
        }
        best ??= Enumerable.Range(0, n).Select(i => (i + 1) % n).ToArray();

        var layout = LayoutOf(level);
        var dots = new List<ConnectDot>();
        for (int k = 0; k < n; k++)
            dots.Add(new ConnectDot(ConnectSide.Left, k + 1, ConnectCatalogue.PicturePrefix + pairs[k].A, Spot(layout, 0, k, n)));
        for (int slot = 0; slot < n; slot++)
        {
            int pair = best[slot];
            dots.Add(new ConnectDot(ConnectSide.Right, pair + 1, ConnectCatalogue.PicturePrefix + pairs[pair].B, Spot(layout, 1, slot, n)));
        }
        return new ConnectBoard(dots);
    }

    /// <summary>Where slot k of a side (0: left or top, 1: right or bottom) of n pictures sits.</summary>
    public static Vector2 Spot(ConnectLayout layout, int side, int k, int n)
    {
        if (layout == ConnectLayout.Columns)
            return new Vector2((float)((side == 0 ? -1 : 1) * Layout.ConnectColumnX), (float)Layout.ConnectRowY(k, n));
        var (row, col, inRow) = Layout.ConnectBandSlot(k, n);
        return new Vector2((float)Layout.ConnectBandX(col, inRow), (float)Layout.ConnectBandY(side, row, n));
    }

    /// <summary>Picture size of a level's points.</summary>
    public static double PointSize(ConnectLayout layout, int pairs) =>
        layout == ConnectLayout.Columns ? Layout.ConnectPointSize(pairs) : Layout.ConnectBandPointSize;

    private static int Inversions(int[] perm)
    {
        int inv = 0;
        for (int i = 0; i < perm.Length; i++)
            for (int j = i + 1; j < perm.Length; j++)
                if (perm[i] > perm[j]) inv++;
        return inv;
    }

    private static JsonObject Hand(ConnectBoard board, ConnectJoin join, double size)
    {
        var a = board.Dots[join.A].Position;
        var b = board.Dots[join.B].Position;
        return LevelFile.TutorialHand(new (double, double)[] { (a.X, a.Y), (b.X, b.Y) }, size * 0.8);
    }

    private static string ToJson(int level, ConnectBoard board)
    {
        double size = PointSize(LayoutOf(level), board.PairCount);
        var points = new JsonArray();
        foreach (var d in board.Dots)
            points.Add(new JsonObject
            {
                ["id"] = (int)d.Side,
                ["idPoint"] = d.PairId,
                ["position"] = JsonText.Vec(d.Position.X, d.Position.Y),
                ["picture"] = d.Picture,
            });

        // Tap a picture, then its partner: a tap joins the selected picture to the one tapped.
        var steps = new JsonArray { new JsonObject { ["wait"] = 0.5 } };
        foreach (var j in board.CorrectJoins().OrderBy(j => board.Dots[j.A].PairId))
        {
            var a = board.Dots[j.A].Position;
            var b = board.Dots[j.B].Position;
            steps.Add(new JsonObject { ["tap"] = JsonText.Vec(a.X, a.Y) });
            steps.Add(new JsonObject { ["wait"] = TapWait });
            steps.Add(new JsonObject { ["tap"] = JsonText.Vec(b.X, b.Y) });
            steps.Add(new JsonObject { ["wait"] = TapWait });
        }

        var root = new JsonObject
        {
            ["root"] = LevelFile.Root(level, "Board", new JsonArray(LevelFile.Component("ConnectController", new JsonObject
            {
                ["timeDelayFinish"] = 0.5,
                ["number"] = 2 * board.PairCount,
                ["pointSize"] = JsonText.Num(size),
                ["points"] = points,
            })),
                // The first level shows how cards are joined: the hand drags a line from a card to its partner.
                level == 1 ? Hand(board, board.CorrectJoins().OrderBy(j => board.Dots[j.A].PairId).First(), size) : null),
            ["walkthrough"] = steps,
        };
        return JsonText.Write(root);
    }
}
