using System.Numerics;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Screens;
using Mindora.Services;
using Mindora.Tests.Game;
using Xunit;

namespace Mindora.Tests.Screens;

/// <summary>
/// A headless game with the laid-out screens: buttons are tapped where they are drawn, so a test
/// also checks that each button is wired to its panel operation and not covered by something else.
/// </summary>
public abstract class ScreenTest : GameTest
{
    private readonly Action<GameObject>? _oldPanels;

    protected ScreenTest()
    {
        _oldPanels = MainScene.BuildPanels;
        MainScene.BuildPanels = ScreenLayout.Build;
        Localization.SwitchLanguage("en");
    }

    public override void Dispose()
    {
        MainScene.BuildPanels = _oldPanels;
        Time.timeScale = 1f;
        base.Dispose();
    }

    protected static LevelMap Map => LevelManager.Instance!.selectedLevelMap!;

    /// <summary>A button below a screen's object, by its path ("PlayButton", "Window/OkButton").</summary>
    protected static UIButton Button(Component screen, string path)
    {
        var t = screen.transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under {screen.name}");
        return t.gameObject.GetComponent<UIButton>() ?? throw new InvalidOperationException($"'{path}' is not a button");
    }

    /// <summary>Taps the middle of a button as drawn on the screen.</summary>
    protected void Tap(UIButton b) => Host.TapScreen(b.GetComponent<UIRect>()!.screenCenter);

    protected void Tap(Component screen, string path) => Tap(Button(screen, path));

    protected static bool Shows(Component? c) => c != null && c.gameObject.activeInHierarchy;

    protected static bool Shows(GameObject? g) => g != null && g.activeInHierarchy;

    protected static int Count(string analyticsEvent) => AnalyticsManager.Instance.Events.Count(e => e == analyticsEvent);

    protected void WriteLevels(GameMode mode, int count)
    {
        for (int i = 1; i <= count; i++) WriteLevel(mode, i, PlainLevel());
    }

    /// <summary>Starts a level as the menus do and lets it settle.</summary>
    protected void Play(int level, GameMode mode = GameMode.BrainQuiz)
    {
        GC.SetUp(level, mode, false, false);
        Host.Frames(2);
    }

    /// <summary>Wins the level in play and waits for the win screen (the win wait, then the HUD's hand-over).</summary>
    protected void WinAndWait()
    {
        Map.Finish();
        Host.Seconds(1.1f);
    }

    protected static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.screenCenter;
}
