using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The game's scenes in build order (see <see cref="SceneOrder"/>).</summary>
public static class GameBuild
{
    public static BuildList Create()
    {
        var build = new BuildList()
            .Add(SceneOrder.Startup, MenuScenes.BuildStartup)
            .Add(SceneOrder.Menu, MenuScenes.BuildMenu)
            .Add(SceneOrder.Loader, MenuScenes.BuildLoader)
            .Add(SceneOrder.LevelMap, MapScene.Build);
        int levels = Math.Max(1, ShippedLevels.Count());
        for (int n = 1; n <= levels; n++)
        {
            int level = n;
            build.Add(SceneOrder.NameOfLevel(n), scene => LevelScenes.Build(scene, level));
        }
        // Last, so "Skip level" (which opens the build's last scene) moves on by exactly one level.
        build.Add(SceneOrder.Continue, MenuScenes.BuildContinue);
        return build;
    }
}
