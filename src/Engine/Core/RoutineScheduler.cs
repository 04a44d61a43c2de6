/*
 * Steps routine bodies and decides when each may go on. Start runs a body's first step at once;
 * afterwards the Resume passes walk the active list, ask IsDue, and let Advance take one step and
 * record the new wait. Finish ends a run but leaves its record in the list, and Compact moves
 * ended records to the pool after the walk, so indexes stay valid during it.
 */
namespace Ringfall.Engine;

/// <summary>Runs timed routines. Routine records are pooled so that waiting and resuming allocate nothing.</summary>
internal sealed class RoutineScheduler
{
    // Allowance for float drift, so that a wait of 0.4 s at 1/120 s per frame ends on frame 48, not 49.
    const double Epsilon = 1e-6;

    readonly EngineLoop loop;
    readonly List<Routine> active = new();
    readonly Stack<Routine> pool = new();
    bool compactPending;

    public RoutineScheduler(EngineLoop loop) => this.loop = loop;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in active) if (r.Running) n++;
            return n;
        }
    }

    public RoutineHandle Start(Component owner, IEnumerator<Wait> body)
    {
        var r = pool.Count > 0 ? pool.Pop() : new Routine();
        // Handles from the record's earlier run hold the old number and go stale; this must come
        // before the new handle is made.
        r.Generation++;
        r.Body = body;
        r.Owner = owner;
        r.Running = true;
        active.Add(r);
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    public void Stop(Routine r)
    {
        if (!r.Running) return;
        Finish(r);
    }

    public void StopAll(Component owner)
    {
        foreach (var r in active)
            if (r.Running && r.Owner == owner) Finish(r);
    }

    /// <summary>Resumes every routine whose frame or timed wait is over.</summary>
    public void ResumeFrameWaits() => Resume(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        int count = active.Count; // routines started during this pass already ran their first step
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (!r.Running) continue;
            if (endOfFrame != (r.Current.Kind == WaitKind.EndOfFrame)) continue;
            if (IsDue(r)) Advance(r);
        }
        if (compactPending) Compact();
    }

    /// <summary>
    /// Comparing with &gt; keeps a wait begun in frame 10 from ending before frame 11, whereas
    /// end-of-frame uses &gt;= so that it can end in frame 10 itself. A wait on a null waitable
    /// counts as over.
    /// </summary>
    bool IsDue(Routine r)
    {
        long frame = loop.Time.FrameCount;
        switch (r.Current.Kind)
        {
            case WaitKind.NextFrame: return frame > r.WaitFrame;
            case WaitKind.EndOfFrame: return frame >= r.WaitFrame;
            case WaitKind.Seconds: return frame > r.WaitFrame && loop.Time.TimeAsDouble + Epsilon >= r.ResumeAt;
            case WaitKind.RealtimeSeconds: return frame > r.WaitFrame && loop.Time.UnscaledTimeAsDouble + Epsilon >= r.ResumeAt;
            case WaitKind.Until: return frame > r.WaitFrame && !(r.Current.Waitable?.KeepWaiting ?? false);
            case WaitKind.Routine: return frame > r.WaitFrame && !r.Current.Routine.IsRunning;
            default: return true;
        }
    }

    void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Routine of {r.Owner} failed: {e}");
            more = false;
        }
        // Finish has already cleared Body by then, so reading its Current below would fail.
        if (!r.Running) return; // stopped itself from inside
        if (!more) { Finish(r); return; }
        r.Current = r.Body!.Current;
        r.WaitFrame = loop.Time.FrameCount;
        if (r.Current.Kind == WaitKind.Seconds) r.ResumeAt = loop.Time.TimeAsDouble + r.Current.Duration;
        else if (r.Current.Kind == WaitKind.RealtimeSeconds) r.ResumeAt = loop.Time.UnscaledTimeAsDouble + r.Current.Duration;
    }

    void Finish(Routine r)
    {
        // Cleared before Dispose runs, so a Stop on this record from the clean-up code returns at
        // its Running check instead of finishing twice.
        r.Running = false;
        var body = r.Body;
        r.Body = null;
        r.Owner = null;
        r.Current = default;
        compactPending = true;
        try { body?.Dispose(); }
        catch (Exception e) { Log.Error($"Routine clean-up failed: {e}"); }
    }

    void Compact()
    {
        // Survivors slide down in order: with A and B running around an ended X, A and B take
        // slots 0 and 1, X is pooled, and RemoveRange(2, 1) cuts the tail.
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Running) active[w++] = r;
            else pool.Push(r);
        }
        active.RemoveRange(w, active.Count - w);
        compactPending = false;
    }
}
