using System.Collections;
using Mindora.Core;
using Mindora.Economy;
using Mindora.Engine;
using Mindora.Engine.UI;
using Mindora.Services;

namespace Mindora.Screens;

/// <summary>The hearts held, the time to the next one, and a heart for a house break.</summary>
public class HeartPanel : Panel
{
    public static HeartPanel? Instance { get; private set; }

    /// <summary>The heart icons, in order; icon i shows while the player holds more than i hearts.</summary>
    public List<GameObject> hearts = new();
    /// <summary>The time to the next heart; empty when the hearts are full.</summary>
    public UILabel? liveText;
    public UILabel? priceText;
    /// <summary>The heading: "no lives left" at none, "hearts" otherwise.</summary>
    public LocText? titleText;

    private Routine? _closing;

    public override void PostInit() => Instance = this;
    public override void Awake() { Instance ??= this; }
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public virtual void SetUp()
    {
        GameController.Instance?.CheckHeart();
        UpdateHeart();
        if (priceText != null) priceText.font = Localization.CurrentDefaultFont;
        RefreshLiveText();
        Show();
    }

    public void UpdateHeart()
    {
        int h = PrefInfo.GetHeart();
        for (int i = 0; i < hearts.Count; i++) hearts[i].SetActive(i < h);
        var key = h > 0 ? "/HeartPanel/Hearts" : "/HeartPanel/NoLivesText";
        if (titleText != null && titleText.key != key) { titleText.key = key; titleText.Refresh(); }
    }

    public void ClearLiveText() { if (liveText != null) liveText.text = ""; }

    /// <summary>"Next heart in 00:29:59" while below the cap.</summary>
    public void RefreshLiveText()
    {
        var left = HeartController.TimeToNextHeart();
        if (left == null) { ClearLiveText(); return; }
        ScreenText.Set(liveText, Localization.Text("/HeartPanel/NextHeartIn") + " " + Home.FormatCountdown(left.Value));
    }

    private float _refresh;

    public override void Update()
    {
        _refresh -= Time.unscaledDeltaTime;
        if (_refresh > 0) return;
        _refresh = 1f;
        RefreshLiveText();
        UpdateHeart();
    }

    /// <summary>The watch button: a heart (not capped) for a house break, at once in test play.</summary>
    [ContentCallable]
    public void GetHeart()
    {
        SoundManager.Instance?.PlaySFX(SFX.clickSFX, 1f, 0f);
        if (Controller.isTest) { Grant(false); return; }
        MasterControl.ShowRewardedAd(ok => { if (ok) Grant(true); });
    }

    private void Grant(bool afterAd)
    {
        PrefInfo.SetHeart(Math.Max(PrefInfo.GetHeart(), 0) + 1);
        UpdateHeart();
        if (afterAd) AnalyticsManager.Instance.LogEvent("HEARTPANEL_REWARD_GETHEART");
        StopCoroutine(_closing);
        _closing = StartCoroutine(Closing());
    }

    public override void Close()
    {
        SoundManager.Instance?.PlaySFX(SFX.popUpClose, 0.5f, 0f);
        base.Close();
    }

    private IEnumerator Closing()
    {
        MessagePanel.Instance?.SetUp(Localization.Text("/Message/ReceiveHeartText"), "MESSAGE", false);
        yield return new WaitForSecondsRealtime(0.5f);
        Close();
    }
}
