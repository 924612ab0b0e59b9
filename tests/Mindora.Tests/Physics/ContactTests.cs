/*
 * Checks which trigger and collision notifications the physics world sends, to whom, how often and
 * in what order. Tests place colliders, attach recorders with Listen, let Host run frames, then
 * compare the recorded counts, the log of names or the contact data. Recorders are attached before
 * the awaited event, so the log holds the whole history of a pair. Most scenes stand on
 * Ground(-4), whose top is at y = -3.5, so a unit box rests with its centre at -3.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Physics;

/// <summary>
/// Ignored layer pairs are set through static calls on Physics2D, so sharing a collection matters:
/// xUnit does not run its classes in parallel, and one test's layer rules cannot change another's
/// contacts midway.
/// </summary>
[Collection("engine")]
public class ContactTests : PhysicsTest
{
    [Fact]
    public void A_body_falling_through_a_trigger_enters_once_stays_and_exits_once_on_both_sides()
    {
        var zone = Box("Zone", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
        var ball = Ball("Ball", new Vector2(0, 3), 0.25f);
        var zoneEvents = Listen(zone);
        var ballEvents = Listen(ball);

        Assert.True(Host.Until(() => zoneEvents.TriggerEnters > 0, 3f));
        Assert.Equal(1, ballEvents.TriggerEnters);
        Assert.Equal(0, zoneEvents.TriggerExits);
        // The zone reaches down to y = -0.5 and the ball's radius is 0.25, so at -2 the ball has
        // long left and the exit must already have been sent.
        Assert.True(Host.Until(() => ball.transform.position.Y < -2f, 3f));

        Assert.Equal((1, 1), (zoneEvents.TriggerEnters, zoneEvents.TriggerExits));
        Assert.Equal((1, 1), (ballEvents.TriggerEnters, ballEvents.TriggerExits));
        // The log lists only the enter and the exit although stays were counted too, so stays
        // never show up in Log and exact comparisons like this one hold however long an overlap
        // lasts.
        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerExit Ball" }, zoneEvents.Log);
        Assert.True(zoneEvents.TriggerStays > 0, "the overlap lasted several steps");
        Assert.Equal(0, ballEvents.CollisionEnters);
    }

    [Fact]
    public void Notifications_reach_the_rigid_body_object_when_the_collider_is_on_a_child()
    {
        var zone = Box("Zone", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
        var body = Obj("Body", new Vector2(0, 3));
        // The rigid body's own object has no collider. The contact is made by the child's circle,
        // and both objects must hear of it.
        body.AddComponent(new Rigidbody2D());
        var child = Obj("Shape", new Vector2(0, 3));
        child.transform.SetParent(body.transform);
        child.AddComponent(new CircleCollider2D { radius = 0.25f });
        var onBody = Listen(body);
        var onChild = Listen(child);

        Assert.True(Host.Until(() => onChild.TriggerEnters > 0, 3f));
        Assert.Equal(1, onBody.TriggerEnters);
        Assert.True(body.transform.position.Y < 3f, "the body fell and carried its child");
    }

    [Fact]
    public void A_resting_body_reports_one_collision_enter_with_an_upward_normal_and_no_exit()
    {
        var ground = Ground(-4);
        var box = Box("Crate", new Vector2(0, -2), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var boxEvents = Listen(box);
        var groundEvents = Listen(ground);
        Host.Seconds(2);

        Assert.Equal(1, boxEvents.CollisionEnters);
        Assert.Equal(0, boxEvents.CollisionExits);
        Assert.Equal(1, groundEvents.CollisionEnters);
        var hit = boxEvents.Enters[0];
        Assert.Same(ground, hit.collider);
        Assert.Same(box, hit.otherCollider);
        Assert.NotEmpty(hit.contacts);
        // Normals point from the other collider towards the listener, so the crate sees up and the
        // ground sees down for the same contact. The points lie on the ground's top at -3.5.
        foreach (var c in hit.contacts)
        {
            Assert.True(c.normal.Y > 0.99f, $"normal {c.normal} points from the ground to the crate");
            Assert.Equal(-3.5f, c.point.Y, 1);
        }
        Assert.True(groundEvents.Enters[0].contacts[0].normal.Y < -0.99f, "the ground hears the opposite normal");
        Assert.Equal(-3f, box.transform.position.Y, 1);
    }

    /// <summary>
    /// Drops a ball from the given height and returns the total normal impulse of its first
    /// contact. It builds its own ground and ball and destroys both before returning, so it can be
    /// called repeatedly in one test without earlier bodies getting in the way.
    /// </summary>
    private float ImpactImpulse(float dropHeight)
    {
        var ground = Ground(-4);
        // The ground's top plus the radius is the resting centre, so adding dropHeight makes the
        // gap under the ball exactly that height.
        var ball = Ball("Ball", new Vector2(0, -3.5f + 0.25f + dropHeight), 0.25f);
        var events = Listen(ball);
        Assert.True(Host.Until(() => events.CollisionEnters > 0, 5f));
        // An impact may be spread over several contact points, so the impulses are summed to get
        // the whole blow.
        var impulse = events.Enters[0].contacts.Sum(c => c.normalImpulse);
        EngineObject.DestroyImmediate(ground.gameObject);
        EngineObject.DestroyImmediate(ball.gameObject);
        return impulse;
    }

    [Fact]
    public void The_impulse_of_an_impact_grows_with_the_drop_height()
    {
        var low = ImpactImpulse(0.5f);
        var mid = ImpactImpulse(2f);
        var high = ImpactImpulse(6f);
        Assert.True(low > 0, $"a drop of 0.5 gives an impulse ({low})");
        // Landing speed grows with the square root of the height: about 3.1, 6.3 and 10.8 for the
        // three drops. The expected ratios are 2 and 1.73, and the limits of 1.5 and 1.3 leave
        // slack.
        Assert.True(mid > low * 1.5f, $"2.0 ({mid}) hits harder than 0.5 ({low})");
        Assert.True(high > mid * 1.3f, $"6.0 ({high}) hits harder than 2.0 ({mid})");
        // A 1 kg ball landing at v = sqrt(2 g h) stops: the impulse is about m·v.
        Assert.InRange(high, MathF.Sqrt(2 * 9.81f * 6f) * 0.7f, MathF.Sqrt(2 * 9.81f * 6f) * 1.3f);
    }

    [Fact]
    public void An_ignored_layer_pair_stops_contacts_and_trigger_overlaps_until_restored()
    {
        const int ghosts = 11;
        // The pair is set as (0, 11) and read back as (11, 0), so the rule must be symmetric.
        Physics2D.IgnoreLayerCollision(0, ghosts);
        Assert.True(Physics2D.GetIgnoreLayerCollision(ghosts, 0));
        var ground = Ground(-4);
        var zone = Box("Zone", new Vector2(0, -1), new Vector2(4, 1), trigger: true);
        // Ghost and solid start at mirrored places, each overlapping the zone's width by half a
        // unit on its way down, so the layer is what makes their histories differ.
        var ghost = Box("Ghost", new Vector2(-2, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic, layer: ghosts);
        var solid = Box("Solid", new Vector2(2, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var ghostEvents = Listen(ghost);
        var solidEvents = Listen(solid);
        Host.Seconds(1.5f);

        Assert.Equal(0, ghostEvents.CollisionEnters + ghostEvents.TriggerEnters);
        Assert.True(ghost.transform.position.Y < -4.5f, "the ghost fell through the ground");
        Assert.Equal(1, solidEvents.CollisionEnters);
        Assert.Equal(-3f, solid.transform.position.Y, 1);
        Assert.False(Physics2D.IsTouching(ghost, ground));

        Physics2D.IgnoreLayerCollision(0, ghosts, false);
        // A new box is needed because the ghost is already below the ground. The new one uses the
        // same layer and start, and now has to land at -3.
        var late = Box("Late", new Vector2(-2, 0), new Vector2(1, 1), RigidbodyType2D.Dynamic, layer: ghosts);
        Host.Seconds(1.5f);
        Assert.Equal(-3f, late.transform.position.Y, 1);
    }

    /// <summary>
    /// These strings must match the cases in Remove. An unknown one would remove nothing there, and
    /// the tests would fail for want of an exit.
    /// </summary>
    public static TheoryData<string> WaysToRemoveTheTrigger => new() { "disable collider", "deactivate object", "destroy collider", "destroy object" };

    /// <summary>
    /// Covers disabling and destroying, each for the collider alone and for its whole object, so
    /// that every route out of the world is held to the same exit rule.
    /// </summary>
    private static void Remove(Collider2D c, string how)
    {
        switch (how)
        {
            case "disable collider": c.enabled = false; break;
            case "deactivate object": c.gameObject.SetActive(false); break;
            case "destroy collider": EngineObject.Destroy(c); break;
            case "destroy object": EngineObject.Destroy(c.gameObject); break;
        }
    }

    [Theory]
    [MemberData(nameof(WaysToRemoveTheTrigger))]
    public void Removing_an_overlapping_trigger_sends_exit_to_the_body_inside(string how)
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(3, 3), trigger: true);
        var item = Box("Item", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        var itemEvents = Listen(item);
        Host.Frames(3);
        Assert.Equal(1, itemEvents.TriggerEnters);

        Remove(zone, how);
        Host.Frames(3);
        Assert.Equal(1, itemEvents.TriggerExits);
        // The exit still names the zone, even in the cases where its collider or object has been
        // destroyed.
        Assert.Equal("TriggerExit Zone", itemEvents.Log[^1]);
        // More frames run after the exit to show that it is not sent again and that no new enter
        // follows.
        Host.Frames(3);
        Assert.Equal((1, 1), (itemEvents.TriggerEnters, itemEvents.TriggerExits));
    }

    [Theory]
    [MemberData(nameof(WaysToRemoveTheTrigger))]
    public void Removing_the_ground_under_a_resting_body_sends_collision_exit_and_it_falls(string how)
    {
        var ground = Ground(-4);
        // The crate starts exactly at its resting height, so it has its single enter early and the
        // second of waiting only lets it settle.
        var box = Box("Crate", new Vector2(0, -3), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var events = Listen(box);
        Host.Seconds(1);
        Assert.Equal(1, events.CollisionEnters);

        Remove(ground, how);
        Host.Seconds(0.5f);
        Assert.Equal(1, events.CollisionExits);
        Assert.True(box.transform.position.Y < -3.5f, "the crate, no longer held, fell");
    }

    [Fact]
    public void A_trigger_disabled_and_enabled_again_hears_its_own_exit_and_a_fresh_enter()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(3, 3), trigger: true);
        var item = Box("Item", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        var zoneEvents = Listen(zone);
        Host.Frames(3);
        // Neither object moves in this test, so the exit and the second enter come purely from
        // switching the collider. The recorder sits on the zone's own object and still hears the
        // exit while that collider is off.
        zone.enabled = false;
        Host.Frames(3);
        zone.enabled = true;
        Host.Frames(3);
        Assert.Equal(new[] { "TriggerEnter Item", "TriggerExit Item", "TriggerEnter Item" }, zoneEvents.Log);
    }

    [Fact]
    public void A_kinematic_body_moved_by_a_tween_pushes_a_dynamic_body_and_passes_through_triggers()
    {
        Ground(-4);
        var pusher = Box("Pusher", new Vector2(-4, -3), new Vector2(1, 1), RigidbodyType2D.Kinematic);
        var crate = Box("Crate", new Vector2(0, -3), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var gate = Box("Gate", new Vector2(-2, -3), new Vector2(0.5f, 2), trigger: true);
        var gateEvents = Listen(gate);
        var pusherEvents = Listen(pusher);
        Host.Seconds(0.3f);
        // The tween takes the pusher 6 units in 1.5 seconds, about 4 units a second, through the
        // gate at -2 and into the crate at 0. The 2 seconds of running outlast it.
        Tweens.MoveX(pusher.transform, 2f, 1.5f).SetEase(Ease.Linear);
        Host.Seconds(2f);

        Assert.Equal(2f, pusher.transform.position.X, 3);
        // The pusher's front edge ends at 2.5, so a crate pushed cleanly has its centre near 3.
        // The limit of 2.4 allows for some overlap.
        Assert.True(crate.transform.position.X > 2.4f, $"the crate was pushed ahead of the pusher (x = {crate.transform.position.X})");
        // The gate also reaches below the ground's top, but both are static and such a pair is not
        // reported. The crate starts beyond the gate and moves away from it.
        Assert.Equal(new[] { "TriggerEnter Pusher", "TriggerExit Pusher" }, gateEvents.Log);
        Assert.Equal(1, pusherEvents.CollisionEnters);
        Assert.Equal(2f, pusher.GetComponent<Rigidbody2D>()!.position.X, 3);
    }

    [Fact]
    public void A_kinematic_item_dragged_into_a_static_trigger_is_reported_but_two_static_colliders_are_not()
    {
        var target = Box("Target", new Vector2(2, 0), new Vector2(1, 1), trigger: true);
        var item = Box("Item", new Vector2(-2, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        var plain = Box("Plain", new Vector2(-2, 1), new Vector2(0.5f, 0.5f));
        var events = Listen(target);
        Host.Frames(2);
        item.transform.position = new Vector3(2, 0, 0);
        // Both boxes are moved well inside the target. Only the one with a kinematic body is
        // logged, because a pair needs at least one rigid body to be reported.
        plain.transform.position = new Vector3(2, 0.2f, 0);
        Host.Frames(2);
        Assert.Equal(new[] { "TriggerEnter Item" }, events.Log);
    }

    /// <summary>
    /// The null case gives the zone no rigid body at all, so both a static and a kinematic trigger
    /// must notice a body that is asleep.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_trigger_moved_by_code_onto_a_resting_body_reports_it(RigidbodyType2D? zoneBody)
    {
        Ground(-4);
        var crate = Box("Crate", new Vector2(0, -3), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var zone = Box("Zone", new Vector2(-6, 0), new Vector2(1, 1), zoneBody, trigger: true);
        var events = Listen(zone);
        Assert.True(Host.Until(crate.GetComponent<Rigidbody2D>()!.IsSleeping, 5f));
        // The zone now spans y = -3.3 to -2.3. It covers the crate but stays above the ground's
        // top at -3.5, so the crate is the only thing it can report.
        zone.transform.position = new Vector3(0.2f, -2.8f, 0);
        Host.Frames(3);
        Assert.Equal(new[] { "TriggerEnter Crate" }, events.Log);
        Assert.True(crate.GetComponent<Rigidbody2D>()!.IsSleeping(), "a trigger does not disturb what it covers");
    }

    [Fact]
    public void A_sleeping_body_in_a_trigger_is_reported_once_its_layers_are_allowed_to_meet()
    {
        const int items = 11;
        Physics2D.IgnoreLayerCollision(items, 12);
        Ground(-4);
        var crate = Box("Crate", new Vector2(0, -3), new Vector2(1, 1), RigidbodyType2D.Dynamic, layer: items);
        var zone = Box("Zone", new Vector2(0, -3), new Vector2(2, 2), trigger: true, layer: 12);
        var events = Listen(zone);
        Assert.True(Host.Until(crate.GetComponent<Rigidbody2D>()!.IsSleeping, 5f));
        Assert.Empty(events.Log);
        // Nothing moves and the crate is asleep, so lifting the layer rule must itself cause the
        // existing overlap to be looked at again.
        Physics2D.IgnoreLayerCollision(items, 12, false);
        Host.Frames(3);
        Assert.Equal(new[] { "TriggerEnter Crate" }, events.Log);
        // Moving the zone to layer 5 and then ignoring that layer both happen before the next
        // frame, so the log gains one exit and no extra enter.
        zone.gameObject.layer = 5;
        Physics2D.IgnoreLayerCollision(items, 5);
        Host.Frames(3);
        Assert.Equal(new[] { "TriggerEnter Crate", "TriggerExit Crate" }, events.Log);
    }

    [Fact]
    public void Notifications_arrive_after_the_step_in_creation_order()
    {
        var order = new List<string>();
        var zoneA = Box("A", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var zoneB = Box("B", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var item = Box("Item", new Vector2(10, 0), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        zoneA.gameObject.AddComponent(new OrderProbe { label = "A", log = order });
        zoneB.gameObject.AddComponent(new OrderProbe { label = "B", log = order });
        Host.Frames(2);
        // The item reaches both zones in a single jump, so both enters fall due together and the
        // list records nothing but their order.
        item.transform.position = Vector3.Zero;
        Host.Frames(3);
        Assert.Equal(new[] { "A", "B" }, order);
    }

    /// <summary>
    /// Appends its label to a list shared by several probes, which turns separate notifications
    /// into one sequence. The log must be set when the probe is created, since it starts as null
    /// and the first enter would throw.
    /// </summary>
    private sealed class OrderProbe : Component
    {
        public string label = "";
        public List<string> log = null!;
        public override void OnTriggerEnter2D(Collider2D other) => log.Add(label);
    }

    [Fact]
    public void Disabled_behaviours_still_hear_trigger_notifications()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(3, 3), trigger: true);
        var listener = Listen(zone);
        // Only the listening component is disabled. The zone's collider stays on, so the overlap
        // is still found and the question is just whether the message is delivered.
        listener.enabled = false;
        Box("Item", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        Host.Frames(3);
        Assert.Equal(1, listener.TriggerEnters);
    }
}
