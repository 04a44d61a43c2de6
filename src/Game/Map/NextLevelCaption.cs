using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The map's play button names the level it opens: the one after the last won.</summary>
public sealed class NextLevelCaption : Component
{
    public Text? caption;

    protected override void Start()
    {
        if (caption == null) return;
        int next = Prefs.GetInt(SettingsKeys.Level, 1) + 1;
        caption.Content = "Play level " + next.ToString(CultureInfo.InvariantCulture);
    }
}
