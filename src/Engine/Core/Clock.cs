namespace Ringfall.Engine;

/// <summary>The loop's clock. Game code reads it through <see cref="Time"/>.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;

    float timeScale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeAsDouble { get; internal set; }
    public double UnscaledTimeAsDouble { get; internal set; }
    public long FrameCount { get; internal set; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 freezes waits, delayed calls, physics steps and tweens.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }
}

/// <summary>The running loop's clock.</summary>
public static class Time
{
    static Clock C => EngineLoop.Current?.Time ?? Fallback;
    static readonly Clock Fallback = new();

    /// <summary>Scaled duration of this frame, in seconds.</summary>
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedStep;
    /// <summary>Scaled time since the loop began.</summary>
    public static float Now => (float)C.TimeAsDouble;
    public static float UnscaledNow => (float)C.UnscaledTimeAsDouble;
    public static long FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    /// <summary>Frames per second the host should aim for; -1 lets it choose.</summary>
    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }
}
