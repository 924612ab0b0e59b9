using System.Collections;
using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Screens;

/// <summary>
/// The in-level HUD: the level label, the hint stock and the hint, skip, retry, pause and home
/// buttons, and the hand-over from a won level to the win screen. It is never on the back stack.
/// </summary>
public class GameUI : Panel
{
    public static GameUI? Instance { get; private set; }

    public UILabel? challengeLevelText;
    /// <summary>The key hint under the title while the level reads the device's motion ("Hold S to shake").</summary>
    public UILabel? motionKeysText;
    /// <summary>How long a level is played unwon before its key hint shows (at once when the hint is opened).</summary>
    public float motionKeysDelay = 12f;
    [NonSerializedState] public float motionKeysTime;
    [NonSerializedState] public bool motionKeysRevealed;
    [NonSerializedState] private (int Level, GameMode Mode) _motionKeysLevel = (-1, GameMode.BrainQuiz);
    public UILabel? totalHintText;
    public float timeActiveResultPanel = 0.5f;
    public GameObject? hintButton;
    /// <summary>The hint button's attention animation.</summary>
    public Animator? gameUIAnim;
    public float timeToPlayHintAnim = 15f;
    [NonSerializedState] public int totalClickHint;
    public Color normalColorText = ScreenKit.Ink;
    [NonSerializedState] public float currentTime;
    [NonSerializedState] public bool canShowHintAnim;

