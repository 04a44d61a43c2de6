/*
 * Reads a binary scene front to back into a camera, meshes and instances. Read checks the leading
 * number, then takes each block in the order it lies in the file, with V3 and V4 taking the
 * floats. The fields carry no tags, so the order of the reads is the format itself, and a file
 * that ends early throws EndOfStreamException.
 */
using System.Numerics;

namespace Ringfall.BareRaylib;

/// <summary>A level as the game's host draws it at rest, as the benchmark wrote it: meshes, instances, camera.</summary>
public sealed class SceneFile
{
    const int Magic = 0x52465331; // "RFS1"

    public sealed record MeshData(Vector3[] Vertices, Vector3[] Normals, ushort[] Indices);
    /// <summary>
    /// Mesh is an index into Meshes. World keeps its translation in the last row, the
    /// System.Numerics way.
    /// </summary>
    public readonly record struct Instance(int Mesh, Matrix4x4 World, Vector4 Color, bool Unlit);

    public Vector3 Eye { get; init; }
    public Vector3 Target { get; init; }
    public Vector3 Up { get; init; }
    public float FieldOfView { get; init; }
    public Vector4 Background { get; init; }
    public List<MeshData> Meshes { get; } = new();
    public List<Instance> Instances { get; } = new();

    public static SceneFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadInt32() != Magic) throw new InvalidDataException($"{path} is not a scene written by the benchmark");
        // Initializers run in written order, so moving one would make it read another's bytes.
        var s = new SceneFile { Eye = V3(r), Target = V3(r), Up = V3(r), FieldOfView = r.ReadSingle(), Background = V4(r) };
        int meshes = r.ReadInt32();
        for (int m = 0; m < meshes; m++)
        {
            int n = r.ReadInt32();
            var vertices = new Vector3[n];
            var normals = new Vector3[n];
            for (int i = 0; i < n; i++) vertices[i] = V3(r);
            for (int i = 0; i < n; i++) normals[i] = V3(r);
            var indices = new ushort[r.ReadInt32()];
            for (int i = 0; i < indices.Length; i++) indices[i] = r.ReadUInt16();
            s.Meshes.Add(new MeshData(vertices, normals, indices));
        }
        int instances = r.ReadInt32();
        for (int k = 0; k < instances; k++)
        {
            int mesh = r.ReadInt32();
            var world = new Matrix4x4();
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++) world[row, col] = r.ReadSingle();
            // Arguments are evaluated left to right, colour then flag. An instance takes 4 + 64 +
            // 16 + 1 = 85 bytes.
            s.Instances.Add(new Instance(mesh, world, V4(r), r.ReadBoolean()));
        }
        return s;
    }

    static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
