/*
 * When the module is initialized, registers a scene and a screenshot state under one key; the
 * state unlocks and sets up the brain-quiz level numbered in LVSHOT, or 16 when that is unset.
 */
using System.Runtime.CompilerServices;
using Mindora.Core;
using Mindora.Engine;

namespace Mindora.Shell;

internal static class TmpLevelShot
{
    [ModuleInitializer]
    internal static void Init()
    {
        GameScenes.Builders["tmpshot"] = s =>
        {
            GameContent.Prepare();
            MainScene.Build(s);
        };
        GameScenes.ScreenshotStates["tmpshot"] = ("tmpshot", () =>
        {
            var n = int.Parse(Environment.GetEnvironmentVariable("LVSHOT") ?? "16");
            PrefInfo.SetTotalUnlockedLevel(n, GameMode.BrainQuiz);
            GameController.Instance?.SetUp(n, GameMode.BrainQuiz, false, false);
        });
    }
}
