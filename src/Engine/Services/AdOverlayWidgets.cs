/*
 * Builds the object tree of the simulated ad screen and keeps references to the parts that change
 * later. Build creates three branches under the overlay's root, a banner, a full-window ad and a
 * debugging screen, and returns them hidden. From then on AdOverlay.Sync switches the branches on
 * and off and writes texts, progress and button state through the fields. Presses go the other
 * way: button listeners call the network directly, and the overlay picks up the result on a later
 * sync.
 */
using System.Numerics;

namespace Ringfall.Engine;

/// <summary>The simulated network's widgets: built once, shown and hidden by the overlay.</summary>
internal sealed class AdOverlayWidgets
{
    /// <summary>
    /// Shared with AdOverlay.Sync, which places the banner again at the top or bottom edge; both
    /// use half the height (21) as the offset so that the 42-high banner sits flush with the edge.
    /// </summary>
    public static readonly Vector2 BannerSize = new(300, 42);

    static readonly Sprite Rounded = new("ad-rounded", new Vector2(64, 64), shape: SpriteShape.RoundedRectangle);
    static readonly Sprite Frame = new("ad-frame", new Vector2(64, 64), shape: SpriteShape.Rectangle);
    static readonly Color Shade = new(0.02f, 0.02f, 0.04f, 0.94f);
    static readonly Color Card = new(0.93f, 0.94f, 0.97f, 1f);
    static readonly Color Ink = new(0.08f, 0.09f, 0.13f, 1f);
    static readonly Color Brand = new(0.16f, 0.45f, 0.85f, 1f);
    static readonly Color Light = new(0.97f, 0.98f, 1f, 1f);
    /// <summary>
    /// Anchors are fractions of the parent, with y growing upwards, so offsets from Top and
    /// TopRight need negative values to point inwards.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// The null! fields hold real objects only once Build has run, so an instance has to come from
    /// there.
    /// </summary>
    public GameObject Banner = null!;
    /// <summary>
    /// Id of the unit whose banner is on display, written by AdOverlay.Sync whenever it shows one.
    /// </summary>
    public string BannerUnit = "";
    public GameObject Fullscreen = null!;
    public Text Title = null!, Network = null!, Note = null!, CloseCaption = null!;
    public Button Close = null!;
    public Image Progress = null!;
    public GameObject Debugger = null!;
    public Text DebugText = null!;

