namespace Ringfall.Desktop;

/// <summary>
/// One way a run goes frame by frame: a player at the window, a measured run of so many frames, an
/// input script, a benchmark. A driver says how long each frame lasts in game time and how fast
/// frames may follow each other, and it has a word before and after each frame. The host's loop
/// asks its <see cref="FrameDrivers"/>, which holds the run's drivers, and never asks which they are.
/// </summary>
public abstract class FrameDriver
{
    /// <summary>Frames a second to hold to, asked of the driver that keeps the clock; 0 runs as fast as the machine goes.</summary>
    public virtual int FrameRate => 0;

    /// <summary>This frame's duration in game time, given the real seconds since the last frame began; asked of the driver that keeps the clock.</summary>
    public virtual float Duration(float elapsed) => elapsed;

    /// <summary>Before the first scene loads.</summary>
    public virtual void Start() { }

    /// <summary>Before the frame reads its input.</summary>
    public virtual void Before(HostFrame frame) { }

    /// <summary>After the game's tick, before the frame is drawn.</summary>
    public virtual void Ticked(HostFrame frame) { }

    /// <summary>After the frame was shown (or left as it was); true when the run has what it came for.</summary>
    public virtual bool After(HostFrame frame) => false;

    /// <summary>Once the loop is over: what the run prints and how the process exits.</summary>
    public virtual void Finish(HostFrame frame) { }
}

/// <summary>What the host and the drivers share about the frame running now and the run.</summary>
public sealed class HostFrame
{
    /// <summary>Where this frame's picture is saved as a PNG; null for none. Drivers set it before the frame.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The frame was drawn and shown; false when the window kept the last picture.</summary>
    public bool Drawn { get; set; }

    /// <summary>What the process exits with.</summary>
    public int ExitCode { get; set; }
}
