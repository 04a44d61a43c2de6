namespace Ringfall.Engine;

/// <summary>
/// What the ad-mediation SDK tells about one ad: its unit, its format ("BANNER", "INTER",
/// "REWARDED"), the network that filled it, the placement it was shown for and what the impression
/// earned, in US dollars (0 until it has been shown).
/// </summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);
