using System.Diagnostics;

namespace Ringfall.Testing;

/// <summary>Programs run to their end as child processes, their output read whole; one that overruns its time is killed.</summary>
public static class ChildProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>Standard output then standard error.</summary>
        public string All => Output + Errors;
    }

    /// <summary>The dotnet host the tests run under.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    /// <summary>
    /// Runs the program with these arguments (each one argument, no shell) and waits for its end.
    /// Standard input is closed at once when <paramref name="closeInput"/>; past the time-out the whole
    /// process tree is killed and a <see cref="TimeoutException"/> names the program.
    /// </summary>
    public static Result Run(string program, IEnumerable<string> arguments, TimeSpan timeout,
        Action<ProcessStartInfo>? adjust = null, bool closeInput = false)
    {
        using var process = Start(program, arguments, adjust, closeInput);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} {string.Join(' ', arguments)} did not finish within {timeout.TotalSeconds:0} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>As <see cref="Run"/>, waiting without a thread; cancelling kills the process tree.</summary>
    public static async Task<Result> RunAsync(string program, IEnumerable<string> arguments, TimeSpan timeout,
        Action<ProcessStartInfo>? adjust = null)
    {
        using var process = Start(program, arguments, adjust, closeInput: false);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var budget = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(budget.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not finish within {timeout.TotalSeconds:0} s");
        }
        return new Result(process.ExitCode, await output, await errors);
    }

    static Process Start(string program, IEnumerable<string> arguments, Action<ProcessStartInfo>? adjust, bool closeInput)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = closeInput,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        adjust?.Invoke(start);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        if (closeInput) process.StandardInput.Close();
        return process;
    }

    /// <summary>The path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The checkout's root: the first folder above <paramref name="from"/> that holds Ringfall.slnx.</summary>
    public static string RepositoryRoot(string from)
    {
        for (var folder = new DirectoryInfo(from); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Ringfall.slnx"))) return folder.FullName;
        throw new InvalidOperationException($"no Ringfall.slnx above {from}");
    }

    /// <summary>
    /// The dll of a helper program under tests/ (a probe the tests start), built first when it is
    /// missing or its copy of any of <paramref name="shared"/> differs from the one under test, so a
    /// check never runs against yesterday's code. Returns the dll's path.
    /// </summary>
    public static string BuiltProbe(string project, string dll, TimeSpan buildTimeout, params string[] shared)
    {
        var testFolder = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(testFolder).Parent!.Name;
        var root = RepositoryRoot(testFolder);
        var folder = Path.Combine(root, "tests", project, "bin", configuration, "net10.0");
        var path = Path.Combine(folder, dll);
        if (!File.Exists(path) || !shared.All(file => Same(testFolder, folder, file)))
        {
            var built = Run(Dotnet, ["build", Path.Combine(root, "tests", project, project + ".csproj"), "-c", configuration, "--nologo", "-v", "q"], buildTimeout);
            if (built.ExitCode != 0) throw new InvalidOperationException($"building {project} failed:\n{built.All}");
        }
        return path;
    }

    static bool Same(string a, string b, string file)
    {
        var theirs = Path.Combine(b, file);
        return File.Exists(theirs) && File.ReadAllBytes(Path.Combine(a, file)).AsSpan().SequenceEqual(File.ReadAllBytes(theirs));
    }
}
