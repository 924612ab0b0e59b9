/*
 * Checks how pointer drags become swipe directions and how arrow and shake keys become motion
 * readings. The direction rule is tested as a plain function on two points, then through the host,
 * which plays a whole drag and raises the static SwipeGestures events. The motion test steps a
 * DeviceMotion directly, one call per frame.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Engine;

[Collection("engine")]
public class GestureTests : EngineTest
{
    /// <summary>
    /// The axis with the larger change decides and its sign picks the side, with y growing upwards:
    /// (20, 90) is Up although it also moves right. An even (10, 10) gives None.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 10, SwipeDirection.Right)]
    [InlineData(0, 0, -100, 40, SwipeDirection.Left)]
    [InlineData(0, 0, 20, 90, SwipeDirection.Up)]
    [InlineData(0, 0, 5, -60, SwipeDirection.Down)]
    [InlineData(0, 0, 10, 10, SwipeDirection.None)]
    public void Swipe_direction(float x0, float y0, float x1, float y1, SwipeDirection expected) =>
        Assert.Equal(expected, SwipeGestures.DirectionOf(new Vector2(x0, y0), new Vector2(x1, y1)));

    [Fact]
    public void A_drag_reports_start_updates_and_an_end_with_its_direction()
    {
        var seen = new List<string>();
        SwipeGestures.Started += p => seen.Add("start");
        SwipeGestures.Updated += (a, b) => seen.Add("update");
        SwipeGestures.Ended += (a, b, t, d) => seen.Add("end " + d);
        Host.Swipe(new Vector2(0, 0), new Vector2(0, 2), 0.1f);
        Assert.Equal("start", seen[0]);
        Assert.Contains("update", seen);
        Assert.Equal("end Up", seen[^1]);
    }

    private const float Dt = 1f / 60f;

    [Fact]
    public void Arrow_jolts_last_a_few_frames_and_the_shake_key_alternates()
    {
        var m = new DeviceMotion();
        Assert.Equal(-DeviceMotion.JoltStrength, m.Step(Dt, 0, true, false, false).X);
        // Starts at 1 because the press itself was the first jolt frame. The key is already up, so
        // the jolt runs on by itself, and the step after the loop must read level.
        for (int i = 1; i < DeviceMotion.JoltFrames; i++) Assert.Equal(-DeviceMotion.JoltStrength, m.Step(Dt, 0, false, false, false).X);
        Assert.Equal(new Vector3(0, -1, 0), m.Step(Dt, 0, false, false, false));
        var xs = Enumerable.Range(0, 12).Select(_ => m.Step(Dt, 0, false, false, true).X).ToArray();
        Assert.Contains(xs, x => x > 0);
        Assert.Contains(xs, x => x < 0);
    }
}
