using Mindora.Core;
using Mindora.Engine;
using Mindora.Screens;

namespace Mindora.Services;

/// <summary>
/// The service hub: one object of the main scene that owns the ad controller and the analytics
/// manager, offers every screen the two ad entry points, checks the connection and opens links.
/// The entry points are static so any screen can call them; with no hub in the scene a rewarded
/// request answers false and an interstitial request is refused.
/// </summary>
public sealed partial class MasterControl : Component
{
    public static MasterControl? Instance { get; private set; }

    /// <summary>Rewarded requests seen (for tests and the log).</summary>
    public static int RewardedRequests { get; private set; }
    public static int InterstitialRequests { get; private set; }

    [NonSerializedState] public MasterAdsController? adsController;
    [NonSerializedState] public AnalyticsManager? analytics;
    /// <summary>The callback of the rewarded request waiting for its answer (at most one).</summary>
    [NonSerializedState] public Action<bool>? rewardCallBack;
    [NonSerializedState] public bool isInit;
    /// <summary>A build switch: analytics stays off when set.</summary>
    public bool analyticsOff;

    public override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        adsController = GetComponentInChildren<MasterAdsController>(true);
        if (adsController != null) adsController.hub = this;
        analytics = AnalyticsManager.Instance;
        analytics.Restart();
        analytics.hub = this;
        AwakeConnectivity();
    }

    public override void OnDestroy()
    {
        StopChecks();
        if (Instance != this) return;
        analytics?.Restart();
        Instance = null;
    }

    public override void Start()
    {
        Init();
        CheckInternet();
    }

    /// <summary>Once: analytics starts (unless switched off) and, after the consent step, the ads.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        if (!analyticsOff) analytics?.DelayInit();
        // Consent is assumed on the desktop; on a phone the consent form would be asked first.
        if (AdConsent.HasConsented(Mindora.Engine.Storage.Prefs.GetString(AdConsent.ConsentKey, "NO"), AdConsent.OnPhone))
            adsController?.Init();
    }

    /// <summary>Asks for an interstitial; pacing may refuse (false). A screen given is shown again after the ad.</summary>
    public static bool ShowInterstitialAd(Panel? panel = null)
    {
        InterstitialRequests++;
        var ads = Instance?.adsController;
        if (ads == null)
        {
            MyDebug.Log("INTERSTITIAL: no ad controller");
            return false;
        }
        return ads.ShowInterstitial(panel);
    }

    /// <summary>
    /// The rewarded-ad contract: <paramref name="callback"/> gets true once the player has earned the
    /// reward, false when no ad could be shown or it was left early. A later request replaces a
    /// callback still waiting. The caller grants the reward only on true.
    /// </summary>
    public static void ShowRewardedAd(Action<bool> callback)
    {
        RewardedRequests++;
        var hub = Instance;
        if (Controller.isTest)
        {
            if (hub != null) hub.rewardCallBack = callback;
            MyDebug.Log("REWARDED: granted (test play)");
            if (hub != null) hub.rewardCallBack = null;
            callback(true);
            return;
        }
        if (hub == null || hub.adsController == null)
        {
            MyDebug.Log("REWARDED: no ad controller");
            callback(false);
            return;
        }
        hub.rewardCallBack = callback;
        hub.adsController.ShowRewardedVideo();
    }

    /// <summary>A rewarded ad completed: the waiting caller is paid.</summary>
    public void OnRewardedAd()
    {
        var cb = rewardCallBack;
        if (cb == null) return;
        MyDebug.Log("ON REWARD CALLBACK");
        AnalyticsManager.Instance.LogEvent("ADS_REWARDED");
        rewardCallBack = null;
        cb(true);
    }

    /// <summary>No rewarded ad: the waiting caller hears false (its callback stays until the next request).</summary>
    public void OnFail() => rewardCallBack?.Invoke(false);

    public static void ShowBanner() => Instance?.adsController?.ShowBanner();
    public static void HideBanner() => Instance?.adsController?.HideBanner();

    public static void Reset()
    {
        RewardedRequests = 0;
        InterstitialRequests = 0;
        MasterAdsController.countGame = 0;
    }
}
