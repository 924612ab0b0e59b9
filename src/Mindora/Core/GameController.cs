using System.Collections;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Core;

/// <summary>
/// Runs one level at a time: sets it up, records a win (stars, the next level, IQ, coins), turns a loss
/// into a restart, moves on to the next level (offering the rate prompt once), skips a level, and
/// returns home or to the level menu.
/// </summary>
public sealed class GameController : Component
{
    public static GameController? Instance { get; private set; }

    public const int REFILLTIME = 30;

    /// <summary>Raised with (level, mode) when a win is recorded (walkthrough checks and tests listen).</summary>
    public static event Action<int, GameMode>? LevelWon;

    /// <summary>Raised with (level, mode) when a loss is recorded.</summary>
    public static event Action<int, GameMode>? LevelLost;

    public LevelManager? levelManager;
    [NonSerializedState] public int currentLevel;
    [NonSerializedState] public GameMode currentMode;
    [NonSerializedState] public int currentEarnedCoin;
    [NonSerializedState] public bool isLevelDone;
    [NonSerializedState] public bool canTap;
    [NonSerializedState] public int currentIQPack;
    [NonSerializedState] public int currentHeart;
    /// <summary>True while an IQ pack is played: a loss then costs one of its lives.</summary>
    [NonSerializedState] public bool inIQPack;
    public float timeWaitShowWin = 0.5f;
    public float timeDelayShowInter = 1.2f;
    /// <summary>An optional end-of-level sound; nothing sets it, so the default end effect plays.</summary>
    public object? endClip;

    private static string L(int n) => AnalyticsManager.GetLevel(n);

