using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>Widgets the services add to several scenes.</summary>
public static class ServiceWidgets
{
    /// <summary>
    /// A banner over the top of the screen, on its own canvas above every panel. It takes no taps,
    /// so the player goes on playing while offline.
    /// </summary>
    public static GameObject OfflinePanel()
    {
        var canvas = UiKit.Canvas("OfflineCanvas", sortOrder: 40).Transform;
        var banner = UiKit.Panel("OfflinePanel", canvas, new Vector2(0.5f, 1f), new Vector2(460, 84), new Vector2(0, -150), new Color(0.55f, 0.12f, 0.14f, 0.95f));
        banner.RaycastTarget = false;
        UiKit.Label("Title", banner.Transform, "No internet connection", 26, new Vector2(0.5f, 0.5f), new Vector2(440, 36), new Vector2(0, 14), bold: true);
        UiKit.Label("Body", banner.Transform, "Play on; we keep checking.", 20, new Vector2(0.5f, 0.5f), new Vector2(440, 30), new Vector2(0, -18));
        ConnectionManager.UsePanel(banner.GameObject);
        return banner.GameObject;
    }
}
