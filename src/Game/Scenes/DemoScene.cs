/*
 * Builds the whole board in one pass from the constants and tables at the top: camera, base,
 * overlay, then the poles with their rings. After that only colours change. The rings draw with
 * one material per palette colour, and the overlay's button holds that same array, so changing a
 * material's colour recolours the rings that use it without visiting them.
 */
using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// A still board that shows the look of the game before any level exists: three poles on a base,
/// rings coiled from twelve segments each, a title and a button that recolours the rings.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const int SegmentsPerRing = 12;

    const float RingMajorRadius = 0.52f;
    const float RingMinorRadius = 0.16f;
    /// <summary>
    /// A ring is 2 * 0.16 = 0.32 thick, so this pitch leaves 0.02 between neighbours in a stack.
    /// </summary>
    const float RingPitch = 0.34f;
    /// <summary>
    /// A ring reaches 0.52 + 0.16 = 0.68 from its pole, so 0.24 stays free between rings on
    /// neighbouring poles.
    /// </summary>
    const float PoleSpacing = 1.6f;

    static readonly Color[] Palette =
    {
        new(0.90f, 0.22f, 0.25f), new(0.20f, 0.55f, 0.95f), new(0.25f, 0.78f, 0.36f),
        new(0.98f, 0.78f, 0.18f), new(0.62f, 0.34f, 0.88f), new(0.98f, 0.52f, 0.16f),
    };

    // Colour indices of each pole's rings, bottom first.
    static readonly int[][] Stacks = { new[] { 0, 1, 0 }, new[] { 2, 3 }, new[] { 1, 4, 2, 5 } };

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 4.4f, 11f);
        cameraObject.Transform.EulerAngles = new Vector3(-17f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.Background = new Color(0.80f, 0.87f, 0.94f);

        var baseObject = new GameObject("Base");
        baseObject.Transform.Position = new Vector3(0f, -0.2f, 0f);
        AddRenderer(baseObject, Meshes.Box(new Vector3(5.0f, 0.4f, 1.8f)), new Material("Base", new Color(0.86f, 0.86f, 0.88f)));

        var poleMesh = Meshes.Cylinder(0.11f, 2.6f, 16);
        var poleMaterial = new Material("Pole", new Color(0.55f, 0.42f, 0.32f));
        // One slice of 360 / 12 = 30 degrees serves the segments of all rings; BuildRing turns
        // each into place.
        var segmentMesh = Meshes.TorusSlice(RingMajorRadius, RingMinorRadius, 0f, 360f / SegmentsPerRing);
        var materials = new Material[Palette.Length];
        for (int i = 0; i < Palette.Length; i++) materials[i] = new Material($"Ring{i}", Palette[i]);

        BuildOverlay(materials);

        for (int p = 0; p < Stacks.Length; p++)
        {
            var pole = new GameObject($"Pole{p + 1}");
            // Subtracting 1 centres exactly three poles, at x = -1.6, 0 and 1.6; another number of
            // stacks would sit off centre.
            pole.Transform.Position = new Vector3((p - 1) * PoleSpacing, 0f, 0f);
            var shaft = new GameObject("Shaft", pole.Transform);
            shaft.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
            AddRenderer(shaft, poleMesh, poleMaterial);
            for (int r = 0; r < Stacks[p].Length; r++)
                BuildRing(pole.Transform, r, segmentMesh, materials[Stacks[p][r]]);
        }
    }

    /// <summary>The title, and a button that shifts every ring to the next colour of the palette with a click sound.</summary>
    static void BuildOverlay(Material[] materials)
    {
        var canvas = UiKit.Canvas("Canvas");
        var top = new Vector2(0.5f, 1f);
        UiKit.Label("Title", canvas.Transform, "Ringfall", 72f, top, new Vector2(500, 100), new Vector2(0, -150), UiKit.Ink, bold: true);
        UiKit.Label("Subtitle", canvas.Transform, "Sort the rings: one colour to a pole.", 26f, top, new Vector2(480, 50),
            new Vector2(0, -225), new Color(0.25f, 0.30f, 0.40f));

        var speaker = canvas.AddComponent<AudioSource>();
        speaker.PlayOnAwake = false;
        var click = AudioClip.Tone("Click", 880f, 0.07f, 0.4f, Waveform.Triangle, endFrequency: 660f);
        // Captured by the click handler, so it keeps its value between presses.
        int shift = 0;
        UiKit.Button("Recolour", canvas.Transform, "Recolour", new Vector2(0.5f, 0f), new Vector2(260, 84), new Vector2(0, 170), () =>
        {
            shift = (shift + 1) % Palette.Length;
            // Counts from the palette, not from the current colour: after one press material 5
            // takes Palette[(5 + 1) % 6], the first colour, and six presses restore the start.
            for (int i = 0; i < materials.Length; i++) materials[i].Color = Palette[(i + shift) % Palette.Length];
            speaker.PlayOneShot(click);
        }, fontSize: 30f);
    }

    static void BuildRing(Transform pole, int height, Mesh segmentMesh, Material material)
    {
        var ring = new GameObject($"Ring{height + 1}", pole);
        // The lowest centre is one tube radius up, so that ring rests on y = 0; four rings sit at
        // 0.16, 0.50, 0.84 and 1.18.
        ring.Transform.LocalPosition = new Vector3(0f, RingMinorRadius + height * RingPitch, 0f);
        for (int s = 0; s < SegmentsPerRing; s++)
        {
            var segment = new GameObject($"Segment{s + 1}", ring.Transform);
            segment.Transform.LocalEulerAngles = new Vector3(0f, s * 360f / SegmentsPerRing, 0f);
            AddRenderer(segment, segmentMesh, material);
        }
    }

    static void AddRenderer(GameObject obj, Mesh mesh, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // SharedMaterial keeps the instance that the button recolours; a renderer with its own
        // copy would no longer follow it.
        renderer.SharedMaterial = material;
    }
}
