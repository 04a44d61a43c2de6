using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Ringfall.Desktop;

/// <summary>
/// The host's command line: each option with its help line and its own check. An option given
/// twice takes its last value, as a later word on a command line overrides an earlier one.
/// </summary>
internal sealed class HostCommand
{
    /// <summary>Arguments are read as written: one that starts with @ is a value, not a file of further arguments.</summary>
    public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    public readonly Option<string> Scene = Text("--scene", "NAME|INDEX", "scene to open first (default: the first of the build)");
    public readonly Option<int> Level = Number("--level", 1, 99999, "open level N's scene as the level the player is on (\"level\" and \"levelnumber\" := N)");
    public readonly Option<string> DataDir = Text("--data-dir", "DIR", "folder for saved settings and the log (default: the user's data folder)");
    public readonly Option<int> Width = Number("--width", Host.MinWidth, 16384, "window width in pixels (default 540; any shape, the layout follows it)");
    public readonly Option<int> Height = Number("--height", Host.MinHeight, 16384, "window height in pixels (default 960)");
    public readonly Option<string> Screenshot = Text("--screenshot", "FILE", "save a PNG of the window after the last frame, then exit", PngFile);
    public readonly Option<int> Frames = Number("--frames", 1, int.MaxValue, "run N frames, print the frame rate, then exit");
    public readonly Option<int> MaxFps = Number("--max-fps", 1, 1000, "draw at most N frames a second (default: as the game asks, 120 in a level)");
    public readonly Option<string> Script = Text("--script", "FILE", "play an input script (clicks, keys, waits, screenshots), then exit");
    public readonly Option<string> Shots = Text("--shots", "DIR", "folder for the script's screenshots (default: the current folder)");
    public readonly Option<string> FrameTimes = Text("--frame-times", "FILE", "write each frame's duration in milliseconds to FILE (benchmarks)");
    public readonly Option<string> SoundLog = Text("--sound-log", "FILE", "write the clock time of each sound started or held to FILE (the sound test)");
    public readonly Option<bool> Redraw = new("--redraw") { Description = "draw every frame, even one that would show nothing new (benchmarks)" };
    public readonly Option<bool> WholeFrames = new("--whole-frames") { Description = "draw every frame whole, without the layer of what stands still (benchmarks)" };
    public readonly Option<int> BoardPoles = Number("--board-poles", 2, 64, "open a shuffled board of N poles, bigger than levels may be (benchmarks)");
    public readonly Option<string> ExitOnScene = Text("--exit-on-scene", "NAME", "print a line and exit once a frame of scene NAME is drawn (benchmarks)");
    public readonly Option<int> Autoplay = Number("--autoplay", 1, 99999, "play levels 1 to N with a solver's moves, print peak memory, exit (benchmarks)");
    public readonly RootCommand Root = new("Ringfall, a colour-sort puzzle in a window.");
    public readonly HelpOption Help;

    public HostCommand()
    {
        foreach (var option in new Option[] { Scene, Level, DataDir, Width, Height, Screenshot, Frames, MaxFps, Script, Shots, FrameTimes, SoundLog, Redraw, WholeFrames, BoardPoles, ExitOnScene, Autoplay })
            Root.Options.Add(option);
        // The game's version is in its log and its settings; the command line has no --version.
        foreach (var version in Root.Options.OfType<VersionOption>().ToList()) Root.Options.Remove(version);
        Help = Root.Options.OfType<HelpOption>().Single();
        Help.Description = "show this text";
        Root.Directives.Clear();
    }

    /// <summary>Every mistake on the command line, one line each (the options' first, then stray words); null when there are none.</summary>
    public static string? Problems(ParseResult result)
    {
        if (result.Errors.Count == 0) return null;
        var lines = new List<string>();
        foreach (var error in result.Errors)
        {
            if (error.SymbolResult is not OptionResult option) continue;
            // An option at the end of the line, or one followed by another option, has no value.
            lines.Add(option.Tokens.Count == 0 ? $"Option {option.Option.Name} needs a value." : error.Message);
        }
        foreach (var word in result.UnmatchedTokens)
            lines.Add(word.StartsWith('-') ? $"Unknown option {word}." : $"Unexpected argument '{word}'.");
        if (lines.Count == 0) lines.AddRange(result.Errors.Select(e => e.Message));
        return string.Join(Environment.NewLine, lines.Distinct());
    }

    static Option<string> Text(string name, string value, string description, Func<string, string?>? check = null) => new(name)
    {
        HelpName = value,
        Description = description,
        Arity = ArgumentArity.OneOrMore,
        CustomParser = result =>
        {
            if (!HasValues(result)) return null;
            foreach (var token in result.Tokens)
            {
                if (check?.Invoke(token.Value) is not { } problem) continue;
                result.AddError(problem);
                return null;
            }
            return result.Tokens[^1].Value;
        },
    };

    static Option<int> Number(string name, int min, int max, string description) => new(name)
    {
        HelpName = "N",
        Description = description,
        Arity = ArgumentArity.OneOrMore,
        CustomParser = result =>
        {
            if (!HasValues(result)) return 0;
            int value = 0;
            foreach (var token in result.Tokens)
            {
                if (int.TryParse(token.Value, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) continue;
                result.AddError($"Option {name} takes a whole number from {min} to {max}, not '{token.Value}'.");
                return 0;
            }
            return value;
        },
    };

    /// <summary>False, with the mistake added, when a value is another option: the option was given none.</summary>
    static bool HasValues(ArgumentResult result)
    {
        var option = (OptionResult)result.Parent!;
        if (result.Tokens.Count > 0 && result.Tokens.All(t => !t.Value.StartsWith("--", StringComparison.Ordinal))) return true;
        result.AddError($"Option {option.Option.Name} needs a value.");
        return false;
    }

    static string? PngFile(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : $"Option --screenshot writes a PNG file; '{path}' does not end in .png.";
}
