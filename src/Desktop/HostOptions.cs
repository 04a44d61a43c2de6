using System.Globalization;

namespace Ringfall.Desktop;

/// <summary>What the command line asked of the host.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public const string Usage =
        """
        Usage: Ringfall [options]
          --scene NAME|INDEX   scene to open first (default: the first of the build)
          --level N            open level N's scene (the same as --scene LevelN)
          --data-dir DIR       folder for saved settings and the log (default: the user's data folder)
          --width N            window width in pixels (default 540)
          --height N           window height in pixels (default 960)
          --screenshot FILE    save a PNG of the window after the last frame, then exit
          --frames N           run N frames, print the frame rate, then exit
          --max-fps N          draw at most N frames a second (default: as the game asks, 120 in a level)
          --script FILE        play an input script (clicks, keys, waits, screenshots), then exit
          --shots DIR          folder for the script's screenshots (default: the current folder)
          --frame-times FILE   write each frame's duration in milliseconds to FILE (benchmarks)
          --redraw             draw every frame, even one that would show nothing new (benchmarks)
          --whole-frames       draw every frame whole, without the layer of what stands still (benchmarks)
          --board-poles N      open a shuffled board of N poles, bigger than levels may be (benchmarks)
          --exit-on-scene NAME print a line and exit once a frame of scene NAME is drawn (benchmarks)
          --autoplay N         play levels 1 to N with a solver's moves, print peak memory, exit (benchmarks)
          --help               show this text
        """;

    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public string? ScreenshotPath { get; private set; }
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public bool ShowHelp { get; private set; }
    /// <summary>An input script to play in the window; the run ends when it does.</summary>
    public string? ScriptPath { get; private set; }
    public string? ShotsDir { get; private set; }
    public string? FrameTimesPath { get; private set; }
    public string? ExitOnScene { get; private set; }
    public int AutoplayLevels { get; private set; }
    /// <summary>Poles of a benchmark board to open as its own scene, outside the game's order; 0 for none.</summary>
    public int BoardPoles { get; private set; }
    /// <summary>Every frame is drawn, as if something always changed: what a full frame costs.</summary>
    public bool Redraw { get; private set; }
    /// <summary>No still layer: every drawn frame draws the whole scene, as the benchmarks' comparison.</summary>
    public bool WholeFrames { get; private set; }
    /// <summary>A frame cap under the game's own; 0 leaves the game's.</summary>
    public int MaxFrameRate { get; private set; }

    /// <summary>Reads the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h")
            {
                o.ShowHelp = true;
                continue;
            }
            if (arg is "--redraw" or "--whole-frames")
            {
                if (arg == "--redraw") o.Redraw = true;
                else o.WholeFrames = true;
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"Unexpected argument '{arg}'.";
                return null;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"Option {arg} needs a value.";
                return null;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--scene": o.Scene = value; break;
                case "--level":
                    if (!Positive(arg, value, 1, 99999, out int level, ref error)) return null;
                    o.Scene = "Level" + level.ToString(CultureInfo.InvariantCulture);
                    break;
                case "--data-dir": o.DataDir = value; break;
                case "--script": o.ScriptPath = value; break;
                case "--shots": o.ShotsDir = value; break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"Option --screenshot writes a PNG file; '{value}' does not end in .png.";
                        return null;
                    }
                    o.ScreenshotPath = value;
                    break;
                case "--width": if (!Positive(arg, value, 100, 16384, out int w, ref error)) return null; o.Width = w; break;
                case "--height": if (!Positive(arg, value, 100, 16384, out int h, ref error)) return null; o.Height = h; break;
                case "--frame-times": o.FrameTimesPath = value; break;
                case "--exit-on-scene": o.ExitOnScene = value; break;
                case "--board-poles":
                    if (!Positive(arg, value, 2, 64, out int boardPoles, ref error)) return null;
                    o.BoardPoles = boardPoles;
                    o.Scene = HostBuild.BoardScene;
                    break;
                case "--autoplay": if (!Positive(arg, value, 1, 99999, out int played, ref error)) return null; o.AutoplayLevels = played; break;
                case "--max-fps": if (!Positive(arg, value, 1, 1000, out int cap, ref error)) return null; o.MaxFrameRate = cap; break;
                case "--frames": if (!Positive(arg, value, 1, int.MaxValue, out int f, ref error)) return null; o.Frames = f; break;
                default:
                    error = $"Unknown option {arg}.";
                    return null;
            }
        }
        // A screenshot is taken after the last frame, so without a frame count it would never be taken.
        if (o.ScreenshotPath != null && o.Frames == 0) o.Frames = 1;
        return o;
    }

    static bool Positive(string option, string text, int min, int max, out int value, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max)
            return true;
        error = $"Option {option} takes a whole number from {min} to {max}, not '{text}'.";
        return false;
    }
}
