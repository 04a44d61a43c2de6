using System.Runtime.InteropServices;

namespace Ringfall.Engine.Tests;

/// <summary>What a hostile user of the machine can leave in the game's folders: pipes, links, giant and oddly named files.</summary>
internal static partial class DataFolderAttacks
{
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);

    public static void NamedPipe(string path)
    {
        if (MkFifo(path, 0b110_110_110) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>A file that claims this many bytes without taking them on disk.</summary>
    public static void Sparse(string path, long bytes)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.SetLength(bytes);
    }

    /// <summary>Runs a shell line (bash's own quoting gives names no .NET string can hold).</summary>
    public static void Shell(string line)
    {
        var run = ChildProcess.Run("bash", ["-c", line], TimeSpan.FromMinutes(1));
        if (run.ExitCode != 0) throw new IOException($"bash -c {line}: {run.Errors}");
    }

    /// <summary>
    /// Runs an action that must not hang; a read stuck on a pipe fails the test instead of the run,
    /// and is let go by opening the pipes for writing.
    /// </summary>
    public static void WithinSeconds(int seconds, Action action, params string[] pipes)
    {
        var task = Task.Run(action);
        if (!task.Wait(TimeSpan.FromSeconds(seconds)))
        {
            foreach (var pipe in pipes)
            {
                try
                {
                    using var release = new FileStream(pipe, FileMode.Open, FileAccess.Write);
                }
                catch (IOException)
                {
                }
            }
            Assert.Fail($"still waiting after {seconds} s: something read a pipe and blocked");
        }
        task.GetAwaiter().GetResult();
    }
}
