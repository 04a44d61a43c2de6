using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Rectangle maths of the widget hierarchy. Worked out on demand from the current anchors,
/// transforms and screen size, so nothing goes stale when any of them changes; the hierarchies
/// are shallow enough that caching would not pay.
/// </summary>
internal static class UiLayout
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The frame of an object taking part in layout: the map from its own space (origin at its
    /// pivot) to canvas units, its unscaled size and its pivot.
    /// </summary>
    public static void Frame(GameObject obj, out Matrix3x2 toCanvas, out Vector2 size, out Vector2 pivot)
    {
        var rect = obj.GetComponent<RectTransform>();
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            size = canvas.Size;
            pivot = rect?.Pivot ?? Centre;
            toCanvas = Matrix3x2.CreateTranslation(size * pivot);
            return;
        }

        TryParentFrame(obj, out var parent, out var parentSize, out var parentPivot);
        if (rect == null)
        {
            // A nested canvas without a rectangle of its own fills its parent.
            toCanvas = parent;
            size = parentSize;
            pivot = parentPivot;
            return;
        }

        pivot = rect.Pivot;
        size = parentSize * (rect.AnchorMax - rect.AnchorMin) + rect.SizeDelta;
        var local = AnchorReference(rect, parentSize, parentPivot) + rect.AnchoredPosition;
        var t = obj.Transform;
        var turn = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var linear = new Matrix3x2(turn.M11, turn.M12, turn.M21, turn.M22, 0f, 0f);
        toCanvas = linear * Matrix3x2.CreateTranslation(local) * parent;
    }

    /// <summary>
    /// The frame of the layout parent. False when there is none: the widget then lays out against a
    /// screen-sized area at the origin.
    /// </summary>
    public static bool TryParentFrame(GameObject obj, out Matrix3x2 toCanvas, out Vector2 size, out Vector2 pivot)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.GetComponent<RectTransform>() != null || o.GetComponent<Canvas>() != null)
            {
                Frame(o, out toCanvas, out size, out pivot);
                return true;
            }
        }
        toCanvas = Matrix3x2.Identity;
        size = Screen.Size;
        pivot = Vector2.Zero;
        return false;
    }

    /// <summary>The point between the anchors, weighted by the pivot, in the parent's own space.</summary>
    public static Vector2 AnchorReference(RectTransform rect, Vector2 parentSize, Vector2 parentPivot) =>
        -parentPivot * parentSize + parentSize * Vector2.Lerp(rect.AnchorMin, rect.AnchorMax, rect.Pivot);

    /// <summary>The size a frame's rectangle is drawn at, scale included, rotation left out.</summary>
    public static Vector2 ScaledSize(in Matrix3x2 m, Vector2 size) =>
        new(MathF.Abs(size.X) * new Vector2(m.M11, m.M12).Length(), MathF.Abs(size.Y) * new Vector2(m.M21, m.M22).Length());

    public static Vector2 CanvasToScreen(Vector2 canvas, float scale) => new(canvas.X * scale, Screen.Height - canvas.Y * scale);

    public static Vector2 ScreenToCanvas(Vector2 screen, float scale) => new(screen.X / scale, (Screen.Height - screen.Y) / scale);
}
