using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>Shows a level's hint, as a text or as a picture; the level is frozen while it is open.</summary>
public class HintPanel : Panel
{
    public static HintPanel? Instance { get; private set; }

    public UILabel? messageText;
    public UIImage? hintImg;
    /// <summary>The largest size a hint picture is shown at (it keeps its proportions inside).</summary>
    public System.Numerics.Vector2 maxPictureSize = new(640, 640);
    [NonSerializedState] public string lastText = "";
    [NonSerializedState] public Sprite? lastSprite;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    private static void Freeze()
    {
        if (GameController.Instance != null) GameController.Instance.canTap = false;
        Time.timeScale = 0f;
    }

    /// <summary>A text hint.</summary>
    public virtual void SetUp(string message, bool overrideBack)
    {
        lastText = message;
        lastSprite = null;
        messageText?.gameObject.SetActive(true);
        hintImg?.gameObject.SetActive(false);
        Freeze();
        ScreenText.Set(messageText, message);
        this.overrideBack = overrideBack;
        Show();
    }

    /// <summary>A picture hint, shown at its own size (smaller when it would not fit).</summary>
    public virtual void SetUp(Sprite? hintSprite, bool overrideBack = false)
    {
        lastSprite = hintSprite;
        lastText = "";
        messageText?.gameObject.SetActive(false);
        hintImg?.gameObject.SetActive(true);
        Freeze();
        if (hintImg != null)
        {
            hintImg.sprite = hintSprite;
            hintImg.preserveAspect = true;
            hintImg.SetNativeSize();
            var size = hintImg.rectTransform.size;
            if (size.X > maxPictureSize.X || size.Y > maxPictureSize.Y || size.X <= 0 || size.Y <= 0)
                hintImg.rectTransform.SetSize(maxPictureSize);
        }
        this.overrideBack = overrideBack;
        Show();
    }

    public override void Deactive()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Time.timeScale = 1f;
        base.Deactive();
        // Later, so that the tap that closed the hint does not reach the level.
        Invoke(nameof(ChangeCanTap), 0.2f);
    }

    public void ChangeCanTap()
    {
        if (GameController.Instance != null) GameController.Instance.canTap = true;
    }
}

/// <summary>The hint stock is empty: offers a hint for watching an ad. The level is frozen while it is open.</summary>
public class OverHintPanel : Panel
{
    public static OverHintPanel? Instance { get; private set; }

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public void SetUp(bool overrideBack)
    {
        Time.timeScale = 0f;
        this.overrideBack = overrideBack;
        Show();
        if (GameController.Instance != null) GameController.Instance.canTap = false;
    }

    /// <summary>Unlocks the level's hint after a rewarded ad (at once in test play) and shows it.</summary>
    [ContentCallable]
    public void WatchAds()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        if (Controller.isTest) { Unlock(); return; }
        MasterControl.ShowRewardedAd(ok =>
        {
            if (!ok) return;
            var level = GameController.Instance?.currentLevel ?? 0;
            Unlock();
            AnalyticsManager.Instance.LogEvent("REWARDAD_SKIP_" + AnalyticsManager.GetLevel(level));
        });
    }

    private void Unlock()
    {
        var gc = GameController.Instance;
        if (gc != null) Prefs.SetInt(PrefKeys.HintUnlocked(gc.currentMode, gc.currentLevel), 1);
        GameUI.Instance?.RevealMotionKeys();
        (gc?.levelManager?.selectedLevelMap ?? LevelMap.Current)?.ShowHint();
        Deactive();
    }

    public override void Deactive()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Time.timeScale = 1f;
        base.Deactive();
        Invoke(nameof(DelayCanTap), 0.2f);
    }

    public void DelayCanTap()
    {
        if (GameController.Instance != null) GameController.Instance.canTap = true;
    }
}
