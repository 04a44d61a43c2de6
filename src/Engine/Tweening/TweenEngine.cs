namespace Ringfall.Engine;

/// <summary>Runs the tweens of the loop (placeholder until the tween library lands).</summary>
public sealed class TweenEngine
{
    internal TweenEngine(EngineLoop loop) { }
    internal void Update(float scaledDelta, float unscaledDelta) { }
    internal void KillAllOf(GameObject obj) { }
    internal void Clear() { }
}
