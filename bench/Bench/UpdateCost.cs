using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Ringfall.Bench;

/// <summary>Runs <see cref="UpdateCostBenchmarks"/> through BenchmarkDotNet and hands back its figures per moment.</summary>
public static class UpdateCost
{
    /// <param name="BytesPerFrame">On the frames' own thread, the most of any stretch after the first.</param>
    /// <param name="ProcessBytesPerFrame">BenchmarkDotNet's figure, which counts every thread of the process.</param>
    public sealed record Figures(Moment Moment, double MeanNs, double MedianNs, double BytesPerFrame, double ProcessBytesPerFrame);

    public static List<Figures> Run(bool quick)
    {
        // In this process: the benchmark drives the engine's thread-bound loop, and a generated
        // project would be built under this repository's warnings-as-errors rules.
        var job = Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithWarmupCount(quick ? 3 : 12)
            .WithIterationCount(quick ? 6 : 20);
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(job)
            .WithOption(ConfigOptions.DisableLogFile, true)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "ringfall-bench"));
        var summary = BenchmarkRunner.Run<UpdateCostBenchmarks>(config);
        var figures = new List<Figures>();
        foreach (var report in summary.Reports)
        {
            var moment = (Moment)report.BenchmarkCase.Parameters["Moment"];
            var stats = report.ResultStatistics;
            if (stats == null) continue;
            double process = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? double.NaN;
            // The first stretch is the one that compiles the code and fills the loop's pools.
            var own = UpdateCostBenchmarks.OwnBytes[moment].Skip(1).DefaultIfEmpty(0).Max();
            figures.Add(new Figures(moment, stats.Mean, stats.Median, own / (double)BusyBoard.WindowFrames, process));
        }
        return figures;
    }
}
