using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The scenes around the levels: start-up, menu, loader and the level map's place.</summary>
public static partial class MenuScenes
{
    /// <summary>
    /// Anchors are fractions of the parent with y = 1 at its top edge, so widgets hung from Top
    /// take negative y offsets to move down and those on Bottom take positive ones.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f);

    public static void BuildStartup(Scene scene)
    {
        Backdrop();
        var canvas = UiKit.Canvas("Canvas").Transform;
        UiKit.Label("Title", canvas, "Ringfall", 64, Centre, new Vector2(500, 100), Vector2.Zero, UiKit.Gold, bold: true);
        var boot = new GameObject("Boot").AddComponent<Boot>();
        new GameObject("ButtonSounds").AddComponent<ButtonSounds>();
        new GameObject("Music").AddComponent<GameMusic>();
        AddAdServices(scene, canvas, boot);
        AddBackendServices(scene, canvas);
    }

    /// <summary>The menu's row of the shop, the wheel, the free coins and the map: the level's tool buttons, larger.</summary>
    static readonly Vector2 RowButton = new(116, 100);
    const float RowStep = 126f;

    public static void BuildMenu(Scene scene)
    {
        MenuBoard();
        var canvas = UiKit.Canvas("Canvas").Transform;
        var wallet = new GameObject("CoinManager").AddComponent<CoinManager>();
        UiKit.Label("Title", canvas, "Ringfall", 72, Top, new Vector2(500, 110), new Vector2(0, -190), UiKit.Gold, bold: true);
        UiKit.Label("Subtitle", canvas, "sort the rings", 26, Top, new Vector2(500, 40), new Vector2(0, -260));

        wallet.menuTxt = CoinPill.TopRight(canvas, UiKit.Card);

        // Enter or Space start the game while no other button has the focus.
        var play = UiKit.Button("PlayButton", canvas, "Play", Centre, new Vector2(380, 104), new Vector2(0, -195), CoinManager.loadGameScene, 36);
        play.IsDefault = true;
        UiKit.WithIcon(play, UiKit.Icon("play"));
        play.GameObject.AddComponent<PlayCaption>().Caption = play.Transform.Find("Caption")!.GameObject.GetComponent<Text>();
        // The row below the play button holds the shop, the wheel, the free coins and the map.
        var more = new GameObject("MoreButtons", canvas);
        UiKit.Rect(more, Bottom, new Vector2(540, 140), new Vector2(0, 140));
        AddRewardButtons(scene, canvas, more.Transform, wallet);
        AddShop(scene, canvas, more.Transform, wallet);
        AddMapButton(scene, canvas, more.Transform, wallet);
    }

    /// <summary>A button of the menu's row at place 0 to 3, in the level's tool style: its icon over its caption.</summary>
    static Button RowTool(string name, Transform row, string caption, string icon, int place, Action? onClick)
    {
        var button = UiKit.Button(name, row, caption, Centre, RowButton, new Vector2((place - 1.5f) * RowStep, 0), onClick, 22);
        UiKit.WithIcon(button, UiKit.Icon(icon));
        return button;
    }

    // Each feature of the menu and the start-up scene adds its own part in its own file.
    static partial void AddAdServices(Scene scene, Transform canvas, Boot boot);
    static partial void AddBackendServices(Scene scene, Transform canvas);
    static partial void AddRewardButtons(Scene scene, Transform canvas, Transform row, CoinManager wallet);
    static partial void AddShop(Scene scene, Transform canvas, Transform row, CoinManager wallet);
    static partial void AddMapButton(Scene scene, Transform canvas, Transform row, CoinManager wallet);

    public static void BuildLoader(Scene scene)
    {
        Backdrop();
        var canvas = UiKit.Canvas("Canvas").Transform;
        UiKit.Label("Loading", canvas, "Loading…", 40, Centre, new Vector2(400, 80), Vector2.Zero, bold: true);
        new GameObject("StartScreen").AddComponent<StartScreen>();
    }

    /// <summary>The continuation scene: "Loading…" while it opens the player's level, or the finished card.</summary>
    public static void BuildContinue(Scene scene)
    {
        Backdrop();
        var canvas = UiKit.Canvas("Canvas").Transform;
        UiKit.Label("Loading", canvas, "Loading…", 40, Centre, new Vector2(400, 80), Vector2.Zero, bold: true);
        var screen = new GameObject("ContinueScreen").AddComponent<ContinueScreen>();
        var panel = UiKit.Overlay("FinishedPanel", canvas, new Color(0.11f, 0.13f, 0.19f, 1f));
        var card = UiKit.Panel("Card", panel.Transform, Centre, new Vector2(460, 420), Vector2.Zero, UiKit.Card.WithAlpha(1f));
        UiKit.Label("Title", card.Transform, "You finished every level", 34, Top, new Vector2(440, 60), new Vector2(0, -70), UiKit.Gold, bold: true);
        UiKit.Label("Text", card.Transform, "Every level of Ringfall is sorted.\nPlay on with levels picked for you.", 22, Top, new Vector2(420, 90), new Vector2(0, -160));
        UiKit.Button("PlayOnButton", card.Transform, "Play on", Bottom, new Vector2(260, 84), new Vector2(0, 80), screen.PlayOn, 32).IsDefault = true;
        screen.FinishedPanel = panel;
    }

    internal static void Backdrop()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10);
        cam.Background = new Color(0.11f, 0.13f, 0.19f);
    }
}
