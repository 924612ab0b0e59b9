using System.Numerics;
using Mindora.Engine;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Rendering;

[Collection("engine")]
public class LineTests : EngineTest
{
    private static Vertex2D[] DrawWorld(IRenderable r)
    {
        var surface = new RecordingSurface(); // identity transform: positions stay in world units
        r.Draw(surface);
        return surface.Calls.OfType<RecordingSurface.Triangles>().SelectMany(t => t.Vertices).ToArray();
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Vertex2D[] v) =>
        (v.Select(x => x.position).Aggregate(Vector2.Min), v.Select(x => x.position).Aggregate(Vector2.Max));

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 2f)]
    public void Points_are_kept_as_given_and_drawn_in_their_space(bool worldSpace, float expectedShift)
    {
        var parent = new GameObject("holder");
        parent.transform.position = new Vector3(2, 0, 0);
        var go = new GameObject("line");
        go.transform.SetParent(parent.transform, false);
        var lr = go.AddComponent(new LineRenderer { useWorldSpace = worldSpace, startWidth = 0.2f, endWidth = 0.2f });
        lr.positionCount = 2;
        lr.SetPosition(0, new Vector3(-1, 0, 0));
        lr.SetPosition(1, new Vector3(1, 0, 0));

        Assert.Equal(new Vector3(-1, 0, 0), lr.GetPosition(0));
        Assert.Equal(new Vector3(1 + expectedShift, 0, 0), lr.GetWorldPosition(1));
        var (min, max) = Bounds(DrawWorld(lr));
        Assert.Equal(-1 + expectedShift, min.X, 3);
        Assert.Equal(1 + expectedShift, max.X, 3);
        Assert.Equal(-0.1f, min.Y, 3);
        Assert.Equal(0.1f, max.Y, 3);

        // Moving the holder moves a local line and leaves a world line where it is.
        parent.transform.position = new Vector3(5, 0, 0);
        (min, _) = Bounds(DrawWorld(lr));
        Assert.Equal(worldSpace ? -1f : 4f, min.X, 3);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end()
    {
        var lr = new GameObject("line").AddComponent(new LineRenderer { startWidth = 0.4f, endWidth = 0f, startColor = Color.red, endColor = new Color(0, 0, 1, 0) });
        lr.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0) });
        var v = DrawWorld(lr);
        var atStart = v.Where(x => x.position.X < 0.001f).ToArray();
        var atEnd = v.Where(x => x.position.X > 3.999f).ToArray();
        Assert.Equal(0.2f, atStart.Max(x => x.position.Y), 3);
        Assert.Equal(0f, atEnd.Max(x => MathF.Abs(x.position.Y)), 3);
        Assert.All(atStart, x => Assert.Equal(Color.red, x.color));
        Assert.All(atEnd, x => Assert.Equal(0f, x.color.a, 3));
    }

    [Fact]
    public void Corner_and_cap_vertices_round_the_line()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) };
        var plain = new GameObject("a").AddComponent(new LineRenderer { startWidth = 0.2f, endWidth = 0.2f });
        plain.SetPositions(pts);
        var round = new GameObject("b").AddComponent(new LineRenderer { startWidth = 0.2f, endWidth = 0.2f, numCornerVertices = 4, numCapVertices = 4 });
        round.SetPositions(pts);
        var p = DrawWorld(plain);
        var r = DrawWorld(round);
        Assert.True(r.Length > p.Length);
        // Round caps reach half the width beyond the end points; flat ones do not.
        Assert.Equal(0f, Bounds(p).Min.X, 3);
        Assert.Equal(-0.1f, Bounds(r).Min.X, 2);
        Assert.Equal(1.1f, Bounds(r).Max.Y, 2);
        // A mitred corner fills the outer side of the bend up to (1.1, -0.1).
        Assert.Equal(1.1f, Bounds(p).Max.X, 3);
        Assert.Equal(-0.1f, Bounds(p).Min.Y, 3);
    }

    [Fact]
    public void Growing_the_count_keeps_the_points_and_a_wrong_index_is_named()
    {
        var lr = new GameObject("line").AddComponent(new LineRenderer());
        lr.positionCount = 1;
        lr.SetPosition(0, new Vector3(3, 4, 0));
        lr.positionCount = 3;
        Assert.Equal(new Vector3(3, 4, 0), lr.GetPosition(0));
        Assert.Equal(Vector3.Zero, lr.GetPosition(2));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => lr.SetPosition(3, Vector3.One));
        Assert.Contains("line 'line' has 3 points, not a point 3", e.Message);
        Assert.Empty(DrawWorld(new GameObject("short").AddComponent(new LineRenderer { positions = new[] { Vector3.Zero } })));
    }

    [Fact]
    public void A_trail_keeps_points_while_emitting_forgets_old_ones_and_clears()
    {
        var go = new GameObject("blade");
        var tr = go.AddComponent(new TrailRenderer { time = 0.5f, minVertexDistance = 0.1f, startWidth = 0.2f });
        for (int i = 0; i < 10; i++) { go.transform.position = new Vector3(i * 0.2f, 0, 0); Host.Frames(1); }
        Assert.Equal(10, tr.positionCount);
        Assert.Equal(new Vector3(0, 0, 0), tr.GetPosition(0));
        Assert.NotEmpty(DrawWorld(tr));

        // Standing still adds nothing; after the trail's time only the point where it stands is left.
        Host.Seconds(0.6f);
        Assert.Equal(1, tr.positionCount);
        Assert.Equal(1.8f, tr.GetPosition(0).X, 4);

        tr.emitting = false;
        for (int i = 1; i <= 5; i++) { go.transform.position = new Vector3(0, i * 0.5f, 0); Host.Frames(1); }
        Assert.Equal(1, tr.positionCount);

        tr.emitting = true;
        for (int i = 0; i < 5; i++) { go.transform.position = new Vector3(i, 0, 0); Host.Frames(1); }
        Assert.Equal(6, tr.positionCount);
        tr.Clear();
        Assert.Equal(0, tr.positionCount);
    }

    [Fact]
    public void A_long_trail_grows_its_ring_without_losing_order()
    {
        var go = new GameObject("blade");
        var tr = go.AddComponent(new TrailRenderer { time = 100f, minVertexDistance = 0.01f });
        for (int i = 0; i < 200; i++) { go.transform.position = new Vector3(i * 0.05f, 0, 0); Host.Frames(1); }
        Assert.Equal(200, tr.positionCount);
        for (int i = 0; i < 200; i++) Assert.Equal(i * 0.05f, tr.GetPosition(i).X, 3);
    }
}
