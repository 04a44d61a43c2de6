using System.Diagnostics.CodeAnalysis;

namespace Ringfall.Engine;

/// <summary>
/// Whether a class-wide reference still points at a component of a scene the running loop holds.
/// A component of an unloaded scene is destroyed; one of a loop that is no longer running (a test's
/// earlier game) is not, but it is gone for the game all the same.
/// </summary>
public static class CurrentLoop
{
    public static bool Holds([NotNullWhen(true)] Component? component)
    {
        if (!component.IsLive()) return false;
        var loop = EngineLoop.Current;
        var scene = component.GameObject.Scene;
        return loop != null && scene != null && scene.IsLoaded && (scene == loop.ActiveScene || scene == loop.PersistentScene);
    }

    /// <summary>
    /// For the Awake of a component the game keeps one of: the first one stays. When the running loop
    /// already holds another, this one is destroyed (with its whole object when asked) and false comes
    /// back; otherwise it becomes the instance and true comes back.
    /// </summary>
    public static bool KeepFirst<T>(ref T? instance, T self, bool wholeObject = false) where T : Component
    {
        if (Holds(instance) && instance != self)
        {
            if (wholeObject) GameObject.Destroy(self.GameObject);
            else GameObject.Destroy(self);
            return false;
        }
        instance = self;
        return true;
    }
}
