/*
 * Opens a Raylib window and does one of three jobs, chosen by the arguments in Main. FirstFrame
 * and OneMesh stand alone and report on standard output. DrawScene reads a SceneFile, sets up
 * either BareShader or HostShadedShader, uploads the meshes, groups the instances into draws and
 * times the frame loop. In each job the window opens before anything that touches the GPU, since
 * shaders, meshes and materials need its GL context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Ringfall.BareRaylib;

/// <summary>
/// The floor the game's desktop host is measured against, in plain Raylib calls and nothing else:
/// "--window" opens a 540×960 window, draws one frame and says so; "--scene FILE --frames N
/// --frame-times OUT" draws the level the benchmark wrote, instanced and lit per pixel like the
/// host does, and writes each frame's duration ("--host-shader" shades it with the host's own
/// fragment shader instead); "--memory N" draws one mesh for N frames and prints the peak resident
/// memory, the floor of the game's memory figure.
/// </summary>
public static unsafe class Program
{
    const int Width = 540, Height = 960;

    /// <summary>
    /// Argument counts and positions are fixed, so options cannot be reordered and --host-shader
    /// counts only in seventh place. A frame count that is not a whole number throws from int.Parse
    /// and does not reach the usage text.
    /// </summary>
    public static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (args.Length == 1 && args[0] == "--window") return FirstFrame();
        if (args.Length == 2 && args[0] == "--memory") return OneMesh(int.Parse(args[1], CultureInfo.InvariantCulture));
        if (args.Length is 6 or 7 && args[0] == "--scene" && args[2] == "--frames" && args[4] == "--frame-times" && (args.Length == 6 || args[6] == "--host-shader"))
            return DrawScene(args[1], int.Parse(args[3], CultureInfo.InvariantCulture), args[5], hostShader: args.Length == 7);
        Console.Error.WriteLine("Usage: Ringfall.BareRaylib --window | --memory FRAMES | --scene FILE --frames N --frame-times OUT [--host-shader]");
        return 1;
    }

    static int FirstFrame()
    {
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        Console.Out.WriteLine("frame-drawn bare");
        // Flushed before the window closes, so a program waiting for the line is not held up by
        // the closing.
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    static int OneMesh(int frames)
    {
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.SetTargetFPS(0);
        var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(3, 3, 3), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.BeginMode3D(camera);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateRotationY(f * 0.01f)));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        // Linux only: VmHWM is the kernel's high-water mark of resident memory in kB. A line such
        // as "VmHWM: 51200 kB" becomes "peak-rss-kb 51200".
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                Console.WriteLine("peak-rss-kb " + new string(line.Where(char.IsAsciiDigit).ToArray()));
        // Read after the peak, so the small host assembly this brings in does not count in it.
        Ringfall.Desktop.Bench.MemoryParts.Print(Console.Out);
        Raylib.CloseWindow();
        return 0;
    }

    static int DrawScene(string path, int frames, string timesPath, bool hostShader)
    {
        var scene = SceneFile.Read(path);
        Raylib.InitWindow(Width, Height, "bare");
        Raylib.SetTargetFPS(0);
        // Just one of plain and shaded is set, so the ?. calls below reach only the chosen shader.
        var plain = hostShader ? null : BareShader.Load();
        // The bounds start inverted so that the first instance counted replaces both. The margin
        // of one unit allows for the mesh round its position.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var i in scene.Instances)
        {
            if (i.World.M11 > 3f) continue; // the floor only receives
            min = Vector3.Min(min, i.World.Translation - Vector3.One);
            max = Vector3.Max(max, i.World.Translation + Vector3.One);
        }
        var shaded = hostShader ? HostShadedShader.Load(min, max, scene.Background, Height) : null;
        var shaderOf = plain?.Shader ?? shaded!.Shader;
        var meshes = scene.Meshes.Select(Upload).ToArray();
        // One instanced draw per mesh and look, as Raylib's DrawMeshInstanced takes one material a call.
        var groups = scene.Instances
            .GroupBy(i => (i.Mesh, i.Color, i.Unlit))
            .OrderBy(g => g.Key.Color.W < 0.999f)
            .Select(g => (g.Key.Mesh, g.Key.Color, g.Key.Unlit, Transforms: g.Select(i => Matrix4x4.Transpose(i.World)).ToArray()))
            .ToArray();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shaderOf;
        var camera = new Camera3D(scene.Eye, scene.Target, scene.Up, scene.FieldOfView, CameraProjection.Perspective);
        var background = new Color((byte)(scene.Background.X * 255), (byte)(scene.Background.Y * 255), (byte)(scene.Background.Z * 255), (byte)255);

        // Holds intervals between frames, so --frames 100 gives at most 99 times, and fewer if the
        // window is closed early; count marks the filled part.
        var times = new double[frames];
        long last = 0;
        int count = 0;
        // Multiplied before dividing: 10 instances of a 36-index mesh make 360 / 3 = 120
        // triangles.
        int triangles = groups.Sum(g => g.Transforms.Length * scene.Meshes[g.Mesh].Indices.Length / 3);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.BeginMode3D(camera);
            plain?.SetFrame(scene.Eye);
            shaded?.SetFrame(scene.Eye);
            // Opaque groups come first, because false sorts before true, so translucent ones blend
            // over what is already drawn.
            foreach (var g in groups)
            {
                // Raylib hands the albedo colour to colDiffuse at each draw. Components are
                // expected in 0 to 1 and the cast truncates: 0.5 * 255 = 127.5 gives 127.
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
                    (byte)(g.Color.X * 255), (byte)(g.Color.Y * 255), (byte)(g.Color.Z * 255), (byte)(g.Color.W * 255));
                plain?.SetUnlit(g.Unlit);
                shaded?.SetUnlit(g.Unlit);
                Raylib.DrawMeshInstanced(meshes[g.Mesh], material, g.Transforms, g.Transforms.Length);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            // The clock is read after EndDrawing, so an interval runs from one finished frame to
            // the next; last is 0 on the first frame, which has no predecessor.
            if (last != 0) times[count++] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        File.WriteAllLines(timesPath, times.Take(count).Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)));
        Console.WriteLine($"bare{(hostShader ? " with the host's shader" : "")}: {scene.Instances.Count} instances of {scene.Meshes.Count} meshes, {groups.Length} draw calls, {triangles} triangles per frame");
        Raylib.CloseWindow();
        return 0;
    }

    static Mesh Upload(SceneFile.MeshData data)
    {
        // The mesh is sized in whole triangles, so the index count must be a multiple of three for
        // the copy to fit. The buffers are allocated before their spans are taken, and 16-bit
        // indices can address at most 65,536 vertices.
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
