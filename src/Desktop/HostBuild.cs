using Ringfall.Engine;
using Ringfall.Game;
using Ringfall.Game.Scenes;

namespace Ringfall.Desktop;

/// <summary>
/// The scenes this executable opens: the game's, in its build order. The demo board comes after
/// them only in a run that starts on it: the game's scene rules open "the build's last scene",
/// "the active scene + 1" and indices checked against the build's count, so a demo board in every
/// build would be a scene players reach (from the last level on) and cannot leave.
/// </summary>
public static class HostBuild
{
    /// <param name="startScene">The scene the run opens first (<c>--scene</c>); the demo board's name adds it.</param>
    public static BuildList Create(string? startScene = null)
    {
        var build = GameBuild.Create();
        if (startScene == DemoScene.Name && build.IndexOf(DemoScene.Name) < 0) build.Add(DemoScene.Name, DemoScene.Build);
        return build;
    }
}
