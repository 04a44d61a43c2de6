using System.Collections.Concurrent;
using System.Diagnostics;

namespace Ringfall.Game.Tests.Hardening;

/// <summary>
/// One run of tests/KillProbe as a child process, its announcements read line by line as they come.
/// The probe is built first when it is missing or its copy of the game differs from the one under test.
/// </summary>
internal sealed class KillProbeProcess : IDisposable
{
    static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(4);
    static readonly object BuildLock = new();
    static string? probe;

    readonly Process process;
    readonly BlockingCollection<string> lines = new();
    readonly Task reader;

    public KillProbeProcess(string dataFolder, int seed, bool inPlace = false)
    {
        var start = new ProcessStartInfo(ChildProcess.Dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(Probe);
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("100000");
        if (inPlace) start.ArgumentList.Add("in-place");
        process = Process.Start(start) ?? throw new InvalidOperationException("the kill probe did not start");
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Errors.Enqueue(e.Data); };
        process.BeginErrorReadLine();
        reader = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line) lines.Add(line);
            lines.CompleteAdding();
        });
    }

    public readonly ConcurrentQueue<string> Errors = new();
    public readonly List<string> Read = new();

    /// <summary>The next line, or null once the probe's output has ended or nothing came within the time-out.</summary>
    public string? NextLine(TimeSpan timeout)
    {
        if (!lines.TryTake(out var line, timeout)) return null;
        Read.Add(line);
        return line;
    }

    /// <summary>SIGKILL: no handler, no flush, no goodbye.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { }
        process.WaitForExit();
    }

    /// <summary>Every line written before the probe died; the pipe keeps them after its death.</summary>
    public IReadOnlyList<string> Rest()
    {
        reader.Wait(TimeSpan.FromSeconds(30));
        while (lines.TryTake(out var line)) Read.Add(line);
        return Read;
    }

    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    /// <summary>The probe's dll beside this build's game, built once per test run when needed.</summary>
    public static string Probe
    {
        get
        {
            lock (BuildLock)
                return probe ??= ChildProcess.BuiltProbe("KillProbe", "Ringfall.KillProbe.dll", BuildTimeout, "Ringfall.Engine.dll", "Ringfall.Game.dll");
        }
    }
}
