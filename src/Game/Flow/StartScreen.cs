using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The loading scene's component: opens the player's current level in the background.</summary>
public sealed class StartScreen : Component
{
    public int _sceneToLoad;

    protected override void Start()
    {
        // A win left on its card in an earlier session opens the level after it.
        WonLevel.CarryOver();
        if (Prefs.GetInt(SavedKeys.level, 0) > SceneOrder.FinalSceneAfter)
        {
            SceneManager.LoadScene(SceneOrder.FinalScene);
            return;
        }
        int lvl = Prefs.GetInt(SavedKeys.level, 1);
        int count = SceneManager.SceneCountInBuild;
        _sceneToLoad = lvl > count - 1 ? Rng.Range(10, count - 1) : SceneOrder.IndexOfLevel(Prefs.GetInt(SavedKeys.level, 1));
        _sceneToLoad = SceneOrder.InBuild(_sceneToLoad, 10, count - 1);
        LoadSceneAsync();
    }

    public void LoadSceneAsync() => StartRoutine(Loading());

    IEnumerator<Wait> Loading()
    {
        var load = SceneManager.LoadSceneAsync(_sceneToLoad);
        if (load == null) yield break;
        while (!load.IsDone)
        {
            _ = load.Progress;
            yield return Wait.NextFrame;
        }
    }
}
