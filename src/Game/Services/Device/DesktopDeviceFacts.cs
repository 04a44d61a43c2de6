/*
 * Answers the questions DeviceChecks asks about the machine, from the file system, the environment
 * and the running process. FileExists and ReadText turn I/O and access errors into false or null,
 * and OnPath and IsTraced build on them. The class keeps no state of its own.
 */
using System.Diagnostics;
using System.Reflection;

namespace Ringfall.Game;

/// <summary>The real machine, read without side effects; anything unreadable counts as absent.</summary>
public sealed class DesktopDeviceFacts : IDeviceFacts
{
    public bool FileExists(string path)
    {
        try
        {
            return File.Exists(path) || Directory.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public string? ReadText(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public string? Variable(string name) => Environment.GetEnvironmentVariable(name);

    public bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // A relative entry would resolve against the working directory, so the answer would
            // depend on where the game was started.
            if (!Path.IsPathRooted(folder)) continue;
            if (FileExists(Path.Combine(folder, program))) return true;
            if (OperatingSystem.IsWindows() && FileExists(Path.Combine(folder, program + ".exe"))) return true;
        }
        return false;
    }

    public bool IsPrivileged => Environment.IsPrivilegedProcess;

    public bool IsTraced
    {
        get
        {
            if (Debugger.IsAttached) return true;
            // Linux names a native tracer (gdb, strace) in the process status.
            var status = OperatingSystem.IsLinux() ? ReadText("/proc/self/status") : null;
            // Off Linux, or when the status cannot be read, the managed debugger check above is
            // the only evidence.
            if (status == null) return false;
            foreach (var line in status.Split('\n'))
            {
                // A value of "0" after trimming means no tracer and gives false; "4242" gives
                // true.
                if (line.StartsWith("TracerPid:", StringComparison.Ordinal))
                    return line.AsSpan("TracerPid:".Length).Trim() is var pid && pid.Length > 0 && !pid.SequenceEqual("0");
            }
            return false;
        }
    }

    /// <summary>
    /// Read from the assembly's own attribute; without one the answer is false.
    /// </summary>
    public bool IsDebugBuild =>
        typeof(DesktopDeviceFacts).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;

    public bool IsWorldWritable(string path)
    {
        // GetUnixFileMode throws PlatformNotSupportedException on Windows, which the catch below
        // does not cover.
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            // Mode 0777 gives true, 1777 false: the sticky bit stops users from deleting or
            // renaming one another's files.
            return Directory.Exists(path) && (File.GetUnixFileMode(path) & UnixFileMode.OtherWrite) != 0
                && (File.GetUnixFileMode(path) & UnixFileMode.StickyBit) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
