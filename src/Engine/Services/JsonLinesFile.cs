using System.Text.Json;

namespace Ringfall.Engine;

/// <summary>
/// Appends one JSON object per line to a file of fixed name in the data folder, never through a
/// symbolic link. A failed write is logged once and the event dropped; the game goes on.
/// </summary>
internal sealed class JsonLinesFile
{
    readonly string fileName;
    readonly string? folder;
    bool failureLogged;

    /// <param name="folder">The folder to write in; null follows <see cref="AppInfo.DataFolder"/> as it is at each write.</param>
    public JsonLinesFile(string fileName, string? folder)
    {
        this.fileName = fileName;
        this.folder = folder;
    }

    public string PathNow => Path.Combine(folder ?? AppInfo.DataFolder, fileName);

    public void Append(Action<Utf8JsonWriter> writeFields)
    {
        var path = PathNow;
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
                writeFields(writer);
                writer.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One append of the whole line: another copy of the game writing the same file never tears it.
            using var file = SafeFile.OpenAppend(path, out var aside);
            if (aside != null) Log.Warning($"{fileName} at {path} was a symbolic link; it was set aside as {aside} and not followed.");
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (failureLogged) return;
            failureLogged = true;
            Log.Warning($"{fileName} could not be written at {path} ({e.Message}); its events are dropped.");
        }
    }
}
