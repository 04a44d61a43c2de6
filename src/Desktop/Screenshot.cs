using Raylib_cs;
using Ringfall.Engine;

namespace Ringfall.Desktop;

/// <summary>
/// Saves what the window shows. raylib's own screenshot call drops the folder of the path, so the
/// pixels are read back and written by hand; this must run before the frame is presented.
/// </summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Queued 2D drawing is still in raylib's batch until flushed.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (saved) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
