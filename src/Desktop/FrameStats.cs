namespace Ringfall.Desktop;

/// <summary>Frame times of a run, for the frame rate printed after a measured run.</summary>
public sealed class FrameStats
{
    // The first frames pay for shader compilation and uploads; they say nothing about steady speed.
    const int WarmUpFrames = 5;

    int frames;
    double measuredSeconds;
    int measuredFrames;
    long allocatedAtWarmUp = -1, allocatedLast, excluded;

    /// <summary>Counts a finished frame; reads the main thread's allocations, so call it there.</summary>
    public void Add(float seconds)
    {
        frames++;
        allocatedLast = GC.GetAllocatedBytesForCurrentThread() - excluded;
        if (frames == WarmUpFrames) allocatedAtWarmUp = allocatedLast;
        if (frames <= WarmUpFrames || !float.IsFinite(seconds) || seconds <= 0f) return;
        measuredSeconds += seconds;
        measuredFrames++;
    }

    /// <summary>Leaves out allocations of one-off work such as saving a screenshot.</summary>
    public void Exclude(long bytes) => excluded += bytes;

    /// <summary>Mean bytes the main thread allocated per frame after warm-up.</summary>
    public long BytesPerFrame => allocatedAtWarmUp < 0 || frames <= WarmUpFrames ? 0 : (allocatedLast - allocatedAtWarmUp) / (frames - WarmUpFrames);

    public int Frames => frames;

    /// <summary>Mean frames per second after warm-up, or 0 before any were measured.</summary>
    public double FramesPerSecond => measuredSeconds > 0 ? measuredFrames / measuredSeconds : 0;
}
