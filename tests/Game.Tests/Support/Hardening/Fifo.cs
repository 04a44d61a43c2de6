using System.Runtime.InteropServices;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>Named pipes, which anyone on the machine can put where the game reads a file.</summary>
internal static partial class Fifo
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    public static void Make(string path)
    {
        if (MkFifo(path, 0b110_110_110) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
    }
}
