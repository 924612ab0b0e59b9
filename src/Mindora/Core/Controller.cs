using System.Collections;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;
using Mindora.Services;

namespace Mindora.Core;

/// <summary>
/// The top-level controller: starts the game, shows the home screen, owns the mode catalogue and the
/// table by which the challenge modes open, and is the one entry point through which menus start a level.
/// </summary>
public sealed class Controller : Component
{
    public static Controller? Instance { get; private set; }

    /// <summary>Display names of the modes, indexed by <see cref="GameMode"/>.</summary>
    public static string[] MODE_NAMES = { "BRAIN QUIZ", "SNAKE SNAKE", "CAR ESCAPE", "DOT CONNECT" };

    /// <summary>Test play: free hints, instant rewards and 50000 coins. Off unless the command line asks.</summary>
    public static bool isTest;

    /// <summary>Row r opens challenge mode r + 1; each entry is the brain-quiz level whose win opens 10 more levels.</summary>
    public readonly int[,] levelChallengeUnlock = BuildUnlockTable();

    /// <summary>A waiting indicator the connectivity check can show.</summary>
    public GameObject? pleaseWaitPanel;

    private static int[,] BuildUnlockTable()
    {
        var t = new int[4, 18];
        int[][] rows =
        {
            new[] { 15, 20, 45, 50, 75, 80, 105, 110, 135, 140, 165, 170, 195, 200, 225, 230, 255, 260 },
            new[] { 25, 30, 55, 60, 85, 90, 115, 120, 145, 150, 175, 180, 205, 210, 235, 240, 265, 270 },
            new[] { 35, 40, 65, 70, 95, 100, 125, 130, 155, 160, 185, 190, 215, 220, 245, 250, 275, 280 },
        };
        for (int r = 0; r < 3; r++) for (int c = 0; c < 18; c++) t[r, c] = rows[r][c];
        for (int c = 0; c < 18; c++) t[3, c] = 1000;
        return t;
    }

