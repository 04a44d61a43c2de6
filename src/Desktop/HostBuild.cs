using Ringfall.Engine;
using Ringfall.Game;

namespace Ringfall.Desktop;

/// <summary>
/// The scenes this executable opens: the game's, in its build order. The demo board comes after
/// them only in a run that starts on it: the game's scene rules open "the build's last scene",
/// "the active scene + 1" and indices checked against the build's count, so a demo board in every
/// build would be a scene players reach (from the last level on) and cannot leave.
/// </summary>
public static class HostBuild
{
    /// <summary>The scene of a level file opened with --board, after the game's scenes like the demo board.</summary>
    public const string BoardScene = "Board";

    /// <param name="startScene">The scene the run opens first (<c>--scene</c>); the demo board's name adds it.</param>
    /// <param name="board">A level file's board for <see cref="BoardScene"/>, when the run opens one.</param>
    public static BuildList Create(string? startScene = null, LevelDefinition? board = null)
    {
        var build = GameBuild.Create();
        if (startScene == DemoScene.Name && build.IndexOf(DemoScene.Name) < 0) build.Add(DemoScene.Name, DemoScene.Build);
        if (board != null && startScene == BoardScene) build.Add(BoardScene, s => LevelSceneBuilder.Build(s, board, 1));
        return build;
    }
}
