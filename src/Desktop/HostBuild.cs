using Ringfall.Engine;
using Ringfall.Game;
using Ringfall.Game.Scenes;

namespace Ringfall.Desktop;

/// <summary>The scenes this executable ships: the game's, in its build order, then the demo board.</summary>
public static class HostBuild
{
    public static BuildList Create()
    {
        var build = GameBuild.Create();
        if (build.IndexOf(DemoScene.Name) < 0) build.Add(DemoScene.Name, DemoScene.Build);
        return build;
    }
}
