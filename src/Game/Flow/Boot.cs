using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The start-up scene's component. The scene stays on screen until the ads controller hears that
/// the ad SDK has started; it is the controller that then opens the menu.
/// </summary>
public sealed class Boot : Component
{
}
