using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Builds level n's scene from its file. A file that can't be used is logged and the player gets
/// a small built-in level instead, so there is always something to play.
/// </summary>
public static class LevelScenes
{
    public static void Build(Scene scene, int level)
    {
        var path = ShippedLevels.PathOf(level);
        if (!LevelFile.TryLoad(path, out var definition, out var error))
        {
            Log.Error(error);
            definition = Rescue;
        }
        LevelSceneBuilder.Build(scene, definition, level);
    }

    /// <summary>A small level that needs no file.</summary>
    public static readonly LevelDefinition Rescue = new()
    {
        Name = "Rescue",
        NumberOfColor = 2,
        Poles = new List<PoleDefinition>
        {
            new() { Slots = 4, Rings = new List<ColourEnum> { ColourEnum.Red, ColourEnum.Blue, ColourEnum.Red, ColourEnum.Blue } },
            new() { Slots = 4, Rings = new List<ColourEnum> { ColourEnum.Blue, ColourEnum.Red, ColourEnum.Blue, ColourEnum.Red } },
            new() { Slots = 4 },
            new() { Slots = 4 },
        },
    };
}
