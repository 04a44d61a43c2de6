using System.Diagnostics;

namespace Ringfall.Desktop.Tests;

/// <summary>Runs the built Ringfall as its own process, the way a player or CI starts it.</summary>
public static class HostProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "Ringfall.dll");

    /// <summary>The path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string program) => ChildProcess.FindOnPath(program);

    /// <summary>Runs the host with these arguments, its input closed, under <paramref name="wrapper"/> (xvfb-run, timeout) when one is named.</summary>
    public static Result Run(IEnumerable<string> hostArgs, Action<ProcessStartInfo>? adjust = null, string? wrapper = null,
        IEnumerable<string>? wrapperArgs = null)
    {
        var dotnet = ChildProcess.Dotnet;
        var arguments = new List<string>();
        if (wrapper != null)
        {
            arguments.AddRange(wrapperArgs ?? []);
            arguments.Add(dotnet);
        }
        arguments.Add(HostDll);
        arguments.AddRange(hostArgs);
        var run = ChildProcess.Run(wrapper ?? dotnet, arguments, Timeout, adjust, closeInput: true);
        return new Result(run.ExitCode, run.Output, run.Errors);
    }
}
