using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Factories for the game's simple shapes. Every mesh winds its front faces counter-clockwise and
/// carries unit normals. Ring segments are the bulk of what a level draws, and the software
/// renderer on the desktop is bound by triangles, so the torus slice stays small (a ring's
/// capped slice of 2 arc steps × 6 tube sides is 32 triangles, its two caps 8 of them).
/// </summary>
public static class Meshes
{
    /// <summary>An upright cylinder around the y axis, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 16, bool capped = true)
    {
        sides = Math.Max(3, sides);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        float half = height * 0.5f;
        // The seam repeats its first column so each side vertex keeps one smooth normal.
        for (int i = 0; i <= sides; i++)
        {
            var dir = AroundY(360f * i / sides);
            v.Add(dir * radius + Vector3.UnitY * -half); n.Add(dir);
            v.Add(dir * radius + Vector3.UnitY * half); n.Add(dir);
        }
        for (int i = 0; i < sides; i++)
        {
            int b0 = 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Quad(idx, b0, b1, t1, t0);
        }
        if (capped)
        {
            Disc(v, n, idx, radius, half, sides, up: true);
            Disc(v, n, idx, radius, -half, sides, up: false);
        }
        return new Mesh($"Cylinder{sides}", v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>A box centred on the origin with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        return new Mesh("Box", v.ToArray(), n.ToArray(), idx.ToArray());

        void Face(Vector3 normal, Vector3 up)
        {
            // right × up = normal makes the corners below run counter-clockwise seen from outside.
            var right = Vector3.Cross(up, normal);
            int first = v.Count;
            foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                v.Add((normal + right * sx + up * sy) * h);
                n.Add(normal);
            }
            Quad(idx, first, first + 1, first + 2, first + 3);
        }
    }

