using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// scripts/fast-play.txt in the real window at 60 and at 144 frames a second: pole keys rolled a
/// frame apart, drops in a lift's first frames, drops onto a pole still landing, an undo in a
/// lift's first frame, the extra pole bought while rings fly, and R, Z, Backspace and Esc between
/// the last completion and the winning screen. The script checks the board's rules after every
/// frame and stops with the rule that broke; it must play to its end and reach the winning screen.
/// </summary>
public class FastPlayWindowTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Level_3_played_fast_through_the_window_breaks_no_rule_and_is_won(int fps)
    {
        var xvfb = HostProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "xvfb-run is not installed, and CI needs the window to run.");
            output.WriteLine("Not run: xvfb-run is not installed (./test.sh installs it on Debian as root).");
            return;
        }
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "fast-play.txt");
        var lines = File.ReadAllLines(ScriptPath("fast-play.txt"));
        Assert.Contains("fps 60", lines);
        File.WriteAllLines(script, lines.Select(l => l == "fps 60" ? $"fps {fps}" : l));
        var data = Path.Combine(folder.Path, "data");
        var result = HostProcess.Run(["--level", "3", "--script", script, "--shots", Path.Combine(folder.Path, "shots"), "--data-dir", data],
            start =>
            {
                // Nothing leaves the machine: the backend and the connectivity probe ask a closed loopback port.
                start.Environment["RINGFALL_BACKEND_HOST"] = "http://127.0.0.1:9";
                start.Environment["RINGFALL_CONNECTIVITY_PROBE_URL"] = "http://127.0.0.1:9/";
            },
            wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{log}");
        Assert.Contains("Script played to its end", log);
        Assert.Contains("FINISH", log);
        Assert.True(File.Exists(Path.Combine(folder.Path, "shots", "fast-play-won.png")));
    }

    public static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"scripts/{name} was not found above the test folder.");
    }
}
