using System.Numerics;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// The colour-blind assist's symbols: one shape per ring colour, told apart by outline alone, and
/// their materials, light on dark colours and dark on light ones. Each shape is laid onto the
/// outside of a ring's tube where the segment at angle 0 (towards +x) sits, as a tag standing on
/// the tube and leaning back a little towards the camera: taller than the tube itself, so it reads
/// on the smallest rings, and short of the next ring's tag. One mesh serves every ring of its
/// colour so the host draws them together.
/// </summary>
public static class ColourSymbols
{
    /// <summary>Half the height of a symbol, in world units: the tags of rings stacked a slot apart never touch.</summary>
    public const float HalfSize = 0.105f;
    /// <summary>How far above the tube's surface a symbol lies: enough that no flat piece sinks into it.</summary>
    const float Lift = 0.007f;
    /// <summary>How far a tag leans back from upright, so a camera looking down sees more of its height.</summary>
    const float LeanDegrees = 25f;

    static readonly Dictionary<ColourEnum, Mesh> Meshes = new();
    static readonly Dictionary<ColourEnum, Material> Materials = new();
    static readonly Color Ink = new(0.07f, 0.08f, 0.11f);
    static readonly Color Chalk = new(0.98f, 0.98f, 1f);

    /// <summary>What each colour carries; every colour has its own.</summary>
    public static string ShapeOf(ColourEnum colour) => colour switch
    {
        // No filled disc: a hidden ring's question mark reads as a white dot from afar.
        ColourEnum.Red => "ring",
        ColourEnum.Green => "triangle",
        ColourEnum.Blue => "square",
        ColourEnum.Yellow => "diamond",
        ColourEnum.Pink => "plus",
        ColourEnum.black => "cross",
        ColourEnum.Violet => "star",
        ColourEnum.SkyBlue => "equals",
        ColourEnum.Gold => "pillar",
        ColourEnum.Purple => "chevron",
        ColourEnum.DarkGreen => "hourglass",
        _ => "dot",
    };

    public static Mesh MeshOf(ColourEnum colour)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(colour, out var mesh)) Meshes[colour] = mesh = Build(ShapeOf(colour));
            return mesh;
        }
    }

    public static Material MaterialOf(ColourEnum colour)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(colour, out var m))
            {
                var ring = RingPalette.Of(colour);
                float luminance = 0.2126f * ring.R + 0.7152f * ring.G + 0.0722f * ring.B;
                Materials[colour] = m = new Material("Symbol" + colour, luminance > 0.45f ? Ink : Chalk) { Unlit = true };
            }
            return m;
        }
    }

    static Mesh Build(string shape)
    {
        var b = new FlatShape();
        const float s = HalfSize;
        switch (shape)
        {
            // Every shape is about as tall as the tag, so none reads smaller than the rest.
            case "triangle": b.Fan(Polygon(3, s * 1.25f, 90f, centreY: -s * 0.25f)); break;
            case "square": b.Box(0, 0, s * 0.9f, s * 0.9f); break;
            case "diamond": b.Fan(Polygon(4, s, 90f)); break;
            case "plus": b.Box(0, 0, s, s * 0.32f); b.Box(0, 0, s * 0.32f, s); break;
            case "cross": b.Bar(new(-s * 0.85f, -s * 0.85f), new(s * 0.85f, s * 0.85f), s * 0.3f); b.Bar(new(-s * 0.85f, s * 0.85f), new(s * 0.85f, -s * 0.85f), s * 0.3f); break;
            case "star": b.Fan(Star(s * 1.1f, s * 0.46f)); break;
            case "equals": b.Box(0, s * 0.62f, s, s * 0.32f); b.Box(0, -s * 0.62f, s, s * 0.32f); break;
            case "pillar": b.Box(0, 0, s * 0.38f, s); break;
            case "ring": b.Annulus(s, s * 0.5f, 16); break;
            case "chevron": b.Bar(new(-s, -s * 0.8f), new(0, s * 0.7f), s * 0.3f); b.Bar(new(0, s * 0.7f), new(s, -s * 0.8f), s * 0.3f); break;
            case "hourglass":
                b.Fan([new(-s * 0.8f, s), new(0, 0), new(s * 0.8f, s)]);
                b.Fan([new(0, 0), new(-s * 0.8f, -s), new(s * 0.8f, -s)]);
                break;
            default: b.Fan(Polygon(8, s * 0.5f, 0f)); break;
        }
        // Short enough edges that the tag follows the ring's curve round its centre.
        b.Refine(0.04f);
        return b.ToMesh("Symbol-" + shape, OnTube);
    }

    /// <summary>
    /// A flat point (u to the right of a viewer outside the ring, v up) on the tag: a strip that
    /// touches the tube's outside a little above its equator, leaning back, and bends round the
    /// ring by u. Its ends stand clear of the tube, which curves away from it.
    /// </summary>
    static (Vector3, Vector3) OnTube(Vector2 flat)
    {
        float r = LevelSceneBuilder.RingTube + Lift;
        float lean = LeanDegrees * MathF.PI / 180f;
        float around = flat.X / (LevelSceneBuilder.RingRadius + r);
        // Seen from outside at +x, the viewer's right is -z: a turn about y from +x towards -z.
        var outward = new Vector3(MathF.Cos(around), 0f, -MathF.Sin(around));
        var normal = outward * MathF.Cos(lean) + Vector3.UnitY * MathF.Sin(lean);
        var up = Vector3.UnitY * MathF.Cos(lean) - outward * MathF.Sin(lean);
        return (outward * LevelSceneBuilder.RingRadius + normal * r + up * flat.Y, normal);
    }

    /// <summary>Corners of a regular polygon, counter-clockwise, the first at <paramref name="startDeg"/>.</summary>
    static Vector2[] Polygon(int sides, float radius, float startDeg, float centreY = 0f)
    {
        var p = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDeg + 360f * i / sides) * MathF.PI / 180f;
            p[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius + centreY);
        }
        return p;
    }

    static Vector2[] Star(float outer, float inner)
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (90f + 36f * i) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }
}
