using System.Collections;
using System.Globalization;
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>The daily gift screen: the seven day tiles, the claim and double buttons, and the time to midnight once taken.</summary>
public class UIDailyGiftPanel : Panel
{
    public static UIDailyGiftPanel? Instance { get; private set; }

    public UILabel? totalHintText, countdownText, claimText;
    public GameObject? notiText;
    public UIButton? claimBtn;
    [NonSerializedState] public DateTime nextDay;
    [NonSerializedState] public TimeSpan countdown;

    private Routine? _countdown;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void SetUp()
    {
        if (Home.Instance != null && Home.Instance.isStarted) return;
        DailyRewardManager.Instance?.InitUI();
        if (totalHintText != null) totalHintText.text = PrefInfo.TotalHint().ToString(CultureInfo.InvariantCulture);
        RewardEffect.Instance?.SetTarget(0, totalHintText?.transform.parent?.gameObject.GetComponent<UIRect>());
        countdownText?.gameObject.SetActive(false);
        notiText?.SetActive(false);
        claimText?.gameObject.SetActive(true);
        Show();
        if (claimBtn != null && !claimBtn.interactable && gameObject.activeInHierarchy) StartCountdown();
    }

    /// <summary>Starts the once-a-second countdown to midnight.</summary>
    public void StartCountdown()
    {
        if (!gameObject.activeInHierarchy) return;
        StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        nextDay = WallClock.Now.Date.AddDays(1);
        countdownText?.gameObject.SetActive(true);
        notiText?.SetActive(true);
        claimText?.gameObject.SetActive(false);
        while (true)
        {
            if (countdownText == null || !countdownText.gameObject.activeInHierarchy) yield break;
            countdown = nextDay - WallClock.Now;
            if (countdown.Hours < 0 || countdown.Minutes < 0 || countdown.Seconds < 0)
            {
                countdownText.gameObject.SetActive(false);
                yield break;
            }
            countdownText.text = Home.FormatCountdown(countdown);
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>The close button: back to a rebuilt home screen.</summary>
    [ContentCallable]
    public void ToHome()
    {
        Close();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        GameController.Instance?.Close();
        MasterControl.ShowInterstitialAd();
    }

    [ContentCallable]
    public void ToShop()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        Close();
        MasterControl.ShowInterstitialAd();
        CoinShopPanel.Instance?.SetUp();
    }

    public override void Hide()
    {
        SoundManager.Instance?.PlaySFX(SFX.popUpClose, 0.5f, 0f);
        base.Hide();
    }

    /// <summary>
    /// The back key leads home like the close button: the home screen was put away when this screen
    /// opened, so closing alone would leave nothing on screen.
    /// </summary>
    public override void OnBack() => ToHome();
}
