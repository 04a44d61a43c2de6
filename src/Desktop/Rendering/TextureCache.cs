using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Sprite pictures, loaded on first use from the game's asset folder beside the executable. A file
/// that cannot be loaded is reported once and its images draw as plain shapes.
/// </summary>
public sealed class TextureCache : IDisposable
{
    readonly string assetFolder;
    readonly Dictionary<string, Texture2D> loaded = new(StringComparer.Ordinal);
    readonly HashSet<string> failed = new(StringComparer.Ordinal);

    public TextureCache(string assetFolder) => this.assetFolder = assetFolder;

    public bool TryGet(string path, out Texture2D texture)
    {
        if (loaded.TryGetValue(path, out texture)) return true;
        if (failed.Contains(path)) return false;
        var file = Path.IsPathRooted(path) ? path : Path.Combine(assetFolder, path);
        if (File.Exists(file))
        {
            texture = Raylib.LoadTexture(file);
            if (texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                loaded.Add(path, texture);
                GpuMemory.Add(GpuMemory.Kind.Pictures, PictureBytes(texture));
                return true;
            }
        }
        failed.Add(path);
        Log.Warning($"Picture {file} could not be loaded; its images are drawn as plain shapes.");
        return false;
    }

    /// <summary>Four bytes a texel and a third more for the smaller copies filtering reads.</summary>
    static long PictureBytes(Texture2D t) => 4L * t.Width * t.Height * 4 / 3;

    public void Dispose()
    {
        foreach (var t in loaded.Values)
        {
            Raylib.UnloadTexture(t);
            GpuMemory.Remove(GpuMemory.Kind.Pictures, PictureBytes(t));
        }
        loaded.Clear();
    }
}
