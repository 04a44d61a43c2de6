using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The level map's scene (build index 3).</summary>
public static class MapScene
{
    public static void Build(Scene scene)
    {
        MenuScenes.Backdrop();
        var canvas = UiKit.Canvas("Canvas").Transform;
        var wallet = new GameObject("CoinManager").AddComponent<CoinManager>();
        UiKit.Label("Title", canvas, "Level map", 44, new Vector2(0.5f, 1f), new Vector2(500, 80), new Vector2(0, -120), bold: true);
        UiKit.Button("PlayButton", canvas, "Play", new Vector2(0.5f, 0.5f), new Vector2(260, 90), Vector2.Zero, wallet.loadGameScene, 36);
        UiKit.Button("BackButton", canvas, "Menu", new Vector2(0.5f, 0f), new Vector2(200, 70), new Vector2(0, 110), wallet.loadMenu, 28);
    }
}
