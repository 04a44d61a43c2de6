using System.Text;
using Xunit.Abstractions;

namespace Ringfall.Desktop.Tests;

/// <summary>
/// "Copy token" in the real window puts the push token on the desktop's clipboard, where another
/// program (xclip here) reads it while the game runs; the diagnostics label shows the whole token.
/// </summary>
public class ClipboardWindowTests(ITestOutputHelper output)
{
    [Fact]
    public async Task CopyTokenReachesTheDesktopClipboardAndTheLabelShowsTheWholeToken()
    {
        var xvfb = HostProcess.FindOnPath("xvfb-run");
        var xclip = HostProcess.FindOnPath("xclip");
        if (xvfb == null || xclip == null)
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "xvfb-run or xclip is missing, and CI needs the clipboard checked.");
            output.WriteLine("Not run: xvfb-run or xclip is not installed (./test.sh installs them on Debian as root).");
            return;
        }
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var shots = Path.Combine(folder.Path, "shots");
        // A token as long as a phone's, so the label must wrap it: the game hands out what the push folder holds.
        var token = "cR7x" + string.Concat(Enumerable.Range(0, 30).Select(i => "Ab3_-:9Z"[i % 8].ToString() + (char)('a' + i % 26))) + "APA91bH" + new string('q', 90) + "END";
        Directory.CreateDirectory(Path.Combine(data, "push"));
        File.WriteAllText(Path.Combine(data, "push", "token"), token + "\n");

        var script = new StringBuilder("wait-for WheelButton 900\nclick WheelButton\nwait-for WheelPanel 120\nwait 10\n");
        for (int i = 0; i < 30; i++) script.Append("tap DiagnosticsTap\n");
        // The push stand-in hands out its token a second of real time after start: the frames before the copy leave time for it.
        script.Append("wait-for DebuggerPanel 60\nwait 1500\nscreenshot diagnostics.png\nclick CopyButton\nwait 2\nscreenshot copied.png\nwait 3000\n");
        var scriptPath = Path.Combine(folder.Path, "clipboard.txt");
        File.WriteAllText(scriptPath, script.ToString());
        var pasted = Path.Combine(folder.Path, "pasted.txt");

        // The game runs in the background of one shell inside the virtual display; once it has
        // copied, xclip asks the X server for the clipboard, which the game's window must answer.
        var dotnet = ChildProcess.Dotnet;
        var shell = $$"""
            "$DOTNET" "$HOSTDLL" --script "$SCRIPT" --shots "$SHOTS" --data-dir "$DATA" & game=$!
            for i in $(seq 1 1200); do [ -s "$SHOTS/copied.png" ] && break; kill -0 $game 2>/dev/null || break; sleep 0.05; done
            sleep 0.3
            timeout 20 "$XCLIP" -o -selection clipboard > "$PASTED"
            echo "xclip exit $?"
            kill $game 2>/dev/null
            wait $game
            true
            """;
        var run = await ChildProcess.RunAsync(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", shell], TimeSpan.FromMinutes(4), start =>
        {
            start.Environment["DOTNET"] = dotnet;
            start.Environment["HOSTDLL"] = HostProcess.HostDll;
            start.Environment["SCRIPT"] = scriptPath;
            start.Environment["SHOTS"] = shots;
            start.Environment["DATA"] = data;
            start.Environment["XCLIP"] = xclip;
            start.Environment["PASTED"] = pasted;
            start.Environment["RINGFALL_BACKEND_HOST"] = "http://127.0.0.1:9";
            start.Environment["RINGFALL_CONNECTIVITY_PROBE_URL"] = "http://127.0.0.1:9/";
        });
        var said = run.All;
        output.WriteLine(said);
        Assert.True(File.Exists(Path.Combine(shots, "copied.png")), "the script did not reach the copy\n" + said);
        Assert.Equal(token, File.ReadAllText(pasted));

        // Every line of the label lies inside the diagnostics card (460 wide, centred): light text
        // on the card where the token goes, none of it spilling past the card's sides.
        var shot = new Picture(Path.Combine(shots, "diagnostics.png"));
        static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;
        Assert.Equal(0, shot.Count(0, 300, 40, 460, Light) + shot.Count(500, 300, 540, 460, Light));
        Assert.True(shot.Count(55, 300, 485, 460, Light) > 300, "the token's text is not on the card");
    }
}
