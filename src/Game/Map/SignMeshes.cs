using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// Flat signs made of bars, facing +z and fitting a unit square: the map's check, question and skip
/// marks and the tutorial's tick, cross and full markers. Made once and shared.
/// </summary>
public static class SignMeshes
{
    const float Bar = 0.17f;
    const float Depth = 0.14f;

    static Mesh? tick, cross, full, question, skip;

    public static Mesh Tick => tick ??= Combine("Tick", Stroke(new(-0.4f, 0.02f), new(-0.12f, -0.32f)), Stroke(new(-0.12f, -0.32f), new(0.42f, 0.38f)));

    public static Mesh Cross => cross ??= Combine("Cross", Stroke(new(-0.36f, -0.36f), new(0.36f, 0.36f)), Stroke(new(-0.36f, 0.36f), new(0.36f, -0.36f)));

    /// <summary>Three stacked bars: a pole with no room left.</summary>
    public static Mesh Full => full ??= Combine("Full",
        Stroke(new(-0.38f, -0.3f), new(0.38f, -0.3f)), Stroke(new(-0.38f, 0f), new(0.38f, 0f)), Stroke(new(-0.38f, 0.3f), new(0.38f, 0.3f)));

    /// <summary>Two chevrons pointing on, as on a player's skip button: a level passed over.</summary>
    public static Mesh Skip => skip ??= Combine("Skip",
        Stroke(new(-0.42f, 0.3f), new(-0.1f, 0f)), Stroke(new(-0.1f, 0f), new(-0.42f, -0.3f)),
        Stroke(new(0.06f, 0.3f), new(0.38f, 0f)), Stroke(new(0.38f, 0f), new(0.06f, -0.3f)));

    public static Mesh Question => question ??= Combine("Question",
        (Meshes.TorusSlice(0.2f, Bar * 0.45f, -90f, 270f, 12, 6, capped: true), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.2f, 0f)),
        Stroke(new(0f, 0.02f), new(0f, -0.16f)),
        (Meshes.Sphere(Bar * 0.55f, 6, 8), Matrix4x4.CreateTranslation(0f, -0.38f, 0f)));

    /// <summary>A bar from one point to another, its ends rounded off by overlapping its neighbours.</summary>
    static (Mesh, Matrix4x4) Stroke(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var box = Meshes.Box(new Vector3(d.Length() + Bar, Bar, Depth));
        var mid = (from + to) * 0.5f;
        return (box, Matrix4x4.CreateRotationZ(MathF.Atan2(d.Y, d.X)) * Matrix4x4.CreateTranslation(mid.X, mid.Y, 0f));
    }

    static Mesh Combine(string name, params (Mesh mesh, Matrix4x4 place)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (mesh, place) in parts)
        {
            int first = vertices.Count;
            foreach (var v in mesh.Vertices) vertices.Add(Vector3.Transform(v, place));
            foreach (var n in mesh.Normals) normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, place)));
            foreach (var i in mesh.Indices) indices.Add(first + i);
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), indices.ToArray());
    }
}
