using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Ringfall.BareRaylib;

/// <summary>
/// The floor the game's desktop host is measured against, in plain Raylib calls and nothing else:
/// "--window" opens a 540×960 window, draws one frame and says so; "--scene FILE --frames N
/// --frame-times OUT" draws the level the benchmark wrote, instanced and lit per pixel like the
/// host does, and writes each frame's duration.
/// </summary>
public static unsafe class Program
{
    const int Width = 540, Height = 960;

    public static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (args.Length == 1 && args[0] == "--window") return FirstFrame();
        if (args.Length == 6 && args[0] == "--scene" && args[2] == "--frames" && args[4] == "--frame-times")
            return DrawScene(args[1], int.Parse(args[3], CultureInfo.InvariantCulture), args[5]);
        Console.Error.WriteLine("Usage: Ringfall.BareRaylib --window | --scene FILE --frames N --frame-times OUT");
        return 1;
    }

    static int FirstFrame()
    {
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.Out.WriteLine("frame-drawn bare");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    static int DrawScene(string path, int frames, string timesPath)
    {
        var scene = SceneFile.Read(path);
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.SetTargetFPS(0);
        var shader = BareShader.Load();
        var meshes = scene.Meshes.Select(Upload).ToArray();
        // One instanced draw per mesh and look, as Raylib's DrawMeshInstanced takes one material a call.
        var groups = scene.Instances
            .GroupBy(i => (i.Mesh, i.Color, i.Unlit))
            .OrderBy(g => g.Key.Color.W < 0.999f)
            .Select(g => (g.Key.Mesh, g.Key.Color, g.Key.Unlit, Transforms: g.Select(i => Matrix4x4.Transpose(i.World)).ToArray()))
            .ToArray();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var camera = new Camera3D(scene.Eye, scene.Target, scene.Up, scene.FieldOfView, CameraProjection.Perspective);
        var background = new Color((byte)(scene.Background.X * 255), (byte)(scene.Background.Y * 255), (byte)(scene.Background.Z * 255), (byte)255);

        var times = new double[frames];
        long last = 0;
        int count = 0;
        int triangles = groups.Sum(g => g.Transforms.Length * scene.Meshes[g.Mesh].Indices.Length / 3);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.BeginMode3D(camera);
            shader.SetFrame(scene.Eye);
            foreach (var g in groups)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
                    (byte)(g.Color.X * 255), (byte)(g.Color.Y * 255), (byte)(g.Color.Z * 255), (byte)(g.Color.W * 255));
                shader.SetUnlit(g.Unlit);
                Raylib.DrawMeshInstanced(meshes[g.Mesh], material, g.Transforms, g.Transforms.Length);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (last != 0) times[count++] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        File.WriteAllLines(timesPath, times.Take(count).Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)));
        Console.WriteLine($"bare: {scene.Instances.Count} instances of {scene.Meshes.Count} meshes, {groups.Length} draw calls, {triangles} triangles per frame");
        Raylib.CloseWindow();
        return 0;
    }

    static Mesh Upload(SceneFile.MeshData data)
    {
        var mesh = new Mesh(data.Vertices.Length, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var indices = mesh.IndicesAs<ushort>();
        data.Vertices.CopyTo(vertices);
        data.Normals.CopyTo(normals);
        data.Indices.CopyTo(indices);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
