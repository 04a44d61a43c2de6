using System.Globalization;

namespace Ringfall.Desktop.Bench;

/// <summary>
/// Where the resident memory of the process is, for the benchmark's memory figure: the managed
/// heap, anonymous memory (the runtime's and the driver's own), and what the largest mapped files
/// (the GL driver, the runtime, raylib) keep resident. Lines of "memory-part NAME KB".
/// </summary>
public static class MemoryParts
{
    const int FilesShown = 6;
    const int MappingsShown = 6;

    public static void Print(TextWriter o)
    {
        Line(o, "managed-heap", GC.GetTotalMemory(forceFullCollection: false) / 1024);
        Line(o, "managed-committed", GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes / 1024);
        // The game's own textures, render targets and meshes, from their sizes (the bare window has none).
        foreach (var (name, bytes) in Rendering.GpuMemory.All())
            if (bytes > 0) Line(o, name, bytes / 1024);
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                foreach (var key in (ReadOnlySpan<string>)["VmRSS:", "RssAnon:", "RssFile:", "RssShmem:"])
                    if (line.StartsWith(key, StringComparison.Ordinal)) Line(o, key.TrimEnd(':'), Kilobytes(line));
            var files = new Dictionary<string, long>();
            var mappings = new List<long>();
            string? current = null;
            bool anonymous = false, heap = false;
            long cHeap = 0;
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    current = parts.Length >= 6 && parts[5].StartsWith('/') ? Path.GetFileName(parts[5].Trim()) : null;
                    heap = parts.Length >= 6 && parts[5].Trim() == "[heap]";
                    anonymous = parts.Length < 6;
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    long kb = Kilobytes(line);
                    if (current != null) files[current] = files.GetValueOrDefault(current) + kb;
                    else if (heap) cHeap += kb;
                    else if (anonymous) mappings.Add(kb);
                }
            }
            // The C heap holds what the GL driver and raylib allocate in small pieces (compiled
            // shaders, meshes' copies, GL objects); big pieces (textures, the GC's regions, thread
            // stacks) are mappings of their own, the largest listed by size.
            Line(o, "c-heap", cHeap);
            Line(o, "anonymous-mappings", mappings.Sum());
            mappings.Sort();
            mappings.Reverse();
            Line(o, "largest-anonymous-mappings-kb:" + string.Join('/', mappings.Take(MappingsShown)), mappings.Take(MappingsShown).Sum());
            foreach (var (name, kb) in files.OrderByDescending(f => f.Value).Take(FilesShown)) Line(o, "file:" + name, kb);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static long Kilobytes(string line)
    {
        var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
        return long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : -1;
    }

    static void Line(TextWriter o, string name, long kb) =>
        o.WriteLine($"memory-part {name.Replace(' ', '_')} {kb.ToString(CultureInfo.InvariantCulture)}");
}
