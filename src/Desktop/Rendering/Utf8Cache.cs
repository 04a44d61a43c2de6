using System.Text;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Zero-terminated UTF-8 copies of the texts on screen. Labels keep their text for many frames, so
/// converting once per distinct text keeps text drawing free of per-frame allocation.
/// </summary>
public sealed class Utf8Cache
{
    const int MaxEntries = 1024;
    readonly Dictionary<string, byte[]> entries = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (entries.TryGetValue(text, out var bytes)) return bytes;
        // Counters and timers make new texts all the time; start over rather than grow without end.
        if (entries.Count >= MaxEntries) entries.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        entries.Add(text, bytes);
        return bytes;
    }
}
