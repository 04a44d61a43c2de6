// Draws the game's button icons (white on clear, so a widget's colour tints them) and the coin, and
// writes them as PNG files. Run from the repository root:
//   dotnet run tools/IconArt/IconArt.cs -- src/Desktop/Assets/Icons
// Every shape is a signed distance in a 96 × 96 box (y down): below zero inside. Edges are smoothed
// over one pixel from the distance, and the picture is drawn at twice the size and halved, so thin
// strokes stay even.
#:package StbImageWriteSharp
using System.Numerics;
using StbImageWriteSharp;

const int Size = 96;
const int Scale = 2;
string folder = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(folder);

var icons = new (string Name, Func<Vector2, float> Shape)[]
{
    ("sound_on", p => Min(Speaker(p), Arc(p, new(46, 48), 14, -50, 50, 3.5f), Arc(p, new(46, 48), 26, -50, 50, 3.5f))),
    ("sound_off", p => Min(Speaker(p), Capsule(p, new(60, 36), new(82, 60), 4f), Capsule(p, new(60, 60), new(82, 36), 4f))),
    ("vibration_on", p => Min(Phone(p), Zigzag(p, 16f), Zigzag(p, 80f))),
    ("vibration_off", p => Min(Max(Phone(p), -Capsule(p, new(18, 14), new(78, 82), 9f)), Capsule(p, new(18, 14), new(78, 82), 4f))),
    ("undo", Undo),
    ("restart", Restart),
    ("extra_pole", ExtraPole),
    ("settings", Gear),
    ("home", Home),
    ("hint", Bulb),
    ("symbols", Symbols),
    ("play", p => RoundPolygon(p, 4f, new(34, 22), new(76, 48), new(34, 74))),
    ("shop", Bag),
    ("wheel", Wheel),
    ("map", Map),
    ("video", p => Max(RoundBox(p, new(48, 48), new(38, 28), 9f), -RoundPolygon(p, 2f, new(40, 34), new(60, 48), new(40, 62)))),
};
foreach (var (name, shape) in icons) Write(Path.Combine(folder, name + ".png"), Draw(p => shape(p) is var d ? (d, new Vector4(1, 1, 1, 1)) : default));
Write(Path.Combine(folder, "coin.png"), Draw(Coin));
Console.WriteLine($"Wrote {icons.Length + 1} icons to {folder}");

// ---- the icons ----

static float Speaker(Vector2 p) => RoundPolygon(p, 2.5f, new(14, 38), new(26, 38), new(42, 22), new(42, 74), new(26, 58), new(14, 58));

static float Phone(Vector2 p) => Min(
    MathF.Abs(RoundBox(p, new(48, 48), new(16, 28), 6f)) - 3.5f,
    Circle(p, new(48, 67), 3.5f));

static float Zigzag(Vector2 p, float x) => Min(
    Capsule(p, new(x, 30), new(x - 5, 39), 3f), Capsule(p, new(x - 5, 39), new(x + 5, 48), 3f),
    Capsule(p, new(x + 5, 48), new(x - 5, 57), 3f), Capsule(p, new(x - 5, 57), new(x, 66), 3f));

// An arrow that leaves to the left along the top and comes round on the right: "back one step".
static float Undo(Vector2 p) => Min(
    Capsule(p, new(34, 34), new(58, 34), 4.5f),
    Arc(p, new(58, 52), 18, -90, 90, 4.5f),
    Capsule(p, new(58, 70), new(36, 70), 4.5f),
    RoundPolygon(p, 2f, new(14, 34), new(36, 18), new(36, 50)));

// A clockwise turn round to the start, its head at the top right pointing on round.
static float Restart(Vector2 p)
{
    var c = new Vector2(48, 50);
    const float end = 290f;
    float ring = Arc(p, c, 25, 10, end, 4.5f);
    var tip = c + Polar(25, end);
    var along = Polar(1, end + 90);
    var side = Polar(1, end);
    var head = RoundPolygon(p, 1.5f, tip + along * 14f, tip + side * 12f - along * 2f, tip - side * 12f - along * 2f);
    return Min(ring, head);
}

