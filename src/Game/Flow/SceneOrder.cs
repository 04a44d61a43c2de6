using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The scene order every scene change relies on: the start-up scene, "Menu", "Loader", the level
/// map, then level N at build index N + 3, named "LevelN".
/// </summary>
public static class SceneOrder
{
    public const string Startup = "Startup";
    public const string Menu = "Menu";
    public const string Loader = "Loader";
    public const string LevelMap = "LevelMap";
    /// <summary>The build's last scene: it opens the level the counters point to (see <see cref="ContinueScreen"/>).</summary>
    public const string Continue = "Continue";
    /// <summary>The scene opened once the player is past the last numbered stretch of levels.</summary>
    public const string FinalScene = "Level41";
    public const int FirstLevelIndex = 4;

    /// <summary>From this "level" on the loader and the map action open the final scene.</summary>
    public const int FinalSceneAfter = 1494;

    public static int IndexOfLevel(int level) => level + 3;

    /// <summary>
    /// The build index of the last level scene: the one before the continuation scene, or the
    /// build's last scene in a build without one.
    /// </summary>
    public static int LastLevelIndex
    {
        get
        {
            int continuation = SceneManager.BuildIndexOf(Continue);
            return continuation > FirstLevelIndex ? continuation - 1 : SceneManager.SceneCountInBuild - 1;
        }
    }

    public static string NameOfLevel(int level) => "Level" + level;

    /// <summary>
    /// A computed target that lies outside the build is replaced by a level from the same rule's
    /// random range, so the player always lands on a playable level.
    /// </summary>
    public static int InBuild(int target, int randomFrom, int randomToExclusive)
    {
        int count = SceneManager.SceneCountInBuild;
        if (target >= 0 && target < count) return target;
        int to = Math.Max(FirstLevelIndex + 1, Math.Min(randomToExclusive, count));
        // A build too short for the rule's range (levels missing) still gets a level of the build.
        int from = Math.Min(Math.Max(FirstLevelIndex, randomFrom), to - 1);
        int pick = Rng.Range(from, to);
        Log.Warning($"Scene {target} is not in the build ({count} scenes); opening {pick} instead.");
        return pick;
    }

    /// <summary>
    /// "level" and then "levelnumber" go up by one: the player has left the level. A win kept for
    /// it (<see cref="WonLevel"/>) is used up with it.
    /// </summary>
    public static void AdvanceLevelCounters()
    {
        Prefs.SetInt(SavedKeys.level, Prefs.GetInt(SavedKeys.level, 1) + 1);
        Prefs.SetInt(SavedKeys.levelnumber, Prefs.GetInt(SavedKeys.levelnumber, 1) + 1);
        WonLevel.Clear();
    }
}
