/*
 * Pairs numeric ad error codes with fixed English messages, so a caller that reports a failure
 * only has to pick a code. Error builds the finished AdErrorInfo by passing its code through
 * MessageOf, and neither method keeps any state.
 */
namespace Ringfall.Engine;

/// <summary>The ad-mediation SDK's error codes and the messages it sends with them.</summary>
public static class AdErrorCodes
{
    public const int NoFill = 204;
    public const int DontKeepActivitiesEnabled = -5602;
    public const int AdLoadFailed = -5001;
    public const int NoNetwork = -1009;
    public const int NetworkTimeout = -1001;
    public const int NetworkError = -1000;
    public const int FullscreenAdNotReady = -24;
    public const int FullscreenAdAlreadyShowing = -23;
    public const int Unspecified = -1;

    /// <summary>
    /// A new constant needs its own arm here: a number without one, such as 0, gives "Unknown
    /// error" instead of throwing.
    /// </summary>
    public static string MessageOf(int code) => code switch
    {
        NoFill => "No fill",
        DontKeepActivitiesEnabled => "Ad failed to display: the 'Don't keep activities' developer option is on",
        AdLoadFailed => "Ad load failed",
        NoNetwork => "No network connection",
        NetworkTimeout => "Network request timed out",
        NetworkError => "Network error",
        FullscreenAdNotReady => "Fullscreen ad is not ready",
        FullscreenAdAlreadyShowing => "Another fullscreen ad is already showing",
        Unspecified => "Unspecified error",
        _ => "Unknown error",
    };

    public static AdErrorInfo Error(int code) => new(code, MessageOf(code));
}
