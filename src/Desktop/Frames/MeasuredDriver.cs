using Raylib_cs;

namespace Ringfall.Desktop;

/// <summary>
/// A run of so many frames, each as long as it really took and with no cap, so it shows what the
/// machine can do: the last frame's picture is saved when asked, and the frame rate is printed.
/// </summary>
public sealed class MeasuredDriver(int frames, string? screenshotPath, FrameStats stats, Func<string> drawnFigures) : FrameDriver
{
    public override void Before(HostFrame frame)
    {
        if (stats.Frames + 1 >= frames) frame.ScreenshotPath = screenshotPath;
    }

    public override bool After(HostFrame frame) => stats.Frames >= frames;

    public override void Finish(HostFrame frame) =>
        Console.WriteLine(
            $"Frames: {stats.Frames} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {stats.FramesPerSecond:0.0} fps uncapped, {stats.DrawnFrames} drawn; "
            + $"per frame {drawnFigures()}, {stats.BytesPerFrame} bytes allocated (median of {stats.AllocationFrames} frames; "
            + $"{stats.AllocatingFrames} allocated, {stats.AllocatedInAll} bytes in all)");
}
