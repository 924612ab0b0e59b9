using System.Numerics;

namespace Mindora.Modes.DotConnect;

/// <summary>The two groups of points; only points of different sides can be joined. Values match a point's <c>id</c>.</summary>
public enum ConnectSide
{
    Left = 0,
    Right = 1,
}

/// <summary>
/// One point of a dot-connect level: its side (<c>id</c>), its pair key (<c>idPoint</c>),
/// its picture (an asset path such as "art/emoji/dog_face") and its world position.
/// </summary>
public sealed record ConnectDot(ConnectSide Side, int PairId, string Picture, Vector2 Position);

/// <summary>A line the player drew between two points, given by their indices on the board.</summary>
public readonly record struct ConnectJoin(int A, int B);

/// <summary>Why a set of joins cannot be judged.</summary>
public enum JoinFault
{
    None,
    UnknownPoint,
    SameSide,
    PointJoinedTwice,
}

/// <summary>
/// The verdict on the player's joins. <see cref="RightPoints"/> counts points whose partner has the
/// same pair key, the figure the level compares with its <c>number</c> (twice the pairs).
/// </summary>
public sealed record ConnectVerdict(
    JoinFault Fault,
    string? FaultText,
    bool IsComplete,
    bool AllCorrect,
    IReadOnlyList<ConnectJoin> Right,
    IReadOnlyList<ConnectJoin> Wrong,
    int RightPoints);

/// <summary>
/// A dot-connect level: points on a left and a right column, each pair key held by exactly one
/// point on each side. Judges the player's joins and tells whether lines cross.
/// </summary>
public sealed class ConnectBoard
{
    public IReadOnlyList<ConnectDot> Dots { get; }

    /// <summary>Number of pairs; a level wins with twice this many rightly joined points.</summary>
    public int PairCount { get; }

    public ConnectBoard(IReadOnlyList<ConnectDot> dots)
    {
        ArgumentNullException.ThrowIfNull(dots);
        if (dots.Count == 0) throw new ArgumentException("A dot-connect board needs at least one pair of points.");
        var bySide = new Dictionary<(ConnectSide, int), int>();
        for (int i = 0; i < dots.Count; i++)
        {
            var d = dots[i] ?? throw new ArgumentException($"Point {i} is missing.");
            if (!Enum.IsDefined(d.Side))
                throw new ArgumentException($"Point {i} has side {(int)d.Side}; only 0 (left) and 1 (right) exist.");
            if (string.IsNullOrWhiteSpace(d.Picture))
                throw new ArgumentException($"Point {i} has no picture.");
            if (!bySide.TryAdd((d.Side, d.PairId), i))
                throw new ArgumentException($"Points {bySide[(d.Side, d.PairId)]} and {i} are both {d.Side} points of pair {d.PairId}.");
        }
        foreach (var ((side, pair), i) in bySide)
        {
            var other = side == ConnectSide.Left ? ConnectSide.Right : ConnectSide.Left;
            if (!bySide.ContainsKey((other, pair)))
                throw new ArgumentException($"Point {i} ({side}) of pair {pair} has no partner on the {other} side.");
        }
        Dots = dots;
        PairCount = dots.Count / 2;
    }

    /// <summary>The right answer: for every left point, the index of its right partner.</summary>
    public IReadOnlyList<ConnectJoin> CorrectJoins()
    {
        var result = new List<ConnectJoin>();
        for (int i = 0; i < Dots.Count; i++)
        {
            if (Dots[i].Side != ConnectSide.Left) continue;
            for (int j = 0; j < Dots.Count; j++)
                if (Dots[j].Side == ConnectSide.Right && Dots[j].PairId == Dots[i].PairId)
                    result.Add(new ConnectJoin(i, j));
        }
        return result;
    }

    public bool IsCorrect(ConnectJoin join) =>
        InRange(join.A) && InRange(join.B) &&
        Dots[join.A].Side != Dots[join.B].Side && Dots[join.A].PairId == Dots[join.B].PairId;

