using Mindora.Engine;
using Mindora.Engine.Content;

namespace Mindora.Shell;

/// <summary>
/// --script FILE without a window: reads the script, starts the scene it names (or a bare scene
/// with a camera), places the level it names, plays the steps on the headless host and reports.
/// </summary>
public static class ScriptPlay
{
    public static int RunHeadless(CommandLineOptions o, TextWriter output, TextWriter errors) => Run(o, output, errors, null);

    /// <summary>Plays the script headless, or in <paramref name="window"/> when one is given.</summary>
    public static int Run(CommandLineOptions o, TextWriter output, TextWriter errors, IPlatform? window)
    {
        var file = o.ScriptFile!;
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"mindora: cannot read the script '{file}': {e.Message}");
            return ExitCodes.Usage;
        }
        ScriptFile script;
        try { script = ScriptParser.ParseFile(text, file); }
        catch (ContentException e)
        {
            errors.WriteLine("mindora: " + e.Message);
            return ExitCodes.Usage;
        }

        GameContent.Prepare();
        ScriptLookups.Install();
        // The host comes first: a new one starts the scene manager afresh.
        var runner = window != null ? ScriptRunner.OnPlatform(window) : new ScriptRunner(new HeadlessHost());
        var sceneName = o.Scene ?? script.Scene;
        Scene scene;
        if (sceneName != null)
        {
            if (!SceneManager.IsRegistered(sceneName))
            {
                errors.WriteLine($"mindora: {file}: no scene named '{sceneName}' in this build");
                return ExitCodes.Usage;
            }
            scene = SceneManager.LoadNow(sceneName);
        }
        else
        {
            scene = new Scene("script");
            Scene.Current = scene;
            new GameObject("Main Camera").AddComponent<Camera>();
        }
        try
        {
            if (script.Level != null)
            {
                GameObject template;
                try { template = Resources.Load(script.Level); }
                catch (ContentException e)
                {
                    errors.WriteLine("mindora: " + e.Message);
                    return ExitCodes.Failed;
                }
                runner.Root = EngineObject.Instantiate(template).transform;
            }
            if (o.LogToConsole) runner.BeforeStep = s => output.WriteLine($"step {s.Number}: {s}");
            var result = runner.Run(script.Steps);
            (result.Passed ? output : errors).WriteLine($"{file}: {result.Message}");
            return result.Passed ? ExitCodes.Ok : ExitCodes.Failed;
        }
        finally
        {
            ScriptLookups.Uninstall();
            scene.Unload();
            if (Scene.Current == scene) Scene.Current = null;
        }
    }
}
