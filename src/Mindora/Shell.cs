/*
 * Runs the engine on a single scene, either for a set number of frames without a window or in a
 * window. Run parses the arguments, registers the scene's builder and passes on to RunHeadless or
 * RunWindow; both create their host first and then load the scene by its name. A window run ends
 * with a saved screenshot, after a given number of frames, or when the engine's own loop returns.
 * The return values are process exit codes.
 */
using Mindora.Demo;
using Mindora.Engine;

namespace Mindora;

/// <summary>Runs the game shell in the mode the options ask for.</summary>
public static class Shell
{
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Exit codes: 0 done, 1 failed (window or screenshot), 2 bad arguments.</summary>
    public static int Run(string[] args, Action<Scene>? buildScene = null, string sceneName = DemoScene.Name)
    {
        ShellOptions options;
        try { options = ShellOptions.Parse(args); options.RejectRest(); }
        catch (ShellOptionsException e)
        {
            Console.Error.WriteLine("mindora: " + e.Message);
            return 2;
        }
        // Registration has to come before either run, because both find the scene by this name.
        SceneManager.Register(sceneName, buildScene ?? DemoScene.Build);
        return options.Headless ? RunHeadless(options, sceneName) : RunWindow(options, sceneName);
    }

    public static int RunHeadless(ShellOptions o, string sceneName)
    {
        var host = new HeadlessHost();
        SceneManager.LoadNow(sceneName);
        int frames = o.Frames ?? DefaultHeadlessFrames;
        host.Frames(frames);
        Console.WriteLine($"ran {frames} frames without a window ({Time.time:0.00} s of game time)");
        Scene.Current?.Unload();
        Scene.Current = null;
        return 0;
    }

    public static int RunWindow(ShellOptions o, string sceneName)
    {
        // Declared outside the using block so that the catch covers only the creation of the
        // window; an exception from the running game is not turned into exit code 1.
        RaylibPlatform platform;
        try { platform = new RaylibPlatform(o.Width, o.Height); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("mindora: " + e.Message + " (use --headless to run without a window)");
            return 1;
        }
        using (platform)
        {
            var host = new EngineHost(platform);
            SceneManager.LoadNow(sceneName);
            if (o.ScreenshotPath != null)
            {
                // Let the scene settle: at least the given real time and a few frames.
                int frames = 0;
                // Both limits must be met: with SettleSeconds at 0 the loop still runs 10 frames.
                // Closing the window ends the wait early, and the screenshot is tried all the
                // same.
                while (!platform.ShouldClose && (Time.unscaledTime < o.SettleSeconds || frames < 10)) { host.Step(); frames++; }
                if (!platform.TakeScreenshot(o.ScreenshotPath))
                {
                    Console.Error.WriteLine($"mindora: the screenshot '{o.ScreenshotPath}' could not be saved");
                    return 1;
                }
                if (o.WindowImagePath != null) platform.SaveWindowImage(o.WindowImagePath);
                Console.WriteLine($"saved {Path.GetFullPath(o.ScreenshotPath)} after {frames} frames");
                return 0;
            }
            if (o.Frames is int n) { for (int i = 0; i < n && !platform.ShouldClose; i++) host.Step(); }
            else host.Run();
            return 0;
        }
    }
}
