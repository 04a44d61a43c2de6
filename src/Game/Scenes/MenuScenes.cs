using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The scenes around the levels: start-up, menu, loader and the level map's place.</summary>
public static class MenuScenes
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f);

    public static void BuildStartup(Scene scene)
    {
        Backdrop();
        var canvas = UiKit.Canvas("Canvas").Transform;
        UiKit.Label("Title", canvas, "Ringfall", 64, Centre, new Vector2(500, 100), Vector2.Zero, UiKit.Gold, bold: true);
        new GameObject("Boot").AddComponent<Boot>();
    }

    public static void BuildMenu(Scene scene)
    {
        Backdrop();
        var canvas = UiKit.Canvas("Canvas").Transform;
        var wallet = new GameObject("CoinManager").AddComponent<CoinManager>();
        UiKit.Label("Title", canvas, "Ringfall", 72, Top, new Vector2(500, 110), new Vector2(0, -190), UiKit.Gold, bold: true);
        UiKit.Label("Subtitle", canvas, "sort the rings", 26, Top, new Vector2(500, 40), new Vector2(0, -260));

        var pill = UiKit.Panel("CoinPill", canvas, TopRight, new Vector2(150, 52), new Vector2(-92, -56), UiKit.Card);
        UiKit.Panel("CoinIcon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(34, 34), new Vector2(28, 0), UiKit.Gold, UiKit.Circle).RaycastTarget = false;
        wallet.menuTxt = UiKit.Label("CoinText", pill.Transform, "0", 28, Centre, new Vector2(100, 52), new Vector2(16, 0), UiKit.Gold, bold: true);

        UiKit.Button("PlayButton", canvas, "Play", Centre, new Vector2(280, 100), new Vector2(0, -20), wallet.loadGameScene, 40);
        // The row below the play button keeps room for the shop, the wheel and the free coins.
        var more = new GameObject("MoreButtons", canvas);
        UiKit.Rect(more, Bottom, new Vector2(540, 140), new Vector2(0, 170));
    }

    public static void BuildLoader(Scene scene)
    {
        Backdrop();
        var canvas = UiKit.Canvas("Canvas").Transform;
        UiKit.Label("Loading", canvas, "Loading…", 40, Centre, new Vector2(400, 80), Vector2.Zero, bold: true);
        new GameObject("StartScreen").AddComponent<StartScreen>();
    }

    public static void BuildLevelMap(Scene scene)
    {
        Backdrop();
        var canvas = UiKit.Canvas("Canvas").Transform;
        var wallet = new GameObject("CoinManager").AddComponent<CoinManager>();
        UiKit.Label("Title", canvas, "Level map", 44, Top, new Vector2(500, 80), new Vector2(0, -120), bold: true);
        UiKit.Button("PlayButton", canvas, "Play", Centre, new Vector2(260, 90), Vector2.Zero, wallet.loadGameScene, 36);
        UiKit.Button("BackButton", canvas, "Menu", Bottom, new Vector2(200, 70), new Vector2(0, 110), wallet.loadMenu, 28);
    }

    static void Backdrop()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10);
        cam.Background = new Color(0.11f, 0.13f, 0.19f);
    }
}
