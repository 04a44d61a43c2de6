using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle. Anchors are fractions of the parent's
/// rectangle (0,0 bottom-left, 1,1 top-right); the anchored position is where the pivot sits,
/// measured from the anchors' reference point in canvas units with y up; the size delta is what
/// the rectangle adds to the span between its anchors. The object's Transform contributes only its
/// local rotation and scale, applied about the pivot, so scale and rotation tweens animate widgets;
/// the Transform's position is not used for widgets.
/// The layout parent is the nearest ancestor with a RectTransform or a Canvas; the outermost canvas
/// always covers the whole screen.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var shift = value - OffsetMin;
            SizeDelta -= shift;
            AnchoredPosition += shift * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var shift = value - OffsetMax;
            SizeDelta += shift;
            AnchoredPosition += shift * Pivot;
        }
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins in canvas units.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2f * inset);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors at one point of the parent with a fixed size, the pivot placed at that point plus an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        AnchorMin = AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>The outermost canvas this widget is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas => Canvas.RootOf(GameObject);

    /// <summary>Screen pixels per canvas unit of this widget's canvas (1 outside any canvas).</summary>
    public float ScaleFactor => Canvas?.ScaleFactor ?? 1f;

    /// <summary>Unscaled size of the rectangle in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            UiLayout.Frame(GameObject, out _, out var size, out _);
            return size;
        }
    }

    /// <summary>Maps points of the rectangle's own space (origin at the pivot, y up) to canvas units.</summary>
    public Matrix3x2 LocalToCanvasMatrix
    {
        get
        {
            UiLayout.Frame(GameObject, out var m, out _, out _);
            return m;
        }
    }

    /// <summary>The pivot's position in canvas units (y up); setting it moves the anchored position.</summary>
    public Vector2 CanvasPosition
    {
        get => LocalToCanvasMatrix.Translation;
        set
        {
            if (!UiLayout.TryParentFrame(GameObject, out var parent, out var parentSize, out var parentPivot)) return;
            if (!Matrix3x2.Invert(parent, out var inverse)) return;
            var local = Vector2.Transform(value, inverse);
            AnchoredPosition = local - UiLayout.AnchorReference(this, parentSize, parentPivot);
        }
    }

    /// <summary>The pivot's position in screen pixels (origin top-left, y down).</summary>
    public Vector2 ScreenPosition
    {
        get => UiLayout.CanvasToScreen(CanvasPosition, ScaleFactor);
        set => CanvasPosition = UiLayout.ScreenToCanvas(value, ScaleFactor);
    }

    /// <summary>Centre of the rectangle in canvas units, after rotation and scale.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            UiLayout.Frame(GameObject, out var m, out var size, out var pivot);
            return Vector2.Transform((new Vector2(0.5f) - pivot) * size, m);
        }
    }

    /// <summary>Centre of the rectangle in screen pixels: where a scripted click aims.</summary>
    public Vector2 ScreenCenter => UiLayout.CanvasToScreen(CanvasCenter, ScaleFactor);

    /// <summary>
    /// The scaled rectangle in canvas units (Y is its bottom edge), placed around the pivot before
    /// rotation. Exact for widgets that are not rotated.
    /// </summary>
    public Rect Rect
    {
        get
        {
            UiLayout.Frame(GameObject, out var m, out var size, out var pivot);
            var drawn = UiLayout.ScaledSize(m, size);
            var p = m.Translation;
            return new Rect(p.X - pivot.X * drawn.X, p.Y - pivot.Y * drawn.Y, drawn.X, drawn.Y);
        }
    }

    /// <summary>
    /// The scaled rectangle in screen pixels (Y is its top edge), before rotation. To draw a rotated
    /// widget, turn this rectangle by <see cref="ScreenRotation"/> about <see cref="ScreenPosition"/>.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            float s = ScaleFactor;
            UiLayout.Frame(GameObject, out var m, out var size, out var pivot);
            var drawn = UiLayout.ScaledSize(m, size) * s;
            var p = UiLayout.CanvasToScreen(m.Translation, s);
            return new Rect(p.X - pivot.X * drawn.X, p.Y - (1f - pivot.Y) * drawn.Y, drawn.X, drawn.Y);
        }
    }

    /// <summary>Rotation on screen in degrees, clockwise, about the pivot.</summary>
    public float ScreenRotation
    {
        get
        {
            var m = LocalToCanvasMatrix;
            // Counter-clockwise in y-up canvas units is clockwise-negative on the y-down screen.
            return -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        }
    }

    /// <summary>True when a screen point lies on the rectangle as drawn (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        UiLayout.Frame(GameObject, out var m, out var size, out var pivot);
        if (!Matrix3x2.Invert(m, out var inverse)) return false;
        var local = Vector2.Transform(UiLayout.ScreenToCanvas(screen, ScaleFactor), inverse);
        var min = -pivot * size;
        var max = min + size;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>The object's RectTransform, added when it has none (widgets always need one).</summary>
    public static RectTransform Of(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
