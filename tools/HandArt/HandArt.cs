// Draws the tutorial's hand pictures (a pointing hand at rest and pressing) and writes them as PNG
// files. Run from the repository root:
//   dotnet run tools/HandArt/HandArt.cs -- src/Desktop/Assets/Tutorial
// The fingertip sits at the same pixel in both pictures (52, 3 of 128 × 128), so the game can pin
// it to the pointer whichever picture shows.
#:package StbImageWriteSharp
using System.Numerics;
using StbImageWriteSharp;

const int Size = 128;
const int Samples = 4;
string folder = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(folder);
Write(Path.Combine(folder, "hand_idle.png"), Draw(pressed: false));
Write(Path.Combine(folder, "hand_click.png"), Draw(pressed: true));
Console.WriteLine($"Wrote hand_idle.png and hand_click.png to {folder}");

static byte[] Draw(bool pressed)
{
    var skin = new Vector4(1f, 0.97f, 0.93f, 1f);
    var ink = new Vector4(0.12f, 0.13f, 0.2f, 1f);
    var sleeve = new Vector4(0.98f, 0.62f, 0.18f, 1f);
    var ripple = new Vector4(1f, 0.8f, 0.22f, 0.95f);
    // Pressing pulls the hand up under the fingertip, so the finger looks pushed in.
    float lift = pressed ? 12f : 0f;
    var tip = new Vector2(52f, 3f);
    var layers = new List<(Func<Vector2, float> shape, Vector4 fill)>
    {
        (p => Capsule(p, new(40f, 94f - lift), new(24f, 72f - lift), 10f), skin),
        (p => RoundBox(p, new(68f, 88f - lift), new(28f, 24f), 11f), skin),
        (p => RoundBox(p, new(66f, 115f - lift), new(26f, 8f), 3f), sleeve),
        (p => Capsule(p, new(98f, 72f - lift), new(98f, 82f - lift), 8.5f), skin),
        (p => Capsule(p, new(84f, 66f - lift), new(84f, 78f - lift), 9.5f), skin),
        (p => Capsule(p, new(69f, 62f - lift), new(69f, 76f - lift), 10f), skin),
        (p => Capsule(p, tip + new Vector2(0f, 11f), new(52f, 66f - lift), 11f), skin),
    };
    var pixels = new byte[Size * Size * 4];
    for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var sum = Vector4.Zero; // premultiplied
            for (int sy = 0; sy < Samples; sy++)
                for (int sx = 0; sx < Samples; sx++)
                {
                    var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                    var c = Vector4.Zero;
                    if (pressed)
                    {
                        float ring = MathF.Abs(Vector2.Distance(p, tip + new Vector2(0f, 4f)) - 15f) - 2.2f;
                        if (ring < 0f) c = Over(c, ripple);
                    }
                    foreach (var (shape, fill) in layers)
                    {
                        float d = shape(p);
                        if (d < 0f) c = Over(c, d > -3.5f ? ink : fill);
                    }
                    sum += c;
                }
            sum /= Samples * Samples;
            float a = sum.W;
            int i = (y * Size + x) * 4;
            pixels[i] = Byte(a > 0f ? sum.X / a : 0f);
            pixels[i + 1] = Byte(a > 0f ? sum.Y / a : 0f);
            pixels[i + 2] = Byte(a > 0f ? sum.Z / a : 0f);
            pixels[i + 3] = Byte(a);
        }
    return pixels;
}

// A colour (straight alpha) laid over a premultiplied one.
static Vector4 Over(Vector4 under, Vector4 top) =>
    new Vector4(top.X * top.W, top.Y * top.W, top.Z * top.W, top.W) + under * (1f - top.W);

static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
{
    var ab = b - a;
    float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
    return Vector2.Distance(p, a + ab * t) - r;
}

static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float r)
{
    var q = Vector2.Abs(p - centre) - half + new Vector2(r);
    return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
}

static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

static void Write(string path, byte[] rgba)
{
    using var file = File.Create(path);
    new ImageWriter().WritePng(rgba, Size, Size, ColorComponents.RedGreenBlueAlpha, file);
}
