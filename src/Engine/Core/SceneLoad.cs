namespace Ringfall.Engine;

/// <summary>A scene loading in the background; routines can wait for it.</summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(int buildIndex, int framesToLoad)
    {
        BuildIndex = buildIndex;
        FramesToLoad = Math.Max(1, framesToLoad);
    }

    public int BuildIndex { get; }
    internal int FramesToLoad { get; }
    internal int FramesLoaded { get; set; }

    /// <summary>0 to 0.9 while loading, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>While false the loaded scene waits at 0.9 and is not activated.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool KeepWaiting => !IsDone;
}
