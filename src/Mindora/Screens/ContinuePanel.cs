using System.Collections;
using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>
/// The last life of an IQ pack is lost: three more lives for a house break, or — once the countdown
/// has run out — no thanks, which rewinds to the start of the pack (or just refills the lives on the
/// pack's first level).
/// </summary>
public class ContinuePanel : Panel
{
    public static ContinuePanel? Instance { get; private set; }

    public float timeCountdown = 5f;
    [NonSerializedState] public float currentTime;
    public GameObject? noTksBtn;
    public UILabel? timeText;
    public UIImage? fillImg;

    private Routine? _countdown, _ticks;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void SetUp()
    {
        if (fillImg != null) fillImg.fillAmount = 1f;
        noTksBtn?.SetActive(false);
        Show();
        StopCoroutine(_countdown);
        StopCoroutine(_ticks);
        _countdown = StartCoroutine(Countdown());
        _ticks = StartCoroutine(TickSounds());
    }

    private IEnumerator Countdown()
    {
        currentTime = timeCountdown;
        ShowSeconds();
        while (currentTime > 0)
        {
            yield return null;
            currentTime -= Time.deltaTime;
            if (fillImg != null) fillImg.fillAmount = Math.Max(0, currentTime / timeCountdown);
            ShowSeconds();
        }
        currentTime = 0;
        if (fillImg != null) fillImg.fillAmount = 0;
        noTksBtn?.SetActive(true);
    }

    private void ShowSeconds()
    {
        if (timeText != null) timeText.text = ((int)Math.Max(0, currentTime)).ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator TickSounds()
    {
        yield return new WaitForSeconds(0.5f);
        float left = timeCountdown;
        while (left > 0)
        {
            left -= 1;
            SoundManager.Instance?.PlaySFX(SFX.timerContinue, 1f, 0f);
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>The continue button: three more lives for a house break (at once in test play).</summary>
    [ContentCallable]
    public void OnClickContinueBtn()
    {
        if (Controller.isTest) { OnReward(); return; }
        MasterControl.ShowRewardedAd(ok =>
        {
            if (!ok) return;
            OnReward();
            var gc = GameController.Instance;
            if (gc != null)
                AnalyticsManager.Instance.LogEvent("CONTINUE_IQPACK_" + gc.currentIQPack.ToString(CultureInfo.InvariantCulture) + "_" +
                                                   AnalyticsManager.GetLevel(gc.currentLevel / 10 + 1));
        });
    }

    public void OnReward()
    {
        Deactive();
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        var gc = GameController.Instance;
        if (gc == null) return;
        gc.currentHeart = 3;
        gc.Retry();
    }

    /// <summary>No thanks: back to the start of the pack, or on its first level just three fresh lives.</summary>
    [ContentCallable]
    public void OnClickNoTksBtn()
    {
        Deactive();
        var gc = GameController.Instance;
        if (gc == null) return;
        if (gc.currentLevel != gc.currentIQPack * 10 + 1) ScrollBackPanel.Instance?.SetUp();
        else gc.currentHeart = 3;
    }

    /// <summary>The back key declines, once the decline button shows.</summary>
    public override void OnBack()
    {
        if (noTksBtn != null && noTksBtn.activeSelf) OnClickNoTksBtn();
        else BackButtonController.Instance?.Register(this, false);
    }

    public override void Deactive()
    {
        StopCoroutine(_countdown);
        StopCoroutine(_ticks);
        BackButtonController.Instance?.UnRegister(this);
        base.Deactive();
    }
}
