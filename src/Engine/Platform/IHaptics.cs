/*
 * Takes a vibration length in milliseconds; DesktopHaptics ignores zero or less.
 */
namespace Ringfall.Engine;

public interface IHaptics
{
    void Vibrate(int milliseconds);
}
