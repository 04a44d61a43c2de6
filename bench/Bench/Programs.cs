using System.Diagnostics;
using System.Globalization;

namespace Ringfall.Bench;

/// <summary>The built desktop host and the bare Raylib program, run as child processes in the same display.</summary>
public sealed class Programs
{
    public Programs()
    {
        Root = RepositoryRoot();
        HostPlain = Path.Combine(Root, "src", "Desktop", "bin", "Release", "net10.0", "Ringfall");
        // What run.sh runs: the natively compiled build; the plain build stands in when there is none.
        var built = Path.Combine(Root, "src", "Desktop", "bin", "run", "Ringfall");
        Host = File.Exists(built) ? built : HostPlain;
        Bare = Path.Combine(Root, "bench", "BareRaylib", "bin", "Release", "net10.0", "Ringfall.BareRaylib");
        Scratch = Directory.CreateTempSubdirectory("ringfall-bench-").FullName;
    }

    public string Root { get; }

    /// <summary>The repository's folder, found upwards from the benchmark runner's build.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ringfall.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the benchmarks from the repository's build");
    }

    /// <summary>The game as run.sh runs it (natively compiled).</summary>
    public string Host { get; }
    /// <summary>The game's plain Release build, compiled as it runs.</summary>
    public string HostPlain { get; }
    public string Bare { get; }
    /// <summary>Settings, logs and frame times of the runs, away from the player's own data.</summary>
    public string Scratch { get; }

    public static string? Missing()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no DISPLAY: run the window benchmarks under xvfb-run (bench/run.sh does)";
        return null;
    }

    public sealed record Run(int ExitCode, double MillisecondsToMark, List<string> Output);

    /// <summary>Runs a program to its end; the time is from just before its start to the line that starts with the mark.</summary>
    public static Run Start(string exe, string? mark, params string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        var output = new List<string>();
        double marked = double.NaN;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{exe} did not start");
        process.ErrorDataReceived += (_, e) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (mark != null && double.IsNaN(marked) && line.StartsWith(mark, StringComparison.Ordinal)) marked = clock.Elapsed.TotalMilliseconds;
            output.Add(line);
        }
        process.WaitForExit();
        return new Run(process.ExitCode, marked, output);
    }

    public static List<double> ReadTimes(string path, int skip) =>
        File.ReadAllLines(path).Skip(skip).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();

    public static long? Value(List<string> output, string key)
    {
        var line = output.LastOrDefault(l => l.StartsWith(key + " ", StringComparison.Ordinal));
        return line != null && long.TryParse(line.AsSpan(key.Length + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : null;
    }
}
