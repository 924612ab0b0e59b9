/*
 * Checks that clicks and key taps too short to span a frame still reach components through Input.
 * Each test attaches a PressLog to the running scene, lets one frame pass, feeds input to
 * Host.Script and advances more frames. PressLog polls Input in its Update and appends what it
 * sees, so the final list shows the number, the order and, for presses, the place of the events.
 */
using System.Numerics;
using Mindora.Engine;
using Xunit;

namespace Mindora.Tests.Engine;

/// <summary>A press and release that both fall between two frames still count, once.</summary>
[Collection("engine")]
public class ShortPressTests : EngineTest
{
    private sealed class PressLog : Component
    {
        public readonly List<string> events = new();

        public override void Update()
        {
            // The position is read in the same frame as the press, so "down@300" also proves the
            // pointer stood where the click was made.
            if (Input.GetMouseButtonDown(0)) events.Add("down@" + Input.pointerPosition.X);
            if (Input.GetMouseButtonUp(0)) events.Add("up");
            if (Input.GetKeyDown(KeyCode.Escape)) events.Add("esc-down");
            if (Input.GetKeyUp(KeyCode.Escape)) events.Add("esc-up");
        }
    }

    private PressLog Log() => new GameObject("Log").AddComponent<PressLog>();

    [Fact]
    public void A_click_inside_one_frame_reads_as_one_press_then_one_release_where_it_was_made()
    {
        var log = Log();
        Host.Frames(1);
        Host.Script.QuickClick(new Vector2(300, 500));
        Host.Frames(4);
        Assert.Equal(new[] { "down@300", "up" }, log.events);
    }

    [Fact]
    public void Two_quick_clicks_in_a_row_are_two_presses()
    {
        var log = Log();
        Host.Frames(1);
        Host.Script.QuickClick(new Vector2(100, 500));
        // A single frame separates the clicks, so neither may swallow the other: the log must hold
        // two full pairs, each with its own column.
        Host.Frames(1);
        Host.Script.QuickClick(new Vector2(200, 500));
        Host.Frames(5);
        Assert.Equal(new[] { "down@100", "up", "down@200", "up" }, log.events);
    }

    [Fact]
    public void A_quick_click_while_the_pointer_is_held_changes_nothing_and_a_slow_click_is_unchanged()
    {
        var log = Log();
        Host.Frames(1);
        Host.Script.Press(new Vector2(50, 50));
        Host.Frames(1);
        Host.Script.QuickClick(new Vector2(60, 50)); // the window cannot report one while held; a stray flag must not split the hold
        Host.Frames(2);
        Host.Script.Release();
        Host.Frames(2);
        Assert.Equal(new[] { "down@50", "up" }, log.events);
    }

    [Fact]
    public void A_key_tapped_inside_one_frame_is_pressed_once_and_released_once()
    {
        var log = Log();
        Host.Frames(1);
        Host.Script.TapKey(KeyCode.Escape);
        Host.Frames(4);
        Assert.Equal(new[] { "esc-down", "esc-up" }, log.events);
    }
}
