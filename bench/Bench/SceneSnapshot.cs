/*
 * Flattens the active scene's transform tree into a list of distinct meshes and a list of
 * instances that refer to them by number, then writes the camera and both lists as one binary
 * stream. The stream holds counts but no names or offsets, so a reader must take the fields in
 * exactly this order and width.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Bench;

/// <summary>
/// Writes what the desktop host draws of a level at rest (every shown mesh renderer's mesh, world
/// matrix and colour, and the camera) to a file that the bare Raylib program reads, so the two
/// draw the same meshes, as many of them, from the same eye. The walk mirrors the host's renderer.
/// </summary>
public static class SceneSnapshot
{
    public const int Magic = 0x52465331; // "RFS1"

    public sealed record Summary(int Meshes, int Instances, int Triangles);

    public static Summary Write(string path, HeadlessBoard board)
    {
        var meshes = new List<Mesh>();
        // Keyed by identity, so renderers that share one mesh object share an entry, while equal
        // copies stay separate.
        var index = new Dictionary<Mesh, int>(ReferenceEqualityComparer.Instance);
        var instances = new List<(int Mesh, Matrix4x4 World, Color Color, bool Unlit)>();
        Camera? camera = null;
        foreach (var root in board.Loop.ActiveScene!.RootObjects) Walk(root.Transform, Matrix4x4.Identity);

        void Walk(Transform t, Matrix4x4 parent)
        {
            var obj = t.GameObject;
            // Returning before the child loop drops the whole subtree, not just this object.
            if (!obj.ActiveSelf || obj.IsDestroyed) return;
            var world = t.LocalMatrix * parent;
            foreach (var c in obj.Components)
            {
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is MeshRenderer { Mesh: { } mesh } r && mesh.Indices.Length > 0)
                {
                    if (!index.TryGetValue(mesh, out int m))
                    {
                        index[mesh] = m = meshes.Count;
                        meshes.Add(mesh);
                    }
                    var material = r.SharedMaterial;
                    instances.Add((m, world, material?.Color ?? Color.White, material?.Unlit ?? false));
                }
                else if (camera == null && c is Camera cam) camera = cam;
            }
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), world);
        }

        // Checked before the file is created, so a level without a camera leaves no empty file
        // behind.
        if (camera == null) throw new InvalidOperationException("the level has no camera");
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        var eye = camera.Transform.Position;
        Write(w, eye);
        // A point to look at, not a direction: an eye at (0, 5, 10) looking along (0, 0, -1) gives
        // (0, 5, 9).
        Write(w, eye + camera.ViewDirection);
        Write(w, camera.Transform.Up);
        w.Write(camera.FieldOfView);
        Write(w, camera.Background);
        w.Write(meshes.Count);
        foreach (var mesh in meshes)
        {
            w.Write(mesh.Vertices.Length);
            foreach (var v in mesh.Vertices) Write(w, v);
            // No count of their own is written, so there must be as many normals as vertices, or
            // everything after them is misread.
            foreach (var n in mesh.Normals) Write(w, n);
            w.Write(mesh.Indices.Length);
            // Indices take two bytes each; one above 65535 throws here instead of wrapping round
            // to a wrong vertex.
            foreach (int i in mesh.Indices) w.Write(checked((ushort)i));
        }
        w.Write(instances.Count);
        foreach (var (m, world, color, unlit) in instances)
        {
            w.Write(m);
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++) w.Write(world[row, col]);
            Write(w, color);
            w.Write(unlit);
        }
        // Triangles count once per instance: a 36-index mesh shown ten times adds 120, though it
        // is stored once.
        return new Summary(meshes.Count, instances.Count, instances.Sum(i => meshes[i.Mesh].Indices.Length / 3));
    }

    static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    static void Write(BinaryWriter w, Color c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }
}
