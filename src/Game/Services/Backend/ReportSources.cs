namespace Ringfall.Game;

/// <summary>
/// What the event report reads from the ad and attribution services. The ads controller plugs
/// these in from its Awake; an unplugged source reads as empty.
/// </summary>
public static class ReportSources
{
    /// <summary>The attribution service's current device identifier (report field "adid").</summary>
    [ThreadStatic] public static Func<string?>? AttributionDeviceId;

    /// <summary>Asks the attribution service for the advertising identifier; it calls back whenever it has one.</summary>
    [ThreadStatic] public static Action<Action<string>>? RequestAdvertisingId;

    /// <summary>The JSON text of the last failed ad load's error (report field "MaxLoadError").</summary>
    [ThreadStatic] public static Func<string?>? MaxLoadError;

    /// <summary>"true" when the ad service started without a configuration (report field "MaxInitError").</summary>
    [ThreadStatic] public static Func<string?>? MaxInitError;

    /// <summary>The platform's device identifier (report field "DeviceName"); "n/a" when the platform has none.</summary>
    public static Func<string> DeviceUniqueIdentifier
    {
        get => deviceUniqueIdentifierSlot ?? DeviceIdOfThisMachine;
        set => deviceUniqueIdentifierSlot = value;
    }

    [ThreadStatic] static Func<string>? deviceUniqueIdentifierSlot;

    static string DeviceIdOfThisMachine() => Ringfall.Engine.AppInfo.DeviceUniqueIdentifier;

    public static string Read(Func<string?>? source)
    {
        if (source == null) return "";
        try
        {
            return source() ?? "";
        }
        catch (Exception e)
        {
            Ringfall.Engine.Log.Error($"A report source failed: {e.Message}");
            return "";
        }
    }

    public static void Clear()
    {
        DeviceUniqueIdentifier = DeviceIdOfThisMachine;
        AttributionDeviceId = null;
        RequestAdvertisingId = null;
        MaxLoadError = null;
        MaxInitError = null;
    }
}
