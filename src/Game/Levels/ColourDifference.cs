using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>
/// How far apart two colours look: sRGB decoded to linear light, to CIE XYZ (D65) and CIELAB, and
/// compared by CIEDE2000 (as Sharma, Wu and Dalal write it out, 2005). A colour can first be seen
/// as a player without green (deuteranopia) or red (protanopia) cones would see it, by Machado,
/// Oliveira and Fernandes' 2009 simulation at severity 1.0, applied to linear RGB.
/// </summary>
public static class ColourDifference
{
    static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    // D65 reference white of sRGB.
    const double WhiteX = 0.95047, WhiteY = 1.0, WhiteZ = 1.08883;

    /// <summary>The CIEDE2000 distance between two sRGB colours as a player with <paramref name="vision"/> sees them.</summary>
    public static double Between(Color a, Color b, ColourVision vision = ColourVision.Normal) =>
        Ciede2000(ToLab(a, vision), ToLab(b, vision));

    /// <summary>An sRGB colour (channels 0–1, alpha ignored) in CIELAB, as seen with <paramref name="vision"/>.</summary>
    public static Lab ToLab(Color srgb, ColourVision vision = ColourVision.Normal)
    {
        double r = Linear(srgb.R), g = Linear(srgb.G), b = Linear(srgb.B);
        var m = vision switch
        {
            ColourVision.Deuteranopia => Deutan,
            ColourVision.Protanopia => Protan,
            _ => null,
        };
        if (m != null)
        {
            double sr = m[0, 0] * r + m[0, 1] * g + m[0, 2] * b;
            double sg = m[1, 0] * r + m[1, 1] * g + m[1, 2] * b;
            double sb = m[2, 0] * r + m[2, 1] * g + m[2, 2] * b;
            // What a screen can show: the simulation can step a little outside the gamut.
            r = Math.Clamp(sr, 0, 1);
            g = Math.Clamp(sg, 0, 1);
            b = Math.Clamp(sb, 0, 1);
        }
        double x = 0.4124564 * r + 0.3575761 * g + 0.1804375 * b;
        double y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        double z = 0.0193339 * r + 0.1191920 * g + 0.9503041 * b;
        double fx = F(x / WhiteX), fy = F(y / WhiteY), fz = F(z / WhiteZ);
        return new Lab(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    static double Linear(float c)
    {
        double v = Math.Clamp(c, 0f, 1f);
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    static double F(double t) => t > 216.0 / 24389.0 ? Math.Cbrt(t) : (24389.0 / 27.0 * t + 16) / 116;

    /// <summary>CIEDE2000 colour difference with unit weights (kL = kC = kH = 1).</summary>
    public static double Ciede2000(Lab one, Lab two)
    {
        double c1 = Math.Sqrt(one.A * one.A + one.B * one.B), c2 = Math.Sqrt(two.A * two.A + two.B * two.B);
        double meanC7 = Math.Pow((c1 + c2) / 2, 7);
        double g = 0.5 * (1 - Math.Sqrt(meanC7 / (meanC7 + Pow25To7)));
        double a1 = one.A * (1 + g), a2 = two.A * (1 + g);
        double c1p = Math.Sqrt(a1 * a1 + one.B * one.B), c2p = Math.Sqrt(a2 * a2 + two.B * two.B);
        double h1 = Hue(one.B, a1), h2 = Hue(two.B, a2);
        bool grey = c1p * c2p == 0;

        double dL = two.L - one.L, dC = c2p - c1p;
        double dh = grey ? 0 : h2 - h1;
        if (dh > 180) dh -= 360;
        else if (dh < -180) dh += 360;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh / 2));

        double meanL = (one.L + two.L) / 2, meanCp = (c1p + c2p) / 2;
        double meanH = h1 + h2;
        if (!grey)
        {
            if (Math.Abs(h1 - h2) <= 180) meanH /= 2;
            else meanH = meanH < 360 ? (meanH + 360) / 2 : (meanH - 360) / 2;
        }
        double t = 1 - 0.17 * Math.Cos(Radians(meanH - 30)) + 0.24 * Math.Cos(Radians(2 * meanH))
            + 0.32 * Math.Cos(Radians(3 * meanH + 6)) - 0.20 * Math.Cos(Radians(4 * meanH - 63));
        double l50 = (meanL - 50) * (meanL - 50);
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        double sc = 1 + 0.045 * meanCp;
        double sh = 1 + 0.015 * meanCp * t;
        double meanCp7 = Math.Pow(meanCp, 7);
        double rt = -2 * Math.Sqrt(meanCp7 / (meanCp7 + Pow25To7))
            * Math.Sin(Radians(60 * Math.Exp(-Math.Pow((meanH - 275) / 25, 2))));
        double tl = dL / sl, tc = dC / sc, th = dH / sh;
        return Math.Sqrt(Math.Max(0, tl * tl + tc * tc + th * th + rt * tc * th));
    }

    const double Pow25To7 = 6103515625.0;

    static double Hue(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    static double Radians(double degrees) => degrees * Math.PI / 180;
}
