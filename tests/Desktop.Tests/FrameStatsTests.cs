namespace Ringfall.Desktop.Tests;

public class FrameStatsTests
{
    static readonly object?[] Kept = new object?[31];

    /// <summary>A run measuring 30 frames; <paramref name="work"/> runs inside each frame (numbered from 1).</summary>
    static FrameStats Run(Action<int, FrameStats> work)
    {
        var stats = new FrameStats(30);
        for (int frame = 1; frame <= 30; frame++)
        {
            work(frame, stats);
            stats.Add(1f / 60f);
        }
        return stats;
    }

    [Fact]
    public void AOneOffAfterWarmUpIsCountedApartFromThePerFrameFigure()
    {
        // As the runtime's type-cast table growing once on the main thread: 6,192 bytes in one frame.
        var stats = Run((frame, _) => { if (frame == 20) Kept[0] = new int[1542]; });
        Assert.Equal(0, stats.BytesPerFrame);
        Assert.Equal(25, stats.AllocationFrames);
        Assert.True(stats.AllocatedInAll >= 6192, $"{stats.AllocatedInAll} bytes in all");
    }

    [Fact]
    public void AnObjectMadeEveryFrameShowsInThePerFrameFigureAndExcludedWorkDoesNot()
    {
        Assert.InRange(Run((frame, _) => Kept[frame] = new object()).BytesPerFrame, 24, 32);

        var shots = Run((frame, stats) =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Kept[frame] = new byte[1000];
            stats.Exclude(GC.GetAllocatedBytesForCurrentThread() - before);
        });
        Assert.Equal(0, shots.BytesPerFrame);
        Assert.Equal(0, shots.AllocatedInAll);
    }
}
