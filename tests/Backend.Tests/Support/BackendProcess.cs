using System.Diagnostics;
using System.Globalization;

namespace Ringfall.Backend.Tests.Hardening;

/// <summary>
/// The backend as its own process (the built Ringfall.Backend beside the tests), configured by
/// environment variables as an operator would; its address is read from its first output line.
/// With <paramref name="readOutput"/> false nobody reads its console after that line, as when its
/// output goes to a pipe that is never drained.
/// </summary>
internal sealed class BackendProcess : IDisposable
{
    readonly Process process;

    BackendProcess(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    public string Address { get; }
    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    public static BackendProcess Start(BackendSettings settings, bool readOutput = true, IDictionary<string, string>? extra = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Ringfall.Backend.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
        var env = new Dictionary<string, string>
        {
            ["BIND"] = settings.Bind,
            ["PORT"] = Text(settings.Port),
            ["SCRAMBLE_KEY"] = settings.ScrambleKey,
            ["CLIENT_TOKEN"] = settings.ClientToken,
            ["AGE_MIN"] = Text(settings.AgeMin),
            ["AGE_MAX"] = Text(settings.AgeMax),
            ["DATABASE"] = settings.DatabasePath,
            ["RATE_LIMIT_PER_MINUTE"] = Text(settings.RateLimitPerMinute),
            ["DUPLICATE_WINDOW_S"] = Text(settings.DuplicateWindowSeconds),
        };
        foreach (var (key, value) in extra ?? new Dictionary<string, string>()) env[key] = value;
        // The port 0 is "any free port", which an empty variable would leave at the default.
        foreach (var (key, value) in env) start.Environment[BackendConfiguration.EnvironmentPrefix + key] = key == "PORT" && value == "0" ? "00" : value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("The backend did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        var first = process.StandardOutput.ReadLineAsync();
        if (!first.Wait(TimeSpan.FromSeconds(60)) || first.Result == null)
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("The backend did not say where it listens: " + (errors.Wait(5000) ? errors.Result : ""));
        }
        // "Ringfall backend on http://127.0.0.1:PORT, reports in …"
        var line = first.Result;
        var address = line.Split(' ')[3].TrimEnd(',');
        if (readOutput) _ = process.StandardOutput.ReadToEndAsync();
        return new BackendProcess(process, address);
    }

    /// <summary>SIGKILL: no shutdown, no flush, nothing after.</summary>
    public void KillHard()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>SIGTERM, as a service manager stops it; true when it exited within the time.</summary>
    public bool Terminate(TimeSpan within)
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        return process.WaitForExit(within);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(); process.WaitForExit(); } catch (InvalidOperationException) { }
        }
        process.Dispose();
    }
}
