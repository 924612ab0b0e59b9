using Mindora.Engine;
using Mindora.Screens;

namespace Mindora.Services;

/// <summary>
/// The desktop's ad source: breaks drawn by the game itself (<see cref="HouseBreakPanel"/>). They
/// need no network, so they are loaded at once and always ready. A rewarded break watched to its
/// end pays the reward; one left early fails. There is no banner and no native ad.
/// </summary>
public sealed class HouseBreakAds : Component, IAdsController
{
    /// <summary>The name impressions report as their platform and source (a setting).</summary>
    public string adSource = ServiceSettings.Current.AdSource;

    private MasterAdsController? _controller;
    private IAdsController? _next;

    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }

    /// <summary>The break screen, when the scene has one.</summary>
    private static HouseBreakPanel? Panel => HouseBreakPanel.Instance is { IsDestroyed: false } p ? p : null;

    public void Init(MasterAdsController controller, Action callback)
    {
        _controller = controller;
        callback();
    }

    public void SetNext(IAdsController? next) => _next = next;

    public void LoadBanner() => _next?.LoadBanner();
    public void ShowBanner() => _next?.ShowBanner();
    public void HideBanner() => _next?.HideBanner();

    /// <summary>A break needs nothing loaded: it is ready at once (when the screen for it exists).</summary>
    public void LoadInterstitial()
    {
        if (_controller == null) return;
        if (Panel == null) { _next?.LoadInterstitial(); return; }
        _controller.interstitialAdapter = this;
    }

    public void LoadInterstitialEvents() { }

    public bool IsInterstitialReady() => Panel != null;

    public void ShowInterstitial()
    {
        var panel = Panel;
        if (panel == null) { _controller?.InterstitialCallback(false); return; }
        InterstitialsShown++;
        panel.ShowBreak(false, shown =>
        {
            if (shown) ReportImpression("interstitial");
            _controller?.InterstitialCallback(shown);
            LoadInterstitial();
        });
    }

    public void LoadRewardedVideo()
    {
        if (_controller == null) return;
        if (Panel == null) { _next?.LoadRewardedVideo(); return; }
        _controller.rewardedAdapter = this;
    }

    public void ShowRewardedVideo()
    {
        var panel = Panel;
        if (panel == null) { _controller?.OnFail(); return; }
        RewardedShown++;
        panel.ShowBreak(true, completed =>
        {
            if (completed)
            {
                ReportImpression("rewarded");
                OnRewarded();
            }
            else _controller?.OnFail();
        });
    }

    public void OnRewarded() => _controller?.OnRewarded();

    public void LoadNativeAd() => _next?.LoadNativeAd();
    public void ShowNativeAd() => _next?.ShowNativeAd();
    public void HideNativeAd() => _next?.HideNativeAd();

    /// <summary>A house break earns nothing: its impression is reported with the value 0.</summary>
    private void ReportImpression(string format) =>
        AnalyticsManager.Instance.LogImpression(adSource, adSource, "house_" + format, format, 0);
}