    /// <summary>
    /// Judges a set of joins. Complete means every point is joined; a verdict of right and wrong
    /// lines is only meaningful then (the game colours lines once every point is joined), but the
    /// lists are filled for any set. A malformed set (unknown point, two points of one side, a
    /// point in two joins) is reported through <see cref="ConnectVerdict.Fault"/>.
    /// </summary>
    public ConnectVerdict Judge(IEnumerable<ConnectJoin> joins)
    {
        ArgumentNullException.ThrowIfNull(joins);
        var used = new bool[Dots.Count];
        var right = new List<ConnectJoin>();
        var wrong = new List<ConnectJoin>();
        foreach (var j in joins)
        {
            if (!InRange(j.A) || !InRange(j.B))
                return Faulty(JoinFault.UnknownPoint, $"Join {j.A}-{j.B} names a point outside 0..{Dots.Count - 1}.");
            if (Dots[j.A].Side == Dots[j.B].Side)
                return Faulty(JoinFault.SameSide, $"Join {j.A}-{j.B} links two {Dots[j.A].Side} points.");
            foreach (int p in new[] { j.A, j.B })
            {
                if (used[p]) return Faulty(JoinFault.PointJoinedTwice, $"Point {p} is in more than one join.");
                used[p] = true;
            }
            (IsCorrect(j) ? right : wrong).Add(j);
        }
        bool complete = used.All(u => u);
        return new ConnectVerdict(JoinFault.None, null, complete, complete && wrong.Count == 0, right, wrong, right.Count * 2);
    }

    /// <summary>Number of pairs of joins whose lines cross, drawn between the points' positions.</summary>
    public int CountCrossings(IReadOnlyList<ConnectJoin> joins)
    {
        ArgumentNullException.ThrowIfNull(joins);
        int n = 0;
        for (int i = 0; i < joins.Count; i++)
            for (int k = i + 1; k < joins.Count; k++)
                if (Segments.Cross(Dots[joins[i].A].Position, Dots[joins[i].B].Position,
                                   Dots[joins[k].A].Position, Dots[joins[k].B].Position))
                    n++;
        return n;
    }

    private bool InRange(int i) => i >= 0 && i < Dots.Count;

    private static ConnectVerdict Faulty(JoinFault f, string text) => new(f, text, false, false, [], [], 0);
}

/// <summary>Plane geometry of join lines.</summary>
public static class Segments
{
    private const float Eps = 1e-6f;

    /// <summary>
    /// True when segment p1-p2 and segment q1-q2 have a point in common, other than one endpoint
    /// they share (two lines meeting at the same point do not cross). Collinear segments cross
    /// when they overlap along a stretch.
    /// </summary>
    public static bool Cross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Orient(q1, q2, p1), d2 = Orient(q1, q2, p2);
        float d3 = Orient(p1, p2, q1), d4 = Orient(p1, p2, q2);
        bool collinear = Zero(d1) && Zero(d2) && Zero(d3) && Zero(d4);
        if (collinear) return OverlapLength(p1, p2, q1, q2) > Eps;

        bool shared = Same(p1, q1) || Same(p1, q2) || Same(p2, q1) || Same(p2, q2);
        if (shared) return false;

        if (Opposite(d1, d2) && Opposite(d3, d4)) return true;
        // An end lying on the other segment (a T-touch) counts as crossing.
        return (Zero(d1) && OnSegment(q1, q2, p1)) || (Zero(d2) && OnSegment(q1, q2, p2)) ||
               (Zero(d3) && OnSegment(p1, p2, q1)) || (Zero(d4) && OnSegment(p1, p2, q2));
    }

    private static float Orient(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool Zero(float v) => MathF.Abs(v) <= Eps;

    private static bool Opposite(float a, float b) => (a > Eps && b < -Eps) || (a < -Eps && b > Eps);

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) <= Eps * Eps;

    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) - Eps && p.X <= MathF.Max(a.X, b.X) + Eps &&
        p.Y >= MathF.Min(a.Y, b.Y) - Eps && p.Y <= MathF.Max(a.Y, b.Y) + Eps;

    private static float OverlapLength(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        var dir = p2 - p1;
        if (dir.LengthSquared() <= Eps * Eps) dir = q2 - q1;
        if (dir.LengthSquared() <= Eps * Eps) return 0;
        dir = Vector2.Normalize(dir);
        float a0 = Vector2.Dot(p1, dir), a1 = Vector2.Dot(p2, dir);
        float b0 = Vector2.Dot(q1, dir), b1 = Vector2.Dot(q2, dir);
        float lo = MathF.Max(MathF.Min(a0, a1), MathF.Min(b0, b1));
        float hi = MathF.Min(MathF.Max(a0, a1), MathF.Max(b0, b1));
        return hi - lo;
    }
}
