using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The start-up scene's component. The scene stays on screen until the ads controller hears that
/// the ad SDK has started; it is the controller that then opens the menu. At the start of the game
/// a sound switched off in an earlier session is off again, not only drawn as off, and a level won
/// in an earlier session whose win card was never left counts as left (<see cref="WonLevel"/>).
/// </summary>
public sealed class Boot : Component
{
    protected override void Awake()
    {
        SoundManager.RestoreSavedSound();
        WonLevel.CarryOver();
    }
}
