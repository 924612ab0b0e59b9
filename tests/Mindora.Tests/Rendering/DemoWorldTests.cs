using System.Numerics;
using Mindora.Demo;
using Mindora.Engine;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Rendering;

[Collection("engine")]
public class DemoWorldTests : EngineTest
{
    [Fact]
    public void The_box_lands_and_slides_the_rope_holds_its_apple_and_the_dog_plays()
    {
        DemoScene.Build(Scene);
        var box = GameObject.Find("Box")!;
        var ball = GameObject.Find("Ball")!;
        var pin = GameObject.Find("RopePin")!.transform.position;
        var y0 = box.transform.position.Y;
        Host.Seconds(3f);
        var p = box.transform.position;
        Assert.True(p.Y < y0 - 1f, $"box at {p}");
        Assert.True(p.Y > -3.4f, $"box fell through the ground: {p}");
        Assert.True(p.X < 1.5f, $"box did not slide down the ramp: {p}");
        // Ten segments of 0.2 and the apple's 0.28: it can never be farther than that from the pin.
        Assert.InRange(Vector3.Distance(ball.transform.position, pin), 1.5f, 2.4f);
        var dog = GameObject.Find("Dog")!.GetComponent<SkeletonAnimation>()!;
        Assert.True(dog.valid);
        Assert.Equal("dog_happy", dog.CurrentAnimationName);
        var fireworks = GameObject.Find("Fireworks")!.GetComponentsInChildren<ParticleSystem>();
        Assert.Contains(fireworks, ps => ps.particleCount > 0);
    }

    [Fact]
    public void A_drag_on_the_sky_draws_a_line_through_the_pointer_and_a_tap_on_the_button_does_not()
    {
        DemoScene.Build(Scene);
        Host.Frames(2);
        var drawer = GameObject.Find("Pen")!.GetComponent<LineDrawer>()!;
        int before = drawer.Lines.Count;
        Host.Drag(new[] { new Vector2(-1f, 1f), new Vector2(0f, 1.5f), new Vector2(1f, 1f) }, 0.5f);
        Assert.Equal(before + 1, drawer.Lines.Count);
        var line = drawer.Lines[^1];
        Assert.True(line.positionCount >= 5);
        Assert.Equal(-1f, line.GetPosition(0).X, 1);
        Assert.Equal(1f, line.GetPosition(line.positionCount - 1).X, 1);

        Host.TapScreen(DemoScene.Button!.GetComponent<Mindora.Engine.UI.UIRect>()!.screenCenter);
        Assert.Equal(before + 1, drawer.Lines.Count);
        Assert.Equal(1, DemoScene.Clicks);
    }
}
