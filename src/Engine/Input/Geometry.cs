using System.Numerics;

namespace Ringfall.Engine;

internal static class Geometry
{
    /// <summary>Ray against a capsule around segment a-b; the distance of the first hit or null.</summary>
    public static float? RayCapsule(Ray ray, Vector3 a, Vector3 b, float radius)
    {
        float dist2 = Closest(ray, a, b, out float t);
        if (dist2 > radius * radius) return null;
        return Math.Max(0f, t - MathF.Sqrt(radius * radius - dist2));
    }

    /// <summary>The squared distance between the ray and the segment a-b where they pass nearest.</summary>
    public static float RaySegmentDistanceSquared(Ray ray, Vector3 a, Vector3 b) => Closest(ray, a, b, out _);

    static float Closest(Ray ray, Vector3 a, Vector3 b, out float t)
    {
        var d = Vector3.Normalize(ray.Direction);
        var seg = b - a;
        float segLen2 = seg.LengthSquared();
        var w = ray.Origin - a;
        float s;
        if (segLen2 < 1e-12f)
        {
            s = 0f;
            t = Math.Max(0f, -Vector3.Dot(w, d));
        }
        else
        {
            float bdot = Vector3.Dot(d, seg), dw = Vector3.Dot(d, w), sw = Vector3.Dot(seg, w);
            float denom = segLen2 - bdot * bdot; // |d| = 1
            s = denom > 1e-9f ? Math.Clamp((sw - bdot * dw) / denom, 0f, 1f) : 0f;
            t = Vector3.Dot(a + seg * s - ray.Origin, d);
            if (t < 0f) t = 0f;
            // Re-project once: the closest point on the segment to the ray's point.
            s = Math.Clamp(Vector3.Dot(ray.Origin + d * t - a, seg) / segLen2, 0f, 1f);
            t = Math.Max(0f, Vector3.Dot(a + seg * s - ray.Origin, d));
        }
        var closestOnRay = ray.Origin + d * t;
        var closestOnSeg = a + seg * s;
        return Vector3.DistanceSquared(closestOnRay, closestOnSeg);
    }
}
