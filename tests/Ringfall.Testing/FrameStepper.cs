using Ringfall.Engine;

namespace Ringfall.Testing;

/// <summary>
/// Steps a loop with one fixed frame duration, as fast as the machine goes: game time passes only
/// by frames, never by sleeping.
/// </summary>
public sealed class FrameStepper
{
    readonly EngineLoop loop;
    readonly Action? afterFrame;

    /// <param name="afterFrame">Run after every frame (the benchmarks take the sound instructions there, as the host does).</param>
    public FrameStepper(EngineLoop loop, int fps, Action? afterFrame = null)
    {
        this.loop = loop;
        this.afterFrame = afterFrame;
        Fps = fps;
        Dt = 1f / fps;
    }

    /// <summary>Steps the loop this many frames of <paramref name="dt"/> seconds each.</summary>
    public static void Run(EngineLoop loop, float dt, int frames)
    {
        for (int i = 0; i < frames; i++) loop.Step(dt);
    }

    public int Fps { get; }
    public float Dt { get; }
    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            loop.Step(Dt);
            afterFrame?.Invoke();
            Frames++;
        }
    }

    /// <summary>At least this much game time, in whole frames.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>Steps until the condition holds and returns the frames it took; past the limit it throws, naming what never happened.</summary>
    public int StepUntil(Func<bool> condition, int limit, string what)
    {
        int frames = 0;
        while (!condition())
        {
            if (frames >= limit) throw new TimeoutException($"{what} never happened");
            Step();
            frames++;
        }
        return frames;
    }
}
