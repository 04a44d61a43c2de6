namespace Ringfall.Engine;

/// <summary>
/// Runs the tweens of the loop, once a frame after the delayed calls. Tweens advance in the order
/// they were started, so of two tweens driving the same value the later one wins each frame.
/// A tween's clock starts at the frame it is created, as a routine's wait does: a one-second tween
/// started at any point of frame N ends in the tween pass of the frame whose clock is one second
/// later. Tweens of hidden objects keep running; those of destroyed objects are dropped without
/// their completion. Records are pooled; starting, running and ending tweens allocates nothing once warm.
/// </summary>
public sealed class TweenEngine
{
    // Allowance for float drift in frame durations, as the routines have.
    const double Epsilon = 1e-6;

    readonly EngineLoop loop;
    readonly List<TweenRecord> active = new();
    readonly Stack<TweenRecord> pool = new();
    bool compactPending;
    int walking; // above zero while a pass or a kill walks the list; the list is compacted only outside

    internal TweenEngine(EngineLoop loop) => this.loop = loop;

    /// <summary>Tweens running or waiting out their delay.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in active) if (r.Live) n++;
            return n;
        }
    }

    internal TweenRecord Create(TweenKind kind, object? target, float duration)
    {
        var r = pool.Count > 0 ? pool.Pop() : new TweenRecord(this);
        r.Live = true;
        r.Started = false;
        r.Kind = kind;
        r.Axis = -1;
        r.Target = target;
        r.Link = LinkOf(target);
        r.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        r.Delay = 0f;
        r.Ease = Ease.Default;
        r.Unscaled = false;
        r.BornScaled = loop.Time.TimeAsDouble;
        r.BornUnscaled = loop.Time.UnscaledTimeAsDouble;
        active.Add(r);
        return r;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        double now = loop.Time.TimeAsDouble;
        double nowUnscaled = loop.Time.UnscaledTimeAsDouble;
        walking++;
        try
        {
            // Tweens started by completion callbacks join this pass at their own zero time, so a
            // zero-length tween started there takes effect in the same frame.
            for (int i = 0; i < active.Count; i++)
            {
                var r = active[i];
                if (!r.Live) continue;
                if (r.Link != null && r.Link.IsDestroyed) { Release(r); continue; }
                Advance(r, r.Unscaled ? nowUnscaled - r.BornUnscaled : now - r.BornScaled);
            }
        }
        finally { walking--; }
        CompactIfIdle();
    }

    void Advance(TweenRecord r, double elapsed)
    {
        try
        {
            if (!r.Started)
            {
                if (elapsed + Epsilon < r.Delay) return;
                r.Started = true;
                TweenValues.Capture(r);
            }
            double run = elapsed - r.Delay;
            if (run + Epsilon >= r.Duration) { Complete(r); return; }
            if (run > 0) TweenValues.Apply(r, Easing.Evaluate(r.Ease, (float)(run / r.Duration)));
        }
        catch (Exception e)
        {
            Log.Error($"Tween on {r.Target} failed and was dropped: {e}");
            if (r.Live) Release(r);
        }
    }

    /// <summary>Sets the end value, ends the tween, then runs its completion, which may start or kill tweens.</summary>
    void Complete(TweenRecord r)
    {
        if (!r.Started)
        {
            r.Started = true;
            TweenValues.Capture(r);
        }
        TweenValues.ApplyEnd(r);
        var completed = r.Completed;
        Release(r);
        if (completed == null) return;
        try { completed(); }
        catch (Exception e) { Log.Error($"Tween completion failed: {e}"); }
    }

    /// <summary>Kills every tween of a target (a scene object's also those of its transform). Returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target == null) return 0;
        var transform = (target as GameObject)?.Transform;
        int killed = 0;
        int count = active.Count; // tweens started by completions here are not the ones being killed
        walking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = active[i];
                if (!r.Live || (r.Target != target && (transform == null || r.Target != transform))) continue;
                killed++;
                KillRecord(r, complete);
            }
        }
        finally { walking--; }
        CompactIfIdle();
        return killed;
    }

    /// <summary>True while the target has a tween running or waiting out its delay.</summary>
    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        foreach (var r in active)
            if (r.Live && r.Target == target) return true;
        return false;
    }

    internal void KillOne(TweenRecord r, bool complete)
    {
        walking++;
        try { KillRecord(r, complete); }
        finally { walking--; }
        CompactIfIdle();
    }

    void KillRecord(TweenRecord r, bool complete)
    {
        if (!complete) { Release(r); return; }
        try { Complete(r); }
        catch (Exception e)
        {
            Log.Error($"Completing the tween on {r.Target} failed: {e}");
            if (r.Live) Release(r);
        }
    }

    /// <summary>Drops the tweens tied to a scene object, without completing them.</summary>
    internal void KillAllOf(GameObject obj)
    {
        foreach (var r in active)
            if (r.Live && r.Link == obj) Release(r);
        CompactIfIdle();
    }

    internal void Clear()
    {
        foreach (var r in active)
            if (r.Live) Release(r);
        CompactIfIdle();
    }

    internal void SwitchClock(TweenRecord r, bool unscaled)
    {
        if (r.Unscaled == unscaled) return;
        // Keep the time already run, measured on the clock it ran on.
        double scaledNow = loop.Time.TimeAsDouble, unscaledNow = loop.Time.UnscaledTimeAsDouble;
        double elapsed = r.Unscaled ? unscaledNow - r.BornUnscaled : scaledNow - r.BornScaled;
        r.Unscaled = unscaled;
        if (unscaled) r.BornUnscaled = unscaledNow - elapsed;
        else r.BornScaled = scaledNow - elapsed;
    }

    void Release(TweenRecord r)
    {
        r.Live = false;
        r.Generation++;
        r.ClearReferences();
        compactPending = true;
    }

    void CompactIfIdle()
    {
        if (walking > 0 || !compactPending) return;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Live) active[w++] = r;
            else pool.Push(r);
        }
        active.RemoveRange(w, active.Count - w);
        compactPending = false;
    }

    static GameObject? LinkOf(object? target) => target switch
    {
        Transform t => t.GameObject,
        GameObject g => g,
        Component c => OwnerOf(c),
        _ => null,
    };

    static GameObject? OwnerOf(Component c)
    {
        try { return c.GameObject; }
        catch (InvalidOperationException) { return null; } // a component not attached to anything
    }
}
