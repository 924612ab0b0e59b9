/*
 * Steps the keyboard-driven motion source by hand, frame by frame, and checks its sideways
 * reading. Each test makes its own DeviceMotion and needs neither scene nor host, since time goes
 * in as an argument to Step. The object remembers how long a side has been held, so the order and
 * number of steps decide whether a press becomes a tilt or a jolt. Expected values come from
 * DeviceMotion's public constants, so they follow when it is tuned.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Engine;

/// <summary>The desktop stand-in for the accelerometer: held arrows tilt, short presses jolt, S shakes.</summary>
public class DeviceMotionTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Holds a side for so many frames and answers the sideways readings.</summary>
    private static List<float> Hold(DeviceMotion m, float side, int frames, float dt = Dt) =>
        Enumerable.Range(0, frames).Select(_ => m.Step(dt, side, false, false, false).X).ToList();

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_held_key_leans_the_phone_that_way_and_letting_go_levels_it(float side)
    {
        var m = new DeviceMotion();
        var held = Hold(m, side, 60);
        // Nothing for the first moment (it may still be a short press), then an easy lean.
        Assert.All(held.Take((int)(DeviceMotion.TiltDelay / Dt) - 1), x => Assert.Equal(0f, x));
        Assert.Equal(side * DeviceMotion.TiltStrength, held[^1], 4);
        Assert.Equal(side * DeviceMotion.TiltStrength, m.Tilt, 4);
        // FindIndex answers -1 when the lean is never reached, which falls below the range and
        // fails. Two frames of slack cover rounding to whole frames.
        var framesToLean = held.FindIndex(x => MathF.Abs(x - side * DeviceMotion.TiltStrength) < 1e-4f);
        Assert.InRange(framesToLean * Dt, DeviceMotion.TiltDelay, DeviceMotion.TiltDelay + DeviceMotion.TiltSeconds + 2 * Dt);
        var after = Hold(m, 0, 30);
        Assert.Equal(0f, after[^1]);
        Assert.Equal(0f, m.Tilt);
        // Letting go of a real tilt is no jolt: the readings only ease back.
        Assert.All(after, x => Assert.InRange(MathF.Abs(x), 0f, DeviceMotion.TiltStrength));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    [InlineData(0.25f)]
    public void A_tilt_never_changes_by_a_shake_in_one_frame_whatever_the_frame_rate(float dt)
    {
        var m = new DeviceMotion();
        var xs = new List<float> { 0 };
        // Four seconds each of left, right and level, whatever the frame length: 16 frames at 0.25
        // s. The swing from full left to full right is the largest change asked for.
        xs.AddRange(Hold(m, -1, (int)(4 / dt), dt));
        xs.AddRange(Hold(m, 1, (int)(4 / dt), dt));
        xs.AddRange(Hold(m, 0, (int)(4 / dt), dt));
        for (int i = 1; i < xs.Count; i++)
            Assert.True(MathF.Abs(xs[i] - xs[i - 1]) <= DeviceMotion.TiltStepLimit + 1e-6f, $"frame {i}: {xs[i - 1]} to {xs[i]}");
        Assert.Contains(xs, x => x <= -DeviceMotion.TiltStrength + 1e-4f);
        Assert.Contains(xs, x => x >= DeviceMotion.TiltStrength - 1e-4f);
        Assert.Equal(0f, xs[^1]);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(-1, 5)]
    [InlineData(1, 3)]
    public void A_short_press_jolts_once_it_is_let_go_and_leaves_the_phone_level(int side, int framesHeld)
    {
        var m = new DeviceMotion();
        // While the key is down the reading must stay at zero, because a press can only be told
        // from a hold at release. Five frames are about 0.08 s.
        Assert.All(Hold(m, side, framesHeld), x => Assert.Equal(0f, x));
        var after = Hold(m, 0, DeviceMotion.JoltFrames + 2);
        Assert.All(after.Take(DeviceMotion.JoltFrames), x => Assert.Equal(side * DeviceMotion.JoltStrength, x));
        Assert.All(after.Skip(DeviceMotion.JoltFrames), x => Assert.Equal(0f, x));
        Assert.Equal(0f, m.Tilt);
    }

    [Fact]
    public void The_shake_key_shakes_on_top_of_a_tilt()
    {
        var m = new DeviceMotion();
        Hold(m, 1, 60);
        var xs = Enumerable.Range(0, 12).Select(_ => m.Step(Dt, 1, false, false, true).X).ToArray();
        // Above the strength of a jolt alone, so this passes only if the tilt is added to the
        // shake. The bound below is raised by 1 because the same tilt lifts the negative swings.
        Assert.Contains(xs, x => x > DeviceMotion.JoltStrength);
        Assert.Contains(xs, x => x < -DeviceMotion.JoltStrength + 1);
        Assert.Equal(new Vector3(DeviceMotion.TiltStrength, -1, 0), m.Step(Dt, 1, false, false, false));
    }

    /// <summary>
    /// Not-a-number or negative time, and sides beyond the -1 to 1 range. The reading must stay
    /// finite and within a full tilt, so a side of 7 may lean no further than 1.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(Dt, float.PositiveInfinity)]
    [InlineData(Dt, 7f)]
    public void Odd_readings_of_the_clock_or_keys_never_break_it(float dt, float side)
    {
        var m = new DeviceMotion();
        for (int i = 0; i < 200; i++)
        {
            var a = m.Step(dt, side, false, false, false);
            Assert.True(float.IsFinite(a.X) && MathF.Abs(a.X) <= DeviceMotion.TiltStrength, $"frame {i}: {a.X}");
        }
    }
}
