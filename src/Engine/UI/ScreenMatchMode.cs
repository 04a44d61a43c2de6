namespace Ringfall.Engine;

/// <summary>How a canvas scales its reference resolution to a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between fitting the width and fitting the height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area stays on screen (the smaller of the two scales).</summary>
    Expand,
    /// <summary>The reference area fills the screen, cropping one side (the larger of the two scales).</summary>
    Shrink,
}
