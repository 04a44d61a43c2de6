using System.Numerics;

namespace Ringfall.Engine;

/// <summary>A rectangle collider, Size in its object's own units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal override Shape2D ShapeOn(in Matrix3x2 toPlane) => Shape2D.Box(
        toPlane.Translation,
        new Vector2(toPlane.M11, toPlane.M12) * (Size.X * 0.5f),
        new Vector2(toPlane.M21, toPlane.M22) * (Size.Y * 0.5f));
}
