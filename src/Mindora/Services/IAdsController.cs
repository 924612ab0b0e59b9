namespace Mindora.Services;

/// <summary>
/// One ad source. The ad controller chains the sources it finds under itself (<see cref="SetNext"/>);
/// a source that cannot serve a request hands it to the next one. A source reports what it has
/// loaded by setting the controller's markers and answers through
/// <see cref="MasterAdsController.InterstitialCallback"/>, <see cref="MasterAdsController.OnRewarded"/>
/// and <see cref="MasterAdsController.OnFail"/>. Its answers may come from outside the frame loop:
/// they only set flags and markers.
/// </summary>
public interface IAdsController
{
    void Init(MasterAdsController controller, Action callback);
    void LoadBanner();
    void ShowBanner();
    void HideBanner();
    void LoadInterstitial();
    void ShowInterstitial();
    void LoadInterstitialEvents();
    bool IsInterstitialReady();
    void LoadRewardedVideo();
    void ShowRewardedVideo();
    void OnRewarded();
    void LoadNativeAd();
    void ShowNativeAd();
    void HideNativeAd();
    void SetNext(IAdsController? next);
}

/// <summary>The ad-consent step: whether the player has agreed to ads being personalised.</summary>
public static class AdConsent
{
    /// <summary>The key the consent service keeps its additional-consent string under.</summary>
    public const string ConsentKey = Mindora.Core.PrefKeys.AdConsent;

    /// <summary>The provider number whose presence in the string means consent.</summary>
    public const string ProviderNumber = "2878";

    /// <summary>
    /// True when the stored string names the provider or is longer than 3 characters. On the
    /// desktop (not one of the phone systems) consent is assumed.
    /// </summary>
    public static bool HasConsented(string? consentString, bool onPhone)
    {
        if (!onPhone) return true;
        var s = consentString ?? "NO";
        return s.Contains(ProviderNumber, StringComparison.Ordinal) || s.Length > 3;
    }

    /// <summary>The desktop is not a phone: consent is assumed.</summary>
    public static bool OnPhone => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
}
