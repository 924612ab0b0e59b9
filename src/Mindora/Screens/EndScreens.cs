using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Audio;
using Mindora.Engine.UI;
using Mindora.Services;
using Mindora.Toolkit;

namespace Mindora.Screens;

/// <summary>
/// There are no more levels in a mode yet. It replaces the home screen until it is closed, so the
/// screens that would rebuild the home screen leave that to this panel.
/// </summary>
public class FinishEndlessPanel : Panel
{
    public static FinishEndlessPanel? Instance { get; private set; }
    public UILabel? messageText;
    [NonSerializedState] public string message = "";

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void SetUp(string text)
    {
        if (Home.Instance != null) Home.Instance.isHome = true;
        message = text;
        ScreenText.Set(messageText, text);
        Show();
    }

    /// <summary>The close button and the back key: the home screen comes back.</summary>
    public override void Close()
    {
        var home = Home.Instance;
        if (home != null)
        {
            home.SetUp();
            home.Active();
            home.isHome = false;
        }
        Hide();
    }
}

/// <summary>The last open level of a challenge mode is won: celebrates and leads back to the main mode.</summary>
public class FinishChallengePanel : Panel
{
    public static FinishChallengePanel? Instance { get; private set; }

    public UILabel? modeText;
    /// <summary>What comes next: every level of the mode won, or the main-mode level that opens more.</summary>
    public UILabel? messageText;
    public UILabel? totalHintText;
    public UIImage? previewImg;
    /// <summary>One picture per challenge mode, from the snake mode on.</summary>
    public List<Sprite?> previewSprites = new();
    /// <summary>The panel's own celebration sound.</summary>
    public PcmClip? clip;
    [NonSerializedState] public GameMode mode;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void SetUp(GameMode mode)
    {
        this.mode = mode;
        var sm = SoundManager.Instance;
        sm?.PlaySFX(SFX.firework, 0.5f, 0f);
        EffectManager.Instance?.PlayFireWork();
        if (totalHintText != null) totalHintText.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        int m = (int)mode;
        if (modeText != null && m >= 0 && m < Controller.MODE_NAMES.Length) modeText.text = Controller.MODE_NAMES[m];
        sm?.PlaySFX(clip ?? sm.soundBank?.GetWinClip(), 1f, 0f);
        EffectManager.Instance?.PlayFireWork2();
        if (previewImg != null && m - 1 >= 0 && m - 1 < previewSprites.Count) previewImg.sprite = previewSprites[m - 1];
        if (messageText != null && Controller.Instance is { } ctl) ScreenText.Set(messageText, ctl.ChallengeStatusText(mode));
        Show();
    }

    /// <summary>The play button and the back key: the main mode, when a heart is left; otherwise home.</summary>
    [ContentCallable]
    public void PlayNormalLevel()
    {
        Close();
        var gc = GameController.Instance;
        if (PrefInfo.GetHeart() >= 1)
        {
            gc?.SetUp(Home.MainLevelToPlay(), GameMode.BrainQuiz, false, false);
            return;
        }
        gc?.Close();
        HeartPanel.Instance?.SetUp();
    }

    public override void OnBack() => PlayNormalLevel();

    [ContentCallable]
    public void OnClickHome()
    {
        GameController.Instance?.Clear();
        BackButtonController.Instance?.Remove(this);
        Deactive();
        Home.Instance?.SetUp();
        Home.Instance?.Show();
    }

    /// <summary>The coin shop is opened by its opener when the build has one.</summary>
    public static Action? OpenCoinShop;

    [ContentCallable]
    public void OnClickShop()
    {
        if (OpenCoinShop == null) return;
        GameController.Instance?.Clear();
        BackButtonController.Instance?.Remove(this);
        Deactive();
        OpenCoinShop();
    }
}
