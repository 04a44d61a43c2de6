using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// The shipped DejaVu Sans faces, rasterised once at a large size and scaled down when drawn.
/// Latin-1 covers the English texts; the Turkish letters and a few symbols are added for the
/// game's other messages.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    const int BakeSize = 64;
    static readonly int[] ExtraCodepoints = { 0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605 };

    /// <summary>Space round each glyph in the atlas, as raylib's own loading leaves.</summary>
    const int GlyphPadding = 4;

    readonly bool regularLoaded, boldLoaded;
    readonly Utf8Cache utf8 = new();

    /// <summary>The faces' textures made from what <see cref="Bake"/> prepared; on the window's thread, once it is open.</summary>
    public FontSet(Baked baked)
    {
        Regular = Load(baked.Regular, out regularLoaded);
        if (regularLoaded) Bold = Load(baked.Bold, out boldLoaded);
        else baked.Bold.Free();
        if (!boldLoaded) Bold = Regular;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>
    /// Both faces rasterised and packed into atlas pictures: the slow half of loading them, which
    /// needs no window, so it can run on any thread while the window opens.
    /// </summary>
    public static Baked Bake(string folder)
    {
        var codepoints = new int[224 + ExtraCodepoints.Length];
        for (int i = 0; i < 224; i++) codepoints[i] = 32 + i;
        ExtraCodepoints.CopyTo(codepoints, 224);
        return new Baked(Face.Bake(Path.Combine(folder, "DejaVuSans.ttf"), codepoints), Face.Bake(Path.Combine(folder, "DejaVuSans-Bold.ttf"), codepoints));
    }

    public sealed record Baked(Face Regular, Face Bold);

    /// <summary>One face's glyphs and atlas picture, made as raylib's own font loading makes them.</summary>
    public sealed unsafe class Face
    {
        public string Path { get; }
        public bool Missing { get; }
        GlyphInfo* glyphs;
        Rectangle* recs;
        Raylib_cs.Image atlas;
        readonly int count;

        Face(string path, bool missing, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
        {
            Path = path;
            Missing = missing;
            this.glyphs = glyphs;
            this.recs = recs;
            this.atlas = atlas;
            this.count = count;
        }

        public bool IsValid => glyphs != null && atlas.Data != null;

        public static Face Bake(string path, int[] codepoints)
        {
            if (!File.Exists(path)) return new Face(path, true, null, null, default, 0);
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new Face(path, false, null, null, default, 0);
            }
            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(file, data.Length, BakeSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return new Face(path, false, null, null, default, 0);
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BakeSize, GlyphPadding, 0);
            return new Face(path, false, glyphs, recs, atlas, codepoints.Length);
        }

        /// <summary>The font with its texture; the face's memory passes to the font (raylib frees it with the font).</summary>
        public Font ToFont()
        {
            var font = new Font
            {
                BaseSize = BakeSize,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Texture = AtlasTexture(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            // Texts are only ever drawn from the atlas's texture, never into pictures, so the
            // glyphs' own pictures are not kept (raylib's loading keeps a copy of each).
            for (int i = 0; i < count; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            Raylib.UnloadImage(atlas);
            atlas = default;
            glyphs = null;
            recs = null;
            return font;
        }

        /// <summary>
        /// The atlas's texture. Raylib's atlas is white in every pixel with the glyphs in its alpha,
        /// so one channel of coverage, read back as white with that alpha, draws the same picture
        /// from half the memory. Where the driver cannot be told to read it so, or the atlas is not
        /// plain white, the atlas is loaded as it is.
        /// </summary>
        static Texture2D AtlasTexture(Raylib_cs.Image atlas)
        {
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || !OperatingSystem.IsLinux())
                return Raylib.LoadTextureFromImage(atlas);
            int pixels = atlas.Width * atlas.Height;
            var source = (byte*)atlas.Data;
            for (int i = 0; i < pixels; i++)
                if (source[2 * i] != byte.MaxValue) return Raylib.LoadTextureFromImage(atlas);
            var coverage = (byte*)NativeMemory.Alloc((nuint)pixels);
            uint id;
            try
            {
                for (int i = 0; i < pixels; i++) coverage[i] = source[2 * i + 1];
                id = Rlgl.LoadTexture(coverage, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
            }
            finally
            {
                NativeMemory.Free(coverage);
            }
            if (id == 0) return Raylib.LoadTextureFromImage(atlas);
            try
            {
                Rlgl.EnableTexture(id);
                int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
                GlTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
                Rlgl.DisableTexture();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Rlgl.UnloadTexture(id);
                return Raylib.LoadTextureFromImage(atlas);
            }
            return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }

        const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

        [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
        static extern void GlTexParameteriv(int target, int name, int* values);

        /// <summary>Gives the memory back when no font was made of it.</summary>
        public void Free()
        {
            if (glyphs != null) Raylib.UnloadFontData(glyphs, count);
            if (recs != null) Raylib.MemFree(recs);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
            atlas = default;
        }
    }

    static Font Load(Face face, out bool loaded)
    {
        loaded = false;
        if (face.Missing)
        {
            Log.Error($"Font {face.Path} is missing; texts use the built-in pixel font.");
            return Raylib.GetFontDefault();
        }
        var font = face.IsValid ? face.ToFont() : default;
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            face.Free();
            if (font.GlyphCount > 0) Raylib.UnloadFont(font);
            Log.Error($"Font {face.Path} could not be read; texts use the built-in pixel font.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        GpuMemory.Add(GpuMemory.Kind.Fonts, AtlasBytes(font.Texture));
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

    /// <summary>Room between letters, as every text is measured and drawn.</summary>
    internal static float Spacing(float size) => size / 32f;

    static long AtlasBytes(Texture2D t) => (long)t.Width * t.Height * (t.Format == PixelFormat.UncompressedGrayscale ? 1 : 2);

    public void Dispose()
    {
        if (regularLoaded)
        {
            GpuMemory.Remove(GpuMemory.Kind.Fonts, AtlasBytes(Regular.Texture));
            Raylib.UnloadFont(Regular);
        }
        if (boldLoaded)
        {
            GpuMemory.Remove(GpuMemory.Kind.Fonts, AtlasBytes(Bold.Texture));
            Raylib.UnloadFont(Bold);
        }
    }
}
