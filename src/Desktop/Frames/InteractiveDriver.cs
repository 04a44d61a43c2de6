using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// A player at the window: frames last as long as they really took, at the rate the game asks for
/// (a few a second while the window is minimised), never above the command line's cap.
/// </summary>
public sealed class InteractiveDriver(EngineLoop loop, WindowPause pause, int maxFrameRate) : FrameDriver
{
    const int DefaultFrameRate = 60;
    /// <summary>A minimised window needs few frames: nothing moves and nobody looks.</summary>
    const int MinimisedFrameRate = 10;

    public override int FrameRate
    {
        get
        {
            int wanted = pause.IsHolding ? MinimisedFrameRate : loop.Time.TargetFrameRate > 0 ? loop.Time.TargetFrameRate : DefaultFrameRate;
            return maxFrameRate > 0 ? Math.Min(wanted, maxFrameRate) : wanted;
        }
    }
}
