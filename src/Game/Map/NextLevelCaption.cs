using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The map's play button names the level it opens: the one the player is on.</summary>
public sealed class NextLevelCaption : Component
{
    public Text? caption;

    protected override void Start()
    {
        if (caption == null) return;
        // The map has moved a win left on its card on already (its controller wakes before this starts).
        int level = Math.Max(1, Prefs.GetInt(SavedKeys.level, 1));
        caption.Content = "Play level " + level.ToString(CultureInfo.InvariantCulture);
    }
}
