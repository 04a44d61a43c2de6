namespace Ringfall.Engine;

/// <summary>
/// The ad-mediation SDK: started once with the app's key, then one banner, interstitial and
/// rewarded video per ad unit. Loads and shows are requests; their outcome arrives later through
/// the format's events, always on the main thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>Must be given before <see cref="InitializeSdk"/>. The key is never logged.</summary>
    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    bool IsInitialized { get; }

    /// <summary>Raised once when the SDK has started, with its configuration (null when it came without one).</summary>
    event Action<AdSdkConfiguration?>? Initialized;

    AdEvents BannerEvents { get; }
    AdEvents InterstitialEvents { get; }
    AdEvents RewardedEvents { get; }

    void CreateBanner(string adUnitId, BannerPosition position);
    void LoadBanner(string adUnitId);
    void ShowBanner(string adUnitId);
    void DestroyBanner(string adUnitId);

    bool IsInterstitialReady(string adUnitId);
    void LoadInterstitial(string adUnitId);
    void ShowInterstitial(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);
    void LoadRewardedAd(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    /// <summary>Opens the SDK's own screen listing the ad units and their states.</summary>
    void ShowMediationDebugger();
}
