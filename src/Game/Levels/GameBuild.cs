using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The game's scenes in build order: "Level1" at build index 0, and so on.</summary>
public static class GameBuild
{
    public static BuildList Create()
    {
        var build = new BuildList();
        int levels = Math.Max(1, ShippedLevels.Count());
        for (int n = 1; n <= levels; n++)
        {
            int level = n;
            build.Add("Level" + n, scene => LevelScenes.Build(scene, level));
        }
        return build;
    }

    /// <summary>Build index of level n's scene.</summary>
    public static int IndexOfLevel(int level) => level - 1;
}
