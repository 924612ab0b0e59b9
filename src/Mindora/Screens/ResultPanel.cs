using System.Collections;
using System.Globalization;
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Screens;

/// <summary>
/// The win screen: counts the IQ up to its new value, shows the level's explanation (main mode) or a
/// random congratulation (challenge modes), offers one more hint for a rewarded ad, and leads on to
/// the next level, a replay, home, or the challenge mode the win has just opened.
/// </summary>
public class ResultPanel : Panel
{
    public static ResultPanel? Instance { get; private set; }

    /// <summary>Raised each time the screen closes.</summary>
    public static event Action? OnClose;

    public UILabel? iqText;
    public UILabel? winText;
    public UILabel? textForNewMode;
    public UIButton? getMoreHintBtn;
    public GameObject? replayBtn, nextBigBtn, nextSmallBtn, normalModeBtn;
    public UILabel? normalModeText;
    [NonSerializedState] public bool canClick;
    public UILabel? totalHintTmp;
    /// <summary>The screen's attention animation (the get-more-hint button).</summary>
    public Animator? anim;
    public UIImage? maskHintBtn;
    /// <summary>One decoration group per mode, indexed by <see cref="GameMode"/>.</summary>
    public List<GameObject> activeObjectMode = new();
    public UIButton? navigationMode;
    public UIImage? navigationImg;
    public UILabel? navigationTmp;
    /// <summary>Pictures and names of the challenge modes, from the snake mode on.</summary>
    public Sprite?[] modeSprite = Array.Empty<Sprite?>();
    public string[] modeName = Array.Empty<string>();
    [NonSerializedState] public int submode = -1;

    /// <summary>The sub-mode of the last set-up (-1: no challenge mode announced).</summary>
    public int lastSubMode => submode;

    private Routine? _count;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    private static GameController? GC => GameController.Instance;
    private static GameMode CurrentMode => GC?.currentMode ?? GameMode.BrainQuiz;

    /// <summary>Opens the screen after a win; <paramref name="subMode"/> is the index of a challenge mode just opened, or -1.</summary>
    public virtual void SetUp(int level, int earnedCoin, int subMode)
    {
        if (anim != null) anim.enabled = true;
        maskHintBtn?.gameObject.SetActive(false);
        navigationMode?.gameObject.SetActive(false);
        getMoreHintBtn?.gameObject.SetActive(true);

        Time.timeScale = 1f;
        if (GC != null) GC.canTap = false;
        if (getMoreHintBtn != null) getMoreHintBtn.interactable = true;
        if (totalHintTmp != null) totalHintTmp.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        canClick = true;
        Active();
        MasterAdsController.Instance?.CheckConsent();

        SoundManager.Instance?.PlaySFX(SFX.firework, 0.5f, 0f);
        EffectManager.Instance?.PlayFireWork();

        bool challenge = CurrentMode != GameMode.BrainQuiz;
        if (challenge)
        {
            replayBtn?.SetActive(false);
            nextBigBtn?.SetActive(false);
            nextSmallBtn?.SetActive(true);
            normalModeBtn?.SetActive(true);
            ScreenText.Set(normalModeText, Localization.Text("/Common/LevelText") + Home.MainLevelToPlay().ToString(CultureInfo.InvariantCulture), bold: true);
        }
        else
        {
            if (subMode != -1)
            {
                getMoreHintBtn?.gameObject.SetActive(false);
                navigationMode?.gameObject.SetActive(true);
                if (navigationTmp != null && subMode >= 0 && subMode < modeName.Length) ScreenText.Set(navigationTmp, modeName[subMode], bold: true);
                if (navigationImg != null && subMode >= 0 && subMode < modeSprite.Length)
                {
                    navigationImg.sprite = modeSprite[subMode];
                    navigationImg.SetNativeSize();
                }
            }
            replayBtn?.SetActive(true);
            nextBigBtn?.SetActive(true);
            nextSmallBtn?.SetActive(false);
            normalModeBtn?.SetActive(false);
        }
        // The level's explanation belongs to the main mode; a challenge win shows its congratulation instead.
        winText?.gameObject.SetActive(!challenge);
        submode = subMode;
        ActiveObject();
        StopCoroutine(_count);
        _count = StartCoroutine(CountIQ());
    }

    /// <summary>The congratulation in challenge modes and the decoration of the mode.</summary>
    public void ActiveObject()
    {
        bool challenge = CurrentMode != GameMode.BrainQuiz;
        if (textForNewMode != null)
        {
            textForNewMode.gameObject.SetActive(challenge);
            var n = SharedRandom.Range(1, 11);
            if (winText != null) winText.font = ScreenFonts.Body;
            ScreenText.Set(textForNewMode, Localization.Text("/EndGame/Random" + n.ToString(CultureInfo.InvariantCulture)), bold: true);
        }
        foreach (var g in activeObjectMode) g?.SetActive(false);
        int i = (int)CurrentMode;
        if (i >= 0 && i < activeObjectMode.Count) activeObjectMode[i]?.SetActive(true);
    }

