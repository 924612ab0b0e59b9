using Mindora.Engine;

namespace Mindora.Shell;

/// <summary>Runs a scene in the real window, or captures it to a PNG.</summary>
public static class WindowShell
{
    /// <summary>Opens the window on <paramref name="sceneName"/>; with a screenshot path, settles, saves and closes.
    /// Exit codes: 0 done, 1 no window or the picture could not be saved.</summary>
    public static int Run(string sceneName, int width, int height, string? screenshotPath = null, float settleSeconds = 1f,
        int? frames = null, TextWriter? output = null, TextWriter? errors = null, Action? beforeCapture = null, Action? afterSettle = null,
        bool rememberWindow = false)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        StartUpWarmUp.Start();
        RaylibPlatform platform;
        try { platform = new RaylibPlatform(width, height); FrameStats.MarkStartUp("window"); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            errors.WriteLine("mindora: " + e.Message + " (use --headless to run without a window)");
            return ExitCodes.Failed;
        }
        using (platform)
        {
            Mindora.Engine.Media.MediaBridge.Install(shapedText: true);
            if (screenshotPath != null) platform.FullSizeArt = true; // the screenshot is drawn at the reference size
            if (rememberWindow) WindowMemory.Restore(platform);
            var host = new EngineHost(platform);
            Mindora.Screens.QuitPanel.QuitAction = platform.Close; // the quit confirmation closes the window
            SceneManager.LoadNow(sceneName);
            FrameStats.MarkStartUp("first scene");
            if (screenshotPath != null)
            {
                // Let the scene settle: at least the given real time and a few frames.
                int n = 0;
                while (!platform.ShouldClose && (Time.unscaledTime < settleSeconds || n < 10)) { host.Step(); n++; }
                beforeCapture?.Invoke();
                if (beforeCapture != null) for (int i = 0; i < 30; i++) host.Step();
                if (!platform.TakeScreenshot(screenshotPath))
                {
                    errors.WriteLine($"mindora: the screenshot '{screenshotPath}' could not be saved");
                    return ExitCodes.Failed;
                }
                output.WriteLine($"saved {Path.GetFullPath(screenshotPath)} after {n} frames");
                return ExitCodes.Ok;
            }
            if (afterSettle != null)
            {
                // Played in the window: the state is put in place once the scene has run for a moment.
                int n = 0;
                while (!platform.ShouldClose && (Time.unscaledTime < settleSeconds || n < 10)) { host.Step(); n++; }
                afterSettle();
            }
            if (frames is int count) { for (int i = 0; i < count && !platform.ShouldClose; i++) host.Step(); }
            else host.Run();
            if (rememberWindow) WindowMemory.Save(platform);
            return ExitCodes.Ok;
        }
    }
}
