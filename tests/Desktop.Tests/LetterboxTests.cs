/*
 * Checks how a window's size becomes a scale, an offset and a logical frame, measured against a
 * 540 by 960 reference. The frame grows along one axis to match the window's shape instead of
 * leaving bars, so the offset stays zero.
 */
using System.Numerics;

namespace Ringfall.Desktop.Tests;

public class LetterboxTests
{
    static readonly Vector2 Reference = new(540, 960);

    /// <summary>
    /// The expected scale is the smaller of width / 540 and height / 960: 1920 by 1080 gives 3.556
    /// and 1.125, so 1.125, and 1920 / 1.125 = 1706.667 units across.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1, 540, 960)]      // the default window is the reference frame itself
    [InlineData(1080, 1920, 2, 540, 960)]
    [InlineData(1920, 1080, 1.125, 1706.667, 960)] // landscape: 960 units tall, as wide as the window's shape
    [InlineData(1280, 720, 0.75, 1706.667, 960)]
    [InlineData(2560, 1080, 1.125, 2275.556, 960)]
    [InlineData(540, 1200, 1, 540, 1200)]    // taller than the reference: 540 units wide
    public void TheFrameFillsTheWholeWindowInItsShape(int w, int h, float scale, float logicalW, float logicalH)
    {
        var box = Letterbox.Fit(new Vector2(w, h), Reference);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(Vector2.Zero, box.Offset);
        Assert.Equal(new Vector2(w, h), box.Size);
        Assert.Equal(logicalW, box.LogicalSize.X, 2);
        Assert.Equal(logicalH, box.LogicalSize.Y, 2);
        Assert.True(box.LogicalSize.X >= Reference.X - 0.01f && box.LogicalSize.Y >= Reference.Y - 0.01f, "the reference frame fits inside");
    }

    [Fact]
    public void WindowPointsMapToTheLogicalFrame()
    {
        var box = Letterbox.Fit(new Vector2(1280, 720), Reference);
        Assert.Equal(Vector2.Zero, box.ToLogical(Vector2.Zero));
        var corner = box.ToLogical(new Vector2(1280, 720));
        Assert.Equal(1706.67f, corner.X, 1);
        Assert.Equal(960f, corner.Y, 1);
    }

    [Fact]
    public void AMinimisedWindowKeepsAUsableMapping()
    {
        // A size of zero falls back to scale 1, where the ratios would give 0, so points pass
        // through unchanged.
        var box = Letterbox.Fit(Vector2.Zero, Reference);
        Assert.Equal(1f, box.Scale);
        Assert.Equal(new Vector2(5, 7), box.ToLogical(new Vector2(5, 7)));
    }
}
