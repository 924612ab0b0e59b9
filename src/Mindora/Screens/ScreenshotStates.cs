using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Shell;

namespace Mindora.Screens;

/// <summary>
/// The states a screenshot can be asked of (--scene NAME): each starts the main scene and, once it has
/// settled, puts the game into that state the way play would (the start-up's own home screen is
/// called off first, so it does not cover the state).
/// </summary>
public static class ScreenshotStates
{
    public static void Register()
    {
        var states = GameScenes.ScreenshotStates;
        void Add(string name, Action prepare)
        {
            states[name] = (MainScene.Name, () => { UseAskedLanguage(); prepare(); });
            // "home@ar": the same state in another language.
            if (!name.EndsWith('*')) states[name + "@*"] = states[name];
        }
        Add("home", Home);
        Add("levels", Levels);
        Add("pause", Pause);
        Add("level:*", () => { var (m, n) = Parse(); Level(m, n); });
        // "sample:BallSort": a toolkit sample from content/Samples, played as the first level.
        Add("sample:*", () => { LevelManager.PathOverride = LevelPlayer.SampleFolder + "/" + SampleName(); Level(GameMode.BrainQuiz, 1); });
        Add("win:*", () => { var (m, n) = Parse(); Win(m, n); });
        Add("hint", () => { Level(GameMode.BrainQuiz, 1); LevelMap.Current?.ShowHint(); });
        Add("nohints", () => { Level(GameMode.BrainQuiz, 1); OverHintPanel.Instance?.SetUp(false); });
        Add("finish:*", () => { var (m, _) = Parse(); Level(GameMode.BrainQuiz, 1); GameUI.Instance?.Deactive(); FinishChallengePanel.Instance?.SetUp(m); });
        Add("break", RewardedBreak);
        Add("nointernet", () => { Level(GameMode.BrainQuiz, Math.Max(1, Screens.Home.MainLevelToPlay())); UINoInternetPanel.instance?.SetUp(); });
        Add("endless", () => { CallOffStartUp(); FinishEndlessPanel.Instance?.SetUp(Services.Localization.Text("/Common/AvailableNextUpdateText")); });
        EconomyStates.Register(Add);
        Add("settings", () => { Home(); SettingPanel.Instance?.SetUp(); });
        Add("language", () => { Home(); SettingPanel.Instance?.SetUp(); LanguagePanel.Instance?.SetUp(false); });
        Add("rate", () => { Home(); RatePanel.Instance?.SetUp(); RatePanel.Instance?.SetStar(3); });
        Add("feedback", () => { Home(); SettingPanel.Instance?.SetUp(); FeedBackPanel.Instance?.SetUp(); });
    }

    /// <summary>The language after "@" in the state's name ("pause@gm"), made the player's language.</summary>
    private static void UseAskedLanguage()
    {
        var name = Mindora.Program.Options.Scene ?? "";
        var at = name.LastIndexOf('@');
        if (at < 0) return;
        var code = name[(at + 1)..];
        if (!Services.Localization.LanguageCodes.Contains(code)) return;
        Mindora.Engine.Storage.Prefs.SetString(PrefKeys.Language, code);
        Services.Localization.SwitchLanguage(code);
    }

    /// <summary>The mode and level of a "level:Mode:N" or "win:Mode:N" name (the main mode's level 1 when not given).</summary>
    public static (GameMode mode, int level) Parse(string? name = null)
    {
        name ??= Mindora.Program.Options.Scene ?? "";
        var at = name.LastIndexOf('@');
        if (at >= 0) name = name[..at];
        var parts = name.Split(':');
        var mode = GameMode.BrainQuiz;
        int level = 1;
        if (parts.Length > 1 && Enum.TryParse<GameMode>(parts[1], true, out var m) && Enum.IsDefined(m)) mode = m;
        if (parts.Length > 2 && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) level = n;
        return (mode, level);
    }

    /// <summary>The sample named in "sample:NAME".</summary>
    private static string SampleName()
    {
        var name = Mindora.Program.Options.Scene ?? "";
        var at = name.LastIndexOf('@');
        if (at >= 0) name = name[..at];
        var colon = name.IndexOf(':');
        return colon >= 0 ? name[(colon + 1)..] : "";
    }

    public static void CallOffStartUp()
    {
        Controller.Instance?.StopAllCoroutines();
        Time.timeScale = 1f;
    }

    public static void Home()
    {
        CallOffStartUp();
        Controller.Instance?.SetUpHome();
    }

    public static void Levels()
    {
        CallOffStartUp();
        Screens.Home.Instance?.Deactive();
        SelectLevelPanel.Instance?.SetUp(GameMode.BrainQuiz);
    }

    public static void Level(GameMode mode, int level)
    {
        CallOffStartUp();
        Screens.Home.Instance?.Deactive();
        GameController.Instance?.SetUp(level, mode, false, false);
    }

    public static void Pause()
    {
        Level(GameMode.BrainQuiz, Math.Max(1, Screens.Home.MainLevelToPlay()));
        PausePanel.Instance?.SetUp();
    }

    /// <summary>A rewarded house break over a level, its countdown part-way down.</summary>
    public static void RewardedBreak()
    {
        Level(GameMode.BrainQuiz, Math.Max(1, Screens.Home.MainLevelToPlay()));
        Services.MasterControl.ShowRewardedAd(_ => { });
        Services.MasterAdsController.Instance?.Tick(0f);
        HouseBreakPanel.Instance?.Elapse(2.2f);
    }

    /// <summary>The win screen of a level, as the win hand-over opens it, with the IQ already counted.</summary>
    public static void Win(GameMode mode, int level)
    {
        Level(mode, level);
        var gc = GameController.Instance;
        var ctl = Controller.Instance;
        bool first = false;
        int r = ctl?.IsAtUnlockLevel(level, out first) ?? -1;
        int subMode = mode == GameMode.BrainQuiz && r != -1 && first ? r : -1;
        if (mode == GameMode.BrainQuiz) ResultPanel.Instance?.ChangeWinText();
        GameUI.Instance?.Deactive();
        ResultPanel.Instance?.SetUp(level, gc?.currentEarnedCoin ?? 0, subMode);
        ResultPanel.Instance?.ShowFinalIQ();
    }
}
