using System.Diagnostics;

namespace Ringfall.Desktop;

/// <summary>
/// The frame clock and the frame cap. The host keeps its own because a frame whose picture did
/// not change is not drawn at all, and raylib's clock only ticks in frames that are. Between
/// frames it sleeps rather than spins: a board at rest should cost a laptop next to nothing.
/// </summary>
public sealed class FramePacer
{
    long frameStart, deadline;

    /// <summary>Frames per second to hold to; 0 or less runs as fast as the machine goes.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Starts a frame; returns the seconds since the last one started (0 for the first).</summary>
    public float BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        float seconds = frameStart == 0 ? 0f : (float)((now - frameStart) / (double)Stopwatch.Frequency);
        frameStart = now;
        return seconds;
    }

    /// <summary>Waits out the rest of the frame's share of a second under the cap.</summary>
    public void EndFrame()
    {
        if (TargetFrameRate <= 0)
        {
            deadline = 0;
            return;
        }
        long period = Stopwatch.Frequency / TargetFrameRate;
        long now = Stopwatch.GetTimestamp();
        // Deadlines follow each other a period apart, so a short sleep now is made up by a longer
        // one next frame; a frame that ran late starts the count again instead of racing to catch up.
        deadline = deadline == 0 || now - deadline > period ? frameStart + period : deadline + period;
        long wait = deadline - now;
        if (wait <= 0) return;
        int ms = (int)(wait * 1000 / Stopwatch.Frequency);
        if (ms > 0) Thread.Sleep(ms);
    }
}
