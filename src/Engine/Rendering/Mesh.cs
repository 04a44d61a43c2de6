using System.Numerics;

namespace Ringfall.Engine;

/// <summary>
/// Triangle geometry in local space. Front faces wind counter-clockwise. Renderers that share one
/// mesh share its geometry (and the host draws them together).
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        if (vertices.Length != normals.Length) throw new ArgumentException("Every vertex needs a normal.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must form whole triangles.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    (Vector3 Min, Vector3 Max)? bounds;

    /// <summary>The box around every vertex, in local space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => bounds ??= Measure(Vertices);

    static (Vector3, Vector3) Measure(Vector3[] vertices)
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
