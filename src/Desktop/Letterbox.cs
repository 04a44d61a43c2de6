using System.Numerics;

namespace Ringfall.Desktop;

/// <summary>
/// Fits the game's fixed logical frame into the window at the largest scale that keeps its aspect,
/// centred, with bars on the spare sides.
/// </summary>
public readonly record struct Letterbox(Vector2 Offset, float Scale, Vector2 LogicalSize)
{
    public static Letterbox Fit(Vector2 window, Vector2 logical)
    {
        if (window.X <= 0 || window.Y <= 0) return new Letterbox(Vector2.Zero, 1f, logical);
        float scale = MathF.Min(window.X / logical.X, window.Y / logical.Y);
        // Whole-pixel bars keep the GL viewport, the scissor and the 2D drawing on the same pixels.
        var size = new Vector2(MathF.Round(logical.X * scale), MathF.Round(logical.Y * scale));
        var offset = new Vector2(MathF.Floor((window.X - size.X) * 0.5f), MathF.Floor((window.Y - size.Y) * 0.5f));
        return new Letterbox(offset, scale, logical);
    }

    /// <summary>The size in window pixels the frame occupies.</summary>
    public Vector2 Size => LogicalSize * Scale;

    /// <summary>A window point in the logical frame's coordinates (may lie outside the frame, on a bar).</summary>
    public Vector2 ToLogical(Vector2 window) => (window - Offset) / Scale;
}
