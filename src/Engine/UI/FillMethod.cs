namespace Ringfall.Engine;

/// <summary>How a partly filled image shows its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge.</summary>
    Horizontal,
    /// <summary>From the bottom edge.</summary>
    Vertical,
    /// <summary>Clockwise from the top, around the centre.</summary>
    Radial360,
}
