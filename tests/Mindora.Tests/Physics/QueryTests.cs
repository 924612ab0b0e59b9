/*
 * Checks what Physics2D answers when asked about points, rays, areas and pairs of colliders. Most
 * tests place a few boxes and balls at round coordinates, so that each expected distance or hit
 * follows from centre and half size, and query them without stepping the host. That makes them
 * also a check that queries see colliders and transforms as they are now, not as they were at the
 * last step. Results follow two orders: depth for points, with the smaller z first, and distance
 * for rays.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Physics;

[Collection("engine")]
public class QueryTests : PhysicsTest
{
    /// <summary>
    /// These are layer numbers. A query takes a bit mask, so layer 12 is passed as 1 &lt;&lt;
    /// Target, and the plain 1 in the masks below stands for layer 0.
    /// </summary>
    private const int Drag = 11, Target = 12, IgnoreRaycast = 2;

    /// <summary>Three stacked squares at the origin on different layers and depths, and one off to the side.</summary>
    private void LayeredScene()
    {
        // The squares nest around the origin: Item reaches 0.5 from it at z -1, Slot 1 at z 0 and
        // Back 2 at z 5. Moving outwards thus uncovers them one by one. Hidden covers 2.5 to 3.5
        // on both axes, clear of Back, so a hit at (3, 3) can only be Hidden.
        var back = Box("Back", Vector2.Zero, new Vector2(4, 4));
        back.transform.position = new Vector3(0, 0, 5);
        var item = Box("Item", Vector2.Zero, new Vector2(1, 1), layer: Drag, trigger: true);
        item.transform.position = new Vector3(0, 0, -1);
        Box("Slot", Vector2.Zero, new Vector2(2, 2), layer: Target);
        Box("Hidden", new Vector2(3, 3), new Vector2(1, 1), layer: IgnoreRaycast);
    }

    [Theory]
    [InlineData(0f, 0f, Physics2D.DefaultRaycastLayers, "Item")]          // nearest the viewer first
    [InlineData(0f, 0f, 1 << Target, "Slot")]
    [InlineData(0f, 0f, (1 << Target) | 1, "Slot")]                       // z 0 is above z 5
    [InlineData(0f, 0f, 1, "Back")]
    [InlineData(0f, 0f, 1 << 5, null)]                                    // nothing on that layer
    [InlineData(0.8f, 0.8f, 1 << Drag, null)]                             // outside the item
    [InlineData(0.8f, 0.8f, Physics2D.DefaultRaycastLayers, "Slot")]
    [InlineData(1.5f, 1.5f, Physics2D.DefaultRaycastLayers, "Back")]
    [InlineData(3f, 3f, Physics2D.DefaultRaycastLayers, null)]            // "Ignore Raycast" is left out by default
    [InlineData(3f, 3f, 1 << IgnoreRaycast, "Hidden")]
    [InlineData(9f, 9f, Physics2D.AllLayers, null)]
    public void A_point_query_answers_the_top_most_collider_on_the_mask(float x, float y, int mask, string? expected)
    {
        LayeredScene();
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(x, y), mask)?.name);
        // A ray without direction must agree with the point query in each case. At (0.8, 0.8), for
        // example, the point is outside Item but inside Slot, so both answer "Slot", and a miss
        // gives null in both.
        Assert.Equal(expected, Physics2D.Raycast(new Vector2(x, y), Vector2.Zero, 100, mask).collider?.name);
    }

    [Fact]
    public void All_colliders_at_a_point_come_nearest_first_and_triggers_can_be_left_out()
    {
        LayeredScene();
        Assert.Equal(new[] { "Item", "Slot", "Back" }, Physics2D.OverlapPointAll(Vector2.Zero).Select(c => c.name));
        // Item is the only trigger in the scene, so it alone drops out and the order of the rest
        // stays. The base class resets this static setting after the test.
        Physics2D.queriesHitTriggers = false;
        Assert.Equal(new[] { "Slot", "Back" }, Physics2D.OverlapPointAll(Vector2.Zero).Select(c => c.name));
    }

    [Fact]
    public void A_ray_reports_hits_in_distance_order_whatever_the_creation_order()
    {
        // The farthest box is created first, so an answer in creation order would fail. Above lies
        // off the ray and must not appear.
        Box("Far", new Vector2(8, 0), new Vector2(1, 1));
        Box("Near", new Vector2(2, 0), new Vector2(1, 1));
        Ball("Middle", new Vector2(5, 0), 0.5f, body: null);
        Box("Above", new Vector2(5, 3), new Vector2(1, 1));

        // The direction has length 3, yet distances come back in world units: the near faces are
        // at 2 - 0.5 = 1.5, 5 - 0.5 = 4.5 and 8 - 0.5 = 7.5.
        var hits = Physics2D.RaycastAll(Vector2.Zero, new Vector2(3, 0));
        Assert.Equal(new[] { "Near", "Middle", "Far" }, hits.Select(h => h.collider!.name));
        Assert.Equal(new[] { 1.5f, 4.5f, 7.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.All(hits, h => Assert.Equal(new Vector2(-1, 0), h.normal));
        Assert.Equal(4.5f, hits[1].point.X, 3);

        // Three colliders lie on the ray but the array holds two. The call returns the number
        // written and keeps the nearest ones, so Far is dropped.
        var two = new RaycastHit2D[2];
        Assert.Equal(2, Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, two));
        Assert.Equal(new[] { "Near", "Middle" }, two.Select(h => h.collider!.name));

        var shortRay = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4f);
        Assert.Equal("Near", shortRay.collider!.name);
        // The fraction is the distance divided by the length of the ray, 1.5 / 4 = 0.375. Middle
        // begins at 4.5, beyond the ray's end.
        Assert.Equal(1.5f / 4f, shortRay.fraction, 3);
        // A hit converts to bool, false meaning that nothing was struck. The first ray ends before
        // the face at 1.5 and the second points away from the boxes.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_hits_it_first_at_distance_zero()
    {
        Box("Around", Vector2.Zero, new Vector2(2, 2));
        Box("Ahead", new Vector2(4, 0), new Vector2(1, 1));
        var hits = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX);
        Assert.Equal(new[] { "Around", "Ahead" }, hits.Select(h => h.collider!.name));
        // Starting inside, the ray reports its own origin as the hit point and not the wall at x =
        // 1 where it would leave the box.
        Assert.Equal(0f, hits[0].distance);
        Assert.Equal(Vector2.Zero, hits[0].point);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.4f, 0.4f, true)]
    [InlineData(0.6f, 0f, false)]
    public void A_zero_direction_ray_is_the_point_query(float x, float y, bool inside)
    {
        // The box reaches 0.5 from the origin, so (0.4, 0.4) is inside and (0.6, 0) just outside.
        // Raycast, RaycastAll, the world's point query and the collider's own test must all give
        // the same answer.
        var c = Box("Item", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var hit = Physics2D.Raycast(new Vector2(x, y), Vector2.Zero, 100f, Physics2D.AllLayers);
        Assert.Equal(inside, (bool)hit);
        Assert.Equal(inside ? c : null, hit.collider);
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y), Physics2D.AllLayers) == c);
        Assert.Equal(inside, c.OverlapPoint(new Vector2(x, y)));
        if (inside) Assert.Equal((0f, new Vector2(x, y)), (hit.distance, hit.point));
        Assert.Equal(inside ? 1 : 0, Physics2D.RaycastAll(new Vector2(x, y), Vector2.Zero, 100f).Length);
    }

    [Fact]
    public void Queries_see_a_transform_moved_earlier_in_the_same_frame()
    {
        var item = Box("Item", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var wall = Box("Wall", new Vector2(-3, 0), new Vector2(1, 1));
        // The frame runs with the colliders at their first pose. No frame follows the changes
        // below, so the queries themselves have to take up the new transforms, and so does the
        // body's position.
        Host.Frames(1);
        item.transform.position = new Vector3(3, 2, 0);
        wall.transform.localAngle = 45;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(item, Physics2D.OverlapPoint(new Vector2(3, 2)));
        // Turned by 45 degrees, a unit square reaches half its diagonal, about 0.71, above its
        // centre, where the unturned one stops at 0.5. So 0.65 is inside only after the turn.
        Assert.True(wall.OverlapPoint(new Vector2(-3, 0.65f)), "the turned square reaches higher on its corner");
        Assert.Equal(new Vector2(3, 2), item.GetComponent<Rigidbody2D>()!.position);
    }

    [Fact]
    public void A_collider_added_this_frame_is_found_and_a_disabled_one_is_not()
    {
        var c = Box("New", Vector2.Zero, new Vector2(1, 1));
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));
        c.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.False(c.OverlapPoint(Vector2.Zero));
        // The collider is enabled again before its object is deactivated, so the next null answer
        // comes from the inactive object alone.
        c.enabled = true;
        c.gameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        c.gameObject.SetActive(true);
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Shapes_follow_offset_size_and_the_object_scale()
    {
        var box = Box("Box", Vector2.Zero, new Vector2(1, 1));
        Assert.False(box.OverlapPoint(new Vector2(2.2f, 0)));
        // The offset moves the box to cover x from 1.5 to 2.5. Scaling x by 2 then doubles offset
        // and width alike, giving centre 4 and a span of 3 to 5, so 2.2 falls out and 4.9 comes
        // in.
        box.offset = new Vector2(2, 0);
        Assert.True(box.OverlapPoint(new Vector2(2.2f, 0)));
        box.transform.localScale = new Vector3(2, 1, 1);
        Assert.False(box.OverlapPoint(new Vector2(2.2f, 0)), "the offset scales too: the centre is now at x = 4");
        Assert.True(box.OverlapPoint(new Vector2(4.9f, 0)));
        var b = box.bounds;
        Assert.Equal(new Vector3(4, 0, 0), b.center);
        Assert.Equal(2f, b.size.X, 3);
        Assert.Equal(1f, b.size.Y, 3);

        var ball = Ball("Ball", new Vector2(-5, 0), 0.5f, body: null);
        // The scale is uneven but a circle must stay round, so its radius becomes 0.5 * 3 = 1.5 in
        // every direction. A point 1.4 above the centre is then inside.
        ball.transform.localScale = new Vector3(3, 1, 1);
        Assert.True(ball.OverlapPoint(new Vector2(-5, 1.4f)), "a circle takes the larger scale");
    }

    [Fact]
    public void A_concave_polygon_contains_its_arms_but_not_its_notch()
    {
        var go = Obj("L", Vector2.Zero);
        // An L: the notch is the upper-right square (1..2, 1..2).
        var poly = go.AddComponent(new PolygonCollider2D { paths = new[] { new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) } } });
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 1.5f)));
        Assert.True(poly.OverlapPoint(new Vector2(1.5f, 0.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, 1.5f)));
        // The bounds enclose the notch as well, running from 0 to 2 on both axes, so their centre
        // is (1, 1).
        Assert.Equal(new Vector3(1, 1, 0), poly.bounds.center);

        // A second path, a star with many points (concave, more corners than one Aether polygon holds).
        var star = new List<Vector2>();
        for (int i = 0; i < 20; i++)
        {
            // Even corners are tips at radius 1, odd ones are the dents at 0.4, and they lie 18
            // degrees apart. The first tip is at (6, 0), which puts (5.9, 0) just inside it.
            var r = i % 2 == 0 ? 1f : 0.4f;
            var a = i * MathF.PI / 10;
            star.Add(new Vector2(5 + r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        // The polygon has one path so far, so index 1 is the next free place and the call appends
        // instead of replacing.
        poly.SetPath(1, star);
        Assert.Equal(2, poly.pathCount);
        Assert.True(poly.OverlapPoint(new Vector2(5, 0)));
        Assert.True(poly.OverlapPoint(new Vector2(5.9f, 0)), "inside a tip");
        // At 18 degrees the outline dips to 0.4 from the star's centre, so a point at 0.8 in that
        // direction is outside, though a convex hull would contain it.
        Assert.False(poly.OverlapPoint(new Vector2(5 + 0.8f * MathF.Cos(MathF.PI / 10), 0.8f * MathF.Sin(MathF.PI / 10))), "between two tips");
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 1.5f)), "the first path is still there");
    }

    [Fact]
    public void Circle_and_box_overlaps_find_what_they_cover()
    {
        Box("A", new Vector2(0, 0), new Vector2(1, 1));
        Ball("B", new Vector2(3, 0), 0.5f, body: null);
        Box("C", new Vector2(0, 3), new Vector2(1, 1), layer: Drag);

        // The circle spans x from 0.4 to 1.6, which reaches A's edge at 0.5 but not B's at 2.5.
        // With centre 1.5 and radius 1.1 it reaches both.
        Assert.Equal(new[] { "A" }, Physics2D.OverlapCircleAll(new Vector2(1, 0), 0.6f).Select(c => c.name));
        // The names are sorted before comparing, so the test doesn't depend on the order in which
        // the two are returned.
        Assert.Equal(new[] { "B", "A" }, Physics2D.OverlapCircleAll(new Vector2(1.5f, 0), 1.1f).Select(c => c.name).OrderByDescending(n => n));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.5f, 0), 0.4f));
        // The box covers y from 1.4 to 2.6 and so reaches C, whose lower edge is at 2.5. The next
        // query has the same shape, but its mask leaves out C's layer.
        Assert.Equal("C", Physics2D.OverlapBox(new Vector2(0, 2), new Vector2(0.5f, 1.2f), 0, 1 << Drag)?.name);
        Assert.Null(Physics2D.OverlapBox(new Vector2(0, 2), new Vector2(0.5f, 1.2f), 0, 1));
        // Upright, this narrow box would stay between x = 0.9 and 1.1 and miss C. Turned by 45
        // degrees its upper end swings left to about (0.15, 2.85), inside C.
        Assert.Equal("C", Physics2D.OverlapBox(new Vector2(1, 2), new Vector2(0.2f, 2.4f), 45, Physics2D.AllLayers)?.name);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.OverlapCircle(Vector2.Zero, -1));
    }

    [Fact]
    public void Touching_distance_and_closest_point_between_colliders()
    {
        var item = Box("Item", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var divider = Box("Divider", new Vector2(3, 0), new Vector2(1, 4));
        var other = Box("Other", new Vector2(-3, 0), new Vector2(1, 1));

        Assert.False(Physics2D.IsTouching(item, divider));
        var d = Physics2D.Distance(item, divider);
        Assert.True(d.isValid);
        // The gap runs from Item's right edge at 0.5 to Divider's left edge at 2.5, and the normal
        // points from the first collider to the second.
        Assert.Equal(2f, d.distance, 2);
        Assert.Equal(new Vector2(1, 0), d.normal);
        Assert.Equal(new Vector2(2.5f, 0), Physics2D.ClosestPoint(new Vector2(0, 0), divider));
        // A point inside the collider is its own closest point, not the nearest one on the edge.
        Assert.Equal(new Vector2(3, 0), Physics2D.ClosestPoint(new Vector2(3, 0), divider));

        // Item now covers x from 1.8 to 2.8 and so reaches 0.3 into Divider. No frame runs, so the
        // contact must be seen straight away.
        item.transform.position = new Vector3(2.3f, 1, 0);
        Assert.True(Physics2D.IsTouching(item, divider));
        Assert.True(item.IsTouchingLayers(1));
        var overlap = Physics2D.Distance(item, divider);
        Assert.True(overlap.isOverlapped, $"distance {overlap.distance} {overlap.pointA} {overlap.pointB}");
        Assert.False(Physics2D.IsTouching(divider, other), "two fixed colliders never touch");
        Assert.False(Physics2D.IsTouching(item, item));
    }

    [Fact]
    public void Without_a_physics_world_queries_find_nothing()
    {
        // The test creates no objects first, so the queries have to answer null, false or empty
        // without a world to search, and without throwing.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX));
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 3));
    }

    [Fact]
    public void Layer_matrix_arguments_outside_the_table_are_refused_by_name()
    {
        // Layers run from 0 to 31, so 32 is the first number too high and -1 the first too low.
        // The message must contain the refused value, so the caller can see which argument was
        // wrong.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(3, 32));
        Assert.Contains("32", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.GetIgnoreLayerCollision(-1, 0));
    }
}
