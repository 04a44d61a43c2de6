namespace Ringfall.Engine;

/// <summary>One ad unit of the simulated network and what it has done so far.</summary>
public sealed class SimulatedAdUnit
{
    internal SimulatedAdUnit(string id, string format, AdEvents events)
    {
        Id = id;
        Format = format;
        Events = events;
    }

    public string Id { get; }
    public string Format { get; }
    internal AdEvents Events { get; }
    public SimulatedAdState State { get; internal set; }
    public AdErrorInfo? LastError { get; internal set; }
    public int Requests { get; internal set; }
    public int Fills { get; internal set; }
    public int Impressions { get; internal set; }

    /// <summary>The ad now loaded or on screen.</summary>
    internal AdInfo? Ad { get; set; }
    internal float Timer { get; set; }

    // Banners only.
    public bool BannerVisible { get; internal set; }
    public BannerPosition Position { get; internal set; }
    /// <summary>A banner keeps showing its last ad while it loads the next one.</summary>
    internal bool HasCreative { get; set; }
    internal bool Fresh { get; set; }
    internal float RefreshTimer { get; set; }

    /// <summary>A record for events about this unit when no ad is at hand.</summary>
    internal AdInfo Bare(string network) => Ad ?? new AdInfo(Id, Format, network, "", 0);
}
