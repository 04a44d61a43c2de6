using BenchmarkDotNet.Attributes;

namespace Ringfall.Bench;

/// <summary>
/// One frame of the engine and the game at 120 frames per second in the busiest shipped level, in
/// each busy moment: every iteration rebuilds the moment and then measures its stretch of frames,
/// so each operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class UpdateCostBenchmarks
{
    BusyBoard board = null!;

    [ParamsAllValues]
    public Moment Moment { get; set; }

    [GlobalSetup]
    public void Setup() => board = new BusyBoard();

    [IterationSetup]
    public void ReachMoment()
    {
        board.Reach(Moment);
        // The scene just built leaves garbage: collect it now rather than inside the measured frames,
        // and let the finalizer thread finish the clean-up a full collection sets off (it trims the
        // shared array pools, allocating as it goes, and the allocation count covers every thread).
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Bytes the frames' own thread allocated in each measured stretch, per moment. The game runs
    /// on that one thread; the benchmark's own allocation figure counts every thread of the process.
    /// </summary>
    public static readonly Dictionary<Moment, List<long>> OwnBytes = Enum.GetValues<Moment>().ToDictionary(m => m, _ => new List<long>(256));

    [Benchmark(OperationsPerInvoke = BusyBoard.WindowFrames)]
    public void Frame()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        board.RunWindow();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        OwnBytes[Moment].Add(allocated);
    }
}
