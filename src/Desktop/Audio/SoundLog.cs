using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Desktop.Audio;

/// <summary>
/// A line for each sound handed to the device, as "milliseconds-since-1970 what clip" (what: start; hold, a sound started while all audio is held; pause; resume; stop as the game closes), on the
/// machine's clock: a recording of the sound card made beside the game can find each sound in it.
/// </summary>
public sealed class SoundLog : IDisposable
{
    readonly StreamWriter writer;

    public SoundLog(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public static double Now => DateTime.UtcNow.Subtract(DateTime.UnixEpoch).TotalMilliseconds;

    public void Write(string what, AudioClip clip) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Now:0.0} {what} {clip.Name}"));

    public void Dispose() => writer.Dispose();
}
