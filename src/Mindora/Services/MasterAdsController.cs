using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Mindora.Screens;

namespace Mindora.Services;

/// <summary>
/// Decides when an interstitial may be shown (by progress, level starts and the time since the
/// last one) and drives the ad sources: requests stay as flags that the per-frame and per-physics-step
/// handlers act on, so a source may answer at any time. A rewarded request with nothing loaded
/// fails after <see cref="RewardedTimeout"/> seconds and checks the connection.
/// </summary>
public sealed class MasterAdsController : Component
{
    public static MasterAdsController? Instance { get; private set; }

    /// <summary>Seconds a rewarded request waits for a loaded video before it fails.</summary>
    public const float RewardedTimeout = 0.5f;

    /// <summary>Seconds a banner request waits before the banner shows.</summary>
    public const float BannerDelay = 4f;

    /// <summary>Levels started since the last interstitial attempt (every level set-up counts one).</summary>
    public static int countGame;

    public List<int>? adSetting_level_list;
    public List<int>? adSetting_play_list;
    public List<int>? adSetting_time_normal_list;
    public int adSetting_time_reward = 30;

    /// <summary>A rewarded ad has been shown since the last interstitial attempt.</summary>
    [NonSerializedState] public bool isReward;
    [NonSerializedState] public bool showBanner, showInterstitial, showReward;
    [NonSerializedState] public float rewardedAdWaitTime, bannerAdWaitTime;
    /// <summary>The sources that have a banner, an interstitial or a rewarded video loaded (null: none).</summary>
    [NonSerializedState] public IAdsController? bannerAdapter, interstitialAdapter, rewardedAdapter;
    /// <summary>A screen to show again after an interstitial.</summary>
    [NonSerializedState] public Panel? currentPanel;
    /// <summary>An interstitial attempt has ended with (<see cref="chk"/>) or without (<see cref="chk2"/>) the ad shown.</summary>
    [NonSerializedState] public volatile bool chk, chk2;
    [NonSerializedState] public MasterControl? hub;

    private readonly List<IAdsController> _adapters = new();
    private volatile int _adaptersReady;
    private bool _adaptersStarted;
    private volatile bool _reShowPanel;
    private bool _isInit;

    public IReadOnlyList<IAdsController> Adapters => _adapters;

