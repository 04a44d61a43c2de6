using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// A collider's outline on its plane: a box as its centre and two half-edge vectors (turned and
/// scaled with its object), or a circle as its centre and radius. Touching counts as overlapping.
/// </summary>
internal readonly struct Shape2D
{
    const float Epsilon = 1e-5f;

    readonly bool isCircle;
    readonly Vector2 center, halfX, halfY;
    readonly float radius;

    Shape2D(bool isCircle, Vector2 center, Vector2 halfX, Vector2 halfY, float radius)
    {
        this.isCircle = isCircle;
        this.center = center;
        this.halfX = halfX;
        this.halfY = halfY;
        this.radius = radius;
    }

    public Vector2 Center => center;

    public static Shape2D Box(Vector2 center, Vector2 halfX, Vector2 halfY) => new(false, center, halfX, halfY, 0f);
    public static Shape2D Circle(Vector2 center, float radius) => new(true, center, default, default, MathF.Abs(radius));

    public bool Contains(Vector2 point) => isCircle
        ? Vector2.DistanceSquared(point, center) <= radius * radius + Epsilon
        : DistanceSquaredToBox(point) <= Epsilon;

    public bool Overlaps(in Shape2D other)
    {
        if (isCircle && other.isCircle)
        {
            float r = radius + other.radius;
            return Vector2.DistanceSquared(center, other.center) <= r * r + Epsilon;
        }
        if (isCircle) return other.DistanceSquaredToBox(center) <= radius * radius + Epsilon;
        if (other.isCircle) return DistanceSquaredToBox(other.center) <= other.radius * other.radius + Epsilon;
        // Separating axes: the edge normals of both boxes.
        return !Separates(Perp(halfX), other) && !Separates(Perp(halfY), other)
            && !Separates(Perp(other.halfX), other) && !Separates(Perp(other.halfY), other);
    }

    bool Separates(Vector2 axis, in Shape2D other)
    {
        if (axis.LengthSquared() < Epsilon * Epsilon) return false; // a flattened box has no such edge
        axis = Vector2.Normalize(axis);
        float distance = MathF.Abs(Vector2.Dot(other.center - center, axis));
        return distance > Extent(axis) + other.Extent(axis) + Epsilon;
    }

    float Extent(Vector2 axis) => MathF.Abs(Vector2.Dot(halfX, axis)) + MathF.Abs(Vector2.Dot(halfY, axis));

    /// <summary>Squared distance from a point to the box (0 inside). Skewed boxes are taken as rectangles.</summary>
    float DistanceSquaredToBox(Vector2 point)
    {
        var d = point - center;
        float ex = halfX.Length(), ey = halfY.Length();
        var ux = ex > Epsilon ? halfX / ex : new Vector2(1f, 0f);
        var uy = ey > Epsilon ? halfY / ey : new Vector2(-ux.Y, ux.X);
        float x = Vector2.Dot(d, ux), y = Vector2.Dot(d, uy);
        float ox = MathF.Max(0f, MathF.Abs(x) - ex), oy = MathF.Max(0f, MathF.Abs(y) - ey);
        return ox * ox + oy * oy;
    }

    static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
}
