using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The start-up scene's component: opens the menu once the game is ready.</summary>
public sealed class Boot : Component
{
    protected override void Start() => SceneManager.LoadScene(SceneOrder.Menu);
}
