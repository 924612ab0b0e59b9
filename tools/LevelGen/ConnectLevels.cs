using System.Numerics;
using System.Text.Json.Nodes;
using Mindora.Modes.DotConnect;

namespace Mindora.Tools.LevelGen;

/// <summary>
/// Two pictures that belong together. <see cref="Themes"/> ("|"-separated) names what a player
/// could mix up; two pairs sharing a theme are never shown in the same level.
/// </summary>
public sealed record PicturePair(string Left, string Right, string Themes, bool Easy)
{
    public bool SharesThemeWith(PicturePair other) =>
        Themes.Split('|').Intersect(other.Themes.Split('|')).Any();
}

/// <summary>
/// Builds the dot-connect levels: a left column of pictures, a right column of their partners in a
/// shuffled order. Levels grow from two pairs to seven, and the right column is shuffled so that
/// more of the right lines cross as the levels go on.
/// </summary>
public static class ConnectLevels
{
    public const int LevelCount = 60;
    public const ulong Seed = 0xD07C_0221_2024UL;
    public const double DragSeconds = 0.4;
    public const double WaitBetween = 0.2;

    private static PicturePair P(string l, string r, string theme, bool easy = false) =>
        new("art/emoji/" + l, "art/emoji/" + r, theme, easy);

    /// <summary>Every picture appears in one pair only, so each level has exactly one right answer.</summary>
    public static readonly PicturePair[] Pairs =
    [
        P("dog_face", "bone", "dog", true),
        P("honeybee", "sunflower", "flower", true),
        P("key", "locked", "key", true),
        P("cow", "glass_of_milk", "milk", true),
        P("cloud_with_rain", "umbrella", "rain", true),
        P("monkey", "banana", "monkey", true),
        P("rabbit_face", "carrot", "rabbit", true),
        P("mouse_face", "cheese_wedge", "milk", true),
        P("cat_face", "fish", "fish", true),
        P("chicken", "egg", "egg", true),
        P("spider", "spider_web", "insect", true),
        P("toothbrush", "tooth", "wash", true),
        P("soccer_ball", "goal_net", "sport", true),
        P("envelope", "postbox", "post", true),
        P("birthday_cake", "candle", "fire", true),
        P("baby_bottle", "baby", "milk", true),
        P("frog", "fly", "insect"),
        P("penguin", "ice", "cold"),
        P("camel", "desert", "desert"),
        P("chipmunk", "chestnut", "nut"),
        P("elephant", "peanuts", "nut"),
        P("giraffe", "deciduous_tree", "tree"),
        P("ewe", "yarn", "thread"),
        P("bird", "worm", "insect|egg"),
        P("butterfly", "tulip", "flower"),
        P("tropical_fish", "coral", "fish"),
        P("bear", "honey_pot", "flower"),
        P("sewing_needle", "thread", "thread"),
        P("paintbrush", "artist_palette", "picture"),
        P("battery", "flashlight", "power"),
        P("electric_plug", "light_bulb", "power"),
        P("fire", "fire_extinguisher", "fire"),
        P("bread", "butter", "milk"),
        P("popcorn", "clapper_board", "film"),
        P("automobile", "fuel_pump", "car"),
        P("anchor", "sailboat", "sea"),
        P("telescope", "ringed_planet", "space"),
        P("rocket", "full_moon", "space"),
        P("magnet", "paperclip", "magnet"),
        P("bow_and_arrow", "bullseye", "sport"),
        P("camera", "framed_picture", "picture"),
        P("alarm_clock", "bed", "sleep"),
        P("teapot", "teacup_without_handle", "tea"),
        P("sun", "sunglasses", "sun"),
        P("snowflake", "scarf", "cold"),
        P("axe", "wood", "tree"),
        P("screwdriver", "nut_and_bolt", "tool"),
        P("pencil", "notebook", "paper"),
        P("soap", "bathtub", "wash"),
    ];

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