    private bool _subscribed;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }

    public override void OnDestroy()
    {
        if (_subscribed) Localization.LanguageSwitched -= OnLanguageChanged;
        if (Instance == this) Instance = null;
    }

    private static GameController? GC => GameController.Instance;
    private static LevelMap? Map => GC?.levelManager?.selectedLevelMap ?? LevelMap.Current;
    private static string L(int n) => AnalyticsManager.GetLevel(n);

    /// <summary>Shows the HUD for a level that has just been prepared.</summary>
    public virtual void SetUp(int level, GameMode mode)
    {
        totalClickHint = 0;
        currentTime = 0;
        canShowHintAnim = false;
        if (totalHintText != null) totalHintText.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        try
        {
            ScreenText.Set(challengeLevelText!, LevelLabel(level), bold: true);
            if (mode == GameMode.BrainQuiz) challengeLevelText!.color = level == 133 ? new Color(1, 1, 1, 1) : normalColorText;
        }
        catch (Exception)
        {
            MyDebug.Error("NULL");
        }
        hintButton?.SetActive(!(Map is BrainQuizLevelMap { hintType: HintType.NoHint }));
        // A retry keeps the time already spent on the level (and the keys, once shown); a new level starts again.
        if (_motionKeysLevel != (level, mode))
        {
            _motionKeysLevel = (level, mode);
            motionKeysTime = 0;
            motionKeysRevealed = false;
        }
        ShowMotionKeys();
        if (!_subscribed)
        {
            _subscribed = true;
            Localization.LanguageSwitched += OnLanguageChanged;
        }
        Show();
        currentTime = 0;
        StopAllCoroutines();
    }

    /// <summary>The motion the level in play reads, from every component of its content (those still inactive too).</summary>
    public static MotionKind LevelMotion()
    {
        var content = Map?.content;
        if (content == null) return MotionKind.None;
        var motion = MotionKind.None;
        foreach (var r in content.GetComponentsInChildren<IDeviceMotionReader>(true)) motion |= r.Motion;
        return motion;
    }

    /// <summary>The keys that stand in for the device's motion on the desktop: S shakes, the arrows tilt.</summary>
    public static string MotionKeysLine(MotionKind motion)
    {
        var parts = new List<string>(2);
        if (motion.HasFlag(MotionKind.Shake)) parts.Add(Localization.Text(Loc.ID.Keys.Shake));
        if (motion.HasFlag(MotionKind.Tilt)) parts.Add(Localization.Text(Loc.ID.Keys.Tilt));
        return string.Join("   ", parts);
    }

    private void ShowMotionKeys()
    {
        if (motionKeysText == null) return;
        var line = MotionKeysLine(LevelMotion());
        ScreenText.Set(motionKeysText, line);
        // Shown from the start the keys would give the trick away; a player stuck for a while needs them.
        motionKeysText.gameObject.SetActive(line.Length > 0 && motionKeysRevealed);
    }

    /// <summary>Shows the key hint now (the level's hint was opened, or the player has been at it a while).</summary>
    public void RevealMotionKeys()
    {
        if (motionKeysRevealed) return;
        motionKeysRevealed = true;
        ShowMotionKeys();
    }

    private static string LevelLabel(int level) => Localization.Text("/Common/LevelText") + " " + level.ToString(CultureInfo.InvariantCulture);

    public void OnLanguageChanged()
    {
        if (challengeLevelText == null || GC == null) return;
        ScreenText.Set(challengeLevelText, LevelLabel(GC.currentLevel), bold: true);
        ShowMotionKeys();
    }

    public override void Update()
    {
        if (!motionKeysRevealed)
        {
            motionKeysTime += Time.deltaTime;
            if (motionKeysTime >= motionKeysDelay && Map is { isFinished: false }) RevealMotionKeys();
        }
        if (currentTime < timeToPlayHintAnim) { currentTime += Time.deltaTime; return; }
        if (hintButton != null && hintButton.activeSelf && !canShowHintAnim && totalClickHint != 0) ShowHintAnim();
    }

    /// <summary>The attention animation is switched after a quiet time once hint has been used in the level.</summary>
    public void ShowHintAnim()
    {
        canShowHintAnim = true;
        if (gameUIAnim != null) gameUIAnim.enabled = false;
    }

    /// <summary>The hint button: free in test play or once paid for this level; otherwise one hint from the stock, or the offer to watch an ad.</summary>
    [ContentCallable]
    public void Hint()
    {
        totalClickHint += 1;
        var gc = GC;
        var map = Map;
        if (Controller.isTest) { OpenHint(map); return; }
        if (gc == null) return;
        var key = PrefKeys.HintUnlocked(gc.currentMode, gc.currentLevel);
        if (Prefs.GetInt(key, 0) == 1)
        {
            MyDebug.Log("Show Hint");
            OpenHint(map);
            return;
        }
        if (PrefInfo.TotalHint() <= 0)
        {
            OverHintPanel.Instance?.SetUp(false);
            return;
        }
        if (gameUIAnim != null) gameUIAnim.enabled = true;
        currentTime = 0;
        canShowHintAnim = false;
        // Paying the hint and marking it paid are one purchase.
        PrefInfo.Batch(() =>
        {
            PrefInfo.SetHint(-1);
            Prefs.SetInt(key, 1);
        });
        OpenHint(map);
        AnalyticsManager.Instance.LogEvent("REWARDAD_HINT_" + L(gc.currentLevel));
        AnalyticsManager.Instance.LogEvent("REWARD_HINT_MODE_" + gc.currentMode + "_LV_" + L(gc.currentLevel));
    }

    private void OpenHint(LevelMap? map)
    {
        RevealMotionKeys();
        map?.ShowHint();
    }

    /// <summary>The skip button: wins the level after a rewarded ad (at once in test play).</summary>
    [ContentCallable]
    public void Skip()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        if (Controller.isTest) { Map?.Finish(); return; }
        MasterControl.ShowRewardedAd(ok =>
        {
            if (!ok) return;
            var gc = GC;
            Map?.Finish();
            if (gc == null) return;
            AnalyticsManager.Instance.LogEvent("REWARDAD_SKIP_" + L(gc.currentLevel));
            AnalyticsManager.Instance.LogEvent("REWARDAD_SKIP_MODE_" + gc.currentMode + "_LV_" + L(gc.currentLevel));
        });
    }

    /// <summary>Restarts the level, unless it has already been won or lost.</summary>
    [ContentCallable]
    public void Retry()
    {
        var map = Map;
        if (map != null && map.isFinished) return;
        var gc = GC;
        if (gc == null) return;
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        gc.Retry();
        AnalyticsManager.Instance.LogEvent("LEVEL_REPLAY_INGAME_" + L(gc.currentLevel));
        AnalyticsManager.Instance.LogEvent("LEVEL_REPLAY_INGAME_MODE_" + gc.currentMode + "_LV_" + L(gc.currentLevel));
    }

    [ContentCallable]
    public void OpenPause()
    {
        // The settings screen is not in this build, so test play pauses too.
        PausePanel.Instance?.SetUp();
        MasterControl.ShowInterstitialAd();
    }

    [ContentCallable]
    public void ToHome() => GC?.Close();

    /// <summary>Hands a won level over to the win screen.</summary>
    public virtual void ShowResult(int level, int coin, int subMode)
    {
        // The HUD was closed in the meantime (home, the level list): the player has left the level.
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(ResultHandOver(level, coin, subMode));
    }

    private IEnumerator ResultHandOver(int level, int coin, int subMode)
    {
        yield return new WaitForSeconds(timeActiveResultPanel);
        SoundManager.Instance?.PlaySFX(SFX.clap, 1f, 0.5f);
        EffectManager.Instance?.PlayFireWork2();
        Deactive();
        ResultPanel.Instance?.SetUp(level, coin, subMode);
    }

    public override void Show() => Active();

    public override void Active() => gameObject.SetActive(true);

    public override void Hide() => ani?.SetTrigger("Close");

    public override void Close() => Deactive();

    public override void Deactive()
    {
        SoundManager.Instance?.PlaySFX(SFX.popUpClose, 0.5f, 0f);
        BackButtonController.Instance?.UnRegister(this);
        if (gameUIAnim != null) gameUIAnim.enabled = true;
        gameObject.SetActive(false);
    }
}

