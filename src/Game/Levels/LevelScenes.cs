using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>Builds level n's scene from its file; a file that can't be used gives a scene that says so.</summary>
public static class LevelScenes
{
    public static void Build(Scene scene, int level)
    {
        var path = ShippedLevels.PathOf(level);
        if (LevelFile.TryLoad(path, out var definition, out var error))
        {
            LevelSceneBuilder.Build(scene, definition, level);
            return;
        }
        Log.Error(error);
        BuildRefused(error);
    }

    /// <summary>A calm screen with the reason, instead of a broken board.</summary>
    static void BuildRefused(string error)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10);
        LevelScreenBuilder.BuildMessage("This level could not be loaded.", error);
    }
}
