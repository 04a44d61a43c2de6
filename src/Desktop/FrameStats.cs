namespace Ringfall.Desktop;

/// <summary>Frame times of a run, for the frame rate printed after a measured run.</summary>
public sealed class FrameStats
{
    // The first frames pay for shader compilation and uploads; they say nothing about steady speed.
    const int WarmUpFrames = 5;

    int frames;
    double measuredSeconds;
    int measuredFrames;

    public void Add(float seconds)
    {
        frames++;
        if (frames <= WarmUpFrames || !float.IsFinite(seconds) || seconds <= 0f) return;
        measuredSeconds += seconds;
        measuredFrames++;
    }

    public int Frames => frames;

    /// <summary>Mean frames per second after warm-up, or 0 before any were measured.</summary>
    public double FramesPerSecond => measuredSeconds > 0 ? measuredFrames / measuredSeconds : 0;
}