    public override void Awake()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this) return;
        Instance = this;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Once, after the consent step: the interval starts now, the sources are chained and started, the rules read.</summary>
    public void Init()
    {
        if (_isInit) return;
        _isInit = true;
        countGame = 0;
        Prefs.Batch(() =>
        {
            Prefs.DeleteKey(PrefKeys.TimeToShowAds);
            PrefInfo.SetDateTime(PrefKeys.TimeToShowAds, WallClock.Now);
        });
        MyDebug.Log("INIT ADS CONTROLLER");
        _adapters.Clear();
        foreach (var a in GetComponentsInChildren<IAdsController>())
            if (a is not Component c || c.enabled) _adapters.Add(a);
        for (int i = 0; i < _adapters.Count; i++) _adapters[i].SetNext(i + 1 < _adapters.Count ? _adapters[i + 1] : null);
        foreach (var a in _adapters) a.Init(this, () => Interlocked.Increment(ref _adaptersReady));
        LoadRule();
    }

    /// <summary>Reads the four pacing settings from the profile (remote values are written there).</summary>
    public void LoadRule()
    {
        var level = Prefs.GetString(PrefKeys.AdSettingLevel, PrefKeys.Default.AdSettingLevel);
        MyDebug.Log("ADADAD:" + level);
        adSetting_level_list = ParseList(level);
        adSetting_play_list = ParseList(Prefs.GetString(PrefKeys.AdSettingPlay, PrefKeys.Default.AdSettingPlay));
        adSetting_time_normal_list = ParseList(Prefs.GetString(PrefKeys.AdSettingTimeNormal, PrefKeys.Default.AdSettingTimeNormal));
        adSetting_time_reward = Prefs.GetInt(PrefKeys.AdSettingTimeReward, PrefKeys.Default.AdSettingTimeReward);
    }

    /// <summary>A comma-separated list of decimal integers; null when any entry is not one (every check then refuses).</summary>
    public static List<int>? ParseList(string text)
    {
        var list = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                MyDebug.Warn($"Ad setting \"{text}\" is not a comma-separated list of whole numbers; no interstitial is allowed.");
                return null;
            }
            list.Add(n);
        }
        return list;
    }

    /// <summary>May an interstitial be shown now?</summary>
    public bool isAllowShowInter(bool overwrite)
    {
        if (overwrite) return true;
        try
        {
            int w = PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz) - 1;
            var since = PrefInfo.GetDateTime(PrefKeys.TimeToShowAds, PrefKeys.Default.TimeToShowAds);
            double e = (WallClock.Now - since).TotalSeconds;
            MyDebug.Log("<><><><>LEVEL :" + w + " || TIME AD :" + e.ToString("0.##", CultureInfo.InvariantCulture));
            var lv = adSetting_level_list ?? throw new InvalidOperationException("the level list is not loaded");
            var play = adSetting_play_list ?? throw new InvalidOperationException("the play list is not loaded");
            var time = adSetting_time_normal_list ?? throw new InvalidOperationException("the time list is not loaded");
            if (w < lv[0]) return false;
            int b = w < lv[1] ? 0 : w < lv[2] ? 1 : w < lv[3] ? 2 : 3;
            int t = time[b];
            if (isReward) t += adSetting_time_reward;
            MyDebug.Log("CHECK TIME : count: " + countGame + " || " + t);
            if (countGame >= play[b]) return true;
            return e >= t;
        }
        catch (Exception ex)
        {
            MyDebug.Log("Error: " + ex.Message);
            return false;
        }
    }

    /// <summary>A request that pacing may refuse; true when an interstitial will be shown (once one is loaded).</summary>
    public bool ShowInterstitial(Panel? panel)
    {
        MyDebug.Log("-------------------------SHOW INTERSTITIAL AD: !!!!--------------------");
        if (!isAllowShowInter(false))
        {
            MyDebug.Log("-<<<<<<<<<<<<<<<<<<<<NOT ALLOW SHOW INTERSTITIAL AD: !!!!");
            return false;
        }
        Prefs.DeleteKey(PrefKeys.TimeToShowAds);
        MyDebug.Log("->>>>>>>>>>>>>>>>>>>>>>>>>>>>ALLOW SHOW INTERSTITIAL AD: !!!!");
        currentPanel = panel;
        showInterstitial = true;
        if (interstitialAdapter == null) First?.LoadInterstitial();
        return true;
    }

    public void ShowRewardedVideo()
    {
        MyDebug.Log("SHOW REWARD MAC");
        showReward = true;
        rewardedAdWaitTime = 0;
        if (rewardedAdapter != null) SetRewardUser();
        else First?.LoadRewardedVideo();
    }

    /// <summary>A rewarded ad is being shown: the next interstitial waits the reward time longer.</summary>
    public void SetRewardUser()
    {
        isReward = true;
        PrefInfo.SetDateTime(PrefKeys.TimeToShowAds, WallClock.Now.AddSeconds(adSetting_time_reward));
    }

    /// <summary>From a source when an interstitial has closed (shown) or failed to show.</summary>
    public void InterstitialCallback(bool shown)
    {
        MyDebug.Log("CALL BACK " + shown);
        if (currentPanel != null) _reShowPanel = true;
        if (shown) chk = true; else chk2 = true;
        isReward = false;
    }

    /// <summary>From a source when a rewarded video has been watched to the end.</summary>
    public void OnRewarded()
    {
        MyDebug.Log("ON REWARD MAC");
        (hub ?? MasterControl.Instance)?.OnRewardedAd();
        First?.LoadRewardedVideo();
    }

    /// <summary>From a source when a rewarded video could not be shown or was left early.</summary>
    public void OnFail()
    {
        (hub ?? MasterControl.Instance)?.OnFail();
        First?.LoadRewardedVideo();
    }

    public void ResetCountGame() => countGame = 0;

    public void ShowBanner() => showBanner = true;

    public void HideBanner()
    {
        showBanner = false;
        foreach (var a in _adapters) a.HideBanner();
    }

    private IAdsController? First => _adapters.Count > 0 ? _adapters[0] : null;
    private IAdsController? Last => _adapters.Count > 0 ? _adapters[^1] : null;

    // Requests count real time: a rewarded request from a frozen screen still ends.
    public override void Update() => Tick(Time.unscaledDeltaTime);

    /// <summary>The per-frame handling of the requests, <paramref name="dt"/> real seconds after the last.</summary>
    public void Tick(float dt)
    {
        if (!_adaptersStarted && _adapters.Count > 0 && _adaptersReady >= _adapters.Count)
        {
            _adaptersStarted = true;
            MyDebug.Log("ADS ADAPTERS READY");
            First?.LoadInterstitial();
            First?.LoadRewardedVideo();
            ShowBanner();
        }
        if (_reShowPanel)
        {
            _reShowPanel = false;
            var p = currentPanel;
            currentPanel = null;
            p?.ShowAfterAd();
        }
        if (showBanner)
        {
            bannerAdWaitTime += dt;
            if (bannerAdWaitTime >= BannerDelay)
            {
                bannerAdWaitTime = 0;
                showBanner = false;
                (bannerAdapter ?? Last)?.ShowBanner();
            }
        }
        if (showInterstitial && interstitialAdapter != null)
        {
            var a = interstitialAdapter;
            showInterstitial = false;
            interstitialAdapter = null;
            a.ShowInterstitial();
        }
        if (showReward)
        {
            if (rewardedAdapter != null)
            {
                var a = rewardedAdapter;
                showReward = false;
                rewardedAdapter = null;
                rewardedAdWaitTime = 0;
                SetRewardUser();
                a.ShowRewardedVideo();
            }
            else
            {
                rewardedAdWaitTime += dt;
                if (rewardedAdWaitTime > RewardedTimeout)
                {
                    rewardedAdWaitTime = 0;
                    showReward = false;
                    (hub ?? MasterControl.Instance)?.CheckInternet(connected =>
                    {
                        if (!connected) UINoInternetPanel.instance?.SetUp();
                    }, false);
                    OnFail();
                }
            }
        }
    }

    public override void FixedUpdate()
    {
        if (chk)
        {
            PrefInfo.SetDateTime(PrefKeys.TimeToShowAds, WallClock.Now);
            chk = false;
            AnalyticsManager.Instance.LogEvent("ADS_INTERSTITIAL");
            ResetCountGame();
        }
        if (chk2)
        {
            PrefInfo.SetDateTime(PrefKeys.TimeToShowAds, WallClock.Now);
            ResetCountGame();
            chk2 = false;
        }
    }

    /// <summary>The win screen reads the consent again; on the desktop consent is assumed and nothing changes.</summary>
    public void CheckConsent()
    {
        if (AdConsent.HasConsented(Prefs.GetString(AdConsent.ConsentKey, "NO"), AdConsent.OnPhone)) return;
        MyDebug.Log("CONSENT: asked again");
    }
}
