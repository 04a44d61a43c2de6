namespace Ringfall.Desktop.Rendering;

/// <summary>
/// What the game's own textures, render targets and mesh buffers hold in the GL driver, by kind,
/// counted from their sizes as they are made and freed (depth at 4 bytes a texel, as the drivers
/// store 24 and 32 bits). The benchmark's memory figure prints it beside what the process keeps
/// resident.
/// Touched only by the thread that holds the window's GL context, one at a time.
/// </summary>
public static class GpuMemory
{
    public enum Kind { ShadowMap, StillLayer, EdgeSmoothing, Fonts, Pictures, Meshes }

    static readonly long[] Bytes = new long[Enum.GetValues<Kind>().Length];

    public static void Add(Kind kind, long bytes) => Bytes[(int)kind] += bytes;

    public static void Remove(Kind kind, long bytes) => Bytes[(int)kind] = Math.Max(0, Bytes[(int)kind] - bytes);

    public static long Of(Kind kind) => Bytes[(int)kind];

    /// <summary>Each kind's name as the benchmark prints it (what it is, then which) and its bytes now.</summary>
    public static IEnumerable<(string Name, long Bytes)> All() =>
        Enum.GetValues<Kind>().Select(k => (k switch
        {
            Kind.ShadowMap => "textures:shadow-map",
            Kind.StillLayer => "textures:still-layer",
            Kind.EdgeSmoothing => "textures:edge-smoothing",
            Kind.Fonts => "textures:font-atlases",
            Kind.Pictures => "textures:pictures",
            _ => "gl-buffers:meshes",
        }, Bytes[(int)k]));
}
