namespace Ringfall.Engine;

public enum WaitKind : byte { NextFrame, Seconds, RealtimeSeconds, EndOfFrame, Until, Routine }

/// <summary>
/// What a timed routine waits for between two steps. A value type, so yielding one allocates nothing.
/// </summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;
    public readonly IWaitable? Waitable;
    public readonly RoutineHandle Routine;

    Wait(WaitKind kind, float duration = 0f, IWaitable? waitable = null, RoutineHandle routine = default)
    {
        Kind = kind;
        Duration = duration;
        Waitable = waitable;
        Routine = routine;
    }

    /// <summary>Resumes in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>Resumes once this much scaled time has passed; zero or less resumes in the next frame.</summary>
    public static Wait Seconds(float seconds) => seconds <= 0f ? NextFrame : new(WaitKind.Seconds, seconds);

    /// <summary>Like Seconds, but in unscaled time: not frozen by a time scale of 0.</summary>
    public static Wait RealtimeSeconds(float seconds) => seconds <= 0f ? NextFrame : new(WaitKind.RealtimeSeconds, seconds);

    /// <summary>Resumes after the frame has been drawn.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resumes in the first frame in which the waitable no longer keeps waiting.</summary>
    public static Wait For(IWaitable waitable) => new(WaitKind.Until, waitable: waitable);

    /// <summary>Resumes in the first frame after the other routine has ended.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, routine: routine);
}
