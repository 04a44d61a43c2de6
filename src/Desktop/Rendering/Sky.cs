using EngineColor = Ringfall.Engine.Color;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The calm backdrop behind a scene: the camera's background colour over the upper part of the
/// frame, brightening softly towards the bottom as if light pooled there. The lit shader fades far
/// surfaces into the same gradient, so the floor melts into it instead of ending at a hard edge.
/// </summary>
public static class Sky
{
    /// <summary>The share of the frame, from the top, that is the background colour itself.</summary>
    public const float FlatShare = 0.4f;

    public static EngineColor Top(EngineColor background) => Scale(background, 1f);
    public static EngineColor Bottom(EngineColor background) => Scale(background, 1.4f);

    static EngineColor Scale(EngineColor c, float k) =>
        new(MathF.Min(c.R * k, 1f), MathF.Min(c.G * k, 1f), MathF.Min(c.B * k, 1f), 1f);
}
