/*
 * Starts the script twice from the repository root, each time around a command that prints its
 * server's folder and then sleeps. That folder is the handle on a server: it tells pactl where to
 * ask, and its disappearance shows the clean-up, so a run must report it before anything is
 * checked. Without PulseAudio or the script the test passes with a note, except on CI, where it
 * fails.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// tools/with-pulseaudio.sh, which gives the sound test a PulseAudio server of its own: two runs in
/// one clone at once keep to their own servers, and a run stopped by a signal stops its server and
/// removes its folder at once, not when its command happens to end.
/// </summary>
[Collection(SerialTests.Name)]
public sealed class WithPulseAudioTests(ITestOutputHelper output)
{
    /// <summary>
    /// Process is the bash running the script, which gets the signal; Folder is what its command
    /// saw in RINGFALL_TEST_PULSE.
    /// </summary>
    sealed record Run(Process Process, string Folder);

    static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tools", "with-pulseaudio.sh"))) return dir.FullName;
        return null;
    }

    static Run Start(string root)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        // The command would run for five minutes: only a signal ends it sooner.
        foreach (var a in new[] { "tools/with-pulseaudio.sh", "bash", "-c", "echo \"pulse: $RINGFALL_TEST_PULSE\"; sleep 300" }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Read from the start, so that a full error pipe can't block the script.
        var errors = process.StandardError.ReadToEndAsync();
        string? folder = null;
        // ReadLine has no time limit, so it runs on a task that can be given up after 60 seconds.
        // It stops at the first marked line, "pulse: /tmp/a" giving "/tmp/a", or at the end of the
        // output, which leaves folder null.
        var reading = Task.Run(() =>
        {
            while (folder == null && process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("pulse: ", StringComparison.Ordinal)) folder = line["pulse: ".Length..];
        });
        if (!reading.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrEmpty(folder))
        {
            process.Kill(entireProcessTree: true);
            // Result blocks until the error stream closes, so it is read only if the process has
            // exited.
            throw new InvalidOperationException($"with-pulseaudio did not start its server: {(process.HasExited ? errors.Result : "")}");
        }
        _ = process.StandardOutput.ReadToEndAsync();
        return new Run(process, folder);
    }

    /// <summary>The server in this folder answers pactl, with its "game" sink.</summary>
    static bool Answers(string folder)
    {
        var start = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "list", "sinks", "short" }) start.ArgumentList.Add(a);
        // These settings point pactl at this folder's socket and cookie, not at the server of the
        // user's session.
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "pulse", "native");
        start.Environment["PULSE_COOKIE"] = Path.Combine(folder, "config", "pulse", "cookie");
        using var pactl = Process.Start(start)!;
        var text = pactl.StandardOutput.ReadToEndAsync();
        _ = pactl.StandardError.ReadToEndAsync();
        if (!pactl.WaitForExit(20_000)) pactl.Kill();
        return pactl.ExitCode == 0 && text.Result.Contains("game", StringComparison.Ordinal);
    }

    [Fact]
    public void TwoRunsKeepToTheirOwnServersAndASignalStopsEachAtOnce()
    {
        var root = RepositoryRoot();
        if (root == null || HostProcess.FindOnPath("pulseaudio") == null || HostProcess.FindOnPath("pactl") == null)
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI needs PulseAudio (tools/install-deps.sh --tests installs pulseaudio and pulseaudio-utils)");
            output.WriteLine("Not run: PulseAudio is not installed here.");
            return;
        }
        var first = Start(root);
        var second = Start(root);
        try
        {
            Assert.NotEqual(first.Folder, second.Folder);
            Assert.True(Answers(first.Folder) && Answers(second.Folder), "a server does not answer");
            // The second run is still up while the first is stopped. The 60 second wait is far
            // shorter than the 300 second sleep, so a script that ends only with its command fails
            // here.
            foreach (var run in new[] { first, second })
            {
                using (var kill = Process.Start("kill", ["-TERM", run.Process.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
                Assert.True(run.Process.WaitForExit(TimeSpan.FromSeconds(60)), "with-pulseaudio did not end on SIGTERM");
                Assert.False(Directory.Exists(run.Folder), $"{run.Folder} was left behind");
            }
        }
        finally
        {
            // After a failed check a run may still be sleeping; killing bash alone would leave its
            // children running.
            foreach (var run in new[] { first, second })
                if (!run.Process.HasExited) run.Process.Kill(entireProcessTree: true);
        }
    }
}
