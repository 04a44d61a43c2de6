namespace Ringfall.Engine;

/// <summary>The format names the ad-mediation SDK puts in its ad records.</summary>
public static class AdFormats
{
    public const string Banner = "BANNER";
    public const string Interstitial = "INTER";
    public const string Rewarded = "REWARDED";
}
