using System.Numerics;

namespace Ringfall.Engine;

/// <summary>A circle collider; its radius grows with the larger of its object's two scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    internal override Shape2D ShapeOn(in Matrix3x2 toPlane)
    {
        float scale = MathF.Max(new Vector2(toPlane.M11, toPlane.M12).Length(), new Vector2(toPlane.M21, toPlane.M22).Length());
        return Shape2D.Circle(toPlane.Translation, Radius * scale);
    }
}