    /// <summary>A flat rectangle on the xz plane facing +y, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth)
    {
        float hx = width * 0.5f, hz = depth * 0.5f;
        var v = new[] { new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz), new Vector3(hx, 0, -hz), new Vector3(-hx, 0, -hz) };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        return new Mesh("Plane", v, n, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A rectangle on the xy plane facing +z (towards a camera that looks down -z), for flat effects.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float hx = width * 0.5f, hy = height * 0.5f;
        var v = new[] { new Vector3(-hx, -hy, 0), new Vector3(hx, -hy, 0), new Vector3(hx, hy, 0), new Vector3(-hx, hy, 0) };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        return new Mesh("Quad", v, n, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A sphere of latitude bands (stacks) and longitude columns (slices), centred on the origin.</summary>
    public static Mesh Sphere(float radius, int stacks = 8, int slices = 12)
    {
        stacks = Math.Max(2, stacks);
        slices = Math.Max(3, slices);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        for (int s = 0; s <= stacks; s++)
        {
            float polar = MathF.PI * s / stacks;
            float y = MathF.Cos(polar), r = MathF.Sin(polar);
            for (int i = 0; i <= slices; i++)
            {
                var around = AroundY(360f * i / slices);
                var dir = Vector3.Normalize(new Vector3(around.X * r, y, around.Z * r));
                v.Add(dir * radius);
                n.Add(dir);
            }
        }
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
            for (int i = 0; i < slices; i++)
            {
                int top0 = s * row + i, top1 = top0 + 1, bot0 = top0 + row, bot1 = bot0 + 1;
                // The polar rows would give zero-area triangles; they get one triangle a column.
                if (s != 0) Tri(idx, top0, bot1, top1);
                if (s != stacks - 1) Tri(idx, top0, bot0, bot1);
            }
        return new Mesh($"Sphere{stacks}x{slices}", v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// A piece of a torus lying on the xz plane around the y axis: the tube of radius
    /// <paramref name="minorRadius"/> follows the circle of radius <paramref name="majorRadius"/>
    /// from <paramref name="startDeg"/> through <paramref name="sweepDeg"/>, with angles turning from
    /// +x towards -z (counter-clockwise seen from above). Capped slices close their two ends.
    /// </summary>
    public static Mesh TorusSlice(float majorRadius, float minorRadius, float startDeg, float sweepDeg,
        int arcSteps = 3, int tubeSides = 6, bool capped = false)
    {
        arcSteps = Math.Max(1, arcSteps);
        tubeSides = Math.Max(3, tubeSides);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        int column = tubeSides + 1;
        for (int a = 0; a <= arcSteps; a++)
        {
            var outward = AroundY(startDeg + sweepDeg * a / arcSteps);
            for (int t = 0; t <= tubeSides; t++)
            {
                float phi = 2f * MathF.PI * t / tubeSides;
                var normal = outward * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                v.Add(outward * majorRadius + normal * minorRadius);
                n.Add(Vector3.Normalize(normal));
            }
        }
        bool forward = sweepDeg >= 0f;
        for (int a = 0; a < arcSteps; a++)
            for (int t = 0; t < tubeSides; t++)
            {
                int p00 = a * column + t, p01 = p00 + 1, p10 = p00 + column, p11 = p10 + 1;
                if (forward) Quad(idx, p00, p10, p11, p01);
                else Quad(idx, p00, p01, p11, p10);
            }
        if (capped)
        {
            TubeCap(v, n, idx, majorRadius, minorRadius, startDeg, tubeSides, facesForward: !forward);
            TubeCap(v, n, idx, majorRadius, minorRadius, startDeg + sweepDeg, tubeSides, facesForward: forward);
        }
        return new Mesh($"TorusSlice{arcSteps}x{tubeSides}", v.ToArray(), n.ToArray(), idx.ToArray());
    }

    /// <summary>The unit direction on the xz plane at an angle turning from +x towards -z.</summary>
    static Vector3 AroundY(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
    }

    static void Disc(List<Vector3> v, List<Vector3> n, List<int> idx, float radius, float y, int sides, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = v.Count;
        v.Add(new Vector3(0, y, 0)); n.Add(normal);
        for (int i = 0; i < sides; i++)
        {
            v.Add(AroundY(360f * i / sides) * radius + new Vector3(0, y, 0));
            n.Add(normal);
        }
        for (int i = 0; i < sides; i++)
        {
            int a = centre + 1 + i, b = centre + 1 + (i + 1) % sides;
            // Angles turn counter-clockwise seen from above, so the top keeps that order.
            if (up) Tri(idx, centre, a, b);
            else Tri(idx, centre, b, a);
        }
    }

    /// <summary>A flat end of the tube at one arc angle; it faces along the direction of travel or against it.</summary>
    static void TubeCap(List<Vector3> v, List<Vector3> n, List<int> idx, float major, float minor,
        float degrees, int sides, bool facesForward)
    {
        var outward = AroundY(degrees);
        // The direction of increasing angle at this point of the circle.
        var tangent = Vector3.Cross(Vector3.UnitY, outward);
        var normal = facesForward ? tangent : -tangent;
        int first = v.Count;
        for (int t = 0; t < sides; t++)
        {
            float phi = 2f * MathF.PI * t / sides;
            v.Add(outward * major + (outward * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi)) * minor);
            n.Add(normal);
        }
        for (int t = 1; t < sides - 1; t++)
        {
            // Seen from the tangent side the rim runs clockwise, so that side takes the reversed fan.
            if (facesForward) Tri(idx, first, first + t + 1, first + t);
            else Tri(idx, first, first + t, first + t + 1);
        }
    }

    static void Tri(List<int> idx, int a, int b, int c)
    {
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    /// <summary>Two triangles of a quad whose corners run counter-clockwise seen from its front.</summary>
    static void Quad(List<int> idx, int a, int b, int c, int d)
    {
        Tri(idx, a, b, c);
        Tri(idx, a, c, d);
    }
}
