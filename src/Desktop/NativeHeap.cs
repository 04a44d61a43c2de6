using System.Runtime.InteropServices;

namespace Ringfall.Desktop;

/// <summary>
/// The C heap the GL driver and the window library allocate from. glibc's allocator raises the
/// size from which a block gets pages of its own each time such a block is freed, so after
/// start-up (fonts baked, shaders compiled, textures made) blocks of megabytes would land in the
/// heap's middle, where freeing them gives nothing back; the game keeps that size at glibc's first
/// one (128 KiB), so big blocks return their pages when freed. And what the driver frees after
/// compiling a scene's shaders stays with the process until it is trimmed: the renderer asks for
/// a trim a few frames after a scene opens and every few seconds, done on a pool thread (it takes
/// 0.2–0.7 ms). A player's own MALLOC_MMAP_THRESHOLD_ is left as it is; other C libraries than
/// glibc are left alone.
/// </summary>
public static partial class NativeHeap
{
    public const int BigBlockBytes = 128 * 1024;
    const int MmapThreshold = -3;

    static bool usable;
    static int trimPending;
    static readonly TrimWork Trimmer = new();

    /// <summary>Before anything else allocates: keeps big blocks on pages of their own.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_"))) _ = mallopt(MmapThreshold, BigBlockBytes);
            usable = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has neither call): its allocator works its own way.
        }
    }

    /// <summary>Gives the heap's free pages back to the system soon, off the calling thread; allocates nothing.</summary>
    public static void TrimSoon()
    {
        if (usable && Interlocked.Exchange(ref trimPending, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(Trimmer, preferLocal: false);
    }

    sealed class TrimWork : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                _ = malloc_trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                usable = false;
            }
            Volatile.Write(ref trimPending, 0);
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
