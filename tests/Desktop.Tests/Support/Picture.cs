namespace Ringfall.Desktop.Tests;

/// <summary>A screenshot and the questions the tour's checks ask of it: how many pixels of a kind lie in a box.</summary>
public sealed class Picture
{
    public Picture(string path)
    {
        Path = path;
        Image = PngImage.Read(path);
    }

    public string Path { get; }
    public PngImage Image { get; }
    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>Pixels in the box (clipped to the picture) for which the test holds.</summary>
    public int Count(int left, int top, int right, int bottom, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Image.Height, bottom); y++)
            for (int x = Math.Max(0, left); x < Math.Min(Image.Width, right); x++)
                if (test(Image.Pixel(x, y))) n++;
        return n;
    }

    public int Count(Func<(byte R, byte G, byte B), bool> test) => Count(0, 0, Image.Width, Image.Height, test);

    /// <summary>Distinct colours in the box, at four bits a channel: a blank or flat area has few.</summary>
    public int Variety(int left, int top, int right, int bottom)
    {
        var seen = new HashSet<int>();
        Count(left, top, right, bottom, p =>
        {
            seen.Add((p.R >> 4) << 8 | (p.G >> 4) << 4 | p.B >> 4);
            return false;
        });
        return seen.Count;
    }

    // The kinds of pixel the checks look for. Lit and shaded sides of one colour differ a lot in
    // brightness, so each kind is told by which channels lead, not by exact values.
    public static bool Red((byte R, byte G, byte B) p) => p.R > 90 && p.R > 2 * p.G && p.R > 2 * p.B;
    public static bool Blue((byte R, byte G, byte B) p) => p.B > 90 && p.B > 1.6 * p.R && p.B > 1.25 * p.G;
    public static bool Yellow((byte R, byte G, byte B) p) => p.R > 150 && p.G > 120 && p.B < 0.55 * p.G;
    public static bool Gold((byte R, byte G, byte B) p) => p.R > 220 && p.G > 160 && p.G < 225 && p.B < 120;
    public static bool White((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;
    public static bool Ink((byte R, byte G, byte B) p) => p.R < 60 && p.G < 60 && p.B < 80;
    public static bool Black((byte R, byte G, byte B) p) => p.R < 4 && p.G < 4 && p.B < 4;
    /// <summary>Strongly coloured, of any hue: one channel well above another.</summary>
    public static bool Saturated((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B)) > 90;
    /// <summary>The pointing hand's skin, cream white with a warm cast.</summary>
    public static bool Skin((byte R, byte G, byte B) p) => p.R > 235 && p.G > 225 && p.B > 205 && p.R - p.B > 8;
}
