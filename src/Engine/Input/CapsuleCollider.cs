using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// A capsule-shaped tap target. A press whose ray from the camera hits it calls OnTap on every
/// component of its object. Disabling the component disables the target.
/// </summary>
public sealed class CapsuleCollider : Component
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    /// <summary>Axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction = 1;

    /// <summary>Distance along the ray to the capsule, or null when the ray misses it.</summary>
    public float? Raycast(Ray ray)
    {
        var (a, b, r) = WorldAxis();
        return Geometry.RayCapsule(ray, a, b, r);
    }

    /// <summary>
    /// How near the ray passes the capsule's axis over the capsule's whole length (its rounded
    /// ends included), or null when it misses the capsule.
    /// </summary>
    public float? AxisApproach(Ray ray)
    {
        var (a, b, r) = WorldAxis();
        if (Geometry.RayCapsule(ray, a, b, r) == null) return null;
        var along = b - a;
        var unit = along.LengthSquared() > 1e-12f ? Vector3.Normalize(along) : Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        return MathF.Sqrt(Geometry.RaySegmentDistanceSquared(ray, a - unit * r, b + unit * r));
    }

    (Vector3 A, Vector3 B, float Radius) WorldAxis()
    {
        var m = Transform.LocalToWorldMatrix;
        var scale = Transform.LossyScale;
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        float axisScale = Math.Abs(Direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y });
        float radiusScale = Direction switch
        {
            0 => Math.Max(Math.Abs(scale.Y), Math.Abs(scale.Z)),
            2 => Math.Max(Math.Abs(scale.X), Math.Abs(scale.Y)),
            _ => Math.Max(Math.Abs(scale.X), Math.Abs(scale.Z)),
        };
        float r = Radius * radiusScale;
        float half = Math.Max(0f, Height * axisScale / 2f - r);
        var c = Vector3.Transform(Center, m);
        var worldAxis = Vector3.Normalize(Vector3.TransformNormal(axis, m));
        var a = c - worldAxis * half;
        var b = c + worldAxis * half;
        return (a, b, r);
    }
}
