/*
 * Keeps one list of timed calls, which Add appends to and the loop's tick fires through Run.
 * Cancel and Run only mark an entry dead; Compact takes dead entries out and pools them at the end
 * of Run, so indexes stay valid while actions cancel calls. Due times follow the loop's scaled
 * clock, so at a time scale of 0 they come no nearer.
 */
namespace Ringfall.Engine;

/// <summary>Delayed and repeating calls of components, in scaled time.</summary>
internal sealed class DelayedCalls
{
    sealed class Entry
    {
        public Component? Owner;
        public Action? Action;
        public double Due;
        public float Interval; // below zero: once
        public bool Live;
    }

    readonly EngineLoop loop;
    readonly List<Entry> entries = new();
    readonly Stack<Entry> pool = new();
    bool compactPending;

    public DelayedCalls(EngineLoop loop) => this.loop = loop;

    public void Add(Component owner, Action action, float delay, float interval)
    {
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Owner = owner;
        e.Action = action;
        // A negative delay counts as 0. Added at time 10 with delay 2, the call is due at 12.
        e.Due = loop.Time.TimeAsDouble + Math.Max(0f, delay);
        e.Interval = interval;
        e.Live = true;
        entries.Add(e);
    }

    public void Cancel(Component owner, Action? action)
    {
        // Kill leaves the list's length alone, so it may be called inside this loop.
        foreach (var e in entries)
            if (e.Live && e.Owner == owner && (action == null || e.Action == action)) Kill(e);
    }

    public bool IsPending(Component owner, Action? action)
    {
        foreach (var e in entries)
            if (e.Live && e.Owner == owner && (action == null || e.Action == action)) return true;
        return false;
    }

    public void Run()
    {
        double now = loop.Time.TimeAsDouble + 1e-6;
        // Calls added by an action lie past this count and wait for the next Run, even with no
        // delay.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (!e.Live || now < e.Due) continue;
            var owner = e.Owner!;
            // Hiding or disabling the owner does not cancel its calls; destroying it does.
            if (owner.IsDestroyed) { Kill(e); continue; }
            var action = e.Action!;
            // Settled before the action runs, so the action can cancel its own repeat. A repeat
            // steps from its due time, not from now: due 12, interval 0.5, run at 12.2, next due
            // 12.5.
            if (e.Interval < 0f) Kill(e);
            else e.Due += e.Interval;
            try { action(); }
            catch (Exception ex) { Log.Error($"Delayed call of {owner} failed: {ex}"); }
        }
        if (compactPending) Compact();
    }

    void Kill(Entry e)
    {
        e.Live = false;
        e.Owner = null;
        e.Action = null;
        compactPending = true;
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Live) entries[w++] = e;
            else pool.Push(e);
        }
        entries.RemoveRange(w, entries.Count - w);
        compactPending = false;
    }
}
