/*
 * Checks the engine loop's timing, scene changes and handling of failures. Each test builds a
 * scene from callbacks, runs frames of a chosen length and then looks at what components recorded,
 * which scene is active or what was logged. Scene loads requested through SceneManager wait for a
 * later frame, while LoadNow puts the first scene in place at once, so the tests call it before
 * stepping.
 */
using Ringfall.Engine;

namespace Ringfall.Engine.Tests.Core;

public class LoopTests
{
    sealed class Host : Component { }

    sealed class FixedCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void DelayedAndRepeatingCallsRunOnTimeInScaledTime()
    {
        Host? host = null;
        var loop = TestLoop.With(_ => host = new GameObject("h").AddComponent<Host>());
        var once = new List<long>();
        var repeat = new List<long>();
        host!.Invoke(() => once.Add(Time.FrameCount), 0.5f);
        host.InvokeRepeating(() => repeat.Add(Time.FrameCount), 0.25f, 0.5f);
        loop.Run(120, 1f / 60f); // two seconds
        // At 60 frames a second, 0.5 s is frame 30. The repeating call first runs at 0.25 s, frame
        // 15, then every 30 frames; the next after 105 would be 135, outside this run.
        Assert.Equal(new long[] { 30 }, once);
        Assert.Equal(new long[] { 15, 45, 75, 105 }, repeat);

        Time.TimeScale = 0;
        loop.Run(120);
        Assert.Equal(4, repeat.Count);
        Time.TimeScale = 1;
        // The single call has already run, so it is the repeating one that still counts as
        // pending, even after time stood still.
        Assert.True(host.IsInvoking());
        host.CancelInvoke();
        loop.Run(120);
        Assert.Equal(4, repeat.Count);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void PhysicsStepsRunEvery002SecondsOfScaledTime()
    {
        FixedCounter? counter = null;
        var loop = TestLoop.With(_ => counter = new GameObject("f").AddComponent<FixedCounter>());
        loop.Run(60, 1f / 60f);
        // One second holds 50 steps of 0.02 s. Twice as many frames of half the length add the
        // same 50, so the step count depends on elapsed time and not on frame rate.
        Assert.Equal(50, counter!.Steps);
        loop.Run(120, 1f / 120f);
        Assert.Equal(100, counter.Steps);
        Time.TimeScale = 0;
        loop.Run(60);
        Assert.Equal(100, counter.Steps);
    }

    [Fact]
    public void ALoadTakesEffectAtTheStartOfTheNextFrameAfterTheOldSceneWrote()
    {
        var seen = new List<string>();
        int counter = 0;
        var build = new BuildList()
            .Add("First", _ => new GameObject("first").AddComponent<Probe>().OnUpdate = p =>
            {
                counter = 41;
                // Only asks for the load; the rest of this callback still runs in the old scene,
                // which is why Second starts with 42 and not 41.
                SceneManager.LoadScene("Second");
                counter = 42; // still this frame: written before the next scene starts
            })
            .Add("Second", _ => new GameObject("second").AddComponent<Probe>().OnStart = p => seen.Add($"start sees {counter}"));
        var loop = new EngineLoop(build);
        loop.LoadNow(0);
        loop.Step(1 / 60f);
        Assert.Equal("First", SceneManager.ActiveScene!.Name);
        Assert.Empty(seen);
        // The request made during the first step is carried out here, and the new scene's Start
        // runs in the same step.
        loop.Step(1 / 60f);
        Assert.Equal("Second", SceneManager.ActiveScene!.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(["start sees 42"], seen);
        Assert.Null(GameObject.Find("first"));
        Assert.Equal(2, SceneManager.SceneCountInBuild);
    }

    [Fact]
    public void KeptObjectsSurviveLoadsAndBadTargetsAreLoggedNotThrown()
    {
        var build = new BuildList().Add("A", _ => { }).Add("B", _ => { });
        var loop = new EngineLoop(build);
        loop.LoadNow(0);
        var kept = new GameObject("kept");
        var child = new GameObject("child", kept.Transform);
        // Marking the child must keep its parent as well, since the child hangs under it; the
        // checks below look at both.
        GameObject.DontDestroyOnLoad(child);
        var dropped = new GameObject("dropped");
        using var capture = Log.Capture();
        SceneManager.LoadScene(1);
        // Neither this index nor the name after it is in the build. Each logs one error and leaves
        // the earlier request for scene 1 in force, so B still loads.
        SceneManager.LoadScene(99);
        SceneManager.LoadScene("Nowhere");
        loop.Step(1 / 60f);
        Assert.Equal("B", SceneManager.ActiveScene!.Name);
        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.Same(child, GameObject.Find("child"));
        Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void BackgroundLoadReportsProgressAndCanBeAwaited()
    {
        var log = new List<string>();
        // The routine starts with the loader's Start, so the progress it logs comes from frames in
        // which the old scene is still running.
        var build = new BuildList()
            .Add("Loader", _ => new GameObject("loader").AddComponent<Probe>().OnStart = p => p.StartRoutine(Load(log)))
            .Add("Level", scene => { _ = new GameObject("level"); });
        var loop = new EngineLoop(build);
        loop.LoadNow(0);
        loop.Run(10);
        Assert.Equal("Level", SceneManager.ActiveScene!.Name);
        Assert.Contains("progress 0.9", log);
        // Logged before the routine first yields, when the load has only just been requested.
        Assert.Equal("progress 0", log[0]);
    }

    static IEnumerator<Wait> Load(List<string> log)
    {
        var op = SceneManager.LoadSceneAsync("Level")!;
        while (!op.IsDone)
        {
            log.Add($"progress {op.Progress:0.#}");
            // Gives the frame back to the loop; without this yield the load could not move on and
            // the while would spin forever.
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void AFailingComponentIsLoggedAndTheFrameGoesOn()
    {
        Probe? after = null;
        var loop = TestLoop.With(_ =>
        {
            // The failing object is created before the healthy one, so the test shows that its
            // exception does not keep a later component from updating in the same frame.
            new GameObject("bad").AddComponent<Probe>().OnUpdate = _ => throw new InvalidOperationException("bad update");
            after = new GameObject("after").AddComponent<Probe>();
        });
        using var capture = Log.Capture();
        loop.Step(1 / 60f);
        Assert.Contains("after.Update", after!.Journal);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad update"));
    }
}
