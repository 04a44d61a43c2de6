using System.CommandLine.Parsing;
using System.Globalization;

namespace Ringfall.Desktop;

/// <summary>What the command line asked of the host.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? Scene { get; private set; }
    public string? DataDir { get; private init; }
    public int Width { get; private init; } = DefaultWidth;
    public int Height { get; private init; } = DefaultHeight;
    public string? ScreenshotPath { get; private init; }
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public bool ShowHelp { get; private init; }
    /// <summary>An input script to play in the window; the run ends when it does.</summary>
    public string? ScriptPath { get; private init; }
    public string? ShotsDir { get; private init; }
    public string? FrameTimesPath { get; private init; }
    /// <summary>Where each sound handed to the device is written with its clock time.</summary>
    public string? SoundLogPath { get; private init; }
    public string? ExitOnScene { get; private init; }
    public int AutoplayLevels { get; private init; }
    /// <summary>The level <c>--level</c> opens: the level counters are set to it, so the top bar and the next-level actions follow.</summary>
    public int? Level { get; private set; }
    /// <summary>Poles of a benchmark board to open as its own scene, outside the game's order; 0 for none.</summary>
    public int BoardPoles { get; private init; }
    /// <summary>Every frame is drawn, as if something always changed: what a full frame costs.</summary>
    public bool Redraw { get; private init; }
    /// <summary>No still layer: every drawn frame draws the whole scene, as the benchmarks' comparison.</summary>
    public bool WholeFrames { get; private init; }
    /// <summary>A frame cap under the game's own; 0 leaves the game's.</summary>
    public int MaxFrameRate { get; private init; }

    /// <summary>The options' help, as <c>--help</c> prints it.</summary>
    public static string Usage
    {
        get
        {
            var command = new HostCommand();
            var result = command.Root.Parse(["--help"], HostCommand.Parsing);
            var text = new StringWriter();
            result.InvocationConfiguration.Output = text;
            result.Invoke();
            return text.ToString().TrimEnd();
        }
    }

    /// <summary>Reads the arguments; on a mistake returns null and says why in <paramref name="error"/>, one line for each.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var command = new HostCommand();
        var result = command.Root.Parse(args.ToArray(), HostCommand.Parsing);
        error = HostCommand.Problems(result);
        if (error != null) return null;
        var o = new HostOptions
        {
            ShowHelp = result.GetResult(command.Help) != null,
            DataDir = result.GetValue(command.DataDir),
            Width = result.GetResult(command.Width) != null ? result.GetValue(command.Width) : DefaultWidth,
            Height = result.GetResult(command.Height) != null ? result.GetValue(command.Height) : DefaultHeight,
            ScreenshotPath = result.GetValue(command.Screenshot),
            Frames = result.GetValue(command.Frames),
            ScriptPath = result.GetValue(command.Script),
            ShotsDir = result.GetValue(command.Shots),
            FrameTimesPath = result.GetValue(command.FrameTimes),
            SoundLogPath = result.GetValue(command.SoundLog),
            ExitOnScene = result.GetValue(command.ExitOnScene),
            AutoplayLevels = result.GetValue(command.Autoplay),
            BoardPoles = result.GetValue(command.BoardPoles),
            Redraw = result.GetValue(command.Redraw),
            WholeFrames = result.GetValue(command.WholeFrames),
            MaxFrameRate = result.GetValue(command.MaxFps),
        };
        if (result.GetResult(command.Level) != null) o.Level = result.GetValue(command.Level);
        // --scene, --level and --board-poles each choose the first scene: the last one given wins.
        var chooser = result.Tokens.LastOrDefault(t => t.Type == TokenType.Option && t.Value is "--scene" or "--level" or "--board-poles");
        o.Scene = chooser?.Value switch
        {
            "--scene" => result.GetValue(command.Scene),
            "--level" => "Level" + o.Level!.Value.ToString(CultureInfo.InvariantCulture),
            "--board-poles" => HostBuild.BoardScene,
            _ => null,
        };
        // A screenshot is taken after the last frame, so without a frame count it would never be taken.
        if (o.ScreenshotPath != null && o.Frames == 0) o.Frames = 1;
        return o;
    }
}
