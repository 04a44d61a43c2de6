/*
 * Drives engine routines frame by frame and checks on which frame each resumes, stops, fails or is
 * dropped. Setup builds a loop with one host component, and Steps is the routine most tests hand
 * to that host; it writes the frame number at each resume, so an expected log is also a timetable.
 * Control passes to a routine first in StartRoutine and then from the loop's Step, Run, Tick or
 * FinishFrame. The tests share the static Time and Log, so they sit in the serial collection.
 */
using Ringfall.Engine;

namespace Ringfall.Engine.Tests.Core;

[Collection(SerialTests.Name)]
public class RoutineTests
{
    sealed class Host : Component { }

    /// <summary>
    /// The host is created inside the scene callback and handed out through a captured local, so
    /// this relies on With having run the callback before it returns.
    /// </summary>
    static (EngineLoop loop, Host host) Setup()
    {
        Host? host = null;
        var loop = TestLoop.With(_ => host = new GameObject("host").AddComponent<Host>());
        return (loop, host!);
    }

    /// <summary>
    /// Yields the same wait count times and logs once more at the end, so a full run leaves count +
    /// 1 entries. With count 2 and NextFrame, started on frame 0: step0@0, step1@1, end@2.
    /// </summary>
    static IEnumerator<Wait> Steps(List<string> log, Wait wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"step{i}@{Time.FrameCount}");
            yield return wait;
        }
        log.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideTheCaller()
    {
        var (loop, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Steps(log, Wait.NextFrame));
        // This entry comes second in the log only if StartRoutine has already run the routine up
        // to its first yield.
        log.Add("after start");
        Assert.Equal(["step0@0", "after start"], log);
        loop.Step(1 / 60f);
        loop.Step(1 / 60f);
        Assert.Equal(["step0@0", "after start", "step1@1", "end@2"], log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ZeroOrNegativeWaitResumesNextFrame(float seconds)
    {
        var (loop, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Steps(log, Wait.Seconds(seconds), count: 1));
        loop.Step(1f / 60f);
        Assert.Equal(["step0@0", "end@1"], log);
    }

    [Theory]
    [InlineData(30, 0.4f, 12)]
    [InlineData(60, 0.4f, 24)]
    [InlineData(120, 0.4f, 48)]
    [InlineData(120, 1.92f, 231)] // 0.23 s × 4 rings + 1 s, rounded up to whole frames
    [InlineData(60, 0.003f, 1)]
    public void SecondsWaitEndsOnTheFirstFrameAtOrPastItsTime(int fps, float seconds, int expectedFrames)
    {
        var (loop, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Steps(log, Wait.Seconds(seconds), count: 1));
        int frames = 0;
        // Two entries mean the single wait is over. The cap on frames turns a wait that does not
        // end into a failed assertion instead of a hang. At 60 fps, 0.003 s is 0.18 of a frame and
        // still costs one whole frame.
        while (log.Count < 2 && frames < 10_000) { loop.Step(1f / fps); frames++; }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void TimeScaleZeroFreezesWaitsAndRealtimeWaitsGoOn()
    {
        var (loop, host) = Setup();
        var scaled = new List<string>();
        var real = new List<string>();
        host.StartRoutine(Steps(scaled, Wait.Seconds(0.1f), count: 1));
        host.StartRoutine(Steps(real, Wait.RealtimeSeconds(0.1f), count: 1));
        // Both waits have already begun here, so the scale must act on waits in progress, not just
        // on new ones.
        Time.TimeScale = 0f;
        loop.Run(30);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
        Time.TimeScale = 1f;
        loop.Run(7);
        Assert.Equal(2, scaled.Count);
    }

    [Fact]
    public void StoppingEndsBeforeTheNextStepAndStoppingAStaleHandleDoesNothing()
    {
        var (loop, host) = Setup();
        var log = new List<string>();
        var handle = host.StartRoutine(Steps(log, Wait.NextFrame, count: 5));
        loop.Step(1 / 60f);
        handle.Stop();
        Assert.False(handle.IsRunning);
        loop.Run(5);
        // step0@0 and step1@1; a full run with count 5 would have left six entries.
        Assert.Equal(2, log.Count);

        // The pooled record is reused by the next routine; the old handle must not stop it.
        var other = new List<string>();
        var second = host.StartRoutine(Steps(other, Wait.NextFrame, count: 3));
        handle.Stop();
        host.StopRoutine(handle);
        default(RoutineHandle).Stop();
        loop.Run(5);
        // step0 to step2 and the end line: the three stale or empty stops left this routine to
        // finish by itself.
        Assert.Equal(4, other.Count);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterTheFrameAndNestedRoutinesCanBeAwaited()
    {
        var (loop, host) = Setup();
        var log = new List<string>();
        IEnumerator<Wait> Outer()
        {
            yield return Wait.EndOfFrame;
            log.Add("end of frame " + Time.FrameCount);
            var inner = host.StartRoutine(Steps(log, Wait.NextFrame, count: 2));
            yield return Wait.For(inner);
            log.Add("after inner " + Time.FrameCount);
        }
        // Tick and FinishFrame split one frame, so the routine can start between them and be seen
        // waiting for the end of frame 1.
        loop.Tick(1 / 60f);
        host.StartRoutine(Outer());
        Assert.Empty(log);
        loop.FinishFrame();
        Assert.Equal("end of frame 1", log[0]);
        loop.Run(4);
        // The inner routine's first step runs on frame 1, inside StartRoutine. It ends on frame 3,
        // and the outer one, waiting on its handle, resumes a frame later.
        Assert.Equal(["end of frame 1", "step0@1", "step1@2", "end@3", "after inner 4"], log);
    }

    [Fact]
    public void HidingOrDestroyingTheOwnerEndsItsRoutinesAndAFailingRoutineIsLogged()
    {
        var (loop, host) = Setup();
        var log = new List<string>();
        host.StartRoutine(Steps(log, Wait.NextFrame, count: 10));
        host.GameObject.SetActive(false);
        loop.Run(3);
        Assert.Single(log);

        host.GameObject.SetActive(true);
        host.StartRoutine(Steps(log, Wait.NextFrame, count: 10));
        GameObject.Destroy(host.GameObject);
        loop.Run(3);
        // One first step from each routine. Showing the host again did not revive the first
        // routine, or there would be more.
        Assert.Equal(2, log.Count);

        var (loop2, host2) = Setup();
        // The yield comes first so that the exception is thrown while the loop resumes the
        // routine, not inside StartRoutine.
        IEnumerator<Wait> Failing() { yield return Wait.NextFrame; throw new InvalidOperationException("boom"); }
        using var capture = Log.Capture();
        host2.StartRoutine(Failing());
        loop2.Run(2);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
        Assert.Equal(0, loop2.RunningRoutineCount);
    }

    [Fact]
    public void WaitingAndResumingAllocatesNothing()
    {
        var (loop, host) = Setup();
        // Alternates the two kinds of wait so that the measured frames cover both.
        IEnumerator<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.Seconds(0.05f);
            }
        }
        for (int i = 0; i < 20; i++) host.StartRoutine(Forever());
        // Warm up well past the runtime's tiered recompilation, which allocates on this thread.
        loop.Run(3000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        loop.Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
