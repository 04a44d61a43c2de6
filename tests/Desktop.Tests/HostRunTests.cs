using Xunit.Abstractions;
using System.Globalization;

namespace Ringfall.Desktop.Tests;

/// <summary>The built executable, started as a player or CI starts it.</summary>
[Collection(SerialTests.Name)]
public class HostRunTests(ITestOutputHelper output)
{
    [Fact]
    public void WithoutADisplayTheHostExitsWithCode2AndSaysWhatToDo()
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("Not run: only Linux windows need DISPLAY.");
            return;
        }
        using var data = new TempFolder();
        var result = HostProcess.Run(["--data-dir", data.Path], start =>
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("DISPLAY is not set", result.Errors);
        Assert.Contains("xvfb-run", result.Errors);
    }

    /// <summary>
    /// A DISPLAY that names no X server used to crash the window library; the window now starts
    /// opening before the command line is read, so help and a wrong option would crash with it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage:")]
    [InlineData(new[] { "--bogus" }, 1, "Unknown option --bogus.")]
    [InlineData(new string[0], 2, "cannot reach the display DISPLAY=:7331")]
    public void WithADisplayThatDoesNotAnswerHelpAndMistakesAreStillSaidAndNoWindowIsTried(string[] args, int exitCode, string said)
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("Not run: only Linux windows need DISPLAY.");
            return;
        }
        using var data = new TempFolder();
        var result = HostProcess.Run([.. args, "--data-dir", data.Path], start => start.Environment["DISPLAY"] = ":7331");
        Assert.True(result.ExitCode == exitCode, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Contains(said, result.Output + result.Errors);
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndLeavesTheFolderAlone()
    {
        var xvfb = HostProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("Not run: xvfb-run is not installed (./test.sh installs it on Debian as root).");
            return;
        }
        using var data = new TempFolder();
        var prefs = Path.Combine(data.Path, "prefs.json");
        var log = Path.Combine(data.Path, "ringfall.log");
        File.WriteAllText(prefs, "{\"format\": \"ringfall-settings\", \"version\": 1, \"entries\": {\"coin_value\": {\"type\": \"int\", \"value\": 90}}}\n");
        File.WriteAllText(log, "the first copy's log\n");
        var prefsBefore = File.ReadAllBytes(prefs);
        var logBefore = File.ReadAllBytes(log);

        // The first copy holds the folder the way the game does.
        using (var first = Engine.SafeFile.TryLockFolder(data.Path, Host.FolderLockName, out _, out _))
        {
            Assert.NotNull(first);
            var second = HostProcess.Run(["--scene", "Demo", "--frames", "30", "--data-dir", data.Path],
                wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);
            Assert.Equal(Program.FolderInUseExitCode, second.ExitCode);
            Assert.Contains($"Ringfall is already running with the data folder {data.Path}", second.Errors);
            Assert.Equal(prefsBefore, File.ReadAllBytes(prefs));
            Assert.Equal(logBefore, File.ReadAllBytes(log));
        }
    }

    [Fact]
    public void InTheWindowABoardAtRestIsDrawnOnceAndThenLeftOnScreen()
    {
        var xvfb = HostProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("Not run: xvfb-run is not installed (./test.sh installs it on Debian as root).");
            return;
        }
        using var folder = new TempFolder();
        var times = Path.Combine(folder.Path, "times.txt");
        var result = HostProcess.Run(["--level", "60", "--frames", "2000", "--frame-times", times, "--data-dir", Path.Combine(folder.Path, "data")],
            wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        // Each line: milliseconds, then 1 for a drawn frame. Whatever the level's opening does is
        // long over after 1,500 frames; from then on not one frame may be drawn.
        var drawn = File.ReadAllLines(times).Select(l => l.EndsWith(" 1", StringComparison.Ordinal)).ToList();
        Assert.True(drawn.Count > 1900, $"only {drawn.Count} frame times");
        var count = System.Text.RegularExpressions.Regex.Match(result.Output, @"(\d+) drawn;");
        Assert.True(count.Success && int.Parse(count.Groups[1].Value, CultureInfo.InvariantCulture) >= 1, result.Output);
        Assert.DoesNotContain(true, drawn.Skip(1500));
    }

    [Fact]
    public void SmoothedFramesDrawnOverTheStillLayerShowTheBoardAWholeFrameShows()
    {
        var xvfb = HostProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("Not run: xvfb-run is not installed (./test.sh installs it on Debian as root).");
            return;
        }
        using var folder = new TempFolder();
        // A back pole's ring lifts, flies to the far empty pole and lands: the still layer is made
        // while it lifts, kept while it flies, and the board at rest is drawn whole again.
        var script = Path.Combine(folder.Path, "lift.txt");
        File.WriteAllText(script, """
            wait-for Pole9 600
            wait 40
            click Pole7
            wait 8
            screenshot lifting.png
            wait 60
            click Pole9
            wait 10
            screenshot flying.png
            wait 240
            screenshot rest.png
            """);
        string[] shots = ["lifting.png", "flying.png", "rest.png"];
        var pictures = new Dictionary<string, PngImage[]>();
        foreach (var way in new[] { "layer", "whole" })
        {
            var dir = Path.Combine(folder.Path, way);
            string[] args = ["--level", "60", "--script", script, "--shots", dir, "--data-dir", Path.Combine(folder.Path, way + "-data")];
            var result = HostProcess.Run(way == "whole" ? [.. args, "--whole-frames"] : args,
                start => start.Environment["RINGFALL_SMOOTH_EDGES"] = "1",
                wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);
            Assert.True(result.ExitCode == 0, $"{way}: exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
            Assert.Contains("Edges smoothed", File.ReadAllText(Path.Combine(folder.Path, way + "-data", "ringfall.log")));
            pictures[way] = [.. shots.Select(s => PngImage.Read(Path.Combine(dir, s)))];
        }
        for (int i = 0; i < shots.Length; i++)
        {
            var (layered, whole) = (pictures["layer"][i], pictures["whole"][i]);
            int differ = 0;
            for (int p = 0; p < layered.Rgba.Length; p += 4)
            {
                int d = Math.Max(Math.Abs(layered.Rgba[p] - whole.Rgba[p]), Math.Max(Math.Abs(layered.Rgba[p + 1] - whole.Rgba[p + 1]),
                    Math.Abs(layered.Rgba[p + 2] - whole.Rgba[p + 2])));
                if (d > 8) differ++;
            }
            output.WriteLine($"{shots[i]}: {differ} pixels differ");
            // At rest both draw the same whole frame. In motion only the moving ring's shadow (which
            // the layer leaves out) and the smoothing along its edge may differ: about 2,000–2,700
            // pixels here; a layer kept after a piece in it started to move shows that piece where it
            // stood, and the flying frame then differs in about 6,900.
            if (shots[i] == "rest.png") Assert.Equal(0, differ);
            else Assert.True(differ < 4500, $"{shots[i]}: {differ} pixels differ from the frame drawn whole");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    public void UnderAVirtualDisplayTheScreenshotShowsTheDemoBoard(int width, int height)
    {
        var xvfb = HostProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("Not run: xvfb-run is not installed (./test.sh installs it on Debian as root).");
            return;
        }
        using var folder = new TempFolder();
        // ALSA's null device gives the audio path a working device without a sound card.
        Directory.CreateDirectory(Path.Combine(folder.Path, "config", "alsa"));
        File.WriteAllText(Path.Combine(folder.Path, "config", "alsa", "asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // A folder that does not exist yet: the screenshot must land where it was asked to.
        var png = Path.Combine(folder.Path, "shots", "demo.png");
        var data = Path.Combine(folder.Path, "data");

        var result = HostProcess.Run(
            ["--scene", "Demo", "--screenshot", png, "--frames", "30", "--data-dir", data, "--width", $"{width}", "--height", $"{height}"],
            start => start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder.Path, "config"),
            wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);
        output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // A running scene allocates nothing per frame: the median frame allocates nothing at all
        // (one-offs, such as the runtime growing its own caches on this thread, are counted apart).
        var allocated = System.Text.RegularExpressions.Regex.Match(result.Output, @"(\d+) bytes allocated \(median");
        Assert.True(allocated.Success, result.Output);
        Assert.Equal(0, long.Parse(allocated.Groups[1].Value, CultureInfo.InvariantCulture));

        var image = PngImage.Read(png);
        Assert.Equal((width, height), (image.Width, image.Height));
        var box = Letterbox.Fit(new(width, height), new(540, 960));
        int left = (int)box.Offset.X, top = (int)box.Offset.Y, w = (int)box.Size.X, h = (int)box.Size.Y;
        // The frame fills the window in its shape: the camera's sky reaches both sides, no bar beside it.
        Assert.Equal((0, 0, width, height), (left, top, w, h));
        AssertNear((204, 222, 240), image.Pixel(4, h / 3), 3);
        AssertNear((204, 222, 240), image.Pixel(w - 5, h / 3), 3);

        int red = 0, blue = 0, green = 0, yellow = 0, distinct;
        var colours = new HashSet<int>();
        for (int y = top; y < top + h; y++)
            for (int x = left; x < left + w; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                colours.Add((r >> 4) << 8 | (g >> 4) << 4 | b >> 4);
                if (r > 170 && g < 90 && b < 90) red++;
                if (b > 170 && r < 90 && g < 170) blue++;
                if (g > 140 && r < 110 && b < 120) green++;
                if (r > 190 && g > 160 && b < 90) yellow++;
            }
        distinct = colours.Count;
        int enough = w * h / 2000;
        Assert.True(red > enough && blue > enough && green > enough && yellow > enough,
            $"ring colours seen: red {red}, blue {blue}, green {green}, yellow {yellow}; want more than {enough} each");
        Assert.True(distinct > 50, $"only {distinct} distinct colours: the frame looks blank or flat");

        var log = File.ReadAllText(Path.Combine(data, "ringfall.log"));
        Assert.Contains("opened scene 'Demo'", log);
        Assert.DoesNotContain("runs silent", log);

        // The title and the button caption are dark ink on the light sky: text was drawn.
        int ink = 0;
        for (int y = top; y < top + h / 4; y++)
            for (int x = left; x < left + w; x++)
                if (image.Pixel(x, y) is var (r2, g2, b2) && r2 < 60 && g2 < 60 && b2 < 80) ink++;
        Assert.True(ink > w * h / 400, $"only {ink} dark pixels where the title should be");
    }

    [Fact]
    public void TheFirstLevelOpensAndDrawsItsBoardAndWidgets()
    {
        var xvfb = HostProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("Not run: xvfb-run is not installed (./test.sh installs it on Debian as root).");
            return;
        }
        using var folder = new TempFolder();
        var png = Path.Combine(folder.Path, "level1.png");
        var result = HostProcess.Run(["--scene", "Level1", "--screenshot", png, "--frames", "30", "--data-dir", Path.Combine(folder.Path, "data")],
            wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);
        output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.Matches(@"per frame [1-9]\d* mesh renderers", result.Output);
        var image = PngImage.Read(png);
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Rgba.Length; i += 4)
            colours.Add((image.Rgba[i] >> 4) << 8 | (image.Rgba[i + 1] >> 4) << 4 | image.Rgba[i + 2] >> 4);
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours");
    }

    /// <summary>
    /// The window starts opening hidden, before the command line is read, and the game's thread
    /// shows it once it takes it over: a player's window must be on the screen, at its size, with
    /// the game's title, while the game runs. The X server is asked (xwininfo) while the menu shows.
    /// </summary>
    [Fact]
    public async Task ThePlayersWindowIsShownAtItsSizeWhileTheGameRuns()
    {
        var xvfb = HostProcess.FindOnPath("xvfb-run");
        var xwininfo = HostProcess.FindOnPath("xwininfo");
        if (xvfb == null || xwininfo == null)
        {
            Assert.True(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "xvfb-run or xwininfo is missing, and CI needs the window checked.");
            output.WriteLine("Not run: xvfb-run or xwininfo is not installed (./test.sh installs them on Debian as root).");
            return;
        }
        using var folder = new TempFolder();
        var shots = Path.Combine(folder.Path, "shots");
        var script = Path.Combine(folder.Path, "menu.txt");
        File.WriteAllText(script, "wait-for PlayButton 600\nscreenshot menu.png\nwait 3000\n");
        var answer = Path.Combine(folder.Path, "window.txt");
        // The game runs in the background of one shell inside the virtual display; once the menu
        // is on its screenshot, the X server is asked about the window by the game's title.
        var shell = $$"""
            "$DOTNET" "$HOSTDLL" --script "$SCRIPT" --shots "$SHOTS" --data-dir "$DATA" & game=$!
            for i in $(seq 1 1200); do [ -s "$SHOTS/menu.png" ] && break; kill -0 $game 2>/dev/null || break; sleep 0.05; done
            "$XWININFO" -name Ringfall > "$ANSWER" 2>&1
            kill $game 2>/dev/null
            wait $game
            true
            """;
        var run = await ChildProcess.RunAsync(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", shell], TimeSpan.FromMinutes(4), start =>
        {
            start.Environment["DOTNET"] = ChildProcess.Dotnet;
            start.Environment["HOSTDLL"] = HostProcess.HostDll;
            start.Environment["SCRIPT"] = script;
            start.Environment["SHOTS"] = shots;
            start.Environment["DATA"] = Path.Combine(folder.Path, "data");
            start.Environment["XWININFO"] = xwininfo;
            start.Environment["ANSWER"] = answer;
            start.Environment["RINGFALL_CONNECTIVITY_PROBE_URL"] = "http://127.0.0.1:9/";
        });
        output.WriteLine(run.All);
        Assert.True(File.Exists(Path.Combine(shots, "menu.png")), "the menu never showed\n" + run.All);
        var window = File.ReadAllText(answer);
        output.WriteLine(window);
        Assert.Contains("Map State: IsViewable", window);
        Assert.Matches(@"Width: 540\s", window);
        Assert.Matches(@"Height: 960\s", window);
    }

    /// <summary>
    /// The window opens beside the first scene's build and hands its GL context to the game's
    /// thread; the start-up scene takes its first steps meanwhile. When the ad SDK has nothing to
    /// wait for, the menu it opens is the first frame drawn; when the SDK takes its time, the
    /// start-up scene shows first, as it always did.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("0.5", false)]
    public void TheFirstFrameDrawnIsTheMenuWhenTheAdSdkStartsAtOnce(string sdkStartSeconds, bool menuFirst)
    {
        var xvfb = HostProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("Not run: xvfb-run is not installed (./test.sh installs it on Debian as root).");
            return;
        }
        using var folder = new TempFolder();
        var png = Path.Combine(folder.Path, "first.png");
        var result = HostProcess.Run(["--frames", "1", "--screenshot", png, "--data-dir", Path.Combine(folder.Path, "data")],
            adjust: start => start.Environment["RINGFALL_ADS_SIM_INIT_SECONDS"] = sdkStartSeconds,
            wrapper: xvfb, wrapperArgs: ["-a", "-s", "-screen 0 1280x1024x24"]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.DoesNotContain("opened again", result.Output + result.Errors);
        var image = PngImage.Read(png);
        // The menu's white play button stands below its board; the start-up scene has only its
        // gold title, in the middle of the window over the dark backdrop, and nothing below it.
        int white = 0, gold = 0;
        for (int y = 628; y < 722; y++)
            for (int x = 140; x < 400; x++)
                if (image.Pixel(x, y) is var (r, g, b) && r > 230 && g > 230 && b > 230) white++;
        for (int y = 440; y < 560; y++)
            for (int x = 140; x < 400; x++)
                if (image.Pixel(x, y) is var (r, g, b) && r > 200 && g > 150 && b < 100) gold++;
        output.WriteLine($"white {white}, gold {gold}");
        if (menuFirst) Assert.True(white > 15000, $"only {white} white pixels: the first frame is not the menu");
        else Assert.True(white < 1000 && gold > 1000, $"white {white}, gold {gold}: the first frame is not the start-up scene");
    }

    static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual, int tolerance)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"pixel {actual} is not within {tolerance} of {expected}");
    }
}
