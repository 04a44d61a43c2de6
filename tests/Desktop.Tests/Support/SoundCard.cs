using System.Diagnostics;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// The PulseAudio server tools/with-pulseaudio.sh runs beside the tests, named by
/// RINGFALL_TEST_PULSE: a program started with <see cref="PointAt"/> plays into its null sink
/// "game", and <see cref="Record"/> records that sink's monitor with parec.
/// </summary>
public sealed class SoundCard
{
    public const string Variable = "RINGFALL_TEST_PULSE";
    /// <summary>The recording's sample rate, the game's own.</summary>
    public const int Rate = 22050;

    readonly string folder;

    SoundCard(string folder) => this.folder = folder;

    /// <summary>The server, or null when none runs (the test says so; on CI, where one must run, it fails).</summary>
    public static SoundCard? Find(Xunit.Abstractions.ITestOutputHelper output)
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (string.IsNullOrEmpty(folder))
        {
            Assert.False(ci, $"No sound server: CI runs the tests under tools/with-pulseaudio.sh, which sets {Variable}.");
            output.WriteLine($"Not run: no sound server ({Variable} is not set; run the tests under tools/with-pulseaudio.sh).");
            return null;
        }
        Assert.True(File.Exists(Path.Combine(folder, "pulse", "native")), $"{Variable} names {folder}, which holds no PulseAudio socket.");
        var parec = HostProcess.FindOnPath("parec");
        Assert.True(parec != null, "parec is not installed (tools/install-deps.sh --tests installs pulseaudio-utils).");
        return new SoundCard(folder);
    }

    /// <summary>Points a program's sound at this server and nowhere else.</summary>
    public void PointAt(ProcessStartInfo start)
    {
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(folder, "pulse", "native");
        start.Environment["PULSE_COOKIE"] = Path.Combine(folder, "config", "pulse", "cookie");
    }

    /// <summary>Starts recording the sink's monitor, mono floats at <see cref="Rate"/>; returns once the first samples came.</summary>
    public Recorder Record()
    {
        var start = new ProcessStartInfo("parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-d", "game.monitor", "--raw", "--latency-msec=20", "--format=float32le", $"--rate={Rate}", "--channels=1" })
            start.ArgumentList.Add(a);
        PointAt(start);
        var process = Process.Start(start) ?? throw new InvalidOperationException("parec did not start.");
        return new Recorder(process);
    }

    /// <summary>A running parec; <see cref="Stop"/> ends it and gives its samples.</summary>
    public sealed class Recorder : IDisposable
    {
        readonly Process process;
        readonly MemoryStream bytes = new();
        readonly Task copy;
        readonly Task<string> errors;

        internal Recorder(Process process)
        {
            this.process = process;
            copy = process.StandardOutput.BaseStream.CopyToAsync(bytes);
            errors = process.StandardError.ReadToEndAsync();
            // The null sink sends silence while nothing plays: samples flowing mean the recording runs.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (Length() == 0 && !process.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.True(Length() > 0, $"parec recorded nothing: {(process.HasExited ? errors.Result : "no samples within 20 s")}");
        }

        long Length() => bytes.Length;

        /// <summary>Ends the recording (SIGINT, as Ctrl+C: parec writes out what it holds) and returns its samples.</summary>
        public float[] Stop()
        {
            using (var kill = Process.Start("kill", ["-INT", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            if (!process.WaitForExit(10_000)) process.Kill();
            copy.Wait(10_000);
            var raw = bytes.ToArray();
            var samples = new float[raw.Length / 4];
            Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
            return samples;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
            bytes.Dispose();
        }
    }
}
