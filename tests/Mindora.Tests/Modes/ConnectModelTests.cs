/*
 * Checks the rules of the dot-connect mode without running the game: a board built from left and
 * right points, the judging of a set of joins, the counting of crossed lines, and the catalogue of
 * picture pairs. Joins name points by their index in the list handed to the board, while partners
 * are matched by pair number, so the two kinds of number must be kept apart when reading the
 * tables. The catalogue tests build boards of their own and ask how many full answers the pictures
 * allow.
 */
using System.Numerics;
using Mindora.Modes.DotConnect;
using Xunit;

namespace Mindora.Tests.Modes;

public class ConnectBoardTests
{
    // Left: 0 dog (pair 1), 1 key (pair 2), 2 cow (pair 3), top to bottom.
    // Right: 3 milk (pair 3), 4 bone (pair 1), 5 lock (pair 2).
    private static ConnectBoard Board() => new([
        new(ConnectSide.Left, 1, "art/emoji/dog_face", new Vector2(-1.5f, 1)),
        new(ConnectSide.Left, 2, "art/emoji/key", new Vector2(-1.5f, 0)),
        new(ConnectSide.Left, 3, "art/emoji/cow", new Vector2(-1.5f, -1)),
        new(ConnectSide.Right, 3, "art/emoji/glass_of_milk", new Vector2(1.5f, 1)),
        new(ConnectSide.Right, 1, "art/emoji/bone", new Vector2(1.5f, 0)),
        new(ConnectSide.Right, 2, "art/emoji/locked", new Vector2(1.5f, -1)),
    ]);

