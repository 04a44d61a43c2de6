/*
 * Checks which driver sets the length of a run's frames, and how a measured run ends.
 * FrameDrivers.For picks the clock from the parsed options. The second test puts the drivers
 * together by hand and repeats Next, Before, a stats entry and After until After reports the end.
 */
using Ringfall.Desktop.Scripting;
using Ringfall.Engine;

namespace Ringfall.Desktop.Tests;

public class FrameDriverTests
{
    /// <summary>
    /// The rows with several options show the precedence: --frames with --autoplay gives the
    /// measured driver, and adding --script gives the scripted one.
    /// </summary>
    [Theory]
    [InlineData("", typeof(InteractiveDriver))]
    [InlineData("--exit-on-scene Menu", typeof(InteractiveDriver))]
    [InlineData("--frame-times t.txt", typeof(InteractiveDriver))]
    [InlineData("--frames 30", typeof(MeasuredDriver))]
    [InlineData("--frames 30 --autoplay 1 --frame-times t.txt", typeof(MeasuredDriver))]
    [InlineData("--autoplay 3", typeof(BenchmarkDriver))]
    [InlineData("--script s.txt --frames 30 --autoplay 1", typeof(ScriptedDriver))]
    public void AScriptKeepsTheClockThenAMeasuredRunThenTheSolverThenThePlayer(string line, Type clock)
    {
        // Removing empty entries turns the empty line into no arguments instead of one empty
        // argument.
        var options = HostOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.True(options != null, error);
        var loop = new EngineLoop(new BuildList());
        var script = options.ScriptPath != null ? new ScriptPlayer([], ".") : null;
        var drivers = FrameDrivers.For(options, script, loop, new FrameStats(options.Frames), new WindowPause(), () => "");
        Assert.IsType(clock, drivers.Clock);
    }

    [Fact]
    public void FixedFramesLastTheirStepFromTheSecondFrameOnAndAMeasuredRunEndsOnItsLastFrame()
    {
        var options = HostOptions.Parse(["--autoplay", "1", "--frames", "3", "--screenshot", "last.png"], out _)!;
        var stats = new FrameStats(options.Frames);
        var drivers = new FrameDrivers(stats, new BenchmarkDriver(Bench.BenchProbe.For(options, new EngineLoop(new BuildList()))!),
            new MeasuredDriver(options.Frames, options.ScreenshotPath, stats, () => ""));
        var shots = new List<string?>();
        var durations = new List<float>();
        bool over = false;
        while (!over)
        {
            durations.Add(drivers.Next());
            drivers.Before();
            shots.Add(drivers.Frame.ScreenshotPath);
            // The measured driver holds this same stats object, so the frame is added before After
            // is asked whether the run is over.
            stats.Add(durations[^1]);
            over = drivers.After();
        }
        // With --frames 3 the loop runs three times: the first frame lasts 0, the other two last
        // the fixed step, and only the third carries the screenshot path.
        Assert.Equal([0f, Host.ScriptFrameDuration, Host.ScriptFrameDuration], durations);
        Assert.Equal([null, null, "last.png"], shots);
    }
}
