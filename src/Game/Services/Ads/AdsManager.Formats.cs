/*
 * Once the SDK has started, OnSdkInitialized runs the three Initialize methods, which subscribe
 * this controller's handlers and request the first ad of each format. Interstitials and rewarded
 * videos then run in a cycle: a load resets the failure count, a failed load schedules a retry,
 * and closing or failing to display an ad requests the next. Paid impressions of all three formats
 * go to OnAdRevenuePaidEvent. The Initialize methods must run once, as a second pass would add
 * every handler again and report each impression twice.
 */
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The three ad formats: set-up, loads and their events.</summary>
public sealed partial class AdsManager
{
    /// <summary>
    /// The two overloads let one name fit both event shapes; the compiler picks by the info or
    /// error parameter.
    /// </summary>
    static void Ignore(string adUnitId, AdInfo info) { }
    static void Ignore(string adUnitId, AdErrorInfo error) { }

    void InitializeBannerAds()
    {
        // No background colour is set: the banner draws its own.
        sdk.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        var events = sdk.BannerEvents;
        events.Loaded += OnBannerAdLoadedEvent;
        events.LoadFailed += Ignore;
        events.Clicked += Ignore;
        events.Expanded += Ignore;
        events.Collapsed += Ignore;
        events.RevenuePaid += OnAdRevenuePaidEvent;
        // Requested after the handlers are attached, so an answer that comes at once still reaches
        // OnBannerAdLoadedEvent, which shows the banner.
        sdk.LoadBanner(bannerAdUnitId);
    }

    void OnBannerAdLoadedEvent(string id, AdInfo info) => sdk.ShowBanner(bannerAdUnitId);

    void InitializeInterstitialAds()
    {
        var events = sdk.InterstitialEvents;
        events.Loaded += OnInterstitialLoadedEvent;
        events.LoadFailed += OnInterstitialLoadFailedEvent;
        events.Displayed += Ignore;
        events.Clicked += Ignore;
        events.Hidden += OnInterstitialHiddenEvent;
        events.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        events.RevenuePaid += OnAdRevenuePaidEvent;
        LoadInterstitial();
    }

    void LoadInterstitial()
    {
        // A scheduled retry can come due after showinterstialad has already got an ad loaded; the
        // check makes that retry do nothing.
        if (!sdk.IsInterstitialReady(adUnitId)) sdk.LoadInterstitial(adUnitId);
    }

    void OnInterstitialLoadedEvent(string id, AdInfo info) => retryAttempt = 0;

    void OnInterstitialLoadFailedEvent(string id, AdErrorInfo error)
    {
        // Counted before the delay is worked out: the first failure waits 2^1 = 2 s, the second 4
        // s, the sixth and later 64 s.
        retryAttempt++;
        LoadFailed(retryAttempt, loadInterstitial!, "Fail_interstitial", error);
    }

    void OnInterstitialAdFailedToDisplayEvent(string id, AdErrorInfo error, AdInfo info) => LoadInterstitial();

    void OnInterstitialHiddenEvent(string id, AdInfo info)
    {
        // Closed during play: the ad-break count goes on. On the won screen the clock has stopped and so does the count.
        var level = GameManager.instance;
        // AdBreak cleared AdBool before asking for the interstitial, so setting it here lets
        // AdBreakManager.Update count again.
        if (CurrentLoop.Holds(level) && level.timerBool) AdBreakManager.AdBool = true;
        LoadInterstitial();
    }

    void InitializeRewardedAds()
    {
        Log.Info("INIT REWARD AD");
        var events = sdk.RewardedEvents;
        events.Loaded += OnRewardedAdLoadedEvent;
        events.LoadFailed += OnRewardedAdLoadFailedEvent;
        events.Displayed += Ignore;
        events.Clicked += Ignore;
        events.Hidden += OnRewardedAdHiddenEvent;
        events.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        events.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        events.RevenuePaid += OnAdRevenuePaidEvent;
        LoadRewardedAd();
    }

    void LoadRewardedAd()
    {
        if (sdk.IsRewardedAdReady(adRewardUnitId)) return;
        sdk.LoadRewardedAd(adRewardUnitId);
        Log.Info("LOAD REWARDED");
    }

    void OnRewardedAdLoadedEvent(string id, AdInfo info) => RewardretryAttempt = 0;

    void OnRewardedAdLoadFailedEvent(string id, AdErrorInfo error)
    {
        RewardretryAttempt++;
        LoadFailed(RewardretryAttempt, loadRewarded!, "Fail_rewarded", error);
    }

    void OnRewardedAdFailedToDisplayEvent(string id, AdErrorInfo error, AdInfo info) => LoadRewardedAd();

    void OnRewardedAdHiddenEvent(string id, AdInfo info)
    {
        Log.Info("HiddenEvent");
        LoadRewardedAd();
    }

    /// <summary>
    /// Paying here rather than on Hidden means closing a video does not itself pay; RouteReward
    /// picks the receiver from advalue, set by the last showad call.
    /// </summary>
    void OnRewardedAdReceivedRewardEvent(string id, AdReward reward, AdInfo info) => RouteReward();
}
