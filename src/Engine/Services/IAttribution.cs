namespace Ringfall.Engine;

/// <summary>The attribution SDK: started once with the app's token; records ad revenue; knows the device's ids.</summary>
public interface IAttribution
{
    void Start(AttributionConfig config);

    bool IsStarted { get; }

    void TrackAdRevenue(AdRevenueRecord record);

    /// <summary>The SDK's own id of this device; null until it has started.</summary>
    string? Adid { get; }

    /// <summary>Asks for the device's advertising identifier; the callback gets it on the main thread.</summary>
    void RequestAdvertisingId(Action<string> callback);
}
