using System.Numerics;
using Mindora.Demo;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Tests.Engine;
using Xunit;

namespace Mindora.Tests.Shell;

public class ShellOptionsTests
{
    [Fact]
    public void Headless_frames_and_screenshot_are_read()
    {
        var o = ShellOptions.Parse(new[] { "--headless", "--frames", "30" });
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        var s = ShellOptions.Parse(new[] { "--screenshot", "out/a.png", "--size", "800x600", "--level", "5" });
        Assert.Equal("out/a.png", s.ScreenshotPath);
        Assert.Equal((800, 600), (s.Width, s.Height));
        Assert.Equal(new[] { "--level", "5" }, s.Rest); // left for others to read
    }

    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames|0", "positive whole number")]
    [InlineData("--frames|ten", "'ten'")]
    [InlineData("--screenshot", "needs a value")]
    [InlineData("--size|800", "WIDTHxHEIGHT")]
    [InlineData("--headless|--screenshot|a.png", "cannot be combined")]
    public void Bad_arguments_are_refused_with_a_message_that_names_them(string args, string expected)
    {
        var e = Assert.Throws<ShellOptionsException>(() => ShellOptions.Parse(args.Split('|')));
        Assert.Contains(expected, e.Message);
    }
}

[Collection("engine")]
public class DemoSceneTests : EngineTest
{
    [Fact]
    public void The_headless_run_finishes_and_a_bad_argument_exits_with_2()
    {
        Assert.Equal(0, Mindora.Shell.Run(new[] { "--headless", "--frames", "20" }));
        Assert.Equal(2, Mindora.Shell.Run(new[] { "--frames", "-3" }));
        Assert.Equal(2, Mindora.Shell.Run(new[] { "--bogus" }));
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
        // Drawing without a window never needs the window library.
        SceneRenderer.Draw(Scene, new Rendering.RecordingSurface());
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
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
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the shell did not finish");
        return (p.ExitCode, output.Result + error);
    }

    [Fact]
    public void Without_a_display_the_headless_run_works_and_the_window_says_why_it_cannot_open()
    {
        var (code, output) = Run("--headless", "--frames", "30");
        Assert.True(code == 0, output);
        Assert.Contains("30 frames", output);
        (code, output) = Run("--screenshot", Path.Combine(Path.GetTempPath(), "never.png"));
        Assert.True(code == 1, output);
        Assert.Contains("no display", output);
    }
}
