namespace Ringfall.Engine;

/// <summary>A pooled running routine; callers hold a <see cref="RoutineHandle"/>, never this.</summary>
internal sealed class Routine
{
    public IEnumerator<Wait>? Body;
    public Component? Owner;
    public int Generation;
    public bool Running;
    public Wait Current;
    public long WaitFrame;      // frame in which the current wait began
    public double ResumeAt;     // for timed waits, in the clock the wait uses
}

/// <summary>Refers to one run of a routine; stale handles (the routine has ended) do nothing.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    readonly Routine? routine;
    readonly int generation;

    internal RoutineHandle(Routine routine)
    {
        this.routine = routine;
        generation = routine.Generation;
    }

    public bool IsRunning => routine != null && routine.Generation == generation && routine.Running;

    public void Stop()
    {
        if (IsRunning) EngineLoop.Current?.Routines.Stop(routine!);
    }

    public bool Equals(RoutineHandle other) => routine == other.routine && generation == other.generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(routine, generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
