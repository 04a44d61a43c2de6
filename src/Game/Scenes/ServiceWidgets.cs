using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>Widgets the services add to several scenes.</summary>
public static class ServiceWidgets
{
    /// <summary>The offline strip's height: it fits above the top bar's widgets, which start lower.</summary>
    public const float OfflineStripHeight = 26f;

    /// <summary>
    /// A slim strip along the top edge, on its own canvas above every panel, in a place of its own:
    /// the top bar's widgets and the panels' titles all start below it, so it covers nothing and
    /// moves nothing. It takes no taps, so the player goes on playing while offline.
    /// </summary>
    public static GameObject OfflinePanel()
    {
        var canvas = UiKit.Canvas("OfflineCanvas", sortOrder: 40).Transform;
        var strip = new GameObject("OfflinePanel", canvas);
        UiKit.Rect(strip, new Vector2(0.5f, 1f), new Vector2(540, OfflineStripHeight), new Vector2(0, -OfflineStripHeight / 2f));
        var banner = strip.AddComponent<Image>();
        banner.Color = new Color(0.62f, 0.13f, 0.15f, 1f);
        banner.RaycastTarget = false;
        UiKit.Label("Title", strip.Transform, "No internet connection · play on, we keep checking", 16, new Vector2(0.5f, 0.5f), new Vector2(530, OfflineStripHeight), Vector2.Zero, bold: true);
        ConnectionManager.UsePanel(banner.GameObject);
        return banner.GameObject;
    }
}
