using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The won screen's "Continue" says where it goes, worked out as <see cref="LevelManager.LoadLevelMap"/>
/// picks its scene, each time the screen appears.
/// </summary>
public sealed class ContinueCaption : Component
{
    public Text? Caption;

    protected override void OnEnable()
    {
        if (Caption.IsLive()) Caption.Content = Destination();
    }

    public static string Destination()
    {
        if (Prefs.GetInt(SavedKeys.level, 0) > SceneOrder.FinalSceneAfter)
            return "Continue to " + SceneOrder.FinalScene.Insert("Level".Length, " ");
        int lvl = Prefs.GetInt(SavedKeys.level, 1);
        int count = SceneManager.SceneCountInBuild;
        int target = SceneManager.ActiveScene?.BuildIndex + 1 ?? -1;
        // Past the rule's bound, or outside the build, the action picks a level at random.
        if (lvl >= count - 2 || target < SceneOrder.FirstLevelIndex || target >= count) return "Continue to a random level";
        // The build's last scene opens the level the counters will point to, or the finished card past the last one.
        if (target > SceneOrder.LastLevelIndex && SceneOrder.IndexOfLevel(lvl + 1) > SceneOrder.LastLevelIndex)
            return "Continue: every level done";
        // The next level's top bar reads "levelnumber", one up by then.
        return "Continue to Level " + (Prefs.GetInt(SavedKeys.levelnumber, 1) + 1).ToString(CultureInfo.InvariantCulture);
    }
}
