using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// A flat collider for overlap queries. On a widget it sits at the centre of the widget's rectangle
/// in canvas units and turns and scales with it; elsewhere it sits at its object's world x and y.
/// The offset is in the object's own units, so it turns with the object too. Colliders on a canvas
/// only meet colliders on the same canvas; those off any canvas meet each other.
/// </summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset;

    /// <summary>The collider's centre on its plane (canvas units on a widget, world units elsewhere).</summary>
    public Vector2 Position => Outline().Center;

    /// <summary>The canvas whose plane the collider lies on, or null for the world's plane.</summary>
    public Canvas? Plane => GetComponent<RectTransform>() != null ? Canvas.RootOf(GameObject) : null;

    /// <summary>The colliders overlapping this one, into the caller's buffer; see <see cref="Physics2D.OverlapCollider"/>.</summary>
    public int Overlap(Collider2D[] results) => Physics2D.OverlapCollider(this, results);

    internal abstract Shape2D ShapeOn(in Matrix3x2 toPlane);

    internal Shape2D Outline() => ShapeOn(Placement());

    /// <summary>Maps the collider's own space (origin at its centre plus offset) onto its plane.</summary>
    Matrix3x2 Placement()
    {
        var rect = GetComponent<RectTransform>();
        if (rect != null)
        {
            UiLayout.Frame(GameObject, out var m, out var size, out var pivot);
            return Matrix3x2.CreateTranslation((new Vector2(0.5f) - pivot) * size + Offset) * m;
        }
        var w = Transform.LocalToWorldMatrix;
        return Matrix3x2.CreateTranslation(Offset) * new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42);
    }
}