/// <summary>The pause screen: sound, music and vibration switches, the language's flag, and the ways out. The level is frozen while it is open.</summary>
public class PausePanel : Panel
{
    public static PausePanel? Instance { get; private set; }

    public GameObject? muteObj, unmuteObj, muteMusicObj, unmuteMusicObj, vibrationObj, unVibrationObj;
    public UIImage? flagImg;
    public List<Sprite> flagSprites = new();
    public static readonly string[] keys = { "en", "fr", "vi", "es", "gm", "in", "ita", "jp", "kr", "ru", "tr", "ar", "pt", "id" };
    [NonSerializedState] public readonly Dictionary<string, Sprite> flagDict = new(StringComparer.Ordinal);
    [NonSerializedState] public bool isSFXEnabled = true;
    public UILabel? totalHintTmp;

    private bool _subscribed;

    public override void PostInit()
    {
        Instance = this;
        flagDict.Clear();
        for (int i = 0; i < keys.Length && i < flagSprites.Count; i++) flagDict[keys[i]] = flagSprites[i];
        Check();
        if (_subscribed) return;
        _subscribed = true;
        Localization.LanguageSwitched += OnLanguageChanged;
    }

    public override void OnDestroy()
    {
        if (_subscribed) Localization.LanguageSwitched -= OnLanguageChanged;
        if (Instance == this) Instance = null;
    }

    private static GameController? GC => GameController.Instance;

    public void SetUp()
    {
        if (totalHintTmp != null) totalHintTmp.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        if (GC != null) GC.canTap = false;
        Time.timeScale = 0f;
        Check();
        Show();
    }

    /// <summary>Shows the icons of the stored settings and the flag of the stored language.</summary>
    public void Check()
    {
        bool sound = Prefs.GetInt(PrefKeys.SoundOn, PrefKeys.Default.SoundOn) == 1;
        Pair(unmuteObj, muteObj, sound);
        isSFXEnabled = sound;
        Pair(unmuteMusicObj, muteMusicObj, Prefs.GetInt(PrefKeys.MusicOn, PrefKeys.Default.MusicOn) == 1);
        Pair(vibrationObj, unVibrationObj, Prefs.GetInt(PrefKeys.Vibration, PrefKeys.Default.Vibration) == 1);
        ShowFlag();
    }

