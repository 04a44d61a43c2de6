namespace Ringfall.Desktop;

/// <summary>Frame times and main-thread allocations of a run, for the figures printed after a measured run.</summary>
public sealed class FrameStats
{
    // The first frames pay for shader compilation and uploads; they say nothing about steady speed.
    const int WarmUpFrames = 5;

    // Enough for half an hour at 60 fps; later frames count in the totals only.
    const int MostFramesKept = 1 << 17;

    // Bytes each frame after warm-up allocated, for as many frames as the run said it would measure.
    readonly long[] allocations;
    int frames;
    double measuredSeconds;
    int measuredFrames;
    int allocationFrames, allocatingFrames;
    long allocatedLast, excluded, allocatedInAll;

    /// <param name="framesToMeasure">Frames the run will measure; their allocations are kept for the median.</param>
    public FrameStats(int framesToMeasure = 0) => allocations = new long[Math.Clamp(framesToMeasure, 0, MostFramesKept)];

    /// <summary>Counts a finished frame; reads the main thread's allocations, so call it there.</summary>
    public void Add(float seconds)
    {
        frames++;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - excluded;
        if (frames > WarmUpFrames) CountAllocation(allocated - allocatedLast);
        allocatedLast = allocated;
        if (frames <= WarmUpFrames || !float.IsFinite(seconds) || seconds <= 0f) return;
        measuredSeconds += seconds;
        measuredFrames++;
    }

    void CountAllocation(long bytes)
    {
        if (allocationFrames < allocations.Length) allocations[allocationFrames] = bytes;
        allocationFrames++;
        allocatedInAll += bytes;
        if (bytes > 0) allocatingFrames++;
    }

    /// <summary>Leaves out allocations of one-off work such as saving a screenshot.</summary>
    public void Exclude(long bytes) => excluded += bytes;

    /// <summary>
    /// What the median frame after warm-up allocated on the main thread. A median, not a mean: the
    /// runtime grows caches of its own once, such as its type-cast table (a 6 KB array, when the
    /// casts of all threads have filled it), on whichever thread happens to trip it, and on a busy
    /// machine its background compiler still fills that table while the measured frames run. Such
    /// a one-off says nothing of what a frame costs; an object made every frame moves the median.
    /// </summary>
    public long BytesPerFrame
    {
        get
        {
            int kept = Math.Min(allocationFrames, allocations.Length);
            if (kept == 0) return 0;
            var sorted = allocations[..kept];
            Array.Sort(sorted);
            return sorted[kept / 2];
        }
    }

    /// <summary>Frames after warm-up, whose allocations count.</summary>
    public int AllocationFrames => allocationFrames;

    /// <summary>Frames after warm-up that allocated anything on the main thread.</summary>
    public int AllocatingFrames => allocatingFrames;

    /// <summary>All that the frames after warm-up allocated on the main thread.</summary>
    public long AllocatedInAll => allocatedInAll;

    public int Frames => frames;

    /// <summary>Frames that were drawn and shown; the others left the last picture on screen.</summary>
    public int DrawnFrames { get; private set; }

    public void CountDrawn() => DrawnFrames++;

    /// <summary>Mean frames per second after warm-up, or 0 before any were measured.</summary>
    public double FramesPerSecond => measuredSeconds > 0 ? measuredFrames / measuredSeconds : 0;
}
