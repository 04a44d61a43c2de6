namespace Ringfall.Engine;

/// <summary>What the ad-mediation SDK reports when it has started: the country it serves and whether it runs in test mode.</summary>
public sealed record AdSdkConfiguration(string CountryCode, bool IsTestModeEnabled);
