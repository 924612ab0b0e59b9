using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>What a break card presents: a locked mode and its unlock level, the daily gift, or a tip for the mode in play.</summary>
public enum BreakCardKind { LockedMode, DailyGift, Tip }

/// <summary>The picture and texts of one break card.</summary>
public sealed record BreakCard(BreakCardKind Kind, string Emoji, string Title, string Text, int ProgressNow, int ProgressGoal, string ProgressLabel = "");

/// <summary>Chooses the card of a break from the player's progress, turn by turn through the kinds that apply.</summary>
public static class BreakCards
{
    public static readonly string[] TipKeys = { "/Break/TipBrainQuiz", "/Break/TipSnake", "/Hint/EscapeBlock", "/Break/TipDotConnect" };
    public static readonly string[] ModeIcons = { "brain", "snake", "automobile", "link" };

    /// <summary>The card for the <paramref name="turn"/>-th break, given the main-mode unlocked level and the mode in play.</summary>
    public static BreakCard Choose(int turn, int unlockedMain, GameMode mode, int dailyIndex)
    {
        var kinds = new List<BreakCardKind>();
        int locked = -1;
        for (int m = 1; m <= 3; m++)
            if (unlockedMain < ScreenLayout.FirstUnlock[m - 1]) { locked = m; break; }
        if (locked > 0) kinds.Add(BreakCardKind.LockedMode);
        kinds.Add(BreakCardKind.DailyGift);
        kinds.Add(BreakCardKind.Tip);
        var kind = kinds[((turn % kinds.Count) + kinds.Count) % kinds.Count];
        switch (kind)
        {
            case BreakCardKind.LockedMode:
                int goal = ScreenLayout.FirstUnlock[locked - 1];
                return new BreakCard(kind, ModeIcons[locked], Controller.MODE_NAMES[locked],
                    Localization.Text("/Common/UnlockIQMode") + " " + goal.ToString(CultureInfo.InvariantCulture), unlockedMain, goal,
                    Localization.Text("/Common/LevelText"));
            case BreakCardKind.DailyGift:
                int day = Math.Clamp(dailyIndex, 0, 6) + 1;
                return new BreakCard(kind, "wrapped_gift", Localization.Text("/Daily/DailyReward"),
                    Localization.Text("/Daily/Quote").Replace('\n', ' '), day, 7, Localization.Text("/Daily/Day"));
            default:
                int mi = Math.Clamp((int)mode, 0, 3);
                return new BreakCard(kind, ModeIcons[mi], Localization.Text("/Hint/Tips") + " · " + Controller.MODE_NAMES[mi],
                    Localization.Text(TipKeys[mi]), 0, 0);
        }
    }
}

/// <summary>
/// A house break: a full-screen card drawn by the game with a countdown (5 seconds for a rewarded
/// break, 3 for an interstitial) and a close button once it ends. A rewarded break may be left early
/// with the small cross, and then pays nothing. While it shows, game time is frozen, the level takes
/// no touches and the back key reaches nothing behind it.
/// </summary>
public class HouseBreakPanel : Panel
{
    public static HouseBreakPanel? Instance { get; private set; }

    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;

    public UILabel? countdownText, countdownCaption, cardTitle, cardText, doneText, progressText;
    public UIImage? cardPicture;
    public UIRect? progressFill;
    public GameObject? progressBar, countdownObj, closeButton, leaveEarlyButton, rewardBadge;
    public float progressWidth = 600;

    [NonSerializedState] public bool rewarded;
    [NonSerializedState] public float duration, elapsed;
    [NonSerializedState] public bool finished;
    [NonSerializedState] public BreakCard? card;
    [NonSerializedState] public int breaksShown;

    private Action<bool>? _onClosed;
    private float _savedTimeScale = 1f;
    private bool _savedCanTap;
    private int _lastSecond = -1;
    private bool _pausedMusic;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>True while a break is on the screen.</summary>
    public bool IsShowing => gameObject.activeSelf;

