namespace Ringfall.Engine;

/// <summary>
/// A tween, as its starter holds it. Every call is chainable and does nothing once the tween has
/// ended, even after its pooled record went to a new tween; a default handle is never active.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenRecord? record;
    readonly int generation;

    internal TweenHandle(TweenRecord record)
    {
        this.record = record;
        generation = record.Generation;
    }

    /// <summary>True while the tween runs or waits out its delay.</summary>
    public bool IsActive => Live != null;

    TweenRecord? Live => record != null && record.Live && record.Generation == generation ? record : null;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } r) r.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before starting; the start value is read when the delay is over. No effect once started.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { Started: false } r) r.Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Runs once, after the end value has been set. Replaces an earlier completion.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } r) r.Completed = action;
        return this;
    }

    /// <summary>Unscaled tweens run on real frame time and keep going while the time scale is 0.</summary>
    public TweenHandle SetUpdate(bool unscaled)
    {
        if (Live is { } r) r.Engine.SwitchClock(r, unscaled);
        return this;
    }

    /// <summary>Ties the tween to a scene object: it is dropped silently when that object is destroyed.</summary>
    public TweenHandle SetLink(GameObject? owner)
    {
        if (Live is { } r) r.Link = owner;
        return this;
    }

    /// <summary>Ends the tween where it is; with complete, sets its end value and runs its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } r) r.Engine.KillOne(r, complete);
    }
}
