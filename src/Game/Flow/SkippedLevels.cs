using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The levels the player moved past with "Skip level", kept in "skippedLevels" as decimal numbers
/// joined by commas ("3,7"), so the map can tell them from the levels won. A stored value the game
/// did not write is read as far as it makes sense: an entry that is not a level number is ignored.
/// </summary>
public static class SkippedLevels
{
    /// <summary>The skipped levels, ascending, each once.</summary>
    public static SortedSet<int> Read() => Parse(Prefs.GetString(SavedKeys.skippedLevels, ""));

    public static SortedSet<int> Parse(string? text)
    {
        var levels = new SortedSet<int>();
        if (string.IsNullOrEmpty(text)) return levels;
        foreach (var entry in text.Split(','))
        {
            if (int.TryParse(entry.AsSpan().Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level > 0)
                levels.Add(level);
        }
        return levels;
    }

    /// <summary>Adds a level to the list; the list is written back in its plain form.</summary>
    public static void Add(int level)
    {
        if (level <= 0) return;
        var levels = Read();
        levels.Add(level);
        Prefs.SetString(SavedKeys.skippedLevels, string.Join(",", levels.Select(l => l.ToString(CultureInfo.InvariantCulture))));
    }
}
