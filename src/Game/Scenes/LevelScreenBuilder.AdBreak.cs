/*
 * Builds an object carrying the AdBreakManager component and a shaded overlay with a title, a coin
 * caption and a menu button, then hands that overlay to the component through AdBreakPanel.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

public static partial class LevelScreenBuilder
{
    /// <summary>The ad-break timer and the short panel it shows just before a break.</summary>
    static partial void AddAdBreak(Scene scene, Transform canvas, CoinManager wallet)
    {
        var timer = new GameObject("AdBreakManager").AddComponent<AdBreakManager>();
        var panel = UiKit.Overlay("AdBreakPanel", canvas, UiKit.Shade);
        var card = UiKit.Panel("Card", panel.Transform, Centre, new Vector2(420, 300), Vector2.Zero, UiKit.Card);
        UiKit.Label("Title", card.Transform, "Ad break", 40, Top, new Vector2(400, 70), new Vector2(0, -56), UiKit.Gold, bold: true);
        // The amount is read from AdBreakManager, so the caption follows a change made there.
        UiKit.Label("Body", card.Transform, "+" + AdBreakManager.BreakCoins + " coins for watching", 26, Centre, new Vector2(400, 50), new Vector2(0, 0));
        UiKit.Button("MenuButton", card.Transform, "Menu", Bottom, new Vector2(180, 60), new Vector2(0, 50), AdBreakManager.home, 24);
        // Left active, the overlay would be on show from the level's start.
        panel.SetActive(false);
        timer.AdBreakPanel = panel;
    }
}
