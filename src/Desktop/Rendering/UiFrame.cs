using Ringfall.Engine;
using Image = Ringfall.Engine.Image;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The widgets a frame shows, in draw order, with everything about each that reaches the screen
/// (rectangle, turn, colour after the hover tint, picture, fill, text and its size). Comparing it
/// with the frame last drawn tells whether the 2D layer would look any different. Needs no window.
/// </summary>
public sealed class UiFrame
{
    readonly List<Graphic> visible = new();
    Look[] looks = new Look[64];
    Look[] drawnLooks = new Look[64];
    int count, drawnCount = -1;
    Rect? drawnFocusRing;

    /// <summary>What one widget puts on screen.</summary>
    readonly record struct Look(Graphic Graphic, Engine.Color Colour, Rect Rect, float Rotation, System.Numerics.Vector2 Pivot,
        Sprite? Sprite, float Fill, FillMethod Method, bool PreserveAspect, string? Content, float FontSize, TextAlignment Alignment, bool Bold)
    {
        public bool Same(in Look o) =>
            ReferenceEquals(Graphic, o.Graphic) && Colour == o.Colour && Rect.Equals(o.Rect) && Rotation.Equals(o.Rotation) && Pivot.Equals(o.Pivot)
            && ReferenceEquals(Sprite, o.Sprite) && Fill.Equals(o.Fill) && Method == o.Method && PreserveAspect == o.PreserveAspect
            && string.Equals(Content, o.Content, StringComparison.Ordinal) && FontSize.Equals(o.FontSize) && Alignment == o.Alignment && Bold == o.Bold;
    }

    /// <summary>The shown widgets of this frame in draw order, as last collected.</summary>
    public IReadOnlyList<Graphic> Visible => visible;

    /// <summary>The graphic of the button under the pointer, drawn warmer.</summary>
    public Graphic? Highlight { get; set; }

    /// <summary>The rectangle of the button the keys have focused, when its focus shows this frame.</summary>
    public Rect? FocusRing { get; private set; }

    /// <summary>The colour a widget is drawn with this frame.</summary>
    public Engine.Color ColourOf(Graphic g) => ReferenceEquals(g, Highlight) ? Hovered(g.DrawColor) : g.DrawColor;

    static readonly Engine.Color HoverTint = new(0.98f, 0.62f, 0.18f, 1f);

    /// <summary>
    /// A light button under the pointer takes the warm hover tint; a coloured one keeps its hue
    /// and only brightens, so a green or blue button stays green or blue.
    /// </summary>
    static Engine.Color Hovered(Engine.Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (max - min > 0.15f) return new(c.R + (1f - c.R) * 0.3f, c.G + (1f - c.G) * 0.3f, c.B + (1f - c.B) * 0.3f, c.A);
        return new(c.R + (HoverTint.R - c.R) * 0.7f, c.G + (HoverTint.G - c.G) * 0.7f, c.B + (HoverTint.B - c.B) * 0.7f, c.A);
    }

    public void Collect(UiSystem ui)
    {
        var focus = ui.Focus;
        FocusRing = focus.Shown && focus.Focused?.GetComponent<RectTransform>() is { } focused ? focused.ScreenRect : null;
        ui.CollectVisible(visible);
        if (count > visible.Count) Array.Clear(looks, visible.Count, count - visible.Count);
        count = 0;
        if (looks.Length < visible.Count) looks = new Look[Math.Max(visible.Count, looks.Length * 2)];
        for (int i = 0; i < visible.Count; i++)
        {
            var g = visible[i];
            var rt = g.RectTransform;
            var look = g switch
            {
                Image image => new Look(g, ColourOf(g), rt.ScreenRect, rt.ScreenRotation, rt.ScreenPosition,
                    image.Sprite, image.FillAmount, image.FillMethod, image.PreserveAspect, null, 0f, default, false),
                Text text => new Look(g, ColourOf(g), rt.ScreenRect, rt.ScreenRotation, rt.ScreenPosition,
                    null, 1f, default, false, text.Content, text.ScreenFontSize, text.Alignment, text.Bold),
                _ => new Look(g, ColourOf(g), rt.ScreenRect, rt.ScreenRotation, rt.ScreenPosition, null, 1f, default, false, null, 0f, default, false),
            };
            looks[count++] = look;
        }
    }

    /// <summary>Whether this frame's widgets would look any different from those last drawn.</summary>
    public bool Changed
    {
        get
        {
            if (count != drawnCount || !Nullable.Equals(FocusRing, drawnFocusRing)) return true;
            for (int i = 0; i < count; i++)
                if (!looks[i].Same(drawnLooks[i])) return true;
            return false;
        }
    }

    /// <summary>Keeps this frame's widgets as the ones on screen.</summary>
    public void MarkDrawn()
    {
        if (drawnLooks.Length < count) drawnLooks = new Look[looks.Length];
        Array.Copy(looks, drawnLooks, count);
        // Old entries past the count would keep gone widgets alive.
        Array.Clear(drawnLooks, count, drawnLooks.Length - count);
        drawnCount = count;
        drawnFocusRing = FocusRing;
    }

    /// <summary>Forgets what is on screen, so the next frame counts as changed.</summary>
    public void ForgetDrawn() => drawnCount = -1;
}
