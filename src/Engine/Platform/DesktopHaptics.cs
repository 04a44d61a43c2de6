namespace Ringfall.Engine;

/// <summary>A desktop has no vibrator: each vibration is announced so the host can show it, e.g. as a camera nudge.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public event Action<int>? Vibrated;

    public void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0)
        {
            return;
        }
        try
        {
            Vibrated?.Invoke(milliseconds);
        }
        catch (Exception e)
        {
            Log.Error($"Vibration feedback failed: {e}");
        }
    }
}
