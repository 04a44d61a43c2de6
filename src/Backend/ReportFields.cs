namespace Ringfall.Backend;

/// <summary>The 23 fields of an event report, in the order the game writes them; all are text.</summary>
public static class ReportFields
{
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "adid", "gps_adid", "bundleid", "os", "rewardDepth", "levelStart", "levelEnd", "levelSessionTime",
        "DeviceLang", "DeviceTimeZone", "DeviceName", "MaxLoadError", "MaxInitError",
        "ARC_rpackagesfound", "ARC_rfilesfound", "ARC_binariesfound", "ARC_dangerouspropsfound",
        "ARC_readwritepathsfound", "ARC_testkeysfound", "ARC_commandsfound", "ARC_isRooted",
        "IsEmulator", "data",
    };

    /// <summary>The yes/no fields, "1" or "0".</summary>
    public static readonly IReadOnlySet<string> Flags = new HashSet<string>(StringComparer.Ordinal)
    {
        "ARC_rpackagesfound", "ARC_rfilesfound", "ARC_binariesfound", "ARC_dangerouspropsfound",
        "ARC_readwritepathsfound", "ARC_testkeysfound", "ARC_commandsfound", "ARC_isRooted", "IsEmulator",
    };
}
