using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>A button that moves the player on by one level, free of charge; the map remembers the level as skipped.</summary>
public sealed class SkipButton : Component
{
    public static void NextScene()
    {
        int lvl = Prefs.GetInt(SavedKeys.level, 1);
        int count = SceneManager.SceneCountInBuild;
        int target = lvl < count - 2 ? count - 1 : Rng.Range(5, count - 2);
        SceneManager.LoadScene(SceneOrder.InBuild(target, 5, count - 2));
        // The map draws the level as skipped, unless it was won before the player moved on.
        if (!WonLevel.Pending) SkippedLevels.Add(lvl);
        SceneOrder.AdvanceLevelCounters();
    }
}
