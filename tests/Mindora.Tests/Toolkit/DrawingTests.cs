/*
 * Plays drawing levels and inspects what a finished stroke leaves behind. Most tests build the
 * level with Pen, draw with Stroke, then read the first child of Lines: its renderer points,
 * colliders and body. EndsLeft starts at 2 and drops by one each time the end-of-stroke action
 * runs, which separates strokes that finished from strokes that were refused. The centre-of-mass
 * test calls the manager directly, and the broken-material test resolves files through GameContent
 * without playing a level.
 */
using System.Numerics;
using Mindora.Engine;
using Mindora.Toolkit;
using Xunit;

namespace Mindora.Tests.Toolkit;

/// <summary>Draw levels: a stroke becomes a falling body, refused strokes leave nothing, the ink limit, collisions and the end actions.</summary>
[Collection("engine")]
public class DrawingTests : ToolkitTest
{
    /// <summary>
    /// A mask with only bit 14 set, passed to the manager as layerMask. The wall in the cut test
    /// sits on layer "Obstacle", so the bit and that layer must stay in step.
    /// </summary>
    private const int ObstacleMask = 1 << 14;

    /// <summary>A pen with a fingertip, a line template and a parent for the lines; the flag object counts end-of-stroke actions.</summary>
    private void Pen(string fields = "", params string[] more)
    {
        // The references spell out the child names in PenChildren, so rename both together. Extra
        // fields are appended after a comma and must not begin with one.
        var pen = O("Pen", C("DrawingManager",
            "\"path\": { \"ref\": \"Map/Dynamic/Pen/Ink\" }, \"listClones\": { \"ref\": \"Map/Dynamic/Pen/Lines\" }, " +
            $"\"layerMask\": {ObstacleMask}, \"widthStart\": 0.2, \"widthEnd\": 0.2, \"verticesDistance\": 0.05, " +
            "\"onEndDraw\": [ " + Call("Ends", "CountingEvidenceToAction", "DecreaseEvidence") + " ]" + (fields.Length > 0 ? ", " + fields : "")),
            extra: PenChildren);
        // Each end of a stroke counts one down; the flag shows after the second.
        var ends = O("Ends", C("CountingEvidenceToAction", "\"numberOfEvidence\": 2, \"action\": [ " + Show("Flag") + " ]"));
        // Flag starts inactive so that the countdown reaching zero can be seen. Objects from the
        // caller are added after the three fixed ones.
        Play(new[] { pen, ends, O("Flag", "", extra: ", \"active\": false") }.Concat(more).ToArray());
    }

    /// <summary>
    /// Begins with a comma because it continues the pen's own JSON object. Ink is the inactive
    /// template and carries both an edge and a polygon collider; a finished line keeps only the
    /// kind its level asks for.
    /// </summary>
    private const string PenChildren = """
        , "children": [
          { "name": "Tip", "layer": "Ignore Raycast", "components": [
            { "type": "Rigidbody2D", "fields": { "gravityScale": 0, "freezeRotation": true, "mass": 0.1 } },
            { "type": "CircleCollider2D", "fields": { "radius": 0.1, "isTrigger": true } },
            { "type": "TargetJoint2D", "fields": { "autoConfigureTarget": false, "maxForce": 1000, "frequency": 30 } } ] },
          { "name": "Ink", "active": false, "components": [
            { "type": "LineRenderer" }, { "type": "Rigidbody2D", "fields": { "bodyType": "Kinematic" } },
            { "type": "EdgeCollider2D" }, { "type": "PolygonCollider2D" } ] },
          { "name": "Lines" } ]
        """;

    /// <summary>
    /// Looked up afresh on each use, so these shortcuts work only after Pen has started the level.
    /// </summary>
    private static Transform Lines => Obj("Pen/Lines").transform;
    private static DrawingManager Manager => Comp<DrawingManager>("Pen");
    private static int EndsLeft => Comp<Mindora.Toolkit.CountingEvidenceToAction>("Ends").numberOfEvidence;

    /// <summary>
    /// Draws one complete stroke. The finger rests for three frames before lifting, giving Tip,
    /// which a joint pulls along, time to catch up with the end point.
    /// </summary>
    private void Stroke(Vector2 from, Vector2 to, int frames = 20)
    {
        Press(from);
        Glide(from, to, frames);
        Host.Frames(3);
        Release();
    }