    private static void Pair(GameObject? on, GameObject? off, bool isOn)
    {
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    private void ShowFlag()
    {
        if (flagImg == null) return;
        var code = Prefs.GetString(PrefKeys.Language, PrefKeys.Default.Language);
        // A code without a flag keeps the picture shown so far.
        if (flagDict.TryGetValue(code, out var flag)) flagImg.sprite = flag;
    }

    public void OnLanguageChanged() => ShowFlag();

    [ContentCallable]
    public void Sound()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Pair(unmuteObj, muteObj, SFXToggle());
    }

    public bool SFXToggle()
    {
        if (Prefs.GetInt(PrefKeys.SoundOn, PrefKeys.Default.SoundOn) == 1)
        {
            SoundManager.Instance?.StopSFX();
            Prefs.SetInt(PrefKeys.SoundOn, 0);
        }
        else Prefs.SetInt(PrefKeys.SoundOn, 1);
        isSFXEnabled = Prefs.GetInt(PrefKeys.SoundOn, 1) == 1;
        return isSFXEnabled;
    }

    [ContentCallable]
    public void Music()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Pair(unmuteMusicObj, muteMusicObj, MusicToggle());
    }

    public bool MusicToggle() => SettingSwitches.MusicToggle();

    [ContentCallable]
    public void Vibration()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Pair(vibrationObj, unVibrationObj, VibrationToggle());
    }

    public bool VibrationToggle() => SettingSwitches.VibrationToggle();

    public override void Close()
    {
        if (GC != null) GC.canTap = true;
        Time.timeScale = 1f;
        Hide();
    }

    [ContentCallable]
    public void Resume() { Close(); SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f); }

    [ContentCallable]
    public void Setting() { Close(); SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f); }

    [ContentCallable]
    public void Retry()
    {
        GC?.Retry();
        Close();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
    }

    [ContentCallable]
    public void BackHome()
    {
        Close();
        GC?.Close();
        MasterControl.ShowInterstitialAd();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
    }

    /// <summary>Closes the pause screen and goes to the level list of the mode being played; the menu music plays.</summary>
    [ContentCallable]
    public void SelectLevel()
    {
        Close();
        GC?.ToLevelMenu();
        SoundManager.Instance?.PlayMusic(SFX.menutheme, 0.5f);
    }

    /// <summary>The coin shop is opened by its opener when the build has one.</summary>
    public static Action? OpenCoinShop;

    [ContentCallable]
    public void GoToShop()
    {
        if (OpenCoinShop == null) return;
        Close();
        GC?.Clear();
        OpenCoinShop();
    }
}

/// <summary>A countdown to the next New Year (local time): days, hours, minutes and seconds, refreshed once per second.</summary>
public sealed class TimeCounter : Component
{
    public UILabel? dayText, hourText, minuteText, secondText;
    [NonSerializedState] public DateTime newYear;
    [NonSerializedState] public float timer;

    public override void Start() => newYear = new DateTime(WallClock.Now.Year + 1, 1, 1, 0, 0, 0);

    public override void Update()
    {
        if (timer > 0) { timer -= Time.deltaTime; return; }
        var left = newYear - WallClock.Now;
        if (dayText != null) dayText.text = Two(left.Days);
        if (hourText != null) hourText.text = Two(left.Hours);
        if (minuteText != null) minuteText.text = Two(left.Minutes);
        if (secondText != null) secondText.text = Two(left.Seconds);
        timer = 1f;
    }

    /// <summary>A number with a leading "0" below 10.</summary>
    public static string Two(int n) => (n < 10 ? "0" : "") + n.ToString(CultureInfo.InvariantCulture);
}