    /// <summary>
    /// Columns: reason, joins as index pairs, complete, all correct, expected wrong joins, right
    /// points. A right join is worth 2 points and a wrong one takes nothing away, so "complete with
    /// two crossed" keeps only 2-3 and scores 2, while three right joins score 6. Complete means
    /// that no point is left over, whether or not the joins are right.
    /// </summary>
    public static TheoryData<string, int[][], bool, bool, int[][], int> Verdicts => new()
    {
        { "nothing joined", [], false, false, [], 0 },
        { "one right join", [[0, 4]], false, false, [], 2 },
        { "one wrong join, not complete", [[0, 3]], false, false, [[0, 3]], 0 },
        { "all right", [[0, 4], [1, 5], [2, 3]], true, true, [], 6 },
        { "all right, drawn from the right side", [[4, 0], [5, 1], [3, 2]], true, true, [], 6 },
        { "complete with two crossed", [[0, 5], [1, 4], [2, 3]], true, false, [[0, 5], [1, 4]], 2 },
        { "complete and all wrong", [[0, 3], [1, 4], [2, 5]], true, false, [[0, 3], [1, 4], [2, 5]], 0 },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void Judge_reports_completeness_and_wrong_joins(string why, int[][] joins, bool complete, bool allCorrect, int[][] wrong, int rightPoints)
    {
        var v = Board().Judge(joins.Select(j => new ConnectJoin(j[0], j[1])));
        Assert.True(v.Fault == JoinFault.None, why);
        Assert.True(complete == v.IsComplete, why + ": complete");
        Assert.True(allCorrect == v.AllCorrect, why + ": all correct");
        // The comparison goes element by element, so wrong joins must come back in the order they
        // were handed in.
        Assert.Equal(wrong.Select(j => new ConnectJoin(j[0], j[1])), v.Wrong);
        Assert.Equal(rightPoints, v.RightPoints);
        // The two lists together must account for the whole input, so a join that was dropped or
        // listed twice fails here.
        Assert.Equal(joins.Length, v.Right.Count + v.Wrong.Count);
    }

    [Fact]
    public void A_full_answer_wins_only_when_right_points_reach_twice_the_pairs()
    {
        var board = Board();
        var answer = board.CorrectJoins();
        // Correct joins are listed left point first, in the order of the left points: point 0 has
        // pair 1, whose right point is 4.
        Assert.Equal([new ConnectJoin(0, 4), new ConnectJoin(1, 5), new ConnectJoin(2, 3)], answer);
        Assert.Equal(2 * board.PairCount, board.Judge(answer).RightPoints);
    }

    /// <summary>
    /// Each row breaks one rule, and the last column is text the fault message must hold. The board
    /// has six points, so "0..5" is the range of valid indices, and both 9 and -1 fall outside it.
    /// In the second row 0-4 is a right join by itself; the fault is that 4 is used again.
    /// </summary>
    public static TheoryData<string, int[][], JoinFault, string> Malformed => new()
    {
        { "two left points", [[0, 1]], JoinFault.SameSide, "two Left points" },
        { "a point in two joins", [[0, 4], [1, 4]], JoinFault.PointJoinedTwice, "Point 4" },
        { "unknown point", [[0, 9]], JoinFault.UnknownPoint, "0..5" },
        { "negative point", [[-1, 4]], JoinFault.UnknownPoint, "0..5" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Judge_names_a_malformed_join_set(string why, int[][] joins, JoinFault fault, string text)
    {
        var v = Board().Judge(joins.Select(j => new ConnectJoin(j[0], j[1])));
        Assert.True(fault == v.Fault, why);
        Assert.Contains(text, v.FaultText);
        Assert.False(v.IsComplete);
        Assert.False(v.AllCorrect);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact exception type, so a type derived from
    /// ArgumentException would fail these checks too.
    /// </summary>
    [Fact]
    public void Board_rejects_pairs_that_do_not_match_one_to_one()
    {
        var lonely = Assert.Throws<ArgumentException>(() => new ConnectBoard([
            new(ConnectSide.Left, 1, "a", Vector2.Zero), new(ConnectSide.Right, 1, "b", Vector2.One),
            new(ConnectSide.Left, 2, "c", Vector2.Zero)]));
        Assert.Contains("pair 2 has no partner on the Right side", lonely.Message);

        var twice = Assert.Throws<ArgumentException>(() => new ConnectBoard([
            new(ConnectSide.Left, 1, "a", Vector2.Zero), new(ConnectSide.Left, 1, "c", Vector2.Zero),
            new(ConnectSide.Right, 1, "b", Vector2.One)]));
        Assert.Contains("Points 0 and 1 are both Left points of pair 1", twice.Message);

        // A picture name made only of white space counts as no picture, although the two points
        // pair up correctly.
        var blank = Assert.Throws<ArgumentException>(() => new ConnectBoard([
            new(ConnectSide.Left, 1, " ", Vector2.Zero), new(ConnectSide.Right, 1, "b", Vector2.One)]));
        Assert.Contains("Point 0 has no picture", blank.Message);

        Assert.Throws<ArgumentException>(() => new ConnectBoard([]));
    }

    [Fact]
    public void Crossings_count_the_lines_that_cut_each_other()
    {
        var board = Board();
        // dog->bone (1 -> 0), key->lock (0 -> -1), cow->milk (-1 -> 1): cow's line cuts both others.
        Assert.Equal(2, board.CountCrossings(board.CorrectJoins()));
        // These joins link points at equal heights (1 to 1, 0 to 0, -1 to -1), giving three
        // parallel lines.
        Assert.Equal(0, board.CountCrossings([new(0, 3), new(1, 4), new(2, 5)]));
        // All three lines pass through (0, 0). Crossings are counted per pair of lines, not per
        // meeting place, so the one spot gives 3.
        Assert.Equal(3, board.CountCrossings([new(0, 5), new(1, 4), new(2, 3)]));
    }
}

public class SegmentsTests
{
    /// <summary>
    /// Each array holds eight numbers: x and y of the first line's two ends, then of the second's.
    /// Sharing an end is not a cut, but an end that touches the inside of the other line is. Lines
    /// on the same axis cut only if they overlap over a length: 0..2 and 1..3 do, 0..1 and 1..2
    /// merely meet.
    /// </summary>
    public static TheoryData<string, float[], bool> Cases => new()
    {
        { "an X", [0, 0, 2, 2, 0, 2, 2, 0], true },
        { "parallel", [0, 0, 2, 0, 0, 1, 2, 1], false },
        { "apart, lines would meet beyond the ends", [0, 0, 1, 1, 3, 0, 2, 1], false },
        { "meeting at a shared point", [0, 0, 1, 1, 1, 1, 2, 0], false },
        { "an end touching the other line (T)", [0, 0, 2, 0, 1, 0, 1, 2], true },
        { "collinear and overlapping", [0, 0, 2, 0, 1, 0, 3, 0], true },
        { "collinear and apart", [0, 0, 1, 0, 2, 0, 3, 0], false },
        { "collinear, end to end", [0, 0, 1, 0, 1, 0, 2, 0], false },
        { "one inside the other, collinear", [0, 0, 4, 0, 1, 0, 2, 0], true },
        { "steep lines of two joins crossing", [-1.5f, 1, 1.5f, -1, -1.5f, -1, 1.5f, 1], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Cross_tells_whether_two_join_lines_cut_each_other(string why, float[] v, bool expected)
    {
        Vector2 p1 = new(v[0], v[1]), p2 = new(v[2], v[3]), q1 = new(v[4], v[5]), q2 = new(v[6], v[7]);
        Assert.True(expected == Segments.Cross(p1, p2, q1, q2), why);
        // The answer cannot depend on the order of the lines or of their ends.
        Assert.True(expected == Segments.Cross(q2, q1, p2, p1), why + " (swapped)");
    }
}

public class ConnectCatalogueTests
{
    /// <summary>
    /// The three true pairs stay fixed; a test passes only the extra fits it wants to study.
    /// </summary>
    private static ConnectCatalogue Catalogue(params (string A, string B)[] also) => new(new[]
    {
        new PicturePair("mouse_face", "cheese_wedge", PairKinds.GoesWith, true),
        new PicturePair("mouse_trap", "mouse", PairKinds.ToolUse, false),
        new PicturePair("dog_face", "bone", PairKinds.GoesWith, true),
    }, also);

    /// <summary>
    /// Pair i gets number i + 1 and takes list indices 2i (left) and 2i + 1 (right).
    /// </summary>
    private static ConnectBoard Board(params (string Left, string Right)[] pairs)
    {
        var dots = new List<ConnectDot>();
        for (int i = 0; i < pairs.Length; i++)
        {
            dots.Add(new ConnectDot(ConnectSide.Left, i + 1, "art/emoji/" + pairs[i].Left, new Vector2(-1, i)));
            // The right column is shifted by one row, so with three pairs the partners sit at
            // heights 1, 2 and 0 opposite 0, 1 and 2, and none is level with its own.
            dots.Add(new ConnectDot(ConnectSide.Right, i + 1, "art/emoji/" + pairs[i].Right, new Vector2(1, (i + 1) % pairs.Length)));
        }
        return new ConnectBoard(dots);
    }

    [Fact]
    public void A_decoy_that_fits_two_partners_leaves_one_answer_until_its_mirror_also_fits()
    {
        var board = Board(("mouse_face", "cheese_wedge"), ("mouse_trap", "mouse"), ("dog_face", "bone"));
        // The trap also fits the cheese (bait): still one full answer, since only the trap fits the mouse.
        var oneWay = Catalogue(("mouse_trap", "cheese_wedge"));
        Assert.Equal(1, oneWay.DecoyCount(board));
        Assert.Equal(1, oneWay.CountFullAnswers(board));
        // If the mouse face also fits the (other) mouse, the two can be swapped: a second full answer.
        var twoWays = Catalogue(("mouse_trap", "cheese_wedge"), ("mouse_face", "mouse"));
        // The second answer is trap to cheese and face to mouse, with dog to bone unchanged.
        Assert.Equal(2, twoWays.CountFullAnswers(board));
        Assert.Equal(1, Catalogue().CountFullAnswers(board));
    }

    /// <summary>
    /// The faults in turn: a picture used by two pairs, a kind that is not known, an extra fit
    /// naming w, which is in no pair, and JSON cut off before its last brace. For the last one only
    /// the file name is expected in the message.
    /// </summary>
    [Theory]
    [InlineData("""{"pairs":[{"a":"x","b":"y","kind":"goes-with"},{"a":"y","b":"z","kind":"goes-with"}],"alsoFits":[]}""", "'y' is in two pairs")]
    [InlineData("""{"pairs":[{"a":"x","b":"y","kind":"rhymes"}],"alsoFits":[]}""", "unknown kind 'rhymes'")]
    [InlineData("""{"pairs":[{"a":"x","b":"y","kind":"goes-with"}],"alsoFits":[["x","w"]]}""", "'x'–'w'")]
    [InlineData("""{"pairs":[{"a":"x","b":"y","kind":"goes-with"}]""", "pairs.json")]
    public void A_broken_catalogue_is_refused_naming_the_file_and_the_fault(string json, string expected)
    {
        // A new directory for each case keeps the cases from reading each other's pairs.json.
        var file = Path.Combine(Directory.CreateTempSubdirectory("mindora-pairs-").FullName, "pairs.json");
        File.WriteAllText(file, json);
        // The cut-off JSON must also surface as FormatException, so a caller has one type to catch
        // for a bad catalogue.
        var e = Assert.Throws<FormatException>(() => ConnectCatalogue.Load(file));
        Assert.Contains(file, e.Message);
        Assert.Contains(expected, e.Message);
    }
}