    public override void Awake()
    {
        Time.targetFrameRate = 60;
        if (Instance != null && !Instance.IsDestroyed) return;
        Instance = this;
        // The highest level file counts, not the first gap, so a level file gone missing never takes progress away.
        PrefInfo.ClampProgress(m => Math.Max(LevelManager.Instance?.GetTotalLevel(m) ?? 0, LevelManager.HighestLevelFile(m)));
        RecomputeIQOnce();
        if (isTest) PrefInfo.SetCoin(50000);
        StartCoroutine(ShowHomeLater());
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    [NonSerializedState] public bool frozenByPause, musicPausedByPause;
    private float _timeScaleBeforePause = 1f;

    /// <summary>
    /// The game going to the background (the window losing the focus or being minimised): the level
    /// stops where it is and the music pauses; both go on when the player is back. A level already
    /// stopped by a screen (pause, a break) is left to that screen.
    /// </summary>
    public override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (Time.timeScale > 0f && !frozenByPause)
            {
                _timeScaleBeforePause = Time.timeScale;
                Time.timeScale = 0f;
                frozenByPause = true;
            }
            var sound = SoundManager.Instance;
            if (sound != null && sound.IsMusicPlaying() && !musicPausedByPause)
            {
                sound.PauseMusic();
                musicPausedByPause = true;
            }
            return;
        }
        if (frozenByPause)
        {
            if (Time.timeScale == 0f) Time.timeScale = _timeScaleBeforePause;
            frozenByPause = false;
        }
        if (musicPausedByPause)
        {
            musicPausedByPause = false;
            if (Prefs.GetInt(PrefKeys.MusicOn, PrefKeys.Default.MusicOn) == 1) SoundManager.Instance?.ContinueMusic();
        }
    }

    /// <summary>The one-time IQ recomputation: 80 plus a small random step for every level up to the unlocked one.</summary>
    private static void RecomputeIQOnce()
    {
        if (Prefs.GetInt(PrefKeys.IQTest, 0) != 0) return;
        PrefInfo.Batch(() =>
        {
            Prefs.SetInt(PrefKeys.IQTest, 1);
            int u = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz);
            float iq = 80f;
            for (long i = 1; i <= u; i++) iq += IQStep((int)i);
            PrefInfo.SetIQ(iq);
        });
    }

    /// <summary>The IQ a first win of level <paramref name="level"/> adds.</summary>
    public static float IQStep(int level) =>
        level < 100 ? SharedRandom.Range(0.35f, 0.45f) : level < 200 ? SharedRandom.Range(0.15f, 0.25f) : SharedRandom.Range(0.05f, 0.10f);

    private IEnumerator ShowHomeLater()
    {
        yield return null;
        yield return new WaitForSeconds(1.5f);
        SetUpHome();
    }

    public void SetUp() => SetUpHome();

    public void SetUpHome()
    {
        if (GameController.Instance != null) GameController.Instance.isLevelDone = false;
        MenuController.Instance?.SetUp();
    }

    /// <summary>Starts a level from a menu; a level past the mode's content shows the end-of-content panel instead.</summary>
    public void PlayChallenge(int level, GameMode mode, bool delay)
    {
        MyDebug.Log("LEVEL: " + level + " " + mode);
        if (level < 1) { MyDebug.Warn($"Level {level} of {mode} does not exist; level 1 starts instead."); level = 1; }
        var home = Home.Instance;
        if (LevelManager.Instance == null || LevelManager.Instance.GetTotalLevel(mode) < level)
        {
            if (home != null && home.gameObject.activeSelf) home.Deactive();
            FinishEndlessPanel.Instance?.SetUp(Localization.Text("/Common/AvailableNextUpdateText"));
            if (home != null) home.isStarted = true;
            return;
        }
        if (home != null) home.isStarted = true;
        PrepareLevel(level, mode, delay);
        home?.Hide();
    }

    public void PrepareLevel(int level, GameMode mode, bool delay)
    {
        SoundManager.Instance?.PlaySFX(SFX.openGame, 0.6f, 0f);
        StartCoroutine(PrepareRoutine(level, mode, delay));
    }

    private static IEnumerator PrepareRoutine(int level, GameMode mode, bool delay)
    {
        if (delay) yield return new WaitForSeconds(0.5f);
        GameController.Instance?.SetUp(level, mode, false, false);
    }

    /// <summary>The unlock row whose entry equals the level (the challenge mode is the row + 1), or -1.</summary>
    public int IsAtUnlockLevel(int currentLevel, out bool isFirst)
    {
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 18; c++)
                if (levelChallengeUnlock[r, c] == currentLevel) { isFirst = c % 2 == 0; return r; }
        isFirst = false;
        return -1;
    }

    /// <summary>How many levels of a challenge mode the player may play now.</summary>
    public int GetMaxLevel(GameMode currentMode)
    {
        int row = (int)currentMode - 1;
        if (row < 0 || row > 2) return 0;
        int u = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz);
        int count = 0;
        for (int c = 0; c < 18; c++) if (levelChallengeUnlock[row, c] < u) count++;
        int total = LevelManager.Instance?.GetTotalLevel(currentMode) ?? 0;
        return Math.Min(10 * count, total);
    }

    /// <summary>
    /// The main-mode level whose win opens more levels of a challenge mode (the mode itself when none
    /// is open yet), or 0 when the table opens no more.
    /// </summary>
    public int NextUnlockLevel(GameMode mode)
    {
        int row = (int)mode - 1;
        if (row < 0 || row > 2) return 0;
        int u = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz);
        for (int c = 0; c < 18; c++) if (levelChallengeUnlock[row, c] >= u) return levelChallengeUnlock[row, c];
        return 0;
    }

    /// <summary>
    /// Why a challenge mode has nothing new to play: every one of its levels is won, or the main-mode
    /// level to win next to open it or to open more.
    /// </summary>
    public string ChallengeStatusText(GameMode mode)
    {
        int total = LevelManager.Instance?.GetTotalLevel(mode) ?? 0;
        if (total > 0 && PrefInfo.GetTotalUnlockedLevel(mode) > total) return Localization.Text("/FinishMode/AllLevelsDone");
        int next = NextUnlockLevel(mode);
        if (next <= 0) return Localization.Text("/FinishMode/KeepPlayingText");
        var key = GetMaxLevel(mode) == 0 ? "/FinishMode/WinLevelToUnlock" : "/FinishMode/WinLevelToOpenMore";
        return Localization.Text(key).Replace("{0}", next.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>True when the pointer is over a user-interface element (level input then ignores it).</summary>
    public static bool IsPointerOverUIObject() => Mindora.Engine.UI.UIInput.IsPointerOverUI();

    public void OnLanguageChanged()
    {
        for (int i = 0; i < MODE_NAMES.Length; i++) MODE_NAMES[i] = Localization.GetEntry("Common/Mode" + i, "").Content;
    }
}

/// <summary>The thin link from the controller to the home screen.</summary>
public sealed class MenuController : Component
{
    public static MenuController? Instance { get; private set; }
    public Home? home;

    public override void Awake()
    {
        Instance = this;
        home?.PostInit();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public void SetUp()
    {
        if (home == null) return;
        home.SetUp();
        home.Show();
    }
}
