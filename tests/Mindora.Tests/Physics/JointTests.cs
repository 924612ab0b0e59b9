/*
 * Runs hinge, distance and target joints through simulated time and checks where their bodies end
 * up. A test builds its bodies with the inherited shortcuts or HangingRope, steps the world
 * through Host.Frames or Host.Seconds, then compares positions with ranges rather than exact
 * values, because a simulated joint gives a little. Where a joint can be released, the test first
 * shows that it holds, so the later fall can only come from the release. The class shares the
 * "engine" collection with the other physics tests, which keeps xUnit from running them in
 * parallel over the same static engine state.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Physics;

[Collection("engine")]
public class JointTests : PhysicsTest
{
    private const float SegmentLength = 0.5f;

    /// <summary>A rope of hinged segments hanging from the world point (0, 4), with a 3 kg weight at its end.</summary>
    private (List<GameObject> segments, GameObject weight) HangingRope(int count)
    {
        var segments = new List<GameObject>();
        Rigidbody2D? previous = null;
        for (int i = 0; i < count; i++)
        {
            // Centres are half a segment below each segment's top, so neighbours meet edge to
            // edge: segment 0 sits at y = 3.75 and covers 4 to 3.5, segment 1 sits at 3.25, and so
            // on.
            var seg = Obj("Segment " + i, new Vector2(0, 4 - SegmentLength / 2 - i * SegmentLength), layer: 15);
            var rb = seg.AddComponent(new Rigidbody2D { mass = 0.1f });
            seg.AddComponent(new BoxCollider2D { size = new Vector2(0.15f, SegmentLength) });
            // The anchor is the middle of the segment's top edge. For the first segment previous
            // is still null, which hinges it to the world at (0, 4); each later one hangs from the
            // segment above.
            seg.AddComponent(new HingeJoint2D { connectedBody = previous, anchor = new Vector2(0, SegmentLength / 2) });
            segments.Add(seg);
            previous = rb;
        }
        // The extra 0.3 is the circle's radius, so the top of the weight touches the lower end of
        // the last segment. With six segments that end is at y = 1 and the weight rests at 0.7.
        var weight = Obj("Weight", new Vector2(0, 4 - count * SegmentLength - 0.3f));
        weight.AddComponent(new Rigidbody2D { mass = 3f });
        weight.AddComponent(new CircleCollider2D { radius = 0.3f });
        weight.AddComponent(new HingeJoint2D { connectedBody = previous, anchor = new Vector2(0, 0.3f) });
        return (segments, weight);
    }

    [Fact]
    public void A_hinged_chain_holds_its_weight_until_a_segment_is_deactivated()
    {
        var (segments, weight) = HangingRope(6);
        var restY = weight.transform.position.Y;
        Host.Seconds(2f);
        Assert.InRange(weight.transform.position.Y, restY - 0.2f, restY + 0.05f);
        Assert.InRange(weight.transform.position.X, -0.05f, 0.05f);
        var firstHinge = segments[0].GetComponent<HingeJoint2D>()!;
        Assert.True(firstHinge.isConnected);
        // No connected anchor was given, so this is worked out from the start pose: centre 3.75
        // plus the anchor's 0.25 gives 4.
        Assert.Equal(new Vector2(0, 4), firstHinge.connectedAnchor);

        // Taking out segment 3 breaks two hinges, its own to segment 2 and the one by which
        // segment 4 hangs from it. Segments 0 to 2 must stay up while 4, 5 and the weight drop.
        segments[3].SetActive(false);
        Host.Seconds(1f);
        Assert.True(weight.transform.position.Y < restY - 3f, $"the weight fell (y = {weight.transform.position.Y})");
        Assert.True(segments[4].transform.position.Y < 0f, "the segments below the cut fell with it");
        // The ranges lie around the rest heights of the upper part, 3.75 for segment 0 and 2.75
        // for segment 2.
        Assert.InRange(segments[0].transform.position.Y, 3.6f, 3.8f);
        Assert.InRange(segments[2].transform.position.Y, 2.6f, 2.8f);
        Assert.False(segments[4].GetComponent<HingeJoint2D>()!.isConnected, "a hinge to an inactive body holds nothing");
    }

    [Fact]
    public void A_chain_swings_back_towards_the_vertical_around_its_world_anchor()
    {
        var (segments, weight) = HangingRope(4);
        Host.Frames(1);
        weight.GetComponent<Rigidbody2D>()!.velocity = new Vector2(4, 0);
        var maxX = 0f;
        // The furthest point is recorded frame by frame, because by the end of the loop the weight
        // may already be on its way back.
        for (int i = 0; i < 60; i++) { Host.Frames(1); maxX = MathF.Max(maxX, weight.transform.position.X); }
        Assert.True(maxX > 0.5f, "the push swung the weight sideways");
        var top = segments[0].GetComponent<HingeJoint2D>()!;
        var anchorNow = segments[0].transform.TransformPoint(new Vector3(top.anchor, 0)).ToV2();
        Assert.True(Vector2.Distance(anchorNow, new Vector2(0, 4)) < 0.05f, $"the top stays pinned ({anchorNow})");
        // Hanging straight, the weight's centre is 4 * 0.5 + 0.3 = 2.3 from the pin. The range of
        // 2.1 to 2.45 leaves more room below, for a bent chain, than above, where only stretching
        // could take it.
        var radius = Vector2.Distance(weight.transform.position.ToV2(), new Vector2(0, 4));
        Assert.InRange(radius, 4 * SegmentLength + 0.1f, 4 * SegmentLength + 0.45f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hinge_with_limits_stops_a_falling_bar_at_its_limit(bool useLimits)
    {
        // The bar is 2 long and centred on x = 1, so the anchor (-1, 0) is its left end, lying on
        // the world origin. It starts level at angle 0 and falls clockwise, towards negative
        // angles.
        var bar = Box("Bar", new Vector2(1, 0), new Vector2(2, 0.2f), RigidbodyType2D.Dynamic);
        bar.GetComponent<Rigidbody2D>()!.angularDrag = 1f;
        var hinge = bar.gameObject.AddComponent(new HingeJoint2D { anchor = new Vector2(-1, 0), useLimits = useLimits, limits = new JointAngleLimits2D(-30, 30) });
        var lowest = 0f;
        // Wrapping makes a clockwise turn read as a negative angle, so the minimum is the deepest
        // swing. Keeping the minimum also catches a free bar that has swung through and come up
        // again by the last frame.
        for (int i = 0; i < 180; i++) { Host.Frames(1); lowest = MathF.Min(lowest, Mathf.WrapAngle(bar.transform.eulerAngles.Z)); }
        if (useLimits)
        {
            Assert.InRange(lowest, -33f, -27f);
            Assert.InRange(hinge.jointAngle, -33f, -27f);
        }
        else Assert.True(lowest < -80f, $"a free bar swings down ({lowest})");
        var pin = bar.transform.TransformPoint(new Vector3(-1, 0, 0));
        Assert.True(new Vector2(pin.X, pin.Y).Length() < 0.05f, $"the bar still turns about the origin ({pin})");
    }

    [Fact]
    public void A_joint_without_a_rigid_body_is_reported_once_and_holds_nothing()
    {
        var lines = new List<string>();
        void Collect(string l) => lines.Add(l);
        // The handler is taken off in the finally block, so a failing assertion can't leave it
        // collecting lines from later tests.
        EngineErrors.Logged += Collect;
        try
        {
            var go = Obj("Loose", Vector2.Zero);
            var hinge = go.AddComponent(new HingeJoint2D());
            Host.Seconds(0.2f);
            Assert.False(hinge.isConnected);
            // The 0.2 seconds cover several frames, so a single matching line shows that the
            // message isn't repeated each frame.
            Assert.Single(lines, l => l.Contains("HingeJoint2D on 'Loose'") && l.Contains("no Rigidbody2D"));
        }
        finally { EngineErrors.Logged -= Collect; }
    }

    [Fact]
    public void Disabling_a_joint_lets_the_body_go()
    {
        var ball = Ball("Ball", new Vector2(0, 2), 0.25f);
        // With no connected body and the default anchor, the hinge pins the ball's centre to the
        // place in the world where it starts, so a second of gravity leaves it at y = 2.
        var hinge = ball.gameObject.AddComponent(new HingeJoint2D());
        Host.Seconds(1f);
        Assert.Equal(2f, ball.transform.position.Y, 2);
        hinge.enabled = false;
        Host.Seconds(0.5f);
        Assert.True(ball.transform.position.Y < 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_distance_joint_keeps_its_length_or_only_limits_it(bool maxDistanceOnly)
    {
        var ball = Ball("Ball", new Vector2(2, 0), 0.25f);
        var joint = ball.gameObject.AddComponent(new DistanceJoint2D { connectedAnchor = new Vector2(0, 0), maxDistanceOnly = maxDistanceOnly });
        // The length comes from the start pose, ball at (2, 0) and anchor at (0, 0). It can be
        // measured before any step, and the joint's own distance must agree once the simulation
        // has run.
        Assert.Equal(2f, joint.MeasureDistance(), 3);
        Host.Seconds(0.05f);
        Assert.Equal(2f, joint.distance, 3);

        // Pushed straight towards the anchor: a rod pushes back, a rope goes slack.
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // Without gravity only the push acts. At speed 3 for 0.3 seconds a slack rope lets the
        // ball come about 0.9 closer, to roughly 1.1, while a rod keeps it at 2.
        rb.gravityScale = 0;
        rb.velocity = new Vector2(-3, 0);
        Host.Seconds(0.3f);
        var d = Vector2.Distance(ball.transform.position.ToV2(), Vector2.Zero);
        if (maxDistanceOnly) Assert.True(d < 1.5f, $"the rope went slack ({d})");
        else Assert.Equal(2f, d, 1);

        rb.gravityScale = 1;
        Host.Seconds(2f);
        Assert.True(Vector2.Distance(ball.transform.position.ToV2(), Vector2.Zero) < 2.05f, "never farther than the length");
    }

    [Fact]
    public void An_authored_distance_holds_when_automatic_measuring_is_off()
    {
        var ball = Ball("Ball", new Vector2(0, -1), 0.25f);
        // The ball starts only 1 below the anchor, so the rope is slack and the ball falls until
        // the authored length of 3 stops it. A measured length would have held it at y = -1.
        ball.gameObject.AddComponent(new DistanceJoint2D { autoConfigureDistance = false, distance = 3f, connectedAnchor = Vector2.Zero, maxDistanceOnly = true });
        Host.Seconds(2f);
        Assert.Equal(-3f, ball.transform.position.Y, 1);
    }

    [Fact]
    public void A_target_joint_pulls_its_body_to_the_target_and_follows_it()
    {
        var tip = Ball("Tip", new Vector2(0, 0), 0.2f);
        var joint = tip.gameObject.AddComponent(new TargetJoint2D { maxForce = 500f, frequency = 8f });
        Host.Frames(2);
        // The target was never set, and it reads as the body's own starting point, so nothing
        // pulls the tip until the next line moves the target.
        Assert.Equal(Vector2.Zero, joint.target);
        joint.target = new Vector2(2, 1);
        Host.Seconds(1.5f);
        Assert.True(Vector2.Distance(tip.transform.position.ToV2(), new Vector2(2, 1)) < 0.1f, $"at {tip.transform.position}");

        // A wall in the way stops it: the pull is a force, not a teleport.
        Box("Wall", new Vector2(3, 1), new Vector2(0.5f, 4));
        joint.target = new Vector2(5, 1);
        Host.Seconds(1.5f);
        // The wall's near face is at 3 - 0.25 = 2.75 and the tip's radius is 0.2, so the centre
        // stops near 2.55 although the target lies beyond the wall.
        Assert.InRange(tip.transform.position.X, 2.4f, 2.6f);
    }
}
