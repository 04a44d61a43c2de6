using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Builds a mesh from flat 2D pieces (u to the viewer's right, v up), then lays it onto a surface
/// through a placement that maps each flat point to a point and its outward normal. Triangles are
/// wound counter-clockwise as the viewer in front of the flat shape sees them.
/// </summary>
public sealed class FlatShape
{
    readonly List<Vector2> points = new();
    readonly List<int> indices = new();

    /// <summary>A polygon that every corner sees from its centroid (convex or star-shaped), as a fan.</summary>
    public void Fan(Vector2[] corners)
    {
        var centre = Vector2.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        int first = points.Count;
        points.Add(centre);
        points.AddRange(corners);
        for (int i = 0; i < corners.Length; i++)
            Triangle(first, first + 1 + i, first + 1 + (i + 1) % corners.Length);
    }

    public void Box(float cu, float cv, float halfU, float halfV) => Fan(
    [
        new(cu - halfU, cv - halfV), new(cu + halfU, cv - halfV), new(cu + halfU, cv + halfV), new(cu - halfU, cv + halfV),
    ]);

    /// <summary>A straight stroke of the given half width from a to b.</summary>
    public void Bar(Vector2 a, Vector2 b, float halfWidth)
    {
        var along = Vector2.Normalize(b - a);
        var side = new Vector2(-along.Y, along.X) * halfWidth;
        Fan([a - side, b - side, b + side, a + side]);
    }

    public void Annulus(float outer, float inner, int steps)
    {
        int first = points.Count;
        for (int i = 0; i < steps; i++)
        {
            float a = MathF.Tau * i / steps;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            points.Add(dir * outer);
            points.Add(dir * inner);
        }
        for (int i = 0; i < steps; i++)
        {
            int o0 = first + 2 * i, i0 = o0 + 1, o1 = first + 2 * ((i + 1) % steps), i1 = o1 + 1;
            Triangle(o0, o1, i1);
            Triangle(o0, i1, i0);
        }
    }

    void Triangle(int a, int b, int c)
    {
        var e1 = points[b] - points[a];
        var e2 = points[c] - points[a];
        if (e1.X * e2.Y - e1.Y * e2.X < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>
    /// Splits every triangle with an edge longer than <paramref name="maxEdge"/> into four, until
    /// none is: a flat piece laid on a curved surface then follows it instead of cutting into it.
    /// </summary>
    public void Refine(float maxEdge)
    {
        var midpoints = new Dictionary<(int, int), int>();
        for (int pass = 0; pass < 4; pass++)
        {
            bool split = false;
            var next = new List<int>(indices.Count * 2);
            for (int t = 0; t < indices.Count; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                if (MathF.Max(Vector2.Distance(points[a], points[b]), MathF.Max(Vector2.Distance(points[b], points[c]), Vector2.Distance(points[c], points[a]))) <= maxEdge)
                {
                    next.AddRange([a, b, c]);
                    continue;
                }
                split = true;
                int ab = Midpoint(a, b, midpoints), bc = Midpoint(b, c, midpoints), ca = Midpoint(c, a, midpoints);
                next.AddRange([a, ab, ca, ab, b, bc, ca, bc, c, ab, bc, ca]);
            }
            indices.Clear();
            indices.AddRange(next);
            if (!split) return;
        }
    }

    int Midpoint(int a, int b, Dictionary<(int, int), int> known)
    {
        var key = a < b ? (a, b) : (b, a);
        if (known.TryGetValue(key, out int m)) return m;
        points.Add((points[a] + points[b]) * 0.5f);
        known[key] = points.Count - 1;
        return points.Count - 1;
    }

    /// <param name="place">Where a flat point lands, and the surface's outward normal there.</param>
    public Mesh ToMesh(string name, Func<Vector2, (Vector3 Position, Vector3 Normal)> place)
    {
        var vertices = new Vector3[points.Count];
        var normals = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) (vertices[i], normals[i]) = place(points[i]);
        return new Mesh(name, vertices, normals, indices.ToArray());
    }
}
