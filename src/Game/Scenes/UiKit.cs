using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>The one look of the game's widgets: rounded panels, one font, one button style.</summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.10f, 0.12f, 0.18f, 1f);
    /// <summary>Panels' cards are opaque: nothing of the board or of another panel shows through them.</summary>
    public static readonly Color Card = new(0.16f, 0.19f, 0.27f, 1f);
    public static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.72f);
    public static readonly Color Accent = new(0.98f, 0.62f, 0.18f, 1f);
    public static readonly Color Gold = new(1f, 0.80f, 0.22f, 1f);
    public static readonly Color Light = new(0.96f, 0.97f, 1f, 1f);

    public static readonly Sprite Rounded = new("rounded", new Vector2(64, 64), shape: SpriteShape.RoundedRectangle);
    public static readonly Sprite Circle = new("circle", new Vector2(64, 64), shape: SpriteShape.Circle);

    static readonly Dictionary<string, Sprite> Icons = new(StringComparer.Ordinal);

    /// <summary>A button icon from the shipped set (Icons/NAME.png, drawn by tools/IconArt), white so a widget's colour tints it.</summary>
    public static Sprite Icon(string name)
    {
        lock (Icons)
        {
            if (!Icons.TryGetValue(name, out var sprite))
                Icons[name] = sprite = new Sprite(name, new Vector2(96, 96), "Icons/" + name + ".png");
            return sprite;
        }
    }

    /// <summary>
    /// Puts an icon on a button in ink: above a smaller caption on a squarish button, left of the
    /// caption on a wide one. The icon is the button's last child, so the face stays its first; a
    /// button whose owner tints every picture in it gets the icon <paramref name="beside"/> it
    /// instead, in its parent, over the same spot.
    /// </summary>
    public static Image WithIcon(Button button, Sprite icon, bool beside = false)
    {
        var rect = RectTransform.Of(button.GameObject);
        var size = rect.SizeDelta;
        var caption = button.Transform.Find("Caption")?.GameObject.GetComponent<Text>();
        bool wide = size.X > size.Y * 2f;
        float side = wide ? size.Y * 0.56f : MathF.Min(size.X, size.Y) * 0.46f;
        var position = wide ? new Vector2(-size.X / 2f + size.Y * 0.55f, 0) : new Vector2(0, size.Y * 0.15f);
        var image = beside && button.Transform.Parent is { } parent
            ? Panel("Icon" + button.Name, parent, rect.AnchorMin, new Vector2(side, side), rect.AnchoredPosition + position, Ink, icon)
            : Panel("Icon", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(side, side), position, Ink, icon);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        if (caption != null)
        {
            if (wide) caption.RectTransform.AnchoredPosition = new Vector2(size.Y * 0.3f, 0);
            else
            {
                caption.RectTransform.AnchoredPosition = new Vector2(0, -size.Y * 0.28f);
                caption.FontSize = MathF.Min(caption.FontSize, 17f);
            }
        }
        return image;
    }

    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        // One canvas unit is one unit of the frame at any window shape: the frame is at least
        // 540 × 960 units, so a landscape window lays out across 960 units of height.
        canvas.MatchMode = ScreenMatchMode.Expand;
        canvas.SortOrder = sortOrder;
        return go;
    }

    public static RectTransform Rect(GameObject go, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = RectTransform.Of(go);
        rect.Place(anchor, size, position);
        return rect;
    }

    /// <summary>A plain rectangle that fills its parent, for shading what lies behind a panel.</summary>
    public static GameObject Overlay(string name, Transform parent, Color colour)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Stretch();
        var image = go.AddComponent<Image>();
        image.Color = colour;
        return go;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color colour, Sprite? sprite = null)
    {
        var go = new GameObject(name, parent);
        Rect(go, anchor, size, position);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite ?? Rounded;
        image.Color = colour;
        return image;
    }

    public static Text Label(string name, Transform parent, string content, float size, Vector2 anchor, Vector2 box, Vector2 position,
        Color? colour = null, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var go = new GameObject(name, parent);
        Rect(go, anchor, box, position);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = colour ?? Light;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A button: a light rounded plate (tinted by its state), an inner face as its first child, and a dark caption.
    /// </summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 size, Vector2 position,
        Action? onClick, float fontSize = 24f, Sprite? sprite = null)
    {
        var go = new GameObject(name, parent);
        Rect(go, anchor, size, position);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite ?? Rounded;
        // The inner face is the button's first child: the game tints it with the button's state.
        var inner = Panel("Face", go.Transform, new Vector2(0.5f, 0.5f), size - new Vector2(10, 10), Vector2.Zero, new Color(1, 1, 1, 0.9f), sprite ?? Rounded);
        inner.RaycastTarget = false;
        Label("Caption", go.Transform, caption, fontSize, new Vector2(0.5f, 0.5f), size, Vector2.Zero, Ink, bold: true);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick != null) button.AddListener(onClick);
        return button;
    }
}
