/*
 * Checks how command-line words become the settings of a run, and the small start-up choices made
 * from them. HostOptions.Parse returns an options object with a null error, or null with a reason
 * in the error, so the tests read both results. The later tests take a scene choice on to
 * StartScene.Resolve, which turns it into an index in a build list. The display and compose-table
 * rules receive their environment as arguments, so they are tested without changing this process's
 * own variables.
 */
using Ringfall.Engine;

namespace Ringfall.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var o = HostOptions.Parse(["--scene", "Demo", "--data-dir", "/tmp/x", "--width", "800", "--height", "600",
            "--screenshot", "out/a.PNG", "--frames", "30"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("Demo", "/tmp/x", 800, 600, "out/a.PNG", 30), (o.Scene, o.DataDir, o.Width, o.Height, o.ScreenshotPath, o.Frames));
    }

    [Fact]
    public void LevelOpensThatLevelAsTheOneThePlayerIsOn()
    {
        // The option sets two things, the scene name and the level number. Opening the same scene
        // with --scene leaves Level null, so the two spellings are not interchangeable.
        var o = HostOptions.Parse(["--level", "37"], out _)!;
        Assert.Equal(("Level37", 37), (o.Scene, o.Level));
        Assert.Null(HostOptions.Parse(["--scene", "Level37"], out _)!.Level);
    }

    [Fact]
    public void ReadsTheFrameCapAndTheBenchmarkBoards()
    {
        var o = HostOptions.Parse(["--max-fps", "30", "--redraw", "--board-poles", "40", "--frames", "10"], out var error);
        Assert.Null(error);
        Assert.Equal((30, true, 40, HostBuild.BoardScene, 10), (o!.MaxFrameRate, o.Redraw, o.BoardPoles, o.Scene, o.Frames));
        // No --scene was given: --board-poles chose the board scene itself. Passing that name to
        // HostBuild.Create appends the board after the game's scenes, so its index is Count - 1
        // and the indexes before it do not shift.
        var build = HostBuild.Create(o.Scene, Bench.BoardDeal.Of(o.BoardPoles));
        Assert.Equal(build.Count - 1, build.IndexOf(HostBuild.BoardScene));
        Assert.True(HostBuild.Create().IndexOf(HostBuild.BoardScene) < 0, "a normal run's build holds only the game's scenes");
    }

    [Fact]
    public void DefaultsToAPortraitWindowThatRunsUntilClosed()
    {
        var o = HostOptions.Parse([], out _)!;
        Assert.Equal((540, 960, 0, null), (o.Width, o.Height, o.Frames, o.ScreenshotPath));
    }

    [Fact]
    public void AScreenshotWithoutAFrameCountIsTakenAfterOneFrame()
    {
        // Frames defaults to 0, which sets no limit; asking for a screenshot alone raises it to 1.
        Assert.Equal(1, HostOptions.Parse(["--screenshot", "a.png"], out _)!.Frames);
    }

    [Theory]
    [InlineData("--frames", "--width 800", "needs a value")]
    [InlineData("--frames", "0", "whole number")]
    [InlineData("--width", "-5", "whole number")]
    [InlineData("--height", "12abc", "whole number")]
    [InlineData("--width", "300", "from 360 to 16384")] // text at 300 px across no longer reads
    [InlineData("--height", "300", "from 480 to 16384")]
    [InlineData("--screenshot", "shot.jpg", "PNG")]
    [InlineData("--max-fps", "0", "whole number")]
    [InlineData("--board-poles", "1", "whole number")]
    [InlineData("--colour", "red", "Unknown option --colour")]
    [InlineData("demo", null, "Unexpected argument 'demo'")]
    public void MistakesAreRefusedWithAReason(string option, string? value, string reason)
    {
        // The value is split at spaces, so "--width 800" arrives as two words and --frames finds
        // an option where its number belongs. By contrast "-5" is read as a value and refused as a
        // number. A null value adds no word.
        var args = new List<string> { option };
        if (value != null) args.AddRange(value.Split(' '));
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("--scene Demo --level 3", "Level3", 3)]
    [InlineData("--level 3 --scene Demo", "Demo", 3)]
    [InlineData("--level 3 --board-poles 8", "Board", 3)]
    [InlineData("--scene Menu --scene @Demo", "@Demo", null)]
    public void TheLastOptionThatChoosesTheSceneWins(string line, string scene, int? level)
    {
        var o = HostOptions.Parse(line.Split(' '), out var error);
        Assert.True(o != null, error);
        Assert.Equal((scene, level), (o.Scene, o.Level));
        Assert.Equal(700, HostOptions.Parse(["--width", "600", "--width", "700"], out _)!.Width);
        // A later good value does not excuse an earlier bad one: 50 is under the minimum of 360,
        // so the whole line is refused and the error quotes it.
        Assert.Contains("'50'", HostOptions.Parse(["--width", "50", "--width", "700"], out error) == null ? error : "taken");
    }

    [Fact]
    public void TheHelpNamesEveryOption()
    {
        // The space added to each name makes it match as a whole word, not as the start of a
        // longer option.
        foreach (var option in new[] { "--scene", "--level", "--data-dir", "--width", "--height", "--screenshot", "--frames", "--max-fps", "--script",
            "--shots", "--frame-times", "--redraw", "--whole-frames", "--board-poles", "--exit-on-scene", "--autoplay", "--help" })
            Assert.Contains(option + " ", HostOptions.Usage);
        Assert.True(HostOptions.Parse(["-h"], out _)!.ShowHelp);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("Second", 1)]
    [InlineData("2", 2)]
    [InlineData("7", 3)] // a scene named like a number wins over the index
    public void TheFirstSceneIsFoundByNameOrIndex(string? choice, int expected)
    {
        // The fourth scene is named "7" but sits at index 3. "2" matches no name, so it falls back
        // to the index and gives Third; null gives the first scene.
        var build = new BuildList().Add("First", _ => { }).Add("Second", _ => { }).Add("Third", _ => { }).Add("7", _ => { });
        Assert.Equal(expected, StartScene.Resolve(build, choice, out var error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("3")]
    [InlineData("-1")]
    public void AnUnknownSceneIsRefusedWithTheListOfScenes(string choice)
    {
        // Three scenes make 0 to 2 the valid indexes, so "3" is the first one past the end.
        var build = new BuildList().Add("Menu", _ => { }).Add("Level1", _ => { }).Add("Level2", _ => { });
        Assert.Equal(-1, StartScene.Resolve(build, choice, out var error));
        Assert.Contains("0 Menu, 1 Level1, 2 Level2", error);
    }

    [Theory]
    [InlineData(null, true, true, true)]
    [InlineData("", true, true, true)]
    [InlineData(":99", true, true, false)]
    [InlineData(":99", true, false, true)]
    [InlineData(null, false, false, false)]
    public void AWindowNeedsADisplayThatAnswersOnLinuxOnly(string? display, bool linux, bool answers, bool refused)
    {
        // An empty DISPLAY counts as unset, and on Linux either that or a server that does not
        // answer is refused. Off Linux neither matters, as the last row shows.
        var problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : null, linux, () => answers);
        Assert.Equal(refused, problem != null);
    }

    [Theory]
    // The shipped empty table stands in on Linux; a player's own table, another system or a missing file leave X alone.
    [InlineData(null, true, true, true)]
    [InlineData("", true, true, true)]
    [InlineData("/home/p/.XCompose", true, true, false)]
    [InlineData(null, false, true, false)]
    [InlineData(null, true, false, false)]
    public void TheWindowOpensWithTheGamesEmptyComposeTableUnlessThePlayerHasOne(string? own, bool linux, bool shipped, bool used)
    {
        // "Missing" names a file that is not there, which stands for a lost table. A null result
        // means the variable is left as it is, and an empty value of the player's counts as having
        // none.
        string table = Path.Combine(AppContext.BaseDirectory, "Assets", "Input", shipped ? "Compose" : "Missing");
        Assert.Equal(used ? table : null, ComposeTable.Choose(name => name == ComposeTable.Variable ? own : null, table, linux));
        // What ships holds no sequence at all: only comments.
        Assert.All(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Assets", "Input", "Compose")), l => Assert.StartsWith("#", l));
    }
}