    [Fact]
    public void A_stroke_becomes_a_falling_body_with_a_band_and_round_ends()
    {
        Pen();
        Stroke(new Vector2(-1, 1), new Vector2(1, 1));
        Assert.Equal(1, Lines.childCount);
        var line = Lines.GetChild(0).gameObject;
        Assert.Equal("Drawing0", line.name);
        Assert.Equal("Ball", line.tag);
        Assert.Equal(Layers.NameToLayer("LPeo"), line.layer);
        var poly = line.GetComponent<PolygonCollider2D>()!;
        // The template has both collider kinds, so this shows that the unused one was removed from
        // the line.
        Assert.Null(line.GetComponent<EdgeCollider2D>());
        var outline = Band(poly);
        Assert.True(outline.Length >= 6, $"outline of {outline.Length} points");
        Assert.InRange(outline.Max(p => p.Y) - outline.Min(p => p.Y), 0.15f, 0.3f); // a band about as wide as the line
        // The stroke is 2 units long; the range allows for the trace starting or stopping slightly
        // short of the finger.
        Assert.InRange(outline.Max(p => p.X) - outline.Min(p => p.X), 1.6f, 2.1f);
        Assert.Equal(2, line.GetComponents<CircleCollider2D>().Length);
        var rb = line.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyType2D.Dynamic, rb.bodyType);
        Assert.Equal(1f, rb.mass);
        Assert.Equal(1, EndsLeft);
        // Read before time advances, so the fall is measured from where the line was released and
        // not from the height of the finger.
        var y = line.transform.position.Y;
        Host.Seconds(0.5f);
        Assert.True(line.transform.position.Y < y - 0.5f, "the line falls once the finger lifts");
    }

    [Fact]
    public void A_stroke_started_on_a_forbidden_tag_draws_nothing_and_runs_no_end_action()
    {
        // The forbidden tag comes second in the list, after a comma and a space, so the test also
        // covers splitting and trimming the names.
        Pen("\"tagCantDraw\": \"NoDraw, Cloud\"", O("Cloud", Circle(0.5f), 0, 1, tag: "Cloud"));
        Stroke(new Vector2(0, 1), new Vector2(1.5f, 1));
        Assert.Equal(0, Lines.childCount);
        // Still at the starting 2: a refused stroke does not run onEndDraw.
        Assert.Equal(2, EndsLeft);
        Stroke(new Vector2(0, -1), new Vector2(1.5f, -1)); // beside the cloud: drawn
        Assert.Equal(1, Lines.childCount);
    }

    [Fact]
    public void A_press_without_movement_leaves_no_line_yet_counts_as_a_finished_stroke()
    {
        Pen();
        Press(new Vector2(0.5f, 0.5f));
        Host.Frames(3);
        Release();
        // One more frame passes before the lines are counted, so an object removed at the end of a
        // frame is gone as well.
        Host.Frames(1);
        Assert.Equal(0, Lines.childCount);
        Assert.Equal(1, EndsLeft);
    }

    [Fact]
    public void The_ink_runs_out_at_the_length_limit_and_the_stroke_ends_normally()
    {
        Pen("\"lenghLimit\": 1.0, \"isFreeze\": true");
        // The finger travels 4 units with ink for 1, so the limit is reached about a quarter of
        // the way and the rest must add nothing.
        Stroke(new Vector2(-2, 0), new Vector2(2, 0), 40);
        var line = Lines.GetChild(0).gameObject;
        Assert.InRange(Manager.newVerticies_.Count, 2, 100);
        var xs = Band(line.GetComponent<PolygonCollider2D>()!).Select(p => p.X).ToList();
        Assert.InRange(xs.Max() - xs.Min(), 0.9f, 1.1f);
        var lr = line.GetComponent<LineRenderer>()!;
        Assert.InRange(lr.GetPosition(lr.positionCount - 1).X - lr.GetPosition(0).X, 0.9f, 1.05f);
        Assert.Equal(RigidbodyType2D.Kinematic, line.GetComponent<Rigidbody2D>()!.bodyType); // frozen where drawn
        // Only one count was taken: running out of ink and then lifting the finger do not each run
        // the end action.
        Assert.Equal(1, EndsLeft);
    }

    [Fact]
    public void With_cut_after_collision_the_trace_goes_on_but_the_collider_ends_at_the_obstacle()
    {
        Pen("\"overlapHandling\": \"Cut_After_Collision\", \"isFreeze\": true",
            O("Wall", Box(0.4f, 3, false), 0.5f, 0, layer: "Obstacle"));
        // The wall is 0.4 wide around x = 0.5, so it spans 0.3 to 0.7. The stroke runs right
        // through it to x = 2.
        Stroke(new Vector2(-2, 0), new Vector2(2, 0), 40);
        var line = Lines.GetChild(0).gameObject;
        var lr = line.GetComponent<LineRenderer>()!;
        Assert.True(lr.GetPosition(lr.positionCount - 1).X > 1.5f, "the visible trace goes through");
        var xs = Band(line.GetComponent<PolygonCollider2D>()!).Select(p => p.X).ToList();
        // 0.7 is the wall's far face, so the collider must end before leaving the wall even though
        // the visible trace continues.
        Assert.True(xs.Max() < 0.7f, $"the collider stops at the wall, found it reaching {xs.Max()}");
    }

    [Fact]
    public void Only_the_first_stroke_runs_the_end_action_when_it_is_used_once_and_lines_can_be_cleaned_away()
    {
        Pen("\"isUsingEndActionOneTime\": true, \"isCleanEndDraw\": true");
        Stroke(new Vector2(-1, 1), new Vector2(1, 1));
        Stroke(new Vector2(-1, -1), new Vector2(1, -1));
        Host.Frames(1);
        // The counter began at 2 and two strokes were drawn, so 1 means that the second stroke
        // skipped the action.
        Assert.Equal(1, EndsLeft);
        Assert.Equal(0, Lines.childCount);
    }

    [Fact]
    public void An_edge_line_gets_an_edge_collider_along_the_stroke()
    {
        Pen("\"colliderType\": \"Edge_Collider\", \"isFreeze\": true");
        Stroke(new Vector2(-1, 0), new Vector2(1, 1));
        var line = Lines.GetChild(0).gameObject;
        Assert.Null(line.GetComponent<PolygonCollider2D>());
        var edge = line.GetComponent<EdgeCollider2D>()!;
        // Three or more points show that the collider follows the sampled stroke and does not just
        // join its two ends.
        Assert.True(edge.pointCount >= 3);
        // Collider points are local to the line, so comparing them with world positions relies on
        // the line staying where it was drawn; isFreeze keeps it from falling.
        Near(new Vector2(-1, 0), edge.points[0], 0.15f);
        Near(new Vector2(1, 1), edge.points[^1], 0.15f);
    }

    [Fact]
    public void The_centre_of_mass_is_the_length_weighted_middle_of_the_stroke()
    {
        Pen();
        var m = Manager;
        m.massCenterPrecision = 10;
        m.newVerticies.Clear();
        // At precision 10 a segment gives length times 10 plus one samples: 31 for the length of 3
        // and 11 for the length of 1. The repeated last point must add none, which keeps the total
        // at 42.
        m.newVerticies.AddRange(new[] { new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1), new Vector2(3, 1) });
        m.CalculatesPrevCenterOfMassAndMass(m.newVerticies.Count - 1);
        // centerOfMass holds a running sum, so it has to be divided by the sample count to give a
        // point.
        var c = m.centerOfMass / m.centerOfMassCount;
        // 31 samples at (1.5, 0) and 11 at (3, 0.5).
        Near(new Vector2((31 * 1.5f + 11 * 3) / 42f, 11 * 0.5f / 42f), c, 1e-4f);
    }

    [Fact]
    public void Lines_take_the_physics_material_the_level_names()
    {
        // The file must exist before Pen starts the level that names it. The level gives the path
        // without the .json ending.
        Directory.CreateDirectory(Path.Combine(ContentDir, "materials"));
        File.WriteAllText(Path.Combine(ContentDir, "materials", "Chalk.json"), """{ "friction": 0.9, "bounciness": 0.2 }""");
        Pen("\"material\": \"materials/Chalk\", \"isFreeze\": true");
        Stroke(new Vector2(-1, 1), new Vector2(1, 1));
        var line = Lines.GetChild(0).gameObject;
        var m = line.GetComponent<PolygonCollider2D>()!.sharedMaterial!;
        Assert.Equal((0.9f, 0.2f), (m.friction, m.bounciness));
        // The round ends must share the very same material object as the band, not merely equal
        // values.
        Assert.All(line.GetComponents<CircleCollider2D>(), c => Assert.Same(m, c.sharedMaterial));
    }

    /// <summary>
    /// One case for each kind of mistake: a value of the wrong type, an unknown key, and a root
    /// that is not an object. Each message must name the file, and the field where there is one.
    /// </summary>
    [Theory]
    [InlineData("""{ "friction": "rough" }""", "content/materials/Bad.json: field 'friction': expected a number 0 or more, found \"rough\"")]
    [InlineData("""{ "grip": 1 }""", "content/materials/Bad.json: field 'grip': unknown key")]
    [InlineData("""[ 1 ]""", "content/materials/Bad.json: a physics material is an object")]
    public void A_broken_material_file_is_named(string json, string expected)
    {
        // No level is played here, so the test points GameContent at its own content folder before
        // resolving anything.
        Mindora.Shell.GameContent.UseRoot(ContentDir);
        Directory.CreateDirectory(Path.Combine(ContentDir, "materials"));
        File.WriteAllText(Path.Combine(ContentDir, "materials", "Bad.json"), json);
        var e = Assert.Throws<Mindora.Engine.Content.ContentException>(() => Mindora.Shell.GameContent.ResolveMaterial("materials/Bad"));
        Assert.Contains(expected, e.Message);
        // A file that does not exist gives null, while one that exists but is malformed throws.
        Assert.Null(Mindora.Shell.GameContent.ResolveMaterial("materials/None"));
    }

    /// <summary>Every corner of the band's pieces (the band is cut into one piece per segment of the stroke).</summary>
    private static Vector2[] Band(PolygonCollider2D poly) => Enumerable.Range(0, poly.pathCount).SelectMany(i => poly.GetPath(i)).ToArray();
}
