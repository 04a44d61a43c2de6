namespace Ringfall.Engine;

/// <summary>
/// Starts and kills tweens on the running loop. A tween reads its start value when it starts (after
/// its delay), writes the eased value every frame in scaled time, sets the exact end value on its
/// last frame and then runs its completion. A tween of zero duration sets its end value in the next
/// tween pass: the same frame when started before the tweens ran (or from a tween's completion), the
/// next frame otherwise. Refused calls (no target, no loop) log a warning and return an inactive handle.
/// </summary>
public static partial class Tween
{
    /// <summary>Kills every tween of the target; a scene object's also those of its transform. Returns how many.</summary>
    /// <param name="complete">Set each end value and run each completion first; otherwise completions are skipped.</param>
    public static int Kill(object? target, bool complete = false) => EngineLoop.Current?.Tweens.Kill(target, complete) ?? 0;

    /// <summary>True while the target has a tween running or waiting out its delay.</summary>
    public static bool IsTweening(object? target) => EngineLoop.Current?.Tweens.IsTweening(target) ?? false;

    static TweenRecord? Begin(TweenKind kind, object? target, float duration, string operation, bool needsTarget = true)
    {
        if (needsTarget && target == null)
        {
            Log.Warning($"Tween.{operation} not started: no target.");
            return null;
        }
        var engine = EngineLoop.Current?.Tweens;
        if (engine == null)
        {
            Log.Warning($"Tween.{operation} not started: no running loop.");
            return null;
        }
        return engine.Create(kind, target, duration);
    }

    static TweenHandle Handle(TweenRecord? r) => r == null ? default : new TweenHandle(r);
}
