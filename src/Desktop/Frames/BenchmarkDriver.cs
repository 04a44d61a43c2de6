using Ringfall.Desktop.Bench;

namespace Ringfall.Desktop;

/// <summary>
/// What the benchmarks ask of a run (see <see cref="BenchProbe"/>). When it keeps the clock (the
/// solver plays and no frames are timed) it steps the game by fixed frames as fast as the machine
/// draws them: the same play on any machine, and a run that waits for no clock.
/// </summary>
public sealed class BenchmarkDriver(BenchProbe probe) : FrameDriver
{
    public override float Duration(float elapsed) => Host.ScriptFrameDuration;

    /// <summary>The solver's taps land between frames, as a test's do.</summary>
    public override void Before(HostFrame frame) => probe.BeforeFrame();

    public override bool After(HostFrame frame) => probe.AfterFrame(frame.Drawn);

    public override void Finish(HostFrame frame) => probe.Finish();
}
