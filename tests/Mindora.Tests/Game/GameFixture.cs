using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Services;
using Mindora.Shell;
using Mindora.Tests.Core;
using Mindora.Tests.Engine;

namespace Mindora.Tests.Game;

/// <summary>
/// A headless game on a throw-away profile: the main scene with its managers and plain panels,
/// level files read from a private content folder the test fills.
/// </summary>
public abstract class GameTest : EngineTest
{
    protected readonly TempProfile Profile;
    protected readonly string ContentDir;

    protected GameTest()
    {
        Profile = new TempProfile();
        ContentDir = Path.Combine(Profile.Directory, "content");
        Directory.CreateDirectory(ContentDir);
        AnalyticsManager.Instance.Clear();
        MasterControl.Reset();
        // The services never leave the machine in tests.
        ServiceSettings.Current = ServiceSettings.Offline();
        LocalNotificationManager.TimersFor = _ => null;
        Controller.isTest = false;
        SharedRandom.Seed(7);
        // The first start reads the player's locale: tests always start in English.
        Mindora.Screens.LanguagePanel.Environment = name => name == "LANG" ? "en_US.UTF-8" : null;
        Mindora.Services.ExternalPrograms.Launch = (program, args) => { LaunchedPrograms.Add((program, args.ToArray())); return true; };
    }

    /// <summary>The programs the game asked to start (the link opener), in order; nothing is started in tests.</summary>
    protected readonly List<(string Program, string[] Arguments)> LaunchedPrograms = new();

    /// <summary>Writes a level file the game can load as (mode, level).</summary>
    protected void WriteLevel(GameMode mode, int level, string json)
    {
        var dir = Path.Combine(ContentDir, mode.ToString());
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, $"Level {level}.json"), json);
    }

    /// <summary>A minimal level: a map whose template holds a "Dynamic" and a "Static" part.</summary>
    protected static string PlainLevel(string dynamicChildren = "") => $$"""
        { "root": { "name": "Level", "components": [ { "type": "BrainQuizLevelMap", "fields": { "hintType": "Text" } } ],
          "children": [ { "name": "Map", "children": [
              { "name": "Dynamic", "children": [ {{dynamicChildren}} ] },
              { "name": "Static" } ] } ] } }
        """;

    /// <summary>Starts the main scene and runs until the home screen has been set up.</summary>
    protected void StartGame(float seconds = 2f)
    {
        UseContent();
        MainScene.Build(Scene);
        Host.Seconds(seconds);
    }

    protected virtual void UseContent() => GameContent.UseRoot(ContentDir);

    public override void Dispose()
    {
        base.Dispose();
        Controller.isTest = false;
        GameContent.UseRoot(null);
        Profile.Dispose();
    }

    protected static GameController GC => GameController.Instance!;
    protected static Controller Ctl => Controller.Instance!;
}
