using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>Where a completed video's reward goes, and the report of every paid impression.</summary>
public sealed partial class AdsManager
{
    public const string Currency = "USD";

    static void RequestFromBackend(string code)
    {
        if (CurrentLoop.Holds(RestApi.instance)) RestApi.instance.Request(code);
        else Log.Warning("No backend client: the event report " + code + " is not sent.");
    }

    /// <summary>Pays the receiver of the stored reward code; the SDK's own reward label and amount are not used.</summary>
    static void RouteReward()
    {
        switch (advalue)
        {
            case 3:
                if (CurrentLoop.Holds(showRewardAd.instance)) showRewardAd.instance.addCoin();
                else NoReceiver();
                break;
            case 2:
                if (CurrentLoop.Holds(Multiple.instance)) Multiple.instance.Purchase();
                else NoReceiver();
                break;
            case 1:
                if (CurrentLoop.Holds(WheelFortune.instance)) WheelFortune.instance.TurnWheel();
                else NoReceiver();
                break;
            default:
                Log.Warning("Geçersiz Rewarded_count değeri!");
                break;
        }
        // The device-integrity check may withhold the report following a video.
        if (DeviceChecks.WithholdsReports()) return;
        RequestFromBackend("-3");
        Log.Info("REQUEST : PlayerScene");
    }

    /// <summary>The scene that asked for the video was left while it played: there is nobody to pay.</summary>
    static void NoReceiver() => Log.Warning("The reward of code " + advalue.ToString(CultureInfo.InvariantCulture) + " has no receiver in this scene; nothing is paid.");

    void OnAdRevenuePaidEvent(string adUnitId, AdInfo info)
    {
        var parameters = new[]
        {
            AnalyticsParameter.Of("ad_platform", settings.AdPlatform),
            AnalyticsParameter.Of("ad_source", info.NetworkName),
            AnalyticsParameter.Of("ad_unit_name", info.AdUnitIdentifier),
            AnalyticsParameter.Of("ad_format", info.AdFormat),
            AnalyticsParameter.Of("value", info.Revenue),
            AnalyticsParameter.Of("currency", Currency),
        };
        SdkServices.Analytics.LogEvent("ad_impression", parameters);

        var record = new AdRevenueRecord(settings.AttributionRevenueSource);
        record.SetRevenue(info.Revenue, Currency);
        record.AdRevenueNetwork = info.NetworkName;
        record.AdRevenueUnit = info.AdUnitIdentifier;
        record.AdRevenuePlacement = info.Placement;

        Log.Info("ZUNA_Ad_Revenue: " + info.Revenue.ToString("G", CultureInfo.InvariantCulture));
        Log.Info("ZUNA_Ad_Network: " + info.NetworkName);
        Log.Info("ZUNA_Ad_Unit Identifier: " + info.AdUnitIdentifier);
        Log.Info("ZUNA_Ad_Placement: " + info.Placement);
        Log.Info("ZUNA_Ad_ad_impression: " + string.Join(", ", parameters));
        SdkServices.Attribution.TrackAdRevenue(record);
        Log.Info("ZUNA_EVENT");
    }
}