// A pole on its foot with a ring, and a plus: one more pole.
static float ExtraPole(Vector2 p) => Min(
    RoundPolygon(p, 3f, new(12, 84), new(18, 72), new(58, 72), new(64, 84)),
    Capsule(p, new(38, 18), new(38, 76), 5f),
    MathF.Abs(RoundBox(p, new(38, 58), new(23, 6), 6f)) - 3f,
    Capsule(p, new(78, 14), new(78, 42), 4.5f),
    Capsule(p, new(64, 28), new(92, 28), 4.5f));

static float Gear(Vector2 p)
{
    var c = new Vector2(48, 48);
    var q = p - c;
    // Fold the plane into one of eight sectors, so one tooth stands for all of them.
    float a = MathF.Atan2(q.Y, q.X);
    float sector = MathF.Tau / 8f;
    a = (a % sector + sector) % sector - sector / 2f;
    var folded = new Vector2(MathF.Cos(a), MathF.Sin(a)) * q.Length();
    float tooth = RoundBox(folded, new(34, 0), new(9, 7), 2.5f);
    float body = Circle(p, c, 27);
    return Max(Min(body, tooth), -Circle(p, c, 11));
}

static float Home(Vector2 p)
{
    float roof = RoundPolygon(p, 3f, new(48, 12), new(86, 46), new(10, 46));
    float body = RoundBox(p, new(48, 62), new(24, 22), 3f);
    float door = RoundBox(p, new(48, 74), new(7, 12), 2f);
    return Max(Min(roof, body), -door);
}

static float Bulb(Vector2 p)
{
    float glass = Min(Circle(p, new(48, 38), 24), RoundPolygon(p, 2f, new(34, 50), new(62, 50), new(58, 66), new(38, 66)));
    float shine = Arc(p, new(48, 38), 14, 190, 250, 3f);
    float cap = Min(RoundBox(p, new(48, 73), new(11, 3.5f), 2f), RoundBox(p, new(48, 82), new(8, 3.5f), 2f));
    return Min(Max(glass, -shine), cap);
}

// A circle, a triangle and a square: each ring colour carries its own shape.
static float Symbols(Vector2 p) => Min(
    Circle(p, new(28, 30), 15),
    RoundPolygon(p, 2f, new(68, 14), new(86, 46), new(50, 46)),
    RoundBox(p, new(30, 70), new(14, 14), 2f),
    Max(Circle(p, new(68, 70), 17), -Circle(p, new(68, 70), 9)));

static (float, Vector4) Coin(Vector2 p)
{
    var c = new Vector2(48, 48);
    float outer = Circle(p, c, 44);
    if (outer > 1f) return (outer, default);
    var rim = new Vector4(0.80f, 0.55f, 0.10f, 1);
    var face = new Vector4(1f, 0.80f, 0.22f, 1);
    var shine = new Vector4(1f, 0.93f, 0.60f, 1);
    if (Circle(p, c, 36) > 0) return (outer, rim);
    if (MathF.Abs(Circle(p, c, 30)) < 2f) return (outer, rim);
    if (Star(p, c, 17, 8) < 0) return (outer, shine);
    // A highlight across the upper left of the face.
    float light = Vector2.Dot(Vector2.Normalize(p - c + new Vector2(0.01f)), Vector2.Normalize(new Vector2(-1, -1)));
    return (outer, light > 0.6f && Vector2.Distance(p, c) > 22 ? Vector4.Lerp(face, shine, 0.6f) : face);
}

// A shopping bag with its handle.
static float Bag(Vector2 p) => Min(
    RoundPolygon(p, 4f, new(20, 36), new(76, 36), new(82, 84), new(14, 84)),
    Arc(p, new(48, 36), 15, 180, 360, 4.5f));

// A wheel of fortune: rim, spokes and hub, with the pointer over the top.
static float Wheel(Vector2 p)
{
    var c = new Vector2(48, 52);
    float rim = MathF.Abs(Circle(p, c, 32)) - 4.5f;
    float spokes = Min(
        Capsule(p, c + Polar(30, 0), c + Polar(30, 180), 3f),
        Capsule(p, c + Polar(30, 60), c + Polar(30, 240), 3f),
        Capsule(p, c + Polar(30, 120), c + Polar(30, 300), 3f));
    float pointer = RoundPolygon(p, 1.5f, new(38, 6), new(58, 6), new(48, 22));
    return Min(rim, spokes, Circle(p, c, 8), pointer);
}

