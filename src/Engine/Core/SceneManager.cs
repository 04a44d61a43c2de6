/*
 * Forwards scene requests to the current engine loop, turning names into build indexes first.
 * Asking for a load without a running loop throws, while the queries answer null, 0 or -1 instead.
 */
namespace Ringfall.Engine;

/// <summary>Scene loading for game code; loads take effect at the start of the next frame.</summary>
public static class SceneManager
{
    static EngineLoop L => EngineLoop.Current ?? throw new InvalidOperationException("No engine loop is running.");

    public static Scene? ActiveScene => EngineLoop.Current?.ActiveScene;
    public static int SceneCountInBuild => EngineLoop.Current?.Build.Count ?? 0;

    public static void LoadScene(int buildIndex) => L.RequestLoad(buildIndex, background: false);
    public static void LoadScene(string name)
    {
        // A negative index means the name was not resolved, and then no load is requested.
        int index = L.ResolveName(name);
        if (index >= 0) L.RequestLoad(index, background: false);
    }

    public static SceneLoad? LoadSceneAsync(int buildIndex) => L.RequestLoad(buildIndex, background: true);
    public static SceneLoad? LoadSceneAsync(string name)
    {
        int index = L.ResolveName(name);
        return index >= 0 ? L.RequestLoad(index, background: true) : null;
    }

    public static int BuildIndexOf(string name) => EngineLoop.Current?.Build.IndexOf(name) ?? -1;
}
