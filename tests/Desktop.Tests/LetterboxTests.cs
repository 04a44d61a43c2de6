using System.Numerics;

namespace Ringfall.Desktop.Tests;

public class LetterboxTests
{
    static readonly Vector2 Logical = new(540, 960);

    [Theory]
    [InlineData(540, 960, 0, 0, 1)]      // the default window is the frame itself
    [InlineData(1080, 1920, 0, 0, 2)]
    [InlineData(800, 600, 231, 0, 0.625)] // wide window: bars left and right
    [InlineData(540, 1200, 0, 120, 1)]    // tall window: bars above and below
    public void TheFrameKeepsItsAspectCentredInTheWindow(int w, int h, float x, float y, float scale)
    {
        var box = Letterbox.Fit(new Vector2(w, h), Logical);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(x, y), box.Offset);
        Assert.True(box.Size.X <= w && box.Size.Y <= h);
        Assert.True(box.Size.X == w || box.Size.Y == h, "the frame touches two sides of the window");
    }

    [Fact]
    public void WindowPointsMapToTheLogicalFrame()
    {
        var box = Letterbox.Fit(new Vector2(800, 600), Logical);
        Assert.Equal(Vector2.Zero, box.ToLogical(box.Offset));
        var corner = box.ToLogical(box.Offset + box.Size);
        Assert.Equal(540f, corner.X, 1);
        Assert.Equal(960f, corner.Y, 1);
        // A click on the bar lies outside the frame, so it can hit nothing in the game.
        Assert.True(box.ToLogical(new Vector2(10, 300)).X < 0);
    }

    [Fact]
    public void AMinimisedWindowKeepsAUsableMapping()
    {
        var box = Letterbox.Fit(Vector2.Zero, Logical);
        Assert.Equal(1f, box.Scale);
        Assert.Equal(new Vector2(5, 7), box.ToLogical(new Vector2(5, 7)));
    }
}
