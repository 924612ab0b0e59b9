/*
 * Checks the shell from the inside out: the command-line parser on its own, then Program.Run
 * inside the test process with a StringWriter catching its text, and last the shell as a child
 * process. The frame statistics are also fed made-up timings, and the demo scene is played with
 * taps on the test host. The expected exit codes are 0 for a finished run, 2 for a refused
 * argument and 1 when no window can open. FrameStats.Current and the DemoScene members are static,
 * so the classes that run the engine in this process share the "engine" collection, which xUnit
 * does not run in parallel with itself.
 */
using System.Numerics;
using Mindora.Demo;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Shell;

public class WindowOptionTests
{
    [Fact]
    public void Window_size_and_settle_time_are_read()
    {
        var o = Mindora.Shell.CommandLine.Parse(new[] { "--screenshot", "out/a.png", "--window-size", "800x600", "--settle", "0.5" });
        Assert.Equal("out/a.png", o.ScreenshotFile);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(0.5f, o.SettleSeconds);
    }

    /// <summary>
    /// Each argument list is packed into one string with '|' between the arguments, because the
    /// test splits it before parsing. The second value is a piece of the message the user must see.
    /// </summary>
    [Theory]
    [InlineData("--window-size|800", "WIDTHxHEIGHT")]
    [InlineData("--window-size|50x50", "at least 100")]
    [InlineData("--screenshot|a.png|--settle|-1", "seconds")]
    [InlineData("--settle|1", "only used with --screenshot")]
    public void Bad_window_options_are_refused_with_a_message_that_names_them(string args, string expected)
    {
        var e = Assert.Throws<Mindora.Shell.CommandLineException>(() => Mindora.Shell.CommandLine.Parse(args.Split('|')));
        Assert.Contains(expected, e.Message);
    }
}

[Collection("engine")]
public class DemoSceneTests : EngineTest
{
    [Fact]
    public void The_headless_run_finishes_and_a_bad_argument_exits_with_2()
    {
        var o = new StringWriter();
        Assert.Equal(0, Mindora.Program.Run(new[] { "--headless", "--frames", "20" }, o, o));
        Assert.Equal(2, Mindora.Program.Run(new[] { "--frames", "-3" }, o, o));
        Assert.Equal(2, Mindora.Program.Run(new[] { "--bogus" }, o, o));
    }

    [Fact]
    public void Frame_stats_are_printed_at_exit_and_recording_stops()
    {
        var o = new StringWriter();
        Assert.Equal(0, Mindora.Program.Run(new[] { "--headless", "--frames", "12", "--frame-stats" }, o, o));
        // Trimming drops line endings and indentation, so the StartsWith check below works on the
        // bare text of a line.
        string[] lines = o.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("frame stats: 12 frames", StringComparison.Ordinal));
        foreach (var part in new[] { "game CPU per frame   median ", "frames over 16.7 ms", "garbage collections gen0 ",
                     "KiB per frame", "first frame shown", "peak resident" })
            Assert.Contains(lines, l => l.Contains(part, StringComparison.Ordinal));
        // Current is static, so a recorder left behind would still be there for the next run in
        // this process. The quiet run below relies on it being gone.
        Assert.Null(FrameStats.Current);

        var quiet = new StringWriter();
        Assert.Equal(0, Mindora.Program.Run(new[] { "--headless", "--frames", "2" }, quiet, quiet));
        Assert.DoesNotContain("frame stats", quiet.ToString());
    }

    [Fact]
    public void Frame_stats_take_the_median_p99_and_max_and_count_the_frames_over_budget()
    {
        var stats = new FrameStats();
        // Frame i takes i % 10 ms, so the values 0 to 9 come 20 times each, except that frame 150
        // takes 40 ms and frame 151 takes 20 ms. Sorted, positions 99 to 118 hold 5, which gives
        // the median, and position 198 is the last 9, which gives p99.
        for (int i = 1; i <= 200; i++) stats.Add(i == 150 ? 40.0 : i == 151 ? 20.0 : i % 10);
        string report = stats.Report();
        Assert.Contains("frame stats: 200 frames", report);
        Assert.Contains("median 5.00 ms, p99 9.00 ms, max 40.00 ms (frame 150)", report);
        Assert.Contains("frames over 16.7 ms  2 (frame 150, 151)", report);
        // The argument is the number of leading frames to skip. After 140, 60 frames remain, so
        // p99 now falls on the largest value, 40 ms. Skipping all 200 leaves nothing to measure,
        // and the text says so.
        Assert.Equal("median 5.00 ms, p99 40.00 ms, max 40.00 ms, 2 over 16.7 ms", stats.Summary(140));
        Assert.Equal("no frames", stats.Summary(200));
    }

    [Fact]
    public void Tapping_the_demo_button_counts_clicks_in_the_label()
    {
        DemoScene.Build(Scene);
        Host.Frames(3);
        var centre = DemoScene.Button!.GetComponent<UIRect>()!.screenCenter;
        Host.TapScreen(centre);
        Host.TapScreen(centre);
        Assert.Equal("Clicks: 2", DemoScene.CounterLabel!.text);
        Host.TapScreen(new Vector2(540, 1000)); // the sky is not a button
        Assert.Equal(2, DemoScene.Clicks);
        // Drawing without a window goes through a plain surface.
        SceneRenderer.Draw(Scene, new Rendering.RecordingSurface());
        var ball = GameObject.Find("Ball")!;
        var x = ball.transform.position.X;
        Host.Seconds(0.5f);
        Assert.NotEqual(x, ball.transform.position.X);
    }
}

/// <summary>The shell as a separate process, the way it is started from a terminal.</summary>
public class ShellProcessTests
{
    private static (int code, string output) Run(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Mindora.dll");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment. Dropping both variables gives it no X11
        // or Wayland display, even when the tests run on a desktop.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard output is read in the background while standard error is read here. Reading one
        // to its end before the other could block both processes once the child filled the unread
        // pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the shell did not finish");
        return (p.ExitCode, output.Result + error);
    }

    [Fact]
    public void Without_a_display_the_headless_run_works_and_the_window_says_why_it_cannot_open()
    {
        var (code, output) = Run("--headless", "--frames", "30");
        // The child's text is passed as the failure message, since the exit code alone would not
        // tell what went wrong.
        Assert.True(code == 0, output);
        Assert.Contains("30 frames", output);
        (code, output) = Run("--screenshot", Path.Combine(Path.GetTempPath(), "never.png"));
        Assert.True(code == 1, output);
        Assert.Contains("no display", output);
    }
}