// A map folded in three, with a pin on it.
static float Map(Vector2 p)
{
    float sheet = RoundPolygon(p, 2.5f, new(10, 26), new(34, 18), new(62, 26), new(86, 18), new(86, 74), new(62, 82), new(34, 74), new(10, 82));
    float folds = Min(Capsule(p, new(34, 22), new(34, 70), 2f), Capsule(p, new(62, 30), new(62, 78), 2f));
    float pin = Min(Circle(p, new(52, 38), 11), RoundPolygon(p, 1f, new(43, 44), new(61, 44), new(52, 60)));
    float hole = Circle(p, new(52, 38), 4.5f);
    return Max(Min(Max(sheet, -folds), pin), -hole);
}

// ---- shapes ----

static Vector2 Polar(float r, float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f) * r, MathF.Sin(degrees * MathF.PI / 180f) * r);

static float Min(params float[] d) => d.Min();
static float Max(float a, float b) => MathF.Max(a, b);

static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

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

/// <summary>A stroke along a circle from one angle to another (degrees, clockwise on screen), round ends.</summary>
static float Arc(Vector2 p, Vector2 c, float r, float from, float to, float half)
{
    var q = p - c;
    float a = MathF.Atan2(q.Y, q.X) * 180f / MathF.PI;
    float mid = (from + to) / 2f, span = (to - from) / 2f;
    float off = ((a - mid) % 360f + 540f) % 360f - 180f;
    if (MathF.Abs(off) <= span) return MathF.Abs(q.Length() - r) - half;
    return MathF.Min(Vector2.Distance(p, c + Polar(r, from)), Vector2.Distance(p, c + Polar(r, to))) - half;
}

/// <summary>A convex or concave polygon, its corners rounded by <paramref name="round"/>.</summary>
static float RoundPolygon(Vector2 p, float round, params Vector2[] v)
{
    float d = float.MaxValue;
    bool inside = false;
    for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
    {
        var e = v[j] - v[i];
        var w = p - v[i];
        var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
        d = MathF.Min(d, b.Length());
        if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
    }
    return (inside ? -d : d) - round;
}

static float Star(Vector2 p, Vector2 c, float r, float inner)
{
    var points = new Vector2[10];
    for (int k = 0; k < 10; k++) points[k] = c + Polar(k % 2 == 0 ? r : inner, -90 + 36 * k);
    return RoundPolygon(p, 0.5f, points);
}

// ---- pixels ----

static byte[] Draw(Func<Vector2, (float Distance, Vector4 Colour)> shape)
{
    var pixels = new byte[Size * Size * 4];
    for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var sum = Vector4.Zero; // premultiplied
            for (int sy = 0; sy < Scale; sy++)
                for (int sx = 0; sx < Scale; sx++)
                {
                    var p = new Vector2(x + (sx + 0.5f) / Scale, y + (sy + 0.5f) / Scale);
                    var (d, colour) = shape(p);
                    float cover = Math.Clamp(0.5f - d * Scale, 0f, 1f) * colour.W;
                    sum += new Vector4(colour.X * cover, colour.Y * cover, colour.Z * cover, cover);
                }
            sum /= Scale * Scale;
            float a = sum.W;
            int i = (y * Size + x) * 4;
            pixels[i] = Byte(a > 0f ? sum.X / a : 1f);
            pixels[i + 1] = Byte(a > 0f ? sum.Y / a : 1f);
            pixels[i + 2] = Byte(a > 0f ? sum.Z / a : 1f);
            pixels[i + 3] = Byte(a);
        }
    return pixels;
}

static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

static void Write(string path, byte[] rgba)
{
    using var file = File.Create(path);
    new ImageWriter().WritePng(rgba, Size, Size, ColorComponents.RedGreenBlueAlpha, file);
}
