/*
 * Starts a separately built probe program on a store path and returns its exit code. Run works out
 * the build configuration and repository root from the tests' own folder, builds the probe if it
 * is missing or its engine DLL differs byte for byte, then launches it. Build and launch both go
 * through Execute, where a timeout fails the test instead of yielding a code.
 */
using System.Diagnostics;

namespace Ringfall.Engine.Tests;

/// <summary>
/// Runs tests/StoreProbe as a separate process. The probe is rebuilt first when its copy of the
/// engine differs from the one under test, so the check never runs against yesterday's store code.
/// </summary>
internal static class StoreProbe
{
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(1);

    public static int Run(string storePath)
    {
        var testFolder = AppContext.BaseDirectory;
        // The configuration is the parent folder's name: bin/Debug/net10.0/ gives Debug, so the
        // probe is built and looked up under the same one.
        var configuration = new DirectoryInfo(testFolder).Parent!.Name;
        var root = FindRepositoryRoot(testFolder);
        var project = Path.Combine(root, "tests", "StoreProbe", "StoreProbe.csproj");
        var probeFolder = Path.Combine(root, "tests", "StoreProbe", "bin", configuration, "net10.0");
        var probe = Path.Combine(probeFolder, "Ringfall.StoreProbe.dll");
        if (!File.Exists(probe) || !SameEngine(testFolder, probeFolder))
        {
            var (code, output) = Execute(new[] { "build", project, "-c", configuration, "--nologo", "-v", "q" }, BuildTimeout);
            Assert.True(code == 0, "building the store probe failed:\n" + output);
        }
        return Execute(new[] { probe, storePath }, RunTimeout).ExitCode;
    }

    private static bool SameEngine(string testFolder, string probeFolder)
    {
        var probeEngine = Path.Combine(probeFolder, "Ringfall.Engine.dll");
        // A missing engine DLL counts as different and leads to a build.
        return File.Exists(probeEngine)
               && File.ReadAllBytes(probeEngine).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(testFolder, "Ringfall.Engine.dll")));
    }

    private static (int ExitCode, string Output) Execute(IEnumerable<string> arguments, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; a child blocked on a full pipe would never
        // exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree is killed because a build can start processes of its own.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"dotnet {string.Join(' ', arguments)} did not finish");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string FindRepositoryRoot(string from)
    {
        for (var folder = new DirectoryInfo(from); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ringfall.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException($"no Ringfall.slnx above {from}");
    }
}
