using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The menu's Play button names the level the loader will open (<see cref="StartScreen"/>): the
/// one "level" points to, or the one after it when its win was kept on a card left open.
/// </summary>
public sealed class PlayCaption : Component
{
    public Text? Caption;

    protected override void OnEnable()
    {
        if (Caption.IsLive()) Caption.Content = Words();
    }

    /// <summary>The level Play opens, or 0 where the loader picks one itself (past the shipped levels).</summary>
    public static int LevelPlayOpens()
    {
        int level = Prefs.GetInt(SavedKeys.level, 1);
        if (WonLevel.Pending) level++;
        if (level < 1 || level > SceneOrder.FinalSceneAfter || level > SceneManager.SceneCountInBuild - 1) return 0;
        return SceneOrder.IndexOfLevel(level) <= SceneOrder.LastLevelIndex ? level : 0;
    }

    public static string Words() =>
        LevelPlayOpens() is var level and > 0 ? "Play level " + level.ToString(CultureInfo.InvariantCulture) : "Play";
}
