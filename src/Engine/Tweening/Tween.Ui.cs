using System.Numerics;

namespace Ringfall.Engine;

/// <summary>Tweens of widgets' rectangles.</summary>
public static partial class Tween
{
    static readonly Func<object, Vector2> ReadAnchored = static rect => ((RectTransform)rect).AnchoredPosition;
    static readonly Action<object, Vector2> WriteAnchored = static (rect, v) => ((RectTransform)rect).AnchoredPosition = v;

    /// <summary>
    /// Moves a widget's anchored position (canvas units, no snapping to whole pixels). The rectangle
    /// is the target, so <see cref="Kill"/> of the rectangle ends it; it dies with the widget's object.
    /// </summary>
    public static TweenHandle AnchorPos(RectTransform rect, Vector2 end, float duration) =>
        ToTarget(rect, ReadAnchored, WriteAnchored, end, duration, nameof(AnchorPos));
}
