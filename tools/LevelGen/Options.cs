/*
 * Turns the argument array into an Options object that Program can act on without further checks.
 * Parse builds a Line, which declares the options and their value checks, lets System.CommandLine
 * read the arguments, and then applies the rules on which options go together. Mistakes in single
 * values are found first and end the reading, so the combination rules see only well-formed
 * values. Usage goes through the same Line, which keeps the help text and the accepted options in
 * step.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

namespace Ringfall.LevelGen;

/// <summary>
/// The command line, read by System.CommandLine without throwing: a bad argument leaves
/// <see cref="Error"/> set. An option given twice takes its last value.
/// </summary>
public sealed class Options
{
    /// <summary>
    /// {0} and {1} in About are filled when Line creates its root command; a literal brace in that
    /// text would have to be doubled.
    /// </summary>
    static readonly CompositeFormat AboutFormat = CompositeFormat.Parse(About);

    const string About =
        "Deals N levels (default 1) as hard as level D of the game from seed S and writes them to DIR\n" +
        "as levelK.json, level(K+1).json, ... named \"Level K\" on (K defaults to 1).\n" +
        "--shipped remakes the game's levels {0} to {1} in src/Game/content/levels from the fixed seed,\n" +
        "and records the figures of the opening levels before them (kept as they are); --check compares instead of writing.\n" +
        "--report draws the shipped levels' recorded difficulty and its parts against the level number.\n\n" +
        "It runs in one of three ways:\n" +
        "  LevelGen --seed S --difficulty D --out DIR [--count N] [--first K]\n" +
        "  LevelGen --shipped [--check] [--report FILE.png]\n" +
        "  LevelGen --report FILE.png";

    /// <summary>The options' help, as <c>--help</c> prints it.</summary>
    public static string Usage
    {
        // Runs a real --help parse with its output sent to a StringWriter. The trailing blank
        // lines are trimmed because the caller prints the text with WriteLine.
        get
        {
            var line = new Line();
            var result = line.Root.Parse(["--help"], Line.Parsing);
            var text = new StringWriter();
            result.InvocationConfiguration.Output = text;
            result.Invoke();
            return text.ToString().TrimEnd();
        }
    }

    public ulong Seed { get; set; }
    public int Difficulty { get; set; }
    public int Count { get; set; } = 1;
    public int First { get; set; } = 1;
    /// <summary>
    /// Not null whenever Parse returns with no Help, Error, Shipped or ReportPath; Program's batch
    /// run relies on that.
    /// </summary>
    public string? Out { get; set; }
    public string? ReportPath { get; set; }
    public bool Shipped { get; set; }
    public bool Check { get; set; }
    public bool Help { get; set; }
    /// <summary>
    /// Null when the line can be used. It holds the first mistake found, be it a bad value, an
    /// unknown word or options that do not go together.
    /// </summary>
    public string? Error { get; set; }

    public static Options Parse(string[] args)
    {
        var line = new Line();
        var result = line.Root.Parse(args, Line.Parsing);
        var o = new Options { Help = result.GetResult(line.Help) != null };
        o.Error = line.FirstProblem(result);
        // The remaining properties keep their defaults here, so a caller must look at Help and
        // Error before the rest.
        if (o.Help || o.Error != null) return o;
        // Presence is asked of the parse result and not of the value, since 0 is a valid seed and
        // would look the same as no seed.
        bool seed = result.GetResult(line.Seed) != null, difficulty = result.GetResult(line.Difficulty) != null;
        bool batch = result.GetResult(line.Count) != null || result.GetResult(line.First) != null;
        o.Shipped = result.GetValue(line.Shipped);
        o.Check = result.GetValue(line.Check);
        o.Seed = result.GetValue(line.Seed);
        o.Difficulty = result.GetValue(line.Difficulty);
        // Read only when given: GetValue would otherwise replace the default of 1 with 0.
        if (result.GetResult(line.Count) != null) o.Count = result.GetValue(line.Count);
        if (result.GetResult(line.First) != null) o.First = result.GetValue(line.First);
        o.Out = result.GetValue(line.Out);
        o.ReportPath = result.GetValue(line.Report);
        // A report path with no sign of a batch or of --shipped means the recorded figures are
        // only to be drawn, so the batch options are not required.
        bool reportOnly = o.ReportPath != null && !o.Shipped && !seed && !difficulty && !batch && o.Out == null;
        if (o.Shipped)
        {
            if (seed || difficulty || batch || o.Out != null) o.Error = "--shipped uses its own seed, curve, levels and folder";
        }
        else if (!reportOnly)
        {
            // The first rule broken is the one reported: "--seed 5 --out d" gives "--difficulty is
            // required", and an empty command line gives "--seed is required".
            if (o.Check) o.Error = "--check goes with --shipped";
            else if (!seed) o.Error = "--seed is required";
            else if (!difficulty) o.Error = "--difficulty is required";
            else if (o.Out == null) o.Error = "--out is required";
            else if (o.ReportPath != null) o.Error = "--report draws the shipped levels; use it alone or with --shipped";
        }
        return o;
    }

    /// <summary>The tool's options, each with its help line and its own check.</summary>
    sealed class Line
    {
        /// <summary>Arguments are read as written: one that starts with @ is a value, not a file of further arguments.</summary>
        public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

        /// <summary>What each option with a value says of a value it cannot take.</summary>
        readonly Dictionary<Option, Func<string, string>> problems = new();

        /// <summary>
        /// Assigned in the constructor because they are made by instance methods that also fill
        /// problems, which a field initializer cannot call.
        /// </summary>
        public readonly Option<ulong> Seed;
        public readonly Option<int> Difficulty, Count, First;
        public readonly Option<string> Out, Report;
        public readonly Option<bool> Shipped = new("--shipped") { Description = "remake the game's shipped levels from the fixed seed" };
        public readonly Option<bool> Check = new("--check") { Description = "with --shipped: compare with the shipped files instead of writing them" };
        public readonly RootCommand Root = new(string.Format(CultureInfo.InvariantCulture, AboutFormat, ShippedSet.FirstGenerated, ShippedSet.Count));
        public readonly HelpOption Help;

        public Line()
        {
            // NumberStyles.None takes digits only, so "-1", "+5", "1,000" and " 7" are refused, as
            // is a number too large for ulong. Zero is accepted.
            Seed = Valued<ulong>("--seed", "S", "the seed the levels are dealt from",
                text => (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v), v),
                text => $"--seed needs a whole number, found \"{text}\"");
            Difficulty = Number("--difficulty", "D", 1, ShippedSet.Count, "deal levels as hard as level D of the game");
            Count = Number("--count", "N", 1, 10_000, "how many levels to deal (default 1)");
            // With both limits the last level number is at most 99,999 + 10,000 - 1 = 109,998, so
            // Program's loop cannot overflow an int.
            First = Number("--first", "K", 1, 99_999, "the number of the first level dealt (default 1)");
            Out = PathOption("--out", "DIR", "the folder the dealt levels are written to");
            Report = PathOption("--report", "FILE.png", "draw the shipped levels' recorded difficulty into FILE.png");
            foreach (var option in new Option[] { Seed, Difficulty, Count, First, Out, Shipped, Check, Report }) Root.Options.Add(option);
            // RootCommand brings its own version option. ToList takes a copy first, because
            // removing from a list while enumerating it throws.
            foreach (var version in Root.Options.OfType<VersionOption>().ToList()) Root.Options.Remove(version);
            // RootCommand also adds the help option itself; it is looked up so that Parse can ask
            // whether it was given.
            Help = Root.Options.OfType<HelpOption>().Single();
            // Drops the built-in directives, so a word such as [suggest] has no special effect.
            Root.Directives.Clear();
        }

        /// <summary>The first mistake: an option's own, else a word that is no option; null when there is none.</summary>
        public string? FirstProblem(ParseResult result)
        {
            // Relies on the parser having listed every unknown word as an error too.
            if (result.Errors.Count == 0) return null;
            foreach (var error in result.Errors)
            {
                if (error.SymbolResult is not OptionResult option) continue;
                // An option at the end of the line has no value at all.
                return option.Tokens.Count == 0 && problems.TryGetValue(option.Option, out var problem) ? problem("") : error.Message;
            }
            // Reached when no error belongs to an option.
            return result.UnmatchedTokens.Count > 0 ? $"unknown argument \"{result.UnmatchedTokens[0]}\"" : result.Errors[0].Message;
        }

        Option<int> Number(string name, string value, int min, int max, string description) =>
            Valued<int>(name, value, description,
                text => (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max, v),
                text => $"{name} needs a whole number from {min} to {max}, found \"{text}\"");

        Option<string> PathOption(string name, string value, string description) =>
            Valued<string>(name, value, description,
                text => (!string.IsNullOrWhiteSpace(text) && !text.StartsWith("--", StringComparison.Ordinal), text),
                _ => $"{name} needs a path");

        /// <summary>An option with a value; every value given is read, so a bad earlier one is named too, and the last one counts.</summary>
        Option<T> Valued<T>(string name, string value, string description, Func<string, (bool Ok, T Value)> read, Func<string, string> problem)
        {
            // OneOrMore lets the values of a repeated option gather in result.Tokens, where the
            // parser below sees them in order.
            var option = new Option<T>(name)
            {
                HelpName = value,
                Description = description,
                Arity = ArgumentArity.OneOrMore,
                CustomParser = result =>
                {
                    T last = default!;
                    // "--count 3 --count 7" yields 7, while "--count x --count 7" stops at x and
                    // names it.
                    foreach (var token in result.Tokens)
                    {
                        var (ok, v) = read(token.Value);
                        if (!ok)
                        {
                            result.AddError(problem(token.Value));
                            // Only a filler: the error just added makes Parse return before it
                            // reads any value.
                            return default!;
                        }
                        last = v;
                    }
                    return last;
                },
            };
            // Kept for FirstProblem, which needs the message when an option has no value to read.
            problems[option] = problem;
            return option;
        }
    }
}
