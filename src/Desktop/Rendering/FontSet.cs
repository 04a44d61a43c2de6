using System.Numerics;
using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The shipped DejaVu Sans faces, rasterised once at a large size and scaled down when drawn.
/// Latin-1 covers the English texts; the Turkish letters and a few symbols are added for the
/// game's other messages.
/// </summary>
public sealed class FontSet : IDisposable
{
    const int BakeSize = 64;
    static readonly int[] ExtraCodepoints = { 0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605 };

    readonly bool regularLoaded, boldLoaded;
    readonly Utf8Cache utf8 = new();

    public FontSet(string folder)
    {
        var codepoints = new int[224 + ExtraCodepoints.Length];
        for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
        ExtraCodepoints.CopyTo(codepoints, 224);
        Regular = Load(Path.Combine(folder, "DejaVuSans.ttf"), codepoints, out regularLoaded);
        Bold = regularLoaded ? Load(Path.Combine(folder, "DejaVuSans-Bold.ttf"), codepoints, out boldLoaded) : Regular;
        if (!boldLoaded) Bold = Regular;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    static Font Load(string path, int[] codepoints, out bool loaded)
    {
        loaded = false;
        if (!File.Exists(path))
        {
            Log.Error($"Font {path} is missing; texts use the built-in pixel font.");
            return Raylib.GetFontDefault();
        }
        var font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Error($"Font {path} could not be read; texts use the built-in pixel font.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        loaded = true;
        return font;
    }

    public unsafe Vector2 Measure(Font font, string text, float size)
    {
        fixed (byte* p = utf8.Get(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    public unsafe void Draw(Font font, string text, Vector2 position, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = utf8.Get(text)) Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(size), color);
    }

    static float Spacing(float size) => size / 32f;

    public void Dispose()
    {
        if (regularLoaded) Raylib.UnloadFont(Regular);
        if (boldLoaded) Raylib.UnloadFont(Bold);
    }
}