    /// <summary>The IQ text for a value: truncated to two decimals, without trailing zeros.</summary>
    public static string IQLabel(float value) =>
        "IQ: " + (Math.Truncate((double)value * 100) / 100).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Counts the shown IQ up (each frame closes a tenth of the gap), then pulses the label for 40 frames.</summary>
    private IEnumerator CountIQ()
    {
        float target = PrefInfo.GetIQ();
        float shown = 0;
        while (shown < target - 1)
        {
            shown = target + (shown - target) * 0.9f;
            if (iqText != null) iqText.text = IQLabel(shown);
            yield return null;
        }
        if (iqText != null) iqText.text = IQLabel(target);
        var t = iqText?.transform;
        for (float angle = 0; angle < 2 * MathF.PI; angle += MathF.PI / 20)
        {
            if (t != null) { var s = 1 + MathF.Sin(angle) / 7; t.localScale = new System.Numerics.Vector3(s, s, 1); }
            yield return null;
        }
        if (t != null) t.localScale = System.Numerics.Vector3.One;
    }

    /// <summary>Ends the count-up and the pulse at once: the final IQ at its normal size.</summary>
    public void ShowFinalIQ()
    {
        StopCoroutine(_count);
        if (iqText == null) return;
        iqText.text = IQLabel(PrefInfo.GetIQ());
        iqText.transform.localScale = System.Numerics.Vector3.One;
    }

    /// <summary>Writes the explanation of the level just won (the argument is not used).</summary>
    public virtual void ChangeWinText(string str = "")
    {
        var level = GC?.currentLevel ?? 0;
        ScreenText.Set(winText, Localization.Text("/EndGame/Level" + level.ToString(CultureInfo.InvariantCulture)));
    }

    [ContentCallable]
    public void Next()
    {
        if (!canClick) return;
        canClick = false;
        Close();
        GC?.NextLevel();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
    }

    [ContentCallable]
    public void Retry()
    {
        if (!canClick) return;
        canClick = false;
        Close();
        AnalyticsManager.Instance.LogEvent("LEVEL_REPLAY_WINGAME_" + AnalyticsManager.GetLevel(GC?.currentLevel ?? 0));
        GC?.Retry();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
    }

    public override void OnBack()
    {
        // A button is already on its way: the screen stays and keeps its place on the stack.
        if (!canClick) { BackButtonController.Instance?.stack.Push(this); return; }
        canClick = false;
        ToHome();
    }

    [ContentCallable]
    public void ToHome()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Close();
        GC?.Close();
        MasterControl.ShowInterstitialAd();
    }

    /// <summary>The coin shop is opened by its opener when the build has one.</summary>
    public static Action? OpenCoinShop;

    [ContentCallable]
    public void ToShop()
    {
        if (OpenCoinShop == null) return;
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Close();
        MasterControl.ShowInterstitialAd();
        GC?.Clear();
        OpenCoinShop();
    }

    /// <summary>The get-more-hint button: one hint after a rewarded ad (at once in test play).</summary>
    [ContentCallable]
    public void WatchAds()
    {
        if (Controller.isTest) { OnReward(); return; }
        MasterControl.ShowRewardedAd(ok =>
        {
            if (!ok) return;
            OnReward();
            AnalyticsManager.Instance.LogEvent("REWARDAD_ENDGAME");
        });
    }

    public void OnReward()
    {
        if (anim != null) anim.enabled = false;
        maskHintBtn?.gameObject.SetActive(true);
        MessagePanel.Instance?.SetUp(Localization.Text("/Common/YouReceived"), Localization.Text("/Common/CongratulationText"), false);
        PrefInfo.SetHint(1);
        if (totalHintTmp != null) totalHintTmp.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The navigation button: plays the challenge mode just opened.</summary>
    [ContentCallable]
    public void PlayModeNow()
    {
        Close();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        var mode = (GameMode)(submode + 1);
        var total = LevelManager.Instance?.GetTotalLevel(mode) ?? 0;
        GC?.SetUp(Math.Min(PrefInfo.GetTotalUnlockedLevel(mode), total), mode, false, false);
        AnalyticsManager.Instance.LogEvent("ENDGAME_" + mode + "_PLAYNOW");
    }

    /// <summary>Back to the main mode at its level to continue at.</summary>
    [ContentCallable]
    public void PlayNormalMode()
    {
        Close();
        GC?.SetUp(Home.MainLevelToPlay(), GameMode.BrainQuiz, false, false);
    }

    [ContentCallable]
    public void PlayChallengeMode()
    {
        Close();
        var ctl = Controller.Instance;
        if (ctl == null || GC == null) return;
        int r = ctl.IsAtUnlockLevel(GC.currentLevel, out _);
        if (r == -1) return;
        var mode = (GameMode)(r + 1);
        GC.SetUp(PrefInfo.GetTotalUnlockedLevel(mode), mode, false, false);
    }

    /// <summary>Pays the coins of the win into the wallet.</summary>
    [ContentCallable]
    public void SkipEndGame() => CoinManager.Add(GC?.currentEarnedCoin ?? 0);

    /// <summary>Link sharing needs the platform's sharing service, which the desktop build does not have.</summary>
    [ContentCallable]
    public void Share() => MyDebug.Log("SHARE");

    public override void Close()
    {
        if (anim != null) anim.enabled = true;
        var back = BackButtonController.Instance;
        if (back != null && !back.canBack) back.SetBack();
        OnClose?.Invoke();
        Hide();
    }
}
