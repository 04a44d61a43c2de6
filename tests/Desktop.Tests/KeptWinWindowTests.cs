using Ringfall.Engine;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// A new player wins level 1 in the real window and the game is killed (SIGKILL, no chance to save)
/// on the win card; started again on the same data folder, Play opens level 2 and the win's coins
/// are there. A second start moves the player on no further.
/// </summary>
[Collection(SerialTests.Name)]
public class KeptWinWindowTests(ITestOutputHelper output)
{
    /// <summary>Level 1 as the tour plays it: the guided move, then the rest, up to the win card.</summary>
    const string WinLevel1 = """
        wait-for PlayButton 600
        wait 40
        screenshot menu-first.png
        click PlayButton
        wait-for Hand1 600
        wait 40
        click Pole1
        wait 30
        click Pole3
        wait 150
        click Pole2
        wait 20
        click Pole1
        wait 150
        click Pole2
        wait 20
        click Pole3
        wait 150
        click Pole1
        wait 20
        click Pole2
        wait 150
        click Pole1
        wait 20
        click Pole3
        wait-for NextButton 900
        wait 30
        screenshot won.png
        wait 100000
        """;

    const string PlayAgain = """
        wait-for PlayButton 600
        wait 40
        screenshot menu-again.png
        click PlayButton
        wait-for Pole1 600
        expect-scene Level2
        wait 40
        screenshot again.png
        """;

    static void NoBackend(System.Diagnostics.ProcessStartInfo start)
    {
        start.Environment["RINGFALL_BACKEND_HOST"] = "http://127.0.0.1:9";
        start.Environment["RINGFALL_CONNECTIVITY_PROBE_URL"] = "http://127.0.0.1:9/";
    }

    [Fact]
    public async Task AGameKilledOnTheWinCardOpensTheNextLevelAtItsNextStart()
    {
        if (HostProcess.VirtualDisplay(output) is not { } xvfb) return;
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var shots = Path.Combine(folder.Path, "shots");
        var win = Path.Combine(folder.Path, "win.txt");
        File.WriteAllText(win, WinLevel1);

        // The game runs in the background of a shell inside the virtual display; once the win card
        // is on screen it is killed outright, as a crash or a power cut would stop it.
        var shell = """
            "$DOTNET" "$HOSTDLL" --script "$SCRIPT" --shots "$SHOTS" --data-dir "$DATA" & game=$!
            for i in $(seq 1 2400); do [ -s "$SHOTS/won.png" ] && break; kill -0 $game 2>/dev/null || break; sleep 0.05; done
            sleep 0.3
            kill -9 $game
            wait $game
            echo "game exit $?"
            """;
        var killed = await ChildProcess.RunAsync(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", shell], TimeSpan.FromMinutes(4), start =>
        {
            start.Environment["DOTNET"] = ChildProcess.Dotnet;
            start.Environment["HOSTDLL"] = HostProcess.HostDll;
            start.Environment["SCRIPT"] = win;
            start.Environment["SHOTS"] = shots;
            start.Environment["DATA"] = data;
            NoBackend(start);
        });
        output.WriteLine(killed.All);
        Assert.True(File.Exists(Path.Combine(shots, "won.png")), "the script did not reach the win card\n" + killed.All);
        Assert.Contains("game exit 137", killed.Output);
        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.DoesNotContain("Ringfall closed", log);

        // What the killed game left on disk: the win beside the level it was won on, and its coins.
        var prefs = Path.Combine(data, "prefs.json");
        var disk = SettingsStore.Open(prefs);
        Assert.Equal((1, 1, 1, 30), (disk.GetInt("wonLevel"), disk.GetInt("level", 1), disk.GetInt("Level"), disk.GetInt("coin_value")));

        var again = Path.Combine(folder.Path, "again.txt");
        File.WriteAllText(again, PlayAgain);
        for (int start = 1; start <= 2; start++)
        {
            var run = HostProcess.Run(["--script", again, "--shots", shots, "--data-dir", data], NoBackend,
                wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);
            Assert.True(run.ExitCode == 0, $"start {start}: exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
            disk = SettingsStore.Open(prefs);
            Assert.Equal((2, 2, 0, 1, 30), (disk.GetInt("level"), disk.GetInt("levelnumber"), disk.GetInt("wonLevel"), disk.GetInt("Level"), disk.GetInt("coin_value")));
            // The menu's Play named level 2 before the loader moved the counters on: its caption
            // keeps "Play level" of the first start's "Play level 1" and changes only the number.
            var first = new Picture(Path.Combine(shots, "menu-first.png"));
            var menu = new Picture(Path.Combine(shots, "menu-again.png"));
            int words = InkDifference(first, menu, 190, 380), number = InkDifference(first, menu, 382, 420);
            Assert.True(words < 30 && number > 40, $"start {start}: the Play caption's words differ in {words} pixels and its number in {number} from \"Play level 1\"");
        }
        log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("Level 1 was won and its card left open", StringComparison.Ordinal));
        var board = new Picture(Path.Combine(shots, "again.png"));
        Assert.True(board.Count(0, 120, 540, 800, Picture.Saturated) > 5000, "level 2's rings are not on screen");
    }

    /// <summary>Pixels of the menu's Play caption, between two columns, that are ink in one picture and not the other.</summary>
    static int InkDifference(Picture a, Picture b, int fromX, int toX)
    {
        int differ = 0;
        for (int y = 645; y < 705; y++)
            for (int x = fromX; x < toX; x++)
                if (Picture.Ink(a.Image.Pixel(x, y)) != Picture.Ink(b.Image.Pixel(x, y))) differ++;
        return differ;
    }
}