    public static GeneratedLevel Generate(int level)
    {
        int n = PairsOf(level);
        var rng = Rng.ForLevel(Seed, level);
        var chosen = PickPairs(rng, n, easyOnly: level <= 16);

        // Right column order: no picture sits level with its partner, and the share of crossing
        // right lines grows from about a third to about three quarters of the most possible.
        double t = (level - 1) / (double)(LevelCount - 1);
        int maxCross = n * (n - 1) / 2;
        double target = maxCross * (0.35 + 0.4 * t);
        int[]? best = null;
        double bestGap = double.MaxValue;
        for (int attempt = 0; attempt < 200; attempt++)
        {
            var perm = Enumerable.Range(0, n).ToArray();
            rng.Shuffle(perm);
            if (perm.Where((v, i) => v == i).Any()) continue;
            double gap = Math.Abs(Inversions(perm) - target);
            if (gap < bestGap) { best = perm; bestGap = gap; }
        }
        best ??= Enumerable.Range(0, n).Select(i => (i + 1) % n).ToArray();

        var dots = new List<ConnectDot>();
        for (int k = 0; k < n; k++)
            dots.Add(new ConnectDot(ConnectSide.Left, k + 1, chosen[k].Left,
                new Vector2((float)-Layout.ConnectColumnX, (float)Layout.ConnectRowY(k, n))));
        // best[row] = index of the pair whose right picture sits on that row.
        for (int row = 0; row < n; row++)
        {
            int pair = best[row];
            dots.Add(new ConnectDot(ConnectSide.Right, pair + 1, chosen[pair].Right,
                new Vector2((float)Layout.ConnectColumnX, (float)Layout.ConnectRowY(row, n))));
        }
        var board = new ConnectBoard(dots);
        return new GeneratedLevel(level, ToJson(level, board));
    }

    private static int Inversions(int[] perm)
    {
        int inv = 0;
        for (int i = 0; i < perm.Length; i++)
            for (int j = i + 1; j < perm.Length; j++)
                if (perm[i] > perm[j]) inv++;
        return inv;
    }

    private static List<PicturePair> PickPairs(Rng rng, int n, bool easyOnly)
    {
        var pool = Pairs.Where(p => !easyOnly || p.Easy).ToList();
        rng.Shuffle(pool);
        var chosen = new List<PicturePair>();
        foreach (var p in pool)
        {
            if (chosen.Any(c => c.SharesThemeWith(p))) continue;
            chosen.Add(p);
            if (chosen.Count == n) return chosen;
        }
        throw new InvalidOperationException($"Not enough picture pairs of different themes for {n} pairs.");
    }

    private static JsonObject Hand(ConnectBoard board, ConnectJoin join, double size)
    {
        var a = board.Dots[join.A].Position;
        var b = board.Dots[join.B].Position;
        return LevelFile.TutorialHand(new (double, double)[] { (a.X, a.Y), (b.X, b.Y) }, size * 0.8);
    }

    private static string ToJson(int level, ConnectBoard board)
    {
        double size = Layout.ConnectPointSize(board.PairCount);
        var points = new JsonArray();
        foreach (var d in board.Dots)
            points.Add(new JsonObject
            {
                ["id"] = (int)d.Side,
                ["idPoint"] = d.PairId,
                ["position"] = JsonText.Vec(d.Position.X, d.Position.Y),
                ["picture"] = d.Picture,
            });

        var steps = new JsonArray { new JsonObject { ["wait"] = 0.5 } };
        var joins = board.CorrectJoins().OrderBy(j => board.Dots[j.A].Position.Y * -1).ToList();
        for (int i = 0; i < joins.Count; i++)
        {
            if (i > 0) steps.Add(new JsonObject { ["wait"] = WaitBetween });
            var a = board.Dots[joins[i].A].Position;
            var b = board.Dots[joins[i].B].Position;
            // Leave and reach each point level with it, so the finger never passes over a
            // neighbouring point of the right column on its way in.
            double lead = 0.6;
            steps.Add(new JsonObject
            {
                ["drag"] = new JsonObject
                {
                    ["path"] = new JsonArray(
                        JsonText.Vec(a.X, a.Y), JsonText.Vec(a.X + lead, a.Y),
                        JsonText.Vec(b.X - lead, b.Y), JsonText.Vec(b.X, b.Y)),
                    ["duration"] = DragSeconds,
                },
            });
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
                level == 1 ? Hand(board, joins[0], size) : null),
            ["walkthrough"] = steps,
        };
        return JsonText.Write(root);
    }
}