    public override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed) return;
        Instance = this;
        levelManager ??= LevelManager.Instance ?? GameObject.FindObjectOfType<LevelManager>(true);
        levelManager?.Init();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    private LevelManager? LM => levelManager ?? LevelManager.Instance;

    public void SetUp(int level, GameMode mode, bool isFromMenu, bool delay)
    {
        // Nothing of the previous win (its fireworks, their falling sparks) follows into this level.
        EffectManager.Instance?.ClearWinEffects();
        CameraShake.Instance?.Restore();
        MyDebug.Log("SET UP GAME " + level + " " + mode);
        if (LM?.selectedLevelMap != null) Clear();
        canTap = true;
        PrepareLevel(level, mode);
        SoundManager.Instance?.PlayMusic(SFX.theme, 1f);
        MasterAdsController.countGame += 1;
        LogLevel(level, mode);
    }

    private static void LogLevel(int level, GameMode mode) =>
        AnalyticsManager.Instance.LogLevel(level, (int)mode);

    public void PrepareLevel(int level, GameMode mode)
    {
        Clear();
        isLevelDone = false;
        currentMode = mode;
        currentLevel = level;
        currentEarnedCoin = 0;
        MyDebug.Log("PREARE LEVEL " + level);
        LM?.SetUp(level, mode);
        if (LM?.LastLoadError is string error)
        {
            // A level that cannot be loaded: the player is told so and led home, never left on an empty screen.
            MyDebug.Error($"{mode} level {level} cannot be played: {error}");
            Close();
            MessagePanel.Instance?.SetUp(Localization.GetEntry(Loc.ID.Common.LevelNotLoadedText, "This level cannot be opened.").Content,
                Localization.GetEntry(Loc.ID.Common.MessageText, "Message").Content, false);
            return;
        }
        GameUI.Instance?.SetUp(level, mode);
    }

    public void Clear()
    {
        GameUI.Instance?.Deactive();
        LM?.selectedLevelMap?.Deactive();
    }

    /// <summary>Records a win, once per set-up.</summary>
    public void FinishLevel()
    {
        if (isLevelDone) return;
        AnalyticsManager.Instance.LogEvent("LEVEL_WIN_" + L(currentLevel));
        AnalyticsManager.Instance.LogEvent("LEVEL_WIN_MODE_" + currentMode + "_LV_" + L(currentLevel));
        isLevelDone = true;
        LevelWon?.Invoke(currentLevel, currentMode);
        MyDebug.Log("FINISH LEVEL " + currentLevel);
        // The stars, the next level, the unlocked count and the IQ of a win are stored as one.
        PrefInfo.Batch(() =>
        {
            int s = PrefInfo.GetLevelStar(currentLevel, currentMode);
            if (s != 0) currentEarnedCoin = 2;
            else
            {
                PrefInfo.SetTotalUnlockedLevel(PrefInfo.GetTotalUnlockedLevel(currentMode) + 1, currentMode);
                currentEarnedCoin = 30;
                if (currentMode == GameMode.BrainQuiz) PrefInfo.SetIQ(PrefInfo.GetIQ() + Controller.IQStep(currentLevel));
            }
            WriteWinStats(s);
            // The tenth level of a pack completes it.
            if (inIQPack && currentMode == GameMode.BrainQuiz && currentLevel == currentIQPack * 10 + 10)
            {
                Prefs.SetInt(PrefKeys.CompletePack(currentIQPack), 1);
                inIQPack = false;
            }
        });
        if (endClip != null) SoundManager.Instance?.PlaySFX(endClip, 0.5f, 0f);
        else SoundManager.Instance?.PlaySFX(SFX.beforeEnd, 1f, 1f);

        var controller = Controller.Instance;
        bool first = false;
        int r = controller?.IsAtUnlockLevel(currentLevel, out first) ?? -1;
        if (currentMode == GameMode.BrainQuiz && r != -1 && first) StartCoroutine(DoShowWin(r));
        else if (currentMode != GameMode.BrainQuiz && controller != null && currentLevel >= controller.GetMaxLevel(currentMode))
            StartCoroutine(DelayFinishChallenge(currentMode));
        else StartCoroutine(DoShowWin(-1));
        StartCoroutine(ShowInterLater());
    }

    /// <summary>Writes the level's stars (kept if higher) and opens the next level, keeping its stars.</summary>
    private void WriteWinStats(int s)
    {
        PrefInfo.SetLevelStats(currentLevel, currentMode, Math.Max(s, 3), true);
        int next = PrefInfo.GetLevelStar(currentLevel + 1, currentMode);
        PrefInfo.SetLevelStats(currentLevel + 1, currentMode, Math.Max(next, 0), true);
    }

    private IEnumerator ShowInterLater()
    {
        yield return new WaitForSeconds(timeDelayShowInter);
        // The player sees the win first: the break waits (up to 3 s more) until the win screen is up.
        float waited = 0f;
        while (waited < 3f && !LeftTheLevel() && !WinScreenShowing())
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        ShowAdsInter();
    }

    private static bool WinScreenShowing() =>
        ResultPanel.Instance is { } r && r.gameObject.activeInHierarchy
        || FinishChallengePanel.Instance is { } f && f.gameObject.activeInHierarchy;

    private IEnumerator DoShowWin(int subMode)
    {
        yield return new WaitForSeconds(timeWaitShowWin);
        if (LeftTheLevel()) yield break;
        var sm = SoundManager.Instance;
        if (sm != null) sm.PlaySFX(sm.soundBank?.GetWinClip(), 1f, 1f);
        GameUI.Instance?.ShowResult(currentLevel, currentEarnedCoin, subMode);
        yield return new WaitForSeconds(1.2f);
        SoundManager.Instance?.StopMusic();
    }

    private IEnumerator DelayFinishChallenge(GameMode mode)
    {
        yield return new WaitForSeconds(timeWaitShowWin);
        if (LeftTheLevel()) yield break;
        FinishChallengePanel.Instance?.SetUp(mode);
    }

    /// <summary>The player went home or to the level list while the win was waiting: no win screen follows.</summary>
    private static bool LeftTheLevel() => GameUI.Instance is { } hud && !hud.gameObject.activeInHierarchy;

    /// <summary>Records a loss, once per set-up, and restarts the level at once.</summary>
    public void GameOver()
    {
        if (isLevelDone) return;
        isLevelDone = true;
        LevelLost?.Invoke(currentLevel, currentMode);
        AnalyticsManager.Instance.LogEvent("LEVEL_FAIL_" + L(currentLevel));
        // The last life of a pack is gone and the continue panel asks: no break over its countdown.
        if (ContinuePanel.Instance != null && ContinuePanel.Instance.gameObject.activeInHierarchy) QuickContinue();
        else Retry();
    }

    public void Retry()
    {
        SetUp(currentLevel, currentMode, false, false);
        currentEarnedCoin = 0;
        MasterControl.ShowInterstitialAd();
    }

    public void QuickContinue()
    {
        SetUp(currentLevel, currentMode, false, false);
        currentEarnedCoin = 0;
    }

    public void NextLevel()
    {
        MyDebug.Log("NEXT LEVEL");
        currentEarnedCoin = 0;
        var total = LM?.GetTotalLevel(currentMode) ?? 0;
        if (currentLevel < total)
        {
            if (currentMode == GameMode.BrainQuiz && currentLevel == Prefs.GetInt(PrefKeys.LevelShowRate, 10) && Prefs.GetInt(PrefKeys.Rate, 0) == 0)
            {
                StartCoroutine(DoShowRate());
                return;
            }
            SetUp(currentLevel + 1, currentMode, false, false);
            return;
        }
        FinishEndlessPanel.Instance?.SetUp(Localization.Text("/Common/AvailableNextUpdateText"));
        Close();
    }

    private IEnumerator DoShowRate()
    {
        var rate = RatePanel.Instance;
        if (rate != null)
        {
            rate.SetUp();
            while (rate.gameObject.activeSelf) yield return null;
        }
        if (Prefs.GetInt(PrefKeys.Rate, 0) == 1)
        {
            var msg = MessagePanel.Instance;
            if (msg != null)
            {
                msg.SetUp(Localization.Text("/Rate/ThankForReviewText"), Localization.Text("/Common/MessageText"), false);
                while (msg.gameObject.activeSelf) yield return null;
            }
        }
        SetUp(currentLevel + 1, currentMode, false, false);
    }

    /// <summary>Skips the level as if won, paying its coins at once (the IQ is not raised).</summary>
    public void QuickSkip()
    {
        // The skip's stars, next level, unlocked count and coins are stored as one.
        PrefInfo.Batch(() =>
        {
            int s = PrefInfo.GetLevelStar(currentLevel, currentMode);
            if (s == 0)
            {
                PrefInfo.SetTotalUnlockedLevel(PrefInfo.GetTotalUnlockedLevel(currentMode) + 1, currentMode);
                currentEarnedCoin = 30;
            }
            else currentEarnedCoin = 2;
            WriteWinStats(s);
            CoinManager.Add(currentEarnedCoin);
        });
        var controller = Controller.Instance;
        controller?.IsAtUnlockLevel(currentLevel, out _);
        int level = currentLevel;
        var mode = currentMode;
        if (mode == GameMode.BrainQuiz || (controller != null && level < controller.GetMaxLevel(mode))) NextLevel();
        else FinishChallengePanel.Instance?.SetUp(mode);
        AnalyticsManager.Instance.LogEvent("LEVEL_SKIP_" + L(level));
        AnalyticsManager.Instance.LogEvent("LEVEL_SKIP_MODE_" + mode + "_LV_" + L(level));
    }

    public void Close()
    {
        Time.timeScale = 1f;
        inIQPack = false;
        GameUI.Instance?.Close();
        Clear();
        if (Home.Instance == null || !Home.Instance.isHome) Controller.Instance?.SetUpHome();
    }

    public void ToLevelMenu()
    {
        Time.timeScale = 1f;
        inIQPack = false;
        GameUI.Instance?.Close();
        Clear();
        SelectLevelPanel.Instance?.SetUp(currentMode);
    }

    public void ToIQPackMenu()
    {
        Time.timeScale = 1f;
        GameUI.Instance?.Close();
        Clear();
        IQPackPanel.Instance?.Show();
    }

    public void DecreaseHeart()
    {
        var before = currentHeart;
        currentHeart -= 1;
        if (before == 1) ContinuePanel.Instance?.SetUp();
    }

    /// <summary>Adds the hearts refilled since the last loss (one per 30 whole minutes), up to the cap.</summary>
    public void CheckHeart()
    {
        var minutes = (int)Math.Floor((WallClock.Now - PrefInfo.GetLastDieTime()).TotalMinutes);
        // A clock set back before the last loss owes no hearts (it must not take any away).
        if (minutes < 0) minutes = 0;
        int before = PrefInfo.GetHeart();
        int hearts = Math.Min(before + minutes / REFILLTIME, PrefInfo.TotalExtraLife());
        // The hearts just added are paid: the refill clock moves on by their time, so that the
        // once-a-second refill does not hand the same hearts out a second time. Both go as one.
        PrefInfo.Batch(() =>
        {
            PrefInfo.SetHeart(hearts);
            if (hearts > before) PrefInfo.SetLastDieTime(PrefInfo.GetLastDieTime().AddMinutes((hearts - before) * (double)REFILLTIME));
        });
        if (hearts > before) HeartController.Instance?.Resync();
    }

    public void ShowAdsInter() => MasterControl.ShowInterstitialAd();
}
