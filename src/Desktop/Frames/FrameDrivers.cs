using Ringfall.Desktop.Bench;
using Ringfall.Desktop.Scripting;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// The drivers of one run and the frame clock they share. One of them keeps the clock (the frame's
/// duration and the frame cap); every one of them has its word before and after each frame, in the
/// order measured, scripted, benchmark, and they finish in the reverse order.
/// </summary>
public sealed class FrameDrivers
{
    readonly FramePacer pacer = new();
    readonly FrameStats stats;
    readonly FrameDriver clock;
    readonly FrameDriver[] drivers;
    int drawnBefore;

    public FrameDrivers(FrameStats stats, FrameDriver clock, params FrameDriver[] others)
    {
        this.stats = stats;
        this.clock = clock;
        drivers = others.Contains(clock) ? others : [.. others, clock];
    }

    public HostFrame Frame { get; } = new();

    /// <summary>The driver that says how long frames last and how fast they may follow each other.</summary>
    internal FrameDriver Clock => clock;

    /// <summary>
    /// The drivers the command line asks for. A script keeps the clock when one plays, then a
    /// measured run, then the benchmarks' solver (fixed frames as fast as the machine draws them);
    /// otherwise the player's clock does.
    /// </summary>
    public static FrameDrivers For(HostOptions options, ScriptPlayer? script, EngineLoop loop, FrameStats stats, WindowPause pause, Func<string> drawnFigures)
    {
        var measured = options.Frames > 0 ? new MeasuredDriver(options.Frames, options.ScreenshotPath, stats, drawnFigures) : null;
        var scripted = script != null ? new ScriptedDriver(script, loop) : null;
        var probe = BenchProbe.For(options, loop);
        var benchmark = probe != null ? new BenchmarkDriver(probe) : null;
        FrameDriver clock = scripted ?? measured ?? (options.AutoplayLevels > 0 ? benchmark : null)
            ?? (FrameDriver)new InteractiveDriver(loop, pause, options.MaxFrameRate);
        return new FrameDrivers(stats, clock, new FrameDriver?[] { measured, scripted, benchmark }.OfType<FrameDriver>().ToArray());
    }

    public void Start()
    {
        foreach (var driver in drivers) driver.Start();
    }

    /// <summary>Starts a frame; returns its duration in game time (0 for the first, which follows no other).</summary>
    public float Next()
    {
        float elapsed = pacer.BeginFrame();
        pacer.TargetFrameRate = clock.FrameRate;
        Frame.ScreenshotPath = null;
        Frame.Drawn = false;
        drawnBefore = stats.DrawnFrames;
        return stats.Frames == 0 ? 0f : clock.Duration(elapsed);
    }

    public void Before()
    {
        foreach (var driver in drivers) driver.Before(Frame);
    }

    public void Ticked()
    {
        foreach (var driver in drivers) driver.Ticked(Frame);
    }

    /// <summary>Waits out the frame's share of a second under the cap; true when the run is over.</summary>
    public bool After()
    {
        pacer.EndFrame();
        Frame.Drawn = stats.DrawnFrames != drawnBefore;
        foreach (var driver in drivers)
            if (driver.After(Frame)) return true;
        return false;
    }

    /// <summary>Lets each driver finish; returns the process's exit code.</summary>
    public int Finish()
    {
        for (int i = drivers.Length - 1; i >= 0; i--) drivers[i].Finish(Frame);
        return Frame.ExitCode;
    }
}
