/*
 * Gives PolygonCollider2D the awkward outlines that freehand drawing produces and checks that a
 * usable collider comes out. Outline builds the point list for a stroke name, mostly by handing a
 * centre line to Band, which widens it into a closed outline. One test drops each stroke as a
 * dynamic body, the other asks a long band which points lie inside it.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Physics;

/// <summary>Outlines a player can draw: long, full of points on a line, curling round and crossing themselves.</summary>
[Collection("engine")]
public class OutlineTests : PhysicsTest
{
    /// <summary>The band around a stroke through the given points (one side there, the other back).</summary>
    private static Vector2[] Band(IReadOnlyList<Vector2> points, float width)
    {
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i < points.Count; i++)
        {
            // The direction at a point runs from its previous to its next neighbour, clamped at
            // both ends, where the point itself stands in. The two must differ, since normalising
            // a zero vector gives NaN.
            var d = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
            left.Add(points[i] + n);
            right.Add(points[i] - n);
        }
        // One side is walked forwards and the other backwards, so the outline goes round the band
        // instead of jumping from the end of one side to the start of the other.
        right.Reverse();
        return left.Concat(right).ToArray();
    }

    public static TheoryData<string> Strokes => new() { "straight", "curl", "zigzag", "figure-eight" };

    private static Vector2[] Outline(string kind)
    {
        var pts = new List<Vector2>();
        switch (kind)
        {
            case "straight": for (int i = 0; i < 80; i++) pts.Add(new Vector2(-2 + i * 0.05f, -1 + i * 0.05f)); return Band(pts, 0.15f);
            // A full turn takes about 52 points and widens the radius by only 0.21, less than the
            // band's 0.3, so successive turns overlap.
            case "curl": for (int i = 0; i < 120; i++) { float a = i * 0.12f, r = 0.3f + i * 0.004f; pts.Add(new Vector2(r * MathF.Cos(a), r * MathF.Sin(a))); } return Band(pts, 0.3f);
            case "zigzag": for (int i = 0; i < 60; i++) pts.Add(new Vector2(-2 + i * 0.07f, i % 2 == 0 ? 0 : 0.05f)); return Band(pts, 0.2f);
            default:
                var eight = new List<Vector2>();
                // This curve is used as the outline itself, without Band. It passes through the
                // origin at i = 0 and again at i = 32, so the polygon crosses itself there.
                for (int i = 0; i < 64; i++) { float t = i * MathF.Tau / 64; eight.Add(new Vector2(MathF.Sin(t), MathF.Sin(t) * MathF.Cos(t))); }
                return eight.ToArray();
        }
    }

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_drawn_outline_becomes_a_body_without_taking_the_game_down(string kind)
    {
        Ground();
        var go = Obj("Stroke", new Vector2(0, 1));
        go.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic });
        go.AddComponent(new PolygonCollider2D { paths = new[] { Outline(kind) } });
        Host.Frames(30);
        Assert.True(go.transform.position.Y < 1f, "the stroke falls");
    }

    [Fact]
    public void A_long_straight_band_with_points_along_its_sides_still_holds_its_inside()
    {
        var go = Obj("Stroke", Vector2.Zero);
        // Eighty points run from x = -2 to 1.95 on one line, giving 160 corners, nearly all
        // collinear, with the sides at y = -0.1 and 0.1.
        var pts = Enumerable.Range(0, 80).Select(i => new Vector2(-2 + i * 0.05f, 0)).ToList();
        var poly = go.AddComponent(new PolygonCollider2D { paths = new[] { Band(pts, 0.2f) } });
        Assert.True(poly.OverlapPoint(new Vector2(0, 0)));
        Assert.True(poly.OverlapPoint(new Vector2(1.9f, 0.05f)));
        Assert.False(poly.OverlapPoint(new Vector2(0, 0.3f)));
    }
}
