/*
 * Stands in for the ad, analytics and attribution SDKs by keeping what the game sends in lists
 * that a test reads back. The mediation fake finishes nothing by itself: loading or showing an ad
 * only adds a note, and the outcome has to come from the test. The analytics and attribution fakes
 * are plain sinks that answer with fixed ids.
 */
using Ringfall.Engine;

namespace Ringfall.Game.Tests;

/// <summary>An ad-mediation SDK that does only what the test tells it, and writes down every call with the loop time.</summary>
internal sealed class FakeMediation : IAdMediation
{
    public readonly List<string> Calls = new();
    public readonly List<(string Call, float Time)> Timed = new();
    /// <summary>
    /// Set by the test alone: loading does not turn them on and showing does not turn them off.
    /// </summary>
    public bool InterstitialReady, RewardedReady;
    public bool IsInitialized { get; private set; }
    public event Action<AdSdkConfiguration?>? Initialized;
    public AdEvents BannerEvents { get; } = new();
    public AdEvents InterstitialEvents { get; } = new();
    public AdEvents RewardedEvents { get; } = new();

    void Note(string call)
    {
        Calls.Add(call);
        Timed.Add((call, Time.Now));
    }

    public void SetSdkKey(string sdkKey) => Note("SetSdkKey");
    public void InitializeSdk() => Note("InitializeSdk");
    public void CreateBanner(string adUnitId, BannerPosition position) => Note($"CreateBanner {adUnitId} {position}");
    public void LoadBanner(string adUnitId) => Note("LoadBanner " + adUnitId);
    public void ShowBanner(string adUnitId) => Note("ShowBanner " + adUnitId);
    public void DestroyBanner(string adUnitId) => Note("DestroyBanner " + adUnitId);
    /// <summary>
    /// Readiness questions are answered without a note, so polling does not fill the call list.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;
    public void LoadInterstitial(string adUnitId) => Note("LoadInterstitial " + adUnitId);
    public void ShowInterstitial(string adUnitId) => Note("ShowInterstitial " + adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;
    public void LoadRewardedAd(string adUnitId) => Note("LoadRewardedAd " + adUnitId);
    public void ShowRewardedAd(string adUnitId) => Note("ShowRewardedAd " + adUnitId);
    public void ShowMediationDebugger() => Note("ShowMediationDebugger");

    public void RaiseInitialized(AdSdkConfiguration? configuration)
    {
        // Set before the event, so a handler that reads IsInitialized already sees true.
        IsInitialized = true;
        Initialized?.Invoke(configuration);
    }

    /// <summary>
    /// Matches the whole note, ad unit id included: after LoadBanner("x") the text "LoadBanner"
    /// counts 0 and "LoadBanner x" counts 1.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}

internal sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<(string Name, AnalyticsParameter[] Parameters)> Events = new();
    /// <summary>
    /// Copies the parameters, so a list the caller reuses can't change a recorded event.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));
}

internal sealed class RecordingAttribution : IAttribution
{
    public readonly List<AdRevenueRecord> Records = new();
    public AttributionConfig? Config;
    public bool IsStarted => Config != null;
    public string? Adid => IsStarted ? "adid-1" : null;
    public void Start(AttributionConfig config) => Config = config;
    public void TrackAdRevenue(AdRevenueRecord record) => Records.Add(record);
    /// <summary>
    /// Calls back before returning, with no frame in between.
    /// </summary>
    public void RequestAdvertisingId(Action<string> callback) => callback("gps-1");
}
