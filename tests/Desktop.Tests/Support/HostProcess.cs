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

    /// <summary>
    /// xvfb-run for a test that needs the window; without it the test is not run and says so
    /// (null), except on CI, where it fails.
    /// </summary>
    public static string? VirtualDisplay(Xunit.Abstractions.ITestOutputHelper output)
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb != null) return xvfb;
        Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "xvfb-run is not installed, and CI needs the window to run.");
        output.WriteLine("Not run: xvfb-run is not installed (./test.sh installs it on Debian as root).");
        return null;
    }

    /// <summary>
    /// Runs the host in a virtual display with nothing leaving the machine: the backend and the
    /// connectivity probe ask a closed loopback port.
    /// </summary>
    public static Result RunOffline(string xvfb, IEnumerable<string> hostArgs, Action<ProcessStartInfo>? adjust = null) =>
        Run(hostArgs, start =>
        {
            start.Environment["RINGFALL_BACKEND_HOST"] = "http://127.0.0.1:9";
            start.Environment["RINGFALL_CONNECTIVITY_PROBE_URL"] = "http://127.0.0.1:9/";
            adjust?.Invoke(start);
        },
        wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);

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
