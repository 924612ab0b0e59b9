/*
 * Runs bodies in a live 2D physics world and checks how they fall, slide, spin, sleep, bounce and
 * follow their transforms. Each test builds its scene with helpers inherited from PhysicsTest,
 * lets time pass through Host, then reads positions, velocities or overlap queries back. Results
 * of simulated motion are mostly held to ranges, since stepping only approximates the textbook
 * formula, while values set directly are compared exactly or to a few decimals. Several tests
 * query with no frame in between, which pins down that a change takes effect at once.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Physics;

/// <summary>
/// Physics2D holds static state such as gravity, and xUnit does not run classes of one collection
/// in parallel, so the tests here cannot disturb others in that collection.
/// </summary>
[Collection("engine")]
public class BodyTests : PhysicsTest
{
    /// <summary>
    /// The cases follow the rule that a box slides when the tangent of the angle exceeds the
    /// friction: tan 30° is about 0.58, above 0.1, while tan 10° is about 0.18, below 1.
    /// </summary>
    [Theory]
    [InlineData(30f, 0.1f, true)]    // steep and slippery: slides down
    [InlineData(30f, 0f, true)]
    [InlineData(10f, 1f, false)]     // gentle and rough: stays
    [InlineData(0f, 0.1f, false)]    // flat: stays
    public void A_box_dropped_on_a_ramp_slides_down_only_when_steep_or_slippery(float angle, float friction, bool slides)
    {
        var ice = new PhysicsMaterial2D("ice", friction);
        var ramp = Box("Ramp", new Vector2(0, -2), new Vector2(30, 0.5f), angle: angle);
        ramp.sharedMaterial = ice;
        // The start height follows the ramp's centre line at x = 4 plus 1.2. At 30° that is -2 +
        // 2.31 + 1.2 = 1.51, which leaves the crate clear of the surface, so it lands instead of
        // starting embedded.
        var crate = Box("Crate", new Vector2(4, -2 + 4 * MathF.Tan(angle * Mathf.Deg2Rad) + 1.2f), new Vector2(0.6f, 0.6f), RigidbodyType2D.Dynamic);
        crate.sharedMaterial = ice;
        var crateBody = crate.GetComponent<Rigidbody2D>()!;
        // The first second covers the drop and the landing. Taking the baseline only afterwards
        // keeps the fall out of the measured movement, which matters for the cases that must stay
        // within 0.05.
        Host.Seconds(1f);
        var landed = crate.transform.position;
        Host.Seconds(1.2f);
        var moved = crate.transform.position - landed;

        if (slides)
        {
            Assert.True(moved.X < -0.5f, $"the crate slid downhill to the left (moved {moved})");
            Assert.True(moved.Y < -0.2f, "and lost height");
            Assert.True(crateBody.velocity.X < -0.3f);
        }
        else
        {
            Assert.InRange(moved.X, -0.05f, 0.05f);
            Assert.InRange(moved.Y, -0.05f, 0.05f);
        }
        // Resting or sliding, it lies flat on the ramp.
        Assert.InRange(Mathf.WrapAngle(crate.transform.eulerAngles.Z), angle - 4f, angle + 4f);
    }

    [Fact]
    public void A_dynamic_body_falls_and_carries_its_transform_and_code_can_place_it_again()
    {
        // Half of 9.81 puts the ball near y = -0.9 after one second, with a speed near 9.8, so the
        // range and the speed check both leave room for stepping error.
        var ball = Ball("Ball", new Vector2(1, 4), 0.25f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        Host.Seconds(1f);
        // About g·t²/2 in a second.
        Assert.InRange(ball.transform.position.Y, 4 - 5.5f, 4 - 4.3f);
        Assert.Equal(1f, ball.transform.position.X, 3);
        Assert.True(rb.velocity.Y < -9f);

        // The body must report the new place before any frame runs, so a transform write has to
        // reach it directly. The frame after it then shows the fall going on from y = 3 and not
        // from the old height.
        ball.transform.position = new Vector3(-2, 3, 0);
        Assert.Equal(new Vector2(-2, 3), rb.position);
        Host.Frames(1);
        Assert.InRange(ball.transform.position.Y, 2.5f, 3f);
        Assert.Equal(-2f, ball.transform.position.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-1f)]
    public void Gravity_scale_scales_the_fall(float scale)
    {
        var ball = Ball("Ball", new Vector2(0, 0), 0.25f);
        ball.GetComponent<Rigidbody2D>()!.gravityScale = scale;
        Host.Seconds(1f);
        // Scale 0.5 gives about -2.45, scale -1 gives about +4.9 because the ball rises, and scale
        // 0 leaves it where it was.
        var expected = -0.5f * 9.81f * scale;
        Assert.InRange(ball.transform.position.Y, expected - 0.3f, expected + 0.3f);
    }

    [Fact]
    public void Gravity_of_the_world_can_be_changed()
    {
        Physics2D.gravity = new Vector2(0, 9.81f);
        var ball = Ball("Ball", new Vector2(0, 0), 0.25f);
        Host.Seconds(0.5f);
        Assert.True(ball.transform.position.Y > 0.8f, "it falls upwards");
        // With gravity gone the ball should coast. At a speed near 4.9 it covers about 2.45 in
        // half a second, inside the band of 0.4 to 0.6 times v, whereas lingering gravity would
        // add about 1.2 and leave the band.
        PhysicsWorld2D.Current!.gravity = Vector2.Zero;
        var y = ball.transform.position.Y;
        var v = ball.GetComponent<Rigidbody2D>()!.velocity.Y;
        Host.Seconds(0.5f);
        Assert.InRange(ball.transform.position.Y, y + v * 0.4f, y + v * 0.6f);
    }

    [Fact]
    public void Mass_is_authored_or_comes_from_area_and_density()
    {
        var a = Box("A", new Vector2(-3, 0), new Vector2(2, 1), RigidbodyType2D.Dynamic);
        var b = Box("B", new Vector2(3, 0), new Vector2(2, 1), RigidbodyType2D.Dynamic);
        var ra = a.GetComponent<Rigidbody2D>()!;
        var rbb = b.GetComponent<Rigidbody2D>()!;
        // Both boxes have area 2. A keeps its authored 5, while B takes 2 × 3 = 6 from its
        // density. The step before the mass checks shows that simulating does not overwrite the
        // authored value.
        ra.mass = 5f;
        rbb.useAutoMass = true;
        b.density = 3f;
        Assert.Equal(6f, rbb.GetAutoMass(), 3);
        Host.Seconds(0.05f);
        Assert.Equal(5f, ra.mass);
        Assert.Equal(6f, rbb.mass, 3);
        // A's automatic mass can be asked for even though it is not in use: area 2 at the default
        // density gives 2, while its mass stays 5.
        Assert.Equal(2f, ra.GetAutoMass(), 3);

        // The same impulse changes the lighter body's velocity more.
        ra.gravityScale = rbb.gravityScale = 0;
        // The earlier step let both boxes start falling, so velocities are cleared to leave the
        // impulse as the sole cause. No frame follows, so 3 / 5 = 0.6 and 3 / 6 = 0.5 must show up
        // immediately.
        ra.velocity = rbb.velocity = Vector2.Zero;
        ra.AddImpulse(new Vector2(3, 0));
        rbb.AddForce(new Vector2(3, 0), ForceMode2D.Impulse);
        Assert.Equal(0.6f, ra.velocity.X, 3);
        Assert.Equal(0.5f, rbb.velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_and_by_MovePosition()
    {
        var k = Box("K", Vector2.Zero, new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var rb = k.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(2, 0);
        Host.Seconds(1f);
        Assert.InRange(k.transform.position.X, 1.9f, 2.1f);
        Assert.Equal(0f, k.transform.position.Y, 3);

        // The velocity is cleared first, otherwise the body would keep drifting and miss the exact
        // target that MovePosition is checked against.
        rb.velocity = Vector2.Zero;
        rb.MovePosition(new Vector2(2.5f, 1));
        Host.Seconds(0.1f);
        Assert.Equal(new Vector3(2.5f, 1, 0), k.transform.position);
    }

    [Fact]
    public void A_body_becomes_dynamic_when_asked_and_falls()
    {
        var c = Box("Claim", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic, trigger: true);
        var rb = c.GetComponent<Rigidbody2D>()!;
        Host.Seconds(0.5f);
        Assert.Equal(0f, c.transform.position.Y);
        // The shape is made solid and the body dynamic in mid-run. Half a second of free fall is
        // about 1.2, so the limit of -0.8 is passed only if gravity really took hold.
        c.isTrigger = false;
        rb.bodyType = RigidbodyType2D.Dynamic;
        Host.Seconds(0.5f);
        Assert.True(c.transform.position.Y < -0.8f);
    }

    [Fact]
    public void A_body_that_is_not_simulated_stays_put_and_is_not_found()
    {
        var c = Ball("Ball", Vector2.Zero, 0.5f);
        var rb = c.GetComponent<Rigidbody2D>()!;
        rb.simulated = false;
        Host.Seconds(0.5f);
        Assert.Equal(0f, c.transform.position.Y);
        // Turning simulation off hides the body from queries as well as from gravity. Turning it
        // on again must make it findable before the next frame.
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        rb.simulated = true;
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero));
        Host.Seconds(0.5f);
        Assert.True(c.transform.position.Y < -0.8f);
    }

    [Fact]
    public void Freezing_rotation_keeps_a_body_upright_when_struck_off_centre()
    {
        var a = Box("A", new Vector2(-2, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        var b = Box("B", new Vector2(2, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        a.gravityScale = b.gravityScale = 0;
        b.freezeRotation = true;
        Host.Frames(1);
        // Each impulse acts 0.5 to the right of its box's centre, so both get the same turning
        // push and freezeRotation is the one difference between them.
        a.AddForceAtPosition(new Vector2(0, 2), new Vector2(-1.5f, 0), ForceMode2D.Impulse);
        b.AddForceAtPosition(new Vector2(0, 2), new Vector2(2.5f, 0), ForceMode2D.Impulse);
        Host.Seconds(0.5f);
        Assert.True(MathF.Abs(a.angularVelocity) > 10f, "the free box spins");
        Assert.Equal(0f, b.angularVelocity);
        Assert.Equal(0f, b.transform.eulerAngles.Z);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_wakes_when_its_support_moves_away()
    {
        var ground = Ground(-4);
        var crate = Box("Crate", new Vector2(0, -3), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>()!;
        Assert.True(Host.Until(rb.IsSleeping, 5f), "it rests long enough to sleep");
        // The crate sleeps at y = -3 and its support drops by 4. Unless moving the ground wakes
        // it, it would hang in the air. Half a second of falling takes it to about -4.2, past the
        // limit but not yet landed.
        ground.transform.position = new Vector3(0, -8, 0);
        Host.Seconds(0.5f);
        Assert.True(rb.IsAwake());
        Assert.True(crate.transform.position.Y < -3.5f);
    }

    [Fact]
    public void A_static_collider_follows_its_transform_and_a_child_collider_rides_its_parent_body()
    {
        var wall = Box("Wall", Vector2.Zero, new Vector2(1, 1));
        var parent = Obj("Cart", new Vector2(5, 0));
        var rb = parent.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Kinematic });
        var child = Obj("Bumper", new Vector2(6, 0));
        child.transform.SetParent(parent.transform);
        var bumper = child.AddComponent(new BoxCollider2D { size = new Vector2(0.5f, 0.5f) });
        Host.Frames(1);
        Assert.Same(rb, bumper.attachedRigidbody);
        Assert.Null(wall.attachedRigidbody);

        wall.transform.position = new Vector3(-3, 0, 0);
        // A quarter turn carries the bumper's offset of (1, 0) to (0, 1), so it is found at (5, 1)
        // and no longer at (6, 0). No frame runs here, so queries must see moved transforms by
        // themselves.
        parent.transform.localAngle = 90;
        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(-3, 0)));
        Assert.Same(bumper, Physics2D.OverlapPoint(new Vector2(5, 1)));   // the bumper turned with its cart
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6, 0)));

        // With the cart still turned, the local offset (-1, 0) becomes (0, -1) in the world, hence
        // (5, -1).
        child.transform.localPosition = new Vector3(-1, 0, 0);
        Assert.Same(bumper, Physics2D.OverlapPoint(new Vector2(5, -1)));

        parent.GetComponent<Rigidbody2D>()!.enabled = false;
        Assert.Null(bumper.attachedRigidbody);
        Assert.Same(bumper, Physics2D.OverlapPoint(new Vector2(5, -1)));  // without its body it stays as a fixed collider
    }

    [Fact]
    public void An_edge_line_catches_a_ball_in_its_valley_and_stops_rays()
    {
        var go = Obj("Valley", new Vector2(0, -2));
        var edge = go.AddComponent(new EdgeCollider2D { points = new[] { new Vector2(-3, 2), new Vector2(0, 0), new Vector2(3, 2) } });
        var ball = Ball("Ball", new Vector2(1.5f, 2), 0.25f);
        Host.Seconds(4f);
        // Both arms have slope 2/3, so a ball of radius 0.25 resting in the corner has its centre
        // about 0.3 above the vertex at y = -2, near -1.7.
        Assert.InRange(ball.transform.position.X, -0.3f, 0.3f);
        Assert.InRange(ball.transform.position.Y, -2f, -1.4f);

        // The mask 1 selects layer 0 alone. The line at x = -1.5 is halfway up the left arm, so
        // the hit is at y = -1, and the normal (2, 3) / √13 is about (0.55, 0.83), just over both
        // limits.
        var hit = Physics2D.Raycast(new Vector2(-1.5f, 3), -Vector2.UnitY, 10f, 1);
        Assert.Same(edge, hit.collider);
        Assert.Equal(-1f, hit.point.Y, 2);
        Assert.True(hit.normal.Y > 0.8f && hit.normal.X > 0.5f, $"normal {hit.normal}");
        Assert.False(edge.OverlapPoint(new Vector2(0, -1)), "a line has no inside");
    }

    [Fact]
    public void Bounciness_makes_a_ball_rebound()
    {
        var rubber = new PhysicsMaterial2D("rubber", 0.4f, 0.9f);
        Ground(-4);
        var bouncy = Ball("Bouncy", new Vector2(-2, 0), 0.25f);
        bouncy.sharedMaterial = rubber;
        var dull = Ball("Dull", new Vector2(2, 0), 0.25f);
        var bouncyRb = bouncy.GetComponent<Rigidbody2D>()!;
        var dullRb = dull.GetComponent<Rigidbody2D>()!;
        // The highest upward speed is sampled every frame, because a single reading at the end
        // could catch the ball falling again. A drop of 3.25 lands at about 8, so a strong rebound
        // easily passes 4.
        float bounceUp = 0, dullUp = 0;
        for (int i = 0; i < 120; i++)
        {
            Host.Frames(1);
            bounceUp = MathF.Max(bounceUp, bouncyRb.velocity.Y);
            dullUp = MathF.Max(dullUp, dullRb.velocity.Y);
        }
        Assert.True(bounceUp > 4f, $"the rubber ball bounced up at {bounceUp}");
        Assert.True(dullUp < 1f, $"the plain ball barely bounced ({dullUp})");
    }
}
