/*
 * Verifies the generated meshes by geometry instead of by stored vertex lists. Make turns a short
 * name into a mesh, so the theories share one set of shapes and can name the failing one. Together
 * they check triangle counts, unit normals and winding, and for closed shapes also volume and
 * matching edges. A last test lays twelve torus slices end to end and checks that they form one
 * ring.
 */
using System.Numerics;

namespace Ringfall.Engine.Tests.Rendering;

public class MeshesTests
{
    /// <summary>
    /// The expected counts and volumes below are worked out from these arguments, so changing a
    /// shape here means recalculating its rows.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "cylinder" => Meshes.Cylinder(0.2f, 3f, 16, capped: true),
        "open-cylinder" => Meshes.Cylinder(0.2f, 3f, 16, capped: false),
        "box" => Meshes.Box(new Vector3(2f, 0.5f, 1f)),
        "plane" => Meshes.Plane(4f, 2f),
        "quad" => Meshes.Quad(1f, 2f),
        "sphere" => Meshes.Sphere(1.5f, 8, 12),
        "slice" => Meshes.TorusSlice(0.5f, 0.1f, 0f, 30f, 3, 6),
        "capped-slice" => Meshes.TorusSlice(0.5f, 0.1f, 10f, 30f, 3, 6, capped: true),
        "backward-slice" => Meshes.TorusSlice(0.5f, 0.1f, 40f, -30f, 3, 6, capped: true),
        "torus" => Meshes.TorusSlice(2f, 0.5f, 0f, 360f, 24, 8),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// The cylinder has 16 sides of 2 triangles plus two caps of 16, so 64. The sphere has 12
    /// triangles at each pole and 6 bands of 24 between them, so 168. The slice has 3 × 6 × 2 = 36,
    /// and capping its two hexagonal ends adds 4 each, so 44.
    /// </summary>
    [Theory]
    [InlineData("cylinder", 64)]
    [InlineData("open-cylinder", 32)]
    [InlineData("box", 12)]
    [InlineData("plane", 2)]
    [InlineData("quad", 2)]
    [InlineData("sphere", 168)]
    [InlineData("slice", 36)]
    [InlineData("capped-slice", 44)]
    public void TriangleCountsFitTheBudget(string shape, int triangles)
    {
        Assert.Equal(triangles, Make(shape).TriangleCount);
    }

    [Theory]
    [InlineData("cylinder")]
    [InlineData("open-cylinder")]
    [InlineData("box")]
    [InlineData("plane")]
    [InlineData("quad")]
    [InlineData("sphere")]
    [InlineData("slice")]
    [InlineData("capped-slice")]
    [InlineData("backward-slice")]
    [InlineData("torus")]
    public void NormalsAreUnitAndEveryFaceWindsTowardsItsNormals(string shape)
    {
        var m = Make(shape);
        foreach (var normal in m.Normals) Assert.Equal(1f, normal.Length(), 4);
        // Checked before the loop, so a bad index fails here with a clear message and not as an
        // array exception below.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product points to the side from which the corners run counter-clockwise,
            // and its length is twice the triangle's area, so near zero means a collapsed
            // triangle.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {t / 3} has no area");
            var smooth = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, smooth) > 0f, $"{shape}: triangle {t / 3} winds clockwise seen from its front");
        }
    }

    /// <summary>
    /// The backward slice sweeps from 40° by -30°, covering the same 10° to 40° as the capped
    /// slice, so both must hold the same positive volume.
    /// </summary>
    [Theory]
    [InlineData("cylinder", 0.3674f)]         // 16-gon of area 0.1225 × height 3
    [InlineData("box", 1f)]
    [InlineData("sphere", 12.99f)]            // the 8×12 polyhedron; the round sphere holds 14.14
    [InlineData("capped-slice", 0.0068f)]     // hexagon of area 0.026 swept along 0.5·π/6
    [InlineData("backward-slice", 0.0068f)]
    [InlineData("torus", 8.886f)]             // octagon of area 0.707 swept around 2π·2
    public void ClosedMeshesAreWatertightAndEnclosePositiveVolume(string shape, float expectedVolume)
    {
        var m = Make(shape);
        float volume = 0f;
        // Each triangle and the origin form a tetrahedron whose signed volume is a sixth of this
        // triple product. With outward winding the signs add up to the enclosed volume; a mesh
        // turned inside out would come out negative.
        for (int t = 0; t < m.Indices.Length; t += 3)
            volume += Vector3.Dot(m.Vertices[m.Indices[t]],
                Vector3.Cross(m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]])) / 6f;
        Assert.InRange(volume, expectedVolume * 0.97f, expectedVolume * 1.03f);

        // Welded by position, every directed edge must meet its reverse exactly once, or there is a hole or a flipped face.
        var edges = new Dictionary<(Point, Point), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                // The modulo closes the triangle: for e = 2 the edge runs from the third corner
                // back to the first.
                var key = (Weld(m.Vertices[m.Indices[t + e]]), Weld(m.Vertices[m.Indices[t + (e + 1) % 3]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        foreach (var ((from, to), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.Equal(1, edges.GetValueOrDefault((to, from)));
        }
    }

    [Fact]
    public void TwelveSlicesCoilIntoASeamlessRingOnTheTube()
    {
        const float major = 0.5f, minor = 0.1f;
        var slices = Enumerable.Range(0, 12).Select(i => Meshes.TorusSlice(major, minor, i * 30f, 30f)).ToArray();
        foreach (var (slice, i) in slices.Select((s, i) => (s, i)))
        {
            foreach (var p in slice.Vertices)
            {
                var flat = new Vector2(p.X, p.Z);
                // Distance from the point to the circle at the tube's centre, measured in the
                // upright plane through the axis; on the surface it equals the minor radius.
                float fromCircle = new Vector2(flat.Length() - major, p.Y).Length();
                Assert.Equal(minor, fromCircle, 4);
                // Angles grow from +X towards -Z, hence the negated Z: a point at (0, 0, -0.5) is
                // at 90°.
                float angle = MathF.Atan2(-p.Z, p.X) * 180f / MathF.PI;
                // The remainder keeps its sign in C#, so 360 is added before the second one. The
                // extra 0.001 stops a vertex that rounding put just below the slice's start from
                // wrapping to almost 360.
                float offset = ((angle - i * 30f) % 360f + 360f + 1e-3f) % 360f;
                Assert.InRange(offset, 0f, 30.01f);
            }
            // This slice's far end is the next slice's near end, so the ring shows no gap.
            var next = slices[(i + 1) % 12];
            int ring = 7; // tube sides + 1 vertices per arc step
            // The last ring of vertices is compared with the next slice's first ring in the same
            // order, and the modulo above joins slice 11 to slice 0.
            for (int k = 0; k < ring; k++)
                Assert.True(Vector3.Distance(slice.Vertices[slice.Vertices.Length - ring + k], next.Vertices[k]) < 1e-4f);
        }
    }

    /// <summary>
    /// Whole-number coordinates give exact equality and hashing, which the edge dictionary depends
    /// on.
    /// </summary>
    readonly record struct Point(long X, long Y, long Z);

    /// <summary>
    /// Snaps to a grid of 0.0001, so vertices repeated at seams or sharp edges become one point:
    /// 0.20003 and 0.19998 both give 2000.
    /// </summary>
    static Point Weld(Vector3 p) =>
        new((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
}
