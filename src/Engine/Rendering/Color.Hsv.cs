namespace Ringfall.Engine;

/// <summary>Hue, saturation and value, all from 0 to 1; a hue of 1 is red again, like 0.</summary>
public readonly partial struct Color
{
    /// <summary>The opaque colour of a hue (wrapped into 0..1), saturation and value (clamped to 0..1).</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        h = float.IsFinite(h) ? h - MathF.Floor(h) : 0f;
        s = Clamp01(s);
        v = Clamp01(v);
        if (s == 0f) return new Color(v, v, v, 1f);
        float sector = h * 6f;
        int i = (int)sector;
        if (i >= 6) i = 0; // a hue a hair under 1 can round up to a full turn
        float f = sector - i;
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, t, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(t, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }

    /// <summary>Hue in 0..1 (0 for greys), saturation and value of a colour; alpha is ignored.</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float r = rgb.R, g = rgb.G, b = rgb.B;
        float max = MathF.Max(r, MathF.Max(g, b));
        float min = MathF.Min(r, MathF.Min(g, b));
        float delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        if (delta <= 0f) { h = 0f; return; }
        float sixths;
        if (max == r) sixths = (g - b) / delta;
        else if (max == g) sixths = 2f + (b - r) / delta;
        else sixths = 4f + (r - g) / delta;
        h = sixths / 6f;
        if (h < 0f) h += 1f;
        if (h >= 1f) h -= 1f;
    }

    static float Clamp01(float x) => float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f);
}
