namespace Ringfall.Engine;

/// <summary>A drawn widget: an image or a text label. Drawn in hierarchy order, later over earlier.</summary>
public abstract class Graphic : Component
{
    RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the widget catches the pointer (and so keeps presses off the board).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a button lays over its target graphic; white when no button tints it.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: the widget's colour times its button tint.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            var t = Tint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
    }

    public RectTransform RectTransform => rect.IsLive() ? rect! : rect = RectTransform.Of(GameObject);

    /// <summary>The outermost canvas the widget is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas => Canvas.RootOf(GameObject);

    protected internal override void Awake()
    {
        _ = RectTransform;
        GetComponent<Button>()?.RefreshTint();
    }
}
