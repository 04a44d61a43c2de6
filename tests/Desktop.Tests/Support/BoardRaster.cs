using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// A small software raster of the board as the level camera sees it at 540 × 960: every triangle of
/// the meshes drawn with a depth buffer, each pixel keeping which piece (a ring or a pole) is in front.
/// </summary>
public sealed class BoardRaster
{
    public const int Width = 540, Height = 960;
    readonly float[] depth = new float[Width * Height];
    readonly int[] owner = new int[Width * Height];

    public BoardRaster() => Clear();

    public void Clear()
    {
        Array.Fill(depth, float.MaxValue);
        Array.Fill(owner, -1);
    }

    public int At(int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? -1 : owner[y * Width + x];

    /// <summary>Pixels each piece shows, by its number.</summary>
    public Dictionary<int, int> Counts()
    {
        var counts = new Dictionary<int, int>();
        foreach (int o in owner)
            if (o >= 0) counts[o] = counts.GetValueOrDefault(o) + 1;
        return counts;
    }

    /// <summary>Where a mesh's vertices land on screen (x, y and depth), through its object's place in the world.</summary>
    public static Vector3[] Project(Camera camera, MeshRenderer renderer)
    {
        var world = renderer.Transform.LocalToWorldMatrix;
        var vertices = renderer.Mesh!.Vertices;
        var screen = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) screen[i] = camera.WorldToScreenPoint(Vector3.Transform(vertices[i], world));
        return screen;
    }

    public void Draw(Vector3[] screen, int[] indices, int id)
    {
        for (int t = 0; t + 2 < indices.Length; t += 3) Triangle(screen[indices[t]], screen[indices[t + 1]], screen[indices[t + 2]], id);
    }

    void Triangle(Vector3 a, Vector3 b, Vector3 c, int id)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float wa = Edge(b, c, px, py) / area, wb = Edge(c, a, px, py) / area, wc = 1f - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                float z = wa * a.Z + wb * b.Z + wc * c.Z;
                int i = y * Width + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                owner[i] = id;
            }
    }

    static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
