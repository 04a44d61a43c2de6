/*
 * Gives tests an engine loop holding a single scene, and a component that journals its lifecycle
 * calls. With registers the scene and loads it at index 0 before returning, so a caller can step
 * the loop straight away with Run.
 */
using Ringfall.Engine;

namespace Ringfall.Engine.Tests.Core;

/// <summary>A loop with one scene built by the given code, loaded and started.</summary>
internal static class TestLoop
{
    public static EngineLoop With(Action<Scene> build)
    {
        var loop = new EngineLoop(new BuildList().Add("Test", build));
        loop.LoadNow(0);
        return loop;
    }

    public static void Run(this EngineLoop loop, int frames, float dt = 1f / 60f) => FrameStepper.Run(loop, dt, frames);
}

/// <summary>Records its lifecycle calls into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Assign one list to several probes to see their calls in a single order.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Invoked after the journal entry of the same call; null leaves pure recording.
    /// </summary>
    public Action<Probe>? OnStart, OnUpdate;

    protected internal override void Awake() { Journal.Add($"{Name}.Awake"); }
    protected internal override void OnEnable() => Journal.Add($"{Name}.OnEnable");
    protected internal override void Start() { Journal.Add($"{Name}.Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Journal.Add($"{Name}.Update"); OnUpdate?.Invoke(this); }
    protected internal override void OnTap() { Journal.Add($"{Name}.Tap"); }
    protected internal override void OnDisable() => Journal.Add($"{Name}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Name}.OnDestroy");
}
