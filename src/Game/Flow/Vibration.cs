using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The one gate every vibration of the game passes: it vibrates only while the vibration setting of
/// the latest level screen is on, and not at all before a level screen has existed.
/// </summary>
public static class Vibration
{
    public static void Vibrate(int milliseconds)
    {
        var settings = SoundManager.instance;
        if (settings == null || !settings.isVibrationOn) return;
        Device.Haptics.Vibrate(milliseconds);
    }
}
