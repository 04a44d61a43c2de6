using System.Security.Cryptography;
using Ringfall.Backend;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// One run of the CI tour (scripts/ci-tour.txt) in the real window under a virtual display, shared
/// by the checks of its pictures. The game talks to a backend of its own on the loopback interface
/// (fresh key, token and database), which also answers the connectivity probe, and the simulated
/// ad network fills every request, so the tour meets the same screens on every run and what it
/// reports can be read back. RINGFALL_TOUR_SHOTS names a folder to keep the pictures in;
/// RINGFALL_TOUR_PROGRAM names a built game to play it with (CI gives run.sh's build, the one a
/// player runs) in place of the test's own build.
/// </summary>
public sealed class TourRun : IDisposable
{
    public const string ShotsVariable = "RINGFALL_TOUR_SHOTS";
    public const string ProgramVariable = "RINGFALL_TOUR_PROGRAM";
    /// <summary>The tour plays about two minutes on a software renderer; a stuck one is stopped well after.</summary>
    static readonly TimeSpan Budget = TimeSpan.FromMinutes(12);

    readonly TempFolder folder = new("ringfall-desktop-");

    public TourRun()
    {
        Xvfb = HostProcess.FindOnPath("xvfb-run");
        if (Xvfb == null) return;
        Script = FindScript();
        var kept = Environment.GetEnvironmentVariable(ShotsVariable);
        Shots = string.IsNullOrEmpty(kept) ? Path.Combine(folder.Path, "shots") : Path.GetFullPath(kept);
        if (Directory.Exists(Shots))
            foreach (var old in Directory.GetFiles(Shots, "*.png")) File.Delete(old);
        DataDir = Path.Combine(folder.Path, "data");
        var config = Path.Combine(folder.Path, "config");
        Directory.CreateDirectory(Path.Combine(config, "alsa"));
        File.WriteAllText(Path.Combine(config, "alsa", "asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var backend = StartBackend(Path.Combine(folder.Path, "backend", "reports.db"));
        try
        {
            var started = DateTime.UtcNow;
            Result = Play(Xvfb, config, backend);
            Took = DateTime.UtcNow - started;
            Reports = backend.Store.Latest(1000);
        }
        finally
        {
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    BackendSettings settings = new();

    /// <summary>The scrambling key and the client token the game was given.</summary>
    public IReadOnlyList<string> Secrets => [settings.ScrambleKey, settings.ClientToken];

    BackendApp StartBackend(string database)
    {
        settings = new BackendSettings
        {
            Bind = "127.0.0.1",
            Port = 0,
            ScrambleKey = RandomNumberGenerator.GetString(Letters + "!#$%&()*+,-./:;<=>?@[]^_{|}~", 30),
            ClientToken = RandomNumberGenerator.GetString(Letters, 32),
            DatabasePath = database,
        };
        var app = BackendApp.Create(settings, logging: _ => { });
        app.StartAsync().GetAwaiter().GetResult();
        return app;
    }

    public string? Xvfb { get; }
    public string Script { get; } = "";
    public string Shots { get; } = "";
    public string DataDir { get; } = "";
    public HostProcess.Result? Result { get; }
    public TimeSpan Took { get; }
    /// <summary>What the backend stored while the tour played, newest first.</summary>
    public IReadOnlyList<StoredReport> Reports { get; } = [];

    /// <summary>False (and says why) when this machine cannot run the window.</summary>
    public bool Ran(ITestOutputHelper output)
    {
        if (Xvfb != null) return true;
        // On CI the window must be tried: a tour skipped there would pass unseen.
        Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "xvfb-run is not installed, and CI needs the tour to run.");
        output.WriteLine("Not run: xvfb-run is not installed (./test.sh installs it on Debian as root).");
        return false;
    }

    public Picture Shot(string name)
    {
        var path = Path.Combine(Shots, name);
        Assert.True(File.Exists(path), $"the tour saved no {name}\n{Result?.Errors}");
        return new Picture(path);
    }

    public string Log => File.ReadAllText(Path.Combine(DataDir, "ringfall.log"));

    HostProcess.Result Play(string xvfb, string config, BackendApp backend)
    {
        var program = Environment.GetEnvironmentVariable(ProgramVariable);
        string[] game = string.IsNullOrEmpty(program) ? [ChildProcess.Dotnet, HostProcess.HostDll] : [Path.GetFullPath(program)];
        if (!File.Exists(game[0])) throw new FileNotFoundException($"{ProgramVariable} names {program}, which does not exist.");
        string[] args = ["-a", "-s", "-screen 0 2560x1920x24", .. game, "--script", Script, "--shots", Shots, "--data-dir", DataDir];
        var run = ChildProcess.Run(xvfb, args, Budget, start =>
        {
            start.Environment["XDG_CONFIG_HOME"] = config;
            start.Environment["RINGFALL_ADS_SIM_FILL_RATE"] = "1";
            // The edge-smoothing pass is off by default on a software renderer; the tour draws through it.
            start.Environment["RINGFALL_SMOOTH_EDGES"] = "1";
            start.Environment["RINGFALL_BACKEND_HOST"] = backend.Address;
            start.Environment["RINGFALL_BACKEND_SCRAMBLE_KEY"] = settings.ScrambleKey;
            start.Environment["RINGFALL_BACKEND_CLIENT_TOKEN"] = settings.ClientToken;
            start.Environment["RINGFALL_BACKEND_AGE_MIN"] = settings.AgeMin.ToString(System.Globalization.CultureInfo.InvariantCulture);
            start.Environment["RINGFALL_BACKEND_AGE_MAX"] = settings.AgeMax.ToString(System.Globalization.CultureInfo.InvariantCulture);
            start.Environment["RINGFALL_CONNECTIVITY_PROBE_URL"] = backend.Address + Ringfall.Game.BackendOptions.ConfigPath + Ringfall.Engine.AppInfo.Identifier + ".php";
        });
        return new HostProcess.Result(run.ExitCode, run.Output, run.Errors);
    }

    static string FindScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", "ci-tour.txt");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("scripts/ci-tour.txt was not found above the test folder.");
    }

    public void Dispose() => folder.Dispose();
}
