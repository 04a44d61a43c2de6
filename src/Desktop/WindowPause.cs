using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// A minimised window holds the game: its clock stands still (every frame lasts no time) and its
/// sound is held, so a player who hides the window comes back to the moment they left. The sound's
/// own pause state, which the game's sound setting drives, is put back as it was.
/// </summary>
public sealed class WindowPause
{
    bool soundWasHeld;

    public bool IsHolding { get; private set; }

    /// <summary>The frame duration to give the game this frame.</summary>
    public float Apply(bool minimised, float frameDuration, AudioSystem audio)
    {
        if (minimised && !IsHolding)
        {
            IsHolding = true;
            soundWasHeld = audio.Paused;
            audio.Paused = true;
            Log.Info("Window minimised: the game waits");
        }
        else if (!minimised && IsHolding)
        {
            IsHolding = false;
            audio.Paused = soundWasHeld;
            Log.Info("Window restored: the game goes on");
            // The first frame back would otherwise carry all the time spent minimised.
            return 0f;
        }
        return IsHolding ? 0f : frameDuration;
    }
}
