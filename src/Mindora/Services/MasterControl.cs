using Mindora.Core;
using Mindora.Engine;

namespace Mindora.Services;

/// <summary>Counts level starts for interstitial pacing.</summary>
public static class MasterAdsController
{
    public static int countGame;
}

/// <summary>
/// The service hub: rewarded and interstitial ads. The desktop build carries no ad network, so a
/// rewarded ad is granted only in test play and refused otherwise (the callback always answers), and an
/// interstitial request is logged and shows nothing.
/// </summary>
public static class MasterControl
{
    /// <summary>Rewarded requests seen (for tests and the log).</summary>
    public static int RewardedRequests { get; private set; }
    public static int InterstitialRequests { get; private set; }

    /// <summary>Asks for a rewarded ad; <paramref name="callback"/> gets true only when the reward is earned.</summary>
    public static void ShowRewardedAd(Action<bool> callback)
    {
        RewardedRequests++;
        var granted = Controller.isTest;
        MyDebug.Log(granted ? "REWARDED: granted (test play)" : "REWARDED: no video available");
        callback(granted);
    }

    public static void ShowInterstitialAd()
    {
        InterstitialRequests++;
        MyDebug.Log("INTERSTITIAL: requested");
    }

    public static void Reset() { RewardedRequests = 0; InterstitialRequests = 0; MasterAdsController.countGame = 0; }
}
