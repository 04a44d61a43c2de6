using System.Runtime.InteropServices;

namespace Ringfall.Desktop;

/// <summary>
/// The C heap the GL driver and the window library allocate from. When a scene opens, the software
/// GL driver compiles its shaders in its first frames, and what its compiler frees lies in the
/// middle of the heap, where glibc gives nothing back on its own; the renderer asks for a trim
/// after those frames and every few seconds of play, so the process does not keep the pages
/// (about 3 MB at the peak of five levels). A trim takes 0.2–0.7 ms, so it runs on a pool thread.
/// Other C libraries than glibc are left alone.
/// </summary>
public static partial class NativeHeap
{
    static bool usable = OperatingSystem.IsLinux();
    static int trimPending;
    static readonly TrimWork Trimmer = new();

    /// <summary>Gives the heap's free pages back to the system soon, off the calling thread; allocates nothing.</summary>
    public static void TrimSoon()
    {
        if (Volatile.Read(ref usable) && Interlocked.Exchange(ref trimPending, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(Trimmer, preferLocal: false);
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
                // Not glibc (musl has no malloc_trim): its allocator works its own way.
                Volatile.Write(ref usable, false);
            }
            Volatile.Write(ref trimPending, 0);
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