    /// <summary>Opens a break; <paramref name="onClosed"/> hears true when it ran to its end, false when left early.</summary>
    public void ShowBreak(bool isRewarded, Action<bool> onClosed)
    {
        if (IsShowing)
        {
            // One break at a time: the one showing keeps its countdown, a second request is answered as not shown.
            onClosed(false);
            return;
        }
        rewarded = isRewarded;
        duration = isRewarded ? RewardedSeconds : InterstitialSeconds;
        elapsed = 0;
        finished = false;
        _lastSecond = -1;
        _onClosed = onClosed;
        _savedTimeScale = Time.timeScale;
        Time.timeScale = 0f;
        var gc = GameController.Instance;
        _savedCanTap = gc != null && gc.canTap;
        if (gc != null) gc.canTap = false;
        // The game's music rests while the break shows and goes on from there after.
        var music = SoundManager.Instance?.musicPlayer;
        _pausedMusic = music?.IsPlaying == true;
        if (_pausedMusic) music!.Pause();
        card = BreakCards.Choose(breaksShown++, PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz),
            gc?.currentMode ?? GameMode.BrainQuiz, PrefInfo.CurrentDailyIndex());
        ShowCard(card);
        ScreenText.Set(countdownCaption, Localization.Text(rewarded ? "/Break/RewardIn" : "/Break/BackIn"));
        rewardBadge?.SetActive(rewarded);
        leaveEarlyButton?.SetActive(rewarded);
        closeButton?.SetActive(false);
        doneText?.gameObject.SetActive(false);
        countdownObj?.SetActive(true);
        Refresh();
        Show();
    }

    private void ShowCard(BreakCard c)
    {
        if (cardPicture != null) cardPicture.sprite = ScreenArt.Emoji(c.Emoji, 300);
        ScreenText.Set(cardTitle, c.Title, bold: true);
        ScreenText.Set(cardText, c.Text);
        bool bar = c.ProgressGoal > 0;
        progressBar?.SetActive(bar);
        if (!bar) return;
        float f = Math.Clamp(c.ProgressNow / (float)c.ProgressGoal, 0.04f, 1f);
        progressFill?.SetSize(new System.Numerics.Vector2(progressWidth * f, progressFill.size.Y));
        ScreenText.Set(progressText, c.ProgressLabel + " " + c.ProgressNow.ToString(CultureInfo.InvariantCulture)
            + " / " + c.ProgressGoal.ToString(CultureInfo.InvariantCulture), bold: true);
    }

    /// <summary>Moves the countdown on (for the break shown in pictures); the clock runs on real time otherwise.</summary>
    public void Elapse(float seconds)
    {
        elapsed += seconds;
        Refresh();
    }

    public override void Update()
    {
        // Whatever asks for time or touches while the break shows gets them once it closes.
        if (Time.timeScale != 0f) { _savedTimeScale = Time.timeScale; Time.timeScale = 0f; }
        var gc = GameController.Instance;
        if (gc != null && gc.canTap) { _savedCanTap = true; gc.canTap = false; }
        if (finished) return;
        elapsed += Time.unscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        if (finished) return;
        float left = duration - elapsed;
        if (left <= 0)
        {
            finished = true;
            countdownObj?.SetActive(false);
            leaveEarlyButton?.SetActive(false);
            closeButton?.SetActive(true);
            if (doneText != null)
            {
                doneText.gameObject.SetActive(true);
                ScreenText.Set(doneText, Localization.Text(rewarded ? "/Break/Earned" : "/Break/Thanks"), bold: true);
            }
            SoundManager.Instance?.PlaySFX(rewarded ? SFX.trueAnswer : SFX.popup2, 0.6f, 0f);
            return;
        }
        int second = (int)Math.Ceiling(left);
        if (second == _lastSecond) return;
        _lastSecond = second;
        if (countdownText != null) countdownText.text = second.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The close button (shown once the countdown has ended).</summary>
    [ContentCallable]
    public override void Close()
    {
        if (!finished) return;
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        End(true);
    }

    /// <summary>The small cross of a rewarded break: leaves before the end, without the reward.</summary>
    [ContentCallable]
    public void LeaveEarly()
    {
        if (finished || !rewarded) return;
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        End(false);
    }

    /// <summary>The back key closes a finished break and nothing else.</summary>
    public override void OnBack()
    {
        if (finished) { Close(); return; }
        BackButtonController.Instance?.Register(this, true);
    }

    private void End(bool completed)
    {
        BackButtonController.Instance?.UnRegister(this);
        gameObject.SetActive(false);
        Time.timeScale = _savedTimeScale;
        var gc = GameController.Instance;
        if (gc != null) gc.canTap = _savedCanTap;
        var back = BackButtonController.Instance;
        if (back != null) back.SetBack();
        if (_pausedMusic) SoundManager.Instance?.musicPlayer?.Resume();
        _pausedMusic = false;
        var cb = _onClosed;
        _onClosed = null;
        cb?.Invoke(completed);
    }
}

/// <summary>The device is offline: says so and blocks touches on the level until closed.</summary>
public class UINoInternetPanel : Panel
{
    public static UINoInternetPanel? instance { get; private set; }

    public override void PostInit() => instance = this;
    public override void Awake() { instance ??= this; }
    public override void OnDestroy() { if (instance == this) instance = null; }

    public void SetUp()
    {
        Show();
        if (GameController.Instance != null) GameController.Instance.canTap = false;
    }

    /// <summary>The close button.</summary>
    [ContentCallable]
    public void Deactive_()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Deactive();
    }

    public override void Close() => Deactive_();

    public override void Deactive()
    {
        BackButtonController.Instance?.UnRegister(this);
        base.Deactive();
        if (GameController.Instance != null) GameController.Instance.canTap = true;
    }
}
