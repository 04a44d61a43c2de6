using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Whether a class-wide reference still points at a component of a scene the running loop holds.
/// A component of an unloaded scene is destroyed; one of a loop that is no longer running (a test's
/// earlier game) is not, but it is gone for the game all the same.
/// </summary>
public static class CurrentLoop
{
    public static bool Holds(Component? component)
    {
        if (!component.IsLive()) return false;
        var loop = EngineLoop.Current;
        var scene = component!.GameObject.Scene;
        return loop != null && scene != null && scene.IsLoaded && (scene == loop.ActiveScene || scene == loop.PersistentScene);
    }
}
