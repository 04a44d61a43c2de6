using Ringfall.Engine;
using Ringfall.Game.Scenes;

namespace Ringfall.Desktop;

/// <summary>The scenes this executable ships, in build-index order.</summary>
public static class HostBuild
{
    public static BuildList Create() => new BuildList().Add(DemoScene.Name, DemoScene.Build);
}
