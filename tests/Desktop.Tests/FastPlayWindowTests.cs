using Xunit.Abstractions;
using System.Globalization;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// scripts/fast-play.txt in the real window at 60 and at 144 frames a second: pole keys rolled a
/// frame apart, drops in a lift's first frames, drops onto a pole still landing, an undo in a
/// lift's first frame, the extra pole bought while rings fly, and R, Z, Backspace and Esc between
/// the last completion and the winning screen. The script checks the board's rules after every
/// frame and stops with the rule that broke; it must play to its end and reach the winning screen.
/// </summary>
[Collection(SerialTests.Name)]
public class FastPlayWindowTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Level3PlayedFastThroughTheWindowBreaksNoRuleAndIsWon(int fps)
    {
        if (HostProcess.VirtualDisplay(output) is not { } xvfb) return;
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "fast-play.txt");
        var lines = File.ReadAllLines(ScriptPath("fast-play.txt"));
        Assert.Contains("fps 60", lines);
        File.WriteAllLines(script, lines.Select(l => l == "fps 60" ? $"fps {fps}" : l));
        var data = Path.Combine(folder.Path, "data");
        var result = HostProcess.RunOffline(xvfb, ["--level", "3", "--script", script, "--shots", Path.Combine(folder.Path, "shots"), "--data-dir", data]);
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{log}");
        Assert.Contains("Script played to its end", log);
        Assert.Contains("FINISH", log);
        Assert.True(File.Exists(Path.Combine(folder.Path, "shots", "fast-play-won.png")));
    }

    /// <summary>
    /// scripts/ad-break-press.txt: the mouse goes down on Hint, an ad break opens over it, and the
    /// mouse is let go under the break's panel. The press waits through the break, framed in gold,
    /// and runs once the board shows again: the hint is paid for and its hand points.
    /// </summary>
    [Fact]
    public void APressTheAdBreakInterruptsWaitsThroughItAndThenRuns()
    {
        if (HostProcess.VirtualDisplay(output) is not { } xvfb) return;
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var shots = Path.Combine(folder.Path, "shots");
        var result = HostProcess.RunOffline(xvfb, ["--level", "5", "--script", ScriptPath("ad-break-press.txt"), "--shots", shots, "--data-dir", data]);
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{log}");
        Assert.Contains("Script played to its end", log);
        // In this order: the press waits, the break pays, the press runs and the hint is paid for.
        var order = new[] { "Press waits: HintButton", "Wallet: +5 coins", "Press runs: HintButton", "Wallet: -100 coins", "Hint: from " };
        int at = 0;
        foreach (var line in order)
        {
            int next = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"'{line}' is not in the log after what came before it:\n{log}");
            at = next;
        }
        // The waiting Hint shows its gold frame under the break's shade; afterwards the hand shows.
        var waiting = new Picture(Path.Combine(shots, "ad-break-press-waits.png"));
        Assert.True(waiting.Count(213, 840, 221, 915, q => q.R > 55 && q.R - q.B > 30 && q.G - q.B > 20) >= 100, "no gold frame round the waiting Hint");
        var ran = new Picture(Path.Combine(shots, "ad-break-press-ran.png"));
        Assert.True(ran.Count(0, 150, 540, 420, Picture.Skin) >= 400, "the hint's hand does not show");
    }

    /// <summary>
    /// scripts/waits-that-end.txt on level 3: a pole's key pressed while the extra pole is set up
    /// waits and then lifts; an undo waiting on the drop that sorts its pole has nothing left to
    /// take back and blinks out red round the Undo button.
    /// </summary>
    [Fact]
    public void PressesThatWaitEndByRunningOrByBlinkingOutRed()
    {
        if (HostProcess.VirtualDisplay(output) is not { } xvfb) return;
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var shots = Path.Combine(folder.Path, "shots");
        var result = HostProcess.Run(["--level", "3", "--script", ScriptPath("waits-that-end.txt"), "--shots", shots, "--data-dir", data],
            start =>
            {
                start.Environment["RINGFALL_BACKEND_HOST"] = "http://127.0.0.1:9";
                start.Environment["RINGFALL_CONNECTIVITY_PROBE_URL"] = "http://127.0.0.1:9/";
            },
            wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{log}");
        Assert.Contains("Script played to its end", log);
        var order = new[] { "Press waits: Pole2", "Press runs: Pole2", "Press waits: ReverseButton", "Press dropped: ReverseButton (no move is left to take back)" };
        int at = 0;
        foreach (var line in order)
        {
            int next = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next >= 0, $"'{line}' is not in the log after what came before it:\n{log}");
            at = next;
        }
        int reddest = Enumerable.Range(1, 6).Max(i => new Picture(Path.Combine(shots, $"waits-undo-{i}.png")).Count(105, 825, 225, 935, Picture.Red));
        Assert.True(reddest >= 100, $"no red sign round Undo ({reddest} red pixels at most)");
    }

    /// <summary>
    /// A seeded storm of pole keys rolled one to three frames apart, pole clicks two frames apart,
    /// undos and the settings key, with short pauses, played through the window on a level; the
    /// board's rules are checked after every frame and the script must play to its end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Storms))]
    public void AStormOfKeysAndClicksThroughTheWindowBreaksNoRule(int level, int fps, int seed)
    {
        if (HostProcess.VirtualDisplay(output) is not { } xvfb) return;
        int poles = System.Text.RegularExpressions.Regex.Count(File.ReadAllText(LevelPath(level)), "\"Slots\"");
        var random = new Random(seed);
        var script = new System.Text.StringBuilder($"set-int coin_value 100000\nset-int level {level}\nset-int levelnumber {level}\nfps {fps}\ncheck-board\nwait-for Board 600\nwait 0.3s\n");
        for (int action = 0; action < 100; action++)
        {
            double roll = random.NextDouble();
            if (roll < 0.5)
            {
                // A roll of pole keys (now and then the undo key among them), one to three frames apart.
                int keys = random.Next(2, 5);
                for (int k = 0; k < keys; k++)
                {
                    script.Append(random.NextDouble() < 0.1 ? "key z\n" : $"key {random.Next(1, poles + 1)}\n");
                    int gap = random.Next(0, 3);
                    if (gap > 0) script.Append(CultureInfo.InvariantCulture, $"wait {gap}\n");
                }
            }
            else if (roll < 0.72) script.Append(CultureInfo.InvariantCulture, $"tap Pole{random.Next(1, poles + 1)}\n");
            else if (roll < 0.74) script.Append("key escape\nwait 3\nkey escape\n");
            else script.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"wait {0.05 + random.NextDouble() * 0.8:0.00}s\n"));
        }
        script.Append("wait 4s\n");
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "storm.txt");
        File.WriteAllText(path, script.ToString());
        var data = Path.Combine(folder.Path, "data");
        var result = HostProcess.RunOffline(xvfb, ["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", path, "--data-dir", data, "--shots", folder.Path]);
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.True(result.ExitCode == 0 && log.Contains("Script played to its end", StringComparison.Ordinal),
            $"exit {result.ExitCode}\n{result.Errors}\n{string.Join("\n", log.Split('\n').Where(l => l.Contains("[Error]", StringComparison.Ordinal)))}\nscript:\n{script}");
    }

    /// <summary>
    /// One storm on a level with hidden rings in every run (a minute of the suite's time); with
    /// RINGFALL_WINDOW_STORMS=1 also level 3 at both rates and a two-row board.
    /// </summary>
    public static TheoryData<int, int, int> Storms()
    {
        var rows = new TheoryData<int, int, int> { { 25, 144, 3 } };
        if (Environment.GetEnvironmentVariable("RINGFALL_WINDOW_STORMS") == "1")
        {
            rows.Add(3, 60, 1);
            rows.Add(3, 144, 2);
            rows.Add(60, 60, 4);
        }
        return rows;
    }

    static string LevelPath(int level) => Path.Combine(AppContext.BaseDirectory, "content", "levels", $"level{level}.json");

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