    public static AdOverlayWidgets Build(Transform root, SimulatedAdNetwork network)
    {
        var w = new AdOverlayWidgets();

        // The lambda reads BannerUnit at the moment of the click, so one button serves whichever
        // unit the overlay put there last.
        var banner = ButtonObject("AdBanner", root, Bottom, BannerSize, new Vector2(0, BannerSize.Y * 0.5f), Card, () => network.ClickBanner(w.BannerUnit));
        // The tag's plate spans 7 to 41 from the left edge (24 ± 17) and the line below starts at
        // 46 (150 + 16 - 120), so the two do not overlap.
        Label("Tag", banner.transform, "Ad", 14, new Vector2(0f, 0.5f), new Vector2(34, 22), new Vector2(24, 0), Light, Brand);
        Label("Line", banner.transform, network.Options.NetworkName + " • banner", 16, Centre, new Vector2(240, 36), new Vector2(16, 0), Ink);
        w.Banner = banner.obj;

        var full = Blocker("AdFullscreen", root);
        var body = ButtonObject("AdBody", full.Transform, Centre, new Vector2(460, 520), new Vector2(0, 10), Brand, network.Click);
        // Panel gave the image the rounded sprite; the ad body swaps it for the square-cornered
        // one.
        body.obj.GetComponent<Image>()!.Sprite = Frame;
        w.Title = Label("Title", body.transform, "", 36, Top, new Vector2(420, 60), new Vector2(0, -70), Light, bold: true);
        w.Network = Label("Network", body.transform, "", 24, Centre, new Vector2(420, 40), new Vector2(0, 40), Light);
        Label("Line", body.transform, "A stand-in ad: tap it to count a click.", 18, Centre, new Vector2(420, 40), new Vector2(0, -10), Light);
        var track = Panel("ProgressTrack", body.transform, Bottom, new Vector2(380, 14), new Vector2(0, 50), new Color(1, 1, 1, 0.3f));
        // Same size as the track, so a FillAmount of 1 covers it exactly; with 2 of 5 seconds left
        // the overlay sets 0.6.
        w.Progress = Panel("Progress", track.Transform, Centre, new Vector2(380, 14), Vector2.Zero, Light);
        w.Progress.FillMethod = FillMethod.Horizontal;
        Label("Badge", full.Transform, "Ad", 18, new Vector2(0f, 1f), new Vector2(50, 30), new Vector2(45, -45), Light, Brand);
        var close = ButtonObject("AdCloseButton", full.Transform, TopRight, new Vector2(170, 56), new Vector2(-100, -48), Card, () => network.Close());
        w.Close = close.button;
        // Esc closes the ad where the close button would: once it can be closed. Enter, Tab and the
        // arrows never reach the ad, so a key meant for the game cannot click it or end it early.
        w.Close.IsCancel = true;
        w.Close.TakesFocus = false;
        body.button.TakesFocus = false;
        banner.button.TakesFocus = false;
        w.CloseCaption = Label("Caption", close.transform, "Close", 22, Centre, new Vector2(170, 56), Vector2.Zero, Ink, bold: true);
        // Parented to the blocker, not the body: the body ends at y -250 and the note begins at
        // -270, outside the clickable area.
        w.Note = Label("Note", full.Transform, "", 22, Centre, new Vector2(480, 60), new Vector2(0, -300), Light);
        w.Fullscreen = full;

        var debug = Blocker("AdDebugger", root);
        var card = Panel("Card", debug.Transform, Centre, new Vector2(500, 760), Vector2.Zero, Card);
        Label("Title", card.Transform, "Mediation debugger", 30, Top, new Vector2(480, 56), new Vector2(0, -40), Ink, bold: true);
        w.DebugText = Label("Report", card.Transform, "", 17, Centre, new Vector2(460, 560), new Vector2(0, 10), Ink, alignment: TextAlignment.UpperLeft);
        var done = ButtonObject("AdDebuggerClose", card.Transform, Bottom, new Vector2(200, 60), new Vector2(0, 50), Brand, network.CloseDebugger);
        done.button.IsCancel = true;
        Label("Caption", done.transform, "Close", 24, Centre, new Vector2(200, 60), Vector2.Zero, Light, bold: true);
        w.Debugger = debug;

        // AdOverlay.Create calls Sync straight after Build, which turns on whatever the network's
        // state asks for.
        w.Banner.SetActive(false);
        w.Fullscreen.SetActive(false);
        w.Debugger.SetActive(false);
        return w;
    }

    /// <summary>
    /// Stretched over its parent and a raycast target, so presses that miss its buttons stop here.
    /// </summary>
    static GameObject Blocker(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Stretch();
        var image = go.AddComponent<Image>();
        image.Color = Shade;
        image.RaycastTarget = true;
        return go;
    }

    static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color colour)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, size, position);
        var image = go.AddComponent<Image>();
        image.Sprite = Rounded;
        image.Color = colour;
        return image;
    }

    /// <summary>
    /// Returns the object for toggling, the transform for parenting captions and the button for
    /// further settings.
    /// </summary>
    static (GameObject obj, Transform transform, Button button) ButtonObject(string name, Transform parent, Vector2 anchor, Vector2 size,
        Vector2 position, Color colour, Action onClick)
    {
        var image = Panel(name, parent, anchor, size, position, colour);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AddListener(onClick);
        return (image.GameObject, image.Transform, button);
    }

    /// <summary>
    /// With a plate, the plate takes the anchor and position, and the text becomes its child,
    /// centred at zero offset in a box of equal size; without one, the text is placed directly. The
    /// returned Text is never the plate, so moving or hiding a plated label means going through its
    /// parent.
    /// </summary>
    static Text Label(string name, Transform parent, string content, float size, Vector2 anchor, Vector2 box, Vector2 position,
        Color colour, Color? plate = null, bool bold = false, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var holder = parent;
        if (plate is Color p) holder = Panel(name + "Plate", parent, anchor, box, position, p).Transform;
        var go = new GameObject(name, holder);
        RectTransform.Of(go).Place(plate == null ? anchor : Centre, box, plate == null ? position : Vector2.Zero);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }
}
