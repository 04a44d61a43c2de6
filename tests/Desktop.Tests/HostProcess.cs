/*
 * Runs the built Ringfall.dll under dotnet as a child process and returns its exit code with
 * everything it wrote. Run assembles the command line, optionally behind a wrapper program such as
 * one located with FindOnPath, lets the caller adjust it, then collects both output streams while
 * waiting. A run that outlasts the time limit is killed and ends in an exception instead of a
 * Result.
 */
using System.Diagnostics;

namespace Ringfall.Desktop.Tests;

/// <summary>Runs the built Ringfall as its own process, the way a player or CI starts it.</summary>
public static class HostProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "Ringfall.dll");

    /// <summary>The path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would combine to the bare program name, which is looked up in the
            // current directory.
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static Result Run(IEnumerable<string> hostArgs, Action<ProcessStartInfo>? adjust = null, string? wrapper = null,
        IEnumerable<string>? wrapperArgs = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(wrapper ?? dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The wrapper receives its own arguments first, then the command to run: xvfb-run -a
        // dotnet Ringfall.dll --help.
        if (wrapper != null)
        {
            foreach (var a in wrapperArgs ?? []) start.ArgumentList.Add(a);
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(HostDll);
        foreach (var a in hostArgs) start.ArgumentList.Add(a);
        adjust?.Invoke(start);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The host did not start.");
        process.StandardInput.Close();
        // Both reads start before the wait, because a child blocks once a pipe that nobody empties
        // is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            // Under a wrapper the game is a descendant of the started process, so the whole tree
            // must go.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Ringfall did not exit within {Timeout.TotalMinutes} minutes.");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
