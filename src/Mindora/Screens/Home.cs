using System.Collections;
using System.Globalization;
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Screens;

/// <summary>
/// The main menu: the level to continue at, the hint stock, play, the challenge modes and the side
/// screens. It is never on the back stack; the controller and the screens that replace it show and
/// hide it.
/// </summary>
public class Home : Panel
{
    public static Home? Instance { get; private set; }

    public UILabel? levelText;
    public UILabel? totalHint;
    public UILabel? notiUpdate;
    public UILabel? homeCountdownText;
    /// <summary>Whether this screen shows the midnight countdown at all.</summary>
    public bool showCountdown = true;
    public GameObject? notiSpin;
    public GameObject? fakeLoading;
    [NonSerializedState] public DateTime nextDay;
    [NonSerializedState] public TimeSpan countdown;
    [NonSerializedState] public bool isStarted;
    [NonSerializedState] public bool isHome;

    /// <summary>
    /// The side screens, opened by their buttons; a side screen that is not in this build has no
    /// opener and its button stays hidden.
    /// </summary>
    public static Action? OpenDailyGift, OpenSpin, OpenCoinShop, OpenSetting;

    private bool _subscribed;
    private Routine? _countdown;

    public override void PostInit()
    {
        Instance = this;
        if (_subscribed) return;
        _subscribed = true;
        Localization.LanguageSwitched += OnLanguageChanged;
    }

    public override void Awake() { Instance ??= this; }

    public override void OnDestroy()
    {
        if (_subscribed) Localization.LanguageSwitched -= OnLanguageChanged;
        if (Instance == this) Instance = null;
    }

