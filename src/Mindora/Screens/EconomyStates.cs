using Mindora.Core;
using Mindora.Engine;

namespace Mindora.Screens;

/// <summary>The screenshot states of the economy's screens, each opened the way play opens it.</summary>
public static class EconomyStates
{
    public static void Register(Action<string, Action> add)
    {
        add("hearts", () =>
        {
            ScreenshotStates.Home();
            // Two hearts spent a few minutes ago, so the panel shows the refill clock.
            PrefInfo.SetHeart(3);
            PrefInfo.SetLastDieTime(WallClock.Now.AddMinutes(-7));
            Economy.HeartController.Instance?.Resync();
            HeartPanel.Instance?.SetUp();
        });
        add("daily", () => { ScreenshotStates.Home(); Home.Instance?.OnClickDailyRewardBtn(); });
        add("spin", () => { ScreenshotStates.Home(); Home.Instance?.OnClickSpinBtn(); });
        add("shop", () => { ScreenshotStates.Home(); Home.Instance?.OnClickShopSkin(); });
        add("skins", () => { ScreenshotStates.Home(); ShopPanel.Instane?.SetUp(); });
        add("iqpacks", () =>
        {
            ScreenshotStates.Home();
            // Far enough in the main mode for the first pack to be open.
            if (PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz) < 30) PrefInfo.SetTotalUnlockedLevel(31, GameMode.BrainQuiz);
            IQPackPanel.Instance?.SetUp();
        });
        add("continue", () =>
        {
            StartPack(2, 24);
            ContinuePanel.Instance?.SetUp();
        });
        add("scrollback", () =>
        {
            StartPack(2, 24);
            ScrollBackPanel.Instance?.SetUp();
        });
    }

    /// <summary>A level of an IQ pack in play.</summary>
    private static void StartPack(int pack, int level)
    {
        ScreenshotStates.Level(GameMode.BrainQuiz, level);
        var gc = GameController.Instance;
        if (gc == null) return;
        gc.currentIQPack = pack;
        gc.inIQPack = true;
        gc.currentHeart = 3;
    }
}
