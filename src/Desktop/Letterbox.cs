using System.Numerics;

namespace Ringfall.Desktop;

/// <summary>
/// How the game's frame lies in the window: it fills the whole window, at the largest scale that
/// keeps the reference frame (540 × 960) inside it, so the frame is that size in the window's
/// shape, longer on the side the window is longer. A portrait window of the reference's shape shows
/// the reference frame itself; a landscape window a frame 960 units tall and wider than it is tall.
/// </summary>
public readonly record struct Letterbox(Vector2 Offset, float Scale, Vector2 LogicalSize)
{
    public static Letterbox Fit(Vector2 window, Vector2 reference)
    {
        if (window.X <= 0 || window.Y <= 0) return new Letterbox(Vector2.Zero, 1f, reference);
        float scale = MathF.Min(window.X / reference.X, window.Y / reference.Y);
        // The frame is the window's own size in frame units, so it meets every edge to the pixel.
        return new Letterbox(Vector2.Zero, scale, window / scale);
    }

    /// <summary>The size in window pixels the frame occupies.</summary>
    public Vector2 Size => new(MathF.Round(LogicalSize.X * Scale), MathF.Round(LogicalSize.Y * Scale));

    /// <summary>A window point in the logical frame's coordinates.</summary>
    public Vector2 ToLogical(Vector2 window) => (window - Offset) / Scale;
}
