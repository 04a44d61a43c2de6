using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The build's last scene: it opens the level the counters now point to, as the loader does, so
/// "Skip level" and the next-level actions from the last level land where the player is. Past the
/// last level of the build it shows the "You finished every level" card, whose button goes on with
/// a replay picked as the loader picks one.
/// </summary>
public sealed class ContinueScreen : Component
{
    /// <summary>The card shown once every level has been played; hidden until then.</summary>
    public GameObject? FinishedPanel;
    public int _sceneToLoad;

    protected override void Start()
    {
        if (FinishedPanel != null) FinishedPanel.SetActive(false);
        if (Prefs.GetInt(SavedKeys.level, 0) > SceneOrder.FinalSceneAfter)
        {
            SceneManager.LoadScene(SceneOrder.FinalScene);
            return;
        }
        int target = SceneOrder.IndexOfLevel(Prefs.GetInt(SavedKeys.level, 1));
        if (target >= SceneOrder.FirstLevelIndex && target <= SceneOrder.LastLevelIndex)
        {
            _sceneToLoad = target;
            StartRoutine(Loading());
            return;
        }
        Log.Info("Every level finished; replays follow.");
        if (FinishedPanel != null) FinishedPanel.SetActive(true);
        else PlayOn();
    }

    /// <summary>The finished card's button: a replay from the loader's random range, the guided first levels left out.</summary>
    public void PlayOn()
    {
        int to = SceneOrder.LastLevelIndex + 1;
        int from = Math.Clamp(10, SceneOrder.FirstLevelIndex, to - 1);
        _sceneToLoad = Rng.Range(from, to);
        Vibration.Vibrate(30);
        StartRoutine(Loading());
    }

    IEnumerator<Wait> Loading()
    {
        var load = SceneManager.LoadSceneAsync(_sceneToLoad);
        if (load == null) yield break;
        while (!load.IsDone) yield return Wait.NextFrame;
    }
}