    /// <summary>The main mode's level to continue at: the highest unlocked one, at most the last level.</summary>
    public static int MainLevelToPlay()
    {
        var total = LevelManager.Instance?.GetTotalLevel(GameMode.BrainQuiz) ?? 0;
        return Math.Min(PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz), total);
    }

    /// <summary>True once every level of the main mode has been won (the next one to play is past the last).</summary>
    public static bool MainLevelsAllWon()
    {
        var total = LevelManager.Instance?.GetTotalLevel(GameMode.BrainQuiz) ?? 0;
        return total > 0 && PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz) > total;
    }

    /// <summary>The level line of the home screen and the level list: "Level 12", or the won state after the last level.</summary>
    public static string MainLevelLine(int level) => MainLevelsAllWon()
        ? Localization.Text(Mindora.Services.Loc.ID.Home.AllLevelsWon)
        : Localization.Text("/Common/LevelText") + " " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Rebuilds the screen.</summary>
    public virtual void SetUp()
    {
        if (fakeLoading != null && fakeLoading.activeSelf) fakeLoading.SetActive(false);
        Invoke(nameof(SetTimerHome), 0.02f);
        SoundManager.Instance?.PlayMusic(SFX.menutheme, 1f);
        CameraShake.Instance?.Restore();
        // A win's fireworks end with the level they belong to; the home screen opens clear.
        Mindora.Toolkit.EffectManager.Instance?.ClearWinEffects();
        if (totalHint != null) totalHint.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        RefreshLevelText();
        LevelManager.Instance?.PrepareLevel(MainLevelToPlay(), GameMode.BrainQuiz);
        isStarted = false;
        if (notiSpin != null) notiSpin.SetActive(SpinIsFree());
        if (notiUpdate != null) ScreenText.Set(notiUpdate, Localization.Text("/Home/NewLevelEveryWeek"));
    }

    /// <summary>True when the last free spin was taken before today, or never.</summary>
    public static bool SpinIsFree()
    {
        var last = PrefInfo.GetDateTime(PrefKeys.LastSpin, PrefKeys.Default.LastSpin);
        return (WallClock.Now.Date - last.Date).TotalDays >= 1;
    }

    public override void Show()
    {
        CameraShake.Instance?.Restore();
        RefreshLevelText();
        isStarted = false;
        Active();
    }

    public override void Active()
    {
        gameObject.SetActive(true);
        isStarted = false;
    }

    public override void Deactive()
    {
        gameObject.SetActive(false);
        isStarted = false;
    }

    /// <summary>The screen animates away while a level loads.</summary>
    public override void Hide()
    {
        if (gameObject.activeSelf) ani?.SetTrigger("hide");
    }

    public void OnLanguageChanged() => RefreshLevelText();

    private void RefreshLevelText() => ScreenText.Set(levelText, MainLevelLine(MainLevelToPlay()), bold: true);

    /// <summary>The play button: starts the main mode once, however often it is pressed.</summary>
    [ContentCallable]
    public void PlayNow()
    {
        if (isStarted) return;
        isStarted = true;
        Controller.Instance?.PlayChallenge(PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz), GameMode.BrainQuiz, true);
        SoundManager.Instance?.StopMusic();
        SoundManager.Instance?.PlaySFX(SFX.homeClick, 1f, 0f);
    }

    /// <summary>Starts a challenge mode when the player has a heart left.</summary>
    public void PlayChallenge(int challenge)
    {
        var mode = (GameMode)challenge;
        GameController.Instance?.CheckHeart();
        if (PrefInfo.GetHeart() <= 0)
        {
            HeartPanel.Instance?.SetUp();
            return;
        }
        HeartController.SpendHeart();
        Controller.Instance?.PlayChallenge(PrefInfo.GetTotalUnlockedLevel(mode), mode, true);
        SoundManager.Instance?.StopMusic();
    }

    [ContentCallable]
    public void OnClickDailyRewardBtn()
    {
        if (OpenDailyGift == null || isStarted) return;
        OpenDailyGift();
        Deactive();
    }

    [ContentCallable]
    public void OnClickSpinBtn()
    {
        if (OpenSpin == null) return;
        Deactive();
        OpenSpin();
    }

    [ContentCallable]
    public void OnClickShopSkin()
    {
        if (OpenCoinShop == null) return;
        OpenCoinShop();
        Deactive();
    }

    [ContentCallable]
    public void OnClickSelectLevel()
    {
        SelectLevelPanel.Instance?.SetUp(0);
        Deactive();
    }

    [ContentCallable]
    public void OnClickSetting()
    {
        if (OpenSetting == null) return;
        OpenSetting();
        Deactive();
    }

    [ContentCallable]
    public void CommingSoon() =>
        MessagePanel.Instance?.SetUp(Localization.Text("/Common/ComingSoonText"), Localization.Text("/Common/MessageText"), false);

    [ContentCallable]
    public void ShowComingSoonIQ() =>
        MessagePanel.Instance?.SetUp(Localization.Text("/Common/AvailableNextUpdateText"), Localization.Text("/Common/MessageText"), false);

    /// <summary>Erases the whole profile.</summary>
    public void ClearALl() => Prefs.DeleteAll();

    /// <summary>Starts the midnight countdown when this screen shows it.</summary>
    public void SetTimerHome()
    {
        if (homeCountdownText == null || !showCountdown || !gameObject.activeInHierarchy) return;
        StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        var label = homeCountdownText!;
        nextDay = WallClock.Now.Date.AddDays(1);
        label.gameObject.SetActive(true);
        MyDebug.Log("come here " + nextDay.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            if (!label.gameObject.activeInHierarchy) yield break;
            countdown = nextDay - WallClock.Now;
            if (countdown.Hours < 0 || countdown.Minutes < 0 || countdown.Seconds < 0)
            {
                label.gameObject.SetActive(false);
                yield break;
            }
            label.text = FormatCountdown(countdown);
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Hours, minutes and seconds, two digits each, joined by ":".</summary>
    public static string FormatCountdown(TimeSpan t) =>
        t.Hours.ToString("00", CultureInfo.InvariantCulture) + ":" + t.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" +
        t.Seconds.ToString("00", CultureInfo.InvariantCulture);
}

/// <summary>The home screen's button of one challenge mode: its picture (locked or not), its badge and its start.</summary>
public sealed class ModeButton : Component
{
    public GameMode mode = GameMode.SnakeMode;
    public GameObject? notiObj;
    public int levelToUnlockMode = 15;
    public UIImage? currentSprite;
    public Sprite? lockSprite, unlockSprite;
    public UILabel? text;
    /// <summary>Drawn over the picture while the mode is locked (a padlock).</summary>
    public GameObject? lockObj;

    public override void OnEnable() => Refresh();

    /// <summary>Shows the locked or open picture and the badge for levels waiting.</summary>
    public void Refresh()
    {
        // Locked until its first levels are open: reaching the opening level is not enough, winning it is.
        int main = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz);
        bool locked = main < levelToUnlockMode || (Controller.Instance != null && Controller.Instance.GetMaxLevel(mode) == 0);
        if (currentSprite != null)
        {
            currentSprite.sprite = locked ? lockSprite : unlockSprite;
            currentSprite.color = locked ? new Color(1, 1, 1, 0.55f) : Color.white;
        }
        lockObj?.SetActive(locked);
        int total = LevelManager.Instance?.GetTotalLevel(mode) ?? 0;
        int open = Math.Min(Controller.Instance?.GetMaxLevel(mode) ?? 0, total);
        notiObj?.SetActive(PrefInfo.GetTotalUnlockedLevel(mode) <= open);
    }

    /// <summary>
    /// The button press: the mode's next level; while none is open, the main-mode level that opens it;
    /// with every open level played, the level list of the mode (to play a level again) under a line
    /// that says what is true: every level won, or the main-mode level that opens more.
    /// </summary>
    [ContentCallable]
    public void OnSelected()
    {
        MyDebug.Log("Play level now");
        int level = PrefInfo.GetTotalUnlockedLevel(mode);
        var title = Localization.Text("/Common/MessageText");
        var ctl = Controller.Instance;
        if (!Controller.isTest)
        {
            int max = ctl?.GetMaxLevel(mode) ?? 0;
            if (PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz) < levelToUnlockMode || max == 0)
            {
                var text = ctl?.ChallengeStatusText(mode)
                    ?? Localization.Text("/Common/UnlockEmojiMode") + " " + levelToUnlockMode.ToString(CultureInfo.InvariantCulture);
                MessagePanel.Instance?.SetUp(text, title, false);
                return;
            }
            // Past the last opened level (the last one itself is still to be played).
            if (level > max)
            {
                var list = SelectLevelPanel.Instance;
                if (list != null)
                {
                    list.SetUp(mode);
                    Home.Instance?.Deactive();
                }
                MessagePanel.Instance?.SetUp(ctl?.ChallengeStatusText(mode) ?? Localization.Text("/FinishMode/KeepPlayingText"), title, false);
                return;
            }
        }
        // A challenge costs a heart: without one the heart panel opens instead.
        GameController.Instance?.CheckHeart();
        if (PrefInfo.GetHeart() <= 0)
        {
            HeartPanel.Instance?.SetUp();
            return;
        }
        HeartController.SpendHeart();
        Controller.Instance?.PlayChallenge(level, mode, true);
        SoundManager.Instance?.StopMusic();
        SoundManager.Instance?.PlaySFX(SFX.homeClick, 1f, 0f);
    }
}

/// <summary>Gives the home screen's character a random idle animation each time the screen shows.</summary>
public sealed class ChangeAnimHome : Component
{
    public Animator? animHome;
    public List<string> animList = new();

    public override void OnEnable()
    {
        if (animHome != null && animList.Count > 0) StartCoroutine(PlayRandom());
    }

    private IEnumerator PlayRandom()
    {
        yield return WaitForEndOfFrame.Instance;
        if (animHome == null || animList.Count == 0) yield break;
        var name = animList[SharedRandom.Range(0, animList.Count)];
        var clip = animHome.GetClip(name);
        if (clip != null) clip.loop = true;
        animHome.Play(name);
    }
}
