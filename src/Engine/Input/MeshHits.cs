/*
 * Measures how far along a ray the nearest drawn triangle lies, which TapPicker compares between
 * targets to find the one in front. Nearest walks an object tree and hands each enabled mesh to
 * Hit, which moves the ray into the mesh's space, tries the bounding box and only then the
 * triangles. A miss is float.MaxValue throughout, so results combine by plain minimum.
 */
using System.Numerics;

namespace Ringfall.Engine;

/// <summary>Where a ray meets the drawn triangles of an object and its shown descendants.</summary>
public static class MeshHits
{
    /// <summary>Distance along the ray to the first triangle hit, or float.MaxValue.</summary>
    public static float Nearest(Transform t, Ray ray)
    {
        var obj = t.GameObject;
        // Returning here skips the children too, so an inactive parent hides its whole subtree.
        // Ancestors of the starting object are not checked; TapPicker tests ActiveInHierarchy
        // before calling.
        if (!obj.ActiveSelf || obj.IsDestroyed) return float.MaxValue;
        float best = float.MaxValue;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { Mesh: { } mesh } renderer && renderer.Enabled)
                best = MathF.Min(best, Hit(mesh, t.LocalToWorldMatrix, ray));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) best = MathF.Min(best, Nearest(children[i], ray));
        return best;
    }

    /// <summary>The ray against one mesh drawn with this local-to-world matrix.</summary>
    public static float Hit(Mesh mesh, Matrix4x4 toWorld, Ray ray)
    {
        // A matrix that cannot be inverted, such as one with a zero scale, counts as a miss.
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return float.MaxValue;
        var dir = Vector3.Normalize(ray.Direction);
        // Distances along the ray stay the same in local space: the map is affine.
        var o = Vector3.Transform(ray.Origin, toLocal);
        // Must not be normalized again: at scale 2 the unit direction becomes 0.5 long, so a
        // triangle 10 away in the world, 5 in local space, still gives t = 10.
        var d = Vector3.TransformNormal(dir, toLocal);
        var (min, max) = mesh.Bounds;
        if (!HitsBox(o, d, min, max)) return float.MaxValue;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        float best = float.MaxValue;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            float t = Triangle(o, d, v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
            if (t < best) best = t;
        }
        return best;
    }

    static bool HitsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        float near = 0f, far = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                // Parallel to this pair of faces, the ray never crosses them, so the origin must
                // already lie between them.
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // Since near starts at 0, a box wholly behind the origin ends with far below near and
            // is rejected.
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>Möller–Trumbore, both faces: the distance to the triangle or float.MaxValue.</summary>
    static float Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero, the ray runs parallel to the triangle or the triangle has no area; the
        // absolute value keeps back faces.
        if (MathF.Abs(det) < 1e-12f) return float.MaxValue;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return float.MaxValue;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return float.MaxValue;
        float t = Vector3.Dot(e2, q) * inv;
        return t > 0f ? t : float.MaxValue;
    }
}
