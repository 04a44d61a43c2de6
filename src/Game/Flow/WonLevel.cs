using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A win kept from the moment it is won. "level" stays on the won level while its win card shows
/// (the card, the rate panel, the interstitial and the level-end report all read it), so the win
/// is written down beside it in "wonLevel" and flushed. Next, Continue and Skip move the counters
/// on and clear it; a game that was closed or killed on the win card finds it at its next start
/// and moves the counters on then, once.
/// </summary>
public static class WonLevel
{
    /// <summary>The end of the level-won flow: the win of the level being played is on disk.</summary>
    public static void Keep()
    {
        Prefs.SetInt(SavedKeys.wonLevel, Prefs.GetInt(SavedKeys.level, 1));
        Prefs.Save();
    }

    /// <summary>The player has left the won level: nothing is left to carry over.</summary>
    public static void Clear()
    {
        if (Prefs.GetInt(SavedKeys.wonLevel, 0) != 0) Prefs.SetInt(SavedKeys.wonLevel, 0);
    }

    /// <summary>True while the level the player is on has been won but not yet left.</summary>
    public static bool Pending => Prefs.GetInt(SavedKeys.wonLevel, 0) is var won && won != 0 && won == Prefs.GetInt(SavedKeys.level, 1);

    /// <summary>
    /// At a start (the game's, and each screen that opens the player's level from "level"): a win
    /// left on its card moves the counters on as Next would have. Returns whether it did.
    /// </summary>
    public static bool CarryOver()
    {
        if (!Pending)
        {
            // A mark of another level is a leftover ("level" set by hand since): it never applies.
            Clear();
            return false;
        }
        int won = Prefs.GetInt(SavedKeys.level, 1);
        SceneOrder.AdvanceLevelCounters();
        Log.Info($"Level {won.ToString(CultureInfo.InvariantCulture)} was won and its card left open: going on with level {Prefs.GetInt(SavedKeys.level, 1).ToString(CultureInfo.InvariantCulture)}.");
        return true;
    }
}
